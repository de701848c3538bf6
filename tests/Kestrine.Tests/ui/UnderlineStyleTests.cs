using System.Numerics;
using Corvel.ui;
using Engine;
using Engine.UI;

namespace Kestrine.Tests.Ui;

/// <summary>
/// Both link texts draw one underline style: a solid bar in the link colour across the label's box, one stroke
/// below the baseline and a whole number of pixels thick, sampling only an opaque texel of the atlas.
/// </summary>
public sealed class UnderlineStyleTests : WidgetFixture
{
    public static TheoryData<string, int, float> Cases => new()
    {
        // widget, font size, stroke in pixels (a fourteenth of the size, at least 1)
        { "chat", 20, 1f },
        { "loot", 20, 1f },
        { "chat", 42, 3f },
        { "loot", 42, 3f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheUnderlineIsASolidBarJustBelowTheBaseline(string widget, int size, float stroke)
    {
        Text text;
        if (widget == "chat")
        {
            UIText chat = Add<UIText>("chat", new Vector2(100, 100), new Vector2(500, 100));
            chat.IsLinkText = true;
            chat.text = "<a href=p><color=#01b853>Hin</color></a>";
            text = chat;
        }
        else
        {
            text = Add<LinkImageText>("loot", new Vector2(100, 100), new Vector2(500, 100));
            text.text = "<a href=p u=1>Hin</a>";
        }
        text.fontSize = size;
        UIMeshBuilder vh = text.GetVertices();
        Rect box = text is UIText c ? Assert.Single(c.linkInfos[0].boxes) : Assert.Single(((LinkImageText)text).hrefInfos[0].boxes);
        int first = vh.currentVertCount - 4;
        UIMeshVertex[] bar = Enumerable.Range(first, 4).Select(vh.GetVertex).ToArray();

        // "Hin" has no descender: the bottom of its box is the baseline.
        float upper = box.y - stroke, lower = upper - stroke;
        Assert.Equal(
            [new Vector2(box.x, lower), new Vector2(box.xMax, lower), new Vector2(box.xMax, upper), new Vector2(box.x, upper)],
            bar.Select(v => new Vector2(v.position.X, v.position.Y)));
        Assert.All(bar, v => Assert.Equal(new Color32(1, 184, 83, 255), v.color));
        Assert.All(bar, v => Assert.Equal(bar[0].uv0, v.uv0));
        Texture2D page = vh.GetQuadTexture(vh.currentQuadCount - 1)!;
        Color texel = page.GetPixel((int)(bar[0].uv0.X * page.width), (int)(bar[0].uv0.Y * page.height));
        Assert.Equal(1f, texel.a);
    }
}
