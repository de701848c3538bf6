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
    private Texture2D? _main;

    public Vertex[] vertices = new Vertex[16];
    public readonly List<(Texture2D? Texture, int End)> runs = new();

    public bool IsFor(UIMeshBuilder vh, in Matrix4x4 toScreen, int height, Texture2D? main) =>
        ReferenceEquals(vh, _source) && vh.version == _version && height == _height && ReferenceEquals(main, _main) && toScreen == _toScreen;

    public void Fill(UIMeshBuilder vh, in Matrix4x4 toScreen, int height, Texture2D? main)
    {
        _source = vh;
        _version = vh.version;
        _toScreen = toScreen;
        _height = height;
        _main = main;
        runs.Clear();
        int quads = vh.currentQuadCount;
        if (vertices.Length < quads * 4)
            vertices = new Vertex[Math.Max(quads * 4, vertices.Length * 2)];
        Texture2D? runTexture = null;
        int count = 0;
        for (int q = 0; q < quads; q++)
        {
            Texture2D? texture = vh.GetQuadTexture(q) ?? main;
            if (count > 0 && !ReferenceEquals(texture, runTexture))
                runs.Add((runTexture, count));
            runTexture = texture;
            for (int k = 0; k < 4; k++)
            {
                UIMeshVertex v = vh.GetVertex(q * 4 + k);
                Vector3 p = Vector3.Transform(v.position, toScreen);
                // The UI counts y up from the bottom; the device counts it down from the top.
                vertices[count++] = new Vertex(new Vector2(p.X, height - p.Y), v.uv0, v.color);
            }
        }
        if (count > 0)
            runs.Add((runTexture, count));
    }
}
