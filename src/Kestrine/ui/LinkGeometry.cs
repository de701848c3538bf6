using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvel.ui;

/// <summary>What the two link texts share: link colours, hit boxes grown over vertex runs, underline quads and the box hit test.</summary>
internal static class LinkGeometry
{
    /// <summary>"#rrggbb" as an opaque colour; no text gives white, a value that is not "#" and three hex pairs gives white too.</summary>
    public static Color HexToColor(string? hexStr)
    {
        if (hexStr == null)
            return Color.white;
        if (hexStr.Length < 7 || !TryByte(hexStr, 1, out byte r) || !TryByte(hexStr, 3, out byte g) || !TryByte(hexStr, 5, out byte b))
            return Color.white;
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }

    private static bool TryByte(string text, int start, out byte value) =>
        byte.TryParse(text.AsSpan(start, 2).Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Fills <paramref name="boxes"/> with one rectangle per line of the vertex run from <paramref name="start"/> to
    /// <paramref name="last"/> (inclusive): a vertex left of the running box by more than 0.1 starts a new line.
    /// A run that starts beyond the list gets no box.
    /// </summary>
    public static void CalcBoxes(List<Vector3> positions, int start, int last, List<Rect> boxes)
    {
        boxes.Clear();
        if (start < 0 || start >= positions.Count)
            return;
        Vector3 first = positions[start];
        float minX = first.X, minY = first.Y, maxX = first.X, maxY = first.Y;
        int end = Math.Min(last, positions.Count - 1);
        for (int i = start; i <= end; i++)
        {
            Vector3 p = positions[i];
            if (p.X < minX - 0.1f)
            {
                boxes.Add(new Rect(minX, minY, maxX - minX, maxY - minY));
                minX = maxX = p.X;
                minY = maxY = p.Y;
                continue;
            }
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        boxes.Add(new Rect(minX, minY, maxX - minX, maxY - minY));
    }

    /// <summary>Left and bottom edges inside, right and top edges outside.</summary>
    public static bool Contains(Rect box, Vector2 point) =>
        point.X >= box.x && point.X < box.x + box.width && point.Y >= box.y && point.Y < box.y + box.height;

    /// <summary>Copies the first quad of <paramref name="glyph"/> (a laid-out one-character text) into <paramref name="quad"/>; false when it has none.</summary>
    public static bool TakeGlyphQuad(UIMeshBuilder glyph, UIMeshVertex[] quad, out Texture2D? texture)
    {
        texture = null;
        if (glyph.currentVertCount < 4)
            return false;
        for (int k = 0; k < 4; k++)
            quad[k] = glyph.GetVertex(k);
        texture = glyph.GetQuadTexture(0);
        return true;
    }

    /// <summary>
    /// Adds one underline quad from <paramref name="left"/> to <paramref name="right"/> and <paramref name="bottom"/> to
    /// <paramref name="top"/>; each corner keeps the attributes of the matching vertex of <paramref name="glyph"/>
    /// (its texture coordinates: the quad samples the underscore or dash glyph) but takes the link colour.
    /// </summary>
    public static void AddUnderline(UIMeshBuilder vh, ReadOnlySpan<UIMeshVertex> glyph, Texture2D? texture,
        float left, float right, float bottom, float top, Color32 color)
    {
        Span<UIMeshVertex> quad = stackalloc UIMeshVertex[4];
        glyph.CopyTo(quad);
        quad[0].position = new Vector3(left, bottom, 0f);
        quad[1].position = new Vector3(right, bottom, 0f);
        quad[2].position = new Vector3(right, top, 0f);
        quad[3].position = new Vector3(left, top, 0f);
        for (int k = 0; k < 4; k++)
            quad[k].color = color;
        vh.AddMeshVertexQuad(quad, texture);
    }

    private static readonly TextLayout Measuring = new();

    /// <summary>The preferred width or height of <paramref name="output"/> laid out at the text's width, in layout units.</summary>
    public static float Measure(Text text, string output, bool width)
    {
        TextSettings settings = text.GetGenerationSettings(new Vector2(text.layoutRect.rect.width, 0f));
        float pixels = width ? Measuring.GetPreferredWidth(output, settings) : Measuring.GetPreferredHeight(output, settings);
        return pixels / text.pixelsPerUnit;
    }

    /// <summary>The pointer's screen position in the rectangle's local space, with the press event's camera.</summary>
    public static bool ToLocal(LayoutRect rect, PointerEvent eventData, out Vector2 local) =>
        LayoutRectMath.ScreenPointToLocalPointInRectangle(rect, eventData.position, eventData.pressEventCamera, out local);

    /// <summary>The 1-based number of the first link whose boxes contain the point, 0 when none does.</summary>
    public static int HitLink<T>(List<T> links, Func<T, List<Rect>> boxesOf, Vector2 point)
    {
        for (int i = 0; i < links.Count; i++)
        {
            foreach (Rect box in boxesOf(links[i]))
            {
                if (Contains(box, point))
                    return i + 1;
            }
        }
        return 0;
    }
}
