namespace Engine;

/// <summary>
/// A glyph ready to draw: where its bitmap lies in an atlas page and how it sits on the pen. Offsets are in
/// pixels from the pen on the baseline, y down; a glyph without a bitmap (a space) has no texture. A glyph
/// larger than the font rasterises is its largest bitmap drawn scaled, so sizes are whole pixels only up there.
/// </summary>
public readonly record struct Glyph(
    int Codepoint,
    Texture2D? Texture,
    Rect Uv,
    float Width,
    float Height,
    float OffsetX,
    float OffsetY,
    float Advance,
    int SourceIndex)
{
    /// <summary>False when no source of the font had the codepoint and a replacement was used.</summary>
    public bool Found => SourceIndex >= 0;
}
