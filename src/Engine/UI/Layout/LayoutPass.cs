// Layout: layout elements, groups, size fitters and canvas scaling, rebuilt before drawing. Uses Scene, UI,
// Platform (the screen), Math, Log and the text anchors of Rendering.

namespace Engine.UI;

/// <summary>
/// Batches layout work: marking a rectangle queues the outermost layout group above it (or the rectangle
/// itself), and <see cref="RebuildPending"/> — run once per frame before the canvases draw — lays out each
/// queued root: horizontal sizes (children before parents), horizontal placement (parents before
/// children), then the same vertically.
/// </summary>
public static class LayoutPass
{
    private static readonly List<LayoutRect> Pending = new();
    private static bool _rebuilding;

    /// <summary>Roots waiting for the next rebuild.</summary>
    public static int pendingCount => Pending.Count;

    internal static void Reset() => Pending.Clear();

    public static void MarkLayoutForRebuild(LayoutRect rect)
    {
        // Sizes set by the rebuild itself must not queue another one.
        if (_rebuilding || rect._owner == null)
            return;
        LayoutRect root = rect;
        for (Transform? t = rect.parent; t is LayoutRect parent; t = t.parent)
        {
            if (!HasEnabled<ILayoutArranger>(parent))
                break;
            root = parent;
        }
        if (!Pending.Contains(root))
            Pending.Add(root);
    }

    /// <summary>Lays out every queued root; the frame loop's drawing calls it first.</summary>
    public static void RebuildPending()
    {
        if (Pending.Count == 0)
            return;
        _rebuilding = true;
        try
        {
            for (int i = 0; i < Pending.Count; i++)
            {
                LayoutRect root = Pending[i];
                if (root._owner != null && !root.sceneObject.IsDestroyed && root.sceneObject.activeInTree)
                    Rebuild(root);
            }
        }
        finally
        {
            Pending.Clear();
            _rebuilding = false;
        }
    }

    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(LayoutRect root)
    {
        bool was = _rebuilding;
        _rebuilding = true;
        try
        {
            Rebuild(root);
        }
        finally
        {
            _rebuilding = was;
        }
    }

    private static void Rebuild(LayoutRect root)
    {
        CalculateInputs(root, horizontal: true);
        SetLayout(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        SetLayout(root, horizontal: false);
    }

    private static void CalculateInputs(LayoutRect rect, bool horizontal)
    {
        for (int i = 0; i < rect._children.Count; i++)
        {
            if (rect._children[i] is LayoutRect child && child.sceneObject.activeInTree)
                CalculateInputs(child, horizontal);
        }
        foreach (Component c in Enabled(rect))
        {
            if (c is not ILayoutHints element)
                continue;
            Guard(() =>
            {
                if (horizontal)
                    element.CalculateLayoutInputHorizontal();
                else
                    element.CalculateLayoutInputVertical();
            });
        }
    }

    private static void SetLayout(LayoutRect rect, bool horizontal)
    {
        // A rectangle sizes itself before it places its children.
        foreach (Component c in Enabled(rect))
        {
            if (c is ILayoutSelfController self)
                Guard(() => Set(self, horizontal));
        }
        foreach (Component c in Enabled(rect))
        {
            if (c is ILayoutController controller and not ILayoutSelfController)
                Guard(() => Set(controller, horizontal));
        }
        for (int i = 0; i < rect._children.Count; i++)
        {
            if (rect._children[i] is LayoutRect child && child.sceneObject.activeInTree)
                SetLayout(child, horizontal);
        }
    }

    private static void Set(ILayoutController controller, bool horizontal)
    {
        if (horizontal)
            controller.SetLayoutHorizontal();
        else
            controller.SetLayoutVertical();
    }

    private static List<Component> Enabled(LayoutRect rect)
    {
        var list = new List<Component>();
        foreach (Component c in rect.sceneObject._components)
        {
            if (c is not Behaviour { isActiveAndEnabled: false })
                list.Add(c);
        }
        return list;
    }

    private static bool HasEnabled<T>(LayoutRect rect) where T : class
    {
        foreach (Component c in rect.sceneObject._components)
        {
            if (c is T && c is not Behaviour { isActiveAndEnabled: false })
                return true;
        }
        return false;
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
        }
    }
}
