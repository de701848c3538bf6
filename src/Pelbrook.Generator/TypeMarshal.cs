using Microsoft.CodeAnalysis;

namespace Pelbrook.Generator;

/// <summary>How one host type crosses the Lua stack: the check, the conversion and the push the generated code uses.</summary>
internal sealed class TypeMarshal
{
    private const string S = "LS.";
    private const string A = "LA.";

    private readonly string _check;
    private readonly string _convert;
    private readonly string _push;

    private TypeMarshal(string check, string convert, string push, int specificity, bool convertRunsHostCode = false)
    {
        _check = check;
        _convert = convert;
        _push = push;
        Specificity = specificity;
        ConvertRunsHostCode = convertRunsHostCode;
    }

    /// <summary>
    /// True when the conversion runs code that may throw (a callback factory): it then runs inside the
    /// guard with the host call. Every other check, conversion and push only touches the Lua stack and
    /// the binding's own tables, and stays outside the guard, where its stack calls compile inline.
    /// </summary>
    public bool ConvertRunsHostCode { get; }

    /// <summary>For number types: the check and read in one call (<c>LS.NumberArg</c>), clearing <c>ok</c> on failure.</summary>
    public string? FusedNumber(string index) => _fused == null ? null : string.Format(_fused, index);

    private string? _fused;

    /// <summary>
    /// For vectors, quaternions and colours: how many numbers <see cref="PushComponents"/> leaves, so that an
    /// instance property getter can return them for the class machinery to build the value in Lua; 0 otherwise.
    /// </summary>
    public int ComponentCount { get; private set; }

    /// <summary>Pushes the value's components as numbers (only where <see cref="ComponentCount"/> is positive).</summary>
    public string PushComponents(string expression) => string.Format(S + "PushComponents(L, {0})", expression);

    /// <summary>Arrays handed over as tables get what the host left in them copied back after a method call.</summary>
    public bool CopiesBack { get; private set; }

    /// <summary>After a call: copies the array argument <paramref name="variable"/> back into the table at <paramref name="index"/>.</summary>
    public string CopyBack(string index, string variable) => A + "CopyBack(L, " + index + ", " + variable + ")";

    /// <summary>Higher for checks that accept fewer Lua values; overloads with higher sums are tried first.</summary>
    public int Specificity { get; }

    public string Check(string index) => string.Format(_check, index);

    /// <summary>The conversion of the value at <paramref name="index"/>; <paramref name="member"/> names the member in the errors of array elements.</summary>
    public string Convert(string index, string member = "") => string.Format(_convert, index, Literals.Lit(member));

    public string Push(string expression) => string.Format(_push, expression);

    /// <summary>The marshal of <paramref name="type"/>, or null when the binding cannot pass it.</summary>
    public static TypeMarshal? For(ITypeSymbol type)
    {
        string full = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return new TypeMarshal(S + "IsBoolean(L, {0})", S + "ToBoolean(L, {0})", S + "Push(L, {0})", 6);
            case SpecialType.System_Int32:
                return Number("ToInt");
            case SpecialType.System_Single:
                return Number("ToFloat");
            case SpecialType.System_Double:
                return Number("ToDouble");
            case SpecialType.System_Int16:
                return Number("ToShort");
            case SpecialType.System_UInt16:
                return Number("ToUShort");
            case SpecialType.System_Byte:
                return Number("ToByte");
            case SpecialType.System_SByte:
                return Number("ToSByte");
            case SpecialType.System_UInt32:
                return Number("ToUInt");
            case SpecialType.System_Char:
                // below the number types, so that a number picks a numeric overload over a character one
                return Number("ToChar", specificity: 4);
            case SpecialType.System_Int64:
                return new TypeMarshal(S + "IsInt64(L, {0})", S + "ToInt64(L, {0})", S + "Push(L, (long){0})", 5);
            case SpecialType.System_UInt64:
                return new TypeMarshal(S + "IsInt64(L, {0})", S + "ToUInt64(L, {0})", S + "Push(L, (ulong){0})", 5);
            case SpecialType.System_String:
                return new TypeMarshal(S + "IsString(L, {0})", S + "ToString(L, {0})", S + "Push(L, (string){0})", 2);
            case SpecialType.System_Object:
                return new TypeMarshal(S + "IsAny(L, {0})", S + "ToAny(L, {0})", S + "PushAny(L, {0})", 0);
            case SpecialType.System_Void:
                return null;
        }
        if (type is IArrayTypeSymbol array)
        {
            // Arrays and bytes follow the rule of Pelbrook.Binding.LuaArrays: tables and strings both ways.
            if (array.Rank == 1 && array.ElementType.SpecialType == SpecialType.System_Byte)
                return new TypeMarshal(A + "IsBytes(L, {0})", A + "ToBytes(L, {0}, {1})", A + "PushBytes(L, {0})", 3, convertRunsHostCode: true)
                    { CopiesBack = true };
            if (array.Rank == 1 && For(array.ElementType) != null)
            {
                string element = array.ElementType.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                return new TypeMarshal(A + "IsArray<" + element + ">(L, {0})", A + "ToArray<" + element + ">(L, {0}, {1})",
                    A + "PushArray<" + element + ">(L, {0})", 3, convertRunsHostCode: true) { CopiesBack = true };
            }
            return new TypeMarshal(S + "IsObject<" + full + ">(L, {0})", S + "ToObject<" + full + ">(L, {0})",
                S + "PushObject(L, {0})", 3);
        }
        if (type is not INamedTypeSymbol named || named.IsRefLikeType || named.IsGenericType && named.ConstructedFrom.SpecialType == SpecialType.System_Nullable_T)
            return null;
        if (named.TypeKind == TypeKind.Enum)
            return new TypeMarshal(S + "IsNumber(L, {0})", S + "ToEnum<" + full + ">(L, {0})", S + "PushEnum(L, {0})", 5)
            {
                _fused = S + "EnumOf<" + full + ">(" + S + "NumberArg(L, {0}, ref ok))",
            };
        switch (full)
        {
            case "global::System.Numerics.Vector2":
                return Value("ToVector2", 2);
            case "global::System.Numerics.Vector3":
                return Value("ToVector3", 3);
            case "global::System.Numerics.Vector4":
                return Value("ToVector4", 4);
            case "global::System.Numerics.Quaternion":
                return Value("ToQuaternion", 4);
            case "global::Engine.Color":
                return Value("ToColor", 4);
            case "global::System.Collections.IEnumerator":
                // a Lua coroutine or function runs as an engine routine; the conversion runs Lua, so inside the guard
                return new TypeMarshal(S + "IsRoutine(L, {0})", S + "ToRoutine(L, {0})", S + "PushObject(L, {0})", 4, convertRunsHostCode: true);
            case "global::System.Type":
                // a class table stands for its host type, so scripts write FindComponent(Engine.Camera)
                return new TypeMarshal(S + "IsType(L, {0})", S + "ToType(L, {0})", S + "PushObject(L, {0})", 4);
            case "global::Pelbrook.LuaFunction":
                return new TypeMarshal(S + "IsFunction(L, {0})", S + "ToFunction(L, {0})", S + "Push(L, (global::Pelbrook.LuaFunction){0})", 4);
            case "global::Pelbrook.LuaTable":
                return new TypeMarshal(S + "IsTable(L, {0})", S + "ToTable(L, {0})", S + "Push(L, (global::Pelbrook.LuaTable){0})", 4);
        }
        if (named.TypeKind == TypeKind.Delegate)
            return new TypeMarshal(S + "IsDelegate<" + full + ">(L, {0})", S + "ToDelegate<" + full + ">(L, {0})",
                S + "PushObject(L, {0})", 3, convertRunsHostCode: true);
        if (named.TypeKind == TypeKind.Struct)
            return new TypeMarshal(S + "IsStruct<" + full + ">(L, {0})", S + "ToStruct<" + full + ">(L, {0})",
                S + "PushObject(L, {0})", 4);
        if (named.TypeKind is TypeKind.Class or TypeKind.Interface)
            return new TypeMarshal(S + "IsObject<" + full + ">(L, {0})", S + "ToObject<" + full + ">(L, {0})",
                S + "PushObject(L, {0})", 2 + Depth(named));
        return null;
    }

    private static TypeMarshal Number(string convert, int specificity = 5)
    {
        string cast = convert switch
        {
            "ToInt" => "(int)",
            "ToFloat" => "(float)",
            "ToDouble" => "",
            "ToShort" => "(short)(int)",
            "ToUShort" => "(ushort)(int)",
            "ToByte" => "(byte)(int)",
            "ToSByte" => "(sbyte)(int)",
            "ToUInt" => "(uint)(long)",
            _ => "(char)(int)",
        };
        return new(S + "IsNumber(L, {0})", S + convert + "(L, {0})", S + "Push(L, (double){0})", specificity)
        {
            _fused = cast + S + "NumberArg(L, {0}, ref ok)",
        };
    }

    private static TypeMarshal Value(string convert, int components) =>
        new(S + "IsValueTable(L, {0})", S + convert + "(L, {0})", S + "Push(L, {0})", 4) { ComponentCount = components };

    private static int Depth(INamedTypeSymbol type)
    {
        int depth = 0;
        for (INamedTypeSymbol? t = type.BaseType; t != null; t = t.BaseType)
            depth++;
        return depth;
    }
}
