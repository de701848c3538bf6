using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// A sprite standing in the world on its object's xy plane, one world unit per <see cref="Sprite.pixelsPerUnit"/>
/// pixels, placed by the sprite's pivot, tinted by <see cref="color"/> and mirrored by the flips. World sprites
/// draw after the opaque renderers, lower <see cref="sortingOrder"/> first and far before near within one order;
/// neighbours in that order that share a picture and a material are drawn in one call.
/// </summary>
public sealed class WorldSprite : Renderer
{
    private WorldVertex[] _quad = new WorldVertex[4];

    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public int sortingOrder { get; set; }

    internal override bool seeThrough => true;
    internal override int drawOrder => sortingOrder;

    public override Bounds bounds
    {
        get
        {
            if (sprite == null)
                return new Bounds(transform.position, default);
            Corners(out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d);
            Vector3 min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    internal override void Draw(GraphicsDevice device, in ViewProjection view)
    {
        if (sprite == null)
            return;
        Corners(out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
        Rect uv = sprite.uvRect;
        float u0 = flipX ? uv.xMax : uv.xMin, u1 = flipX ? uv.xMin : uv.xMax;
        float v0 = flipY ? uv.yMax : uv.yMin, v1 = flipY ? uv.yMin : uv.yMax;
        Color32 c = color;
        _quad[0] = new WorldVertex(p0, new Vector2(u0, v0), c);
        _quad[1] = new WorldVertex(p1, new Vector2(u0, v1), c);
        _quad[2] = new WorldVertex(p2, new Vector2(u1, v1), c);
        _quad[3] = new WorldVertex(p3, new Vector2(u1, v0), c);
        WorldQuadBatch.Add(device, sprite.texture, sharedMaterial, _quad, view);
    }

    // Bottom left, top left, top right, bottom right in the world.
    private void Corners(out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        Sprite s = sprite!;
        float ppu = s.pixelsPerUnit > 0f ? s.pixelsPerUnit : 100f;
        Vector2 size = s.rect.size / ppu, pivot = s.normalizedPivot * size;
        float x0 = -pivot.X, y0 = -pivot.Y, x1 = size.X - pivot.X, y1 = size.Y - pivot.Y;
        Matrix4x4 m = transform.localToWorldMatrix;
        p0 = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        p1 = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        p2 = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        p3 = Vector3.Transform(new Vector3(x1, y0, 0f), m);
    }
}
