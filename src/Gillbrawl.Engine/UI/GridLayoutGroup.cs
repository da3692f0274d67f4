/*
 * Arranges children in equally sized cells, filling each row before starting the next.
 * CalculateAxis reports the size the grid needs, and SetCells later works out columns and rows
 * again and places the children, one axis per call. In the flexible mode the row count depends on
 * the actual width, so the horizontal layout has to be applied before the vertical size is
 * calculated.
 */
using System.Numerics;

namespace Gillbrawl.Engine.UI;

/// <summary>Places its children in cells of one size, row by row from the upper left.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridConstraint Constraint = GridConstraint.Flexible;
    public int ConstraintCount = 2;

    private protected override void WriteSettings(LayoutSignature sig)
    {
        base.WriteSettings(sig);
        sig.Add(CellSize.X);
        sig.Add(CellSize.Y);
        sig.Add(Spacing.X);
        sig.Add(Spacing.Y);
        sig.Add((int)Constraint);
        sig.Add(ConstraintCount);
    }

    /// <summary>
    /// At least 1, since the row and column counts are divided by it.
    /// </summary>
    private int FixedCount => Math.Max(1, ConstraintCount);

    private protected override void CalculateAxis(int axis, LayoutSignature sig)
    {
        int n = RectChildren.Count;
        if (axis == 0)
        {
            int minCols, prefCols;
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount:
                    minCols = prefCols = FixedCount;
                    break;
                case GridConstraint.FixedRowCount:
                    // Integer division rounded up: 7 children in 3 rows need (7 + 2) / 3 = 3
                    // columns.
                    minCols = prefCols = (n + FixedCount - 1) / FixedCount;
                    break;
                default:
                    // A flexible grid can shrink to one column and prefers a near-square shape: 7
                    // children ask for 3 columns.
                    minCols = 1;
                    prefCols = (int)MathF.Ceiling(MathF.Sqrt(n));
                    break;
            }
            float pad = PaddingAlong(0);
            // Columns have one gap fewer than their number, hence the single spacing taken off.
            SetLayoutInputForAxis(pad + (CellSize.X + Spacing.X) * minCols - Spacing.X,
                pad + (CellSize.X + Spacing.X) * prefCols - Spacing.X, -1, 0);
            return;
        }
        int rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (n + FixedCount - 1) / FixedCount;
                break;
            case GridConstraint.FixedRowCount:
                rows = FixedCount;
                break;
            default:
                float width = RectTransform.Width;
                // The row count comes from this width as well as from the settings, so it has to
                // be part of the signature.
                sig.Add(width);
                int cols = ColumnsThatFit(width);
                rows = (n + cols - 1) / cols;
                break;
        }
        float size = PaddingAlong(1) + (CellSize.Y + Spacing.Y) * rows - Spacing.Y;
        SetLayoutInputForAxis(size, size, -1, 1);
    }

    /// <summary>
    /// Adding one spacing lets every column count as cell plus gap: width 320 without padding,
    /// cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001 absorbs rounding just below a
    /// whole number.
    /// </summary>
    private int ColumnsThatFit(float width)
        => Math.Max(1, (int)MathF.Floor((width - PaddingAlong(0) + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        int n = RectChildren.Count;
        if (n == 0) return;
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = FixedCount;
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = FixedCount;
                cols = (n + rows - 1) / rows;
                break;
            default:
                cols = ColumnsThatFit(RectTransform.Width);
                rows = (n + cols - 1) / cols;
                break;
        }
        // Only occupied columns and rows count for the alignment: 5 children with 4 fixed rows
        // give 2 columns, of which only 3 rows are filled.
        cols = Math.Clamp(cols, 1, n);
        rows = Math.Clamp(rows, 1, (n + cols - 1) / cols);
        float requiredX = cols * CellSize.X + (cols - 1) * Spacing.X;
        float requiredY = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float startX = StartOffset(0, requiredX), startY = StartOffset(1, requiredY);
        for (int i = 0; i < n; i++)
        {
            int cx = i % cols, cy = i / cols;
            if (axis == 0) SetChildAlongAxis(RectChildren[i], 0, startX + (CellSize.X + Spacing.X) * cx, CellSize.X);
            else SetChildAlongAxis(RectChildren[i], 1, startY + (CellSize.Y + Spacing.Y) * cy, CellSize.Y);
        }
    }
}
