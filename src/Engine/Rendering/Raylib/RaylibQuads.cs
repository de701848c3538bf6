using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Quads gathered in our own vertex buffer and drawn with one indexed call per run that shares texture and
/// program: consecutive draws batch until the texture, the program or the target changes, the buffer is
/// full, or something else is about to draw. The vertex layout is <see cref="Vertex"/> itself (position,
/// uv, colour), bound to the attribute locations raylib gives every shader it loads. Successive draws
/// fill a ring of buffers, so writing one does not wait for the driver to finish reading the last.
/// </summary>
internal sealed unsafe class RaylibQuads : IDisposable
{
    public const int MaxQuads = 8192;
    private const int RingSize = 3;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const uint PositionAttribute = 0, TexCoordAttribute = 1, ColorAttribute = 3;

    private readonly Vertex[] _vertices = new Vertex[MaxQuads * 4];
    private readonly uint[] _vao = new uint[RingSize], _vbo = new uint[RingSize];
    private uint _ebo;
    private int _ring;
    private int _count;
    private uint _texture;
    private uint _program;
    private int* _locations;

    /// <summary>Draw calls issued since the device opened.</summary>
    public int drawCalls { get; private set; }

    /// <summary>The program the next quads draw with; raylib's default one unless a material set its own.</summary>
    public void UseProgram(uint id, int* locations)
    {
        if (_program == id && _locations == locations)
            return;
        Flush();
        _program = id;
        _locations = locations;
    }

    public void UseDefaultProgram() => UseProgram(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());

    public void Add(uint texture, ReadOnlySpan<Vertex> vertices)
    {
        if (_ebo == 0)
            Create();
        if (_count > 0 && texture != _texture)
            Flush();
        _texture = texture;
        while (vertices.Length > 0)
        {
            int room = _vertices.Length - _count;
            if (room == 0)
            {
                Flush();
                room = _vertices.Length;
            }
            int take = Math.Min(room, vertices.Length);
            vertices[..take].CopyTo(_vertices.AsSpan(_count));
            _count += take;
            vertices = vertices[take..];
        }
    }

    /// <summary>Draws what is waiting, before anything changes the state it draws with.</summary>
    public void Flush()
    {
        // raylib's own batch (lines, anything drawn through rlgl) goes first, in the order it was given.
        Rlgl.DrawRenderBatchActive();
        if (_count == 0)
            return;
        if (_program == 0)
        {
            _program = Rlgl.GetShaderIdDefault();
            _locations = Rlgl.GetShaderLocsDefault();
        }
        Rlgl.EnableShader(_program);
        int mvp = _locations[(int)ShaderLocationIndex.MatrixMvp];
        if (mvp >= 0)
            Rlgl.SetUniformMatrix(mvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        // Quads are in target pixels already: a mesh drawn with the same program may have left its own model.
        RaylibProgram.SetMatrix(_locations[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Identity);
        RaylibProgram.SetMatrix(_locations[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Identity);
        int diffuse = _locations[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0)
        {
            Vector4 white = Vector4.One;
            Rlgl.SetUniform(diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        }
        int sampler = _locations[(int)ShaderLocationIndex.MapDiffuse];
        if (sampler >= 0)
        {
            int unit = 0;
            Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        _ring = (_ring + 1) % RingSize;
        Rlgl.EnableVertexArray(_vao[_ring]);
        fixed (Vertex* data = _vertices)
            Rlgl.UpdateVertexBuffer(_vbo[_ring], data, _count * sizeof(Vertex), 0);
        Rlgl.DrawVertexArrayElements(0, _count / 4 * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        drawCalls++;
        _count = 0;
    }

    private void Create()
    {
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            // Two triangles per quad: 0 1 2 and 0 2 3.
            indices[i] = indices[i + 3] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        for (int r = 0; r < RingSize; r++)
        {
            _vao[r] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao[r]);
            _vbo[r] = Rlgl.LoadVertexBuffer(null, _vertices.Length * sizeof(Vertex), true);
            Rlgl.SetVertexAttribute(PositionAttribute, 2, GlFloat, false, sizeof(Vertex), 0);
            Rlgl.EnableVertexAttribute(PositionAttribute);
            Rlgl.SetVertexAttribute(TexCoordAttribute, 2, GlFloat, false, sizeof(Vertex), 8);
            Rlgl.EnableVertexAttribute(TexCoordAttribute);
            Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, sizeof(Vertex), 16);
            Rlgl.EnableVertexAttribute(ColorAttribute);
            // One index buffer serves every array; each array records it when bound.
            if (r == 0)
            {
                fixed (ushort* data = indices)
                    _ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
            }
            else
                Rlgl.EnableVertexBufferElement(_ebo);
        }
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_ebo == 0)
            return;
        for (int r = 0; r < RingSize; r++)
        {
            Rlgl.UnloadVertexBuffer(_vbo[r]);
            Rlgl.UnloadVertexArray(_vao[r]);
        }
        Rlgl.UnloadVertexBuffer(_ebo);
        _ebo = 0;
    }
}
