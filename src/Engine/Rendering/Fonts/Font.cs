// Fonts: TrueType faces and the built-in face, glyph rasterising and the atlas pages text draws from.

using Engine.Rendering;

namespace Engine;

/// <summary>
/// A chain of glyph sources with an atlas that fills on demand: a codepoint missing from the first source
/// comes from the next. Glyphs are rasterised once per codepoint and pixel size, the first time text asks for
/// them. Used on the main thread.
/// </summary>
public sealed class Font
{
    // Shown for a codepoint that no source has.
    private const int Replacement = 0xFFFD;

    private static Font? _default;

    private readonly IGlyphSource[] _sources;
    private readonly Dictionary<long, Glyph> _glyphs = new();

    public Font(string name, IReadOnlyList<IGlyphSource> sources, int atlasPageSize = GlyphAtlas.DefaultPageSize)
    {
        if (sources.Count == 0)
            throw new ArgumentException("a font needs at least one glyph source", nameof(sources));
        this.name = name;
        _sources = sources.ToArray();
        atlas = new GlyphAtlas(name, atlasPageSize);
    }

    /// <summary>The chain found on this machine (<see cref="SystemFonts"/>), made on first use.</summary>
    public static Font Default => _default ??= new Font("Default", SystemFonts.DefaultChain());

    public string name { get; }

    public IReadOnlyList<IGlyphSource> sources => _sources;

    public GlyphAtlas atlas { get; }

    /// <summary>Glyphs rasterised so far, over all sizes.</summary>
    public int glyphCount => _glyphs.Count;

    /// <summary>Top of a line to its baseline, from the first source.</summary>
    public float Ascent(int pixelSize) => _sources[0].Ascent(pixelSize);

    /// <summary>Baseline to baseline, from the first source.</summary>
    public float LineHeight(int pixelSize) => _sources[0].LineHeight(pixelSize);

    /// <summary>
    /// The largest pixel size glyphs are rasterised at: any text may ask for any size, and larger glyphs are
    /// drawn from the bitmap of this size, scaled. A glyph whose bitmap still does not fit an atlas page is
    /// rasterised smaller and scaled too.
    /// </summary>
    public const int MaxRasterSize = 256;

    /// <summary>The glyph of a codepoint at a pixel size, rasterised into the atlas the first time.</summary>
    public Glyph GetGlyph(int codepoint, int pixelSize)
    {
        pixelSize = Math.Max(1, pixelSize);
        if (pixelSize > MaxRasterSize)
            return Scaled(GetGlyph(codepoint, MaxRasterSize), pixelSize / (float)MaxRasterSize);
        long key = (long)pixelSize << 32 | (uint)codepoint;
        if (_glyphs.TryGetValue(key, out Glyph glyph))
            return glyph;
        glyph = Rasterize(codepoint, pixelSize);
        _glyphs[key] = glyph;
        return glyph;
    }

    private static Glyph Scaled(Glyph g, float k) => g with
    {
        Width = g.Width * k,
        Height = g.Height * k,
        OffsetX = g.OffsetX * k,
        OffsetY = g.OffsetY * k,
        Advance = g.Advance * k,
    };

    private Glyph Rasterize(int codepoint, int pixelSize)
    {
        for (int i = 0; i < _sources.Length; i++)
        {
            int size = SizeFor(i, pixelSize);
            if (!_sources[i].TryRasterize(codepoint, size, out GlyphBitmap bitmap))
                continue;
            int room = atlas.pageSize - 2;
            int largest = Math.Max(bitmap.Width, bitmap.Height);
            if (largest <= room)
                return Place(codepoint, bitmap, i);
            int smaller = Math.Max(1, (int)(size * (room / (float)largest)));
            if (_sources[i].TryRasterize(codepoint, smaller, out GlyphBitmap fits) && Math.Max(fits.Width, fits.Height) <= room)
                return Scaled(Place(codepoint, fits, i), size / (float)smaller);
        }
        if (codepoint == Replacement || codepoint == '?')
            return new Glyph(codepoint, null, default, 0, 0, 0, 0, 0f, -1);
        Glyph stand = GetGlyph(Replacement, pixelSize);
        if (!stand.Found)
            stand = GetGlyph('?', pixelSize);
        return stand with { Codepoint = codepoint, SourceIndex = -1 };
    }

    /// <summary>The rasterisation size at which source <paramref name="index"/> matches the first source's em.</summary>
    private int SizeFor(int index, int pixelSize)
    {
        if (index == 0)
            return pixelSize;
        float scale = _sources[0].EmScale / _sources[index].EmScale;
        return Math.Max(1, (int)MathF.Round(pixelSize * scale));
    }

    private Glyph Place(int codepoint, in GlyphBitmap bitmap, int sourceIndex)
    {
        if (bitmap.Width == 0 || bitmap.Height == 0)
            return new Glyph(codepoint, null, default, 0, 0, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance, sourceIndex);
        (Texture2D page, Rect uv) = atlas.Add(bitmap.Width, bitmap.Height, bitmap.Coverage);
        return new Glyph(codepoint, page, uv, bitmap.Width, bitmap.Height, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance, sourceIndex);
    }
}
