using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A vertex of quads placed in the world (particles, world sprites): a world position, a texture
/// coordinate counted from the texture's bottom row, and a tint.
/// </summary>
public struct WorldVertex
{
    public Vector3 position;
    public Vector2 uv;
    public Color32 color;

    public WorldVertex(Vector3 position, Vector2 uv, Color32 color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }

    public override readonly string ToString() => $"({position.X}, {position.Y}, {position.Z}) uv({uv.X}, {uv.Y}) {color}";
}
