using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Kestrine;

namespace Bench;

/// <summary>
/// The drawn decal line in a real 1280 x 720 window (run under Xvfb: `./scripts/with-display.sh dotnet run -c
/// Release --project bench -- --filter '*ObjectEffectBench*'`). <see cref="CameraFrame"/> is a frame of one
/// camera over a cube; <see cref="CameraFrameWithLiveLine"/> the same frame with a stroke of 100 points drawn
/// live over it, as while the player draws; <see cref="PaintDecal"/> paints a finished 101-point stroke into
/// its 512 x 512 decal (once per stroke, not per frame).
/// </summary>
[MemoryDiagnoser]
public class ObjectEffectBench
{
    private RaylibDevice? _device;
    private PlayerDrawLine? _line;
    private readonly List<Vector3> _stroke = new();
    private List<Vector3> _live = new();

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLog.MirrorToStdout = false;
        _device = RaylibDevice.Open(1280, 720, "object effect bench", resizable: false);
        new SceneObject("camera", typeof(Camera)) { tag = "MainCamera" };
        SceneObject.CreatePrimitive(PrimitiveType.Cube).transform.position = new Vector3(0f, 0f, 4f);
        _line = new SceneObject("painter").AttachComponent<PlayerDrawLine>();
        _line.enabled = false;
        // A wavy stroke across the screen.
        for (int i = 0; i <= 100; i++)
            _stroke.Add(new Vector3(0.05f + i * 0.009f, 0.5f + 0.3f * MathF.Sin(i * 0.2f), 0f));
        _live = _stroke.GetRange(0, 100);
        _line.allPoints = _live;
    }

    [GlobalCleanup]
    public void Cleanup() => _device?.Dispose();

    [Benchmark(Baseline = true)]
    public void CameraFrame()
    {
        _line!.enabled = false;
        Frame();
    }

    [Benchmark]
    public void CameraFrameWithLiveLine()
    {
        _line!.enabled = true;
        Frame();
    }

    [Benchmark]
    public Texture2D PaintDecal()
    {
        _line!.allPoints = _stroke;
        _line.DrawTexture();
        _line.allPoints = _live;
        return _line.paintText!;
    }

    private void Frame()
    {
        _device!.BeginFrame();
        RenderPipeline.Render(_device);
        _device.EndFrame();
    }
}
