/*
 * Renders a green rectangle, a four-colour picture and two glyphs through EngineLoop, saves the
 * third frame as a PNG and checks pixels of the decoded file. DrawKnownScene builds and runs the
 * scene inside WindowRun.On and returns the two glyph rectangles as plain values; the test then
 * reads the file from the same path. Scene coordinates count y up and window coordinates count y
 * down, so GlyphRect and the pixel lookup both flip with H.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>
/// A known scene drawn by the frame loop into a real window: the screenshot PNG is written and read back.
/// </summary>
public class WindowReadbackTests : EngineTest
{
    private const int W = 320, H = 240;
    private static readonly Color32 Background = new(40, 40, 160, 255);

    [Fact]
    public void AKnownSceneComesBackFromTheWindowAsPixels()
    {
        // The process id keeps test processes running side by side from overwriting each other's
        // screenshot.
        string path = Path.Combine(Path.GetTempPath(), "kestrine-readback-" + Environment.ProcessId + ".png");
        Scene? scene = WindowRun.On(W, H, device => DrawKnownScene(device, path));

        Texture2D shot = Texture2D.Decode(File.ReadAllBytes(path)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
        File.Delete(path);
        Assert.Equal((W, H), (shot.width, shot.height));

        // Pixels are read at window coordinates (y down), the texture counts y up.
        Color32 At(int x, int y) => shot.GetPixel(x, H - 1 - y);

        Assert.Equal(Background, At(160, 5));
        Assert.Equal(Background, At(5, 120));
        // The plain green rectangle at the bottom left: x 10..110, y 170..230.
        Assert.Equal(new Color32(0, 255, 0, 255), At(20, 180));
        Assert.Equal(new Color32(0, 255, 0, 255), At(100, 225));
        Assert.Equal(Background, At(115, 200));
        // The picture at the top right (x 210..310, y 10..110) keeps its orientation: red top left,
        // yellow top right, cyan bottom left, magenta bottom right.
        Assert.Equal(new Color32(255, 0, 0, 255), At(230, 30));
        Assert.Equal(new Color32(255, 255, 0, 255), At(290, 30));
        Assert.Equal(new Color32(0, 255, 255, 255), At(230, 90));
        Assert.Equal(new Color32(255, 0, 255, 255), At(290, 90));

        // Both the Latin letter and the ideograph put white pixels inside their glyph quads.
        Assert.NotNull(scene);
        foreach (Rect glyph in new[] { scene!.Value.Latin, scene.Value.Cjk })
        {
            int bright = 0;
            for (int y = (int)glyph.yMin; y < (int)glyph.yMax; y++)
                for (int x = (int)glyph.xMin; x < (int)glyph.xMax; x++)
                {
                    Color32 c = At(x, y);
                    // No other colour in the scene passes this: the background has 40 in red and
                    // green, and the rectangle and the picture's quadrants each have a channel at
                    // 0.
                    if (c.r > 200 && c.g > 200 && c.b > 200)
                        bright++;
                }
            Assert.True(bright >= 20, "only " + bright + " white pixels inside the glyph at " + glyph);
        }
    }

    private readonly record struct Scene(Rect Latin, Rect Cjk);

    private static Scene DrawKnownScene(RaylibDevice device, string path)
    {
        // The screenshot frame must lie within the loop's frameLimit below; both are 3, so the
        // last frame is the one saved.
        var host = new WindowFrameHost(device) { screenshotPath = path, screenshotFrame = 3 };

        var camera = new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!;
        camera.backgroundColor = Background;
        var canvas = new SceneObject("canvas", typeof(LayoutRect), typeof(Canvas));

        // Anchored bottom left: y 10..70 counted up becomes 170..230 in the window, since H is
        // 240.
        Image green = Place<Image>(canvas, Vector2.Zero, Vector2.Zero, new Vector2(100, 60), new Vector2(10, 10));
        green.color = Color.green;

        var quadrants = new Texture2D(20, 20) { name = "quadrants" };
        // Texture rows count up, so y >= 10 is the upper half; a picture drawn upside down would
        // swap red with cyan.
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
                quadrants.SetPixel(x, y, (x < 10, y >= 10) switch
                {
                    (true, true) => Color.red,
                    (false, true) => new Color(1, 1, 0),
                    (true, false) => Color.cyan,
                    _ => Color.magenta,
                });
        Image picture = Place<Image>(canvas, Vector2.One, Vector2.One, new Vector2(100, 100), new Vector2(-10, -10));
        picture.sprite = Sprite.Create(quadrants, new Rect(0, 0, 20, 20), new Vector2(0.5f, 0.5f));

        // The box is centred 30 below the canvas's middle, y 60..120 counted up, which is 120..180
        // in the window.
        Text text = Place<Text>(canvas, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(300, 60), new Vector2(10, -30));
        text.text = "K启";
        text.fontSize = 40;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleLeft;

        new EngineLoop().Run(host, frameLimit: 3);
        // Stops here with a clear message; otherwise the test would only fail later, when it reads
        // the file.
        if (!host.screenshotWritten)
            throw new InvalidOperationException("the window host wrote no screenshot");
        return new Scene(GlyphRect(text, 0), GlyphRect(text, 1));
    }

    private static T Place<T>(SceneObject canvas, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
        where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name, typeof(LayoutRect));
        obj.transform.SetParent(canvas.transform, false);
        var rt = (LayoutRect)obj.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeOffset = size;
        rt.anchorOffset = position;
        return obj.AttachComponent<T>();
    }

    /// <summary>The window rectangle (y down) of character <paramref name="k"/>'s quad.</summary>
    private static Rect GlyphRect(Text text, int k)
    {
        // A character owns four consecutive vertices, so character 1 has vertices 4 to 7. Starting
        // from the float extremes lets the first vertex set all four bounds, whatever the order of
        // the corners.
        UIMeshBuilder vh = text.GetVertices();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 4 * k; i < 4 * k + 4; i++)
        {
            Vector3 world = text.transform.TransformPoint(vh.GetVertex(i).position);
            x0 = MathF.Min(x0, world.X);
            x1 = MathF.Max(x1, world.X);
            // World y counts up from the window's bottom; H - y turns it over, so the glyph's top
            // edge gives the smaller value.
            y0 = MathF.Min(y0, H - world.Y);
            y1 = MathF.Max(y1, H - world.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
