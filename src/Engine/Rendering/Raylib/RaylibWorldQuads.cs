using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Quads placed in the world (particles, world sprites) streamed into one vertex buffer and drawn with one
/// indexed call per batch. The buffers grow to the largest batch seen and are reused from then on; the
/// quads' index buffer is written once per growth, so a steady frame uploads only its vertices.
/// </summary>
internal sealed unsafe class RaylibWorldQuads : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const uint PositionAttribute = 0, TexCoordAttribute = 1, ColorAttribute = 3;

    private uint _vao, _vbo, _ebo;
    private int _quadCapacity;

    public int drawCalls { get; private set; }

    /// <summary>Binds the vertex array holding these quads; the caller has the program and state on the context.</summary>
    public void Draw(ReadOnlySpan<WorldVertex> vertices)
    {
        int quads = vertices.Length / 4;
        if (quads > _quadCapacity)
            Grow(quads);
        Rlgl.EnableVertexArray(_vao);
        fixed (WorldVertex* data = vertices)
            Rlgl.UpdateVertexBuffer(_vbo, data, vertices.Length * sizeof(WorldVertex), 0);
        RawGl.DrawTriangles(quads * 6);
        Rlgl.DisableVertexArray();
        drawCalls++;
    }

    private void Grow(int quads)
    {
        Dispose();
        _quadCapacity = Math.Max(256, (int)BitOperations.RoundUpToPowerOf2((uint)quads));
        var indices = new int[_quadCapacity * 6];
        for (int q = 0; q < _quadCapacity; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = indices[i + 3] = v;
            indices[i + 1] = v + 1;
            indices[i + 2] = indices[i + 4] = v + 2;
            indices[i + 5] = v + 3;
        }
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _quadCapacity * 4 * sizeof(WorldVertex), true);
        int stride = sizeof(WorldVertex);
        Rlgl.SetVertexAttribute(PositionAttribute, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        Rlgl.SetVertexAttribute(TexCoordAttribute, 2, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(TexCoordAttribute);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(ColorAttribute);
        fixed (int* data = indices)
            _ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(int), false);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vao == 0)
            return;
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = _ebo = 0;
        _quadCapacity = 0;
    }
}
