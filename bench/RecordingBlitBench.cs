/*
 * Setup builds one device, two equal-sized textures and a copy material once, so creating them
 * stays out of the timing. Each invocation is one BeginFrame/EndFrame pair around the blits, and
 * the pair's own cost is spread over them in the reported figure.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>What one blit costs on the recording (headless) device, recording on: a frame of 100 blits between two textures.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class RecordingBlitBench
{
    private const int Blits = 100;

    private HeadlessDevice? _device;
    private RenderTexture? _a, _b;
    private Material? _copy;

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLog.MirrorToStdout = false;
        _device = new HeadlessDevice(1280, 720);
        _a = new RenderTexture(320, 180, 0) { name = "a" };
        _b = new RenderTexture(320, 180, 0) { name = "b" };
        _copy = new Material(Shader.Find("Engine/Copy")!);
    }

    [GlobalCleanup]
    public void Cleanup() => _device?.Dispose();

    [Benchmark(OperationsPerInvoke = Blits)]
    public void Blit()
    {
        _device!.BeginFrame();
        // Each pass blits there and back, hence the step of 2: 50 passes make 100 blits, the
        // divisor in OperationsPerInvoke, so Blits must stay even.
        for (int i = 0; i < Blits; i += 2)
        {
            Graphics.Blit(_a!, _b, _copy!, 0);
            Graphics.Blit(_b!, _a, _copy!, 0);
        }
        _device.EndFrame();
    }
}
