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
    /// Fills <paramref name="boxes"/> with one rectangle per drawn line of the vertex run from
    /// <paramref name="start"/> to <paramref name="last"/> (inclusive), and <paramref name="boxLines"/> with the
    /// line of each. Vertex i belongs to quad i / 4, whose line the layout knows: a label that starts a line
    /// wraps back to the same x, so the x of a vertex alone cannot tell a new line. A run that starts beyond
    /// <paramref name="vertexCount"/> gets no box.
    /// </summary>
    public static void CalcBoxes(List<Vector3> positions, int vertexCount, IReadOnlyList<int> quadLines, int start, int last,
        List<Rect> boxes, List<int> boxLines)
    {
        boxes.Clear();
        boxLines.Clear();
        vertexCount = Math.Min(vertexCount, Math.Min(positions.Count, 4 * quadLines.Count));
        if (start < 0 || start >= vertexCount)
            return;
        int line = quadLines[start / 4];
        Vector3 first = positions[start];
        float minX = first.X, minY = first.Y, maxX = first.X, maxY = first.Y;
        int end = Math.Min(last, vertexCount - 1);
        for (int i = start; i <= end; i++)
        {
            Vector3 p = positions[i];
            if (quadLines[i / 4] != line)
            {
                boxes.Add(new Rect(minX, minY, maxX - minX, maxY - minY));
                boxLines.Add(line);
                line = quadLines[i / 4];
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
        boxLines.Add(line);
    }

    /// <summary>Left and bottom edges inside, right and top edges outside.</summary>
    public static bool Contains(Rect box, Vector2 point) =>
        point.X >= box.x && point.X < box.x + box.width && point.Y >= box.y && point.Y < box.y + box.height;

    /// <summary>
    /// The underline of every link text, one per box: a solid bar in the link colour across the box, its top
    /// one stroke below the line's baseline, a whole number of pixels thick (about a fourteenth of the font
    /// size), so that it lands on pixel rows and stays crisp. It samples an opaque texel of the font's atlas.
    /// </summary>
    public static void AddUnderlines(Text text, UIMeshBuilder vh, List<Rect> boxes, List<int> boxLines, Color32 color)
    {
        if (boxes.Count == 0)
            return;
        TextLayout layout = text.cachedTextGenerator;
        (Texture2D page, Vector2 uv) = text.font.atlas.SolidTexel();
        float unit = 1f / text.pixelsPerUnit;
        float stroke = MathF.Max(1f, MathF.Round(text.GetGenerationSettings(Vector2.Zero).fontSize / 14f));
        float top = text.layoutRect.rect.yMax;
        Span<UIMeshVertex> quad = stackalloc UIMeshVertex[4];
        for (int b = 0; b < boxes.Count; b++)
        {
            Rect box = boxes[b];
            float upper = top - (layout.LineBaseline(boxLines[b]) + stroke) * unit;
            float lower = upper - stroke * unit;
            quad[0] = new UIMeshVertex(new Vector3(box.x, lower, 0f), color, uv);
            quad[1] = new UIMeshVertex(new Vector3(box.x + box.width, lower, 0f), color, uv);
            quad[2] = new UIMeshVertex(new Vector3(box.x + box.width, upper, 0f), color, uv);
            quad[3] = new UIMeshVertex(new Vector3(box.x, upper, 0f), color, uv);
            vh.AddMeshVertexQuad(quad, page);
        }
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
