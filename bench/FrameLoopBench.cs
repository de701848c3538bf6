using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// Cost of one engine frame with 1,000 scene objects, each with one behaviour whose Update is empty
/// (and, for comparison, one that counts its calls). The cost per update call is the frame time divided
/// by 1,000, the frame's fixed overhead included. Target: at most 50 µs per frame, nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    public const int ObjectCount = 1000;

    private EngineLoop _loop = null!;
    private long _framesRun;

    [Params(false, true)]
    public bool CountingUpdate { get; set; }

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
        for (int i = 0; i < ObjectCount; i++)
        {
            var obj = new SceneObject("object " + i);
            if (CountingUpdate)
                obj.AddComponent<CountedUpdate>();
            else
                obj.AddComponent<EmptyUpdate>();
        }
        CountedUpdate.Calls = 0;
        _framesRun = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The counting variant proves that every frame really called every behaviour.
        if (CountingUpdate && CountedUpdate.Calls != _framesRun * ObjectCount)
            throw new InvalidOperationException("expected " + _framesRun * ObjectCount + " update calls, saw " + CountedUpdate.Calls);
        EngineLoop.ResetWorld();
    }

    [Benchmark]
    public void Frame()
    {
        _loop.Step(0.016f);
        _framesRun++;
    }
}
