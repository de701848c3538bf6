using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Pages of glyph bitmaps, filled shelf by shelf as glyphs are first asked for; a full page is kept (text
/// already laid out still samples it) and a new one started. Pages are ordinary textures, so the graphics
/// device uploads the rectangle of glyphs added since its last upload.
/// </summary>
public sealed class GlyphAtlas
{
    public const int DefaultPageSize = 1024;
    private const int Padding = 1;

    private readonly string _name;
    private readonly int _pageSize;
    private readonly List<Texture2D> _pages = new();
    private int _shelfX, _shelfY, _shelfHeight;
    private (Texture2D Page, Vector2 Uv)? _solid;

    public GlyphAtlas(string name, int pageSize = DefaultPageSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 16);
        _name = name;
        _pageSize = pageSize;
    }

    public IReadOnlyList<Texture2D> pages => _pages;

    /// <summary>Width and height of each page in pixels.</summary>
    public int pageSize => _pageSize;

    /// <summary>
    /// Copies a coverage bitmap (one byte per pixel, rows from the top) into a page as white with that
    /// alpha. Returns the page and the glyph's rectangle in texture coordinates (y up, as textures count it).
    /// </summary>
    public (Texture2D Page, Rect Uv) Add(int width, int height, ReadOnlySpan<byte> coverage)
    {
        if (width + 2 * Padding > _pageSize || height + 2 * Padding > _pageSize)
            throw new ArgumentException($"a {width}x{height} glyph does not fit a {_pageSize}-pixel atlas page");
        if (_pages.Count == 0 || _shelfX + width + Padding > _pageSize)
            NextShelf();
        if (_shelfY + height + Padding > _pageSize)
            NewPage();
        _shelfHeight = Math.Max(_shelfHeight, height);

        Texture2D page = _pages[^1];
        int x0 = _shelfX, y0 = _shelfY;
        byte[] pixels = page.pixels;
        for (int row = 0; row < height; row++)
        {
            int dst = ((y0 + row) * _pageSize + x0) * 4 + 3;
            int src = row * width;
            for (int col = 0; col < width; col++, dst += 4)
                pixels[dst] = coverage[src + col];
        }
        page.ApplyRegion(new PixelRegion(x0, y0, width, height));
        _shelfX += width + Padding;

        float size = _pageSize;
        // Storage rows run from the top; texture coordinates count from the bottom row.
        var uv = new Rect(x0 / size, 1f - (y0 + height) / size, width / size, height / size);
        return (page, uv);
    }

    /// <summary>
    /// The centre of a small opaque block kept in the atlas, for bars drawn with the text (underlines): a quad
    /// that samples only there is solid in the text's colour, with no glyph edge to soften it.
    /// </summary>
    public (Texture2D Page, Vector2 Uv) SolidTexel()
    {
        if (_solid is { } known)
            return known;
        Span<byte> full = stackalloc byte[9];
        full.Fill(255);
        (Texture2D page, Rect uv) = Add(3, 3, full);
        _solid = (page, uv.center);
        return _solid.Value;
    }

    private void NextShelf()
    {
        if (_pages.Count == 0)
        {
            NewPage();
            return;
        }
        _shelfY += _shelfHeight + Padding;
        _shelfX = Padding;
        _shelfHeight = 0;
    }

    private void NewPage()
    {
        var page = new Texture2D(_pageSize, _pageSize) { name = _name + " glyphs " + _pages.Count };
        // Transparent white, so that filtering at glyph edges does not pull the colour towards black.
        page.Fill(new Color(1f, 1f, 1f, 0f));
        _pages.Add(page);
        _shelfX = _shelfY = Padding;
        _shelfHeight = 0;
    }
}
