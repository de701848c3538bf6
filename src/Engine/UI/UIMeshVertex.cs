using System.Numerics;

namespace Engine.UI;

/// <summary>A vertex of a UI graphic, in the local space of its LayoutRect (pivot at the origin, y up).</summary>
public struct UIMeshVertex
{
    public Vector3 position;
    public Color32 color;

    /// <summary>Texture coordinate in the texture's pixel space divided by its size.</summary>
    public Vector2 uv0;

    public UIMeshVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }

    public override readonly string ToString() => $"({position.X}, {position.Y}) {color} uv({uv0.X}, {uv0.Y})";
}
