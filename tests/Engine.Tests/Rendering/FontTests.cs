/*
 * Tests how a Font picks a source for each character and keeps the resulting bitmaps in atlas
 * pages. GetGlyph drives all of it: it chooses a face, rasterises on first request and returns a
 * Glyph that points into a page. Apart from the default chain, which needs fonts installed on the
 * machine, the fonts here use BoxGlyphSource, whose plain boxes have predictable sizes and count
 * their rasterisations.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class FontTests
{
    [Fact]
    public void TheDefaultChainTakesLatinAndChineseFromTheFontsThatHaveThem()
    {
        Font font = Font.Default;
        // The chain depends on installed system fonts, so a short chain fails here with the names
        // found and the packages to install, before the index checks below can mislead.
        Assert.True(font.sources.Count >= 3, "expected a Latin face, a CJK face and the built-in font, found: " +
            string.Join(", ", font.sources.Select(s => s.Name)) + " (install fonts-dejavu-core and fonts-droid-fallback)");
        Assert.Equal("DejaVuSans.ttf", font.sources[0].Name);
        Assert.Equal("DroidSansFallbackFull.ttf", font.sources[1].Name);
        Assert.Equal("builtin", font.sources[^1].Name);

        foreach (char c in "Kestrine OK")
        {
            Glyph g = font.GetGlyph(c, 32);
            Assert.Equal(0, g.SourceIndex);
            // A space has an advance but needs no bitmap, so it is let through without a texture.
            Assert.True(c == ' ' || g is { Texture: not null, Width: > 0, Height: > 0 }, "no bitmap for '" + c + "'");
        }
        foreach (char c in "启动")
        {
            Glyph g = font.GetGlyph(c, 32);
            // Index 1 shows that the Latin face at 0 was passed over because it lacks the
            // character.
            Assert.Equal(1, g.SourceIndex);
            Assert.True(g is { Texture: not null, Width: > 10, Height: > 10 }, "no bitmap for '" + c + "'");
            Assert.InRange(g.Advance, 20f, 40f);
        }
    }

    [Fact]
    public void GlyphsAreRasterisedOnceIntoTheAtlasWhenFirstAskedFor()
    {
        var source = new BoxGlyphSource("box", BoxGlyphSource.IsLatin);
        var font = new Font("box", [source], atlasPageSize: 256);
        // Creating a font allocates no page; the first GetGlyph does.
        Assert.Empty(font.atlas.pages);

        Glyph a = font.GetGlyph('a', 20);
        Texture2D page = Assert.Single(font.atlas.pages);
        int version = page.version;
        Glyph again = font.GetGlyph('a', 20);
        Assert.Equal(a, again);
        Assert.Equal(1, source.Rasterized);
        Assert.Equal(version, page.version);

        // A new codepoint, or the same one at another size, extends the page and changes its version.
        font.GetGlyph('b', 20);
        font.GetGlyph('a', 30);
        // Three distinct pairs of character and size were asked for: a at 20, b at 20 and a at 30.
        // The repeated a at 20 adds nothing.
        Assert.Equal(3, source.Rasterized);
        Assert.NotEqual(version, page.version);
    }

    [Fact]
    public void TheAtlasHoldsTheCoverageWhereTheUvSays()
    {
        var font = new Font("box", [new BoxGlyphSource("box", BoxGlyphSource.IsLatin)], atlasPageSize: 256);
        Glyph g = font.GetGlyph('x', 20);
        Texture2D page = g.Texture!;
        // Inside the glyph: white, opaque; just outside it: transparent.
        int x = (int)(g.Uv.x * page.width), y = (int)(g.Uv.y * page.height);
        Assert.Equal(Color.white, page.GetPixel(x + 1, y + 1));
        Assert.Equal(Color.white, page.GetPixel(x + g.Width - 1, y + g.Height - 1));
        Assert.Equal(0f, page.GetPixel(x + g.Width + 1, y + 1).a);
        // Uv is a fraction of the page, so a glyph's width in pixels is divided by the page size
        // of 256.
        Assert.Equal(g.Width / 256f, g.Uv.width);
    }

    [Fact]
    public void AFullPageStartsANewOneAndEarlierGlyphsKeepTheirs()
    {
        // 20 x 40 boxes with a pixel of padding: one shelf of three fills a 64-pixel page.
        var font = new Font("box", [new BoxGlyphSource("box", BoxGlyphSource.IsLatin)], atlasPageSize: 64);
        // Each box takes 21 pixels with its padding, so three need 63 of 64 and a fourth would
        // need 84. A second shelf doesn't fit either, as two rows would need 82.
        Glyph a = font.GetGlyph('a', 40);
        font.GetGlyph('b', 40);
        Glyph c = font.GetGlyph('c', 40);
        Assert.Single(font.atlas.pages);
        Glyph d = font.GetGlyph('d', 40);
        Assert.Equal(2, font.atlas.pages.Count);
        Assert.Same(font.atlas.pages[0], a.Texture);
        Assert.Same(font.atlas.pages[0], c.Texture);
        Assert.Same(font.atlas.pages[1], d.Texture);
    }

    [Fact]
    public void AFallbackFaceIsRasterisedAtTheSizeThatGivesItTheFirstFacesEm()
    {
        // The second face fits its em into half the size the first one does: it needs twice the size.
        var font = new Font("box", [new BoxGlyphSource("latin", BoxGlyphSource.IsLatin),
            new BoxGlyphSource("cjk", BoxGlyphSource.IsCjk) { EmScale = 0.5f }]);
        Assert.Equal(20, font.GetGlyph('a', 20).Height);
        // At EmScale 0.5 a height of 40 gives an em of 20, the same as the Latin face at 20.
        Assert.Equal(40, font.GetGlyph('启', 20).Height);
    }

    [Fact]
    public void CollectionsAndOtherFilesAreNotFaces()
    {
        // "ttcf" is the tag that opens a TrueType collection, which holds several faces. Both
        // inputs must give null and not an exception.
        Assert.Null(TrueTypeFace.TryCreate("x.ttc", "ttcf\0\u0001\0\0\0\0\0\u0001"u8));
        Assert.Null(TrueTypeFace.TryCreate("x.txt", "not a font at all"u8));
    }
}
