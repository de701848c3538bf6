using Engine;

namespace Pelbrook.Tests;

/// <summary>
/// A fresh engine world and a fresh Lua state with the test export list registered and the binding's base
/// script started; console lines are captured in <see cref="Logged"/>.
/// </summary>
public abstract class LuaTest : IDisposable
{
    protected readonly EngineLoop Loop = new();
    protected readonly LuaState Lua;
    protected readonly List<(ConsoleMessageKind Type, string Message)> Logged = new();
    private readonly LogMessageHandler _capture;

    protected LuaTest(bool start = true)
    {
        EngineLoop.ResetWorld();
        _capture = (message, _, type) =>
        {
            lock (Logged)
                Logged.Add((type, message));
        };
        ConsoleLog.MessageReceivedThreaded += _capture;
        Lua = new LuaState();
        TestExports.Register(Lua);
        Lua.AddSearchPath(BaseScriptFolder);
        if (start)
            Lua.Start();
    }

    public static string BaseScriptFolder => Path.Combine(AppContext.BaseDirectory, "PelbrookLua");

    public static string FixturePath(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "Fixtures", .. parts]);

    protected T? Eval<T>(string chunk) => Lua.DoString<T>(chunk);

    /// <summary>The message of the Lua error the chunk raises.</summary>
    protected string ErrorOf(string chunk)
    {
        var e = Assert.Throws<LuaException>(() => Lua.DoString(chunk));
        return e.LuaMessage;
    }

    protected string[] LinesOf(ConsoleMessageKind type)
    {
        lock (Logged)
            return Logged.Where(l => l.Type == type).Select(l => l.Message).ToArray();
    }

    public virtual void Dispose()
    {
        ConsoleLog.MessageReceivedThreaded -= _capture;
        Lua.Dispose();
        EngineLoop.ResetWorld();
        GC.SuppressFinalize(this);
    }
}
