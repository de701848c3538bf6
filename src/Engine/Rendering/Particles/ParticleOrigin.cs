using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>Where a particle cloud lets its particles out, in the cloud's own space (+y is "up" for the cone, hemisphere and edge).</summary>
public enum OriginKind
{
    /// <summary>Inside a ball of <see cref="ParticleOrigin.radius"/>, flying outward.</summary>
    Sphere = 0,
    /// <summary>The upper half of that ball (y ≥ 0).</summary>
    Hemisphere = 1,
    /// <summary>From a disc of <see cref="ParticleOrigin.radius"/> in the xz plane, flying up within <see cref="ParticleOrigin.angle"/> of +y.</summary>
    Cone = 2,
    /// <summary>Inside a box of <see cref="ParticleOrigin.boxSize"/> centred on the origin, flying up.</summary>
    Box = 3,
    /// <summary>From a disc of <see cref="ParticleOrigin.radius"/> in the xz plane, flying outward along it.</summary>
    Circle = 4,
    /// <summary>From a line of <see cref="ParticleOrigin.length"/> along x, flying up.</summary>
    Edge = 5,
    /// <summary>From the surface of <see cref="ParticleOrigin.mesh"/>, flying along its normal.</summary>
    MeshSurface = 6,
}

/// <summary>The shape particles come out of, and the direction they start in.</summary>
public sealed class ParticleOrigin
{
    public OriginKind kind = OriginKind.Cone;
    public float radius = 0.5f;
    /// <summary>The cone's half angle in degrees.</summary>
    public float angle = 25f;
    public Vector3 boxSize = Vector3.One;
    public float length = 1f;
    /// <summary>Only the shell of the sphere, hemisphere, circle or box, not its inside.</summary>
    public bool surfaceOnly;
    public Mesh? mesh;

    private float[] _areas = [];
    private Mesh? _areasOf;
    private int _areasVersion = -1;

    /// <summary>A start position and unit direction for one particle.</summary>
    internal void Sample(ref ParticleRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (kind)
        {
            case OriginKind.Sphere:
            case OriginKind.Hemisphere:
            {
                direction = UnitVector(ref random);
                if (kind == OriginKind.Hemisphere)
                    direction.Y = MathF.Abs(direction.Y);
                float r = surfaceOnly ? radius : radius * MathF.Cbrt(random.Next());
                position = direction * r;
                return;
            }
            case OriginKind.Cone:
            {
                float phi = random.Next() * MathF.Tau;
                float f = surfaceOnly ? 1f : MathF.Sqrt(random.Next());
                float theta = Math.Clamp(angle, 0f, 90f) * (MathF.PI / 180f) * f;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                position = new Vector3(c * radius * f, 0f, s * radius * f);
                float st = MathF.Sin(theta);
                direction = new Vector3(st * c, MathF.Cos(theta), st * s);
                return;
            }
            case OriginKind.Box:
            {
                Vector3 half = boxSize * 0.5f;
                position = new Vector3((random.Next() * 2f - 1f) * half.X, (random.Next() * 2f - 1f) * half.Y, (random.Next() * 2f - 1f) * half.Z);
                if (surfaceOnly)
                {
                    int axis = (int)(random.Next() * 3f) % 3;
                    float side = random.Next() < 0.5f ? -1f : 1f;
                    if (axis == 0) position.X = side * half.X; else if (axis == 1) position.Y = side * half.Y; else position.Z = side * half.Z;
                }
                direction = Vector3.UnitY;
                return;
            }
            case OriginKind.Circle:
            {
                float phi = random.Next() * MathF.Tau;
                float f = surfaceOnly ? 1f : MathF.Sqrt(random.Next());
                direction = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                position = direction * (radius * f);
                return;
            }
            case OriginKind.Edge:
                position = new Vector3((random.Next() - 0.5f) * length, 0f, 0f);
                direction = Vector3.UnitY;
                return;
            case OriginKind.MeshSurface when mesh is { triangles.Length: >= 3 }:
                SampleMesh(mesh, ref random, out position, out direction);
                return;
            default:
                position = Vector3.Zero;
                direction = Vector3.UnitY;
                return;
        }
    }

    private static Vector3 UnitVector(ref ParticleRandom random)
    {
        float z = random.Next() * 2f - 1f;
        float phi = random.Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private void SampleMesh(Mesh m, ref ParticleRandom random, out Vector3 position, out Vector3 direction)
    {
        int[] tris = m.triangles;
        Vector3[] v = m.vertices;
        if (!ReferenceEquals(_areasOf, m) || _areasVersion != m.version)
        {
            // Running totals of triangle areas, so a triangle is picked in proportion to its size.
            _areas = new float[tris.Length / 3];
            float total = 0f;
            for (int t = 0; t < _areas.Length; t++)
            {
                Vector3 a = v[tris[t * 3]], b = v[tris[t * 3 + 1]], c = v[tris[t * 3 + 2]];
                total += Vector3.Cross(b - a, c - a).Length() * 0.5f;
                _areas[t] = total;
            }
            _areasOf = m;
            _areasVersion = m.version;
        }
        float pick = random.Next() * (_areas.Length > 0 ? _areas[^1] : 0f);
        int lo = 0, hi = _areas.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_areas[mid] < pick) lo = mid + 1; else hi = mid;
        }
        Vector3 p0 = v[tris[lo * 3]], p1 = v[tris[lo * 3 + 1]], p2 = v[tris[lo * 3 + 2]];
        float u = random.Next(), w = random.Next();
        if (u + w > 1f)
        {
            u = 1f - u;
            w = 1f - w;
        }
        position = p0 + (p1 - p0) * u + (p2 - p0) * w;
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        direction = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }
}
