namespace Engine.Rendering;

/// <summary>A font file or built-in font that can rasterise single codepoints at a pixel size.</summary>
public interface IGlyphSource
{
    /// <summary>For messages and tests: the file name or "builtin".</summary>
    string Name { get; }

    /// <summary>Rasterises a codepoint; false when this source has no glyph for it.</summary>
    bool TryRasterize(int codepoint, int pixelSize, out GlyphBitmap glyph);

    /// <summary>
    /// The em square in pixels per pixel of rasterisation size. Faces size their glyphs differently for the
    /// same pixel size; a fallback face is rasterised at the size that gives it the first face's em.
    /// </summary>
    float EmScale { get; }

    /// <summary>Distance from the top of a line to the baseline at a pixel size.</summary>
    float Ascent(int pixelSize);

    /// <summary>Distance between baselines of consecutive lines at a pixel size.</summary>
    float LineHeight(int pixelSize);
}
