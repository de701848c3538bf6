using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Engine.UI;
using Pelbrook;

namespace Bench;

/// <summary>
/// Vectors, quaternions and colours across the binding, as scripts move transforms and tint widgets: a Lua
/// loop of 1,000 reads or writes of <c>transform.localPosition</c> (Vector3), <c>localRotation</c> (Quaternion)
/// and <c>image.color</c> (Color), reported per operation. Beside it NLua (<see cref="ValueMarshalNLuaBench"/>)
/// does the same over its reflection binding, and raw KeraLua written plainly
/// (<see cref="ValueMarshalKeraLuaBench"/>) builds and reads the same tables by hand. Target: at most 80 ns per
/// Vector3 read or write. The read's parts are measured apart too: the classic host getter alone (a call of a
/// host C function), and the constructor alone, whose fresh table with three named fields and a metatable is
/// the floor of any read that keeps its value. Compiled code calls the host's getter through the FFI, so a
/// read that only uses the value's fields (<see cref="Vector3ReadUsed"/>) lets the compiler drop the table.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ValueMarshalBench
{
    public const int Loop = 1000;

    public const string Script = """
        function readPositions(t, n) local v for i = 1, n do v = t.localPosition end return v end
        function usePositions(t, n) local s = 0 for i = 1, n do local p = t.localPosition s = s + p.x end return s end
        function writePositions(t, v, n) for i = 1, n do t.localPosition = v end end
        function readRotations(t, n) local q for i = 1, n do q = t.localRotation end return q end
        function writeRotations(t, q, n) for i = 1, n do t.localRotation = q end end
        function readColors(g, n) local c for i = 1, n do c = g.color end return c end
        function writeColors(g, c, n) for i = 1, n do g.color = c end end
        """;

    // The two halves of a Vector3 read, apart: the host getter alone (the components, no table), and the base
    // script's constructor alone with each value kept, so that the compiled loop cannot drop the allocation.
    public const string ReadPartsScript = """
        local function valueGetter(obj, name)
            local c = getmetatable(obj)
            while c ~= nil do
                local g = rawget(c, ".get")[name]
                if g ~= nil then return g[1] end
                c = rawget(c, ".base")
            end
        end
        function readPositionComponents(t, n) local get = valueGetter(t, "localPosition") for i = 1, n do get(t) end end
        local kept = {}
        function makePositions(n) local New = Vector3.New for i = 1, n do kept[1] = New(i, 2, 3) end end
        """;

    private LuaState? _state;
    private LuaFunction? _readPositionComponents, _makePositions;
    private LuaFunction? _readPositions, _usePositions, _writePositions, _readRotations, _writeRotations, _readColors, _writeColors;
    private LuaTable? _position, _rotation, _color;
    private Transform? _transform;
    private Image? _image;

    [GlobalSetup]
    public void Setup()
    {
        _state = BenchStates.Host(baseScripts: true);
        _state.DoString(Script);
        _state.DoString("position = Vector3.New(1, 2, 3) rotation = Quaternion.New(0, 0, 0, 1) color = Color.New(1, 0.5, 0.25, 1)");
        _state.DoString(ReadPartsScript);
        _readPositionComponents = _state.GetFunction("readPositionComponents");
        _makePositions = _state.GetFunction("makePositions");
        _readPositions = _state.GetFunction("readPositions");
        _usePositions = _state.GetFunction("usePositions");
        _writePositions = _state.GetFunction("writePositions");
        _readRotations = _state.GetFunction("readRotations");
        _writeRotations = _state.GetFunction("writeRotations");
        _readColors = _state.GetFunction("readColors");
        _writeColors = _state.GetFunction("writeColors");
        _position = _state.GetTable("position");
        _rotation = _state.GetTable("rotation");
        _color = _state.GetTable("color");
        _transform = new SceneObject("bench").transform;
        _transform.localPosition = new Vector3(4, 5, 6);
        // An image gives its object a layout rectangle in place of the transform: it gets an object of its own.
        _image = new SceneObject("bench image").AttachComponent<Image>();
    }

    /// <summary>The binding's base scripts in the source tree, found upward from the benchmark's output folder.</summary>
    public static string BaseScriptFolder()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "game", "Kestrine", "Pelbrook", "Lua");
            if (File.Exists(Path.Combine(candidate, "pelbrook.lua")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no game/Kestrine/Pelbrook/Lua above " + AppContext.BaseDirectory);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _state?.Dispose();
        EngineLoop.ResetWorld();
    }

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("Vector3Read")]
    public void Vector3Read() => _readPositions!.Invoke(_transform, Loop);

    /// <summary>A read whose value is only used for a field, as <c>local p = t.localPosition</c> mostly is.</summary>
    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("Vector3Read")]
    public void Vector3ReadUsed() => _usePositions!.Invoke(_transform, Loop);

    /// <summary>The read's host getter alone: the components as numbers, no table built.</summary>
    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("Vector3Read")]
    public void Vector3ReadGetterOnly() => _readPositionComponents!.Invoke(_transform, Loop);

    /// <summary>The read's constructor alone: a fresh table with the base script's metatable, kept.</summary>
    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("Vector3Read")]
    public void Vector3ReadConstructorOnly() => _makePositions!.Invoke(Loop);

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("Vector3Write")]
    public void Vector3Write() => _writePositions!.Invoke(_transform, _position, Loop);

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("QuaternionRead")]
    public void QuaternionRead() => _readRotations!.Invoke(_transform, Loop);

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("QuaternionWrite")]
    public void QuaternionWrite() => _writeRotations!.Invoke(_transform, _rotation, Loop);

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("ColorRead")]
    public void ColorRead() => _readColors!.Invoke(_image, Loop);

    [Benchmark(OperationsPerInvoke = Loop), BenchmarkCategory("ColorWrite")]
    public void ColorWrite() => _writeColors!.Invoke(_image, _color, Loop);
}

/// <summary>The NLua side of <see cref="ValueMarshalBench"/>: values cross as boxed host structs.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ValueMarshalNLuaBench
{
    private NLua.Lua? _lua;
    private NLua.LuaFunction? _readPositions, _writePositions, _readRotations, _writeRotations, _readColors, _writeColors;
    private Transform? _transform;
    private Image? _image;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        _lua = new NLua.Lua();
        _lua.DoString(ValueMarshalBench.Script);
        _readPositions = _lua.GetFunction("readPositions");
        _writePositions = _lua.GetFunction("writePositions");
        _readRotations = _lua.GetFunction("readRotations");
        _writeRotations = _lua.GetFunction("writeRotations");
        _readColors = _lua.GetFunction("readColors");
        _writeColors = _lua.GetFunction("writeColors");
        _transform = new SceneObject("bench").transform;
        _image = new SceneObject("bench image").AttachComponent<Image>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua?.Dispose();
        EngineLoop.ResetWorld();
    }

    [Benchmark(OperationsPerInvoke = ValueMarshalBench.Loop), BenchmarkCategory("Vector3Read")]
    public void NLuaVector3Read() => _readPositions!.Call(_transform, ValueMarshalBench.Loop);

    [Benchmark(OperationsPerInvoke = ValueMarshalBench.Loop), BenchmarkCategory("Vector3Write")]
    public void NLuaVector3Write() => _writePositions!.Call(_transform, new Vector3(1, 2, 3), ValueMarshalBench.Loop);

    [Benchmark(OperationsPerInvoke = ValueMarshalBench.Loop), BenchmarkCategory("QuaternionRead")]
    public void NLuaQuaternionRead() => _readRotations!.Call(_transform, ValueMarshalBench.Loop);

    [Benchmark(OperationsPerInvoke = ValueMarshalBench.Loop), BenchmarkCategory("QuaternionWrite")]
    public void NLuaQuaternionWrite() => _writeRotations!.Call(_transform, Quaternion.Identity, ValueMarshalBench.Loop);

    [Benchmark(OperationsPerInvoke = ValueMarshalBench.Loop), BenchmarkCategory("ColorRead")]
    public void NLuaColorRead() => _readColors!.Call(_image, ValueMarshalBench.Loop);

    [Benchmark(OperationsPerInvoke = ValueMarshalBench.Loop), BenchmarkCategory("ColorWrite")]
    public void NLuaColorWrite() => _writeColors!.Call(_image, new Color(1, 0.5f, 0.25f, 1), ValueMarshalBench.Loop);
}
