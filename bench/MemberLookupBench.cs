using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Pelbrook;
using Pelbrook.Binding;

namespace Bench;

/// <summary>
/// A property read from Lua on an object six classes deep (<see cref="Depth5"/>), of a property declared on
/// its own class (0 levels up) or on a base class 1, 2, 3 or 5 levels up: every class declares one integer
/// property with the same accessor, so only the member lookup differs. A Lua loop of 1,000 reads, reported per
/// read; NLua (<see cref="MemberLookupNLuaBench"/>) reads the same properties of the same objects. Target: the
/// same cost at every level, own-class reads at most 60 ns.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public unsafe class MemberLookupBench
{
    public const int Loop = 1000;

    [Params(0, 1, 2, 3, 5)]
    public int LevelsUp { get; set; }

    public static string ReadScript(int levelsUp) =>
        $"function reads(o, n) local s = 0 for i = 1, n do s = o.value{5 - levelsUp} end return s end";

    private LuaState? _state;
    private LuaFunction? _reads;
    private readonly Depth5 _object = new();

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLog.MirrorToStdout = false;
        _state = new LuaState();
        Type[] chain = [typeof(Depth0), typeof(Depth1), typeof(Depth2), typeof(Depth3), typeof(Depth4), typeof(Depth5)];
        delegate* unmanaged[Cdecl]<nint, int>[] getters = [&Get0, &Get1, &Get2, &Get3, &Get4, &Get5];
        for (int i = 0; i < chain.Length; i++)
            _state.BeginClass(chain[i], "Bench", chain[i].Name, "Bench." + chain[i].Name, isComponent: false, hasInstances: true)
                .Property("value" + i, getters[i], null)
                .End();
        _state.LinkClasses();
        _state.DoString(ReadScript(LevelsUp));
        _reads = _state.GetFunction("reads");
        if (_reads!.InvokeResult<Depth5, int, double>(_object, 1) != 5 - LevelsUp)
            throw new InvalidOperationException("the read did not reach the property " + LevelsUp + " levels up");
    }

    [GlobalCleanup]
    public void Cleanup() => _state?.Dispose();

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("InheritedRead")]
    public void Read() => _reads!.Invoke(_object, Loop);

    // One accessor per class, written as the registration generator writes an int property getter.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static int Get0(nint L) => Get<Depth0>(L, "value0", o => o.value0);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static int Get1(nint L) => Get<Depth1>(L, "value1", o => o.value1);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static int Get2(nint L) => Get<Depth2>(L, "value2", o => o.value2);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static int Get3(nint L) => Get<Depth3>(L, "value3", o => o.value3);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static int Get4(nint L) => Get<Depth4>(L, "value4", o => o.value4);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static int Get5(nint L) => Get<Depth5>(L, "value5", o => o.value5);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Get<T>(nint L, string name, Func<T, int> read) where T : class
    {
        var self = LuaStack.ToSelf<T>(L, 1);
        if (self == null)
            return LuaRaise.NilIndex(L, name);
        int v;
        try
        {
            v = read(self);
        }
        catch (Exception e)
        {
            return LuaRaise.Exception(L, e);
        }
        LuaStack.Push(L, (double)v);
        return 1;
    }
}

/// <summary>The NLua side of <see cref="MemberLookupBench"/>.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class MemberLookupNLuaBench
{
    [Params(0, 1, 2, 3, 5)]
    public int LevelsUp { get; set; }

    private NLua.Lua? _lua;
    private NLua.LuaFunction? _reads;
    private readonly Depth5 _object = new();

    [GlobalSetup]
    public void Setup()
    {
        _lua = new NLua.Lua();
        _lua.DoString(MemberLookupBench.ReadScript(LevelsUp));
        _reads = _lua.GetFunction("reads");
    }

    [GlobalCleanup]
    public void Cleanup() => _lua?.Dispose();

    [Benchmark(OperationsPerInvoke = MemberLookupBench.Loop), BenchmarkCategory("InheritedRead")]
    public void NLuaRead() => _reads!.Call(_object, MemberLookupBench.Loop);
}

#pragma warning disable IDE1006 // script-facing names, as the host's own classes have them
public class Depth0 { public int value0 { get; set; } = 0; }
public class Depth1 : Depth0 { public int value1 { get; set; } = 1; }
public class Depth2 : Depth1 { public int value2 { get; set; } = 2; }
public class Depth3 : Depth2 { public int value3 { get; set; } = 3; }
public class Depth4 : Depth3 { public int value4 { get; set; } = 4; }
public class Depth5 : Depth4 { public int value5 { get; set; } = 5; }
#pragma warning restore IDE1006
