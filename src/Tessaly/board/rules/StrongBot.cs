using System.Numerics;

namespace Tessaly.Board.Rules;

/// <summary>A move of a bot: the tray to take and the mask position to put its piece at; tray −1 when
/// no piece fits.</summary>
public readonly record struct BotMove(int Tray, int Position);

/// <summary>
/// The strong bot: tries every order of the tray pieces and every placement of each, and keeps the move
/// that starts the sequence ending on the best board. A board is judged by the room it leaves (empty
/// cells, and whether the large pieces still have a place), its ragged edges and its single holes; a
/// sequence that leaves a piece with nowhere to go loses the game and ranks below every other.
/// </summary>
/// <remarks>One instance searches on one thread; it allocates nothing per move.</remarks>
public sealed class StrongBot
{
    private const double Lost = -1e9;

    /// <summary>Sequences kept for the second, finer judgement.</summary>
    private const int Shortlist = 24;

    private readonly BoardGeometry geometry;
    private readonly BoardJudge judge;
    private readonly ShapeMask[] pieces = new ShapeMask[3];

    // The best sequences by the quick judgement, re-judged with the chances of the next pieces.
    private readonly double[] topValue = new double[Shortlist];
    private readonly ulong[] topBoard = new ulong[Shortlist];
    private readonly BotMove[] topMove = new BotMove[Shortlist];
    private int topCount;

    // Searches of the last piece already made in this decision, by board (stamped per decision).
    private const int CacheBits = 15;
    private const int CacheSize = 1 << CacheBits;
    private readonly ulong[] cacheBoard = new ulong[CacheSize];
    private readonly int[] cachePiece = new int[CacheSize];
    private readonly double[] cacheValue = new double[CacheSize];
    private readonly int[] cacheStamp = new int[CacheSize];
    private int stamp;
    private BotMove current;

    /// <param name="weights">The board judgement's weights; <see cref="JudgeWeights.Default"/> when null.</param>
    public StrongBot(RulesSetup setup, JudgeWeights? weights = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        geometry = setup.Board;
        judge = new BoardJudge(setup, weights);
    }

    /// <summary>Leaf boards judged by the latest <see cref="Decide"/>.</summary>
    public long LastLeaves { get; private set; }

    /// <summary>The best first move for the pieces in the three trays (an empty mask is an empty tray),
    /// for a game at <paramref name="score"/> (which sets the chances of the pieces to come).</summary>
    public BotMove Decide(ulong board, in ShapeMask tray0, in ShapeMask tray1, in ShapeMask tray2, int score = 0)
    {
        pieces[0] = tray0;
        pieces[1] = tray1;
        pieces[2] = tray2;
        var remaining = 0;
        for (var i = 0; i < 3; i++)
        {
            if (!pieces[i].IsEmpty)
            {
                remaining |= 1 << i;
            }
        }

        LastLeaves = 0;
        topCount = 0;
        stamp++;
        var bestValue = double.NegativeInfinity;
        var best = new BotMove(-1, 0);
        for (var i = 0; i < 3; i++)
        {
            if ((remaining & (1 << i)) == 0 || IsRepeat(i, remaining))
            {
                continue;
            }

            var fits = geometry.FitPositions(board, pieces[i]);
            while (fits != 0)
            {
                var p = BitOperations.TrailingZeroCount(fits);
                fits &= fits - 1;
                current = new BotMove(i, p);
                var value = Search(PlaceAt(board, pieces[i], p), remaining & ~(1 << i));
                if (value > bestValue)
                {
                    bestValue = value;
                    best = current;
                }
            }
        }

        if (topCount == 0)
        {
            // Every sequence strands a piece: the one that places the most and leaves the best board.
            return best;
        }

        var finest = double.NegativeInfinity;
        for (var k = 0; k < topCount; k++)
        {
            var value = topValue[k] + judge.Refine(topBoard[k], score);
            if (value > finest)
            {
                finest = value;
                best = topMove[k];
            }
        }

        return best;
    }

    /// <summary>The quick worth of a board (higher is better).</summary>
    public double Evaluate(ulong board) => judge.Evaluate(board);

    private double Search(ulong board, int remaining)
    {
        if (remaining == 0)
        {
            LastLeaves++;
            var value = Evaluate(board);
            Keep(value, board);
            return value;
        }

        // Two pieces put down in either order, with no line cleared between, leave the same board for the
        // last piece: its search is made once. The second time it would only find the same leaves again,
        // which the shortlist already holds with the first move that reached them.
        var slot = -1;
        if ((remaining & (remaining - 1)) == 0)
        {
            slot = CacheSlot(board, remaining, out var cached);
            if (slot < 0)
            {
                return cached;
            }
        }

        var result = SearchPieces(board, remaining);
        if (slot is >= 0 and < CacheSize)
        {
            cacheBoard[slot] = board;
            cachePiece[slot] = remaining;
            cacheValue[slot] = result;
            cacheStamp[slot] = stamp;
        }

        return result;
    }

    // The slot for (board, piece): −1 with the value when it is cached, else a free slot to fill (or
    // CacheSize when the probe found none).
    private int CacheSlot(ulong board, int piece, out double value)
    {
        var h = (int)(((board * 0x9E3779B97F4A7C15UL) + (ulong)piece) >> (64 - CacheBits));
        for (var probe = 0; probe < 8; probe++)
        {
            var i = (h + probe) & (CacheSize - 1);
            if (cacheStamp[i] != stamp)
            {
                value = 0;
                return i;
            }

            if (cacheBoard[i] == board && cachePiece[i] == piece)
            {
                value = cacheValue[i];
                return -1;
            }
        }

        value = 0;
        return CacheSize;
    }

    private double SearchPieces(ulong board, int remaining)
    {
        var best = double.NegativeInfinity;
        for (var i = 0; i < 3; i++)
        {
            if ((remaining & (1 << i)) == 0 || IsRepeat(i, remaining))
            {
                continue;
            }

            var fits = geometry.FitPositions(board, pieces[i]);
            while (fits != 0)
            {
                var p = BitOperations.TrailingZeroCount(fits);
                fits &= fits - 1;
                var value = Search(PlaceAt(board, pieces[i], p), remaining & ~(1 << i));
                if (value > best)
                {
                    best = value;
                }
            }
        }

        if (double.IsNegativeInfinity(best))
        {
            // A piece is left with nowhere to go: the game ends here. Fewer stranded pieces rank higher.
            LastLeaves++;
            return Lost * BitOperations.PopCount((uint)remaining) + Evaluate(board);
        }

        return best;
    }

    // Keeps the sequence among the best few by its quick judgement, once per board.
    private void Keep(double value, ulong board)
    {
        var worst = -1;
        for (var k = 0; k < topCount; k++)
        {
            if (topBoard[k] == board)
            {
                if (value > topValue[k])
                {
                    topValue[k] = value;
                    topMove[k] = current;
                }

                return;
            }

            if (worst < 0 || topValue[k] < topValue[worst])
            {
                worst = k;
            }
        }

        if (topCount < Shortlist)
        {
            topValue[topCount] = value;
            topBoard[topCount] = board;
            topMove[topCount] = current;
            topCount++;
        }
        else if (value > topValue[worst])
        {
            topValue[worst] = value;
            topBoard[worst] = board;
            topMove[worst] = current;
        }
    }

    // A piece equal to an earlier remaining one gives the same sequences; only the first is tried.
    private bool IsRepeat(int i, int remaining)
    {
        for (var j = 0; j < i; j++)
        {
            if ((remaining & (1 << j)) != 0 && pieces[j].Cells == pieces[i].Cells && pieces[j].RefRow == pieces[i].RefRow
                && pieces[j].RefCol == pieces[i].RefCol)
            {
                return true;
            }
        }

        return false;
    }

    private ulong PlaceAt(ulong board, in ShapeMask shape, int position)
    {
        var placed = board | shape.PlacedAt(position);
        return placed & ~geometry.FullLines(placed).Cells;
    }
}
