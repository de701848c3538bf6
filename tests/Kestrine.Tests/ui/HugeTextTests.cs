using System.Numerics;
using Corvel.ui;
using Engine;
using Engine.UI;

namespace Kestrine.Tests.Ui;

/// <summary>Any size a text asks for is drawn: past what the atlas holds, glyphs are a smaller bitmap scaled up.</summary>
public sealed class HugeTextTests : WidgetFixture
{
    public static TheoryData<string, string, int, float> Cases()
    {
        var cases = new TheoryData<string, string, int, float>();
        foreach (string widget in new[] { "Text", "UIText", "LinkImageText" })
        {
            // widget, text, font size, the size the glyph is drawn at
            cases.Add(widget, "<size=3000>H</size>", 20, 3000);
            cases.Add(widget, "H", 100_000, 16384);
            cases.Add(widget, "<size=99999999>H</size>", 20, 16384);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AHugeSizeDrawsTheGlyphScaled(string widget, string text, int fontSize, float drawnSize)
    {
        Text t = widget switch
        {
            "UIText" => Add<UIText>("t", new Vector2(0, 0), new Vector2(400, 100)),
            "LinkImageText" => Add<LinkImageText>("t", new Vector2(0, 0), new Vector2(400, 100)),
            _ => Add<Text>("t", new Vector2(0, 0), new Vector2(400, 100)),
        };
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        t.fontSize = fontSize;
        t.text = text;
        if (t is UIText link)
            link.IsLinkText = true;
        UIMeshBuilder vh = t.GetVertices();

        // The H's quad: about 0.7 of the size tall, whatever the size.
        float tallest = 0f;
        for (int q = 0; q < vh.currentQuadCount; q++)
            tallest = MathF.Max(tallest, vh.GetVertex(4 * q).position.Y - vh.GetVertex(4 * q + 2).position.Y);
        Assert.InRange(tallest / drawnSize, 0.5f, 0.9f);
        Frames(1);
    }
}
