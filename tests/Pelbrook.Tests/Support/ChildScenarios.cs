using Engine;

namespace Pelbrook.Tests;

/// <summary>The scenarios <see cref="ChildProcess"/> runs; each exits 0 when it ends normally.</summary>
public static class ChildScenarios
{
    private static readonly Dictionary<string, Action<LuaState>> Scenarios = new()
    {
        // Finalizers that call a host function, run by the collection steps of allocating host calls.
        ["finalizers-call-host"] = lua => lua.DoString("""
            for i = 1, 100 do
                local p = newproxy(true)
                getmetatable(p).__gc = function() Numbers.Twice(i) end
            end
            for i = 1, 300000 do
                local c = Tests.Counter.New(i)
                local s = Tests.Counter.Version
            end
            """),
    };

    public static int Run(string name)
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        using var lua = new LuaState();
        TestExports.Register(lua);
        Scenarios[name](lua);
        Console.WriteLine("scenario ended");
        return 0;
    }
}
