using System.Numerics;

namespace Engine;

/// <summary>
/// The built-in meshes, made once and shared: a unit cube and a sphere of diameter 1 around the origin, a capsule
/// 2 high and 1 across standing on the y axis,
/// a 10 x 10 plane facing up (10 x 10 squares) and a unit quad facing -z (towards a camera looking down +z).
/// </summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveType, Mesh> Made = new();

    public static Mesh Get(PrimitiveType type)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(type, out Mesh? mesh))
                Made[type] = mesh = type switch
                {
                    PrimitiveType.Cube => Cube(),
                    PrimitiveType.Sphere => Sphere(24, 16),
                    PrimitiveType.Capsule => Capsule(24, 16),
                    PrimitiveType.Plane => Grid("Plane", 10, 10f),
                    PrimitiveType.Quad => Quad(),
                    _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such primitive"),
                };
            return mesh;
        }
    }

    /// <summary>The primitive by its name ("Cube", "Sphere", "Plane", "Quad"), or null.</summary>
    public static Mesh? Find(string name) => Enum.TryParse(name, out PrimitiveType t) && Enum.IsDefined(t) ? Get(t) : null;

    private static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 normal in axes)
        {
            Vector3 side = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 across = Vector3.Cross(normal, side);
            int start = v.Count;
            Vector3 c = normal * 0.5f;
            v.Add(c - side * 0.5f - across * 0.5f);
            v.Add(c + side * 0.5f - across * 0.5f);
            v.Add(c + side * 0.5f + across * 0.5f);
            v.Add(c - side * 0.5f + across * 0.5f);
            for (int i = 0; i < 4; i++)
                n.Add(normal);
            uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            AddFacing(tris, v, start, normal);
        }
        return Build("Cube", v, n, uv, tris);
    }

    private static Mesh Quad()
    {
        var v = new List<Vector3> { new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0) };
        var n = new List<Vector3> { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var tris = new List<int>();
        AddFacing(tris, v, 0, -Vector3.UnitZ);
        return Build("Quad", v, n, [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], tris);
    }

    private static Mesh Grid(string name, int cells, float size)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                v.Add(new Vector3((x / (float)cells - 0.5f) * size, 0f, (z / (float)cells - 0.5f) * size));
                n.Add(Vector3.UnitY);
                uv.Add(new Vector2(x / (float)cells, z / (float)cells));
            }
        }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x;
                tris.AddRange([a, a + row, a + 1, a + 1, a + row, a + row + 1]);
            }
        }
        return Build(name, v, n, uv, tris);
    }

    private static Mesh Sphere(int longitude, int latitude)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int lat = 0; lat <= latitude; lat++)
        {
            float theta = MathF.PI * lat / latitude;
            for (int lon = 0; lon <= longitude; lon++)
            {
                float phi = 2f * MathF.PI * lon / longitude;
                var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                v.Add(dir * 0.5f);
                n.Add(dir);
                uv.Add(new Vector2(lon / (float)longitude, 1f - lat / (float)latitude));
            }
        }
        int row = longitude + 1;
        for (int lat = 0; lat < latitude; lat++)
        {
            for (int lon = 0; lon < longitude; lon++)
            {
                int a = lat * row + lon, b = a + row;
                tris.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        return Build("Sphere", v, n, uv, tris);
    }

    // A sphere of radius 0.5 cut at its equator, the halves 1 apart: the equator's row is there twice, once per half.
    private static Mesh Capsule(int longitude, int latitude)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        int half = latitude / 2;
        for (int r = 0; r <= latitude + 1; r++)
        {
            bool top = r <= half;
            int lat = top ? r : r - 1;
            float theta = MathF.PI * lat / latitude;
            for (int lon = 0; lon <= longitude; lon++)
            {
                float phi = 2f * MathF.PI * lon / longitude;
                var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                v.Add(dir * 0.5f + new Vector3(0f, top ? 0.5f : -0.5f, 0f));
                n.Add(dir);
                uv.Add(new Vector2(lon / (float)longitude, 1f - r / (float)(latitude + 1)));
            }
        }
        int row = longitude + 1;
        for (int r = 0; r <= latitude; r++)
        {
            for (int lon = 0; lon < longitude; lon++)
            {
                int a = r * row + lon, b = a + row;
                tris.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        return Build("Capsule", v, n, uv, tris);
    }

    /// <summary>Two triangles over four corners, wound counter-clockwise when seen from the side the normal points to.</summary>
    private static void AddFacing(List<int> tris, List<Vector3> v, int start, Vector3 normal)
    {
        Vector3 face = Vector3.Cross(v[start + 1] - v[start], v[start + 2] - v[start]);
        if (Vector3.Dot(face, normal) >= 0)
            tris.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        else
            tris.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
    }

    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = v.ToArray();
        mesh.normals = n.ToArray();
        mesh.uv = uv.ToArray();
        mesh.triangles = tris.ToArray();
        return mesh;
    }
}
