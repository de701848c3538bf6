using BenchmarkDotNet.Attributes;
using Engine;
using Kestrine;
using Pelbrook;

namespace Bench;

/// <summary>
/// Cost of one engine frame with 1,000 scene objects, each with one behaviour: a C# behaviour whose Update is
/// empty or counts its calls, or a Lua-driven component (<see cref="LuaBehaviour"/>) whose table's Update is
/// empty or counts its calls. The cost per update call is the frame time divided by 1,000, the frame's fixed
/// overhead included; in the alternating rows half the objects are C# and half Lua-driven. NLua (<see cref="FrameLoopNLuaBench"/>) drives the same tables from C# behaviours.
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
        // C# and Lua-driven components alternating: every Lua-driven one is a run of its own.
        Alternating,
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

    [Params(Kind.CSharpEmpty, Kind.CSharpCounting, Kind.LuaEmpty, Kind.LuaCounting, Kind.Alternating)]
    public Kind Behaviours { get; set; }

    /// <summary>The Lua state's call time limit; none by default.</summary>
    public TimeSpan? CallTimeLimit { get; set; }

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
        bool lua = Behaviours is Kind.LuaEmpty or Kind.LuaCounting or Kind.Alternating;
        LuaFunction? driver = null;
        if (lua)
        {
            _state = new LuaState { CallTimeLimit = CallTimeLimit };
            _state.DoString(TableScript);
            driver = _state.GetFunction("driver");
        }
        for (int i = 0; i < ObjectCount; i++)
        {
            var obj = new SceneObject("object " + i);
            switch (Behaviours)
            {
                case Kind.CSharpEmpty:
                case Kind.Alternating when i % 2 == 0:
                    obj.AttachComponent<EmptyUpdate>();
                    break;
                case Kind.CSharpCounting:
                    obj.AttachComponent<CountedUpdate>();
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
/// <see cref="FrameLoopBench"/>'s Lua-driven rows as the desktop player runs them by default: with the call time
/// limit of 10 s on (and the compiler on). Target: 1,000 Lua components at most 40 ns each.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopTimeLimitBench
{
    private readonly FrameLoopBench _frames = new();

    [Params(FrameLoopBench.Kind.LuaEmpty, FrameLoopBench.Kind.LuaCounting)]
    public FrameLoopBench.Kind Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _frames.Behaviours = Behaviours;
        _frames.CallTimeLimit = TimeSpan.FromSeconds(10);
        _frames.Setup();
    }

    [GlobalCleanup]
    public void Cleanup() => _frames.Cleanup();

    [Benchmark]
    public void FrameWithTimeLimit() => _frames.Frame();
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
            var behaviour = new SceneObject("object " + i).AttachComponent<NLuaDriven>();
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

/// <summary>
/// The boot driver's per-frame path into Lua: the job manager's tick with no jobs, then the frame events 1
/// (with the frame's delta time) and 3 (late update) into an empty cshapeCallLua, as the driver sends them
/// each frame; with the desktop player's default call time limit (10 s) and without
/// a limit. Target: nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class DriverFrameEventBench
{
    private LuaManager _manager = null!;
    private FileLoaderManager _jobs = null!;

    [Params(false, true)]
    public bool TimeLimit { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetWorld();
        LuaCallTimeLimitSetting.Forced = TimeLimit ? LuaCallTimeLimitSetting.DesktopDefault : TimeSpan.Zero;
        ConsoleLog.MirrorToStdout = false;
        _manager = new SceneObject("Driver").AttachComponent<LuaManager>();
        _manager.LuaDoString("events = 0 function cshapeCallLua(code, value) events = events + 1 end");
        _jobs = new FileLoaderManager(Path.GetTempPath());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _manager.Close();
        LuaCallTimeLimitSetting.Forced = null;
        EngineLoop.ResetWorld();
    }

    [Benchmark]
    public void FrameEvent() => _manager.CallEvent(Driver.EventFrame, 0.016f);

    [Benchmark]
    public void DriverFrame()
    {
        _jobs.tick(0.016f);
        _manager.CallEvent(Driver.EventFrame, 0.016f);
        _manager.CallEvent(Driver.EventLateUpdate, 0.016f);
    }
}
