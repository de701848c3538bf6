using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Immediate line drawing into the active target, with the state a <see cref="Material.SetPass"/> set up:
/// <see cref="Begin"/> with <see cref="LINES"/>, colours and vertices in pairs, <see cref="End"/>.
/// Coordinates are pixels from the bottom left of the target, or the unit square after
/// <see cref="LoadOrtho"/> (0, 0 bottom left; 1, 1 top right). Main thread only.
/// </summary>
public static class GL
{
    public const int LINES = 1;

    private static readonly List<Vertex> Vertices = new();
    private static readonly Stack<bool> Saved = new();
    private static Color32 _color = new(255, 255, 255, 255);
    private static bool _unitSquare;
    private static bool _drawing;

    /// <summary>Saves the coordinate space; <see cref="PopMatrix"/> restores it.</summary>
    public static void PushMatrix() => Saved.Push(_unitSquare);

    public static void PopMatrix() => _unitSquare = Saved.Count > 0 ? Saved.Pop() : false;

    /// <summary>Vertices from here on are in the unit square of the target.</summary>
    public static void LoadOrtho() => _unitSquare = true;

    /// <summary>Vertices from here on are in pixels of the target.</summary>
    public static void LoadPixelMatrix() => _unitSquare = false;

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
        Vertices.Add(new Vertex(new Vector2(x, y), Vector2.Zero, _color));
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
            span[i].position = _unitSquare ? new Vector2(p.X * w, (1f - p.Y) * h) : new Vector2(p.X, h - p.Y);
        }
        if (count > 0)
            device.DrawLines(span);
        Vertices.Clear();
    }

    /// <summary>Clears the active target's colour (and depth) to the colour.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor)
    {
        if (clearColor || clearDepth)
            Graphics.RequireDevice().Clear(clearColor ? backgroundColor : Engine.Color.clear);
    }
}
