using Raylib_cs;
using RaylibFont = Raylib_cs.Font;

namespace Engine.Rendering;

/// <summary>
/// raylib's built-in bitmap font (ASCII and Latin-1 at 10 pixels), the last link of a fallback chain. raylib
/// creates it with the window, so it has glyphs only once a window is open; its bitmaps are scaled up by
/// whole factors to stay crisp.
/// </summary>
public sealed unsafe class BuiltinFontFace : IGlyphSource
{
    private const int BaseSize = 10;
    private const int BaseAscent = 8;

    public string Name => "builtin";

    public float EmScale => 1f;

    public float Ascent(int pixelSize) => BaseAscent * Factor(pixelSize);

    public float LineHeight(int pixelSize) => BaseSize * Factor(pixelSize);

    public bool TryRasterize(int codepoint, int pixelSize, out GlyphBitmap glyph)
    {
        glyph = default;
        if (!Raylib.IsWindowReady())
            return false;
        RaylibFont font = Raylib.GetFontDefault();
        if (font.GlyphCount == 0 || font.Glyphs == null)
            return false;
        int index = FindGlyph(font, codepoint);
        if (index < 0)
            return false;
        GlyphInfo info = font.Glyphs[index];
        Image image = info.Image;
        int factor = Factor(pixelSize);
        int width = image.Width * factor, height = image.Height * factor;
        var coverage = new byte[width * height];
        if (image.Data != null && image.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2);
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    coverage[y * width + x] = source[((y / factor) * image.Width + x / factor) * 2 + 1];
        }
        float advance = ((info.AdvanceX > 0 ? info.AdvanceX : font.Recs[index].Width) + 1) * factor;
        glyph = new GlyphBitmap(width, height, coverage, info.OffsetX * factor, info.OffsetY * factor - BaseAscent * factor, advance);
        return true;
    }

    private static int Factor(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / (float)BaseSize));

    private static int FindGlyph(RaylibFont font, int codepoint)
    {
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value == codepoint)
                return i;
        return -1;
    }
}
