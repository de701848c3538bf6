using Pelbrook;

namespace Kestrine.Tests.Resources;

/// <summary>
/// A Lua function that records the arguments of every call (and raises a Lua error after recording, for the
/// raising kind), with a fresh handle on it as a script would pass to a job. Each probe is its own global
/// function in one Lua state shared by the tests, which run one at a time.
/// </summary>
internal sealed class CallbackProbe : IDisposable
{
    private static readonly Lazy<LuaState> SharedLua = new(() =>
    {
        var lua = new LuaState();
        lua.DoString("probes = {}");
        return lua;
    });

    private static int _count;
    private readonly string _name;

    private CallbackProbe(string? raise)
    {
        _name = "probe" + Interlocked.Increment(ref _count);
        string error = raise == null ? "" : "error([==[" + raise + "]==])";
        Lua.DoString($$"""
            probes.{{_name}} = {}
            function {{_name}}(...)
                local calls = probes.{{_name}}
                calls[#calls + 1] = { n = select('#', ...), ... }
                {{error}}
            end
            """);
        Handle = Lua.GetFunction(_name)!;
    }

    public static LuaState Lua => SharedLua.Value;

    /// <summary>The handle a job receives; the job releases it.</summary>
    public LuaFunction Handle { get; }

    public static CallbackProbe Recording() => new(null);

    /// <summary>A callback that raises a Lua error with <paramref name="message"/> after recording its call.</summary>
    public static CallbackProbe Raising(string message) => new(message);

    /// <summary>A handle on a new Lua table held in the global <paramref name="global"/>, to be passed as a target.</summary>
    public static LuaTable NewTable(string global) =>
        (LuaTable)Lua.DoString(global + " = {} return " + global)[0]!;

    /// <summary>Whether the first argument of call <paramref name="call"/> (0-based) is the table in the global.</summary>
    public bool FirstArgumentIs(int call, string global) =>
        Lua.DoString($"return probes.{_name}[{call + 1}][1] == {global}")[0] is true;

    /// <summary>Every call's arguments as Lua gives them back: numbers as double, strings, nil as null.</summary>
    public IReadOnlyList<object?[]> Calls
    {
        get
        {
            int count = Convert.ToInt32(Lua.DoString($"return #probes.{_name}")[0]);
            var calls = new List<object?[]>(count);
            for (int i = 1; i <= count; i++)
            {
                var args = Lua.DoString($"local c = probes.{_name}[{i}] return c.n, unpack(c, 1, c.n)");
                int n = Convert.ToInt32(args[0]);
                var values = new object?[n];
                for (int k = 0; k < n; k++)
                    values[k] = k + 1 < args.Length ? args[k + 1] : null;
                calls.Add(values);
            }
            return calls;
        }
    }

    /// <summary>The only call's arguments.</summary>
    public object?[] Single()
    {
        var calls = Calls;
        Assert.True(calls.Count == 1, "expected one call, got " + calls.Count);
        return calls[0];
    }

    public object?[][] All() => Calls.ToArray();

    public void Dispose()
    {
        Handle.Dispose();
        Lua.DoString($"probes.{_name} = nil {_name} = nil");
    }
}
