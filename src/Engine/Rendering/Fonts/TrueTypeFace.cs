using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// A TrueType file rasterised one codepoint at a time through raylib's font loader, which needs no window
/// or GL context, so the headless device lays text out with exactly the same glyphs as the window.
/// </summary>
public sealed unsafe class TrueTypeFace : IGlyphSource
{
    // Pinned so the native loader can read it in place; a CJK font is several megabytes.
    private readonly byte[] _data;
    private readonly TrueTypeMetrics _metrics;

    private TrueTypeFace(string name, byte[] data, TrueTypeMetrics metrics)
    {
        Name = name;
        _data = data;
        _metrics = metrics;
    }

    public string Name { get; }

    /// <summary>Loads a .ttf/.otf file. Collections (.ttc) and unreadable files give null.</summary>
    public static TrueTypeFace? TryLoad(string path)
    {
        if (!File.Exists(path))
            return null;
        return TryCreate(Path.GetFileName(path), File.ReadAllBytes(path));
    }

    /// <summary>A face from the bytes of a .ttf/.otf file; null for collections and other data.</summary>
    public static TrueTypeFace? TryCreate(string name, ReadOnlySpan<byte> bytes)
    {
        if (!TrueTypeMetrics.TryRead(bytes, out TrueTypeMetrics metrics))
            return null;
        byte[] pinned = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(pinned);
        return new TrueTypeFace(name, pinned, metrics);
    }

    public float EmScale => _metrics.EmScale;

    public float Ascent(int pixelSize) => _metrics.Ascent(pixelSize);

    public float LineHeight(int pixelSize) => _metrics.LineHeight(pixelSize);

    public bool TryRasterize(int codepoint, int pixelSize, out GlyphBitmap glyph)
    {
        glyph = default;
        if (pixelSize <= 0)
            return false;
        int cp = codepoint;
        GlyphInfo* info;
        fixed (byte* data = _data)
            info = Raylib.LoadFontData(data, _data.Length, pixelSize, &cp, 1, FontType.Default);
        if (info == null)
            return false;
        try
        {
            // The loader leaves a codepoint without a glyph in this file empty: no bitmap and no advance.
            if (info->Image.Data == null && info->AdvanceX == 0)
                return false;
            int width = info->Image.Data == null ? 0 : info->Image.Width;
            int height = info->Image.Data == null ? 0 : info->Image.Height;
            var coverage = new byte[width * height];
            if (width * height > 0)
                new ReadOnlySpan<byte>(info->Image.Data, width * height).CopyTo(coverage);
            // The loader measures OffsetY from the top of the line (its ascent truncated to whole pixels).
            int ascent = (int)(_metrics.UnitsAscent * ((float)pixelSize / (_metrics.UnitsAscent - _metrics.UnitsDescent)));
            if (IsBlank(coverage))
                width = height = 0;
            glyph = new GlyphBitmap(width, height, width == 0 ? [] : coverage, info->OffsetX, info->OffsetY - ascent, info->AdvanceX);
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    private static bool IsBlank(byte[] coverage) => coverage.AsSpan().IndexOfAnyExcept((byte)0) < 0;
}
