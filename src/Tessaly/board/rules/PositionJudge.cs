using System.Numerics;

namespace Tessaly.Board.Rules;

/// <summary>
/// The strong bot's quick judgement of a position: the worth (<see cref="StrongBot.Evaluate"/>) of the best
/// board that the pieces in the trays can be put down to, every order and every place tried, as the bot's own
/// search judges the end of a deal. A sequence that leaves a piece with nowhere to go loses the game: it is
/// worth <see cref="Lost"/> for each piece left, plus the worth of the board it stops on, so a position
/// from which the deal cannot be put down whole ranks below every other.
/// </summary>
/// <remarks>One instance judges on one thread; it allocates nothing per position.</remarks>
public sealed class PositionJudge
{
    /// <summary>The worth of each piece a sequence leaves with nowhere to go.</summary>
    public const double Lost = -1e9;

    /// <summary>Length of the span <see cref="Judge"/> fills: a value for every tray and mask position.</summary>
    public const int MoveSlots = 3 * 64;

    private readonly BoardGeometry geometry;
    private readonly StrongBot worth;
    private readonly ShapeMask[] pieces = new ShapeMask[3];

    // The best placement of one last piece on a board, already searched in this judgement (stamped per call).
    private readonly SearchCache cache = new(14);

    /// <param name="bot">The bot whose worth of a board is used; a new one with the built-in weights when null.</param>
    public PositionJudge(RulesSetup setup, StrongBot? bot = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        geometry = setup.Board;
        worth = bot ?? new StrongBot(setup);
    }

    /// <summary>The worth of the best end board reachable from <paramref name="position"/>.</summary>
    public double Judge(in BotPosition position) => Judge(position, Span<double>.Empty);

    /// <summary>
    /// The worth of the best end board reachable from <paramref name="position"/>; with a span of
    /// <see cref="MoveSlots"/>, also the worth of the best sequence that starts with each first move, at
    /// <c>tray × 64 + position</c> (NaN where the tray's piece does not fit). A position in which no piece
    /// fits is worth <see cref="Lost"/> for each piece plus the worth of its board.
    /// </summary>
    public double Judge(in BotPosition position, Span<double> firstMoves)
    {
        if (!firstMoves.IsEmpty)
        {
            if (firstMoves.Length < MoveSlots)
            {
                throw new ArgumentException($"the span holds {firstMoves.Length} values, not {MoveSlots}", nameof(firstMoves));
            }

            firstMoves[..MoveSlots].Fill(double.NaN);
        }

        pieces[0] = position.Tray0;
        pieces[1] = position.Tray1;
        pieces[2] = position.Tray2;
        var remaining = 0;
        for (var i = 0; i < 3; i++)
        {
            if (!pieces[i].IsEmpty)
            {
                remaining |= 1 << i;
            }
        }

        cache.NewSearch();
        var board = position.Board;
        var best = double.NegativeInfinity;
        for (var i = 0; i < 3; i++)
        {
            if ((remaining & (1 << i)) == 0)
            {
                continue;
            }

            var repeat = RepeatOf(i, remaining);
            if (repeat >= 0 && firstMoves.IsEmpty)
            {
                continue;
            }

            var fits = geometry.FitPositions(board, pieces[i]);
            while (fits != 0)
            {
                var p = BitOperations.TrailingZeroCount(fits);
                fits &= fits - 1;
                // A piece equal to an earlier one in the trays starts the same sequences.
                var value = repeat >= 0
                    ? firstMoves[(repeat * 64) + p]
                    : Search(PlaceAt(board, pieces[i], p), remaining & ~(1 << i));
                if (!firstMoves.IsEmpty)
                {
                    firstMoves[(i * 64) + p] = value;
                }

                best = Math.Max(best, value);
            }
        }

        return double.IsNegativeInfinity(best) ? Stranded(board, remaining) : best;
    }

    /// <summary>The board <paramref name="board"/> becomes when <paramref name="piece"/> is put at
    /// <paramref name="position"/> and the full lines are cleared.</summary>
    public ulong PlaceAt(ulong board, in ShapeMask piece, int position)
    {
        var placed = board | piece.PlacedAt(position);
        return placed & ~geometry.FullLines(placed).Cells;
    }

    private double Search(ulong board, int remaining)
    {
        if (remaining == 0)
        {
            return worth.Evaluate(board);
        }

        // The last piece's search for a board the first two reach in either order is made once.
        var slot = -1;
        if ((remaining & (remaining - 1)) == 0)
        {
            slot = cache.Slot(board, remaining, out var cached);
            if (slot < 0)
            {
                return cached;
            }
        }

        var best = double.NegativeInfinity;
        for (var i = 0; i < 3; i++)
        {
            if ((remaining & (1 << i)) == 0 || RepeatOf(i, remaining) >= 0)
            {
                continue;
            }

            var fits = geometry.FitPositions(board, pieces[i]);
            while (fits != 0)
            {
                var p = BitOperations.TrailingZeroCount(fits);
                fits &= fits - 1;
                best = Math.Max(best, Search(PlaceAt(board, pieces[i], p), remaining & ~(1 << i)));
            }
        }

        if (double.IsNegativeInfinity(best))
        {
            best = Stranded(board, remaining);
        }

        cache.Store(slot, board, remaining, best);

        return best;
    }

    private double Stranded(ulong board, int remaining) =>
        (Lost * BitOperations.PopCount((uint)remaining)) + worth.Evaluate(board);

    // The earlier remaining tray holding the same piece as tray i, or −1.
    private int RepeatOf(int i, int remaining)
    {
        for (var j = 0; j < i; j++)
        {
            if ((remaining & (1 << j)) != 0 && pieces[j].Cells == pieces[i].Cells && pieces[j].RefRow == pieces[i].RefRow
                && pieces[j].RefCol == pieces[i].RefCol)
            {
                return j;
            }
        }

        return -1;
    }
}
