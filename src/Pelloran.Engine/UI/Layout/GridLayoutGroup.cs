/*
 * Arranges children as equal cells, working in the four steps that LayoutRebuilder drives. The
 * horizontal input step collects the children and reports widths, and the horizontal set step
 * writes cell sizes only. The vertical input step can then derive a row count from the width the
 * group was given. The vertical set step places the cells on both axes, so it depends on the list
 * and the rectangle left by the earlier steps.
 */
using System.Numerics;

namespace Pelloran.Engine;

/// <summary>Children as equal cells in rows and columns, from a start corner along a start axis.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridCorner StartCorner = GridCorner.UpperLeft;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public GridConstraint Constraint = GridConstraint.Flexible;
    /// <summary>Columns (fixed column count) or rows (fixed row count).</summary>
    public int ConstraintCount = 2;

    /// <summary>
    /// Floors the constraint at 1, because it is used as a divisor and as a cell count.
    /// </summary>
    private int Count => Math.Max(1, ConstraintCount);

    /// <summary>
    /// The base call refills RectChildren and must come first, since the count below and the later
    /// steps read that list.
    /// </summary>
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        int n = RectChildren.Count;
        // A fixed row count turns into columns by rounding up: 5 children in 2 rows give 3.
        // Subtracting 0.001 keeps a quotient that rounding pushed just above a whole number from
        // adding a column. Flexible asks for at least one column and prefers a roughly square
        // grid, so 5 children prefer 3 columns.
        if (Constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = Count;
        else if (Constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)Count - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        // The last column has no gap after it, hence the single Spacing.X taken off. Flexible size
        // -1 means no opinion.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        int minRows;
        if (Constraint == GridConstraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)Count - 0.001f);
        else if (Constraint == GridConstraint.FixedRowCount) minRows = Count;
        else
        {
            // This width is already final for the pass, because widths are set before the vertical
            // inputs are calculated.
            float width = RectTransform.Rect.Width;
            // One extra spacing is added because n cells have only n - 1 gaps. With width 320,
            // cells of 100, spacing 10 and no padding, 330.001 / 110 gives 3 columns; the 0.001
            // absorbs rounding on an exact fit.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            minRows = (int)MathF.Ceiling(n / (float)cellCountX);
        }
        float space = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        int n = RectChildren.Count;
        if (axis == 0)
        {
            // Sizes first; positions come with the vertical pass, when both sizes are known.
            var topLeft = new Vector2(0, 1);
            foreach (var child in RectChildren)
            {
                if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
                if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
                if (child.SizeDelta != CellSize) child.SizeDelta = CellSize;
            }
            return;
        }
        var r = RectTransform.Rect;
        float width = r.Width, height = r.Height;
        int cellCountX = 1, cellCountY = 1;
        // Integer division rounded up gives the other count: 5 children in 2 columns need 5 / 2 +
        // 1 = 3 rows. With no more children than the fixed count, it stays 1.
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cellCountX = Count;
            if (n > cellCountX) cellCountY = n / cellCountX + (n % cellCountX > 0 ? 1 : 0);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            cellCountY = Count;
            if (n > cellCountY) cellCountX = n / cellCountY + (n % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A step of zero or less can't be divided into the space, so the count is treated as
            // unbounded; the clamps below cut it down by the number of children.
            cellCountX = CellSize.X + Spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cellCountY = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }
        // Splits the corner into flags: LowerLeft is 2, so cornerX is 0 and cornerY is 1.
        int cornerX = (int)StartCorner % 2, cornerY = (int)StartCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Limits the grid to the cells in use, so alignment works on the occupied block. Five
            // children with room for 4 columns and 3 rows, filled by rows, use 4 by 2. The outer
            // Math.Max keeps the upper bound valid when there are no children.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // The main-axis index wraps and the other one counts full lines: with 3 per row, child
            // 4 lands in column 1, row 1.
            if (StartAxis == GridAxis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            // Mirrors the index for a right or lower start: in 3 columns, column 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(RectChildren[i], 0, start.X + (CellSize.X + Spacing.X) * px, CellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, start.Y + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }

    internal override int LayoutHash() =>
        HashCode.Combine(base.LayoutHash(), CellSize, Spacing, StartCorner, StartAxis, Constraint, ConstraintCount);
}
