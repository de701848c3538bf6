using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A graphic's vertices in window pixels with their runs of one texture, as the canvas last sent them: kept
/// while the vertices, the graphic's place on the screen and its main texture stay the same, so that an
/// unchanged graphic is drawn again without transforming a vertex.
/// </summary>
internal sealed class ScreenVertices
{
    private UIMeshBuilder? _source;
    private int _version;
    private Matrix4x4 _toScreen;
    private int _height;
    private Texture? _main;
    private Color _tint;

    public Vertex[] vertices = new Vertex[16];
    public readonly List<(Texture? Texture, int End)> runs = new();

    public bool IsFor(UIMeshBuilder vh, in Matrix4x4 toScreen, int height, Texture? main, Color tint) =>
        ReferenceEquals(vh, _source) && vh.version == _version && height == _height && ReferenceEquals(main, _main) && toScreen == _toScreen
        && tint == _tint;

    /// <summary>Takes the vertices to window pixels, their colours multiplied by <paramref name="tint"/>.</summary>
    public void Fill(UIMeshBuilder vh, in Matrix4x4 toScreen, int height, Texture? main, Color tint)
    {
        _source = vh;
        _version = vh.version;
        _toScreen = toScreen;
        _height = height;
        _main = main;
        _tint = tint;
        bool tinted = tint != Color.white;
        runs.Clear();
        int quads = vh.currentQuadCount;
        if (vertices.Length < quads * 4)
            vertices = new Vertex[Math.Max(quads * 4, vertices.Length * 2)];
        Texture? runTexture = null;
        int count = 0;
        for (int q = 0; q < quads; q++)
        {
            Texture? texture = (Texture?)vh.GetQuadTexture(q) ?? main;
            if (count > 0 && !ReferenceEquals(texture, runTexture))
                runs.Add((runTexture, count));
            runTexture = texture;
            for (int k = 0; k < 4; k++)
            {
                UIMeshVertex v = vh.GetVertex(q * 4 + k);
                Vector3 p = Vector3.Transform(v.position, toScreen);
                // The UI counts y up from the bottom; the device counts it down from the top.
                Color32 c = tinted ? Multiply(v.color, tint) : v.color;
                vertices[count++] = new Vertex(new Vector2(p.X, height - p.Y), v.uv0, c);
            }
        }
        if (count > 0)
            runs.Add((runTexture, count));
    }

    private static Color32 Multiply(Color32 c, Color tint) => new(
        Channel(c.r, tint.r), Channel(c.g, tint.g), Channel(c.b, tint.b), Channel(c.a, tint.a));

    private static byte Channel(byte value, float factor) => (byte)Math.Clamp((int)(value * factor + 0.5f), 0, 255);
}
