using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Corvel.socket;
using Engine;
using Pelbrook;

namespace Bench;

/// <summary>
/// The registered host surface as scripts use it, side by side with NLua (<see cref="SurfaceNLuaBench"/>) doing
/// the same work: a property read and a property write on a host object (a Lua loop of 1,000, reported per
/// operation), a static call with a string argument (likewise), a host call into Lua through a callback made
/// from a Lua function, and the registration of the whole surface into a new state. Targets: property read at
/// most 60 ns and at least 7 times faster than NLua's; registration at most 20 ms.
///
/// NLua's Lua 5.4 and LuaJIT export the same symbols and LuaJIT is loaded RTLD_GLOBAL: each side is a class of
/// its own, so BenchmarkDotNet's process per benchmark loads only one of them.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SurfaceBench
{
    public const int Loop = 1000;

    public const string Script = """
        total = 0
        function reads(o, n) local s = 0 for i = 1, n do s = o.port end return s end
        function writes(o, n) for i = 1, n do o.port = i end end
        function onValue(v) total = total + v end
        """;

    private LuaState? _state;
    private LuaFunction? _reads, _writes, _calls;
    private SocketNative? _socket;
    private Action<int>? _callback;
    private LuaState? _fresh;

    [GlobalSetup(Targets = [nameof(PropertyRead), nameof(PropertyWrite), nameof(StaticCall), nameof(CallIntoLua)])]
    public void Setup()
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        _state = new LuaState();
        Kestrine.HostBinding.Register(_state);
        _state.DoString(Script);
        _state.DoString("""
            function calls(n) local uid = Kestrine.Util.Uid local s for i = 1, n do s = uid("server_12_345") end return s end
            callback = System.Action_int(onValue)
            """);
        _reads = _state.GetFunction("reads");
        _writes = _state.GetFunction("writes");
        _calls = _state.GetFunction("calls");
        _callback = _state.GetGlobal<Action<int>>("callback");
        _socket = new SocketNative { port = 7001 };
    }

    [GlobalCleanup]
    public void Cleanup() => _state?.Dispose();

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("PropertyRead")]
    public void PropertyRead() => _reads!.Invoke(_socket, Loop);

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("PropertyWrite")]
    public void PropertyWrite() => _writes!.Invoke(_socket, Loop);

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("StaticCall")]
    public void StaticCall() => _calls!.Invoke(Loop);

    [Benchmark, BenchmarkCategory("CallIntoLua")]
    public void CallIntoLua() => _callback!(1);

    [IterationSetup(Target = nameof(Registration))]
    public void NewState()
    {
        ConsoleLog.MirrorToStdout = false;
        _fresh = new LuaState();
    }

    [IterationCleanup(Target = nameof(Registration))]
    public void DropState() => _fresh?.Dispose();

    /// <summary>What the Lua manager logs as "Register lua type cost time".</summary>
    [Benchmark, BenchmarkCategory("Registration")]
    public void Registration() => Kestrine.HostBinding.Register(_fresh!);
}

/// <summary>The NLua side of <see cref="SurfaceBench"/>: the same scripts over NLua's reflection binding.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SurfaceNLuaBench
{
    private NLua.Lua? _lua;
    private NLua.LuaFunction? _reads, _writes, _calls, _onValue;
    private SocketNative? _socket;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        _lua = new NLua.Lua();
        _lua.RegisterFunction("Uid", typeof(Kestrine.Util).GetMethod(nameof(Kestrine.Util.Uid)));
        _lua.DoString(SurfaceBench.Script);
        _lua.DoString("""function calls(n) local uid = Uid local s for i = 1, n do s = uid("server_12_345") end return s end""");
        _reads = _lua.GetFunction("reads");
        _writes = _lua.GetFunction("writes");
        _calls = _lua.GetFunction("calls");
        _onValue = _lua.GetFunction("onValue");
        _socket = new SocketNative { port = 7001 };
    }

    [GlobalCleanup]
    public void Cleanup() => _lua?.Dispose();

    [Benchmark(OperationsPerInvoke = SurfaceBench.Loop), BenchmarkCategory("PropertyRead")]
    public void NLuaPropertyRead() => _reads!.Call(_socket, SurfaceBench.Loop);

    [Benchmark(OperationsPerInvoke = SurfaceBench.Loop), BenchmarkCategory("PropertyWrite")]
    public void NLuaPropertyWrite() => _writes!.Call(_socket, SurfaceBench.Loop);

    [Benchmark(OperationsPerInvoke = SurfaceBench.Loop), BenchmarkCategory("StaticCall")]
    public void NLuaStaticCall() => _calls!.Call(SurfaceBench.Loop);

    [Benchmark, BenchmarkCategory("CallIntoLua")]
    public void NLuaCallIntoLua() => _onValue!.Call(1);
}
