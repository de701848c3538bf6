/*
 * Measures and places the children of row and column groups through one pair of axis-neutral
 * methods, with axis 0 for horizontal and 1 for vertical. RowLayout and ColumnLayout only pass the
 * axis and their direction. For each axis CalcAlongAxis must run before SetChildrenAlongAxis,
 * because it stores the totals that the placement reads back through minWidth, preferredWidth and
 * the like. LayoutPass keeps that order and finishes the horizontal axis before it starts the
 * vertical one. Both steps take each child's sizes from GetChildSizes, so the totals and the
 * placement rest on the same rules.
 */
namespace Engine.UI;

/// <summary>
/// Lays its children out in one row or one column, <see cref="spacing"/> apart. Along the line each child
/// gets its preferred size, grown by its share of the flexible space when the group is larger (with
/// <see cref="childForceExpandWidth"/>/<see cref="childForceExpandHeight"/> every child counts as flexible)
/// and shrunk towards its minimum when it is smaller. Across the line a child fills the group when the
/// group controls that size and the child may expand, otherwise it keeps its size and is aligned.
/// </summary>
public abstract class LineLayout : LayoutArranger
{
    private float _spacing;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;

    public float spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>
    /// Raises each child's flexible width to at least 1. With childControlWidth off, the child's
    /// slot grows but the child itself does not.
    /// </summary>
    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Set(ref _childForceExpandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Set(ref _childForceExpandHeight, value);
    }

    /// <summary>When false the group leaves the children's widths alone and only places them.</summary>
    public bool childControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    public bool childControlHeight
    {
        get => _childControlHeight;
        set => Set(ref _childControlHeight, value);
    }

    /// <summary>
    /// Sums the children along the line, or takes the largest across it, and stores the result as
    /// this group's own sizes for the groups above.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        // Starting from the padding lets a group without children still ask for its padding.
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the line: axis 0 of a column or axis 1 of a row.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        IReadOnlyList<LayoutRect> children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added one spacing per child, but there is one gap fewer. Children of 50 and 70
        // with padding 20 and spacing 10 give 20 + 60 + 80 - 10 = 150. An empty group added none,
        // so nothing is taken off.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Places the children of the last calculation using the group's current size, which its parent
    /// may have just set.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? layoutRect.rect.width : layoutRect.rect.height;
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        IReadOnlyList<LayoutRect> children = rectChildren;
        if (alongOtherAxis)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < children.Count; i++)
            {
                LayoutRect child = children[i];
                if (!controlSize)
                {
                    // A child larger than the inner space gives a negative surplus, so centred
                    // alignment lets it overhang both sides equally.
                    SetChildAlongAxis(child, axis, GetStartOffset(axis, axis == 0 ? child.sizeOffset.X : child.sizeOffset.Y));
                    continue;
                }
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // With size 200, inner 180, min 50 and preferred 100, a child gets 100 when not
                // flexible and 180 when flexible.
                float requiredSpace = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                SetChildAlongAxis(child, axis, GetStartOffset(axis, requiredSpace), requiredSpace);
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float minTotal = axis == 0 ? minWidth : minHeight;
        float preferredTotal = axis == 0 ? preferredWidth : preferredHeight;
        float flexibleTotal = axis == 0 ? flexibleWidth : flexibleHeight;
        float itemFlexibleMultiplier = 0f;
        float surplus = size - preferredTotal;
        if (surplus > 0f)
        {
            // GetStartOffset adds the padding itself, so it is taken out of the total here to
            // avoid counting it twice.
            if (flexibleTotal == 0f)
                pos = GetStartOffset(axis, preferredTotal - (axis == 0 ? padding.horizontal : padding.vertical));
            else
                itemFlexibleMultiplier = surplus / flexibleTotal;
        }
        float minMaxLerp = 0f;
        // Equal totals would divide by zero. Otherwise, min 100, preferred 200 and size 150 give
        // 0.5, halfway for every child; below the minimum the clamp holds children at their
        // minimum and they overflow.
        if (minTotal != preferredTotal)
            minMaxLerp = Math.Clamp((size - minTotal) / (preferredTotal - minTotal), 0f, 1f);
        for (int i = 0; i < children.Count; i++)
        {
            LayoutRect child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp;
            childSize += flexible * itemFlexibleMultiplier;
            if (controlSize)
                SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                // The child keeps its size and is aligned within its slot: 40 long in a slot of
                // 100, centred, it starts 30 after pos.
                float own = axis == 0 ? child.sizeOffset.X : child.sizeOffset.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            pos += childSize + _spacing;
        }
    }

    private static void GetChildSizes(LayoutRect child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (controlSize)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // Equal minimum and preferred sizes keep an uncontrolled child out of the shrinking.
            min = axis == 0 ? child.sizeOffset.X : child.sizeOffset.Y;
            preferred = min;
            flexible = 0f;
        }
        // A child that states 3 keeps its larger share, while one with 0 gets 1.
        if (forceExpand)
            flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Lays the children out left to right.</summary>
public class RowLayout : LineLayout
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The base call refills rectChildren, so it must come before the measuring; the three
        // later steps reuse that list.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}

/// <summary>Lays the children out top to bottom.</summary>
public class ColumnLayout : LineLayout
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Across a column, the width comes from the widest child plus padding, and spacing plays
        // no part.
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}
