/*
 * Arranges children in a grid of equal cells. The CalculateLayoutInput methods turn the child
 * count and the constraint into the size the group asks for, and the SetLayout methods then size
 * and place the children through SetCells. On each of these the horizontal pass has to come before
 * the vertical one, which reads the group's settled width. CellsThatFit and CeilDiv supply the
 * cell counts and keep them at one or more.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays its children out as cells of <see cref="cellSize"/>, <see cref="spacing"/> apart, filling rows
/// (or columns) from the <see cref="startCorner"/>. The number of cells per line follows from the group's
/// width (or height) unless a <see cref="constraint"/> fixes the column or row count; a content size
/// fitter on the group then sizes it to the cells.
/// </summary>
public class GridLayout : LayoutArranger
{
    /// <summary>
    /// The order of the values matters: SetCells takes the remainder by 2 as 1 for the right
    /// corners and the quotient by 2 as 1 for the lower ones.
    /// </summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Corner _startCorner = Corner.UpperLeft;
    private Axis _startAxis = Axis.Horizontal;
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private Constraint _constraint = Constraint.Flexible;
    private int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set => Set(ref _startCorner, value); }

    /// <summary>Horizontal fills rows first, vertical fills columns first.</summary>
    public Axis startAxis { get => _startAxis; set => Set(ref _startAxis, value); }

    public Vector2 cellSize { get => _cellSize; set => Set(ref _cellSize, value); }

    public Vector2 spacing { get => _spacing; set => Set(ref _spacing, value); }

    public Constraint constraint { get => _constraint; set => Set(ref _constraint, value); }

    /// <summary>
    /// Kept at 1 or more, since SetCells divides child indexes by this count.
    /// </summary>
    public int constraintCount { get => _constraintCount; set => Set(ref _constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        if (_constraint == Constraint.FixedColumnCount)
            minColumns = preferredColumns = _constraintCount;
        else if (_constraint == Constraint.FixedRowCount)
            minColumns = preferredColumns = CeilDiv(count, _constraintCount);
        else
        {
            // A flexible grid can shrink to one column but prefers a roughly square block: 10
            // children give a root of 3.16, so 4 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        // A line of n cells has n - 1 gaps, so one spacing is taken off: 4 cells of 100 with
        // spacing 10 ask for 4 * 110 - 10 = 430 plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding.horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        // Without a constraint the rows follow from the columns that fit the current width, so a
        // width set later would make this height stale.
        int minRows;
        if (_constraint == Constraint.FixedColumnCount)
            minRows = CeilDiv(count, _constraintCount);
        else if (_constraint == Constraint.FixedRowCount)
            minRows = _constraintCount;
        else
            minRows = CeilDiv(count, CellsThatFit(layoutRect.rect.width, padding.horizontal, _cellSize.X, _spacing.X));
        float minSpace = padding.vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        IReadOnlyList<LayoutRect> children = rectChildren;
        if (axis == 0)
        {
            // Cell sizes first, so that the vertical pass sees them; positions on the vertical pass.
            foreach (LayoutRect child in children)
            {
                SetChildAlongAxis(child, 0, 0f, _cellSize.X);
                SetChildAlongAxis(child, 1, 0f, _cellSize.Y);
            }
            return;
        }
        // Positions on both axes wait for this pass, because a flexible grid filled by columns
        // derives x from the number of rows that fit the height.
        Rect rect = layoutRect.rect;
        int count = children.Count;
        int cellsX, cellsY;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            cellsY = count > cellsX ? CeilDiv(count, cellsX) : 1;
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            cellsX = count > cellsY ? CeilDiv(count, cellsY) : 1;
        }
        else
        {
            cellsX = CellsThatFit(rect.width, padding.horizontal, _cellSize.X, _spacing.X);
            cellsY = CellsThatFit(rect.height, padding.vertical, _cellSize.Y, _spacing.Y);
        }

        int cornerX = (int)_startCorner % 2;
        int cornerY = (int)_startCorner / 2;
        // The block is measured by the cells in use, so empty ones do not shift the start offset:
        // 2 children with 3 fixed columns and horizontal filling count as 2 cells wide.
        int cellsPerMainAxis, actualCellCountX, actualCellCountY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellsX;
            actualCellCountX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            actualCellCountY = Math.Clamp(cellsY, 1, CeilDiv(count, cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellsY;
            actualCellCountY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            actualCellCountX = Math.Clamp(cellsX, 1, CeilDiv(count, cellsPerMainAxis));
        }
        var required = new Vector2(
            actualCellCountX * _cellSize.X + (actualCellCountX - 1) * _spacing.X,
            actualCellCountY * _cellSize.Y + (actualCellCountY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            // With 3 cells per row, child 4 lands at x = 4 % 3 = 1 and y = 4 / 3 = 1.
            int x, y;
            if (_startAxis == Axis.Horizontal)
            {
                x = i % cellsPerMainAxis;
                y = i / cellsPerMainAxis;
            }
            else
            {
                x = i / cellsPerMainAxis;
                y = i % cellsPerMainAxis;
            }
            // Right and lower corners mirror the index within the cells in use: with 3 columns, x
            // = 0 becomes 2.
            if (cornerX == 1)
                x = actualCellCountX - 1 - x;
            if (cornerY == 1)
                y = actualCellCountY - 1 - y;
            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }

    private static int CellsThatFit(float size, float padding, float cell, float spacing)
    {
        // Cells that take up no room would make the divisor zero or negative. The count is
        // unbounded instead, and SetCells clamps it by the number of children.
        if (cell + spacing <= 0f)
            return int.MaxValue;
        // Adding one spacing to the free size lets each cell count as cell plus gap: width 320
        // without padding, cell 100 and spacing 10 give 330.001 / 110, floored to 3. The 0.001
        // keeps a rounding error from losing a cell that just fits.
        return Math.Max(1, (int)MathF.Floor((size - padding + spacing + 0.001f) / (cell + spacing)));
    }

    /// <summary>
    /// Rounds up, with 1 as the least result even for no children: 7 by 3 gives 9 / 3 = 3. The sum
    /// is made in long because b can be the int.MaxValue of CellsThatFit.
    /// </summary>
    private static int CeilDiv(int a, int b) => b <= 0 ? 1 : (int)Math.Max(1L, ((long)a + b - 1) / b);
}
