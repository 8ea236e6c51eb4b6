/*
 * Places children by index in a grid of equal cells. CellCounts turns the constraint, or the
 * rectangle's current size, into columns and rows; ApplyLayout clamps these to the children
 * present, aligns the resulting block through StartOffset and positions each child with
 * SetChildAlongAxis. PreferredSize does its own count and consults CellCounts just for the rows of
 * a flexible grid.
 */
using System.Numerics;

namespace Rebound.Engine.UI;

/// <summary>
/// The numeric order matters: ApplyLayout reads value % 2 as right and value / 2 as lower, so
/// LowerLeft (2) gives 0 and 1.
/// </summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Arranges children in a grid of equal cells, each child sized to exactly <see cref="CellSize"/>.
/// The column count is fixed, follows a fixed row count, or (flexible) is as many as fit the padded width.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set => SetLayoutInput(ref field, value); } = new(100, 100);
    public Vector2 Spacing { get; set => SetLayoutInput(ref field, value); }
    public GridCorner StartCorner { get; set => SetLayoutInput(ref field, value); } = GridCorner.UpperLeft;
    public GridAxis StartAxis { get; set => SetLayoutInput(ref field, value); } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set => SetLayoutInput(ref field, value); } = GridConstraint.Flexible;
    /// <summary>
    /// Ignored by a flexible grid; values below 1 count as 1.
    /// </summary>
    public int ConstraintCount { get; set => SetLayoutInput(ref field, value); } = 2;

    /// <summary>Columns and rows the current children and size give.</summary>
    public (int Columns, int Rows) CellCounts(int n)
    {
        var size = Rect.Rect.Size;
        int cols, rows;
        int count = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = count; rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = count; cols = (n + rows - 1) / rows;
                break;
            default:
                // Columns need c * cell + (c - 1) * spacing, so one spacing is added to the width
                // before dividing: 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3.
                // The 0.001 keeps float rounding from losing a column that fits exactly.
                cols = CellSize.X + Spacing.X <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                rows = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                break;
        }
        return (cols, rows);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            int n = LayoutChildren().Count;
            int cols = Constraint switch
            {
                GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
                GridConstraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount)),
                _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            };
            // Flexible rows follow the columns that fit the current width, not the square-root
            // guess above: 10 children ask for the width of 4 columns, but for 2 rows if 5 columns
            // fit now.
            int rows = Constraint switch
            {
                GridConstraint.FixedRowCount => Math.Max(1, ConstraintCount),
                GridConstraint.FixedColumnCount => (n + cols - 1) / cols,
                _ => (n + CellCounts(n).Columns - 1) / Math.Max(1, CellCounts(n).Columns),
            };
            return new Vector2(
                Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    public override void ApplyLayout()
    {
        var children = LayoutChildren();
        int n = children.Count;
        // Keeps n at least 1 from here on; Math.Clamp throws when its upper bound is below 1.
        if (n == 0) return;
        var (cellsX, cellsY) = CellCounts(n);
        int cornerX = (int)StartCorner % 2, cornerY = (int)StartCorner / 2;
        int perMainAxis, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perMainAxis = cellsX;
            // Just the cells in use form the aligned block: 2 children with room for 5 columns
            // make it 2 wide.
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (n + perMainAxis - 1) / perMainAxis);
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (n + perMainAxis - 1) / perMainAxis);
        }
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(StartOffset(0, required.X), StartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal) { x = i % perMainAxis; y = i / perMainAxis; }
            else { x = i / perMainAxis; y = i % perMainAxis; }
            // Mirrors the index inside the block: with 3 columns filled from UpperRight, child 3
            // has x = 0, y = 1 and moves to x = 2, the right end of the second row.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, start.X + (CellSize.X + Spacing.X) * x, CellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }
}
