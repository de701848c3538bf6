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
    public readonly List<ScreenRun> runs = new();

    /// <summary>Grows with every <see cref="Fill"/>, so that a plan made from these vertices can tell it is out of date.</summary>
    public int fills { get; private set; }

    /// <summary>The batch of the canvas drawing that holds these vertices until it is drawn (0: none).</summary>
    internal int pendingBatch;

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
        fills++;
        bool tinted = tint != Color.white;
        runs.Clear();
        int quads = vh.currentQuadCount;
        if (vertices.Length < quads * 4)
            vertices = new Vertex[Math.Max(quads * 4, vertices.Length * 2)];
        Texture? runTexture = null;
        int count = 0, runStart = 0;
        var bounds = ScreenBounds.Empty;
        for (int q = 0; q < quads; q++)
        {
            Texture? texture = (Texture?)vh.GetQuadTexture(q) ?? main;
            if (count > 0 && !ReferenceEquals(texture, runTexture))
            {
                runs.Add(new ScreenRun(runTexture, runStart, count, bounds));
                runStart = count;
                bounds = ScreenBounds.Empty;
            }
            runTexture = texture;
            for (int k = 0; k < 4; k++)
            {
                UIMeshVertex v = vh.GetVertex(q * 4 + k);
                Vector3 p = Vector3.Transform(v.position, toScreen);
                // The UI counts y up from the bottom; the device counts it down from the top.
                Color32 c = tinted ? Multiply(v.color, tint) : v.color;
                var position = new Vector2(p.X, height - p.Y);
                bounds.Include(position);
                vertices[count++] = new Vertex(position, v.uv0, c);
            }
        }
        if (count > 0)
            runs.Add(new ScreenRun(runTexture, runStart, count, bounds));
    }

    private static Color32 Multiply(Color32 c, Color tint) => new(
        Channel(c.r, tint.r), Channel(c.g, tint.g), Channel(c.b, tint.b), Channel(c.a, tint.a));

    private static byte Channel(byte value, float factor) => (byte)Math.Clamp((int)(value * factor + 0.5f), 0, 255);
}

/// <summary>Quads of one texture among a graphic's screen vertices: vertices [Start, End) and the rectangle they cover.</summary>
internal readonly record struct ScreenRun(Texture? Texture, int Start, int End, ScreenBounds Bounds);

/// <summary>An axis-aligned rectangle in window pixels, kept as its edges.</summary>
internal struct ScreenBounds
{
    public float xMin, yMin, xMax, yMax;

    public static ScreenBounds Empty => new() { xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue };

    public readonly bool IsEmpty => !(xMin < xMax && yMin < yMax);

    public void Include(Vector2 p)
    {
        xMin = MathF.Min(xMin, p.X);
        yMin = MathF.Min(yMin, p.Y);
        xMax = MathF.Max(xMax, p.X);
        yMax = MathF.Max(yMax, p.Y);
    }

    /// <summary>The part inside <paramref name="clip"/> (which may be empty).</summary>
    public readonly ScreenBounds Within(Rect clip) => new()
    {
        xMin = MathF.Max(xMin, clip.xMin),
        yMin = MathF.Max(yMin, clip.yMin),
        xMax = MathF.Min(xMax, clip.xMax),
        yMax = MathF.Min(yMax, clip.yMax),
    };

    /// <summary>True when the two share an area; rectangles that only touch share no pixel.</summary>
    public readonly bool Overlaps(in ScreenBounds other) =>
        xMin < other.xMax && other.xMin < xMax && yMin < other.yMax && other.yMin < yMax;
}
