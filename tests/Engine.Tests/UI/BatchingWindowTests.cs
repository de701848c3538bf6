using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// In a real window, a canvas that mixes glyphs over pictures over glyphs, two picture textures, plain quads,
/// see-through colours and a clipped panel: drawn reordered into few draws, it gives exactly the pixels of the
/// unbatched drawing in the given order.
/// </summary>
public class BatchingWindowTests : EngineTest
{
    private const int W = 320, H = 240;
    private static readonly Color32 Background = new(30, 30, 60, 255);

    [Fact]
    public void ReorderedDrawsGiveThePixelsOfTheGivenOrderWithFewerDraws()
    {
        var (batched, batchedDraws, given, givenDraws) = WindowRun.On(W, H, device =>
        {
            BuildMix();
            try
            {
                CanvasDrawing.reorderForBatching = true;
                // The first frame plans the order; the second draws the plan it kept.
                WindowRun.Frame(device);
                (Texture2D shot, int draws) a = Shoot(device);
                CanvasDrawing.reorderForBatching = false;
                (Texture2D shot, int draws) b = Shoot(device);
                return (a.shot, a.draws, b.shot, b.draws);
            }
            finally
            {
                CanvasDrawing.reorderForBatching = true;
            }
        });

        Assert.True(givenDraws >= 10, $"the mix should need many draws in the given order, took {givenDraws}");
        Assert.True(batchedDraws <= givenDraws - 6, $"batched {batchedDraws} draws against {givenDraws} in the given order");
        int inked = 0, differing = 0;
        string? first = null;
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                Color32 a = batched.GetPixel(x, y), b = given.GetPixel(x, y);
                if (b != Background)
                    inked++;
                if (a != b)
                {
                    differing++;
                    first ??= $"({x}, {H - 1 - y}): batched {a}, given order {b}";
                }
            }
        }
        Assert.True(inked > 5000, $"the mix drew only {inked} pixels");
        Assert.True(differing == 0, $"{differing} pixels differ, first at {first}");
        // Where the see-through green picture lies over the glyphs and the red picture, the later ones show on top.
        Color32 overlap = WindowRun.At(given, 70, 50);
        Assert.True(overlap.g > overlap.r, $"the green picture drawn after the red one should be on top at (70, 50), got {overlap}");
    }

    private static (Texture2D Shot, int Draws) Shoot(RaylibDevice device)
    {
        int before = device.drawCalls;
        device.BeginFrame();
        RenderPipeline.Render(device);
        Texture2D shot = device.ReadPixels();
        int draws = device.drawCalls - before;
        device.EndFrame();
        return (shot, draws);
    }

    private static void BuildMix()
    {
        Screen.SetSize(W, H);
        new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!.backgroundColor = Background;
        var canvas = new SceneObject("canvas", typeof(LayoutRect), typeof(Canvas));
        Texture2D red = WindowRun.Picture(8, 8, new Color(0.9f, 0.2f, 0.2f, 1f), (1, 1, Color.white), (6, 5, Color.black));
        Texture2D green = WindowRun.Picture(8, 8, new Color(0.1f, 0.8f, 0.3f, 1f), (2, 6, Color.blue));
        Sprite redSprite = Sprite.Create(red, new Rect(0, 0, 8, 8), Vector2.Zero);
        Sprite greenSprite = Sprite.Create(green, new Rect(0, 0, 8, 8), Vector2.Zero);

        // In drawing order; rectangles in window pixels (x, y from the top left, width, height).
        Picture(canvas, redSprite, 10, 10, 120, 80, Color.white);
        Label(canvas, "Kestrine batch", 14, 14, 220, 30, Color.white);
        Picture(canvas, greenSprite, 40, 30, 60, 40, new Color(1f, 1f, 1f, 0.6f));
        Label(canvas, "over", 45, 36, 80, 24, Color.yellow);
        Picture(canvas, redSprite, 60, 55, 40, 40, new Color(1f, 1f, 1f, 0.5f));
        Picture(canvas, redSprite, 250, 10, 60, 60, Color.white);
        Label(canvas, "apart", 200, 100, 100, 24, Color.cyan);
        Picture(canvas, null, 210, 104, 30, 12, new Color(0.2f, 0.4f, 1f, 0.7f));
        Label(canvas, "on plain", 205, 110, 110, 24, Color.white);
        Picture(canvas, greenSprite, 150, 100, 30, 30, Color.white);

        // A row of cells, a label over each picture: apart from each other, they can share draws.
        for (int i = 0; i < 4; i++)
        {
            Picture(canvas, i % 2 == 0 ? redSprite : greenSprite, 140 + i * 45, 74, 40, 20, Color.white);
            Label(canvas, "c" + i, 142 + i * 45, 74, 36, 20, Color.white);
        }

        // A clipped panel: a picture wider than the clip with glyphs and a picture over it.
        var clip = Place<RectClip>(canvas, 20, 150, 140, 60);
        Picture(clip.sceneObject, greenSprite, -20, 10, 200, 40, Color.white);
        Label(clip.sceneObject, "clipped words run long", -10, 14, 220, 30, Color.white);
        Picture(clip.sceneObject, redSprite, 100, 20, 60, 20, new Color(1f, 1f, 1f, 0.8f));
        Label(canvas, "after the clip", 170, 180, 150, 30, Color.magenta);
        Picture(canvas, redSprite, 10, 200, 300, 30, new Color(1f, 1f, 1f, 0.4f));
    }

    private static void Picture(SceneObject parent, Sprite? sprite, float x, float y, float w, float h, Color color)
    {
        Image image = Place<Image>(parent, x, y, w, h);
        image.sprite = sprite;
        image.color = color;
    }

    private static void Label(SceneObject parent, string words, float x, float y, float w, float h, Color color)
    {
        Text text = Place<Text>(parent, x, y, w, h);
        text.fontSize = 18;
        text.color = color;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = words;
    }

    // Places relative to the parent's top-left corner, in window pixels with y down.
    private static T Place<T>(SceneObject parent, float x, float y, float w, float h) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name, typeof(LayoutRect));
        obj.transform.SetParent(parent.transform, false);
        var rt = (LayoutRect)obj.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.sizeOffset = new Vector2(w, h);
        rt.anchorOffset = new Vector2(x, -y);
        return obj.AttachComponent<T>();
    }
}
