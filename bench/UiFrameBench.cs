using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>
/// Drawing the canvases of a UI screen of 200 images (on a headless device that records nothing), with
/// the images either straight on the canvas or inside a masked scroll view, and raycasting one pointer
/// position into it. Target: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    public const int ImageCount = 200;

    private HeadlessDevice _device = null!;
    private readonly List<UIHit> _hits = new();

    [Params(false, true)]
    public bool Masked { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        Screen.SetSize(800, 600);
        _device = new HeadlessDevice(800, 600) { recording = false };
        var canvas = new SceneObject("Canvas", typeof(LayoutRect), typeof(Canvas));
        SceneObject parent = canvas;
        if (Masked)
        {
            parent = UiPlace.Place(canvas, "view", new Vector2(100, 100), new Vector2(600, 400));
            parent.AttachComponent<RectClip>();
        }
        for (int i = 0; i < ImageCount; i++)
            UiPlace.Place(parent, "image " + i, new Vector2(i % 20 * 30, i / 20 * 30), new Vector2(28, 28)).AttachComponent<Image>();
        CanvasDrawing.Render(_device);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _device.Dispose();
        EngineLoop.ResetWorld();
    }

    [Benchmark]
    public int Render()
    {
        _device.BeginFrame();
        CanvasDrawing.Render(_device);
        _device.EndFrame();
        return CanvasDrawing.graphicsDrawn;
    }

    [Benchmark]
    public int Raycast()
    {
        UIRaycaster.RaycastAll(new Vector2(250, 250), _hits);
        return _hits.Count;
    }
}
