using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Pelbrook;
using Pelbrook.Binding;

namespace Bench;

/// <summary>
/// The Lua binding side by side with NLua (a reflection-based binding on its own Lua 5.4) doing the same
/// work: one frame event (the cached lookup of <c>cshapeCallLua</c> and a call with an event code and a
/// delta), a Lua-to-host static call with two checked number arguments (a Lua loop of 1,000 calls, reported
/// per call), a host property read from Lua (likewise per read), a host string property read (the host
/// pushes a Lua string, an allocating call that keeps its GC transition), and a host-to-Lua call with two
/// arguments and a result. Targets: static call at most 45 ns and at least 15 times faster than NLua's;
/// frame event at most 60 ns and at least 3 times faster than NLua's function call; property read at most
/// 60 ns and at least 7 times faster than NLua's.
///
/// NLua's Lua 5.4 and LuaJIT export the same symbol names, and LuaJIT is loaded RTLD_GLOBAL: the two must
/// never share a process. BenchmarkDotNet runs each benchmark in a process of its own, and each side has
/// its own setup (by target), which also checks that the other side's library is not mapped.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public unsafe class BindingBench
{
    private const int LoopCalls = 1000;

    private const string Script = """
        frame = 0
        function cshapeCallLua(code, value) if code == 1 then frame = frame + value end end
        function add(a, b) return a + b end
        function staticCalls(n) local f = BenchHost.Add local s = 0 for i = 1, n do s = f(i, 2) end return s end
        function propertyReads(o, n) local s = 0 for i = 1, n do s = o.layer end return s end
        function stringReads(o, n) local s for i = 1, n do s = o.name end return s end
        """;

    private const string NLuaScript = """
        frame = 0
        function cshapeCallLua(code, value) if code == 1 then frame = frame + value end end
        function add(a, b) return a + b end
        function staticCalls(n) local f = BenchAdd local s = 0 for i = 1, n do s = f(i, 2) end return s end
        function propertyReads(o, n) local s = 0 for i = 1, n do s = o.layer end return s end
        function stringReads(o, n) local s for i = 1, n do s = o.name end return s end
        """;

    private LuaState? _state;
    private LuaFunction? _add, _staticCalls, _propertyReads, _stringReads;
    private SceneObject? _object;

    /// <summary>The state's call time limit; none here, the desktop player's default in <see cref="BindingTimeLimitBench"/>.</summary>
    public TimeSpan? CallTimeLimit { get; set; }

    private NLua.Lua? _nlua;
    private NLua.LuaFunction? _nFrame, _nAdd, _nStaticCalls, _nPropertyReads, _nStringReads;

    [GlobalSetup(Targets = [nameof(FrameEvent), nameof(StaticCall), nameof(PropertyRead), nameof(StringRead), nameof(HostToLua)])]
    public void SetupPelbrook()
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        _state = new LuaState { CallTimeLimit = CallTimeLimit };
        Kestrine.HostBinding.Register(_state);
        _state.RegisterFunction("BenchHost", "Add", &BenchHost.Add);
        _state.DoString(Script);
        _add = _state.GetFunction("add");
        _staticCalls = _state.GetFunction("staticCalls");
        _propertyReads = _state.GetFunction("propertyReads");
        _stringReads = _state.GetFunction("stringReads");
        _object = new SceneObject("bench") { layer = 5 };
        RequireAlone("liblua54");
    }

    [GlobalSetup(Targets = [nameof(NLuaFrameEvent), nameof(NLuaStaticCall), nameof(NLuaPropertyRead), nameof(NLuaStringRead), nameof(NLuaHostToLua)])]
    public void SetupNLua()
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        _nlua = new NLua.Lua();
        _nlua.RegisterFunction("BenchAdd", typeof(BenchHost).GetMethod(nameof(BenchHost.Sum)));
        _nlua.DoString(NLuaScript);
        _nFrame = _nlua.GetFunction("cshapeCallLua");
        _nAdd = _nlua.GetFunction("add");
        _nStaticCalls = _nlua.GetFunction("staticCalls");
        _nPropertyReads = _nlua.GetFunction("propertyReads");
        _nStringReads = _nlua.GetFunction("stringReads");
        _object = new SceneObject("bench") { layer = 5 };
        RequireAlone("luajit");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _state?.Dispose();
        _nlua?.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("FrameEvent")]
    public void FrameEvent() => _state!.GetFunction("cshapeCallLua")!.Call(1, 0.016f);

    [Benchmark, BenchmarkCategory("FrameEvent")]
    public void NLuaFrameEvent() => _nFrame!.Call(1, 0.016f);

    [Benchmark(Baseline = true, OperationsPerInvoke = LoopCalls), BenchmarkCategory("StaticCall")]
    public void StaticCall() => _staticCalls!.Call(LoopCalls);

    [Benchmark(OperationsPerInvoke = LoopCalls), BenchmarkCategory("StaticCall")]
    public void NLuaStaticCall() => _nStaticCalls!.Call(LoopCalls);

    [Benchmark(Baseline = true, OperationsPerInvoke = LoopCalls), BenchmarkCategory("PropertyRead")]
    public void PropertyRead() => _propertyReads!.Invoke(_object, LoopCalls);

    [Benchmark(OperationsPerInvoke = LoopCalls), BenchmarkCategory("PropertyRead")]
    public void NLuaPropertyRead() => _nPropertyReads!.Call(_object, LoopCalls);

    [Benchmark(Baseline = true, OperationsPerInvoke = LoopCalls), BenchmarkCategory("StringRead")]
    public void StringRead() => _stringReads!.Invoke(_object, LoopCalls);

    [Benchmark(OperationsPerInvoke = LoopCalls), BenchmarkCategory("StringRead")]
    public void NLuaStringRead() => _nStringReads!.Call(_object, LoopCalls);

    [Benchmark(Baseline = true), BenchmarkCategory("HostToLua")]
    public double HostToLua() => _add!.InvokeResult<double, double, double>(1.0, 2.0);

    [Benchmark, BenchmarkCategory("HostToLua")]
    public object NLuaHostToLua() => _nAdd!.Call(1.0, 2.0)[0];

    /// <summary>Fails the setup when the other Lua library is mapped into this process.</summary>
    private static void RequireAlone(string otherLibrary)
    {
        if (File.ReadAllText("/proc/self/maps").Contains(otherLibrary, StringComparison.Ordinal))
            throw new InvalidOperationException(otherLibrary + " is loaded in this benchmark process: the two Lua runtimes would clash");
    }

    /// <summary>
    /// The host function of the static call, written as the registration generator writes every exported
    /// static method <c>double Sum(double a, double b)</c> (this project does not run the generator).
    /// </summary>
    public static unsafe class BenchHost
    {
        public static double Sum(double a, double b) => a + b;

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        public static int Add(nint L)
        {
            int n = LuaStack.Top(L);
            if (n == 2)
            {
                int ok = 1;
                var a0 = LuaStack.NumberArg(L, 1, ref ok);
                var a1 = LuaStack.NumberArg(L, 2, ref ok);
                if (ok == 0)
                    return LuaRaise.InvalidArguments(L, "BenchHost", "Add");
                double r;
                try
                {
                    r = Sum(a0, a1);
                }
                catch (Exception e)
                {
                    return LuaRaise.Exception(L, e);
                }
                LuaStack.Push(L, (double)r);
                return 1;
            }
            return LuaRaise.InvalidArguments(L, "BenchHost", "Add");
        }
    }
}

/// <summary>
/// <see cref="BindingBench"/>'s frame event and static call as the desktop player runs them by default: with the
/// call time limit of 10 s on. Targets as there: static call at most 45 ns, frame event at most 60 ns.
/// </summary>
[MemoryDiagnoser]
public class BindingTimeLimitBench
{
    private const int LoopCalls = 1000;
    private readonly BindingBench _binding = new() { CallTimeLimit = Kestrine.LuaCallTimeLimitSetting.DesktopDefault };

    [GlobalSetup]
    public void Setup() => _binding.SetupPelbrook();

    [GlobalCleanup]
    public void Cleanup() => _binding.Cleanup();

    [Benchmark]
    public void FrameEventWithTimeLimit() => _binding.FrameEvent();

    [Benchmark(OperationsPerInvoke = LoopCalls)]
    public void StaticCallWithTimeLimit() => _binding.StaticCall();
}
