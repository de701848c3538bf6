using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// Layout with a box font: size 20 gives glyphs 10 wide and 20 high, advance 10, lines 25 apart, the
/// baseline 16 below a line's top. Latin comes from the first source, CJK ideographs from the second.
/// </summary>
public class TextLayoutTests
{
    private readonly BoxGlyphSource _latin = new("latin", BoxGlyphSource.IsLatin);
    private readonly BoxGlyphSource _cjk = new("cjk", BoxGlyphSource.IsCjk);
    private readonly Font _font;
    private readonly TextLayout _layout = new();

    public TextLayoutTests() => _font = new Font("box", [_latin, _cjk], atlasPageSize: 256);

    private TextSettings Box(float width, float height, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        TextSettings s = TextSettings.For(_font, 20, new Vector2(width, height));
        s.alignment = alignment;
        return s;
    }

    private List<(float X, float Top)> VisibleQuads() =>
        _layout.quads.Where(q => !q.IsEmpty).Select(q => (q.min.X, q.min.Y)).ToList();

    [Fact]
    public void EveryCharacterOwnsOneQuadAndBothScriptsGetGlyphs()
    {
        const string text = "Kestrine 启动 OK";
        _layout.Generate(text, Box(1000, 100));

        Assert.Equal(text.Length, _layout.quads.Count);
        for (int i = 0; i < text.Length; i++)
            Assert.Equal(text[i] == ' ', _layout.quads[i].IsEmpty);
        Assert.Equal(0, _font.GetGlyph('K', 20).SourceIndex);
        Assert.Equal(1, _font.GetGlyph('启', 20).SourceIndex);
        // One line on one baseline, pen advancing 10 per character.
        Assert.All(VisibleQuads(), q => Assert.Equal(16 - 20, q.Top));
        Assert.Equal(new[] { 0f, 10f, 20f }, VisibleQuads().Take(3).Select(q => q.X));
        Assert.Equal(90f, _layout.quads[9].min.X);
        Assert.Equal(text.Length * 10f, _layout.width);
    }

    [Theory]
    // Words wrap at spaces; the space stays at the end of the first line.
    [InlineData("ab cd", 40f, new[] { "ab ", "cd" })]
    // A word longer than the line breaks between letters.
    [InlineData("abcdef", 40f, new[] { "abcd", "ef" })]
    // Ideographs break anywhere, also right after Latin text.
    [InlineData("ab启动中文", 40f, new[] { "ab启动", "中文" })]
    // A break between ideographs wins over an earlier space, and Latin after an ideograph starts afresh.
    [InlineData("ab cd启动", 60f, new[] { "ab cd启", "动" })]
    [InlineData("启动ab", 30f, new[] { "启动", "ab" })]
    // An explicit line break always starts a line.
    [InlineData("a\nb", 400f, new[] { "a\n", "b" })]
    // Nothing wraps when the text fits exactly.
    [InlineData("abcd", 40f, new[] { "abcd" })]
    public void LinesBreakAtSpacesIdeographsAndOverlongWords(string text, float width, string[] lines)
    {
        _layout.Generate(text, Box(width, 1000));

        Assert.Equal(lines.Length, _layout.lineCount);
        int index = 0;
        for (int line = 0; line < lines.Length; line++)
        {
            foreach (char _ in lines[line])
                Assert.Equal(line, LineOf(_layout.quads[index++]));
        }
    }

    // Glyph boxes start 4 above a line's top (baseline 16, glyph 20 high); empty quads sit on the baseline.
    private static int LineOf(GlyphQuad q) => (int)MathF.Round((q.min.Y - (q.IsEmpty ? 16f : -4f)) / 25f);

    [Fact]
    public void OverflowNeverWraps()
    {
        TextSettings s = Box(30, 1000);
        s.horizontalOverflow = HorizontalWrapMode.Overflow;
        _layout.Generate("abcdef", s);
        Assert.Equal(1, _layout.lineCount);
        Assert.Equal(60f, _layout.width);
    }

    [Fact]
    public void TruncationDropsTheQuadsOfLinesBelowTheBox()
    {
        // Lines are 25 high: a 60-high box keeps two of three.
        _layout.Generate("aa bb cc", Box(30, 60));
        Assert.Equal(2, _layout.lineCount);
        Assert.Equal("aa bb ".Length, _layout.quads.Count);

        _layout.Generate("aa", Box(30, 10));
        Assert.Empty(_layout.quads);

        TextSettings overflow = Box(30, 10);
        overflow.verticalOverflow = VerticalWrapMode.Overflow;
        _layout.Generate("aa bb cc", overflow);
        Assert.Equal(8, _layout.quads.Count);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 25f)]
    [InlineData(TextAnchor.LowerRight, 60f, 50f)]
    public void AlignmentPlacesTheBlockInTheBox(TextAnchor alignment, float x, float top)
    {
        // "abcd" is 40 wide and one 25-high line in a 100 x 75 box.
        _layout.Generate("abcd", Box(100, 75, alignment));
        GlyphQuad first = _layout.quads[0];
        Assert.Equal(x, first.min.X);
        Assert.Equal(top + 16 - 20, first.min.Y);
    }

    [Fact]
    public void CenteredLinesIgnoreTheirTrailingSpace()
    {
        _layout.Generate("ab cd", Box(40, 100, TextAnchor.UpperCenter));
        // "ab " and "cd" are both 20 wide once the hanging space is left out.
        Assert.Equal(10f, _layout.quads[0].min.X);
        Assert.Equal(10f, _layout.quads[3].min.X);
    }

    [Fact]
    public void RichTextTagsGetEmptyQuadsAndColourTheirText()
    {
        const string text = "a<color=#FF0000>b</color>c";
        TextSettings s = Box(1000, 100);
        s.color = Color.white;
        _layout.Generate(text, s);

        Assert.Equal(text.Length, _layout.quads.Count);
        GlyphQuad[] visible = _layout.quads.Where(q => !q.IsEmpty).ToArray();
        Assert.Equal(3, visible.Length);
        Assert.Equal(new Color32(255, 0, 0, 255), visible[1].color);
        Assert.Equal(new Color32(255, 255, 255, 255), visible[2].color);
        // Tags take no room: b follows a, c follows b.
        Assert.Equal(new[] { 0f, 10f, 20f }, visible.Select(q => q.min.X));

        s.richText = false;
        _layout.Generate(text, s);
        Assert.Equal(text.Length, _layout.quads.Count(q => !q.IsEmpty));
    }

    [Theory]
    [InlineData("<color=red>x</color>", 1, 255, 0, 0, 255)]
    [InlineData("<color=\"#00FF0080\">x</color>", 1, 0, 255, 0, 128)]
    // Not tags: an unknown name, an unknown colour, an unclosed bracket. They show as typed, in the text's colour.
    [InlineData("<foo>x", 6, 255, 255, 255, 255)]
    [InlineData("<color=nocolour>x", 17, 255, 255, 255, 255)]
    [InlineData("<color=red x", 11, 255, 255, 255, 255)]
    public void OnlyKnownTagsAreMarkup(string text, int drawn, byte r, byte g, byte b, byte a)
    {
        TextSettings s = Box(1000, 100);
        s.color = Color.white;
        _layout.Generate(text, s);
        GlyphQuad[] visible = _layout.quads.Where(q => !q.IsEmpty).ToArray();
        Assert.Equal(drawn, visible.Length);
        Assert.Equal(new Color32(r, g, b, a), visible[^1].color);
    }

    [Fact]
    public void SizeTagsChangeTheGlyphSize()
    {
        _layout.Generate("a<size=40>b</size>c", Box(1000, 100));
        GlyphQuad[] visible = _layout.quads.Where(q => !q.IsEmpty).ToArray();
        Assert.Equal(new[] { 20f, 40f, 20f }, visible.Select(q => q.max.Y - q.min.Y));
        // The line is as high as its largest glyph: 50.
        Assert.Equal(50f, _layout.height);
    }

    [Fact]
    public void ACodepointNoSourceHasShowsTheReplacementAndIsReported()
    {
        var latin = new BoxGlyphSource("latin", cp => cp == '?' || BoxGlyphSource.IsLatin(cp));
        var font = new Font("latin only", [latin]);
        Glyph glyph = font.GetGlyph('启', 20);
        Assert.False(glyph.Found);
        Assert.NotNull(glyph.Texture);
        Assert.Equal(10f, glyph.Advance);
    }

    [Fact]
    public void PreferredSizesMeasureUnwrappedWidthAndWrappedHeight()
    {
        Assert.Equal(50f, _layout.GetPreferredWidth("ab cd", Box(20, 0)));
        Assert.Equal(75f, _layout.GetPreferredHeight("ab cd ef", Box(30, 0)));
    }
}
