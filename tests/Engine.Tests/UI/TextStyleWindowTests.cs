using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Bold and italic runs in a real window, with a font that has neither face: bold is struck twice and
/// inks more pixels, italic leans so that its top lies right of its bottom.
/// </summary>
public class TextStyleWindowTests : EngineTest
{
    private const int W = 320, H = 240, Band = 60;
    private const string Word = "IIII HHHH";

    [Fact]
    public void BoldInksMoreAndItalicLeansRight()
    {
        Texture2D shot = Shoot(Word, "<b>" + Word + "</b>", "<i>" + Word + "</i>", "<b>IIII</b> HHHH");

        (int ink, float topX, float bottomX) plain = Measure(shot, 0), bold = Measure(shot, 1),
            italic = Measure(shot, 2), partly = Measure(shot, 3);
        Assert.True(plain.ink > 300, $"the plain text drew only {plain.ink} pixels");
        Assert.True(bold.ink > plain.ink * 1.15f, $"bold {bold.ink} pixels against plain {plain.ink}");
        // A bold run that ends mid-text: more ink than plain, less than all bold.
        Assert.InRange(partly.ink, plain.ink + 20, bold.ink - 20);
        Assert.InRange(italic.ink, plain.ink * 0.8f, plain.ink * 1.2f);

        Assert.InRange(plain.topX - plain.bottomX, -0.5f, 0.5f);
        Assert.True(italic.topX - italic.bottomX > 1.2f, $"italic top at {italic.topX}, bottom at {italic.bottomX}");
    }

    // Ink of text band k, and the mean x of the ink in its top and bottom quarter rows.
    private static (int Ink, float TopX, float BottomX) Measure(Texture2D shot, int band)
    {
        int ink = 0;
        var rows = new List<(int Y, int X)>();
        for (int y = band * Band; y < (band + 1) * Band; y++)
        {
            for (int x = 0; x < W; x++)
            {
                // Screenshot rows are stored from the top.
                if (shot.pixels[(y * W + x) * 4 + 1] > 128)
                {
                    ink++;
                    rows.Add((y, x));
                }
            }
        }
        if (rows.Count == 0)
            return (0, 0f, 0f);
        int minY = rows.Min(p => p.Y), maxY = rows.Max(p => p.Y), quarter = Math.Max(1, (maxY - minY + 1) / 4);
        float top = (float)rows.Where(p => p.Y < minY + quarter).Average(p => p.X);
        float bottom = (float)rows.Where(p => p.Y > maxY - quarter).Average(p => p.X);
        return (ink, top, bottom);
    }

    private static Texture2D Shoot(params string[] texts)
    {
        string path = Path.Combine(Path.GetTempPath(), "kestrine-text-style-" + Environment.ProcessId + ".png");
        bool written = WindowRun.On(W, H, device =>
        {
            var host = new WindowFrameHost(device) { screenshotPath = path, screenshotFrame = 3 };
            new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!.backgroundColor = Color.black;
            var canvas = new SceneObject("canvas", typeof(LayoutRect), typeof(Canvas));
            for (int k = 0; k < texts.Length; k++)
            {
                var obj = new SceneObject("text " + k, typeof(LayoutRect));
                obj.transform.SetParent(canvas.transform, false);
                var rt = (LayoutRect)obj.transform;
                rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
                rt.sizeOffset = new Vector2(W - 20, Band);
                rt.anchorOffset = new Vector2(10, H - (k + 1) * Band);
                Text text = obj.AttachComponent<Text>();
                text.fontSize = 32;
                text.color = Color.white;
                text.supportRichText = true;
                text.alignment = TextAnchor.MiddleLeft;
                text.text = texts[k];
            }
            new EngineLoop().Run(host, frameLimit: 3);
            return host.screenshotWritten;
        });
        Assert.True(written, "the window host wrote no screenshot");
        Texture2D shot = Texture2D.Decode(File.ReadAllBytes(path)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
        File.Copy(path, "/tmp/kestrine-text-styles.png", overwrite: true);
        File.Delete(path);
        return shot;
    }
}
