using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Clips the graphics below it to the opaque pixels of the graphic on its own object (a picture's shape,
/// through the stencil buffer); masks nest, each clipping within the one above. Pointer rays below it count
/// only inside its rectangle, and drawing is also held to that rectangle, so a device without a stencil
/// still clips to the mask's box. The mask's own graphic is drawn unless <see cref="showShape"/> is off.
/// </summary>
public class ShapeMask : Behaviour
{
    /// <summary>Whether the masking graphic itself is drawn; when off it only shapes what lies below.</summary>
    public bool showShape { get; set; } = true;

    /// <summary>The graphic whose shape masks: the enabled graphic on this object, or null.</summary>
    public Graphic? shape
    {
        get
        {
            List<Component> components = sceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.isActiveAndEnabled)
                    return g;
            }
            return null;
        }
    }

    /// <summary>The masking graphic of an enabled mask on <paramref name="t"/>'s object, or null.</summary>
    internal static Graphic? ShapeOf(Transform t)
    {
        ShapeMask? mask = On(t);
        return mask?.shape;
    }

    /// <summary><paramref name="current"/> narrowed to the box of an enabled mask on <paramref name="t"/>, or unchanged.</summary>
    internal static Rect? Narrow(Rect? current, Transform t)
    {
        if (On(t) is null || t is not LayoutRect rt)
            return current;
        Rect box = Clip.Bounds(rt.rect, rt.localToWorldMatrix);
        return current is Rect c ? Clip.Intersect(c, box) : box;
    }

    private static ShapeMask? On(Transform t)
    {
        List<Component> components = t.sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ShapeMask m && m.isActiveAndEnabled)
                return m;
        }
        return null;
    }

    /// <summary>True when the screen point lies inside the mask's rectangle.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint) =>
        transform is LayoutRect rt && Clip.Bounds(rt.rect, rt.localToWorldMatrix).Contains(screenPoint);
}
