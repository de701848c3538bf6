// Clipping: rectangular masks that clip the UI graphics below them. Uses Scene, Math and the bounds of Rendering.

using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Clips the graphics below it to its rectangle: they are drawn only inside it (the canvas renderer sets
/// the device's clip rectangle) and pointer rays that hit them outside it pass through. Nested masks clip
/// to the intersection of their rectangles. The rectangle is taken as the screen-aligned box around the
/// mask's corners, so a rotated mask clips to its bounding box.
/// </summary>
public class RectClip : Behaviour
{
    /// <summary>Extra room on each side (left, bottom, right, top) in layout units, negative to shrink.</summary>
    public Vector4 padding { get; set; }

    public LayoutRect layoutRect => transform as LayoutRect
        ?? throw new InvalidOperationException("RectClip on '" + name + "' needs a LayoutRect");

    /// <summary>The clipping rectangle in screen pixels (y up).</summary>
    public Rect screenRect
    {
        get
        {
            LayoutRect rt = layoutRect;
            Rect r = rt.rect;
            r = Rect.MinMaxRect(r.xMin - padding.X, r.yMin - padding.Y, r.xMax + padding.Z, r.yMax + padding.W);
            return Clip.Bounds(r, rt.localToWorldMatrix);
        }
    }

    /// <summary>True when the screen point lies inside the clipping rectangle.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint) => screenRect.Contains(screenPoint);

    /// <summary>
    /// The clip that holds below <paramref name="t"/>: <paramref name="current"/> narrowed by an enabled
    /// mask on <paramref name="t"/>'s object, or unchanged.
    /// </summary>
    internal static Rect? Narrow(Rect? current, Transform t)
    {
        List<Component> components = t.sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectClip mask && mask.isActiveAndEnabled && mask.transform is LayoutRect)
                return current is Rect c ? Clip.Intersect(c, mask.screenRect) : mask.screenRect;
        }
        return current;
    }
}

/// <summary>Rectangle arithmetic for clipping.</summary>
internal static class Clip
{
    /// <summary>Overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0f, 0f) : Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The axis-aligned box around <paramref name="r"/>'s corners taken through <paramref name="m"/>.</summary>
    public static Rect Bounds(Rect r, in Matrix4x4 m)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3(i < 2 ? r.xMin : r.xMax, i % 2 == 0 ? r.yMin : r.yMax, 0f);
            Vector3 p = Vector3.Transform(corner, m);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>From screen pixels (y up) to window pixels (y down).</summary>
    public static Rect ToWindow(Rect screen, int windowHeight) =>
        Rect.MinMaxRect(screen.xMin, windowHeight - screen.yMax, screen.xMax, windowHeight - screen.yMin);
}
