/*
 * Checks the mesh a Text component builds under the fixture's canvas. Each test creates its
 * component through MakeText, calls GetVertices and reads the mesh as one quad of four vertices
 * per character. The expectations compare positions, counts and line heights with each other
 * instead of with fixed pixel sizes, since glyph sizes depend on the installed fonts.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The vertices a Text component generates, with the fonts of this machine.</summary>
public class TextVertexTests : UiFixture
{
    private Text MakeText(string value, Vector2 size)
    {
        Text text = Add<Text>(CanvasObject, "text", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), size, Vector2.Zero);
        text.text = value;
        text.fontSize = 24;
        text.color = Color.yellow;
        return text;
    }

    /// <summary>
    /// Character k owns vertices 4k to 4k+3, so k = 9 reads vertices 36 to 39. Starting from
    /// inverted extremes lets the first vertex set both corners.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) QuadBounds(UIMeshBuilder vh, int k)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 4 * k; i < 4 * k + 4; i++)
        {
            min = Vector3.Min(min, vh.GetVertex(i).position);
            max = Vector3.Max(max, vh.GetVertex(i).position);
        }
        return (min, max);
    }

    [Fact]
    public void FourVerticesPerCharacterWithGlyphsForLatinAndChinese()
    {
        // Fourteen characters, so 56 vertices. Index 1 is 'e', the spaces sit at 8 and 11, and
        // index 9 is the first ideograph; the width check below relies on these positions.
        const string line = "Kestrine 启动 OK";
        Text text = MakeText(line, new Vector2(600, 100));
        UIMeshBuilder vh = text.GetVertices();

        Assert.Equal(4 * line.Length, vh.currentVertCount);
        Rect rect = text.layoutRect.rect;
        for (int k = 0; k < line.Length; k++)
        {
            var (min, max) = QuadBounds(vh, k);
            // A space still has its four vertices, but they span no area, which keeps quad index
            // and character index equal.
            bool drawn = max.X > min.X && max.Y > min.Y;
            Assert.True(drawn == (line[k] != ' '), "character " + k + " '" + line[k] + "' drawn: " + drawn);
            Assert.InRange(min.X, rect.xMin, rect.xMax);
            Assert.InRange(max.Y, rect.yMin, rect.yMax);
            if (drawn)
                Assert.NotNull(vh.GetQuadTexture(k));
        }
        // Ideographs are wider than the Latin letters around them.
        Assert.True(QuadBounds(vh, 9).Max.X - QuadBounds(vh, 9).Min.X > QuadBounds(vh, 1).Max.X - QuadBounds(vh, 1).Min.X);
        // Text flows left to right in character order.
        for (int k = 1; k < line.Length; k++)
            Assert.True(QuadBounds(vh, k).Min.X >= QuadBounds(vh, k - 1).Min.X);
        Assert.All(Enumerable.Range(0, vh.currentVertCount), i => Assert.Equal((Color32)Color.yellow, vh.GetVertex(i).color));
    }

    [Fact]
    public void TruncatedLinesHaveNoVerticesAndPreferredSizesMeasureTheText()
    {
        // At 90 wide the 27 characters wrap, yet the height of 200 leaves room for them all, so
        // 108 vertices are expected.
        Text text = MakeText("one two three four five six", new Vector2(90, 200));
        Assert.Equal(4 * text.text.Length, text.GetVertices().currentVertCount);
        int lineCount = text.cachedTextGenerator.lineCount;
        Assert.True(lineCount >= 3, "expected the text to wrap into three or more lines, got " + lineCount);
        float lineHeight = text.cachedTextGenerator.height / lineCount;
        Assert.Equal(text.cachedTextGenerator.height, text.preferredHeight);
        Assert.True(text.preferredWidth > 90, "the unwrapped line is wider than the box");

        // One and a half line heights hold one whole line but not a second.
        text.layoutRect.sizeOffset = new Vector2(90, lineHeight * 1.5f);
        int kept = text.GetVertices().currentVertCount;
        Assert.Equal(1, text.cachedTextGenerator.lineCount);
        // At least one character stays and at least one goes: 4 to 104 vertices.
        Assert.InRange(kept, 4, 4 * text.text.Length - 4);
    }

    [Fact]
    public void EmptyTextHasNoVertices()
    {
        Text text = MakeText("", new Vector2(100, 100));
        Assert.Equal(0, text.GetVertices().currentVertCount);
        Assert.Equal(0f, text.preferredWidth);
    }
}
