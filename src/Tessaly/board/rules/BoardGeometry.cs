using System.Numerics;

namespace Tessaly.Board.Rules;

/// <summary>
/// The board as a 64-bit mask: cell (row, col) is bit row × <see cref="Cols"/> + col, rows from the
/// bottom and columns from the left, so the bits in ascending order follow the fit scan (lowest row
/// first, leftmost column first within a row). Boards of up to 64 cells.
/// </summary>
public sealed class BoardGeometry
{
    private static BoardGeometry? standard;

    private readonly ulong[] rowMasks;
    private readonly ulong[] colMasks;

    /// <exception cref="ArgumentOutOfRangeException">A side is below 1 or the board has more than 64 cells.</exception>
    public BoardGeometry(int rows, int cols)
    {
        if (rows < 1 || cols < 1 || rows * cols > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(rows), $"a {rows} x {cols} board does not fit a 64-cell mask");
        }

        Rows = rows;
        Cols = cols;
        All = rows * cols == 64 ? ulong.MaxValue : (1UL << (rows * cols)) - 1;
        rowMasks = new ulong[rows];
        colMasks = new ulong[cols];
        var oneRow = (1UL << cols) - 1;
        if (cols == 64)
        {
            oneRow = ulong.MaxValue;
        }

        for (var r = 0; r < rows; r++)
        {
            rowMasks[r] = oneRow << (r * cols);
        }

        for (var c = 0; c < cols; c++)
        {
            var m = 0UL;
            for (var r = 0; r < rows; r++)
            {
                m |= Bit(r, c);
            }

            colMasks[c] = m;
        }
    }

    /// <summary>The shipped 8 × 8 board.</summary>
    public static BoardGeometry Standard => standard ??= new BoardGeometry(8, 8);

    public int Rows { get; }

    public int Cols { get; }

    /// <summary>Every cell of the board.</summary>
    public ulong All { get; }

    /// <summary>The board of <paramref name="rows"/> × <paramref name="cols"/>: the standard one when it is 8 × 8.</summary>
    public static BoardGeometry Of(int rows, int cols) =>
        rows == 8 && cols == 8 ? Standard : new BoardGeometry(rows, cols);

    /// <summary>The bit of cell (row, col).</summary>
    public ulong Bit(int row, int col) => 1UL << ((row * Cols) + col);

    /// <summary>The cells of row <paramref name="row"/>.</summary>
    public ulong RowMask(int row) => rowMasks[row];

    /// <summary>The cells of column <paramref name="col"/>.</summary>
    public ulong ColMask(int col) => colMasks[col];

    /// <summary>
    /// Every full row and every full column of <paramref name="board"/>, as bit sets (bit i = row i,
    /// bit j = column j), their count, and the cells they cover. Clearing columns first and then rows,
    /// with a cleared column's cells counting as filled, clears exactly these lines.
    /// </summary>
    public LineSet FullLines(ulong board)
    {
        if (rowMasks.Length == 8 && colMasks.Length == 8)
        {
            // 8 × 8: a full row is a byte of ones, a full column a bit set in all eight bytes.
            var fullRows = board & (board >> 1);
            fullRows &= fullRows >> 2;
            fullRows &= fullRows >> 4;
            fullRows &= 0x0101_0101_0101_0101UL;
            var fullCols = board & (board >> 8);
            fullCols &= fullCols >> 16;
            fullCols &= fullCols >> 32;
            fullCols &= 0xFF;
            var rowBits = (int)((fullRows * 0x0102_0408_1020_4080UL) >> 56);
            return new LineSet(rowBits, (int)fullCols, (fullRows * 0xFF) | (fullCols * 0x0101_0101_0101_0101UL));
        }

        var rows = 0;
        var cols = 0;
        var cells = 0UL;
        var r = rowMasks;
        for (var i = 0; i < r.Length; i++)
        {
            if ((board & r[i]) == r[i])
            {
                rows |= 1 << i;
                cells |= r[i];
            }
        }

        var c = colMasks;
        for (var j = 0; j < c.Length; j++)
        {
            if ((board & c[j]) == c[j])
            {
                cols |= 1 << j;
                cells |= c[j];
            }
        }

        return new LineSet(rows, cols, cells);
    }

    /// <summary>
    /// The anchors where <paramref name="shape"/> fits on <paramref name="board"/>, as a set of
    /// positions (see <see cref="ShapeMask.AnchorOf"/>); ascending order is the fit scan's order.
    /// </summary>
    public ulong FitPositions(ulong board, in ShapeMask shape)
    {
        var fits = shape.Positions;
        var empty = ~board & All;
        var cells = shape.Cells;
        while (cells != 0 && fits != 0)
        {
            var offset = BitOperations.TrailingZeroCount(cells);
            fits &= empty >> offset;
            cells &= cells - 1;
        }

        return fits;
    }

    /// <summary>True when the shape fits somewhere on the board.</summary>
    public bool FitsAnywhere(ulong board, in ShapeMask shape) => FitPositions(board, shape) != 0;

    /// <summary>True when the shape cannot be put with its reference block on (row, col).</summary>
    public bool InvalidPoint(ulong board, in ShapeMask shape, int row, int col)
    {
        var p = shape.PositionOf(row, col);
        return p < 0 || (shape.PlacedAt(p) & board) != 0;
    }

    /// <summary>The first anchor (row, col) in scan order where the shape fits, or false when none does.</summary>
    public bool FirstPlace(ulong board, in ShapeMask shape, out int row, out int col)
    {
        var fits = FitPositions(board, shape);
        if (fits == 0)
        {
            row = 0;
            col = 0;
            return false;
        }

        (row, col) = shape.AnchorOf(BitOperations.TrailingZeroCount(fits));
        return true;
    }
}

/// <summary>Full lines of a board: bit i of <see cref="Rows"/> is row i, bit j of <see cref="Cols"/> column j.</summary>
public readonly record struct LineSet(int Rows, int Cols, ulong Cells)
{
    /// <summary>Rows and columns together.</summary>
    public int Count => BitOperations.PopCount((uint)Rows) + BitOperations.PopCount((uint)Cols);

    public bool HasRow(int row) => (Rows & (1 << row)) != 0;

    public bool HasCol(int col) => (Cols & (1 << col)) != 0;
}
