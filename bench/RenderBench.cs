using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// Frames drawn into a real window (run under Xvfb: `./scripts/with-display.sh dotnet run -c Release --project
/// bench -- --filter '*RenderBench*'`). <see cref="UiQuads"/> sends 2,000 quads one draw call each, as the canvas
/// does for 2,000 images, switching between two textures every 100 quads; <see cref="GlyphRun"/> sends 9,500
/// glyph quads of one atlas in one call (500 labels of 19 characters); <see cref="EmptyFrame"/> is the frame
/// around them, to subtract. Per-quad cost = (frame − empty frame) / quads. Quads of 2 pixels show what
/// submitting costs; quads of 16 pixels add the rasteriser's fill (Mesa's llvmpipe here: on the CPU too).
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    public const int UiQuadCount = 2000;
    public const int GlyphQuadCount = 9500;

    [Params(2, 16)]
    public int QuadPixels { get; set; }

    private RaylibDevice? _device;
    private Texture2D? _atlas, _other;
    private Vertex[] _glyphs = [];
    private Vertex[] _ui = [];

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLog.MirrorToStdout = false;
        _device = RaylibDevice.Open(1280, 720, "render bench", resizable: false);
        _atlas = new Texture2D(256, 256) { name = "atlas" };
        _atlas.Fill(Color.white);
        _other = new Texture2D(64, 64) { name = "other" };
        _other.Fill(Color.gray);
        _glyphs = Quads(GlyphQuadCount, QuadPixels);
        _ui = Quads(UiQuadCount, QuadPixels);
    }

    [GlobalCleanup]
    public void Cleanup() => _device?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _device!.BeginFrame();
        _device.Clear(Color.black);
        _device.EndFrame();
    }

    [Benchmark]
    public void UiQuads()
    {
        _device!.BeginFrame();
        _device.Clear(Color.black);
        ReadOnlySpan<Vertex> all = _ui;
        for (int q = 0; q < UiQuadCount; q++)
            _device.DrawQuads((q / 100) % 2 == 0 ? _atlas : _other, all.Slice(q * 4, 4));
        _device.EndFrame();
    }

    [Benchmark]
    public void GlyphRun()
    {
        _device!.BeginFrame();
        _device.Clear(Color.black);
        _device.DrawQuads(_atlas, _glyphs);
        _device.EndFrame();
    }

    /// <summary>Quads of <paramref name="size"/> pixels laid out over the window row by row.</summary>
    private static Vertex[] Quads(int count, float size)
    {
        var v = new Vertex[count * 4];
        int perRow = (int)(1280 / size);
        var c = new Color32(255, 255, 255, 200);
        for (int q = 0; q < count; q++)
        {
            float x = q % perRow * size, y = q / perRow % (int)(720 / size) * size;
            v[q * 4] = new Vertex(new Vector2(x, y), new Vector2(0, 1), c);
            v[q * 4 + 1] = new Vertex(new Vector2(x + size, y), new Vector2(0.1f, 1), c);
            v[q * 4 + 2] = new Vertex(new Vector2(x + size, y + size), new Vector2(0.1f, 0.9f), c);
            v[q * 4 + 3] = new Vertex(new Vector2(x, y + size), new Vector2(0, 0.9f), c);
        }
        return v;
    }
}
