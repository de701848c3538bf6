/*
 * Resizes a LayoutRect to the size its own content asks for. Changing a fit mode, enabling,
 * disabling or a resize of the rectangle only marks the layout for rebuild through LayoutPass;
 * nothing is measured at that point. The measuring and resizing happen in Fit, reached through
 * SetLayoutHorizontal and SetLayoutVertical, one axis each.
 */
namespace Engine.UI;

/// <summary>
/// Sizes its own rectangle, per axis, to the minimum or preferred size its layout elements state (a layout
/// group's total over its children, a text's measured size), keeping anchors and pivot.
/// </summary>
public class FitToContent : Behaviour, ILayoutSelfController, ILayoutRectResizeListener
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

    public LayoutRect layoutRect => transform as LayoutRect
        ?? throw new InvalidOperationException("FitToContent on '" + name + "' needs a LayoutRect");

    public void SetLayoutHorizontal() => Fit(0);
    public void SetLayoutVertical() => Fit(1);

    public void OnLayoutRectResized() => SetDirty();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    private void SetDirty()
    {
        // Does nothing without an owner or when its transform is not a LayoutRect, a case in which
        // the layoutRect property would throw.
        if (_owner?.transform is LayoutRect rt)
            LayoutPass.MarkLayoutForRebuild(rt);
    }

    private void Fit(int axis)
    {
        FitMode mode = axis == 0 ? _horizontalFit : _verticalFit;
        if (mode == FitMode.Unconstrained)
            return;
        LayoutRect rt = layoutRect;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        float current = axis == 0 ? rt.rect.width : rt.rect.height;
        // Writes only a size that differs, because OnLayoutRectResized marks the layout for
        // another rebuild.
        if (current != size)
            rt.SetSizeWithCurrentAnchors(axis == 0 ? LayoutRect.Axis.Horizontal : LayoutRect.Axis.Vertical, size);
    }
}
