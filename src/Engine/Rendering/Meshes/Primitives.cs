/*
 * Generates simple shapes from formulas and keeps one Mesh per PrimitiveType in a dictionary. Get
 * builds a shape on its first request and returns the stored mesh afterwards; Find turns a name
 * into a type and goes through Get. Cube and Quad place their corners directly, while Grid, Sphere
 * and Lathe fill rows of vertices and join neighbouring rows; the capsule and the cylinder's wall
 * come from Lathe. The builders collect lists and hand them to Build, with triangles ordered so
 * that the cross product of their edges points along the surface normal.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The built-in meshes, made once and shared: a unit cube and a sphere of diameter 1 around the origin,
/// a 10 x 10 plane facing up (10 x 10 squares), a unit quad facing -z (towards a camera looking down +z), and a
/// capsule and a cylinder standing on y, 2 high and 1 across.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Guarded by its own lock in Get. The meshes are handed out by reference, so a change to one
    /// shows for everyone who holds it.
    /// </summary>
    private static readonly Dictionary<PrimitiveType, Mesh> Made = new();

    public static Mesh Get(PrimitiveType type)
    {
        // Building happens inside the lock, so two threads asking for the same shape at once get
        // one mesh. An unknown type throws before anything is stored.
        lock (Made)
        {
            if (!Made.TryGetValue(type, out Mesh? mesh))
                Made[type] = mesh = type switch
                {
                    PrimitiveType.Cube => Cube(),
                    PrimitiveType.Sphere => Sphere(24, 16),
                    PrimitiveType.Plane => Grid("Plane", 10, 10f),
                    PrimitiveType.Quad => Quad(),
                    PrimitiveType.Capsule => Lathe("Capsule", Capsule(12), 24),
                    PrimitiveType.Cylinder => Cylinder(24),
                    _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such primitive"),
                };
            return mesh;
        }
    }

    /// <summary>The primitive by its name ("Cube", "Sphere", "Capsule", "Cylinder", "Plane", "Quad"), or null.</summary>
    public static Mesh? Find(string name) => Enum.TryParse(name, out PrimitiveType t) && Enum.IsDefined(t) ? Get(t) : null;

    /// <summary>
    /// Each face has four vertices of its own, 24 in all, because a corner shared by three faces
    /// would need three different normals.
    /// </summary>
    private static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 normal in axes)
        {
            // The side only has to be at right angles to the normal, so the y faces use x and the
            // others use y. For +x, side is y and across is x cross y = z.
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

    /// <summary>
    /// The corners' cross product is +z, the opposite of the normal, so AddFacing takes its swapped
    /// order here.
    /// </summary>
    private static Mesh Quad()
    {
        var v = new List<Vector3> { new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0) };
        var n = new List<Vector3> { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var tris = new List<int>();
        AddFacing(tris, v, 0, -Vector3.UnitZ);
        return Build("Quad", v, n, [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], tris);
    }

    /// <summary>
    /// There are cells + 1 vertices along each side, so 10 cells give 121 vertices and 200
    /// triangles. cells must be above zero, as it is a divisor.
    /// </summary>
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
                // The fraction from 0 to 1 is shifted to centre the grid: with size 10, x = 0
                // lands at -5 and x = cells at +5.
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
                // Going towards +z before +x makes the cross product point up, like the normals.
                tris.AddRange([a, a + row, a + 1, a + 1, a + row, a + row + 1]);
            }
        }
        return Build(name, v, n, uv, tris);
    }

    /// <summary>
    /// Rings run from the top pole (theta 0) to the bottom one (theta pi). Each ring repeats its
    /// first point at the end so that u can reach 1 there instead of falling back to 0; 24 by 16
    /// segments give 25 * 17 = 425 vertices.
    /// </summary>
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
                // Rings go downwards here, so the order is the reverse of Lathe's, whose rows go
                // upwards. At the poles one triangle of each pair has no area, because its ring is
                // a single point.
                tris.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        return Build("Sphere", v, n, uv, tris);
    }

    /// <summary>The capsule's outline from the bottom pole to the top: (radius, height, outward normal in the outline's plane).</summary>
    private static List<(float R, float Y, Vector2 N)> Capsule(int capRings)
    {
        // Both loops include the cap's rim: the first ends at height -0.5 and the second starts at
        // 0.5, each with radius 0.5 and a horizontal normal. Lathe joins those two rings into the
        // straight wall. With capRings 12 that makes 26 points from y = -1 to y = 1.
        var outline = new List<(float, float, Vector2)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            outline.Add((0.5f * MathF.Cos(a), -0.5f + 0.5f * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            outline.Add((0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }
        return outline;
    }

    /// <summary>A surface of revolution around y from an outline (radius, height, normal), with <paramref name="sides"/> segments.</summary>
    private static Mesh Lathe(string name, List<(float R, float Y, Vector2 N)> outline, int sides)
    {
        // The outline needs at least two points, since v divides by Count - 1, and must run from
        // bottom to top, or the triangles face inwards.
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        int row = sides + 1;
        for (int k = 0; k < outline.Count; k++)
        {
            var (r, y, normal) = outline[k];
            for (int s = 0; s <= sides; s++)
            {
                float phi = 2f * MathF.PI * s / sides;
                float c = MathF.Cos(phi), sn = MathF.Sin(phi);
                v.Add(new Vector3(r * c, y, r * sn));
                // The outline normal's X is its outward part, so turning by phi spreads it over x
                // and z while the height part stays.
                n.Add(Vector3.Normalize(new Vector3(normal.X * c, normal.Y, normal.X * sn)));
                uv.Add(new Vector2(s / (float)sides, k / (float)(outline.Count - 1)));
            }
        }
        for (int k = 0; k < outline.Count - 1; k++)
        {
            for (int s = 0; s < sides; s++)
            {
                int a = k * row + s, b = a + row;
                tris.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        return Build(name, v, n, uv, tris);
    }

    /// <summary>A side wall and two flat caps (each with its own rim, so the edges stay sharp).</summary>
    private static Mesh Cylinder(int sides)
    {
        // Two outline points with a horizontal normal make the wall. Its arrays are copied into
        // lists so that the caps can be appended and their indices continue after its vertices.
        Mesh wall = Lathe("Cylinder", [(0.5f, -1f, Vector2.UnitX), (0.5f, 1f, Vector2.UnitX)], sides);
        var v = new List<Vector3>(wall.vertices);
        var n = new List<Vector3>(wall.normals);
        var uv = new List<Vector2>(wall.uv);
        var tris = new List<int>(wall.triangles);
        foreach (float y in new[] { -1f, 1f })
        {
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0));
            // As y is -1 or 1, it serves both as the cap's height and as a unit normal; another
            // height would need a separate normal.
            n.Add(new Vector3(0, y, 0));
            uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= sides; s++)
            {
                float phi = 2f * MathF.PI * s / sides;
                v.Add(new Vector3(0.5f * MathF.Cos(phi), y, 0.5f * MathF.Sin(phi)));
                n.Add(new Vector3(0, y, 0));
                uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)));
            }
            for (int s = 0; s < sides; s++)
            {
                int a = centre + 1 + s, b = a + 1;
                var normal = new Vector3(0, y, 0);
                Vector3 face = Vector3.Cross(v[a] - v[centre], v[b] - v[centre]);
                // The same rim order faces up on one cap and down on the other, so each triangle
                // is tested against the cap's normal and swapped when it points the wrong way.
                if (Vector3.Dot(face, normal) >= 0)
                    tris.AddRange([centre, a, b]);
                else
                    tris.AddRange([centre, b, a]);
            }
        }
        return Build("Cylinder", v, n, uv, tris);
    }

    /// <summary>Two triangles over four corners, wound counter-clockwise when seen from the side the normal points to.</summary>
    private static void AddFacing(List<int> tris, List<Vector3> v, int start, Vector3 normal)
    {
        // The first three corners decide for both triangles, so the four must lie in one plane and
        // follow each other around the square.
        Vector3 face = Vector3.Cross(v[start + 1] - v[start], v[start + 2] - v[start]);
        if (Vector3.Dot(face, normal) >= 0)
            tris.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        else
            tris.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
    }

    /// <summary>
    /// The lists v, n and uv run in parallel, one entry per vertex, and tris holds indices into
    /// them in threes.
    /// </summary>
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
