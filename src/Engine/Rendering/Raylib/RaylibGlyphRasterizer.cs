using Raylib_cs;

namespace Engine.Rendering;

/// <summary>One codepoint of a TrueType file rasterised by raylib's font loader, which needs no window or GL context.</summary>
internal static unsafe class RaylibGlyphRasterizer
{
    /// <summary>
    /// The coverage bitmap of <paramref name="codepoint"/> at <paramref name="pixelSize"/>, its offsets (y from the
    /// top of the line, the loader's ascent truncated to whole pixels) and advance; false when the file has no glyph.
    /// </summary>
    public static bool TryRasterize(byte[] pinnedFont, int codepoint, int pixelSize,
        out int width, out int height, out byte[] coverage, out int offsetX, out int offsetY, out int advance)
    {
        width = height = offsetX = offsetY = advance = 0;
        coverage = [];
        int cp = codepoint;
        GlyphInfo* info;
        fixed (byte* data = pinnedFont)
            info = Raylib.LoadFontData(data, pinnedFont.Length, pixelSize, &cp, 1, FontType.Default);
        if (info == null)
            return false;
        try
        {
            // The loader leaves a codepoint without a glyph in this file empty: no bitmap and no advance.
            if (info->Image.Data == null && info->AdvanceX == 0)
                return false;
            width = info->Image.Data == null ? 0 : info->Image.Width;
            height = info->Image.Data == null ? 0 : info->Image.Height;
            coverage = new byte[width * height];
            if (width * height > 0)
                new ReadOnlySpan<byte>(info->Image.Data, width * height).CopyTo(coverage);
            offsetX = info->OffsetX;
            offsetY = info->OffsetY;
            advance = info->AdvanceX;
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }
}
