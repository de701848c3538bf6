namespace Engine.UI;

/// <summary>
/// The vertex list a graphic fills when its mesh is rebuilt: quads of four vertices in drawing order, each
/// quad with the texture it samples (null: the graphic's main texture). Single vertices can be read and
/// rewritten after the fill, which is how text widgets move or collapse the quads of single characters.
/// </summary>
public sealed class UIMeshBuilder
{
    private readonly List<UIMeshVertex> _vertices = new();
    private readonly List<Texture2D?> _quadTextures = new();

    public int currentVertCount => _vertices.Count;

    public int currentQuadCount => _quadTextures.Count;

    /// <summary>Grows with every change, so that what was made from the vertices can tell it is out of date.</summary>
    internal int version { get; private set; }

    public void Clear()
    {
        version++;
        _vertices.Clear();
        _quadTextures.Clear();
    }

    /// <summary>Adds one quad; corners go round the quad (either direction).</summary>
    public void AddQuad(in UIMeshVertex v0, in UIMeshVertex v1, in UIMeshVertex v2, in UIMeshVertex v3, Texture2D? texture = null)
    {
        version++;
        _vertices.Add(v0);
        _vertices.Add(v1);
        _vertices.Add(v2);
        _vertices.Add(v3);
        _quadTextures.Add(texture);
    }

    public void AddMeshVertexQuad(ReadOnlySpan<UIMeshVertex> quad, Texture2D? texture = null)
    {
        if (quad.Length != 4)
            throw new ArgumentException("a quad has four vertices, not " + quad.Length, nameof(quad));
        AddQuad(quad[0], quad[1], quad[2], quad[3], texture);
    }

    public UIMeshVertex GetVertex(int index) => _vertices[index];

    public void FillMeshVertex(ref UIMeshVertex vertex, int index) => vertex = _vertices[index];

    public void SetMeshVertex(UIMeshVertex vertex, int index)
    {
        version++;
        _vertices[index] = vertex;
    }

    /// <summary>The texture of quad <paramref name="quad"/>, or null for the graphic's main texture.</summary>
    public Texture2D? GetQuadTexture(int quad) => _quadTextures[quad];

    /// <summary>Copies all vertices, in order, into <paramref name="stream"/>.</summary>
    public void GetMeshVertexList(List<UIMeshVertex> stream)
    {
        stream.Clear();
        stream.AddRange(_vertices);
    }

    internal void CopyTo(UIMeshBuilder other)
    {
        other.Clear();
        other._vertices.AddRange(_vertices);
        other._quadTextures.AddRange(_quadTextures);
    }
}
