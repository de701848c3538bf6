using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The cuts of a nine-slice drawing: four x and four y positions in the rectangle and the matching texture
/// coordinates. When the rectangle is narrower (or lower) than the two borders together, both borders
/// shrink by the same factor, so the corners meet in the middle and never cross over.
/// </summary>
public static class NineSlice
{
    /// <summary>Fills <paramref name="xs"/>, <paramref name="ys"/> with the rectangle's cuts and <paramref name="us"/>, <paramref name="vs"/> with the sprite's.</summary>
    public static void Cut(Rect rect, Sprite sprite, Span<float> xs, Span<float> ys, Span<float> us, Span<float> vs)
    {
        Vector4 border = sprite.border;
        Rect uv = sprite.uvRect;
        float texW = Math.Max(1, sprite.texture.width), texH = Math.Max(1, sprite.texture.height);
        Along(rect.xMin, rect.width, border.X, border.Z, xs);
        Along(rect.yMin, rect.height, border.Y, border.W, ys);
        us[0] = uv.xMin; us[1] = uv.xMin + border.X / texW; us[2] = uv.xMax - border.Z / texW; us[3] = uv.xMax;
        vs[0] = uv.yMin; vs[1] = uv.yMin + border.Y / texH; vs[2] = uv.yMax - border.W / texH; vs[3] = uv.yMax;
    }

    private static void Along(float start, float length, float low, float high, Span<float> cuts)
    {
        length = Math.Max(0f, length);
        float sum = low + high;
        float k = sum > length && sum > 0 ? length / sum : 1f;
        cuts[0] = start;
        cuts[1] = start + low * k;
        cuts[2] = start + length - high * k;
        cuts[3] = start + length;
    }

    /// <summary>Adds the pieces of non-zero size, row by row from the bottom left.</summary>
    internal static void AddQuads(UIMeshBuilder vh, Rect rect, Sprite sprite, Color32 color)
    {
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
        Cut(rect, sprite, xs, ys, us, vs);
        for (int row = 0; row < 3; row++)
        {
            if (ys[row + 1] <= ys[row])
                continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col])
                    continue;
                vh.AddQuad(
                    new UIMeshVertex(new Vector3(xs[col], ys[row], 0f), color, new Vector2(us[col], vs[row])),
                    new UIMeshVertex(new Vector3(xs[col], ys[row + 1], 0f), color, new Vector2(us[col], vs[row + 1])),
                    new UIMeshVertex(new Vector3(xs[col + 1], ys[row + 1], 0f), color, new Vector2(us[col + 1], vs[row + 1])),
                    new UIMeshVertex(new Vector3(xs[col + 1], ys[row], 0f), color, new Vector2(us[col + 1], vs[row])));
            }
        }
    }
}
