using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// A glyph source with exact numbers: every glyph it has is a full box of <c>size/2</c> × <c>size</c>
/// pixels standing on the baseline, advancing by <c>size/2</c> (spaces advance the same, without a box).
/// It has the codepoints <see cref="Has"/> accepts; the ascent is 0.8 and the line height 1.25 of the size.
/// </summary>
public sealed class BoxGlyphSource : IGlyphSource
{
    public BoxGlyphSource(string name, Func<int, bool> has)
    {
        Name = name;
        Has = has;
    }

    public string Name { get; }

    public Func<int, bool> Has { get; }

    public int Rasterized { get; private set; }

    public static bool IsLatin(int cp) => cp < 0x300;

    public static bool IsCjk(int cp) => cp is >= 0x4E00 and <= 0x9FFF;

    public float EmScale { get; init; } = 1f;

    public float Ascent(int pixelSize) => pixelSize * 0.8f;

    public float LineHeight(int pixelSize) => pixelSize * 1.25f;

    public bool TryRasterize(int codepoint, int pixelSize, out GlyphBitmap glyph)
    {
        glyph = default;
        if (!Has(codepoint))
            return false;
        Rasterized++;
        int w = pixelSize / 2;
        if (codepoint == ' ')
        {
            glyph = new GlyphBitmap(0, 0, [], 0, 0, w);
            return true;
        }
        var coverage = new byte[w * pixelSize];
        Array.Fill(coverage, (byte)255);
        glyph = new GlyphBitmap(w, pixelSize, coverage, 0, -pixelSize, w);
        return true;
    }
}
