/*
 * Works out a column count from the constraint, the number of children and, for a flexible grid,
 * the current width. Preferred turns that count into the size the grid asks for, and Arrange turns
 * it into cell positions. Both refill the shared child list first, so neither depends on the other
 * having run.
 */
using System.Numerics;

namespace Loopfolk.Engine.UI;

/// <summary>Places its children in a grid of equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize { get; set; } = new(100f, 100f);

    public Vector2 spacing { get; set; }

    public GridConstraint constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>The column or row count for a fixed constraint.</summary>
    public int constraintCount { get; set; } = 2;

    private int Columns(RectTransform self, int n)
    {
        if (n == 0) return 1;
        // A row of k cells has k - 1 gaps, so one spacing is added before dividing: width 320,
        // cells of 100 and gaps of 10 give 330 / 110 = 3 columns. The 0.001 keeps an exact fit
        // from losing a column to rounding. A fixed row count rounds up: 7 children in 3 rows need
        // 3 columns.
        return constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((self.rect.width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X))),
        };
    }

    internal override float Preferred(RectTransform self, RectTransform.Axis axis)
    {
        CollectChildren(self);
        int n = _children.Count;
        // Columns beyond the child count ask for no width; an empty grid still asks for one cell's
        // width, but no rows.
        int cols = Math.Min(Columns(self, n), Math.Max(1, n));
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return axis == RectTransform.Axis.Horizontal
            ? padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    internal override void Arrange(RectTransform self)
    {
        CollectChildren(self);
        int n = _children.Count;
        if (n == 0) return;
        int cols = Columns(self, n);
        int usedCols = Math.Min(cols, n);
        int rows = (n + cols - 1) / cols;
        var r = self.rect;
        float blockW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // The space left around the block is shared out by the alignment; it is negative when the
        // cells overflow. A short last row starts at the same left edge as the others.
        float left = padding.left + (r.width - padding.horizontal - blockW) * AlignmentFactor(RectTransform.Axis.Horizontal);
        float top = padding.top + (r.height - padding.vertical - blockH) * AlignmentFactor(RectTransform.Axis.Vertical);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(_children[i], left + col * (cellSize.X + spacing.X), top + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
