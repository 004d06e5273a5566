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
