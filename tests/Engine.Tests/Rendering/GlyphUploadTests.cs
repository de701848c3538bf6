using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Glyphs rasterised after their atlas page reached the device: only their rectangle is sent, and they draw right.</summary>
public class GlyphUploadTests
{
    private const int Page = 256;

    [Fact]
    public void ANewGlyphSendsOnlyItsOwnRectangleUnlessTheWholePageChanged()
    {
        var device = new HeadlessDevice(64, 64) { recording = false };
        var font = new Font("boxes", [new BoxGlyphSource("boxes", _ => true)], Page);
        Texture2D page = font.GetGlyph('A', 16).Texture!;
        Draw(device, page);
        long before = device.textureUploadPixels;

        // Two glyphs 8x16 added between two frames: one rectangle around both, on the same shelf.
        font.GetGlyph('B', 16);
        font.GetGlyph('C', 16);
        Draw(device, page);
        Assert.Equal(17 * 16, device.textureUploadPixels - before);

        // A change of the whole page after a glyph was added sends the whole page.
        before = device.textureUploadPixels;
        font.GetGlyph('D', 16);
        page.Apply();
        Draw(device, page);
        Assert.Equal(Page * Page, device.textureUploadPixels - before);
    }

    [Fact]
    public void ADeviceThatMissedAnUploadGetsTheWholePage()
    {
        var first = new HeadlessDevice(64, 64) { recording = false };
        var second = new HeadlessDevice(64, 64) { recording = false };
        var font = new Font("boxes", [new BoxGlyphSource("boxes", _ => true)], Page);
        Texture2D page = font.GetGlyph('A', 16).Texture!;
        Draw(first, page);
        Draw(second, page);
        font.GetGlyph('B', 16);
        Draw(first, page);
        font.GetGlyph('C', 16);
        long before = second.textureUploadPixels;
        Draw(second, page);
        // The rectangle of B was handed to the first device; the second cannot know it and takes the page.
        Assert.Equal(Page * Page, second.textureUploadPixels - before);
    }

    [Fact]
    public void GlyphsAddedAfterTheFirstUploadDrawLikeGlyphsOfAFreshFont()
    {
        const int W = 320, H = 120;
        const string text = "AgWq 漢字かな Ω";
        byte[] pixels = WindowRun.On(W, H, device =>
        {
            var warmed = new Font("warmed", SystemFonts.DefaultChain());
            var fresh = new Font("fresh", SystemFonts.DefaultChain());
            device.BeginFrame();
            device.Clear(Color.black);
            device.DrawText("Ag", new Vector2(10, 10), 24, Color.white, warmed);
            device.EndFrame();

            device.BeginFrame();
            device.Clear(Color.black);
            device.DrawText(text, new Vector2(10, 10), 24, Color.white, warmed);
            device.DrawText(text, new Vector2(10, 60), 24, Color.white, fresh);
            byte[] shot = device.ReadPixels().pixels;
            device.EndFrame();
            return shot;
        });

        int ink = 0, differing = 0;
        for (int y = 10; y < 50; y++)
        {
            for (int x = 0; x < W; x++)
            {
                int top = (y * W + x) * 4, bottom = ((y + 50) * W + x) * 4;
                ink += pixels[top] > 128 ? 1 : 0;
                differing += pixels[top] != pixels[bottom] ? 1 : 0;
            }
        }
        Assert.True(ink > 200, $"the text drew only {ink} bright pixels");
        Assert.Equal(0, differing);
    }

    private static void Draw(HeadlessDevice device, Texture2D page)
    {
        device.BeginFrame();
        device.DrawTexture(page, new Rect(0, 0, 8, 8), new Rect(0, 0, 1, 1), Color.white);
        device.EndFrame();
    }
}
