using Tessaly.Board.Rules;

namespace Tessaly.Board;

/// <summary>The adapter from a piece's block components to the rules' masks.</summary>
public static class PieceMask
{
    /// <summary>The mask of a piece made of board blocks, reference block first: each block's offset from
    /// the reference block, as <see cref="ShapeMask.FromOffsets"/> takes them.</summary>
    public static ShapeMask Of(BoardGeometry board, List<Orvel_CubeUnit> piece)
    {
        Span<int> rows = piece.Count <= 64 ? stackalloc int[piece.Count] : new int[piece.Count];
        Span<int> cols = piece.Count <= 64 ? stackalloc int[piece.Count] : new int[piece.Count];
        for (var i = 0; i < piece.Count; i++)
        {
            rows[i] = piece[i].indexRow - piece[0].indexRow;
            cols[i] = piece[i].indexCol - piece[0].indexCol;
        }

        return ShapeMask.FromOffsets(board, rows, cols);
    }
}

/// <summary>
/// The masks of the block lists the board is asked about (the trays' pieces, the carried piece, the shadow), made
/// once per piece: each of the last few lists asked about keeps the mask of the blocks' offsets it was made from,
/// and a query whose list still lies that way (the same board, the same offsets from the reference block) takes it
/// without making another. A list whose blocks were turned or replaced gets its mask made again, once. Nothing is
/// allocated by a query that finds its mask.
/// </summary>
public sealed class PieceMaskCache
{
    // More lists than a frame asks about: three trays, the carried piece and its shadow, a bot's or the hint's.
    private const int Slots = 8;

    private readonly List<Orvel_CubeUnit>?[] lists = new List<Orvel_CubeUnit>?[Slots];
    private readonly Entry?[] entries = new Entry?[Slots];
    private int next;

    /// <summary>Masks made so far (a query that found its mask makes none).</summary>
    public int Made { get; private set; }

    /// <summary>The mask of <paramref name="piece"/> on <paramref name="board"/>
    /// (<see cref="PieceMask.Of"/>), made only when the list's blocks lie differently from the last time.</summary>
    public ShapeMask Of(BoardGeometry board, List<Orvel_CubeUnit> piece)
    {
        var slot = Array.IndexOf(lists, piece);
        if (slot >= 0 && entries[slot]!.Matches(board, piece))
        {
            return entries[slot]!.Mask;
        }

        if (slot < 0)
        {
            // The list asked about longest ago gives up its slot.
            slot = next;
            next = (next + 1) % Slots;
            lists[slot] = piece;
        }

        var entry = entries[slot] ??= new Entry();
        Made++;
        entry.Keep(board, piece, PieceMask.Of(board, piece));
        return entry.Mask;
    }

    private sealed class Entry
    {
        private BoardGeometry? board;
        private int count = -1;
        private int[] rows = [];
        private int[] cols = [];

        public ShapeMask Mask { get; private set; }

        public bool Matches(BoardGeometry on, List<Orvel_CubeUnit> piece)
        {
            if (!ReferenceEquals(board, on) || count != piece.Count)
            {
                return false;
            }

            for (var i = 0; i < count; i++)
            {
                if (rows[i] != piece[i].indexRow - piece[0].indexRow || cols[i] != piece[i].indexCol - piece[0].indexCol)
                {
                    return false;
                }
            }

            return true;
        }

        public void Keep(BoardGeometry on, List<Orvel_CubeUnit> piece, ShapeMask mask)
        {
            board = on;
            count = piece.Count;
            if (rows.Length < count)
            {
                rows = new int[count];
                cols = new int[count];
            }

            for (var i = 0; i < count; i++)
            {
                rows[i] = piece[i].indexRow - piece[0].indexRow;
                cols[i] = piece[i].indexCol - piece[0].indexCol;
            }

            Mask = mask;
        }
    }
}
