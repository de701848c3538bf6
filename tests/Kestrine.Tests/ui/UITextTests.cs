/*
 * Checks UIText in link mode: the text it outputs, the vertex range and boxes of each link, the
 * underlines, and the number a click raises. Make builds a widget in link mode and Link writes the
 * markup. Laying out the text fills linkInfos[].boxes, so tests run a frame or call GetVertices
 * before they read boxes or click on them. A box is in local coordinates, and ScreenOf turns its
 * centre into a click point.
 */
using System.Numerics;
using Corvel.ui;
using Engine;
using Engine.UI;
using Pelbrook;

namespace Kestrine.Tests.Ui;

public sealed class UITextTests : WidgetFixture
{
    private const string Green = "<color=#01b853>";

    private UIText Make(string text, Vector2? size = null)
    {
        UIText t = Add<UIText>("text", new Vector2(100, 100), size ?? new Vector2(400, 100));
        t.fontSize = 20;
        t.text = text;
        t.IsLinkText = true;
        return t;
    }

    private static string Link(string label, string href = "p1") => $"<a href={href}>{Green}{label}</color></a>";

    /// <summary>
    /// Each character of the output text takes four vertices, colour tags included, and the end
    /// index is inclusive. Link("abc") leaves 15 + 3 + 8 = 26 characters, so its range is 0 to 4 *
    /// 26 - 1 = 103; "hello" in front shifts both ends by 20.
    /// </summary>
    public static TheoryData<string, int, int, int> Indices => new()
    {
        { Link("abc"), 0, 0, 103 },
        { "hello" + Link("abc"), 0, 20, 123 },
        { Link("a") + " and " + Link("bc", "p2"), 1, 4 * (24 + 5), 4 * (24 + 5 + 25) - 1 },
    };

    [Theory]
    [MemberData(nameof(Indices))]
    public void LinksGetTheVertexRangeOfTheirColouredLabelInTheOutputText(string text, int link, int start, int end)
    {
        UIText t = Make(text);
        string output = t.GetOutputText();
        Assert.DoesNotContain("<a ", output);
        Assert.Contains(Green, output);
        Assert.Equal(start, t.linkInfos[link].startIndex);
        Assert.Equal(end, t.linkInfos[link].endIndex);
    }

    [Fact]
    public void AClickOnALabelRaisesItsNumberAndAClickElsewhereNothing()
    {
        UIText t = Make("Ask " + Link("Anna") + " or " + Link("Bert", "p2") + " now");
        var got = new List<int>();
        t.onLinkClick.AddListener(got.Add);
        Frames(1);
        Assert.Single(t.linkInfos[1].boxes);
        // The links are clicked in reverse order to show that the number is the link's position
        // counted from 1, not the order of clicks. The last point is inside the widget but on no
        // label.
        Click(ScreenOf(t, Centre(t.linkInfos[1].boxes[0])));
        Click(ScreenOf(t, Centre(t.linkInfos[0].boxes[0])));
        Click(new Vector2(110, 110));
        Assert.Equal([2, 1], got);
    }

    [Fact]
    public void AWrappedLabelGetsTwoBoxesTwoUnderlinesAndBothRaiseTheSameNumber()
    {
        UIText t = Make("Say hello to " + Link("Annabel Lee"), new Vector2(190, 100));
        var got = new List<int>();
        t.onLinkClick.AddListener(got.Add);
        Frames(1);
        List<Rect> boxes = t.linkInfos[0].boxes;
        Assert.Equal(2, boxes.Count);
        Assert.True(boxes[1].y < boxes[0].y, "second box is on the line below");
        UIMeshBuilder vh = t.GetVertices();
        // One quad for each output character, tags included, plus one underline quad for each of
        // the two boxes.
        Assert.Equal(("Say hello to " + Green + "Annabel Lee</color>").Length + 2, vh.currentQuadCount);
        Click(ScreenOf(t, Centre(boxes[0])));
        Click(ScreenOf(t, Centre(boxes[1])));
        Assert.Equal([1, 1], got);
    }

    [Fact]
    public void OutOfLinkModeTheMarkupIsPlainTextAndTheWidgetTakesNoRays()
    {
        string text = "hi " + Link("abc");
        UIText t = Add<UIText>("text", new Vector2(100, 100), new Vector2(800, 100));
        t.text = text;
        Assert.False(t.takesPointer);
        // The link markup counts as ordinary characters here: 3 + 41 = 44 characters give 176
        // vertices.
        Assert.Equal(4 * text.Length, t.GetVertices().currentVertCount);
        var got = new List<int>();
        t.onLinkClick.AddListener(got.Add);
        // The handler is called directly because a widget that takes no rays would not receive a
        // replayed click.
        t.OnClicked(new PointerEvent { position = new Vector2(130, 190) });
        Assert.Empty(got);
    }

    [Fact]
    public void WritingTheCurrentLinkModeLeavesTheRaycastFlagAlone()
    {
        UIText t = Make(Link("abc"));
        Assert.True(t.takesPointer);
        // The flag is changed by hand so that a setter acting on an unchanged mode would show up
        // by turning it on again.
        t.takesPointer = false;
        t.IsLinkText = true;
        Assert.False(t.takesPointer);
        t.IsLinkText = false;
        Assert.False(t.takesPointer);
    }

    [Fact]
    public void ALabelCutOffByTheLayoutGetsNoBoxAndNoUnderline()
    {
        UIText t = Make("first line\n" + Link("abc"), new Vector2(400, 25));
        UIMeshBuilder vh = t.GetVertices();
        Assert.Empty(t.linkInfos[0].boxes);
        // A height of 25 leaves room for one line at font size 20. The 11 quads are the first line
        // with its newline, so neither the label nor an underline adds any.
        Assert.Equal("first line\n".Length, vh.currentQuadCount);
    }

    [Theory]
    [InlineData(null, 255, 255, 255)]
    [InlineData("#01b853", 1, 184, 83)]
    [InlineData("#ff 0 1a", 255, 0, 1)]
    [InlineData("#FF0000zz", 255, 0, 0)]
    [InlineData("red", 255, 255, 255)]
    [InlineData("#12345", 255, 255, 255)]
    public void LinkColoursAreReadFromThreeHexPairs(string? hex, byte r, byte g, byte b) =>
        Assert.Equal(new Color32(r, g, b, 255), (Color32)UIText.HexToColor(hex));

    [Fact]
    public void ALuaListenerOnOnLinkClickReceivesTheLinkNumber()
    {
        UIText t = Make("Ask " + Link("Anna") + " or " + Link("Bert", "p2"));
        using var lua = new LuaState();
        HostBinding.Register(lua);
        lua.SetGlobal("widget", t);
        lua.DoString("clicks = {}; widget.onLinkClick:AddListener(function(n) clicks[#clicks + 1] = n end)");
        Frames(1);
        Click(ScreenOf(t, Centre(t.linkInfos[1].boxes[0])));
        // The clicks are joined with spaces, so a listener called twice would give "2 2" and fail.
        Assert.Equal("2", lua.DoString("return table.concat(clicks, ' ')")[0]);
    }
}
