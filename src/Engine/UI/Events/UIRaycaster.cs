using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Finds the graphics under a screen point over every canvas: graphics with <see cref="Graphic.takesPointer"/>
/// on, active and enabled, whose rectangle holds the point and whose masks and groups let it through. Results come
/// topmost first (root canvas sorting order, then drawing order), so the first result blocks the rest.
/// </summary>
public static class UIRaycaster
{
    private static readonly List<Canvas> Roots = new();

    /// <summary>Fills <paramref name="results"/> with the hits at <paramref name="screenPoint"/> (pixels, y up), topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<UIHit> results)
    {
        results.Clear();
        Canvas.GetRootsInDrawOrder(Roots);
        int depth = 0;
        for (int r = 0; r < Roots.Count; r++)
        {
            Canvas canvas = Roots[r];
            Visit(canvas.transform, canvas.transform.localToWorldMatrix, screenPoint, null, true, canvas.sortingOrder, ref depth, results);
        }
        results.Reverse();
    }

    /// <summary>The topmost hit, or an invalid result when nothing is hit.</summary>
    public static UIHit RaycastTopmost(Vector2 screenPoint, List<UIHit> scratch)
    {
        RaycastAll(screenPoint, scratch);
        return scratch.Count > 0 ? scratch[0] : default;
    }

    private static void Visit(Transform t, in Matrix4x4 toWorld, Vector2 point, Rect? clip, bool takes, int sortingOrder, ref int depth,
        List<UIHit> results)
    {
        SceneObject obj = t.sceneObject;
        if (!obj.activeInTree || obj.IsDestroyed)
            return;
        SubtreeRules rules = SubtreeRulesOf.Of(t);
        if ((rules & SubtreeRules.Clip) != 0)
            clip = RectClip.Narrow(clip, t);
        if ((rules & SubtreeRules.Shape) != 0)
            clip = ShapeMask.Narrow(clip, t);
        // A group that lets rays through keeps the depths of its graphics, so that what lies above stays above.
        if ((rules & SubtreeRules.Group) != 0)
            takes = UIGroup.NarrowPointer(takes, t);
        // Nothing below a mask that excludes the point can be hit; depths stay in drawing order without it.
        if (clip is Rect c && !c.Contains(point))
            return;
        bool hasLocalPoint = false;
        Vector2 local = default;
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.isActiveAndEnabled)
                continue;
            depth++;
            if (!takes || !g.takesPointer || t is not LayoutRect rt)
                continue;
            if (!hasLocalPoint)
            {
                // Overlay canvases sit in screen space: world coordinates are screen pixels.
                hasLocalPoint = UiMatrices.ToLocal(toWorld, point, out local);
                if (!hasLocalPoint)
                    break; // scaled to nothing: nothing on it can be hit
            }
            if (rt.rect.Contains(local))
                results.Add(new UIHit { graphic = g, depth = depth, sortingOrder = sortingOrder, screenPosition = point });
        }
        List<Transform> children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            Visit(child, UiMatrices.ChildToWorld(child, toWorld), point, clip, takes, sortingOrder, ref depth, results);
        }
    }
}
