using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using static Pelbrook.Generator.Literals;

namespace Pelbrook.Generator;

/// <summary>
/// Writes a callback kind: the factory that wraps a Lua function (and optional self) as the delegate, and
/// the constructor scripts call, <c>Module.Name(func[, self])</c>.
/// </summary>
internal sealed class CallbackEmitter
{
    private readonly CodeWriter _register;
    private readonly CodeWriter _w;

    public CallbackEmitter(CodeWriter register, CodeWriter functions)
    {
        _register = register;
        _w = functions;
    }

    public void Callback(CallbackExport kind)
    {
        string full = Full(kind.Type);
        var names = Enumerable.Range(0, kind.Invoke.Parameters.Length).Select(i => "p" + i).ToList();
        string parameters = string.Join(", ", names);
        string plain = CallbackCalls.Call(kind.Invoke, names, withSelf: false);
        string bound = CallbackCalls.Call(kind.Invoke, names, withSelf: true);
        string id = "K" + kind.Index + "_" + Identifier(kind.Name);
        _register.Line($"global::Pelbrook.Binding.CallbackKinds.Register<{full}>(static (f, self) => self == null");
        _register.Line($"    ? new {full}(({parameters}) => {plain})");
        _register.Line($"    : new {full}(({parameters}) => {bound}));");
        _register.Line($"state.RegisterFunction({Lit(kind.Module)}, {Lit(kind.Name)}, &{id});");

        _w.Blank();
        _w.Line(MethodEmitter.Entry);
        _w.Open($"private static int {id}(nint L)");
        _w.Open("try");
        _w.Line("int n = LS.Top(L);");
        _w.Open("if ((n == 1 || n == 2) && LS.IsLuaFunction(L, 1) && (n == 1 || LS.IsTable(L, 2)))");
        _w.Line($"LS.PushObject(L, LS.ToDelegate<{full}>(L, 1, n == 2 && LS.IsValueTable(L, 2) ? 2 : 0));");
        _w.Line("return 1;");
        _w.Close();
        _w.Line($"return LR.InvalidConstructorArguments(L, {Lit(kind.FullName)});");
        _w.Close();
        _w.Open("catch (global::System.Exception e)");
        _w.Line("return LR.Exception(L, e);");
        _w.Close();
        _w.Close();
    }

    /// <summary>The helper that reads a character result, written once into a list that has such a kind.</summary>
    public void CharResultHelper()
    {
        _w.Blank();
        _w.Line("// Scripts answer with a character code or a one-character text; nothing (or anything else) is no character.");
        _w.Line($"private static char {CallbackCalls.CharResult}(object[] results) => results.Length == 0 ? '\\0' : results[0] switch");
        _w.Open();
        _w.Line("double code => (char)(int)code,");
        _w.Line("string { Length: > 0 } text => text[0],");
        _w.Line("_ => '\\0',");
        _w.Close("};");
    }
}

/// <summary>How a callback delegate calls its Lua function.</summary>
internal static class CallbackCalls
{
    public const string CharResult = "CallbackCharResult";

    /// <summary>
    /// Kinds that answer a character take the script's answer as a code or a one-character text; they call
    /// through the untyped call, which takes any number of arguments.
    /// </summary>
    public static bool ReturnsChar(IMethodSymbol invoke) => invoke.ReturnType.SpecialType == SpecialType.System_Char;

    /// <summary>The typed calls take at most four values (three and a result); self takes one of them.</summary>
    public static int MostArguments(IMethodSymbol invoke) => invoke.ReturnsVoid || ReturnsChar(invoke) ? 4 : 3;

    public static string Call(IMethodSymbol invoke, List<string> names, bool withSelf)
    {
        var t = invoke.Parameters.Select(p => Full(p.Type)).ToList();
        var a = new List<string>(names);
        if (withSelf)
        {
            t.Insert(0, "global::Pelbrook.LuaTable");
            a.Insert(0, "self");
        }
        if (ReturnsChar(invoke))
            return $"{CharResult}(f.Call({string.Join(", ", a.Select(x => "(object)" + x))}))";
        if (invoke.ReturnsVoid)
        {
            if (t.Count == 0)
                return "f.Call()";
            return $"f.Invoke<{string.Join(", ", t)}>({string.Join(", ", a)})";
        }
        t.Add(Full(invoke.ReturnType));
        return $"f.InvokeResult<{string.Join(", ", t)}>({string.Join(", ", a)})";
    }
}
