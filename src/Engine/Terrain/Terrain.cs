using System.Numerics;

namespace Engine;

/// <summary>
/// Ground from a greyscale <see cref="heightMap"/>: a grid mesh <see cref="size"/>.x wide (along x) and
/// <see cref="size"/>.z long (along z), centred on the object, each vertex raised by the picture's grey level times
/// <see cref="size"/>.y. It draws with its material (the game's terrain shader), blending up to four
/// <see cref="layerTextures"/> by the red, green, blue and alpha of <see cref="splatMap"/>; a
/// <see cref="TerrainCollider"/> on the object makes it solid, and <see cref="HeightAt"/> reads the ground height.
/// </summary>
public sealed class Terrain : Renderer
{
    /// <summary>The most samples along one side of the mesh: 16-bit indices hold 65,535 vertices.</summary>
    public const int MaxSamplesPerSide = 255;

    private static readonly string[] LayerNames = ["_Layer0", "_Layer1", "_Layer2", "_Layer3"];
    private Texture2D? _heightMap;
    private Vector3 _size = new(10f, 1f, 10f);
    private HeightField? _field;
    private Mesh? _mesh;
    private Material? _dressed;

    public Texture2D? heightMap
    {
        get => _heightMap;
        set
        {
            _heightMap = value;
            Invalidate();
        }
    }

    /// <summary>Width (x), highest height (y, for white) and length (z) in the object's space.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            if (!PhysicsInput.Accept(this, "the terrain size", value))
                return;
            _size = Vector3.Max(value, new Vector3(1e-3f, 0f, 1e-3f));
            Invalidate();
        }
    }

    /// <summary>Weights of the texture layers: red for layer 0, green 1, blue 2, alpha 3, across the whole terrain.</summary>
    public Texture2D? splatMap { get; set; }

    public Texture2D[] layerTextures { get; set; } = [];

    /// <summary>How many times each layer texture repeats across the terrain.</summary>
    public float layerTiling { get; set; } = 8f;

    /// <summary>The grid of heights the mesh is made of (null without a height map).</summary>
    public HeightField? field
    {
        get
        {
            Build();
            return _field;
        }
    }

    /// <summary>The mesh drawn and collided with (null without a height map).</summary>
    public Mesh? mesh
    {
        get
        {
            Build();
            return _mesh;
        }
    }

    public override Bounds bounds => mesh is Mesh m ? m.bounds.Transformed(transform.localToWorldMatrix) : new Bounds(transform.position, default);

    /// <summary>
    /// The world height of the ground at world (x, z), on the mesh's triangles between the samples; outside the terrain
    /// the nearest edge's height. Without a height map, the object's own height.
    /// </summary>
    public float HeightAt(float x, float z)
    {
        HeightField? f = field;
        if (f == null)
            return transform.position.Y;
        // The ground's point straight below or above (x, z): solve along the object's up axis.
        Vector3 local = transform.InverseTransformPoint(new Vector3(x, 0f, z));
        Vector3 localUp = transform.InverseTransformDirection(Vector3.UnitY);
        float u = local.X / _size.X + 0.5f, v = local.Z / _size.Z + 0.5f;
        if (MathF.Abs(localUp.Y) > 1e-4f)
        {
            // Moving along world up changes local x and z too when the terrain is turned: step once to correct.
            float h = f.Sample(u, v) * _size.Y;
            float t = (h - local.Y) / localUp.Y;
            Vector3 at = local + localUp * t;
            u = at.X / _size.X + 0.5f;
            v = at.Z / _size.Z + 0.5f;
        }
        float height = f.Sample(u, v) * _size.Y;
        return transform.TransformPoint(new Vector3((u - 0.5f) * _size.X, height, (v - 0.5f) * _size.Z)).Y;
    }

    internal override void Draw(Rendering.GraphicsDevice device, in Rendering.ViewProjection view)
    {
        if (mesh is Mesh m && m.vertexCount > 0)
            device.DrawMesh(m, transform.localToWorldMatrix, Dressed(), view);
    }

    // The material with the layer textures and splat map set; a copy, so the scene's material stays as written.
    private Material? Dressed()
    {
        Material? source = sharedMaterial;
        if (source == null)
            return null;
        if (_dressed == null || _dressed.shader != source.shader)
            _dressed = new Material(source) { name = source.name + " (Terrain)" };
        else
            _dressed.CopyPropertiesFromMaterial(source);
        if (splatMap != null && layerTextures.Length > 0)
        {
            _dressed.SetTexture("_Control", splatMap);
            for (int i = 0; i < LayerNames.Length; i++)
            {
                if (i < layerTextures.Length && layerTextures[i] != null)
                    _dressed.SetTexture(LayerNames[i], layerTextures[i]);
            }
            _dressed.SetFloat("_LayerTiling", layerTiling);
            _dressed.EnableKeyword("TERRAIN_LAYERS");
        }
        else
            _dressed.DisableKeyword("TERRAIN_LAYERS");
        return _dressed;
    }

    private void Invalidate()
    {
        _field = null;
        _mesh = null;
    }

    private void Build()
    {
        if (_mesh != null || _heightMap == null)
            return;
        // The mesh's own grid: what is drawn, collided with and looked up is one surface.
        _field = HeightField.FromPicture(_heightMap).Resampled(MaxSamplesPerSide, MaxSamplesPerSide);
        _mesh = MakeMesh(_field, _size, name);
    }

    /// <summary>The grid mesh with one vertex per sample of the field.</summary>
    internal static Mesh MakeMesh(HeightField field, Vector3 size, string name)
    {
        int nx = field.columns, nz = field.rows;
        var vertices = new Vector3[nx * nz];
        var uv = new Vector2[nx * nz];
        for (int j = 0; j < nz; j++)
        {
            float v = j / (float)(nz - 1);
            for (int i = 0; i < nx; i++)
            {
                float u = i / (float)(nx - 1);
                vertices[j * nx + i] = new Vector3((u - 0.5f) * size.X, field[i, j] * size.Y, (v - 0.5f) * size.Z);
                uv[j * nx + i] = new Vector2(u, v);
            }
        }
        var triangles = new int[(nx - 1) * (nz - 1) * 6];
        int t = 0;
        for (int j = 0; j < nz - 1; j++)
        {
            for (int i = 0; i < nx - 1; i++)
            {
                int a = j * nx + i, b = a + 1, c = a + nx, d = c + 1;
                // The plane primitive's winding: the faces' normals point up.
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        }
        var mesh = new Mesh { name = name + " (terrain)" };
        mesh.vertices = vertices;
        mesh.uv = uv;
        mesh.triangles = triangles;
        mesh.RecalculateNormals();
        return mesh;
    }
}
