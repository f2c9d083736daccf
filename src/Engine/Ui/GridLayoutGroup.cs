using System.Numerics;

namespace Tessera.Engine.Ui;

/// <summary>
/// Lays its children out in cells of one size with spacing between them, filling rows first (or columns) from
/// a start corner; the number of columns (or rows) can be fixed, or follow from the group's width.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Which corner the first child goes in.</summary>
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }

    /// <summary>Whether rows (Horizontal) or columns (Vertical) are filled first.</summary>
    public enum Axis { Horizontal, Vertical }

    /// <summary>How the grid decides how many columns or rows it has.</summary>
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 _cellSize = new(100f, 100f);
    public Vector2 cellSize { get => _cellSize; set => SetLayoutProperty(ref _cellSize, value); }
    private Vector2 _spacing;
    public Vector2 spacing { get => _spacing; set => SetLayoutProperty(ref _spacing, value); }
    private Corner _startCorner = Corner.UpperLeft;
    public Corner startCorner { get => _startCorner; set => SetLayoutProperty(ref _startCorner, value); }
    private Axis _startAxis = Axis.Horizontal;
    public Axis startAxis { get => _startAxis; set => SetLayoutProperty(ref _startAxis, value); }
    private Constraint _constraint = Constraint.Flexible;
    public Constraint constraint { get => _constraint; set => SetLayoutProperty(ref _constraint, value); }

    private int _constraintCount = 2;

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int constraintCount { get => _constraintCount; set => SetLayoutProperty(ref _constraintCount, Math.Max(1, value)); }

    internal override void Arrange(Vector2 size)
    {
        var children = LayoutChildren();
        int n = children.Count;
        if (n == 0) return;
        var (cols, rows) = CellCounts(n, size);

        var required = new Vector2(
            cols * cellSize.X + (cols - 1) * spacing.X,
            rows * cellSize.Y + (rows - 1) * spacing.Y);
        var inner = new Vector2(size.X - padding.horizontal, size.Y - padding.vertical);
        var start = new Vector2(
            padding.left + (inner.X - required.X) * AlignmentFraction(0),
            padding.top + (inner.Y - required.Y) * AlignmentFraction(1));

        bool fromRight = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool fromBottom = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            if (fromRight) col = cols - 1 - col;
            if (fromBottom) row = rows - 1 - row;
            var position = start + new Vector2(col * (cellSize.X + spacing.X), row * (cellSize.Y + spacing.Y));
            SetChildRect(children[i], position, cellSize);
        }
    }

    internal override float PreferredSize(int axis, Vector2 ownSize)
    {
        int n = LayoutChildren().Count;
        int cols, rows;
        if (constraint == Constraint.Flexible && axis == 0)
        {
            // With nothing to fix the width, a square-ish block.
            cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)));
            rows = 0;
        }
        else if (constraint == Constraint.FixedColumnCount && axis == 0) { cols = constraintCount; rows = 0; }
        else if (constraint == Constraint.FixedRowCount && axis == 1) { rows = constraintCount; cols = 0; }
        else (cols, rows) = CellCounts(n, ownSize);

        int count = axis == 0 ? cols : (n == 0 ? 0 : rows);
        float cell = axis == 0 ? cellSize.X : cellSize.Y;
        float gap = axis == 0 ? spacing.X : spacing.Y;
        return PaddingTotal(axis) + (count == 0 ? 0 : count * cell + (count - 1) * gap);
    }

    /// <summary>Columns and rows actually used for <paramref name="n"/> children.</summary>
    private (int Cols, int Rows) CellCounts(int n, Vector2 size)
    {
        int cols, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cols = constraintCount;
                rows = Ceil(n, cols);
                break;
            case Constraint.FixedRowCount:
                rows = constraintCount;
                cols = Ceil(n, rows);
                break;
            default:
                if (startAxis == Axis.Horizontal)
                {
                    cols = Fit(size.X - padding.horizontal, cellSize.X, spacing.X);
                    rows = Ceil(n, cols);
                }
                else
                {
                    rows = Fit(size.Y - padding.vertical, cellSize.Y, spacing.Y);
                    cols = Ceil(n, rows);
                }
                break;
        }
        // A row (or column) never holds more cells than there are children.
        if (startAxis == Axis.Horizontal) { cols = Math.Clamp(cols, 1, Math.Max(1, n)); rows = Math.Max(1, Ceil(n, cols)); }
        else { rows = Math.Clamp(rows, 1, Math.Max(1, n)); cols = Math.Max(1, Ceil(n, rows)); }
        return (cols, rows);
    }

    private static int Ceil(int n, int per) => per <= 0 ? n : (n + per - 1) / per;

    private static int Fit(float available, float cell, float gap) =>
        Math.Max(1, (int)MathF.Floor((available + gap + 0.001f) / (cell + gap)));
}
