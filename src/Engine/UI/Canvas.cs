using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas is placed; screen-space overlay is the one drawn so far.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
}

/// <summary>
/// The root of a UI drawn over the cameras' image. A root canvas (one with no canvas above it) spans the
/// screen: its LayoutRect is kept at the screen's size divided by <see cref="scaleFactor"/>, so the
/// layout rectangles below it are laid out against the screen. Root canvases draw in order of
/// <see cref="sortingOrder"/> (then in the order they were enabled), their graphics in hierarchy order.
/// </summary>
public class Canvas : Behaviour
{
    private static readonly List<Canvas> Enabled = new();

    private float _scaleFactor = 1f;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Canvases with a higher order draw later, over those with a lower one.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Screen pixels per layout unit.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(scaleFactor), "the scale factor must be positive");
    }

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool isRootCanvas => Of(transform.parent) == null;

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (Canvas? c = Of(transform.parent); c != null; c = Of(c.transform.parent))
                root = c;
            return root;
        }
    }

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> enabledCanvases => Enabled;

    /// <summary>
    /// Fills <paramref name="roots"/> with the enabled root canvases in drawing order: by sorting order,
    /// equal orders in the order the canvases were enabled.
    /// </summary>
    public static void GetRootsInDrawOrder(List<Canvas> roots)
    {
        roots.Clear();
        for (int i = 0; i < Enabled.Count; i++)
        {
            Canvas c = Enabled[i];
            if (c.isActiveAndEnabled && c.isRootCanvas)
                roots.Add(c);
        }
        // Insertion sort: stable, and allocation-free.
        for (int i = 1; i < roots.Count; i++)
        {
            Canvas c = roots[i];
            int j = i - 1;
            for (; j >= 0 && roots[j].sortingOrder > c.sortingOrder; j--)
                roots[j + 1] = roots[j];
            roots[j + 1] = c;
        }
    }

    /// <summary>The nearest enabled canvas on <paramref name="t"/> or its parents.</summary>
    public static Canvas? Of(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            foreach (Component c in t.sceneObject._components)
            {
                if (c is Canvas canvas && canvas.isActiveAndEnabled)
                    return canvas;
            }
        }
        return null;
    }

    protected override void Awake()
    {
        if (transform is not LayoutRect)
            sceneObject.AttachComponent<LayoutRect>();
    }

    protected override void OnEnable()
    {
        if (!Enabled.Contains(this))
            Enabled.Add(this);
        // Layout queries made before the first drawing already see the screen.
        if (isRootCanvas)
            FitScreen(Screen.width, Screen.height);
    }

    protected override void OnDisable() => Enabled.Remove(this);

    /// <summary>Keeps a root canvas's rectangle the size of the screen; called before each drawing.</summary>
    internal void FitScreen(int screenWidth, int screenHeight)
    {
        if (transform is not LayoutRect rt)
            return;
        var half = new Vector2(0.5f, 0.5f);
        var size = new Vector2(screenWidth, screenHeight) / _scaleFactor;
        var scale = new Vector3(_scaleFactor, _scaleFactor, 1f);
        if (rt.anchorMin != half)
            rt.anchorMin = half;
        if (rt.anchorMax != half)
            rt.anchorMax = half;
        if (rt.pivot != half)
            rt.pivot = half;
        if (rt.sizeOffset != size)
            rt.sizeOffset = size;
        if (rt.anchorOffset != Vector2.Zero)
            rt.anchorOffset = Vector2.Zero;
        if (rt.localScale != scale)
            rt.localScale = scale;
    }
}
