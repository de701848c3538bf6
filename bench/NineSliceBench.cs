using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// Rebuilding the vertices of one framed image drawn as nine slices against the same image stretched (a
/// resize each time, so the vertices are made again). Target: nothing allocated per rebuild.
/// </summary>
[MemoryDiagnoser]
public class NineSliceBench
{
    private Image _image = null!;
    private float _width = 300;

    [Params(ImageDrawMode.Stretched, ImageDrawMode.NineSlice)]
    public ImageDrawMode Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        Screen.SetSize(800, 600);
        var canvas = new SceneObject("Canvas", typeof(LayoutRect), typeof(Canvas));
        _image = UiPlace.Place(canvas, "framed", new Vector2(10, 10), new Vector2(300, 200)).AttachComponent<Image>();
        _image.sprite = Sprite.Create(new Texture2D(64, 64), new Rect(0, 0, 64, 64), Vector2.Zero, 100f, new Vector4(16, 16, 16, 16));
        _image.drawMode = Mode;
        _image.GetVertices();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.ResetWorld();

    [Benchmark]
    public int Rebuild()
    {
        _width = _width == 300 ? 301 : 300;
        _image.layoutRect.sizeOffset = new Vector2(_width, 200);
        return _image.GetVertices().currentVertCount;
    }
}
