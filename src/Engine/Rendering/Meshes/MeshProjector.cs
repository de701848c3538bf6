using System.Numerics;

namespace Engine.Rendering;

/// <summary>A lit triangle corner in target pixels (origin top left, y down) with its depth from 0 (near) to 1 (far).</summary>
internal struct ScreenVertex
{
    public Vector3 position;
    public Color32 color;
}

/// <summary>
/// Turns a mesh into lit triangles in target pixels: vertices go through the model and the camera's view
/// and projection, are lit per vertex (<see cref="MeshLighting"/>), and triangles are cut at the near plane
/// so that geometry around the camera keeps its visible part. The buffers are reused from draw to draw.
/// </summary>
internal sealed class MeshProjector
{
    private Vector4[] _clip = new Vector4[256];
    private Color32[] _lit = new Color32[256];
    private ScreenVertex[] _out = new ScreenVertex[1024];
    private int _count;

    public ReadOnlySpan<ScreenVertex> Project(Mesh mesh, Matrix4x4 model, Material? material, in ViewProjection view, in MeshLighting light)
    {
        Vector3[] v = mesh.vertices, n = mesh.normals;
        Color[] colors = mesh.colors;
        int[] tris = mesh.triangles;
        if (_clip.Length < v.Length)
        {
            _clip = new Vector4[v.Length];
            _lit = new Color32[v.Length];
        }
        Color tint = material?.color ?? Color.white;
        Matrix4x4 mvp = model * view.viewProjection;
        for (int i = 0; i < v.Length; i++)
        {
            _clip[i] = Vector4.Transform(new Vector4(v[i], 1f), mvp);
            Vector3 world = Vector3.Transform(v[i], model);
            Vector3 normal = i < n.Length ? Vector3.TransformNormal(n[i], model) : Vector3.UnitY;
            normal = normal == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normal);
            Color albedo = i < colors.Length ? colors[i] * tint : tint;
            Vector3 rgb = light.Shade(new Vector3(albedo.r, albedo.g, albedo.b), normal, Vector3.Distance(world, view.eye));
            _lit[i] = new Color32((byte)(rgb.X * 255f + 0.5f), (byte)(rgb.Y * 255f + 0.5f), (byte)(rgb.Z * 255f + 0.5f), (byte)(Math.Clamp(albedo.a, 0f, 1f) * 255f + 0.5f));
        }
        _count = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            bool ia = InFront(_clip[a]), ib = InFront(_clip[b]), ic = InFront(_clip[c]);
            if (ia && ib && ic)
            {
                Emit(a, view);
                Emit(b, view);
                Emit(c, view);
            }
            else if (ia || ib || ic)
                ClipNear(a, b, c, view);
        }
        return _out.AsSpan(0, _count);
    }

    private static bool InFront(Vector4 c) => c.Z + c.W >= 0f && c.W > 1e-6f;

    private static float NearDistance(Vector4 c) => c.Z + c.W;

    /// <summary>Cuts a triangle with one or two corners behind the near plane into the part in front.</summary>
    private void ClipNear(int a, int b, int c, in ViewProjection view)
    {
        Span<(Vector4 Clip, Color32 Color)> poly = stackalloc (Vector4, Color32)[4];
        int count = 0;
        Span<int> corners = [a, b, c];
        for (int i = 0; i < 3; i++)
        {
            int p = corners[i], q = corners[(i + 1) % 3];
            float dp = NearDistance(_clip[p]), dq = NearDistance(_clip[q]);
            if (dp >= 0f)
                poly[count++] = (_clip[p], _lit[p]);
            if ((dp >= 0f) != (dq >= 0f))
            {
                float t = dp / (dp - dq);
                poly[count++] = (Vector4.Lerp(_clip[p], _clip[q], t), Lerp(_lit[p], _lit[q], t));
            }
        }
        for (int i = 1; i + 1 < count; i++)
        {
            Emit(poly[0].Clip, poly[0].Color, view);
            Emit(poly[i].Clip, poly[i].Color, view);
            Emit(poly[i + 1].Clip, poly[i + 1].Color, view);
        }
    }

    private void Emit(int index, in ViewProjection view) => Emit(_clip[index], _lit[index], view);

    private void Emit(Vector4 clip, Color32 color, in ViewProjection view)
    {
        if (_count == _out.Length)
            Array.Resize(ref _out, _out.Length * 2);
        float w = MathF.Max(clip.W, 1e-6f);
        _out[_count++] = new ScreenVertex
        {
            position = new Vector3((clip.X / w + 1f) * 0.5f * view.width, (1f - clip.Y / w) * 0.5f * view.height, (clip.Z / w + 1f) * 0.5f),
            color = color,
        };
    }

    private static Color32 Lerp(Color32 p, Color32 q, float t) => new(
        (byte)(p.r + (q.r - p.r) * t), (byte)(p.g + (q.g - p.g) * t), (byte)(p.b + (q.b - p.b) * t), (byte)(p.a + (q.a - p.a) * t));
}
