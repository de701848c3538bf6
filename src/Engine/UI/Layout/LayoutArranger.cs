using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The base of the layout groups: it collects the active children that take part (those without an
/// ignoring layout element), states its own sizes from theirs, and places them inside its padding. A
/// group rebuilds when its settings, its rectangle or its set of active children change.
/// </summary>
public abstract class LayoutArranger : Behaviour, ILayoutHints, ILayoutArranger, ILayoutRectResizeListener
{
    private readonly List<LayoutRect> _rectChildren = new();
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    private int _childrenStamp;

    public RectOffset padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    public LayoutRect layoutRect => transform as LayoutRect
        ?? throw new InvalidOperationException(GetType().Name + " on '" + name + "' needs a LayoutRect");

    /// <summary>The children laid out by the last calculation, in sibling order.</summary>
    public IReadOnlyList<LayoutRect> rectChildren => _rectChildren;

    public virtual float minWidth => _totalMin.X;
    public virtual float preferredWidth => _totalPreferred.X;
    public virtual float flexibleWidth => _totalFlexible.X;
    public virtual float minHeight => _totalMin.Y;
    public virtual float preferredHeight => _totalPreferred.Y;
    public virtual float flexibleHeight => _totalFlexible.Y;
    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        foreach (Transform t in transform._children)
        {
            if (t is not LayoutRect rt || !t.sceneObject.activeInTree || Ignored(rt))
                continue;
            _rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public void OnLayoutRectResized() => SetDirty();

    /// <summary>Queues this group's layout for the next rebuild.</summary>
    public void SetDirty()
    {
        if (isActiveAndEnabled && _owner?.transform is LayoutRect rt)
            LayoutPass.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable()
    {
        _childrenStamp = ChildrenStamp();
        SetDirty();
    }

    protected override void OnDisable()
    {
        if (_owner?.transform is LayoutRect rt)
            LayoutPass.MarkLayoutForRebuild(rt);
    }

    /// <summary>Children added, removed, moved or switched on or off since the last look queue a rebuild.</summary>
    protected override void LateUpdate()
    {
        int stamp = ChildrenStamp();
        if (stamp == _childrenStamp)
            return;
        _childrenStamp = stamp;
        SetDirty();
    }

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = min;
            _totalPreferred.X = preferred;
            _totalFlexible.X = flexible;
        }
        else
        {
            _totalMin.Y = min;
            _totalPreferred.Y = preferred;
            _totalFlexible.Y = flexible;
        }
    }

    /// <summary>Where along the axis a block of <paramref name="requiredSpaceWithoutPadding"/> starts, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = axis == 0 ? layoutRect.rect.width : layoutRect.rect.height;
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Places a child along an axis: <paramref name="pos"/> from the left or top edge of this rectangle, <paramref name="size"/> long.</summary>
    protected void SetChildAlongAxis(LayoutRect child, int axis, float pos, float size)
    {
        // Children are anchored to the top left so that positions count from there.
        Vector2 anchor = new(0f, 1f);
        if (child.anchorMin != anchor)
            child.anchorMin = anchor;
        if (child.anchorMax != anchor)
            child.anchorMax = anchor;
        Vector2 sizeOffset = child.sizeOffset;
        Vector2 position = child.anchorOffset;
        if (axis == 0)
        {
            sizeOffset.X = size;
            position.X = pos + size * child.pivot.X;
        }
        else
        {
            sizeOffset.Y = size;
            position.Y = -pos - size * (1f - child.pivot.Y);
        }
        if (child.sizeOffset != sizeOffset)
            child.sizeOffset = sizeOffset;
        if (child.anchorOffset != position)
            child.anchorOffset = position;
    }

    /// <summary>Places a child along an axis keeping its size.</summary>
    protected void SetChildAlongAxis(LayoutRect child, int axis, float pos) =>
        SetChildAlongAxis(child, axis, pos, axis == 0 ? child.sizeOffset.X : child.sizeOffset.Y);

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    private static bool Ignored(LayoutRect rt)
    {
        foreach (Component c in rt.sceneObject._components)
        {
            if (c is ILayoutIgnorer { ignoreLayout: true } && c is not Behaviour { isActiveAndEnabled: false })
                return true;
        }
        return false;
    }

    private int ChildrenStamp()
    {
        var hash = new HashCode();
        foreach (Transform t in transform._children)
        {
            hash.Add(t);
            hash.Add(t.sceneObject.activeFlag);
        }
        return hash.ToHashCode();
    }
}
