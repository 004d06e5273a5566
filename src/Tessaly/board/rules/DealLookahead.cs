using System.Numerics;

namespace Tessaly.Board.Rules;

/// <summary>
/// The strong bot's look past the deal in hand, on sampled next deals: the weighted share of them whose
/// three pieces can all be put down on a board in some order, and how far a quick player gets through a
/// few of them in a row (<see cref="Rollouts"/>). The deals are drawn once per decision, from a stream
/// seeded by the position, and judged on every candidate board, so candidates are compared on the same
/// deals and the bot stays deterministic. The pieces that end games (the 3 × 3 square, the lines of five,
/// the big corners) are drawn more often than the level deals them, and each deal weighs the ratio of
/// its chance under the level to its chance under that draw, so the share stays a fair estimate.
/// </summary>
/// <remarks>One instance serves one bot on one thread; it allocates nothing per decision.</remarks>
internal sealed class DealLookahead
{
    /// <summary>Deals drawn per decision.</summary>
    private const int Samples = 256;

    /// <summary>The share of drawn pieces taken from the large pieces alone.</summary>
    private const double HardShare = 0.2;

    /// <summary>Deals a quick player plays ahead in each of <see cref="Rollouts"/>' runs.</summary>
    public const int Depth = 4;

    private const ulong RowStarts = 0x0101010101010101UL;

    private readonly BoardGeometry geometry;
    private readonly bool eightByEight;
    private readonly ShapeMask[] catalogue;

    // Per level: the running total of the drawing chance over the catalogue, and per mask the ratio of
    // the level's chance to the drawing chance.
    private readonly double[][] drawTotals;
    private readonly double[][] ratios;
    private readonly bool[] bigSquare;

    private readonly int[] dealMask;
    private readonly double[] dealWeight;
    private readonly ShapeMask[] piece = new ShapeMask[3];
    private readonly RulesRandom random = new(0);
    private int deals;

    public DealLookahead(RulesSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        geometry = setup.Board;
        eightByEight = geometry.Rows == 8 && geometry.Cols == 8;
        var turns = setup.EveryTurn();
        var hard = turns.Select(turn => setup.ShapeList[turn.Shape].type is Types.O2 or Types.I3 or Types.L1 or Types.New16).ToList();
        catalogue = turns.Select(turn => turn.Mask).ToArray();
        bigSquare = turns.Select(turn => setup.ShapeList[turn.Shape].type == Types.O2).ToArray();
        dealMask = new int[Samples * 3];
        dealWeight = new double[Samples];
        var levels = setup.Levels;
        drawTotals = new double[levels.Length][];
        ratios = new double[levels.Length][];
        for (var l = 0; l < levels.Length; l++)
        {
            // The level's chance of each shape and turn, as the weighted draw gives them.
            var drawn = PieceRules.DrawChances(levels[l].weight);

            var chances = new double[catalogue.Length];
            var hardCount = 0;
            for (var k = 0; k < catalogue.Length; k++)
            {
                var shape = turns[k].Shape;
                chances[k] = shape < drawn.Length ? drawn[shape] * turns[k].Share : 0;
                if (hard[k] && chances[k] > 0)
                {
                    hardCount++;
                }
            }

            var share = hardCount == 0 ? 0 : HardShare;
            var totals = new double[catalogue.Length];
            var ratio = new double[catalogue.Length];
            var total = 0.0;
            for (var k = 0; k < catalogue.Length; k++)
            {
                var draw = ((1 - share) * chances[k]) + (hard[k] && chances[k] > 0 ? share / hardCount : 0);
                total += draw;
                totals[k] = total;
                ratio[k] = draw > 0 ? chances[k] / draw : 0;
            }

            drawTotals[l] = totals;
            ratios[l] = ratio;
        }
    }

    /// <summary>Draws the deals the next <see cref="Share"/> and <see cref="Rollouts"/> calls judge, for a
    /// game at level <paramref name="level"/> (an index into the levels), from a stream seeded by
    /// <paramref name="seed"/>.</summary>
    public void Draw(ulong seed, int level)
    {
        deals = 0;
        if (level < 0 || level >= drawTotals.Length)
        {
            return;
        }

        random.Reseed(unchecked((int)((seed * 0x9E3779B97F4A7C15UL) >> 32) ^ level));
        var totals = drawTotals[level];
        var ratio = ratios[level];
        var top = totals[^1];
        for (var n = 0; n < Samples; n++)
        {
            var weight = 1.0;
            var squares = 0;
            for (var i = 0; i < 3; i++)
            {
                var k = Pick(totals, top * (random.Range(0, 1 << 30) / (double)(1 << 30)));
                dealMask[(n * 3) + i] = k;
                weight *= ratio[k];
                if (bigSquare[k])
                {
                    squares++;
                }
            }

            // Three 3 × 3 squares are never dealt together.
            dealWeight[n] = squares == 3 ? 0 : weight;
            SortBySize(n * 3);
        }

        deals = Samples;
    }


    private static readonly int[] Orders = [0, 1, 2, 0, 2, 1, 1, 0, 2, 1, 2, 0, 2, 0, 1, 2, 1, 0];

    /// <summary>The mean number of deals, up to <see cref="Depth"/>, that a quick player putting each piece
    /// where <paramref name="judge"/> likes it best gets through from <paramref name="board"/>, the drawn
    /// deals taken <see cref="Depth"/> at a time. When the mean can no longer reach
    /// <paramref name="needed"/>, the runs stop and the answer is −1.</summary>
    public double Rollouts(ulong board, BoardJudge judge, double needed = double.NegativeInfinity)
    {
        var runs = deals / Depth;
        if (runs == 0)
        {
            return 0;
        }

        // Every run left could at most add Depth deals (a small margin keeps rounding from stopping a
        // board that could still tie).
        var floor = (needed * runs) - 1e-6;
        var sum = 0;
        for (var r = 0; r < runs; r++)
        {
            if (sum + ((runs - r) * Depth) < floor)
            {
                return -1;
            }

            var b = board;
            for (var t = 0; t < Depth; t++)
            {
                var n = (r * Depth) + t;
                if (!PlayDeal(ref b, n, judge))
                {
                    break;
                }

                sum++;
            }
        }

        return sum / (double)runs;
    }

    // Puts deal n down piece by piece, each where the judge likes it best, trying the orders in turn.
    private bool PlayDeal(ref ulong board, int n, BoardJudge judge)
    {
        for (var o = 0; o < Orders.Length; o += 3)
        {
            var b = board;
            var ok = true;
            for (var s = 0; s < 3 && ok; s++)
            {
                ref readonly var shape = ref catalogue[dealMask[(n * 3) + Orders[o + s]]];
                var fits = geometry.FitPositions(b, shape);
                if (fits == 0)
                {
                    ok = false;
                    break;
                }

                var best = double.NegativeInfinity;
                var bestBoard = b;
                while (fits != 0)
                {
                    var p = BitOperations.TrailingZeroCount(fits);
                    fits &= fits - 1;
                    var next = b | (shape.Cells << p);
                    next &= ~Cleared(next);
                    var v = judge.Evaluate(next);
                    if (v > best)
                    {
                        best = v;
                        bestBoard = next;
                    }
                }

                b = bestBoard;
            }

            if (ok)
            {
                board = b;
                return true;
            }
        }

        return false;
    }

    /// <summary>The weighted mean, over the first <paramref name="count"/> drawn deals, of the worth by
    /// <paramref name="worth"/> of the board a quick player leaves after each: every order of the deal is
    /// put down piece by piece, each piece where the worth likes it best, and the best end board is kept; a
    /// deal no order puts down whole is worth 0.</summary>
    public double NextWorth(ulong board, NTupleJudge worth, int count)
    {
        ArgumentNullException.ThrowIfNull(worth);
        var sum = 0.0;
        var total = 0.0;
        for (var n = 0; n < Math.Min(count, deals); n++)
        {
            var weight = dealWeight[n];
            if (weight <= 0)
            {
                continue;
            }

            sum += weight * BestDealEnd(board, n, worth);
            total += weight;
        }

        return total > 0 ? sum / total : 0;
    }

    // The worth of the best end board the quick player reaches with deal n over its orders, 0 when no
    // order puts it down whole. Orders that start with the same piece share its placement, and a piece
    // equal to one tried before in the same place of the order would only repeat that order's boards.
    private double BestDealEnd(ulong board, int n, NTupleJudge worth)
    {
        ref readonly var p0 = ref catalogue[dealMask[n * 3]];
        ref readonly var p1 = ref catalogue[dealMask[(n * 3) + 1]];
        ref readonly var p2 = ref catalogue[dealMask[(n * 3) + 2]];
        var best = 0.0;
        for (var first = 0; first < 3; first++)
        {
            ref readonly var a = ref first == 0 ? ref p0 : ref first == 1 ? ref p1 : ref p2;
            if ((first > 0 && a.Cells == p0.Cells) || (first > 1 && a.Cells == p1.Cells))
            {
                continue;
            }

            if (double.IsNegativeInfinity(BestPlace(board, a, worth, out var afterFirst)))
            {
                continue;
            }

            // The other two, in both orders.
            ref readonly var b = ref first == 0 ? ref p1 : ref p0;
            ref readonly var c = ref first == 2 ? ref p1 : ref p2;
            for (var second = 0; second < 2; second++)
            {
                ref readonly var x = ref second == 0 ? ref b : ref c;
                ref readonly var y = ref second == 0 ? ref c : ref b;
                if (second == 1 && b.Cells == c.Cells)
                {
                    break;
                }

                if (double.IsNegativeInfinity(BestPlace(afterFirst, x, worth, out var afterSecond)))
                {
                    continue;
                }

                var end = BestPlace(afterSecond, y, worth, out _);
                if (end > best)
                {
                    best = end;
                }
            }
        }

        return best;
    }

    // The worth of the board the worth likes best with the shape put down on it, and that board (−∞ and
    // the board as it was when the shape does not fit).
    private double BestPlace(ulong board, in ShapeMask shape, NTupleJudge worth, out ulong next)
    {
        var fits = geometry.FitPositions(board, shape);
        var top = double.NegativeInfinity;
        var topBoard = board;
        while (fits != 0)
        {
            var p = BitOperations.TrailingZeroCount(fits);
            fits &= fits - 1;
            var placed = board | (shape.Cells << p);
            placed &= ~Cleared(placed);
            var v = worth.Evaluate(placed);
            if (v > top)
            {
                top = v;
                topBoard = placed;
            }
        }

        next = topBoard;
        return top;
    }

    /// <summary>Deals drawn by the latest <see cref="Draw"/>.</summary>
    public int Count => deals;

    /// <summary>The weight of drawn deal <paramref name="n"/> (0 for one the game would not deal).</summary>
    public double Weight(int n) => dealWeight[n];

    /// <summary>Piece <paramref name="i"/> of drawn deal <paramref name="n"/>.</summary>
    public ref readonly ShapeMask Piece(int n, int i) => ref catalogue[dealMask[(n * 3) + i]];

    /// <summary>The weighted share (0 … 1) of the drawn deals that can be put down whole on
    /// <paramref name="board"/>; deals none of whose pieces fits are redrawn by the game and count for
    /// nothing. 1 when no deal was drawn.</summary>
    public double Share(ulong board)
    {
        var placed = 0.0;
        var total = 0.0;
        for (var n = 0; n < deals; n++)
        {
            var weight = dealWeight[n];
            if (weight <= 0)
            {
                continue;
            }

            piece[0] = catalogue[dealMask[n * 3]];
            piece[1] = catalogue[dealMask[(n * 3) + 1]];
            piece[2] = catalogue[dealMask[(n * 3) + 2]];
            var result = Placeable(board, 7);
            if (result < 0)
            {
                continue;
            }

            total += weight;
            if (result > 0)
            {
                placed += weight;
            }
        }

        return total > 0 ? placed / total : 1;
    }

    /// <summary>Whether the three pieces can all be put down on <paramref name="board"/> in some order.</summary>
    public bool CanPlace(ulong board, in ShapeMask a, in ShapeMask b, in ShapeMask c)
    {
        piece[0] = a;
        piece[1] = b;
        piece[2] = c;
        return Placeable(board, 7) > 0;
    }

    // 1 when the remaining pieces can all be put down in some order, 0 when not, −1 when none of them
    // fits at all (a deal the game would not have dealt, at the top level).
    private int Placeable(ulong board, int remaining)
    {
        Span<ulong> fits = stackalloc ulong[3];
        var stuck = 0;
        for (var i = 0; i < 3; i++)
        {
            if ((remaining & (1 << i)) != 0)
            {
                fits[i] = geometry.FitPositions(board, piece[i]);
                if (fits[i] == 0)
                {
                    stuck |= 1 << i;
                }
            }
        }

        if (stuck == remaining)
        {
            return remaining == 7 ? -1 : 0;
        }

        if ((remaining & (remaining - 1)) == 0)
        {
            return 1;
        }

        for (var i = 0; i < 3; i++)
        {
            if ((remaining & ~stuck & (1 << i)) == 0 || IsRepeat(i, remaining))
            {
                continue;
            }

            var f = fits[i];
            var cells = piece[i].Cells;
            while (f != 0)
            {
                var p = BitOperations.TrailingZeroCount(f);
                f &= f - 1;
                var next = board | (cells << p);
                var cleared = Cleared(next);
                // Without a line cleared the board only fills up: a piece with no room now gets none.
                if (stuck != 0 && cleared == 0)
                {
                    continue;
                }

                if (Placeable(next & ~cleared, remaining & ~(1 << i)) > 0)
                {
                    return 1;
                }
            }
        }

        return 0;
    }

    private bool IsRepeat(int i, int remaining)
    {
        for (var j = 0; j < i; j++)
        {
            if ((remaining & (1 << j)) != 0 && piece[j].Cells == piece[i].Cells)
            {
                return true;
            }
        }

        return false;
    }

    // The cells of the full lines.
    private ulong Cleared(ulong board)
    {
        if (!eightByEight)
        {
            return geometry.FullLines(board).Cells;
        }

        var rows = board & (board >> 1);
        rows &= rows >> 2;
        rows &= rows >> 4;
        rows &= RowStarts;
        var cols = board & (board >> 8);
        cols &= cols >> 16;
        cols &= cols >> 32;
        cols &= 0xFF;
        return (rows * 0xFF) | (cols * RowStarts);
    }

    private static int Pick(double[] totals, double r)
    {
        var lo = 0;
        var hi = totals.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (totals[mid] > r)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }

    // The deal's largest piece first: a search that puts the awkward piece down first finds a working
    // order soonest.
    private void SortBySize(int at)
    {
        for (var i = at + 1; i < at + 3; i++)
        {
            for (var j = i; j > at && catalogue[dealMask[j]].Count > catalogue[dealMask[j - 1]].Count; j--)
            {
                (dealMask[j], dealMask[j - 1]) = (dealMask[j - 1], dealMask[j]);
            }
        }
    }
}
