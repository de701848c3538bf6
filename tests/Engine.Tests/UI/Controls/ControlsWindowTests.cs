using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI.Controls;

/// <summary>
/// In a real window: picture masks clip by the stencil to their picture's opaque pixels, nested masks to
/// both, and a secret text entry draws its mask characters. Runs on a thread of its own, which owns the
/// window and its GL context.
/// </summary>
public class ControlsWindowTests : EngineTest
{
    private const int W = 320, H = 240;
    private static readonly Color32 Background = new(40, 40, 160, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);

    [Fact]
    public void PictureMasksClipToTheirShapeAndNestedMasksToBoth()
    {
        Texture2D shot = Shoot(canvas =>
        {
            // A round picture: opaque inside the circle, transparent outside.
            var disc = new Texture2D(64, 64) { name = "disc" };
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                    disc.SetPixel(x, y, (x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f) <= 32f * 32f ? Color.white : Color.clear);
            disc.Apply();
            // Window y counts down: the disc covers x 40..200, window y 40..200 (screen y 40..200 too, H = 240).
            Image round = Place<Image>(canvas, new(40, 40), new(160, 160));
            round.sprite = Sprite.Create(disc, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
            round.sceneObject.AttachComponent<ShapeMask>().showShape = false;
            Place<Image>(round.sceneObject, new(-40, -40), new(240, 240)).color = Color.green;
            // Inside the disc, a square mask over its right half with a red panel far wider than both.
            Image square = Place<Image>(round.sceneObject, new(80, 0), new(80, 160));
            square.color = new Color(1, 1, 1, 1);
            square.sceneObject.AttachComponent<ShapeMask>().showShape = false;
            Place<Image>(square.sceneObject, new(-200, -50), new(500, 300)).color = Color.red;
            Place<Image>(canvas, new(260, 10), new(20, 20)).color = Color.red;
        });

        Assert.Equal(Green, At(shot, 80, 120));          // in the disc, left of the square
        Assert.Equal(Red, At(shot, 160, 120));           // in the disc and the square
        Assert.Equal(Background, At(shot, 45, 45));      // in the disc's box, outside its circle
        Assert.Equal(Background, At(shot, 195, 195));    // in the square's box, outside the circle
        Assert.Equal(Background, At(shot, 20, 120));     // beside the disc, where the green panel reaches
        Assert.Equal(Background, At(shot, 230, 120));    // beside the disc, where the red panel reaches
        Assert.Equal(Red, At(shot, 270, 220));           // drawn after the masks, not clipped
    }

    [Fact]
    public void ASecretEntryDrawsItsMaskCharactersInsteadOfTheText()
    {
        Texture2D shot = Shoot(canvas =>
        {
            TextEntry entry = Place<Image>(canvas, new(10, 180), new(150, 40)).sceneObject.AttachComponent<TextEntry>();
            entry.lookGraphic!.color = Color.clear;
            Text view = Place<Text>(entry.sceneObject, Vector2.Zero, new(150, 40));
            view.name = "text";
            view.sceneObject.name = "text";
            entry.textView = view;
            entry.kind = EntryKind.Secret;
            entry.text = "abc";
            Text plain = Place<Text>(canvas, new(10, 100), new(150, 40));
            Text clear = Place<Text>(canvas, new(10, 20), new(150, 40));
            foreach (Text t in new[] { view, plain, clear })
            {
                t.fontSize = 24;
                t.color = Color.white;
                t.alignment = TextAnchor.MiddleLeft;
                t.horizontalOverflow = HorizontalWrapMode.Overflow;
            }
            plain.text = "***";
            clear.text = "abc";
        });

        // Window rows: the entry at 20..60, the plain stars at 100..140, the clear text at 180..220.
        int lit = 0, differFromClear = 0;
        for (int y = 0; y < 40; y++)
        {
            for (int x = 0; x < 150; x++)
            {
                Color32 secret = At(shot, 10 + x, 20 + y);
                Assert.Equal(At(shot, 10 + x, 100 + y), secret);
                if (secret != Background)
                    lit++;
                if (secret != At(shot, 10 + x, 180 + y))
                    differFromClear++;
            }
        }
        Assert.True(lit > 30, "the mask characters drew " + lit + " pixels");
        Assert.True(differFromClear > 30, "the secret looks like the clear text");
    }

    private static Color32 At(Texture2D shot, int x, int y) => WindowRun.At(shot, x, y);

    private static Texture2D Shoot(Action<SceneObject> build)
    {
        string path = Path.Combine(Path.GetTempPath(), "kestrine-controls-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N") + ".png");
        WindowRun.OnWindowThread("controls window test", () =>
        {
            using RaylibDevice device = RaylibDevice.Open(W, H, "controls window test", resizable: false);
            var host = new WindowFrameHost(device) { screenshotPath = path, screenshotFrame = 3 };
            new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!.backgroundColor = Background;
            build(new SceneObject("canvas", typeof(LayoutRect), typeof(Canvas)));
            new EngineLoop().Run(host, frameLimit: 3);
            if (!host.screenshotWritten)
                throw new InvalidOperationException("the window host wrote no screenshot");
        });
        Texture2D shot = Texture2D.Decode(File.ReadAllBytes(path)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
        File.Delete(path);
        return shot;
    }

    private static T Place<T>(SceneObject parent, Vector2 corner, Vector2 size) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name, typeof(LayoutRect));
        obj.transform.SetParent(parent.transform, false);
        var rt = (LayoutRect)obj.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeOffset = size;
        rt.anchorOffset = corner;
        return obj.AttachComponent<T>();
    }
}
