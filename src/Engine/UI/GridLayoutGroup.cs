/*
 * Lays children out in equal cells. CalculateSizes reports the minimum and preferred size of the
 * grid, and Arrange later places the children in the rectangle the group was given. Both derive a
 * column count from the constraint, but in Flexible mode the first aims at a square, while the
 * second counts how many cells fit the real width.
 */
using System.Numerics;

namespace LetterTrail.Engine.UI;

/// <summary>Children in equal cells, row by row from the start corner (the top-left unless set).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }

    /// <summary>Where the first child sits; UpperRight lays rows out right to left, as Hebrew is read.</summary>
    public Corner startCorner { get; set; } = Corner.UpperLeft;

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Constraint constraint { get; set; } = Constraint.Flexible;
    public int constraintCount { get; set; } = 2;

    protected override void CalculateSizes()
    {
        int n = Children.Count;
        // Rounds up: 7 children in 2 fixed rows need (7 + 2 - 1) / 2 = 4 columns, and Flexible
        // takes ceil(sqrt 7) = 3. The lower bound of 1 keeps the later divisions valid for a zero
        // or negative count.
        int cols = constraint switch
        {
            Constraint.FixedColumnCount => Math.Max(1, constraintCount),
            Constraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
        };
        int rows = Math.Max(1, (n + cols - 1) / cols);
        float w = padding.horizontal + cols * cellSize.X + (cols - 1) * spacing.X;
        float h = padding.vertical + rows * cellSize.Y + (rows - 1) * spacing.Y;
        // Without fixed columns the minimum width is a single cell, which lets a parent narrow the
        // grid.
        SetSizes(0, constraint == Constraint.FixedColumnCount ? w : padding.horizontal + cellSize.X, w, 0);
        SetSizes(1, h, h, 0);
    }

    protected override void Arrange()
    {
        int n = Children.Count;
        // With no children cols would become 0 below and the row count would divide by zero.
        if (n == 0) return;
        var r = rectTransform.rect;
        // Flexible adds one spacing because n cells have n - 1 gaps: width 430, cells of 100 and
        // spacing 10 give 440 / 110 = 4. The 0.001 keeps an exact fit from rounding down.
        int cols = constraint switch
        {
            Constraint.FixedColumnCount => Math.Max(1, constraintCount),
            Constraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((r.width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X))),
        };
        // Unused columns would widen the block and shift its alignment and mirroring.
        cols = Math.Min(cols, n);
        int rows = (n + cols - 1) / cols;
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x0 = StartOffset(0, blockW), y0 = StartOffset(1, blockH);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            // Mirrors the index only: in 3 columns the first child moves from column 0 to 2, and a
            // short last row also fills from the right.
            if (startCorner is Corner.UpperRight or Corner.LowerRight) col = cols - 1 - col;
            if (startCorner is Corner.LowerLeft or Corner.LowerRight) row = rows - 1 - row;
            SetChildAlongAxis(Children[i], 0, x0 + col * (cellSize.X + spacing.X), cellSize.X);
            SetChildAlongAxis(Children[i], 1, y0 + row * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}
