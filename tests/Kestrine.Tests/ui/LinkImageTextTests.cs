/*
 * Checks how LinkImageText turns link tags and quad placeholders into drawn text, clickable boxes,
 * underlines and image positions. Make sets the text, after which link ranges and image indexes
 * can be read; boxes and m_positionList are read only once GetVertices or a frame has laid the
 * text out. Vertex indexes come in two countings, four per character of the output text (the
 * members ending in 2) or four per visible character, and visibleCharactersOnly decides which one
 * fits the mesh. Clicks reach onLinkClick as the link's number from 1, or -1 for a miss.
 */
using System.Numerics;
using Corvel.ui;
using Engine;
using Engine.UI;
using Pelbrook;

namespace Kestrine.Tests.Ui;

public sealed class LinkImageTextTests : WidgetFixture
{
    /// <summary>
    /// The tag is 33 characters long: 33 quads when markup counts, a single one when only visible
    /// characters do.
    /// </summary>
    private const string Icon = "<quad name=coin size=20 width=1/>";

    private LinkImageText Make(string text, bool visibleOnly = false, Vector2? size = null)
    {
        LinkImageText t = Add<LinkImageText>("text", new Vector2(100, 100), size ?? new Vector2(400, 100));
        t.fontSize = 20;
        t.visibleCharactersOnly = visibleOnly;
        t.text = text;
        return t;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALinkIsShownAsItsLabelAndUnderlinedOnlyWhenAsked(bool underline)
    {
        LinkImageText t = Make($"<a href=x u={(underline ? 1 : 0)}>Hi</a>");
        var got = new List<int>();
        t.onLinkClick.AddListener(got.Add);
        UIMeshBuilder vh = t.GetVertices();
        Assert.Equal("Hi", t.outputText);
        HrefInfo href = Assert.Single(t.hrefInfos);
        // Two letters at four vertices each take 0 to 7; the link's tags are not in the output
        // text and so take none.
        Assert.Equal((0, 7), (href.startIndex2, href.endIndex2));
        Rect box = Assert.Single(href.boxes);
        Assert.Equal(underline ? 3 : 2, vh.currentQuadCount);
        Click(ScreenOf(t, Centre(box)));
        // Far to the right of the two-letter label, so the widget reports -1 instead of staying
        // silent.
        Click(new Vector2(450, 110));
        Assert.Equal([1, -1], got);
    }

    /// <summary>
    /// The end is inclusive. In the second row the image takes vertices 0 to 3, so "ab" has 4 to
    /// 11; in the third "go" takes 0 to 7 and the blank inside the label is skipped, which leaves 8
    /// to 15.
    /// </summary>
    public static TheoryData<string, int, int> VisibleOnlyRanges => new()
    {
        { "  <a href=x u=1>a</a>", 0, 3 },
        { Icon + "<a href=x u=0>ab</a>", 4, 11 },
        { "go <a href=x u=0>a b</a>", 8, 15 },
    };

    [Theory]
    [MemberData(nameof(VisibleOnlyRanges))]
    public void VisibleCharacterRangesSkipBlanksAndMarkupButCountImages(string text, int start, int end)
    {
        LinkImageText t = Make(text, visibleOnly: true);
        HrefInfo href = Assert.Single(t.hrefInfos);
        Assert.Equal((start, end), (href.startIndex, href.endIndex));
        t.GetVertices();
        Assert.Single(href.boxes);
    }

    [Fact]
    public void ImagePlaceholdersGetTheirLastVertexInBothCountings()
    {
        LinkImageText one = Make(Icon + "<a href=x u=0>ab</a>");
        Assert.Equal([3], one.imagesVertexIndex);
        Assert.Equal([3], one.imagesVertexIndex2);
        LinkImageText two = Make(Icon + "x" + Icon);
        Assert.Equal([3, 11], two.imagesVertexIndex);
        // The second placeholder starts at character 34, after 33 of markup and the x, so its last
        // vertex is 4 * 34 + 3 = 139.
        Assert.Equal([3, 4 * (Icon.Length + 1) + 3], two.imagesVertexIndex2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlaceholderQuadsCollapseAndPublishTheirPosition(bool visibleOnly)
    {
        LinkImageText t = Make("a" + Icon + "b" + Icon, visibleOnly);
        UIMeshBuilder vh = t.GetVertices();
        Assert.Equal(visibleOnly, vh.currentVertCount < 4 * t.outputText!.Length);
        // The index list must use the same counting as the mesh, or the vertices read below would
        // belong to other characters.
        IReadOnlyList<int> indexes = visibleOnly ? t.imagesVertexIndex : t.imagesVertexIndex2;
        Assert.Equal(2, t.m_positionList.Count);
        for (int i = 0; i < 2; i++)
        {
            int e = indexes[i];
            Vector3 p = vh.GetVertex(e).position;
            Assert.All(new[] { e - 3, e - 2, e - 1 }, k => Assert.Equal(p, vh.GetVertex(k).position));
            Assert.Equal(new Vector2(p.X, p.Y), t.m_positionList[i]);
        }
        Assert.True(t.m_positionList[1].X > t.m_positionList[0].X + 20, "the second image sits after the letter b");
    }

    [Fact]
    public void AWrappedLabelGetsTwoBoxesAndTwoUnderlinesThatRaiseTheSameNumber()
    {
        LinkImageText t = Make("Say hello to <a href=x u=1>Annabel Lee</a>", size: new Vector2(190, 100));
        var got = new List<int>();
        t.onLinkClick.AddListener(got.Add);
        Frames(1);
        List<Rect> boxes = t.hrefInfos[0].boxes;
        Assert.Equal(2, boxes.Count);
        // One quad per output character, blanks included, plus one underline for each of the two
        // lines.
        Assert.Equal(t.outputText!.Length + 2, t.GetVertices().currentQuadCount);
        Click(ScreenOf(t, Centre(boxes[0])));
        Click(ScreenOf(t, Centre(boxes[1])));
        Assert.Equal([1, 1], got);
    }

    [Fact]
    public void ThePreferredWidthOfALongLineIsTheCurrentWidth()
    {
        LinkImageText t = Make("a rather long line of text that does not fit into the box at all", size: new Vector2(120, 30));
        Assert.Equal(120f, t.preferredWidth);
        Assert.True(t.preferredHeight > 30f, "the text wraps onto several lines");
    }

    [Fact]
    public void ScriptsReadImagePositionsAndReceiveMissesAsMinusOne()
    {
        LinkImageText t = Make("x" + Icon + " <a href=x u=0>ab</a>");
        using var lua = new LuaState();
        HostBinding.Register(lua);
        lua.SetGlobal("widget", t);
        lua.DoString("got = {}; widget.onLinkClick:AddListener(function(n) got[#got + 1] = n end); widget.textHeight = 30");
        Frames(1);
        // Script access to the list is zero-based like the C# one, and its numbers come back as
        // doubles.
        Assert.Equal(1.0, lua.DoString("return widget.m_positionList.Count")[0]);
        Assert.Equal((double)t.m_positionList[0].Y, lua.DoString("return widget.m_positionList[0].y")[0]);
        Click(new Vector2(450, 110));
        Assert.Equal("-1", lua.DoString("return table.concat(got, ' ')")[0]);
        Assert.Equal(30, t.textHeight);
    }
}
