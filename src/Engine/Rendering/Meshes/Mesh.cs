// Meshes: mesh data, primitives and glTF models, and the renderers a camera draws with their materials.

using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles over vertices with normals, texture coordinates and optional colours. Setting the vertices
/// recomputes the bounds; <see cref="version"/> changes with every edit so devices know when to refresh.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private MeshSkin? _skin;

    public string name { get; set; } = "";

    public int version { get; private set; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            version++;
        }
    }

    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? []; version++; }
    }

    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value ?? []; version++; }
    }

    public Color[] colors
    {
        get => _colors;
        set { _colors = value ?? []; version++; }
    }

    /// <summary>Three vertex indices per triangle, counter-clockwise seen from the front.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
                throw new ArgumentException("triangles need three indices each, got " + value.Length, nameof(value));
            foreach (int i in value)
            {
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), i, "a triangle index is past the " + _vertices.Length + " vertices");
            }
            _triangles = value;
            version++;
        }
    }

    public Bounds bounds { get; set; }

    /// <summary>The joints and weights that bend this mesh with a skeleton; null for a rigid mesh.</summary>
    public MeshSkin? skin
    {
        get => _skin;
        set { _skin = value; version++; }
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
        normals = n;
    }

    public void Clear()
    {
        _triangles = [];
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        bounds = default;
        version++;
    }

    public override string ToString() => name + " (Mesh)";
}
