using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Immediate line drawing into the active target, with the state a <see cref="Material.UsePass"/> set up:
/// <see cref="Begin"/> with <see cref="LINES"/>, colours and vertices in pairs, <see cref="End"/>.
/// Coordinates go through <see cref="modelview"/>, then are pixels from the bottom left of the target, the
/// unit square after <see cref="LoadOrtho"/> (0, 0 bottom left; 1, 1 top right), or clip space after
/// <see cref="LoadProjectionMatrix"/> (a camera's projection). Main thread only.
/// </summary>
public static class GL
{
    public const int LINES = 1;

    private static readonly List<Vertex> Vertices = new();
    private enum Space
    {
        Pixels,
        UnitSquare,
        Projected,
    }

    private readonly record struct Matrices(Space Space, Matrix4x4 Projection, Matrix4x4 Modelview);

    private static readonly Stack<Matrices> Saved = new();
    private static Color32 _color = new(255, 255, 255, 255);
    private static Space _space;
    private static Matrix4x4 _projection = Matrix4x4.Identity;
    private static bool _drawing;

    /// <summary>Applied to every vertex before the projection; identity until set.</summary>
    public static Matrix4x4 modelview { get; set; } = Matrix4x4.Identity;

    /// <summary>Saves the projection and the model-view matrix; <see cref="PopMatrix"/> restores them.</summary>
    public static void PushMatrix() => Saved.Push(new Matrices(_space, _projection, modelview));

    public static void PopMatrix()
    {
        Matrices m = Saved.Count > 0 ? Saved.Pop() : new Matrices(Space.Pixels, Matrix4x4.Identity, Matrix4x4.Identity);
        (_space, _projection, modelview) = (m.Space, m.Projection, m.Modelview);
    }

    /// <summary>Vertices from here on are in the unit square of the target.</summary>
    public static void LoadOrtho()
    {
        _space = Space.UnitSquare;
        modelview = Matrix4x4.Identity;
    }

    /// <summary>Vertices from here on are in pixels of the target.</summary>
    public static void LoadPixelMatrix()
    {
        _space = Space.Pixels;
        modelview = Matrix4x4.Identity;
    }

    /// <summary>Vertices from here on are projected by <paramref name="projection"/> (a camera's projectionMatrix, say).</summary>
    public static void LoadProjectionMatrix(Matrix4x4 projection)
    {
        _space = Space.Projected;
        _projection = projection;
    }

    public static void LoadIdentity() => modelview = Matrix4x4.Identity;

    /// <summary>Puts <paramref name="m"/> before the current model-view matrix (applied to vertices first).</summary>
    public static void MultMatrix(Matrix4x4 m) => modelview = m * modelview;

    public static void Begin(int mode)
    {
        if (mode != LINES)
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "only GL.LINES is drawn");
        Vertices.Clear();
        _drawing = true;
    }

    public static void Color(Color c) => _color = c;

    public static void Vertex3(float x, float y, float z)
    {
        if (!_drawing)
            throw new InvalidOperationException("GL.Vertex3 outside GL.Begin and GL.End");
        Vector3 p = Vector3.Transform(new Vector3(x, y, z), modelview);
        if (_space == Space.Projected)
        {
            Vector4 clip = Vector4.Transform(new Vector4(p, 1f), _projection);
            float w = clip.W == 0f ? 1f : clip.W;
            p = new Vector3(clip.X / w, clip.Y / w, 0f);
        }
        Vertices.Add(new Vertex(new Vector2(p.X, p.Y), Vector2.Zero, _color));
    }

    public static void Vertex(Vector3 v) => Vertex3(v.X, v.Y, v.Z);

    /// <summary>Draws the lines given since <see cref="Begin"/>: one from each even vertex to the next.</summary>
    public static void End()
    {
        if (!_drawing)
            throw new InvalidOperationException("GL.End without GL.Begin");
        _drawing = false;
        GraphicsDevice device = Graphics.RequireDevice();
        int w = device.target?.width ?? device.width, h = device.target?.height ?? device.height;
        int count = Vertices.Count & ~1;
        Span<Vertex> span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Vertices)[..count];
        // Devices take target pixels from the top left.
        for (int i = 0; i < span.Length; i++)
        {
            Vector2 p = span[i].position;
            span[i].position = _space switch
            {
                Space.UnitSquare => new Vector2(p.X * w, (1f - p.Y) * h),
                Space.Projected => new Vector2((p.X + 1f) * 0.5f * w, (1f - p.Y) * 0.5f * h),
                _ => new Vector2(p.X, h - p.Y),
            };
        }
        if (count > 0)
            device.DrawLines(span);
        Vertices.Clear();
    }

    /// <summary>Clears the active target's colour to the colour, its depth, or both.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor)
    {
        GraphicsDevice device = Graphics.RequireDevice();
        // Clearing colour clears depth with it on both devices.
        if (clearColor)
            device.Clear(backgroundColor);
        else if (clearDepth)
            device.ClearDepth();
    }
}
