using BenchmarkDotNet.Attributes;
using Engine;
using Kestrine;
using Pelbrook;

namespace Bench;

/// <summary>
/// Cost of one engine frame with 1,000 scene objects, each with one behaviour: a C# behaviour whose Update is
/// empty or counts its calls, or a Lua-driven component (<see cref="LuaBehaviour"/>) whose table's Update is
/// empty or counts its calls. The cost per update call is the frame time divided by 1,000, the frame's fixed
/// overhead included. NLua (<see cref="FrameLoopNLuaBench"/>) drives the same tables from C# behaviours.
/// Targets: C# behaviours at most 50 µs per frame; Lua-driven ones at most 40 µs (40 ns per call); nothing
/// allocated.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    public const int ObjectCount = 1000;

    public enum Kind
    {
        CSharpEmpty,
        CSharpCounting,
        LuaEmpty,
        LuaCounting,
    }

    public const string TableScript = """
        updates = 0
        local empty = { Update = function(self) end }
        local counting = { Update = function(self) updates = updates + 1 end }
        function driver(counted) return setmetatable({}, { __index = counted and counting or empty }) end
        """;

    private EngineLoop _loop = null!;
    private LuaState? _state;
    private long _framesRun;

    [Params(Kind.CSharpEmpty, Kind.CSharpCounting, Kind.LuaEmpty, Kind.LuaCounting)]
    public Kind Behaviours { get; set; }

    public sealed class EmptyUpdate : Behaviour
    {
        protected override void Update() { }
    }

    public sealed class CountedUpdate : Behaviour
    {
        public static long Calls;

        protected override void Update() => Calls++;
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        _loop = new EngineLoop();
        bool lua = Behaviours is Kind.LuaEmpty or Kind.LuaCounting;
        LuaFunction? driver = null;
        if (lua)
        {
            _state = new LuaState();
            _state.DoString(TableScript);
            driver = _state.GetFunction("driver");
        }
        for (int i = 0; i < ObjectCount; i++)
        {
            var obj = new SceneObject("object " + i);
            switch (Behaviours)
            {
                case Kind.CSharpEmpty:
                    obj.AddComponent<EmptyUpdate>();
                    break;
                case Kind.CSharpCounting:
                    obj.AddComponent<CountedUpdate>();
                    break;
                default:
                    LuaBehaviour.Create(obj, driver!.InvokeResult<bool, LuaTable>(Behaviours == Kind.LuaCounting)!);
                    break;
            }
        }
        CountedUpdate.Calls = 0;
        _framesRun = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The counting variants prove that every frame really called every behaviour.
        long expected = _framesRun * ObjectCount;
        long seen = Behaviours switch
        {
            Kind.CSharpCounting => CountedUpdate.Calls,
            Kind.LuaCounting => (long)_state!.GetGlobal<double>("updates"),
            _ => expected,
        };
        if (seen != expected)
            throw new InvalidOperationException("expected " + expected + " update calls, saw " + seen);
        EngineLoop.ResetWorld();
        _state?.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _loop.Step(0.016f);
        _framesRun++;
    }
}

/// <summary>
/// The NLua side of <see cref="FrameLoopBench"/>'s Lua-driven rows: 1,000 C# behaviours, each calling its table's
/// Update through NLua with the table as argument, the function looked up once as the Lua-driven component does.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopNLuaBench
{
    private EngineLoop _loop = null!;
    private NLua.Lua? _lua;

    [Params(false, true)]
    public bool CountingUpdate { get; set; }

    public sealed class NLuaDriven : Behaviour
    {
        public NLua.LuaFunction? Function;
        public NLua.LuaTable? Table;

        protected override void Update() => Function!.Call(Table);
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        _loop = new EngineLoop();
        _lua = new NLua.Lua();
        _lua.DoString(FrameLoopBench.TableScript);
        NLua.LuaFunction driver = _lua.GetFunction("driver");
        for (int i = 0; i < FrameLoopBench.ObjectCount; i++)
        {
            var table = (NLua.LuaTable)driver.Call(CountingUpdate)[0];
            var behaviour = new SceneObject("object " + i).AddComponent<NLuaDriven>();
            behaviour.Table = table;
            behaviour.Function = (NLua.LuaFunction)table["Update"];
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.ResetWorld();
        _lua?.Dispose();
    }

    [Benchmark]
    public void NLuaFrame() => _loop.Step(0.016f);
}
