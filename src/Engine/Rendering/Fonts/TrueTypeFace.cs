namespace Engine.Rendering;

/// <summary>
/// A TrueType file rasterised one codepoint at a time (by <see cref="RaylibGlyphRasterizer"/>), which needs no window
/// or GL context, so the headless device lays text out with exactly the same glyphs as the window.
/// </summary>
public sealed class TrueTypeFace : IGlyphSource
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
        if (!RaylibGlyphRasterizer.TryRasterize(_data, codepoint, pixelSize, out int width, out int height, out byte[] coverage,
                out int offsetX, out int offsetY, out int advance))
            return false;
        // The loader measures OffsetY from the top of the line (its ascent truncated to whole pixels).
        int ascent = (int)(_metrics.UnitsAscent * ((float)pixelSize / (_metrics.UnitsAscent - _metrics.UnitsDescent)));
        if (IsBlank(coverage))
            width = height = 0;
        glyph = new GlyphBitmap(width, height, width == 0 ? [] : coverage, offsetX, offsetY - ascent, advance);
        return true;
    }

    private static bool IsBlank(byte[] coverage) => coverage.AsSpan().IndexOfAnyExcept((byte)0) < 0;
}
