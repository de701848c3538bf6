namespace Engine.Rendering;

/// <summary>
/// One rasterised glyph before it goes into an atlas. Coverage holds one byte per pixel (0 empty, 255 full),
/// rows from the top. The offsets place the bitmap's top-left corner relative to the pen on the baseline,
/// with y growing downwards (so a letter standing on the baseline has a negative <see cref="OffsetY"/>).
/// </summary>
public readonly record struct GlyphBitmap(int Width, int Height, byte[] Coverage, int OffsetX, int OffsetY, float Advance);
