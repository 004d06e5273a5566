using System.Numerics;

namespace Tessaly.Board.Rules;

/// <summary>
/// One turn of one piece shape on a given board, as masks. The cells are the blocks' offsets from the
/// reference block, moved so that the lowest and leftmost offsets are 0; a position p is the bit where
/// that corner lands, so the piece put at position p covers <see cref="Cells"/> &lt;&lt; p, and the
/// reference block sits <see cref="RefRow"/> rows and <see cref="RefCol"/> columns from the corner.
/// </summary>
public readonly struct ShapeMask
{
    private readonly int cols;

    private ShapeMask(ulong cells, ulong positions, int refRow, int refCol, int count, int cols)
    {
        Cells = cells;
        Positions = positions;
        RefRow = refRow;
        RefCol = refCol;
        Count = count;
        this.cols = cols;
    }

    /// <summary>The piece's cells with its lowest-leftmost corner at bit 0 (board stride).</summary>
    public ulong Cells { get; }

    /// <summary>Every position at which the whole piece lies on the board.</summary>
    public ulong Positions { get; }

    /// <summary>Rows from the corner up to the reference block.</summary>
    public int RefRow { get; }

    /// <summary>Columns from the corner right to the reference block.</summary>
    public int RefCol { get; }

    /// <summary>Number of blocks.</summary>
    public int Count { get; }

    /// <summary>True for a shape with no block (an empty tray).</summary>
    public bool IsEmpty => Count == 0;

    /// <summary>
    /// The mask of the piece whose blocks lie at (<paramref name="rowOffsets"/>[i],
    /// <paramref name="colOffsets"/>[i]) from its reference block. A piece larger than the board gets no
    /// position: it fits nowhere.
    /// </summary>
    public static ShapeMask FromOffsets(BoardGeometry board, ReadOnlySpan<int> rowOffsets, ReadOnlySpan<int> colOffsets)
    {
        if (rowOffsets.Length == 0)
        {
            return new ShapeMask(0, 0, 0, 0, 0, board.Cols);
        }

        int minR = int.MaxValue, minC = int.MaxValue, maxR = int.MinValue, maxC = int.MinValue;
        for (var i = 0; i < rowOffsets.Length; i++)
        {
            minR = Math.Min(minR, rowOffsets[i]);
            maxR = Math.Max(maxR, rowOffsets[i]);
            minC = Math.Min(minC, colOffsets[i]);
            maxC = Math.Max(maxC, colOffsets[i]);
        }

        var fitsBoard = maxR - minR < board.Rows && maxC - minC < board.Cols;
        var cells = 0UL;
        if (fitsBoard)
        {
            for (var i = 0; i < rowOffsets.Length; i++)
            {
                cells |= 1UL << ((rowOffsets[i] - minR) * board.Cols + (colOffsets[i] - minC));
            }
        }

        return Finish(board, cells, fitsBoard, rowOffsets.Length, minR, minC, maxR, maxC);
    }

    private static ShapeMask Finish(BoardGeometry board, ulong cells, bool fitsBoard, int count, int minR, int minC, int maxR, int maxC)
    {
        var positions = 0UL;
        if (fitsBoard)
        {
            for (var r = 0; r + (maxR - minR) < board.Rows; r++)
            {
                for (var c = 0; c + (maxC - minC) < board.Cols; c++)
                {
                    positions |= board.Bit(r, c);
                }
            }
        }

        return new ShapeMask(cells, positions, -minR, -minC, count, board.Cols);
    }

    /// <summary>The reference block's cell when the piece is put at position <paramref name="position"/>.</summary>
    public (int row, int col) AnchorOf(int position) => ((position / cols) + RefRow, (position % cols) + RefCol);

    /// <summary>The position that puts the reference block on (row, col), or −1 when the piece would
    /// leave the board there.</summary>
    public int PositionOf(int row, int col)
    {
        var pr = row - RefRow;
        var pc = col - RefCol;
        if (pr < 0 || pc < 0 || pc >= cols || Count == 0)
        {
            return -1;
        }

        var p = (pr * cols) + pc;
        return p < 64 && (Positions & (1UL << p)) != 0 ? p : -1;
    }

    /// <summary>The cells the piece covers at position <paramref name="position"/>.</summary>
    public ulong PlacedAt(int position) => Cells << position;

    /// <summary>Number of positions in a position set.</summary>
    public static int CountOf(ulong positions) => BitOperations.PopCount(positions);
}
