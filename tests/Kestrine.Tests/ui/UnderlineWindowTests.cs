using System.Numerics;
using Corvel.ui;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kestrine.Tests.Ui;

/// <summary>
/// Link underlines as a player sees them: both link texts drawn in a real window, the screenshot read back,
/// and the rows under each label checked for a solid bar of the link colour. GL belongs to the thread that
/// opened the window, so the window runs on a thread of its own.
/// </summary>
public sealed class UnderlineWindowTests : IDisposable
{
    private const int W = 320, H = 200;
    private static readonly Color32 Background = new(20, 20, 20, 255);

    public UnderlineWindowTests() => EngineLoop.ResetWorld();

    public void Dispose() => EngineLoop.ResetWorld();

    [Fact]
    public void UnderlinesShowInTheLinkColourBelowTheLabels()
    {
        string path = Path.Combine(Path.GetTempPath(), "kestrine-underline-" + Environment.ProcessId + ".png");
        Rect[] boxes = [];
        WindowRun.OnWindowThread("underline window", () => boxes = Draw(path));

        Texture2D shot = Texture2D.Decode(File.ReadAllBytes(path)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
        File.Delete(path);
        var expected = new[] { new Color32(255, 0, 0, 255), new Color32(1, 184, 83, 255) };
        for (int i = 0; i < boxes.Length; i++)
        {
            // At 30 pixels the bar is 2 pixels thick, 2 below the baseline (the box bottom: "Anna" and "Boss"
            // have no descenders). The screenshot's row yMin + 1 holds the glyphs' bottom pixels, so the bar is
            // rows yMin - 3 and yMin - 2, the link colour in every column, and the gap row above it stays clear.
            Rect box = boxes[i];
            for (int x = (int)box.xMin; x < (int)box.xMax; x++)
            {
                Color32 gap = shot.GetPixel(x, (int)box.yMin - 1);
                Assert.True(gap.Equals(Background), $"link {i}: the gap row at ({x}, {(int)box.yMin - 1}) is {gap}");
                foreach (int y in new[] { (int)box.yMin - 3, (int)box.yMin - 2 })
                {
                    Color32 c = shot.GetPixel(x, y);
                    Assert.True(Math.Abs(c.r - expected[i].r) <= 8 && Math.Abs(c.g - expected[i].g) <= 8 && Math.Abs(c.b - expected[i].b) <= 8,
                        $"link {i}: pixel ({x}, {y}) is {c}, not the link colour {expected[i]}; box {box}");
                }
            }
        }
    }

    // Returns the label boxes in screen pixels (y up, as the screenshot texture counts).
    private static Rect[] Draw(string path)
    {
        using RaylibDevice device = RaylibDevice.Open(W, H, "underline test", resizable: false);
        var host = new WindowFrameHost(device) { screenshotPath = path, screenshotFrame = 3 };
        new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!.backgroundColor = Background;
        var canvas = new SceneObject("canvas", typeof(LayoutRect), typeof(Canvas));

        UIText chat = Place<UIText>(canvas, new Vector2(10, 120));
        chat.IsLinkText = true;
        chat.text = "<a href=p><color=#ff0000>Anna</color></a>";
        LinkImageText loot = Place<LinkImageText>(canvas, new Vector2(10, 40));
        loot.text = "<a href=boss u=1>Boss</a>";

        new EngineLoop().Run(host, frameLimit: 3);
        if (!host.screenshotWritten)
            throw new InvalidOperationException("the window host wrote no screenshot");
        return [ScreenBox(chat, chat.linkInfos[0].boxes[0]), ScreenBox(loot, loot.hrefInfos[0].boxes[0])];
    }

    private static T Place<T>(SceneObject canvas, Vector2 corner) where T : Text, new()
    {
        var obj = new SceneObject(typeof(T).Name, typeof(LayoutRect));
        obj.transform.SetParent(canvas.transform, false);
        var rt = (LayoutRect)obj.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeOffset = new Vector2(300, 50);
        rt.anchorOffset = corner;
        T text = obj.AttachComponent<T>();
        text.fontSize = 30;
        text.color = Color.white;
        return text;
    }

    private static Rect ScreenBox(Graphic g, Rect local)
    {
        Vector3 min = g.transform.TransformPoint(new Vector3(local.xMin, local.yMin, 0));
        Vector3 max = g.transform.TransformPoint(new Vector3(local.xMax, local.yMax, 0));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }
}
