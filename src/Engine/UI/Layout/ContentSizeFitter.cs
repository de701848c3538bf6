/*
 * Turns the sizes stated by the layout elements of its own object into a real rectangle size, one
 * axis at a time. Setters, enabling, disabling and dimension changes only queue work through
 * LayoutRebuilder. The rebuild later calls SetLayoutHorizontal and SetLayoutVertical, which both
 * end in Fit. The inputs of an axis must be calculated before its call, because Fit reads them
 * through LayoutUtility.
 */
namespace Engine.UI;

/// <summary>
/// Sizes its own rectangle, per axis, to the minimum or preferred size its layout elements state (a layout
/// group's total over its children, a text's measured size), keeping anchors and pivot.
/// </summary>
public class ContentSizeFitter : Behaviour, ILayoutSelfController, IRectTransformDimensionsListener
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode _horizontalFit = FitMode.Unconstrained;
    private FitMode _verticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set
        {
            if (_horizontalFit == value)
                return;
            _horizontalFit = value;
            SetDirty();
        }
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit == value)
                return;
            _verticalFit = value;
            SetDirty();
        }
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException("ContentSizeFitter on '" + name + "' needs a RectTransform");

    public void SetLayoutHorizontal() => Fit(0);
    public void SetLayoutVertical() => Fit(1);

    public void OnRectTransformDimensionsChange() => SetDirty();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    /// <summary>
    /// A missing owner or a plain transform queues nothing here, whereas the rectTransform property
    /// would throw.
    /// </summary>
    private void SetDirty()
    {
        if (_owner?.transform is RectTransform rt)
            LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    private void Fit(int axis)
    {
        FitMode mode = axis == 0 ? _horizontalFit : _verticalFit;
        if (mode == FitMode.Unconstrained)
            return;
        RectTransform rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        float current = axis == 0 ? rt.rect.width : rt.rect.height;
        // Writing only a differing size avoids needless dimension changes. A write made during a
        // rebuild queues no further one, since MarkLayoutForRebuild returns early then.
        if (current != size)
            rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}
