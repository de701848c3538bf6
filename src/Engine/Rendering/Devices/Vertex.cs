using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A vertex as the graphics devices take it: a position in window pixels (origin top left, y down), a
/// texture coordinate in the texture's own pixel space divided by its size, and a colour that tints it.
/// </summary>
public struct Vertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color32 color;

    public Vertex(Vector2 position, Vector2 uv, Color32 color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }

    public override readonly string ToString() => $"({position.X}, {position.Y}) uv({uv.X}, {uv.Y}) {color}";
}
