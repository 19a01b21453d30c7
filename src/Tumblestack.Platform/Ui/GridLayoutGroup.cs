/*
 * Works out a column count from the constraint, then turns each child's running index into a
 * column and row and drives its rectangle there. Columns and Span are shared by PreferredHeight
 * and Apply, so the height a size fitter asks for matches the rows that get placed. Setters only
 * request a new layout when the value differs; Apply does the placing.
 */
namespace Tumblestack.Platform.Ui;

/// <summary>
/// Lays its children out in cells of one size, row by row from <see cref="StartCorner"/>. Each child is anchored
/// to the grid's upper-left corner and given the cell's size.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 cellSize = new(100, 100);
    Vector2 spacing;
    GridCorner startCorner = GridCorner.UpperLeft;
    GridConstraint constraint = GridConstraint.Flexible;
    int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { if (cellSize == value) return; cellSize = value; Changed(); } }
    public Vector2 Spacing { get => spacing; set { if (spacing == value) return; spacing = value; Changed(); } }
    public GridCorner StartCorner { get => startCorner; set { if (startCorner == value) return; startCorner = value; Changed(); } }
    public GridConstraint Constraint { get => constraint; set { if (constraint == value) return; constraint = value; Changed(); } }
    /// <summary>Columns (or rows) when the constraint fixes them; at least 1.</summary>
    public int ConstraintCount { get => constraintCount; set { value = Math.Max(1, value); if (constraintCount == value) return; constraintCount = value; Changed(); } }

    /// <summary>Columns used for <paramref name="n"/> children at the given inner width.</summary>
    int Columns(int n, float width)
    {
        // Leaves early because the Clamp below needs an upper bound of at least 1.
        if (n == 0) return 0;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Min(constraintCount, n);
            // Rounds up, so 7 children in 3 rows take 3 columns.
            case GridConstraint.FixedRowCount: return (n + constraintCount - 1) / constraintCount;
            default:
                float step = cellSize.X + spacing.X;
                // One spacing is added because the last column has no gap after it: width 320,
                // cells 100, gap 10 gives 330 / 110 = 3. The 0.001 keeps an exact fit from
                // rounding down.
                int fit = step <= 0 ? n : (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / step);
                return Math.Clamp(fit, 1, n);
        }
    }

    static float Span(int count, float cell, float gap) => count <= 0 ? 0 : count * cell + (count - 1) * gap;

    public override float PreferredWidth
    {
        get
        {
            int n = CountChildren();
            // Does not read the current width; a flexible grid aims for a square, so 5 children
            // ask for 3 columns.
            int cols = constraint switch
            {
                GridConstraint.FixedColumnCount => constraintCount,
                GridConstraint.FixedRowCount => (n + constraintCount - 1) / constraintCount,
                _ => (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            return Padding.Horizontal + Span(cols, cellSize.X, spacing.X);
        }
    }

    public override float PreferredHeight
    {
        get
        {
            int n = CountChildren();
            int cols = Columns(n, RectTransform.Rect.Width);
            int rows = cols == 0 ? 0 : (n + cols - 1) / cols;
            return Padding.Vertical + Span(rows, cellSize.Y, spacing.Y);
        }
    }

    internal override void Apply()
    {
        int n = CountChildren();
        if (n == 0) return;
        var own = RectTransform.Rect;
        int cols = Columns(n, own.Width);
        int rows = (n + cols - 1) / cols;

        // The block of cells sits inside the padding according to the child alignment.
        float blockW = Span(cols, cellSize.X, spacing.X), blockH = Span(rows, cellSize.Y, spacing.Y);
        // Alignment shares out the leftover space: 80 spare units centred (0.5) shift the block by
        // 40.
        float left = Padding.Left + (own.Width - Padding.Horizontal - blockW) * AlignmentX;
        float top = Padding.Top + (own.Height - Padding.Vertical - blockH) * AlignmentY;
        bool fromRight = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        var children = Transform.children;
        // Counts only children that are laid out, so switched-off ones leave no empty cell.
        int k = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = LaidOut(children[i]);
            if (child is null) continue;
            int col = k % cols, row = k / cols;
            k++;
            // Mirrors the column, so a part-filled row keeps to the right edge.
            if (fromRight) col = cols - 1 - col;
            if (fromBottom) row = rows - 1 - row;
            float x = left + col * (cellSize.X + spacing.X);
            float yFromTop = top + row * (cellSize.Y + spacing.Y);
            var p = child.Pivot;
            // Anchored positions grow upward from the top-left anchor, hence the minus sign, and
            // locate the pivot, not the corner. A centred pivot in a 100-unit cell at x 110, top 0
            // gives (160, -50).
            child.DriveCell(new Vector2(0, 1), cellSize, new Vector2(x + p.X * cellSize.X, -(yFromTop + (1 - p.Y) * cellSize.Y)));
        }
    }
}
