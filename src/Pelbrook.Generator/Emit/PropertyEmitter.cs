using System.Collections.Generic;
using Microsoft.CodeAnalysis;
using static Pelbrook.Generator.Literals;

namespace Pelbrook.Generator;

/// <summary>Writes the getter and setter entry points of a property or field, and its registration.</summary>
internal sealed class PropertyEmitter
{
    private readonly CodeWriter _register;
    private readonly CodeWriter _w;

    public PropertyEmitter(CodeWriter register, CodeWriter functions)
    {
        _register = register;
        _w = functions;
    }

    public void Property(ISymbol member, ClassExport cls, string c)
    {
        var access = new PropertyAccess(member, cls.Type);
        bool isStatic = member.IsStatic;
        TypeMarshal marshal = TypeMarshal.For(access.ValueType)!;
        string full = Full(cls.Type);
        string name = member.Name;
        string target = isStatic ? full : "self";
        string getter = "null", setter = "null", direct = "null";
        // Instance properties of vectors, quaternions and colours cross as numbers; the class machinery
        // builds and reads the script value on the Lua side (see LuaClassBuilder.ValueProperty).
        bool asComponents = !isStatic && marshal.ComponentCount > 0;
        string valueFull = Full(access.ValueType);
        if (access.Readable)
        {
            string id = $"C{cls.Index}_get_{Identifier(name)}";
            getter = "&" + id;
            Begin(id);
            if (!isStatic)
                Self(cls, name);
            _w.Line($"{valueFull} v;");
            new Guard("LR.PropertyException(L, e)", false).Write(_w, new List<string> { $"v = {target}.{name};" }, null);
            if (asComponents)
            {
                _w.Line($"{marshal.PushComponents("v")};");
                _w.Line($"return {marshal.ComponentCount};");
            }
            else
            {
                _w.Line($"{marshal.Push("v")};");
                _w.Line("return 1;");
            }
            _w.Close();
            if (asComponents && !cls.IsStruct)
                direct = "&" + DirectGetter(cls, name, valueFull);
        }
        if (access.Writable)
        {
            string id = $"C{cls.Index}_set_{Identifier(name)}";
            setter = "&" + id;
            string index = isStatic ? "1" : "2";
            Begin(id);
            if (!isStatic && cls.IsStruct)
            {
                _w.Nested($"if (!LS.IsStruct<{full}>(L, 1))", $"return LR.NilIndex(L, {Lit(name)});");
                _w.Line($"ref var self = ref LS.StructRef<{full}>(L, 1);");
            }
            else if (!isStatic)
                Self(cls, name);
            var statements = new List<string>();
            string? number = marshal.FusedNumber(index);
            string invalid = $"LR.InvalidValue(L, {Lit(cls.FullName)}, {Lit(name)})";
            if (number != null)
            {
                _w.Line("int ok = 1;");
                _w.Line($"var v = {number};");
                _w.Nested("if (ok == 0)", $"return {invalid};");
                statements.Add($"{target}.{name} = v;");
            }
            else
            {
                _w.Nested($"if (!{marshal.Check(index)})", $"return {invalid};");
                if (marshal.ConvertRunsHostCode)
                    statements.Add($"{target}.{name} = {marshal.Convert(index, cls.FullName + "." + name)};");
                else
                {
                    _w.Line($"var v = {marshal.Convert(index, cls.FullName + "." + name)};");
                    statements.Add($"{target}.{name} = v;");
                }
            }
            new Guard("LR.PropertyException(L, e)", false).Write(_w, statements, null);
            _w.Line("return 0;");
            _w.Close();
        }
        if (asComponents)
            _register.Line($"{c}.ValueProperty({Lit(name)}, typeof({valueFull}), {getter}, {setter}, {direct});");
        else
            _register.Line($"{c}.{(isStatic ? "StaticProperty" : "Property")}({Lit(name)}, {getter}, {setter});");
    }

    /// <summary>
    /// The getter that compiled Lua calls through the FFI: it gets the object's userdata, writes the components
    /// into a buffer and returns 1, or returns 0 (a missing or destroyed object, a host exception, host code
    /// that reached for the VM) so that the class machinery runs the classic getter, which raises the error.
    /// It touches no Lua API: an FFI call from compiled code must not re-enter the VM.
    /// </summary>
    private string DirectGetter(ClassExport cls, string name, string valueFull)
    {
        string id = $"C{cls.Index}_direct_{Identifier(name)}";
        _w.Blank();
        _w.Line(MethodEmitter.Entry);
        _w.Open($"private static int {id}(int state, int* userdata, float* components)");
        _w.Line($"var self = LS.DirectSelf<{Full(cls.Type)}>(state, userdata, out var s);");
        _w.Nested("if (self == null)", "return 0;");
        _w.Line($"{valueFull} v;");
        _w.Line("s.BeginDirectGetter();");
        _w.Open("try");
        _w.Line($"v = self.{name};");
        _w.Close();
        _w.Open("catch (global::System.Exception)");
        _w.Line("s.EndDirectGetter();");
        _w.Line("return 0;");
        _w.Close();
        _w.Nested("if (!s.EndDirectGetter())", "return 0;");
        _w.Line("LS.StoreComponents(components, v);");
        _w.Line("return 1;");
        _w.Close();
        return id;
    }

    private void Begin(string id)
    {
        _w.Blank();
        _w.Line(MethodEmitter.Entry);
        _w.Open($"private static int {id}(nint L)");
    }

    private void Self(ClassExport cls, string name)
    {
        string full = Full(cls.Type);
        if (cls.IsStruct)
        {
            _w.Nested($"if (!LS.IsStruct<{full}>(L, 1))", $"return LR.NilIndex(L, {Lit(name)});");
            _w.Line($"var self = LS.ToStruct<{full}>(L, 1);");
            return;
        }
        _w.Line($"var self = LS.ToSelf<{full}>(L, 1);");
        _w.Nested("if (self == null)", $"return LR.NilIndex(L, {Lit(name)});");
    }
}
