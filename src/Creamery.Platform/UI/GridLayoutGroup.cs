/*
 * Lays out children in a grid of equal cells, sized by cellSize whatever the children themselves
 * prefer. Preferred and Arrange both take their column and row counts from Grid, so the size asked
 * for and the placement agree as long as the rectangle and child count stay the same. Nothing is
 * cached between calls.
 */
namespace Creamery.Platform;

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled row by row (or column by column) from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    private void Grid(RectTransform self, int n, out int cols, out int rows)
    {
        var r = self.rect;
        float innerW = r.width - padding.horizontal, innerH = r.height - padding.vertical;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (startAxis == GridAxis.Horizontal)
                {
                    // A row has one gap fewer than cells, so one spacing is added before dividing:
                    // width 320, cell 100, spacing 10 gives 330 / 110 = 3. The 0.001 keeps an
                    // exact fit from rounding down to 2.
                    cols = Math.Max(1, (int)MathF.Floor((innerW + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((innerH + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        // Capping columns at the child count lets a short single row be aligned by its real width.
        cols = Math.Max(1, Math.Min(cols, Math.Max(1, n)));
        rows = Math.Max(1, rows);
    }

    internal override Vector2 Preferred(RectTransform self, List<RectTransform> children)
    {
        // In Flexible mode the counts come from the current rectangle, so a width change can alter
        // the preferred height.
        Grid(self, children.Count, out int cols, out int rows);
        return new Vector2(padding.horizontal + cols * cellSize.X + (cols - 1) * spacing.X,
            padding.vertical + rows * cellSize.Y + (rows - 1) * spacing.Y);
    }

    internal override void Arrange(RectTransform self, List<RectTransform> children)
    {
        int n = children.Count;
        if (n == 0) return;
        Grid(self, n, out int cols, out int rows);
        var r = self.rect;
        float usedW = cols * cellSize.X + (cols - 1) * spacing.X;
        float usedH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x0 = padding.left + (r.width - padding.horizontal - usedW) * childAlignment.AlignX();
        // y0 is measured down from the top edge, hence the inverted vertical alignment.
        float y0 = padding.top + (r.height - padding.vertical - usedH) * (1 - childAlignment.AlignY());
        for (int i = 0; i < n; i++)
        {
            int col = startAxis == GridAxis.Horizontal ? i % cols : i / rows;
            int row = startAxis == GridAxis.Horizontal ? i / cols : i % rows;
            PlaceChild(children[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y),
                cellSize.X, cellSize.Y, true, true);
        }
    }
}
