using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The window's copies of meshes: an interleaved vertex buffer (position, uv, normal, colour at the
/// attribute locations raylib binds in every program it links) and a 32-bit index buffer in one vertex
/// array per mesh. A mesh is uploaded on its first draw and again after it changed (in place while its
/// sizes stay); a mesh not drawn for a while loses its copy.
/// </summary>
internal sealed unsafe class RaylibMeshBuffers
{
    private struct MeshVertex
    {
        public Vector3 position;
        public Vector2 uv;
        public Vector3 normal;
        public Color32 color;
    }

    public struct Buffer
    {
        public uint vao, vbo, ebo, skinVbo;
        public int vertexCount, indexCount, version, lastUsedFrame;
    }

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const uint PositionAttribute = 0, TexCoordAttribute = 1, NormalAttribute = 2, ColorAttribute = 3;
    // Where the skinning variant of the default vertex stage reads a skinned mesh's joints and weights.
    private const uint JointsAttribute = 6, JointWeightsAttribute = 7;

    private readonly Dictionary<Mesh, Buffer> _buffers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private MeshVertex[] _staging = [];

    /// <summary>First uploads and re-uploads after a change since the window opened.</summary>
    public int uploads { get; private set; }

    public int count => _buffers.Count;

    /// <summary>The mesh's vertex array, brought up to date.</summary>
    public Buffer Get(Mesh mesh, int frame)
    {
        if (!_buffers.TryGetValue(mesh, out Buffer buffer) || buffer.version != mesh.version)
        {
            buffer = Upload(mesh, buffer);
            uploads++;
        }
        buffer.lastUsedFrame = frame;
        _buffers[mesh] = buffer;
        return buffer;
    }

    private Buffer Upload(Mesh mesh, Buffer old)
    {
        int n = mesh.vertexCount;
        if (_staging.Length < n)
            _staging = new MeshVertex[n];
        Vector3[] positions = mesh.vertices, normals = mesh.normals;
        Vector2[] uv = mesh.uv;
        Color[] colors = mesh.colors;
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < n; i++)
        {
            _staging[i] = new MeshVertex
            {
                position = positions[i],
                uv = i < uv.Length ? uv[i] : Vector2.Zero,
                normal = i < normals.Length ? normals[i] : Vector3.Zero,
                color = i < colors.Length ? colors[i] : white,
            };
        }
        int[] indices = mesh.triangles;
        int vertexBytes = n * sizeof(MeshVertex), indexBytes = indices.Length * sizeof(int);
        Buffer buffer = old;
        fixed (MeshVertex* vertices = _staging)
        fixed (int* index = indices)
        {
            if (old.vao != 0 && old.vertexCount == n && old.indexCount == indices.Length)
            {
                Rlgl.UpdateVertexBuffer(old.vbo, vertices, vertexBytes, 0);
                Rlgl.EnableVertexArray(old.vao);
                Rlgl.UpdateVertexBufferElements(old.ebo, index, indexBytes, 0);
                Rlgl.DisableVertexArray();
            }
            else
            {
                Release(old);
                buffer = new Buffer { vao = Rlgl.LoadVertexArray() };
                Rlgl.EnableVertexArray(buffer.vao);
                // A mesh changed after its first upload is likely to change again: its buffers say so to the driver.
                bool dynamic = old.vao != 0;
                buffer.vbo = Rlgl.LoadVertexBuffer(vertices, vertexBytes, dynamic);
                int stride = sizeof(MeshVertex);
                Attribute(PositionAttribute, 3, GlFloat, false, stride, 0);
                Attribute(TexCoordAttribute, 2, GlFloat, false, stride, 12);
                Attribute(NormalAttribute, 3, GlFloat, false, stride, 20);
                Attribute(ColorAttribute, 4, GlUnsignedByte, true, stride, 32);
                buffer.ebo = Rlgl.LoadVertexBufferElement(index, indexBytes, dynamic);
                Rlgl.DisableVertexArray();
            }
        }
        buffer.skinVbo = UploadSkin(mesh.skin, buffer);
        buffer.vertexCount = n;
        // Vertices cut down under triangles that still point past them would make the GPU read outside the
        // buffer: such a mesh draws nothing until its triangles are set again.
        buffer.indexCount = IndicesFit(indices, n) ? indices.Length : 0;
        buffer.version = mesh.version;
        return buffer;
    }

    /// <summary>A skinned mesh's joints and weights in a second buffer of the same vertex array.</summary>
    private Vector4[] _skinStaging = [];

    private uint UploadSkin(MeshSkin? skin, Buffer buffer)
    {
        if (skin == null)
        {
            if (buffer.skinVbo != 0)
            {
                Rlgl.EnableVertexArray(buffer.vao);
                Rlgl.DisableVertexAttribute(JointsAttribute);
                Rlgl.DisableVertexAttribute(JointWeightsAttribute);
                Rlgl.DisableVertexArray();
                Rlgl.UnloadVertexBuffer(buffer.skinVbo);
            }
            return 0;
        }
        int n = skin.jointIndices.Length;
        if (_skinStaging.Length < n * 2)
            _skinStaging = new Vector4[n * 2];
        for (int i = 0; i < n; i++)
        {
            _skinStaging[2 * i] = skin.jointIndices[i];
            _skinStaging[2 * i + 1] = skin.jointWeights[i];
        }
        Rlgl.EnableVertexArray(buffer.vao);
        if (buffer.skinVbo != 0)
            Rlgl.UnloadVertexBuffer(buffer.skinVbo);
        uint vbo;
        fixed (Vector4* data = _skinStaging)
            vbo = Rlgl.LoadVertexBuffer(data, n * 2 * sizeof(Vector4), false);
        Attribute(JointsAttribute, 4, GlFloat, false, 2 * sizeof(Vector4), 0);
        Attribute(JointWeightsAttribute, 4, GlFloat, false, 2 * sizeof(Vector4), sizeof(Vector4));
        Rlgl.DisableVertexArray();
        return vbo;
    }

    private static bool IndicesFit(int[] indices, int vertexCount)
    {
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertexCount)
                return false;
        }
        return true;
    }

    private static void Attribute(uint index, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(index, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    /// <summary>Releases the copies of meshes not drawn in the last <paramref name="unusedFrames"/> frames.</summary>
    public void ReleaseUnused(int frame, int unusedFrames)
    {
        foreach (var (mesh, buffer) in _buffers)
        {
            if (frame - buffer.lastUsedFrame > unusedFrames)
                _stale.Add(mesh);
        }
        foreach (Mesh mesh in _stale)
        {
            Release(_buffers[mesh]);
            _buffers.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Clear()
    {
        foreach (Buffer buffer in _buffers.Values)
            Release(buffer);
        _buffers.Clear();
    }

    private static void Release(Buffer buffer)
    {
        if (buffer.vao == 0)
            return;
        Rlgl.UnloadVertexBuffer(buffer.vbo);
        Rlgl.UnloadVertexBuffer(buffer.ebo);
        if (buffer.skinVbo != 0)
            Rlgl.UnloadVertexBuffer(buffer.skinVbo);
        Rlgl.UnloadVertexArray(buffer.vao);
    }
}
