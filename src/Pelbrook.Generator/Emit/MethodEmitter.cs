/*
 * Writes, as text, one native function that takes the Lua state and picks an overload by the
 * values on its stack. Group writes the header and the value count n, then one block from
 * SingleVariant when there is nothing to choose between, or a block from TriedVariant for each
 * ordered variant. Both end in Call, which writes the remaining conversions, the guarded host
 * call, the copy-back and the push. A block whose opening test fails falls through to the next,
 * and past the last one the function returns the fail expression. Stack index 1 is self for
 * instance members, so their arguments start at 2.
 */
using System.Collections.Generic;
using Microsoft.CodeAnalysis;
using static Pelbrook.Generator.Literals;

namespace Pelbrook.Generator;

/// <summary>
/// Writes the entry point of a method group or constructor: the variants tried in order (see
/// <see cref="Overloads"/>), each checking its Lua arguments, converting them and calling the host guarded.
/// </summary>
internal sealed class MethodEmitter
{
    /// <summary>
    /// A method with this attribute is entered from native code, so it must be static, take only
    /// blittable parameters and let no exception escape. PropertyEmitter puts the same text on its
    /// accessors.
    /// </summary>
    public const string Entry =
        "[global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]";

    private readonly CodeWriter _w;

    public MethodEmitter(CodeWriter functions)
    {
        _w = functions;
    }

    /// <summary>
    /// Gives the C# text of an int expression, not an error itself; the emitted code places it
    /// after "return".
    /// </summary>
    public static string InvalidArguments(ClassExport cls, string name, bool isConstructor) => isConstructor
        ? $"LR.InvalidConstructorArguments(L, {Lit(cls.FullName)})"
        : $"LR.InvalidArguments(L, {Lit(cls.FullName)}, {Lit(name)})";

    public void Group(string id, string name, List<IMethodSymbol> overloads, ClassExport cls, bool isConstructor) =>
        Group(id, name, overloads, cls, isConstructor, InvalidArguments(cls, name, isConstructor), Guard.Function);

    /// <summary>
    /// The id names the emitted function, while name only reaches error text; the host call takes
    /// its name from the symbol.
    /// </summary>
    public void Group(string id, string name, List<IMethodSymbol> overloads, ClassExport cls, bool isConstructor, string fail,
        Guard guard)
    {
        List<Variant> ordered = Overloads.Order(overloads, isConstructor);
        _w.Blank();
        _w.Line(Entry);
        _w.Open($"private static int {id}(nint L)");
        _w.Line("int n = LS.Top(L);");
        // A params variant goes through TriedVariant even when it is alone, because only that path
        // checks a variable number of trailing values.
        if (ordered.Count == 1 && !ordered[0].CollectsParams)
            SingleVariant(ordered[0], name, cls, isConstructor, fail, guard);
        else
        {
            foreach (Variant v in ordered)
                TriedVariant(v, name, cls, isConstructor, fail, guard);
        }
        // Reached in the emitted function when no block accepted the call, for example one
        // signature given the wrong number of values.
        _w.Line($"return {fail};");
        _w.Close();
    }

    /// <summary>
    /// A function with one signature: nothing to tell apart, so self is fetched once and each number is
    /// checked and read in one stack call.
    /// </summary>
    private void SingleVariant(Variant v, string name, ClassExport cls, bool isConstructor, string fail, Guard guard)
    {
        IMethodSymbol m = v.Method;
        bool instance = !isConstructor && !m.IsStatic;
        int first = instance ? 2 : 1;
        string full = Full(cls.Type);
        _w.Open($"if (n == {v.LuaCount})");
        if (instance)
        {
            // The type test comes before ToStruct. With no other variant to try, a wrong self
            // returns the error at once.
            if (cls.IsStruct)
            {
                _w.Nested($"if (!LS.IsStruct<{full}>(L, 1))", $"return {fail};");
                _w.Line($"var self = LS.ToStruct<{full}>(L, 1);");
            }
            else
            {
                // A null self has two causes: a value of the right type with no live object behind
                // it raises NilSelf, and a value of another type is an argument error.
                _w.Line($"var self = LS.ToSelf<{full}>(L, 1);");
                _w.Nested("if (self == null)", $"return LS.IsObject<{full}>(L, 1) ? LR.NilSelf(L, {Lit(name)}) : {fail};");
            }
        }
        var checks = new List<string>();
        var fused = new List<string>();
        // Splits the arguments by how they are read. In an instance method, a fused second
        // parameter becomes a1, read from stack index 3; the others only add a check here and are
        // converted in Call.
        for (int k = 0; k < v.ArgCount; k++)
        {
            TypeMarshal marshal = TypeMarshal.For(m.Parameters[k].Type)!;
            string index = Int(first + k);
            string? number = marshal.FusedNumber(index);
            if (number != null)
                fused.Add($"var a{k} = {number};");
            else
                checks.Add(marshal.Check(index));
        }
        if (checks.Count > 0)
            _w.Nested($"if (!({string.Join(" && ", checks)}))", $"return {fail};");
        if (fused.Count > 0)
        {
            // The fused reads share one ok, tested once after the last of them, so no host code
            // runs on a bad number.
            _w.Line("int ok = 1;");
            foreach (string line in fused)
                _w.Line(line);
            _w.Nested("if (ok == 0)", $"return {fail};");
        }
        // The fused arguments already have their locals; declaring a0 again in Call would not
        // compile.
        Call(v, cls, isConstructor, fail, guard, skipFused: true);
        _w.Close();
    }

    private void TriedVariant(Variant v, string name, ClassExport cls, bool isConstructor, string fail, Guard guard)
    {
        IMethodSymbol m = v.Method;
        bool instance = !isConstructor && !m.IsStatic;
        int first = instance ? 2 : 1;
        string full = Full(cls.Type);
        // The count test stands first, and && stops there on a mismatch, so the later checks look
        // only at a call of the right size.
        var checks = new List<string> { v.CollectsParams ? $"n >= {v.LuaCount}" : $"n == {v.LuaCount}" };
        if (instance)
            checks.Add(cls.IsStruct ? $"LS.IsStruct<{full}>(L, 1)" : $"LS.IsObject<{full}>(L, 1)");
        for (int k = 0; k < v.ArgCount; k++)
            checks.Add(TypeMarshal.For(m.Parameters[k].Type)!.Check(Int(first + k)));

        _w.Open($"if ({string.Join(" && ", checks)})");
        if (v.CollectsParams)
        {
            TypeMarshal element = TypeMarshal.For(((IArrayTypeSymbol)m.Parameters[v.ArgCount].Type).ElementType)!;
            // Checks each value after the fixed ones. A static method with one fixed parameter
            // starts at index 2; with n = 1 the loop does not run and rest stays true. A bad value
            // skips the inner block, so the next variant is tried.
            _w.Line("bool rest = true;");
            _w.Nested($"for (int i = {Int(first + v.ArgCount)}; i <= n && rest; i++)", $"rest = {element.Check("i")};");
            _w.Open("if (rest)");
        }
        if (instance)
        {
            if (cls.IsStruct)
                _w.Line($"var self = LS.ToStruct<{full}>(L, 1);");
            else
            {
                // The type already matched, so a null here ends the call with NilSelf instead of
                // trying other variants.
                _w.Line($"var self = LS.ToSelf<{full}>(L, 1);");
                _w.Nested("if (self == null)", $"return LR.NilSelf(L, {Lit(name)});");
            }
        }
        Call(v, cls, isConstructor, fail, guard, skipFused: false);
        if (v.CollectsParams)
            _w.Close();
        _w.Close();
    }

    /// <summary>Converts the arguments not yet read, calls the host member guarded and pushes its result.</summary>
    private void Call(Variant v, ClassExport cls, bool isConstructor, string fail, Guard guard, bool skipFused)
    {
        IMethodSymbol m = v.Method;
        bool instance = !isConstructor && !m.IsStatic;
        int first = instance ? 2 : 1;
        string full = Full(cls.Type);
        var args = new List<string>();
        var guarded = new List<string>();
        for (int k = 0; k < v.ArgCount; k++)
        {
            IParameterSymbol p = m.Parameters[k];
            TypeMarshal marshal = TypeMarshal.For(p.Type)!;
            string index = Int(first + k);
            // Added before the skip below, so that the call also names the arguments that were
            // read earlier.
            args.Add(p.RefKind == RefKind.In ? "in a" + k : "a" + k);
            if (skipFused && marshal.FusedNumber(index) != null)
                continue;
            string convert = marshal.Convert(index, cls.FullName + "." + m.Name + ", argument " + (k + 1));
            if (marshal.ConvertRunsHostCode)
            {
                // Declared outside the try so that the copy-back can still see it. The catch
                // blocks return, so the compiler knows it is assigned afterwards.
                _w.Line($"{Full(p.Type)} a{k};");
                guarded.Add($"a{k} = {convert};");
            }
            else
                _w.Line($"var a{k} = {convert};");
        }
        if (v.CollectsParams)
        {
            string start = Int(first + v.ArgCount);
            ITypeSymbol elementType = ((IArrayTypeSymbol)m.Parameters[v.ArgCount].Type).ElementType;
            TypeMarshal element = TypeMarshal.For(elementType)!;
            // With start 3 and n = 5 the array gets 3 elements, from indexes 3 to 5; with n = 2 it
            // is empty.
            _w.Line($"var more = new {Full(elementType)}[n - {start} + 1];");
            if (element.ConvertRunsHostCode)
                guarded.Add($"for (int i = 0; i < more.Length; i++) more[i] = {element.Convert("i + " + start)};");
            else
                _w.Nested("for (int i = 0; i < more.Length; i++)", $"more[i] = {element.Convert("i + " + start)};");
            args.Add("more");
        }
        // C# does not allow calling an indexer's accessors by name, so they are written as index
        // expressions, with the setter's value as the second argument.
        string target = instance ? "self" : full;
        string call = isConstructor ? $"new {full}({string.Join(", ", args)})"
            : m.MethodKind == MethodKind.PropertyGet ? $"{target}[{args[0]}]"
            : m.MethodKind == MethodKind.PropertySet ? $"{target}[{args[0]}] = {args[1]}"
            : target + "." + m.Name + "(" + string.Join(", ", args) + ")";
        // A constructor's symbol returns void, so its result type comes from the class.
        ITypeSymbol? resultType = isConstructor ? cls.Type : (m.ReturnsVoid ? null : m.ReturnType);
        if (resultType != null)
        {
            _w.Line($"{Full(resultType)} r;");
            guarded.Add($"r = {call};");
        }
        else
            guarded.Add(call + ";");
        guard.Write(_w, guarded, fail);
        // Runs only after a host call that did not throw, and skips "in" parameters.
        for (int k = 0; k < v.ArgCount; k++)
        {
            TypeMarshal marshal = TypeMarshal.For(m.Parameters[k].Type)!;
            if (marshal.CopiesBack && m.Parameters[k].RefKind == RefKind.None)
                _w.Line(marshal.CopyBack(Int(first + k), "a" + k) + ";");
        }
        if (isConstructor)
            _w.Line("LS.PushObject(L, r);");
        else if (resultType != null)
            _w.Line($"{TypeMarshal.For(resultType)!.Push("r")};");
        // The returned number tells Lua how many pushed values are results.
        _w.Line($"return {(resultType != null ? 1 : 0)};");
    }
}
