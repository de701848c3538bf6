/*
 * Builds one canvas in the setup and lets each benchmark work on it through the shared fields. The
 * two rebuild benchmarks mark a text's mesh as changed and fetch its vertices, without drawing.
 * The third draws the whole canvas between a frame's begin and end and marks nothing, so it relies
 * on the setup having drawn once already.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel.ui;
using Engine;
using Engine.Rendering;
using Engine.UI;

using static Bench.UiPlace;

namespace Bench;

/// <summary>
/// The game's widgets: rebuilding the vertices of a 200-character link text (target at most 50 µs), and
/// drawing a canvas of 500 widgets of every kind in which nothing changed (target: nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class UiWidgetBench
{
    private HeadlessDevice _device = null!;
    private UIText _linkText = null!;
    private LinkImageText _imageText = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        Screen.SetSize(800, 600);
        _device = new HeadlessDevice(800, 600) { recording = false };
        var canvas = new SceneObject("Canvas", typeof(LayoutRect), typeof(Canvas));

        _linkText = Place<UIText>(canvas, "links", new Vector2(0, 400), new Vector2(400, 200));
        _linkText.IsLinkText = true;
        _linkText.text = LinkText200();
        _imageText = Place<LinkImageText>(canvas, "loot", new Vector2(400, 400), new Vector2(400, 200));
        _imageText.text = "got <quad name=gem size=20 width=1/> from <a href=boss u=1>the bandit king</a> and <a href=x u=0>Anna</a>";

        for (int i = 0; i < 500; i++)
        {
            // Columns of 25 at a 16-pixel step: widget 499 lands at (384, 304) and ends at y 318,
            // below both texts, which start at y 400.
            Vector2 corner = new(i % 25 * 16, i / 25 * 16);
            var size = new Vector2(14, 14);
            // The cast gives the arms a common type; the result is dropped because placing already
            // parents the widget to the canvas.
            _ = (i % 5) switch
            {
                0 => (Graphic)Place<UIButton>(canvas, "b" + i, corner, size),
                1 => Place<UIImage>(canvas, "i" + i, corner, size),
                2 => Place<UIProgressBar>(canvas, "p" + i, corner, size),
                3 => Place<UIHotArea>(canvas, "h" + i, corner, size),
                _ => Place<UIHotArea2>(canvas, "d" + i, corner, size),
            };
        }
        // First-draw work is done here, outside the measured calls.
        CanvasDrawing.Render(_device);
    }

    // 200 characters: four links with coloured labels among ordinary words.
    private static string LinkText200()
    {
        const string link = "<a href=p><color=#ffd24a>Anna</color></a>";
        string text = "";
        // Markup counts towards the 200: each pass adds 41 + 7 characters, so four passes reach
        // 192 and the padding adds 8.
        while (text.Length + link.Length + 8 <= 200)
            text += link + " says: ";
        return text.PadRight(200, 'x');
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _device.Dispose();
        EngineLoop.ResetWorld();
    }

    [Benchmark]
    public int LinkTextRebuild()
    {
        // Without this mark the call would not measure a rebuild of unchanged text.
        _linkText.MarkMeshChanged();
        return _linkText.GetVertices().currentVertCount;
    }

    [Benchmark]
    public int LinkImageTextRebuild()
    {
        _imageText.MarkMeshChanged();
        return _imageText.GetVertices().currentVertCount;
    }

    [Benchmark]
    public int UnchangedCanvas()
    {
        _device.BeginFrame();
        CanvasDrawing.Render(_device);
        _device.EndFrame();
        return CanvasDrawing.graphicsDrawn;
    }
}
