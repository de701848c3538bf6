using System.Numerics;
using Corvel.ui;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kestrine.Tests.Ui;

/// <summary>
/// Link boxes sit on the link's own glyphs however the layout counted its quads, and a label gets one box
/// (and one underline) per line it is drawn on.
/// </summary>
public sealed class LinkBoxTests : WidgetFixture
{
    public static TheoryData<string, string, bool, float> Counting => new()
    {
        // case, text, visible characters only, box height
        { "lines below cut off", "ab <a href=x u=0>Hi</a>\nline two\nline three", false, 26 },
        { "ideographic space before", "a\u3000<a href=x u=0>Hi</a>", true, 100 },
        { "no-break space before", "a\u00A0<a href=x u=0>Hi</a>", true, 100 },
        { "bold before", "<b>boldboldbold</b> <a href=x u=0>Hi</a>", true, 100 },
    };

    [Theory]
    [MemberData(nameof(Counting))]
    public void TheBoxCoversTheLabelsGlyphs(string name, string text, bool visibleOnly, float height)
    {
        LinkImageText t = Add<LinkImageText>("loot", new Vector2(100, 100), new Vector2(400, height));
        t.fontSize = 20;
        t.visibleCharactersOnly = visibleOnly;
        t.text = text;
        UIMeshBuilder vh = t.GetVertices();
        HrefInfo href = t.hrefInfos[0];

        Rect box = Assert.Single(href.boxes);
        Assert.True(GlyphBounds(t, vh, href.matchIndex, href.matchTxt.Length) == box, $"{name}: box {box}, glyphs of the label {GlyphBounds(t, vh, href.matchIndex, 2)}");
    }

    public static TheoryData<string> Widgets => new() { "chat", "loot" };

    [Theory]
    [MemberData(nameof(Widgets))]
    public void ALabelThatStartsALineAndWrapsGetsABoxAndAnUnderlinePerLine(string widget)
    {
        Text t = widget == "chat" ? Add<UIText>("chat", new Vector2(100, 100), new Vector2(85, 100)) : Add<LinkImageText>("loot", new Vector2(100, 100), new Vector2(85, 100));
        t.fontSize = 20;
        if (t is UIText chat)
        {
            chat.IsLinkText = true;
            chat.text = "<a href=p><color=#01b853>Annabel Lee</color></a> waved";
        }
        else
            t.text = "<a href=p u=1>Annabel Lee</a> waved";
        UIMeshBuilder vh = t.GetVertices();
        List<Rect> boxes = t is UIText c ? c.linkInfos[0].boxes : ((LinkImageText)t).hrefInfos[0].boxes;

        Assert.Equal(2, boxes.Count);
        Assert.True(boxes[1].yMax <= boxes[0].y + 1f, $"the second box {boxes[1]} lies on the line below the first {boxes[0]}");
        // "Lee" is narrower than "Annabel": the second line's box ends where its label does, not under " waved".
        Assert.True(boxes[1].width < boxes[0].width * 0.7f, $"second box {boxes[1]}");
        Assert.Equal(t.cachedTextGenerator.quads.Count + 2, vh.currentQuadCount);
    }

    /// <summary>The bounds of the vertices of the characters at [from, from + length) of the output text, as the layout placed them.</summary>
    private static Rect GlyphBounds(Text t, UIMeshBuilder vh, int from, int length)
    {
        TextLayout layout = t.cachedTextGenerator;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int q = 0; q < layout.quads.Count; q++)
        {
            int c = layout.quadCharacters[q];
            if (c < from || c >= from + length)
                continue;
            for (int k = 0; k < 4; k++)
            {
                Vector3 p = vh.GetVertex(4 * q + k).position;
                (minX, minY, maxX, maxY) = (MathF.Min(minX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxX, p.X), MathF.Max(maxY, p.Y));
            }
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
