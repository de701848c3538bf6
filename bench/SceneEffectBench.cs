using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// The demo's 3D scene at 1280x720 in a real window (run under Xvfb: `./scripts/with-display.sh dotnet run -c
/// Release --project bench -- --filter '*SceneEffectBench*'`). <see cref="IntoTextureAndCopied"/> renders the
/// camera into a texture and copies it to the window; <see cref="FiveBlitChain"/> runs the camera with a
/// five-blit quarter-resolution chain through the game's glow shaders instead. The ratio of the two is the chain's cost. The chain's frames
/// are also counted for new device textures after warm-up (printed at the end of the run).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class SceneEffectBench
{
    private const int FramesPerOp = 10;

    private RaylibDevice? _device;
    private Camera? _camera;
    private QuarterChain? _chain;
    private RenderTexture? _target;
    private int _targetsAtStart, _uploadsAtStart, _framesMeasured;

    [GlobalSetup(Target = nameof(IntoTextureAndCopied))]
    public void SetupCopy()
    {
        Open();
        _target = new RenderTexture(1280, 720, 24) { name = "scene" };
        _camera!.targetTexture = _target;
        Warm(IntoTextureAndCopied);
    }

    [GlobalSetup(Target = nameof(FiveBlitChain))]
    public void SetupChain()
    {
        Open();
        _chain = _camera!.sceneObject.AttachComponent<QuarterChain>();
        Warm(FiveBlitChain);
        _targetsAtStart = _device!.targetsCreated;
        _uploadsAtStart = _device.textureUploads;
        _framesMeasured = -_device.frameCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_chain != null && _device != null)
        {
            _framesMeasured += _device.frameCount;
            Console.WriteLine("// chain steady state: " + (_device.targetsCreated - _targetsAtStart) + " new render textures and " +
                (_device.textureUploads - _uploadsAtStart) + " texture uploads over " + _framesMeasured + " frames after warm-up");
        }
        _device?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerOp)]
    public void IntoTextureAndCopied()
    {
        for (int i = 0; i < FramesPerOp; i++)
        {
            _device!.BeginFrame();
            RenderPipeline.Render(_device);
            Graphics.Blit(_target!, null);
            _device.EndFrame();
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void FiveBlitChain()
    {
        for (int i = 0; i < FramesPerOp; i++)
        {
            _device!.BeginFrame();
            RenderPipeline.Render(_device);
            _device.EndFrame();
        }
    }

    private void Open()
    {
        ConsoleLog.MirrorToStdout = false;
        DemoWorld.UseGamePackage("kestrine-scene-effect-bench");
        _device = RaylibDevice.Open(1280, 720, "scene effect bench", resizable: false);
        _camera = DemoWorld.Build();
    }

    /// <summary>Thirty frames, so that shaders are compiled and the pool holds what the frame borrows.</summary>
    private static void Warm(Action frames)
    {
        for (int i = 0; i < 3; i++)
            frames();
    }
}
