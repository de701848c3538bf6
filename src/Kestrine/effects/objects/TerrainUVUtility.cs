using System.Numerics;
using Engine;

namespace Kestrine;

/// <summary>
/// The planar texture mapping of a piece of ground seen from above: a shader takes
/// uv = world.xz × (x, y) + (z, w) of <see cref="ScaleOffset"/>, which maps the objects' horizontal extent
/// onto 0..1.
/// </summary>
public sealed class TerrainUVUtility
{
    /// <summary>
    /// The scale and offset of the box around the renderers of the objects and their children. An extent of
    /// no width along an axis counts as one unit there; with no renderers at all the mapping is the identity.
    /// </summary>
    public Vector4 ScaleOffset(IEnumerable<SceneObject?> objects)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (SceneObject? obj in objects)
        {
            if (!SceneObject.IsAlive(obj))
                continue;
            foreach (Renderer r in obj!.FindComponentsBelow<Renderer>(includeInactive: true))
            {
                Bounds b = r.bounds;
                min = Vector3.Min(min, b.min);
                max = Vector3.Max(max, b.max);
            }
        }
        if (min.X > max.X)
            return new Vector4(1f, 1f, 0f, 0f);
        float width = max.X - min.X > 0f ? max.X - min.X : 1f;
        float depth = max.Z - min.Z > 0f ? max.Z - min.Z : 1f;
        return new Vector4(1f / width, 1f / depth, -min.X / width, -min.Z / depth);
    }
}
