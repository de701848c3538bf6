namespace Engine.Rendering;

/// <summary>
/// Gathers world quads of consecutive see-through renderers that share a picture and a material, and draws
/// them in one call when the next one differs or the pass ends.
/// </summary>
internal static class WorldQuadBatch
{
    private static WorldVertex[] _vertices = new WorldVertex[256];
    private static int _count;
    private static Texture? _texture;
    private static Material? _material;
    private static Material? _plain;

    /// <summary>Draws made by this batch since the process started.</summary>
    public static int draws { get; private set; }

    public static void Add(GraphicsDevice device, Texture? texture, Material? material, ReadOnlySpan<WorldVertex> quads, in ViewProjection view)
    {
        material ??= _plain ??= new Material(Shader.Find(ParticleShaderSource.Name)!) { name = "world sprites" };
        if (_count > 0 && (!ReferenceEquals(texture, _texture) || !ReferenceEquals(material, _material)))
            Flush(device, view);
        _texture = texture;
        _material = material;
        if (_vertices.Length < _count + quads.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + quads.Length));
        quads.CopyTo(_vertices.AsSpan(_count));
        _count += quads.Length;
    }

    public static void Flush(GraphicsDevice device, in ViewProjection view)
    {
        if (_count == 0)
            return;
        device.DrawWorldQuads(_texture, _material!, _vertices.AsSpan(0, _count), view);
        draws++;
        _count = 0;
        _texture = null;
        _material = null;
    }

    internal static void Reset()
    {
        _count = 0;
        _texture = null;
        _material = null;
        _plain = null;
    }
}
