using System.Diagnostics;
using System.Numerics;
using Corvel.ui;
using Engine;
using Engine.Rendering;
using Engine.UI;

using static Bench.UiPlace;

namespace Bench;

/// <summary>
/// A measured run in a real window (under Xvfb here), not a benchmark: what drawing the UI costs on the
/// device the player uses. Medians over interleaved frames, as absolute times drift with the machine's load.
/// (1) A canvas of 500 widgets (texts, images, buttons): host time of the canvas draw per frame when nothing
/// changed (target 100 µs with a device that records nothing, 1 ms in the window, where the software
/// rasteriser's vertex work runs in the draw call) and when every text changed (target 2 ms), with the draw
/// calls of a still frame and the whole still frame in the window (begin to present). (2) Draw calls per frame for 500
/// images that share one texture (target at most 10). (3) 500 labels of 20 Latin and CJK characters against
/// the same glyph quads drawn from one prebuilt vertex buffer in one call, whole frames (target 1.2x).
/// (4) A text of 200 CJK glyphs never drawn before, with the changed rectangle of the atlas page uploaded
/// against the whole page, and 200 such glyphs arriving one per frame. Exit code 0 when every target holds.
/// </summary>
public static class UiDrawRun
{
    private const int Width = 1280, Height = 720, Frames = 200;
    // Frames drawn before timing: enough calls for the JIT to have finished its optimised code.
    private const int WarmUp = 400;
    private const string Cjk = "的一是在不了有和人这中大为上个国我以要他时来用们生到作地于出就分对成会可主发年动同工也能下过子说产种面方后多定行学法所民得经十三之进着等部度家电力里如水化高自二理起小物现实加量都两体制机当使点从业本去把性好应开它合还因由其些然前外天政四日那社义事平形相全表间样与关各重新线内数正心反你明看原又么利比或但质气第向道命此变条只没结解问意建月公无系军很情者最立代想已通并提直题党程展五果料象员革位入常文总次品式活设及管特件长求老头基资边流路级少图山统接知较将组见计别她手角期根论运农指几九区强放决西被干做必战先回则任取据处队南给色光门即保治北造百规热领七海口东导器压志世金增争济阶油思术极交受联什认六共权收证改清己美再采转更单风切打白教速花带安场身车例真务具万每目至达走积示议声报斗完类八离华名确才科张信马节话米整空元况今集温传土许步群广石记需段研界拉林律叫且究观越织装影算低持音众书布复容儿须际商非验连断深难近矿千周委素技备半办青省列习响约支般史感劳便团往酸历市克何除消构府称太准精值号率族维划选标写存候毛亲快效斯院查江型眼王按格养易置派层片始却专状育厂京识适属圆包火住调满县局照参红细引听该铁价严";

    public static int Run(string[] args) => WindowedRun.Start("ui-draw", RunInWindow);

    private static int RunInWindow()
    {
        using RaylibDevice device = RaylibDevice.Open(Width, Height, "ui draw run", resizable: false);
        Screen.SetSize(Width, Height);
        bool ok = true;
        // Host time of our own code (a headless device that records nothing) and with the window's driver.
        using (var headless = new HeadlessDevice(Width, Height) { recording = false })
            ok &= Widgets(headless, "headless device");
        ok &= Widgets(device, "window");
        ok &= SharedTextureDraws(device);
        ok &= LabelsAgainstOneBuffer(device);
        GlyphUploads(device);
        Console.WriteLine(ok ? "every target held" : "a target was missed");
        return ok ? 0 : 1;
    }

    private static bool Widgets(GraphicsDevice device, string where)
    {
        EngineLoop.ResetWorld();
        var canvas = new SceneObject("Canvas", typeof(LayoutRect), typeof(Canvas));
        Texture2D picture = Picture();
        var texts = new List<UIText>();
        for (int i = 0; i < 500; i++)
        {
            Vector2 corner = new(i % 20 * 64, i / 20 * 28);
            var size = new Vector2(60, 24);
            switch (i % 3)
            {
                case 0:
                    UIText text = Place<UIText>(canvas, "t" + i, corner, size);
                    text.fontSize = 14;
                    text.text = "label " + i;
                    texts.Add(text);
                    break;
                case 1:
                    Place<UIImage>(canvas, "i" + i, corner, size).sprite = Sprite.Create(picture, new Rect(0, 0, 16, 16), Vector2.Zero);
                    break;
                default:
                    Place<UIButton>(canvas, "b" + i, corner, size).sprite = Sprite.Create(picture, new Rect(0, 0, 16, 16), Vector2.Zero);
                    break;
            }
        }
        var unchanged = new List<double>();
        var changed = new List<double>();
        var wholeStill = new List<double>();
        int stillDraws = 0;
        for (int f = 0; f < Frames + WarmUp; f++)
        {
            bool changeTexts = f % 2 == 1;
            long start = Stopwatch.GetTimestamp();
            if (changeTexts)
            {
                for (int k = 0; k < texts.Count; k++)
                    texts[k].text = (f / 2 + k) % 2 == 0 ? "label " + k : "value " + k;
            }
            double setTexts = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            long frameStart = Stopwatch.GetTimestamp();
            device.BeginFrame();
            device.Clear(Color.black);
            int draws = DrawCalls(device);
            start = Stopwatch.GetTimestamp();
            CanvasDrawing.Render(device);
            double render = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            device.EndFrame();
            double whole = Stopwatch.GetElapsedTime(frameStart).TotalMicroseconds;
            if (f >= WarmUp)
            {
                (changeTexts ? changed : unchanged).Add(render + (changeTexts ? setTexts : 0));
                if (!changeTexts)
                {
                    wholeStill.Add(whole);
                    stillDraws = DrawCalls(device) - draws;
                }
            }
        }
        // The same frame with no canvas: what presenting costs without the UI.
        var empty = new List<double>();
        for (int f = 0; f < Frames; f++)
        {
            long frameStart = Stopwatch.GetTimestamp();
            device.BeginFrame();
            device.Clear(Color.black);
            device.EndFrame();
            empty.Add(Stopwatch.GetElapsedTime(frameStart).TotalMicroseconds);
        }
        double still = Median(unchanged), moving = Median(changed);
        bool window = device is RaylibDevice;
        double target = window ? 1000 : 100;
        Console.WriteLine($"500 widgets ({texts.Count} texts), {where}, host time per frame: nothing changed {still:F0} µs (target {target:F0}), every text changed {moving:F0} µs (target 2000)" +
                          (window ? $"; a still frame: {stillDraws} draw calls, {Median(wholeStill):F0} µs from begin to present, a frame without the canvas {Median(empty):F0} µs" : ""));
        return still <= target && moving <= 2000;
    }

    private static int DrawCalls(GraphicsDevice device) => device is RaylibDevice window ? window.drawCalls : 0;

    private static bool SharedTextureDraws(RaylibDevice device)
    {
        EngineLoop.ResetWorld();
        var canvas = new SceneObject("Canvas", typeof(LayoutRect), typeof(Canvas));
        Texture2D picture = Picture();
        for (int i = 0; i < 500; i++)
            Place<Image>(canvas, "i" + i, new Vector2(i % 25 * 50, i / 25 * 34), new Vector2(48, 32)).sprite =
                Sprite.Create(picture, new Rect(0, 0, 16, 16), Vector2.Zero);
        int most = 0;
        for (int f = 0; f < 20; f++)
        {
            device.BeginFrame();
            device.Clear(Color.black);
            int before = device.drawCalls;
            CanvasDrawing.Render(device);
            device.SetClip(null);
            device.ReadPixels();
            most = Math.Max(most, device.drawCalls - before);
            device.EndFrame();
        }
        Console.WriteLine($"500 images sharing one texture: {most} draw calls per frame (target at most 10)");
        return most <= 10;
    }

    private static bool LabelsAgainstOneBuffer(RaylibDevice device)
    {
        EngineLoop.ResetWorld();
        var canvas = new SceneObject("Canvas", typeof(LayoutRect), typeof(Canvas));
        for (int i = 0; i < 500; i++)
        {
            Text label = Place<Text>(canvas, "l" + i, new Vector2(i % 5 * 256, i / 5 * 7), new Vector2(256, 20));
            label.fontSize = 14;
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            label.text = "Anna 的一是 level " + i % 10 + " 在不了";
        }
        // The same quads, built once into one buffer, drawn with one call.
        device.BeginFrame();
        CanvasDrawing.Render(device);
        device.EndFrame();
        Texture2D page = Font.Default.atlas.pages[0];
        Vertex[] prebuilt = Prebuilt(canvas);
        int glyphQuads = prebuilt.Length / 4;

        var labels = new List<double>();
        var buffer = new List<double>();
        for (int f = 0; f < Frames; f++)
        {
            bool drawLabels = f % 2 == 0;
            long start = Stopwatch.GetTimestamp();
            device.BeginFrame();
            device.Clear(Color.black);
            if (drawLabels)
                CanvasDrawing.Render(device);
            else
                device.DrawQuads(page, prebuilt);
            device.ReadPixels();
            device.EndFrame();
            (drawLabels ? labels : buffer).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        double a = Median(labels), b = Median(buffer);
        Console.WriteLine($"500 labels, {glyphQuads} glyph quads: labels {a:F2} ms per frame, one prebuilt buffer {b:F2} ms, ratio {a / b:F2} (target 1.2; both frames include one window readback)");
        return a <= 1.2 * b;
    }

    // Every quad of every text on the canvas, in window pixels, as the canvas draws them.
    private static Vertex[] Prebuilt(SceneObject canvas)
    {
        var vertices = new List<Vertex>();
        foreach (Text text in canvas.FindComponentsBelow<Text>())
        {
            UIMeshBuilder vh = text.GetVertices();
            var rt = (LayoutRect)text.transform;
            Vector2 corner = rt.anchorOffset;
            for (int k = 0; k < vh.currentVertCount; k++)
            {
                UIMeshVertex v = vh.GetVertex(k);
                // Local y runs up from the bottom-left pivot; window y runs down.
                var p = new Vector2(corner.X + v.position.X, Height - (corner.Y + v.position.Y));
                vertices.Add(new Vertex(p, v.uv0, v.color));
            }
        }
        return vertices.ToArray();
    }

    private static void GlyphUploads(RaylibDevice device)
    {
        var together = new List<double>[2] { new(), new() };
        var oneByOne = new List<double>[2] { new(), new() };
        for (int round = 0; round < 10; round++)
        {
            for (int mode = 0; mode < 2; mode++)
            {
                bool wholePage = mode == 1;
                together[mode].Add(NewGlyphFrames(device, wholePage, perFrame: 200));
                oneByOne[mode].Add(NewGlyphFrames(device, wholePage, perFrame: 1) / 200);
            }
        }
        Console.WriteLine($"a text of 200 new CJK glyphs, one frame: {Median(together[0]):F2} ms with the changed rectangle, {Median(together[1]):F2} ms with the whole page (text draw with its upload)");
        Console.WriteLine($"200 new CJK glyphs, one per frame: {Median(oneByOne[0]):F3} ms per glyph with the changed rectangle, {Median(oneByOne[1]):F3} ms with the whole page");
    }

    // Frames that draw a fresh font's glyphs, perFrame new ones each, until 200 are drawn; milliseconds spent
    // in the text draws, where the atlas page reaches the device.
    private static double NewGlyphFrames(RaylibDevice device, bool wholePage, int perFrame)
    {
        var font = new Font("fresh", SystemFonts.DefaultChain());
        device.BeginFrame();
        device.DrawText("a", new Vector2(0, 0), 24, Color.white, font);
        device.EndFrame();
        Texture2D page = font.atlas.pages[0];
        double total = 0;
        for (int shown = perFrame; shown <= 200; shown += perFrame)
        {
            string text = Cjk[..shown];
            device.BeginFrame();
            device.Clear(Color.black);
            // Rasterised before the timed draw, so that only the upload differs between the two ways.
            for (int k = shown - perFrame; k < shown; k++)
                font.GetGlyph(Cjk[k], 24);
            if (wholePage)
                page.Apply();
            long start = Stopwatch.GetTimestamp();
            device.DrawText(text, new Vector2(0, 40), 24, Color.white, font);
            total += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            device.ReadPixels();
            device.EndFrame();
        }
        return total;
    }

    private static Texture2D Picture()
    {
        var picture = new Texture2D(16, 16) { name = "shared" };
        picture.Fill(new Color(0.3f, 0.6f, 0.9f, 1f));
        return picture;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
