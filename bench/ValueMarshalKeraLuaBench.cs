/*
 * Times Lua scripts that read and write a vector property through hand-written KeraLua callbacks.
 * Setup loads the scripts and publishes a userdata named transform whose metamethods are Index and
 * NewIndex; each benchmark then calls one script function through Run. Lua hands the callbacks
 * only a state pointer, so the scene transform and the metatable reference sit in static fields
 * that Setup must fill before a run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using KeraLua;

namespace Bench;

/// <summary>
/// The floor of <see cref="ValueMarshalBench"/>'s Vector3 cases: raw KeraLua (NLua's own Lua 5.4 layer) written
/// plainly, a userdata whose <c>__index</c> and <c>__newindex</c> are C# functions that build the vector table
/// with the script's metatable field by field, and read it back field by field.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ValueMarshalKeraLuaBench
{
    private const string VectorScript = """
        Vector3 = {}
        Vector3.__index = Vector3
        function Vector3.New(x, y, z) return setmetatable({ x = x, y = y, z = z }, Vector3) end
        position = Vector3.New(1, 2, 3)
        """;

    // Held so that the collector keeps the delegates Lua calls.
    private static readonly LuaFunction IndexFunction = Index;
    private static readonly LuaFunction NewIndexFunction = NewIndex;
    private static Transform? s_transform;
    private static int s_vectorMeta;

    private Lua? _lua;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        s_transform = new SceneObject("bench").transform;
        _lua = new Lua();
        _lua.DoString(VectorScript);
        _lua.DoString(ValueMarshalBench.Script);
        _lua.GetGlobal("Vector3");
        // Ref pops the Vector3 table and returns its integer key in the registry, which lets Index
        // fetch it without a lookup by name.
        s_vectorMeta = _lua.Ref(LuaRegistry.Index);
        // The userdata holds no bytes of its own; it exists only to carry the metatable built
        // next.
        _lua.NewUserData(0);
        _lua.NewTable();
        _lua.PushCFunction(IndexFunction);
        _lua.SetField(-2, "__index");
        _lua.PushCFunction(NewIndexFunction);
        _lua.SetField(-2, "__newindex");
        _lua.SetMetaTable(-2);
        _lua.SetGlobal("transform");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua?.Dispose();
        EngineLoop.ResetWorld();
    }

    [Benchmark(OperationsPerInvoke = ValueMarshalBench.Loop), BenchmarkCategory("Vector3Read")]
    public void KeraLuaVector3Read() => Run("readPositions", withValue: false);

    [Benchmark(OperationsPerInvoke = ValueMarshalBench.Loop), BenchmarkCategory("Vector3Write")]
    public void KeraLuaVector3Write() => Run("writePositions", withValue: true);

    private void Run(string function, bool withValue)
    {
        Lua l = _lua!;
        l.GetGlobal(function);
        l.GetGlobal("transform");
        if (withValue)
            l.GetGlobal("position");
        // The count goes last, after the optional position, because Lua takes arguments in push
        // order.
        l.PushNumber(ValueMarshalBench.Loop);
        if (l.PCall(withValue ? 3 : 2, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1));
    }

    private static int Index(IntPtr state)
    {
        Lua l = Lua.FromIntPtr(state);
        // For __index, slot 1 is the userdata and slot 2 the key; returning 0 results gives the
        // script nil.
        if (l.ToString(2) != "localPosition")
            return 0;
        Vector3 v = s_transform!.localPosition;
        l.CreateTable(0, 3);
        l.PushNumber(v.X);
        l.SetField(-2, "x");
        l.PushNumber(v.Y);
        l.SetField(-2, "y");
        l.PushNumber(v.Z);
        l.SetField(-2, "z");
        // The metatable lands above the new table; SetMetaTable pops it, leaving the vector on top
        // as the one result.
        l.RawGetInteger(LuaRegistry.Index, s_vectorMeta);
        l.SetMetaTable(-2);
        return 1;
    }

    private static int NewIndex(IntPtr state)
    {
        Lua l = Lua.FromIntPtr(state);
        if (l.ToString(2) != "localPosition")
            return 0;
        // Slot 3 is the assigned value. After the three pushes x is at -3, y at -2 and z at -1.
        l.GetField(3, "x");
        l.GetField(3, "y");
        l.GetField(3, "z");
        s_transform!.localPosition = new Vector3((float)l.ToNumber(-3), (float)l.ToNumber(-2), (float)l.ToNumber(-1));
        l.Pop(3);
        return 0;
    }
}
