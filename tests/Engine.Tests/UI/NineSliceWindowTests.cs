/*
 * Draws one image through the engine loop, saves a screenshot as a temporary PNG and compares
 * chosen pixels with expected colours. The test passes DrawFramedPicture to a window thread and
 * afterwards reads the file, so the path is all that links the two halves and the drawing has to
 * finish first. The texture's corners have four different colours, so a flipped or swapped piece
 * shows up as a wrong colour.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// In a real window, a 3 x 3 picture with a one-pixel border stretched to 60 x 40 as nine slices: each corner
/// keeps its single pixel of colour, the edges stretch along their side only, and the centre fills the rest.
/// </summary>
public class NineSliceWindowTests : EngineTest
{
    private const int W = 320, H = 240;
    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255),
        Yellow = new(255, 255, 0, 255), Grey = new(128, 128, 128, 255), White = new(255, 255, 255, 255);

    [Fact]
    public void TheCornersKeepTheirPixelAndTheEdgesStretch()
    {
        string path = Path.Combine(Path.GetTempPath(), "kestrine-nine-slice-" + Environment.ProcessId + ".png");
        WindowRun.OnWindowThread("nine-slice window test", () => DrawFramedPicture(path));

        Texture2D shot = Texture2D.Decode(File.ReadAllBytes(path)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
        File.Delete(path);
        Color32 At(int x, int y) => WindowRun.At(shot, x, y);

        // The picture covers window x 100..159, y 120..159 (y down).
        var expected = new (int X, int Y, Color32 Colour, string What)[]
        {
            (100, 159, Red, "bottom-left corner"), (100, 120, Green, "top-left corner"),
            (159, 120, Blue, "top-right corner"), (159, 159, Yellow, "bottom-right corner"),
            (101, 159, Grey, "bottom edge next to its corner"), (130, 159, Grey, "bottom edge"), (100, 121, Grey, "left edge under its corner"),
            (159, 140, Grey, "right edge"), (130, 120, Grey, "top edge"),
            (101, 121, White, "centre by the corner"), (130, 140, White, "centre"), (158, 158, White, "centre by the far corner"),
            (99, 140, new Color32(40, 40, 160, 255), "background left of the picture"),
        };
        // Neighbouring samples such as (100, 159) and (101, 159) pin a cut to the pixel: a corner
        // drawn two pixels wide would put red where grey is expected.
        foreach (var (x, y, colour, what) in expected)
            WindowRun.Near(colour, At(x, y), 3, what + " at (" + x + ", " + y + ")");
    }

    private static void DrawFramedPicture(string path)
    {
        using RaylibDevice device = RaylibDevice.Open(W, H, "nine-slice window test", resizable: false);
        var host = new WindowFrameHost(device) { screenshotPath = path, screenshotFrame = 3 };
        new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!.backgroundColor = new Color32(40, 40, 160, 255);
        var canvas = new SceneObject("canvas", typeof(LayoutRect), typeof(Canvas));

        // Texture rows count from the bottom.
        Texture2D texture = WindowRun.Picture(3, 3, Color.white,
            (0, 0, Red), (0, 2, Green), (2, 2, Blue), (2, 0, Yellow),
            (1, 0, Grey), (0, 1, Grey), (2, 1, Grey), (1, 2, Grey));
        // Point sampling keeps each stretched texel one flat colour; blending would mix the grey
        // edges with the corners and the white centre.
        texture.filterMode = FilterMode.Point;
        texture.Apply();

        var obj = new SceneObject("framed", typeof(LayoutRect));
        obj.transform.SetParent(canvas.transform, false);
        var rt = (LayoutRect)obj.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeOffset = new Vector2(60, 40);
        // Screen y counts up, so the bottom edge at 80 is window y 240 - 80 = 160 and the top edge
        // is 160 - 40 = 120.
        rt.anchorOffset = new Vector2(100, 80);
        Image image = obj.AttachComponent<Image>();
        // One pixel of border on each side leaves a single white texel in the middle, which has to
        // fill 58 x 38 pixels.
        image.sprite = Sprite.Create(texture, new Rect(0, 0, 3, 3), Vector2.Zero, 100f, new Vector4(1, 1, 1, 1));
        image.drawMode = ImageDrawMode.NineSlice;

        // The screenshot is due at frame 3 and the loop stops after three, so raising
        // screenshotFrame alone would leave no file to read.
        new EngineLoop().Run(host, frameLimit: 3);
        if (!host.screenshotWritten)
            throw new InvalidOperationException("the window host wrote no screenshot");
    }
}
