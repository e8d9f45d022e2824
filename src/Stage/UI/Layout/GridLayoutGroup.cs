/*
 * Arranges a group's children in equal cells, in rows or columns filled from a chosen corner. The
 * width pass reports sizes from a column count alone, since the final width is not known yet. The
 * height pass then reads the width the rect was given, works out the rows and reports their
 * height. Placement waits for the second SetLayout call, which sets both axes of each child, so
 * the passes must run width first. Cell counts are recomputed from the current rect and are not
 * kept between calls.
 */
using System.Numerics;

namespace Stage.UI;

/// <summary>The corner a grid starts filling from.</summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

/// <summary>Whether a grid fills rows first or columns first.</summary>
public enum GridAxis
{
    Horizontal,
    Vertical,
}

/// <summary>What fixes the number of grid columns or rows.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places children in cells of <see cref="CellSize"/> with <see cref="Spacing"/>, filling from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    /// <summary>
    /// Stays at 1 or more through its setter, because it is used as a divisor and as a line length.
    /// </summary>
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public GridCorner StartCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public GridAxis StartAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; SetDirty(); } }

    /// <summary>Columns or rows for a fixed constraint; at least 1.</summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    protected internal override void CalculateLayout(int axis)
    {
        var n = Children.Count;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            if (_constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
            else if (_constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = CeilDiv(n, _constraintCount);
            else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
            SetLayoutInput(0, Span(0, minColumns), Span(0, preferredColumns), 0);
            return;
        }
        int rows;
        if (_constraint == GridConstraint.FixedColumnCount) rows = CeilDiv(n, _constraintCount);
        else if (_constraint == GridConstraint.FixedRowCount) rows = _constraintCount;
        else rows = CeilDiv(n, FittingCells(0));
        // Once the columns are settled the height has no leeway, so minimum and preferred are the
        // same.
        var space = Span(1, rows);
        SetLayoutInput(1, space, space, 0);
    }

    protected internal override void SetLayout(int axis)
    {
        // Cells need both extents: place everything once the height pass comes.
        if (axis == 0) return;
        var n = Children.Count;
        if (n == 0) return;
        int columns, rows;
        if (_constraint == GridConstraint.FixedColumnCount) { columns = _constraintCount; rows = CeilDiv(n, columns); }
        else if (_constraint == GridConstraint.FixedRowCount) { rows = _constraintCount; columns = CeilDiv(n, rows); }
        else { columns = FittingCells(0); rows = FittingCells(1); }
        int perLine, actualColumns, actualRows;
        if (_startAxis == GridAxis.Horizontal)
        {
            perLine = columns;
            // Only columns that hold a child count towards alignment: 2 children in a 5-column
            // grid are aligned as a block of 2.
            actualColumns = Math.Clamp(columns, 1, n);
            actualRows = Math.Clamp(rows, 1, CeilDiv(n, perLine));
        }
        else
        {
            perLine = rows;
            actualRows = Math.Clamp(rows, 1, n);
            // Filling columns first can leave some unused: 4 children with 3 fixed columns give 2
            // rows, so only 2 columns are filled.
            actualColumns = Math.Clamp(columns, 1, CeilDiv(n, perLine));
        }
        var startX = StartOffset(0, actualColumns * _cellSize.X + (actualColumns - 1) * _spacing.X);
        var startY = StartOffset(1, actualRows * _cellSize.Y + (actualRows - 1) * _spacing.Y);
        var flipX = _startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var flipY = _startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (_startAxis == GridAxis.Horizontal) { x = i % perLine; y = i / perLine; }
            else { x = i / perLine; y = i % perLine; }
            // Mirrors the index within the filled block: of 3 columns, 0 becomes 2. Insets run
            // from the left and top, so the upper-left corner needs no flip.
            if (flipX) x = actualColumns - 1 - x;
            if (flipY) y = actualRows - 1 - y;
            Children[i].SetInsetAlongAxis(0, startX + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            Children[i].SetInsetAlongAxis(1, startY + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }

    /// <summary>How many cells fit along <paramref name="axis"/> of the current rect; at least 1.</summary>
    private int FittingCells(int axis)
    {
        var step = RectTransform.Along(_cellSize + _spacing, axis);
        if (step <= 0) return int.MaxValue;
        var size = RectTransform.Along(RectTransform.Size, axis);
        // The last cell has no spacing after it, so one spacing is added before dividing: 320
        // units with cells of 100 and spacing 10 give 330 / 110 = 3. The small extra keeps float
        // rounding from dropping a cell that just fits.
        return Math.Max(1, (int)MathF.Floor((size - PaddingAlong(axis) + RectTransform.Along(_spacing, axis) + 0.001f) / step));
    }

    /// <summary>
    /// Length of the cells with padding and the gaps between them: 3 cells of 100 with spacing 10
    /// take 320 plus padding. No cells leave the padding alone.
    /// </summary>
    private float Span(int axis, int cells) => cells <= 0
        ? PaddingAlong(axis)
        : PaddingAlong(axis) + RectTransform.Along(_cellSize + _spacing, axis) * cells - RectTransform.Along(_spacing, axis);

    /// <summary>
    /// Rounds up for positive counts, so a part-filled line counts as a whole one: 7 children in
    /// lines of 3 need 3.
    /// </summary>
    private static int CeilDiv(int a, int b) => b <= 0 ? a : (a + b - 1) / b;
}
