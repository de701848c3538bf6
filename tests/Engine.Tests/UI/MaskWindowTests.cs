using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// In a real window, a rect mask clips what its children draw: a green panel wider than its mask shows
/// only inside the mask. Runs on a thread of its own, which owns the window and its GL context.
/// </summary>
public class MaskWindowTests : EngineTest
{
    private const int W = 320, H = 240;
    private static readonly Color32 Background = new(40, 40, 160, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    [Fact]
    public void PixelsOutsideTheMaskAreNotDrawn()
    {
        string path = Path.Combine(Path.GetTempPath(), "kestrine-mask-" + Environment.ProcessId + ".png");
        WindowRun.OnWindowThread("mask window test", () => DrawMaskedPanel(path));

        Texture2D shot = Texture2D.Decode(File.ReadAllBytes(path)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
        File.Delete(path);
        // Window coordinates, y down; the texture counts y up.
        Color32 At(int x, int y) => shot.GetPixel(x, H - 1 - y);

        // The mask covers x 100..200, y 80..160 (window); the panel x 40..280, y 100..140.
        Assert.Equal(Green, At(101, 120));
        Assert.Equal(Green, At(150, 101));
        Assert.Equal(Green, At(198, 138));
        foreach ((int x, int y) in new[] { (98, 120), (60, 120), (202, 120), (270, 130) })
            Assert.True(At(x, y) == Background, $"pixel ({x}, {y}) outside the mask is {At(x, y)}");
        // Inside the mask but off the panel: the mask itself draws nothing.
        Assert.Equal(Background, At(150, 90));
        // Graphics drawn after the masked ones are not clipped.
        Assert.Equal(new Color32(255, 0, 0, 255), At(20, 220));
    }

    private static void DrawMaskedPanel(string path)
    {
        using RaylibDevice device = RaylibDevice.Open(W, H, "mask window test", resizable: false);
        var host = new WindowFrameHost(device) { screenshotPath = path, screenshotFrame = 3 };
        new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!.backgroundColor = Background;
        var canvas = new SceneObject("canvas", typeof(LayoutRect), typeof(Canvas));

        // Screen y counts up: window y 80..160 is screen y 80..160 from the top, 240 - 160 = 80 from the bottom.
        var mask = Place<RectClip>(canvas, new Vector2(100, 80), new Vector2(100, 80));
        Image panel = Place<Image>(mask.sceneObject, new Vector2(-60, 20), new Vector2(240, 40));
        panel.color = Color.green;
        Image after = Place<Image>(canvas, new Vector2(10, 10), new Vector2(20, 20));
        after.color = Color.red;

        new EngineLoop().Run(host, frameLimit: 3);
        if (!host.screenshotWritten)
            throw new InvalidOperationException("the window host wrote no screenshot");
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
