using BenchmarkDotNet.Attributes;
using Engine;
using Pelbrook;

namespace Bench;

/// <summary>
/// A host call with a short text argument from a Lua loop, as the map's screen reads a global colour by name each
/// frame: the time and the managed bytes per call.
/// </summary>
[MemoryDiagnoser]
public class StringArgumentBench
{
    private const int LoopCalls = 1000;
    private LuaState? _state;
    private LuaFunction? _reads;

    [GlobalSetup]
    public void Setup()
    {
        _state = BenchStates.Host(baseScripts: false);
        _state.DoString("""
            function globalColourReads(n)
                local get, c = Engine.Shader.GetGlobalColor, nil
                for i = 1, n do c = get("_LightningColor") end
                return c
            end
            """);
        _reads = _state.GetFunction("globalColourReads");
    }

    [GlobalCleanup]
    public void Cleanup() => _state?.Dispose();

    [Benchmark(OperationsPerInvoke = LoopCalls)]
    public void GlobalColourByName() => _reads!.Call(LoopCalls);
}
