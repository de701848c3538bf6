using BenchmarkDotNet.Attributes;
using Engine;
using Kestrine;

namespace Bench;

/// <summary>One frame's push of the map's light and fog globals, lightning on (the curve evaluated too).</summary>
[MemoryDiagnoser]
public class SceneLightBench
{
    private SceneLightMgr? _manager;

    [GlobalSetup]
    public void Setup()
    {
        _manager = new SceneObject("light").AttachComponent<SceneLightMgr>();
        _manager._LightningEnable = true;
    }

    [Benchmark]
    public void UpdateLight() => _manager!.UpdateLight();
}
