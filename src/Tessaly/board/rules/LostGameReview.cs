using System.Numerics;

namespace Tessaly.Board.Rules;

/// <summary>A placement: the tray the piece was taken from and the board cell of its reference block
/// (rows from the bottom, columns from the left, from 0).</summary>
public readonly record struct TrayPlacement(int Tray, int Row, int Col);

/// <summary>A game to review: the rules and start it was dealt with, and its placements in order.</summary>
public sealed record ReviewedGame(RulesSetup Setup, int Seed, int StartScore, IReadOnlyList<TrayPlacement> Placements);

/// <summary>How many more placements a quick player makes from a board, over <see cref="Runs"/> playouts:
/// the first on the game's own deals, the others on deals drawn from other seeds, the same for every board
/// compared. A playout stops at <see cref="LostGameReview.PlayoutCap"/> placements (<see cref="Capped"/>).</summary>
public readonly record struct PlayoutFigures(double Mean, int Least, int Most, int OwnDeals, int Runs, bool Capped);

/// <summary>
/// The placement of a lost game after which the strong bot's judgement fell the most.
/// </summary>
/// <param name="Index">The placement, counted from 0.</param>
/// <param name="Moves">The game's placements.</param>
/// <param name="Before">The position the placement was made from.</param>
/// <param name="Trays">The pieces in the trays there (null for an empty tray).</param>
/// <param name="Alternative">The strong bot's own placement from there; null when it is the same one.</param>
/// <param name="JudgedBefore">The judgement of the position before it (<see cref="PositionJudge"/>).</param>
/// <param name="JudgedAfterMade">The judgement after the placement made: the best the rest of the deal reaches.</param>
/// <param name="JudgedAfterAlternative">The same after the bot's placement.</param>
public sealed record TurningPoint(
    int Index,
    int Moves,
    BotPosition Before,
    IReadOnlyList<TrayPiece?> Trays,
    TrayPlacement Made,
    TrayPlacement? Alternative,
    double JudgedBefore,
    double JudgedAfterMade,
    double JudgedAfterAlternative,
    PlayoutFigures FromMade,
    PlayoutFigures FromAlternative)
{
    /// <summary>How far the judgement fell with the placement made.</summary>
    public double Drop => JudgedBefore - JudgedAfterMade;

    /// <summary>Whether the placement made left a piece of its deal with nowhere to go, where another would not have.</summary>
    public bool LostTheDeal => JudgedAfterMade < PositionJudge.Lost / 2 && JudgedBefore > PositionJudge.Lost / 2;
}

/// <summary>
/// Finds the turning point of a lost game: each placement is judged against the best the position allowed
/// (<see cref="PositionJudge"/>: the best end of the deal the trays' pieces reach, a stranded piece ranking
/// below everything), the placements that lost the most are taken in turn, and the first where the strong
/// bot itself (<see cref="StrongBot.Decide"/>, as it plays the whole game) would have placed otherwise is
/// the turning point. From it, a few quick playouts on the same deals tell how many more placements the
/// placement made and the bot's own each lead to.
/// </summary>
/// <remarks>One instance reviews on one thread, game after game.</remarks>
public sealed class LostGameReview
{
    /// <summary>Playouts from each of the two boards compared.</summary>
    public const int PlayoutRuns = 4;

    /// <summary>The most placements a playout makes.</summary>
    public const int PlayoutCap = 1000;

    /// <summary>The placements that lost the most, in turn, that the bot is asked about.</summary>
    private const int Candidates = 6;

    private readonly RulesSetup setup;
    private readonly StrongBot worth;
    private readonly StrongBot bot;
    private readonly PositionJudge judge;
    private readonly RulesGame game;
    private readonly double[] firstMoves = new double[PositionJudge.MoveSlots];

    public LostGameReview(RulesSetup setup)
    {
        this.setup = setup ?? throw new ArgumentNullException(nameof(setup));
        worth = new StrongBot(setup);
        bot = new StrongBot(setup);
        judge = new PositionJudge(setup, worth);
        game = new RulesGame(setup);
    }

    /// <summary>
    /// The turning point of <paramref name="reviewed"/>, reporting progress from 0 to 1.
    /// </summary>
    /// <exception cref="InvalidDataException">A placement does not replay (no piece in its tray, or it does
    /// not fit), or the game is not over after its last placement.</exception>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was set.</exception>
    public TurningPoint Review(ReviewedGame reviewed, IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(reviewed);
        if (!ReferenceEquals(reviewed.Setup, setup))
        {
            throw new ArgumentException("the game was dealt with other rules than this review's", nameof(reviewed));
        }

        var placements = reviewed.Placements;
        var count = placements.Count;
        if (count == 0)
        {
            throw new InvalidDataException("the game has no placement to review");
        }

        // Each placement's fall from the best its position allowed, and the deal start it was made in.
        var drop = new double[count];
        var judged = new (double Before, double After)[count];
        var dealStart = new int[count];
        game.Start(reviewed.Seed, reviewed.StartScore);
        var start = 0;
        for (var i = 0; i < count; i++)
        {
            cancel.ThrowIfCancellationRequested();
            var position = PositionOf(game);
            if (position.IsDealStart)
            {
                start = i;
            }

            dealStart[i] = start;
            var move = MoveOf(position, placements[i], i);
            var before = judge.Judge(position, firstMoves);
            var after = firstMoves[(move.Tray * 64) + move.Position];
            judged[i] = (before, after);
            drop[i] = before - after;
            game.Place(move.Tray, move.Position);
            if ((i & 15) == 15)
            {
                progress?.Report(0.8 * (i + 1) / count);
            }
        }

        if (!game.IsOver)
        {
            throw new InvalidDataException($"the game is not over after its {count} placements");
        }

        // The largest falls first; of equal falls, the earliest.
        var order = Enumerable.Range(0, count).OrderByDescending(i => drop[i]).ThenBy(i => i).ToArray();
        var chosen = order[0];
        BotMove? alternative = null;
        for (var k = 0; k < Math.Min(Candidates, count) && drop[order[k]] > 0; k++)
        {
            cancel.ThrowIfCancellationRequested();
            var i = order[k];
            var own = BotMoveAt(reviewed, i, dealStart[i]);
            if (own.Tray >= 0 && own != MoveAt(reviewed, i))
            {
                chosen = i;
                alternative = own;
                break;
            }
        }

        progress?.Report(0.85);
        var at = PositionAfter(reviewed, chosen);
        TrayPiece?[] trays = [game.State.Tray(0), game.State.Tray(1), game.State.Tray(2)];
        var made = MoveOf(at, placements[chosen], chosen);
        judge.Judge(at, firstMoves);
        if (alternative is null && drop[chosen] > 0)
        {
            // The bot itself would have made every placement that lost ground: the judgement's own best stands in.
            alternative = BestFirstMove();
        }

        var fromMade = Playouts(reviewed, chosen, made, cancel);
        progress?.Report(0.92);
        var fromAlternative = alternative is { } alt ? Playouts(reviewed, chosen, alt, cancel) : fromMade;
        progress?.Report(1);
        return new TurningPoint(
            chosen,
            count,
            at,
            trays,
            placements[chosen],
            alternative is { } a ? PlacementOf(at, a) : null,
            judged[chosen].Before,
            judged[chosen].After,
            alternative is { } b ? firstMoves[(b.Tray * 64) + b.Position] : judged[chosen].After,
            fromMade,
            fromAlternative);
    }

    /// <summary>The position of <paramref name="game"/> as it stands.</summary>
    public static BotPosition PositionOf(RulesGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return new BotPosition(game.Board, game.TrayShape(0), game.TrayShape(1), game.TrayShape(2), game.Score);
    }

    /// <summary>The placement of a bot's move in <paramref name="position"/>.</summary>
    public static TrayPlacement PlacementOf(in BotPosition position, BotMove move)
    {
        var (row, col) = position.Tray(move.Tray).AnchorOf(move.Position);
        return new TrayPlacement(move.Tray, row, col);
    }

    private BotMove BestFirstMove()
    {
        var best = new BotMove(-1, 0);
        var value = double.NegativeInfinity;
        for (var k = 0; k < PositionJudge.MoveSlots; k++)
        {
            if (firstMoves[k] > value)
            {
                value = firstMoves[k];
                best = new BotMove(k / 64, k % 64);
            }
        }

        return best;
    }

    // The strong bot's move before placement i, decided as the bot playing the whole game decides it:
    // at the deal's start first, so that it follows the sequence chosen there while the pieces put down
    // since are the ones it chose.
    private BotMove BotMoveAt(ReviewedGame reviewed, int i, int dealStart)
    {
        var startPosition = PositionAfter(reviewed, dealStart);
        var position = dealStart == i ? startPosition : PositionAfter(reviewed, i);
        if (dealStart != i)
        {
            bot.Decide(startPosition.Board, startPosition.Tray0, startPosition.Tray1, startPosition.Tray2, startPosition.Score);
        }

        return bot.Decide(position.Board, position.Tray0, position.Tray1, position.Tray2, position.Score);
    }

    private BotMove MoveAt(ReviewedGame reviewed, int i) => MoveOf(PositionAfter(reviewed, i), reviewed.Placements[i], i);

    // The game replayed up to (not including) placement i.
    private BotPosition PositionAfter(ReviewedGame reviewed, int i)
    {
        ReplayTo(reviewed, i);
        return PositionOf(game);
    }

    private void ReplayTo(ReviewedGame reviewed, int i)
    {
        game.Start(reviewed.Seed, reviewed.StartScore);
        for (var k = 0; k < i; k++)
        {
            var move = MoveOf(PositionOf(game), reviewed.Placements[k], k);
            game.Place(move.Tray, move.Position);
        }
    }

    private BotMove MoveOf(in BotPosition position, TrayPlacement placement, int index)
    {
        if (placement.Tray is < 0 or > 2 || position.Tray(placement.Tray).IsEmpty)
        {
            throw new InvalidDataException($"placement {index + 1} takes tray {placement.Tray + 1}, which holds no piece");
        }

        var piece = position.Tray(placement.Tray);
        var p = piece.PositionOf(placement.Row, placement.Col);
        if (p < 0 || (piece.PlacedAt(p) & position.Board) != 0)
        {
            throw new InvalidDataException(
                $"placement {index + 1} does not fit: row {placement.Row + 1}, column {placement.Col + 1} from tray {placement.Tray + 1}");
        }

        return new BotMove(placement.Tray, p);
    }

    // From the position before placement i, the move, then a quick player to the end, on the game's own
    // deals and on deals from other seeds (the same seeds for every move compared).
    private PlayoutFigures Playouts(ReviewedGame reviewed, int i, BotMove first, CancellationToken cancel)
    {
        var sum = 0;
        var least = int.MaxValue;
        var most = 0;
        var own = 0;
        var capped = false;
        for (var run = 0; run < PlayoutRuns; run++)
        {
            cancel.ThrowIfCancellationRequested();
            ReplayTo(reviewed, i);
            if (run > 0)
            {
                game.State.Stream.Reseed(RulesRandom.GameSeed(unchecked(reviewed.Seed ^ (i * 7919)), run + 1));
            }

            var moves = 0;
            game.Place(first.Tray, first.Position);
            while (!game.IsOver && moves < PlayoutCap && QuickMove())
            {
                moves++;
            }

            capped |= !game.IsOver;
            sum += moves;
            least = Math.Min(least, moves);
            most = Math.Max(most, moves);
            if (run == 0)
            {
                own = moves;
            }
        }

        return new PlayoutFigures(sum / (double)PlayoutRuns, least, most, own, PlayoutRuns, capped);
    }

    // The quick player: the piece of any tray at the place where the board it leaves is worth most.
    private bool QuickMove()
    {
        var best = double.NegativeInfinity;
        var move = new BotMove(-1, 0);
        for (var t = 0; t < 3; t++)
        {
            if (!game.HasPiece(t))
            {
                continue;
            }

            var piece = game.TrayShape(t);
            var fits = setup.Board.FitPositions(game.Board, piece);
            while (fits != 0)
            {
                var p = BitOperations.TrailingZeroCount(fits);
                fits &= fits - 1;
                var value = worth.Evaluate(judge.PlaceAt(game.Board, piece, p));
                if (value > best)
                {
                    best = value;
                    move = new BotMove(t, p);
                }
            }
        }

        if (move.Tray < 0)
        {
            return false;
        }

        game.Place(move.Tray, move.Position);
        return true;
    }
}
