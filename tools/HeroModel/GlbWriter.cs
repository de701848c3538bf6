/*
 * Collects typed arrays into one growing binary buffer and writes them with a JSON document as a
 * single .glb file. Each public add method turns its values into bytes, has Accessor append them
 * to the buffer and describe them with a buffer view, then has Add register the accessor. The
 * returned index is what the caller puts into the meshes, skins or animations it builds under
 * Root. Save comes last, because it copies the buffer and puts the collected views and accessors
 * into Root.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HeroModel;

/// <summary>
/// Writes a binary glTF (.glb) from plain lists: buffer views and accessors are appended as data is added,
/// and the JSON document is assembled by the caller from the accessor indices this returns.
/// </summary>
internal sealed class GlbWriter
{
    private readonly MemoryStream _bin = new();
    private readonly JsonArray _views = new();
    private readonly JsonArray _accessors = new();

    public JsonObject Root { get; } = new() { ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "kestrine-hero-model" } };

    /// <summary>
    /// Bounds are optional because glTF demands min and max for vertex positions but not for
    /// normals. A null target leaves the view without a buffer binding hint.
    /// </summary>
    public int Vec3(IReadOnlyList<Vector3> values, bool withBounds = false, int? target = 34962)
    {
        var bytes = new List<byte>();
        foreach (Vector3 v in values)
            AddFloats(bytes, v.X, v.Y, v.Z);
        JsonObject accessor = Accessor(bytes.ToArray(), 5126, values.Count, "VEC3", target);
        if (withBounds)
        {
            // Works per component: (1,5,0) and (3,2,4) give min (1,2,0) and max (3,5,4). Aggregate
            // without a seed throws on an empty list, so bounds need at least one value.
            Vector3 min = values.Aggregate(Vector3.Min), max = values.Aggregate(Vector3.Max);
            accessor["min"] = new JsonArray(min.X, min.Y, min.Z);
            accessor["max"] = new JsonArray(max.X, max.Y, max.Z);
        }
        return Add(accessor);
    }

    public int Vec4(IReadOnlyList<Vector4> values, int? target = 34962)
    {
        var bytes = new List<byte>();
        foreach (Vector4 v in values)
            AddFloats(bytes, v.X, v.Y, v.Z, v.W);
        return Add(Accessor(bytes.ToArray(), 5126, values.Count, "VEC4", target));
    }

    /// <summary>
    /// Four 16-bit joint numbers per vertex, 8 bytes in all, in the same vertex order as the other
    /// attributes of the mesh.
    /// </summary>
    public int Joints(IReadOnlyList<(ushort, ushort, ushort, ushort)> values)
    {
        var bytes = new List<byte>();
        foreach (var (a, b, c, d) in values)
        {
            foreach (ushort s in new[] { a, b, c, d })
                bytes.AddRange(BitConverter.GetBytes(s));
        }
        return Add(Accessor(bytes.ToArray(), 5123, values.Count, "VEC4", 34962));
    }

    public int Indices(IReadOnlyList<uint> values)
    {
        var bytes = new List<byte>();
        foreach (uint i in values)
            bytes.AddRange(BitConverter.GetBytes(i));
        return Add(Accessor(bytes.ToArray(), 5125, values.Count, "SCALAR", 34963));
    }

    /// <summary>
    /// Min and max are always written, as glTF requires for keyframe times; the list must not be
    /// empty, or Min throws.
    /// </summary>
    public int Scalars(IReadOnlyList<float> values)
    {
        var bytes = new List<byte>();
        foreach (float f in values)
            AddFloats(bytes, f);
        JsonObject accessor = Accessor(bytes.ToArray(), 5126, values.Count, "SCALAR", null);
        accessor["min"] = new JsonArray(values.Min());
        accessor["max"] = new JsonArray(values.Max());
        return Add(accessor);
    }

    /// <summary>Column-major 4x4 matrices, as glTF stores them (System.Numerics keeps them row by row for row vectors: the same floats).</summary>
    public int Matrices(IReadOnlyList<Matrix4x4> values)
    {
        var bytes = new List<byte>();
        // The translation M41, M42, M43 lands in floats 12 to 14, where a column-major reader
        // expects it.
        foreach (Matrix4x4 m in values)
            AddFloats(bytes, m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
        return Add(Accessor(bytes.ToArray(), 5126, values.Count, "MAT4", null));
    }

    public void Save(string path)
    {
        // This is the length before chunk padding, so the binary chunk may be up to 3 bytes
        // longer.
        Root["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = _bin.Length });
        Root["bufferViews"] = _views;
        Root["accessors"] = _accessors;
        byte[] json = Encoding.UTF8.GetBytes(Root.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        // JSON is padded with spaces because zero bytes after the text would not parse.
        byte[] jsonChunk = Pad(json, (byte)' ');
        byte[] binChunk = Pad(_bin.ToArray(), 0);
        using var file = new BinaryWriter(File.Create(path));
        file.Write(0x46546C67u);
        file.Write(2u);
        // Total file size: the 12-byte header plus an 8-byte header per chunk. Chunks of 104 and
        // 36 bytes give 168.
        file.Write((uint)(12 + 8 + jsonChunk.Length + 8 + binChunk.Length));
        file.Write((uint)jsonChunk.Length);
        file.Write(0x4E4F534Au);
        file.Write(jsonChunk);
        file.Write((uint)binChunk.Length);
        file.Write(0x004E4942u);
        file.Write(binChunk);
    }

    private JsonObject Accessor(byte[] data, int componentType, int count, string type, int? target)
    {
        // Aligns the start before byteOffset is read below; a buffer of 6 bytes would grow to 8.
        while (_bin.Length % 4 != 0)
            _bin.WriteByte(0);
        var view = new JsonObject { ["buffer"] = 0, ["byteOffset"] = _bin.Length, ["byteLength"] = data.Length };
        if (target is int t)
            view["target"] = t;
        _bin.Write(data);
        _views.Add(view);
        return new JsonObject { ["bufferView"] = _views.Count - 1, ["componentType"] = componentType, ["count"] = count, ["type"] = type };
    }

    private int Add(JsonObject accessor)
    {
        _accessors.Add(accessor);
        return _accessors.Count - 1;
    }

    private static void AddFloats(List<byte> bytes, params float[] values)
    {
        foreach (float f in values)
            bytes.AddRange(BitConverter.GetBytes(f));
    }

    private static byte[] Pad(byte[] data, byte fill)
    {
        // Rounds up to a multiple of 4: 5 becomes 8, and 8 stays 8.
        int length = (data.Length + 3) & ~3;
        byte[] padded = new byte[length];
        Array.Fill(padded, fill);
        data.CopyTo(padded, 0);
        return padded;
    }
}
