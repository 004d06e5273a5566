using System.Numerics;

namespace Tessaly.Board.Rules;

/// <summary>How the strong bot adds the learned board worth (<see cref="NTupleJudge"/>) to its judgement:
/// <paramref name="Quick"/> times it on every board the search reaches, <paramref name="Final"/> times it on
/// the best few judged past the deal, and <paramref name="Ahead"/> times the mean worth of the boards a quick
/// player leaves after the first <paramref name="AheadDeals"/> sampled next deals on those
/// (<see cref="DealLookahead.NextWorth"/>); the shipped tables when <paramref name="Judge"/> is null.</summary>
public sealed record BoardValueUse(double Quick, double Final, NTupleJudge? Judge = null, double Ahead = 0, int AheadDeals = 36)
{
    /// <summary>The mix the bot plays with.</summary>
    public static BoardValueUse Default { get; } = new(12, 0, null, 12, 36);
}

/// <summary>A move of a bot: the tray to take and the mask position to put its piece at; tray −1 when
/// no piece fits.</summary>
public readonly record struct BotMove(int Tray, int Position);

/// <summary>
/// The strong bot: tries every order of the tray pieces and every placement of each, and keeps the move
/// that starts the sequence ending on the best board. A board is judged by the room it leaves (empty
/// cells, and whether the large pieces still have a place), its ragged edges and its single holes, and by
/// the learned worth of <see cref="NTupleJudge"/> as <see cref="BoardValueUse.Default"/> weighs it; a
/// sequence that leaves a piece with nowhere to go loses the game and ranks below every other. The best
/// few end boards are then judged by what comes after (see <see cref="DealLookahead"/>): the share of
/// sampled next deals that can be put down whole, how many deals a quick player gets through from
/// them, and the learned worth of the boards a quick player leaves after a few of them. The decisions for the rest of a deal play out the sequence chosen at its first.
/// </summary>
/// <remarks>One instance searches on one thread; it allocates nothing per move.</remarks>
public sealed class StrongBot
{
    private const double Lost = -1e9;

    /// <summary>Sequences kept for the second, finer judgement.</summary>
    private const int Shortlist = 24;

    /// <summary>The best of those by the finer judgement, judged again by looking a deal and more ahead.</summary>
    private const int Judged = 12;

    /// <summary>Worth of the share (0 … 1) of next deals that can be put down whole: a board that may
    /// lose the game on the next deal ranks below one that may not, whatever else they are worth.</summary>
    private const double ShareWeight = 1000;

    /// <summary>Worth of each deal, on average, that a quick player gets through from the board.</summary>
    private const double RolloutWeight = 60;

    private readonly BoardGeometry geometry;
    private readonly BoardJudge judge;
    private readonly DealLookahead lookahead;
    private readonly double[] fineValue = new double[Shortlist];

    // The judged boards' worth before the quick play, best first, and where each stands in the shortlist.
    private readonly double[] shareValue = new double[Judged];
    private readonly int[] order = new int[Judged];
    private static readonly IComparer<double> Descending = Comparer<double>.Create((a, b) => b.CompareTo(a));
    private readonly ShapeMask[] pieces = new ShapeMask[3];

    // The best sequences by the quick judgement, re-judged with the chances of the next pieces.
    private readonly double[] topValue = new double[Shortlist];
    private readonly ulong[] topBoard = new ulong[Shortlist];
    private readonly Sequence[] topMove = new Sequence[Shortlist];
    private int topCount;

    // Searches of the last piece already made in this decision, by board (stamped per decision).
    private readonly SearchCache cache = new(15);
    private readonly BotMove[] path = new BotMove[3];
    private int dealt;

    // The moves chosen by the latest full decision, with the board and trays each of them is for.
    private readonly ulong[] planBoard = new ulong[3];
    private readonly BotMove[] planMove = new BotMove[3];
    private readonly ulong[] planCells = new ulong[3];
    private int planLength;
    private int planTrays;

    /// <summary>The moves of one sequence, first to last (tray −1 past its end).</summary>
    private readonly record struct Sequence(BotMove First, BotMove Second, BotMove Third)
    {
        public BotMove this[int i] => i == 0 ? First : i == 1 ? Second : Third;
    }

    /// <param name="weights">The board judgement's weights; <see cref="JudgeWeights.Default"/> when null.</param>
    public StrongBot(RulesSetup setup, JudgeWeights? weights = null)
        : this(setup, weights, BoardValueUse.Default)
    {
    }

    /// <param name="weights">The board judgement's weights; <see cref="JudgeWeights.Default"/> when null.</param>
    /// <param name="value">How the learned board worth joins the judgement.</param>
    public StrongBot(RulesSetup setup, JudgeWeights? weights, BoardValueUse value)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(value);
        geometry = setup.Board;
        judge = new BoardJudge(setup, weights);
        lookahead = new DealLookahead(setup);
        levels = setup.Levels;
        var eightByEight = geometry.Rows == 8 && geometry.Cols == 8;
        learned = eightByEight && (value.Quick != 0 || value.Final != 0 || value.Ahead != 0) ? value.Judge ?? NTupleJudge.Shipped : null;
        quickLearned = value.Quick;
        finalLearned = value.Final;
        aheadLearned = value.Ahead;
        aheadDeals = value.AheadDeals;
    }

    private readonly NTupleJudge? learned;
    private readonly double quickLearned;
    private readonly double finalLearned;
    private readonly double aheadLearned;
    private readonly int aheadDeals;

    private readonly LevelData[] levels;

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

        if (Planned(board, remaining, out var planned))
        {
            return planned;
        }

        LastLeaves = 0;
        topCount = 0;
        cache.NewSearch();
        dealt = BitOperations.PopCount((uint)remaining);
        path[1] = path[2] = new BotMove(-1, 0);
        planLength = 0;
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
                path[0] = new BotMove(i, p);
                var value = Search(PlaceAt(board, pieces[i], p), remaining & ~(1 << i));
                if (value > bestValue)
                {
                    bestValue = value;
                    best = path[0];
                }
            }
        }

        if (topCount == 0)
        {
            // Every sequence strands a piece: the one that places the most and leaves the best board.
            return best;
        }

        for (var k = 0; k < topCount; k++)
        {
            fineValue[k] = topValue[k] + judge.Refine(topBoard[k], score);
        }

        // The best few by that judgement are judged again by the share of next deals they leave room for.
        var judged = Math.Min(Judged, topCount);
        for (var k = 0; k < judged; k++)
        {
            var at = k;
            for (var j = k + 1; j < topCount; j++)
            {
                if (fineValue[j] > fineValue[at])
                {
                    at = j;
                }
            }

            (fineValue[k], fineValue[at]) = (fineValue[at], fineValue[k]);
            (topBoard[k], topBoard[at]) = (topBoard[at], topBoard[k]);
            (topMove[k], topMove[at]) = (topMove[at], topMove[k]);
        }

        var level = levels.Length == 0 ? -1 : PieceRules.LevelIndex(levels, score);
        // The deals drawn ahead depend on the position alone, so the same game is played the same way.
        lookahead.Draw(board ^ (tray0.Cells << 7) ^ (tray1.Cells << 23) ^ (tray2.Cells << 39), level);
        for (var k = 0; k < judged; k++)
        {
            shareValue[k] = fineValue[k] + (ShareWeight * lookahead.Share(topBoard[k]));
            if (learned is not null && finalLearned != 0)
            {
                shareValue[k] += finalLearned * learned.Evaluate(topBoard[k]);
            }

            if (learned is not null && aheadLearned != 0)
            {
                shareValue[k] += aheadLearned * lookahead.NextWorth(topBoard[k], learned, aheadDeals);
            }

            order[k] = k;
        }

        // The quick play adds at most RolloutWeight × its depth: the boards are played out best first by
        // what is known of them, and one that cannot catch up with the best so far is left unplayed.
        Array.Sort(shareValue, order, 0, judged, Descending);
        var finest = double.NegativeInfinity;
        var chosen = -1;
        var reach = RolloutWeight * DealLookahead.Depth;
        for (var j = 0; j < judged; j++)
        {
            var k = order[j];
            var top = shareValue[j] + reach;
            if (chosen >= 0 && (top < finest || (top == finest && k > chosen)))
            {
                continue;
            }

            var needed = chosen < 0 ? double.NegativeInfinity : (finest - shareValue[j]) / RolloutWeight;
            var played = lookahead.Rollouts(topBoard[k], judge, needed);
            if (played < 0)
            {
                continue;
            }

            var value = shareValue[j] + (RolloutWeight * played);
            if (value > finest || (value == finest && k < chosen))
            {
                finest = value;
                chosen = k;
            }
        }

        Plan(board, remaining, topMove[chosen]);
        return topMove[chosen].First;
    }

    /// <summary>The quick worth of a board (higher is better).</summary>
    public double Evaluate(ulong board) =>
        learned is not null && quickLearned != 0 ? judge.Evaluate(board) + (quickLearned * learned.Evaluate(board)) : judge.Evaluate(board);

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
            slot = cache.Slot(board, remaining, out var cached);
            if (slot < 0)
            {
                return cached;
            }
        }

        var result = SearchPieces(board, remaining);
        cache.Store(slot, board, remaining, result);

        return result;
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
                path[dealt - BitOperations.PopCount((uint)remaining)] = new BotMove(i, p);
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
                    topMove[k] = new Sequence(path[0], path[1], path[2]);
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
            topMove[topCount] = new Sequence(path[0], path[1], path[2]);
            topCount++;
        }
        else if (value > topValue[worst])
        {
            topValue[worst] = value;
            topBoard[worst] = board;
            topMove[worst] = new Sequence(path[0], path[1], path[2]);
        }
    }

    // Keeps the chosen sequence, so that the decisions for the rest of the deal follow it.
    private void Plan(ulong board, int remaining, in Sequence moves)
    {
        planTrays = remaining;
        for (var i = 0; i < 3; i++)
        {
            planCells[i] = pieces[i].Cells;
        }

        planLength = 0;
        var b = board;
        for (var s = 0; s < dealt; s++)
        {
            var move = moves[s];
            if (move.Tray < 0)
            {
                break;
            }

            planBoard[s] = b;
            planMove[s] = move;
            planLength++;
            b = PlaceAt(b, pieces[move.Tray], move.Position);
        }
    }

    // The planned move for this board and these trays, when they are the ones a step of the plan is for.
    private bool Planned(ulong board, int remaining, out BotMove move)
    {
        var trays = planTrays;
        for (var s = 0; s < planLength; s++)
        {
            if (s > 0 && board == planBoard[s] && remaining == trays && SameTrays(trays))
            {
                move = planMove[s];
                return true;
            }

            trays &= ~(1 << planMove[s].Tray);
        }

        move = default;
        return false;
    }

    private bool SameTrays(int trays)
    {
        for (var i = 0; i < 3; i++)
        {
            if ((trays & (1 << i)) != 0 && pieces[i].Cells != planCells[i])
            {
                return false;
            }
        }

        return true;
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
