using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>How particles are blended over what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>By their alpha.</summary>
    Alpha = 0,
    /// <summary>Their colour times alpha added: glows, sparks.</summary>
    Additive = 1,
}

/// <summary>Which way a particle's quad faces.</summary>
public enum ParticleFacing
{
    /// <summary>Square to the camera, turned by the particle's angle.</summary>
    Camera = 0,
    /// <summary>Along the particle's velocity, stretched by its speed, turned to show its face to the camera (streaks, rain).</summary>
    AlongVelocity = 1,
    /// <summary>Lying flat in the world's xz plane (rings, splashes).</summary>
    Flat = 2,
}

/// <summary>
/// Draws the <see cref="ParticleCloud"/> of its object: every particle a quad in one vertex buffer, drawn in
/// one call through the particle shader with the cloud's <see cref="texture"/> (white when none),
/// optionally a sheet of <see cref="sheetColumns"/> x <see cref="sheetRows"/> frames played over each life.
/// Drawn after the opaque renderers, without writing depth.
/// </summary>
public sealed class ParticleDrawer : Renderer
{
    private static readonly int SrcBlend = Shader.PropertyToID("_SrcBlend"), DstBlend = Shader.PropertyToID("_DstBlend");

    private ParticleCloud? _cloud;
    private Material? _material;
    private ParticleBlend _materialBlend = (ParticleBlend)(-1);
    private WorldVertex[] _vertices = [];
    private bool _warnedTexture;

    public Texture? texture;
    /// <summary>The package path of the picture to draw with, loaded on first draw when <see cref="texture"/> is not set.</summary>
    public string picturePath = "";
    public ParticleBlend blend = ParticleBlend.Alpha;
    public ParticleFacing facing = ParticleFacing.Camera;
    /// <summary>For <see cref="ParticleFacing.AlongVelocity"/>: seconds of travel the streak is long, beyond the particle's size.</summary>
    public float stretch = 0.05f;
    /// <summary>Tints every particle.</summary>
    public Color tint = Color.white;
    public int sheetColumns = 1;
    public int sheetRows = 1;
    /// <summary>Times the sheet's frames play through over each life.</summary>
    public float sheetCycles = 1f;
    /// <summary>The frame (0..1 of the sheet) at each age; null plays the sheet evenly.</summary>
    public VaryingFloat? sheetFrameByAge;

    public ParticleCloud? cloud => _cloud != null && !_cloud._destroyed ? _cloud : _cloud = sceneObject.FindComponent<ParticleCloud>();

    public override Bounds bounds => cloud?.worldBounds ?? new Bounds(transform.position, default);

    internal override bool seeThrough => true;

    internal override void Draw(GraphicsDevice device, in ViewProjection view)
    {
        ParticleCloud? c = cloud;
        if (c == null || c.liveCount == 0)
            return;
        Texture? picture = ResolveTexture();
        int n = Build(c, view);
        device.DrawWorldQuads(picture, MaterialFor(), _vertices.AsSpan(0, n * 4), view);
    }

    private Texture? ResolveTexture()
    {
        if (texture != null || picturePath.Length == 0)
            return texture;
        texture = Resources.LoadTextureFile(picturePath);
        if (texture == null && !_warnedTexture)
        {
            _warnedTexture = true;
            ConsoleLog.LogWarning("particle drawer '" + sceneObject.name + "': picture '" + picturePath +
                "' is missing from the package; the particles are drawn plain white");
            picturePath = "";
        }
        return texture;
    }

    private Material MaterialFor()
    {
        _material ??= new Material(Shader.Find(ParticleShaderSource.Name)!) { name = sceneObject.name + " particles" };
        if (_materialBlend != blend)
        {
            _materialBlend = blend;
            _material.SetInt(SrcBlend, (int)BlendFactor.SrcAlpha);
            _material.SetInt(DstBlend, blend == ParticleBlend.Additive ? (int)BlendFactor.One : (int)BlendFactor.OneMinusSrcAlpha);
        }
        return _material;
    }

    /// <summary>Fills the vertex buffer with the cloud's quads as this camera sees them; the number of quads.</summary>
    internal int Build(ParticleCloud c, in ViewProjection view)
    {
        int n = c.liveCount;
        if (_vertices.Length < n * 4)
            _vertices = new WorldVertex[Math.Max(n, c.capacity) * 4];
        Matrix4x4 v = view.view;
        // The camera's axes in the world: the rows of its rotation (world to camera is row-vector).
        var right = new Vector3(v.M11, v.M21, v.M31);
        var up = new Vector3(v.M12, v.M22, v.M32);
        bool local = c.space == ParticleSpace.Local;
        Matrix4x4 toWorld = c.transform.localToWorldMatrix;
        Quaternion turn = c.transform.rotation;
        ReadOnlySpan<Vector3> positions = c.positions, velocities = c.velocities;
        ReadOnlySpan<float> angles = c.angles;
        int columns = Math.Max(1, sheetColumns), rows = Math.Max(1, sheetRows), frames = columns * rows;
        float du = 1f / columns, dv = 1f / rows;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = local ? Vector3.Transform(positions[i], toWorld) : positions[i];
            float half = c.SizeOf(i) * 0.5f;
            Color32 colour = c.ColourOf(i) * tint;
            Vector3 a, b;
            switch (facing)
            {
                case ParticleFacing.AlongVelocity:
                {
                    Vector3 vel = local ? Vector3.Transform(velocities[i], turn) : velocities[i];
                    float speed = vel.Length();
                    Vector3 along = speed > 1e-5f ? vel / speed : up;
                    Vector3 toEye = view.eye - p;
                    Vector3 side = Vector3.Cross(along, toEye);
                    side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : right;
                    // a: half the width, b: from the centre to the head; the tail trails by the travel of stretch seconds.
                    Vector3 head = p + along * half, tail = p - along * (half + speed * stretch);
                    a = side * half;
                    Put(i, tail - a, head - a, head + a, tail + a, colour, c, frames, columns, du, dv);
                    continue;
                }
                case ParticleFacing.Flat:
                {
                    float rad = angles[i] * (MathF.PI / 180f);
                    float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
                    a = new Vector3(cs, 0f, sn) * half;
                    b = new Vector3(-sn, 0f, cs) * half;
                    break;
                }
                default:
                {
                    float rad = angles[i] * (MathF.PI / 180f);
                    float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
                    a = (right * cs + up * sn) * half;
                    b = (up * cs - right * sn) * half;
                    break;
                }
            }
            Put(i, p - a - b, p - a + b, p + a + b, p + a - b, colour, c, frames, columns, du, dv);
        }
        return n;
    }

    // Corners: bottom left, top left, top right, bottom right of the frame.
    private void Put(int i, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color32 colour, ParticleCloud c, int frames, int columns, float du, float dv)
    {
        float u0 = 0f, v0 = 0f;
        if (frames > 1)
        {
            float t = c.AgeFraction(i);
            float at = sheetFrameByAge?.Evaluate(t, ParticleRandom.Of(c.SeedOf(i), 13)) ?? t * sheetCycles;
            at -= MathF.Floor(at);
            int frame = Math.Min(frames - 1, (int)(at * frames));
            // Frames run left to right from the picture's top row; v counts from the bottom row.
            u0 = frame % columns * du;
            v0 = 1f - (frame / columns + 1) * dv;
        }
        int k = i * 4;
        _vertices[k] = new WorldVertex(p0, new Vector2(u0, v0), colour);
        _vertices[k + 1] = new WorldVertex(p1, new Vector2(u0, v0 + dv), colour);
        _vertices[k + 2] = new WorldVertex(p2, new Vector2(u0 + du, v0 + dv), colour);
        _vertices[k + 3] = new WorldVertex(p3, new Vector2(u0 + du, v0), colour);
    }
}
