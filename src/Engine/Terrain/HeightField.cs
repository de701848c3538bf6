// Terrain: a height field read from a greyscale picture, drawn as a mesh with splat-blended texture layers, with a
// triangle collider over the same mesh and a height lookup.

namespace Engine;

/// <summary>
/// Heights 0..1 on a grid of <see cref="columns"/> × <see cref="rows"/> samples, read from a picture's grey level
/// (the mean of red, green and blue; row 0 is the picture's bottom row). <see cref="Sample"/> interpolates on the
/// two triangles of each cell, split from its (1, 0) corner to its (0, 1) corner, as the terrain's mesh is.
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;

    public HeightField(int columns, int rows, float[] heights)
    {
        if (columns < 2 || rows < 2)
            throw new ArgumentException("a height field needs at least 2 x 2 samples, got " + columns + " x " + rows);
        if (heights.Length != columns * rows)
            throw new ArgumentException("a height field of " + columns + " x " + rows + " needs " + columns * rows + " heights, got " + heights.Length);
        this.columns = columns;
        this.rows = rows;
        _heights = heights;
    }

    public int columns { get; }
    public int rows { get; }

    public float this[int column, int row] => _heights[row * columns + column];

    /// <summary>The field resampled to at most <paramref name="maxColumns"/> × <paramref name="maxRows"/> samples (itself when it fits).</summary>
    public HeightField Resampled(int maxColumns, int maxRows)
    {
        int nx = Math.Clamp(columns, 2, Math.Max(maxColumns, 2)), nz = Math.Clamp(rows, 2, Math.Max(maxRows, 2));
        if (nx == columns && nz == rows)
            return this;
        var heights = new float[nx * nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
                heights[j * nx + i] = Sample(i / (float)(nx - 1), j / (float)(nz - 1));
        return new HeightField(nx, nz, heights);
    }

    /// <summary>The grey levels of the picture, one sample per pixel.</summary>
    public static HeightField FromPicture(Texture2D picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        int w = picture.width, h = picture.height;
        if (w < 2 || h < 2)
            throw new ArgumentException("the height picture '" + picture.name + "' is " + w + " x " + h + ": it needs at least 2 x 2 pixels");
        var heights = new float[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Color c = picture.GetPixel(x, y);
                heights[y * w + x] = Math.Clamp((c.r + c.g + c.b) / 3f, 0f, 1f);
            }
        }
        return new HeightField(w, h, heights);
    }

    /// <summary>The height at (u, v) in 0..1 across the field (clamped at the edges), on the triangle of the cell under it.</summary>
    public float Sample(float u, float v)
    {
        float x = Math.Clamp(u, 0f, 1f) * (columns - 1), y = Math.Clamp(v, 0f, 1f) * (rows - 1);
        int x0 = Math.Min((int)x, columns - 2), y0 = Math.Min((int)y, rows - 2);
        float fx = x - x0, fy = y - y0;
        float a = this[x0, y0], b = this[x0 + 1, y0], c = this[x0, y0 + 1], d = this[x0 + 1, y0 + 1];
        return fx + fy <= 1f
            ? a + (b - a) * fx + (c - a) * fy
            : d + (c - d) * (1f - fx) + (b - d) * (1f - fy);
    }
}
