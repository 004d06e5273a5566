using System.Numerics;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Tests.Board;

/// <summary>The strong bot beside the player: the hint search and the review of a lost game, on games
/// the rules model plays (the games <c>tessaly simulate</c> plays).</summary>
public class CoachTests
{
    private static readonly RulesSetup Setup = RulesSetup.BuiltIn();

    /// <summary>A strong-bot game played to placement <paramref name="moves"/>: the position then, the
    /// position its deal started from, the placements so far, and the game itself to go on with.</summary>
    private sealed record Played(BotPosition Position, BotPosition DealStart, List<TrayPlacement> Placements, RulesGame Game);

    private static Played PlayStrong(int seed, int moves)
    {
        var game = new RulesGame(Setup);
        game.Start(seed);
        var placements = new List<TrayPlacement>();
        var dealStart = LostGameReview.PositionOf(game);
        while (placements.Count < moves)
        {
            Assert.False(game.IsOver, $"seed {seed} ended at {placements.Count} placements");
            var before = LostGameReview.PositionOf(game);
            Assert.True(game.StrongMove());
            placements.Add(Observed(before, game).Single());
            if (LostGameReview.PositionOf(game).IsDealStart)
            {
                dealStart = LostGameReview.PositionOf(game);
            }
        }

        return new Played(LostGameReview.PositionOf(game), dealStart, placements, game);
    }

    // The placements that take the game from `before` to where it stands: the tray that was emptied (or, after a
    // deal, the last one that held a piece) and each place of its piece that leaves the board the game shows.
    private static List<TrayPlacement> Observed(BotPosition before, RulesGame after)
    {
        var found = new List<TrayPlacement>();
        var held = Enumerable.Range(0, 3).Count(t => !before.Tray(t).IsEmpty);
        for (var t = 0; t < 3; t++)
        {
            var piece = before.Tray(t);
            var emptied = !piece.IsEmpty && (held == 1 || !after.HasPiece(t));
            if (!emptied)
            {
                continue;
            }

            var fits = Setup.Board.FitPositions(before.Board, piece);
            for (; fits != 0; fits &= fits - 1)
            {
                var p = BitOperations.TrailingZeroCount(fits);
                if (Put(before.Board, piece, p) == after.Board)
                {
                    found.Add(LostGameReview.PlacementOf(before, new BotMove(t, p)));
                }
            }
        }

        return found;
    }

    private static ulong Put(ulong board, in ShapeMask piece, int position)
    {
        var placed = board | piece.PlacedAt(position);
        return placed & ~Setup.Board.FullLines(placed).Cells;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 31)]
    [InlineData(11, 97)]
    // In the middle of a deal where the bot deciding afresh would put the piece elsewhere than the
    // sequence it chose at the deal's start.
    [InlineData(1, 13)]
    [InlineData(2, 1)]
    [InlineData(2, 10)]
    [InlineData(2, 29)]
    public void A_hint_is_the_placement_the_strong_bot_playing_the_game_makes_next(int seed, int moves)
    {
        var played = PlayStrong(seed, moves);
        var before = played.Position;
        Assert.True(played.Game.StrongMove());
        var next = Observed(before, played.Game);

        // A fresh search, as a player's first hint in a game is: no plan made earlier in the deal to lean on.
        var search = new BotSearch(() => Setup);
        var pending = search.Start(before, played.DealStart);
        search.Wait();
        Assert.True(pending.IsFor(before));
        var cell = pending.Cell();
        Assert.NotNull(cell);
        Assert.Contains(new TrayPlacement(cell.Value.Tray, cell.Value.Row, cell.Value.Col), next);
    }

    [Fact]
    public async Task Searches_asked_for_one_after_another_each_answer_their_own_position()
    {
        var a = PlayStrong(4, 12);
        var b = PlayStrong(5, 0);
        var search = new BotSearch(() => Setup);
        var first = search.Start(a.Position, a.DealStart);
        var second = search.Start(b.Position);
        search.Wait();
        Assert.True(first.IsFor(a.Position) && !first.IsFor(b.Position));
        var expected = new StrongBot(Setup);
        Assert.Equal(expected.Decide(b.Position.Board, b.Position.Tray0, b.Position.Tray1, b.Position.Tray2), await second.Task);

        // A position with no piece that fits has no hint to give.
        var full = new BotPosition(Setup.Board.All & ~1UL, b.Position.Tray0, default, default, 0);
        var none = search.Start(full);
        search.Wait();
        Assert.Null(none.Cell());
    }

    [Fact]
    public void The_judgement_ranks_a_stranding_sequence_below_every_other_and_its_first_moves_agree_with_it()
    {
        var played = PlayStrong(6, 0);
        var judge = new PositionJudge(Setup);
        var moves = new double[PositionJudge.MoveSlots];
        var best = judge.Judge(played.Position, moves);
        Assert.Equal(best, moves.Where(v => !double.IsNaN(v)).Max());
        Assert.Equal(best, judge.Judge(played.Position));
        // Every first move the judge lists is one that fits, and each has the worth of the rest of the deal after it.
        var t = 1;
        var piece = played.Position.Tray(t);
        var p = BitOperations.TrailingZeroCount(Setup.Board.FitPositions(played.Position.Board, piece));
        var after = new BotPosition(judge.PlaceAt(played.Position.Board, piece, p), played.Position.Tray0, default, played.Position.Tray2, 0);
        Assert.Equal(moves[(t * 64) + p], judge.Judge(after));
        Assert.Equal(
            Setup.Board.FitPositions(played.Position.Board, piece),
            Enumerable.Range(0, 64).Where(q => !double.IsNaN(moves[(t * 64) + q])).Aggregate(0UL, (m, q) => m | (1UL << q)));

        // On a checkerboard a single block fits anywhere and fills no line, and a pair never fits.
        var single = Setup.Shapes.Get(Types.O0, 0);
        var pair = Setup.Shapes.Get(Types.I2, 0);
        var checkers = Enumerable.Range(0, 64).Where(c => ((c / 8) + (c % 8)) % 2 == 1).Aggregate(0UL, (m, c) => m | (1UL << c));
        var stranded = judge.Judge(new BotPosition(checkers, single, pair, default, 0));
        Assert.InRange(stranded, 2 * PositionJudge.Lost, PositionJudge.Lost / 2);
    }

    /// <summary>A strong-bot game that, at the first position from placement <paramref name="from"/> on where
    /// that can be done, puts a piece where the rest of its deal can no longer be put down although the whole deal
    /// could (a place found by a plain search, not by the judgement under test), then plays on to the end.</summary>
    private static (List<TrayPlacement> Placements, int At, TrayPlacement Bad) LoseOnPurpose(int seed, int from)
    {
        var played = PlayStrong(seed, from);
        var game = played.Game;
        var placements = played.Placements;
        while (true)
        {
            var position = LostGameReview.PositionOf(game);
            if (CanFinish(position.Board, Held(position, -1)))
            {
                for (var t = 0; t < 3; t++)
                {
                    var piece = position.Tray(t);
                    for (var fits = piece.IsEmpty ? 0 : Setup.Board.FitPositions(position.Board, piece); fits != 0; fits &= fits - 1)
                    {
                        var p = BitOperations.TrailingZeroCount(fits);
                        if (!CanFinish(Put(position.Board, piece, p), Held(position, t)))
                        {
                            var at = placements.Count;
                            var bad = LostGameReview.PlacementOf(position, new BotMove(t, p));
                            game.Place(t, p);
                            placements.Add(bad);
                            while (!game.IsOver)
                            {
                                var before = LostGameReview.PositionOf(game);
                                Assert.True(game.StrongMove());
                                placements.Add(Observed(before, game)[0]);
                            }

                            return (placements, at, bad);
                        }
                    }
                }
            }

            var now = LostGameReview.PositionOf(game);
            Assert.True(game.StrongMove(), $"seed {seed} ended with no stranding place met");
            placements.Add(Observed(now, game)[0]);
        }
    }

    // The pieces in the trays but tray `but`.
    private static ShapeMask[] Held(in BotPosition position, int but)
    {
        var held = new List<ShapeMask>();
        for (var t = 0; t < 3; t++)
        {
            if (t != but && !position.Tray(t).IsEmpty)
            {
                held.Add(position.Tray(t));
            }
        }

        return [.. held];
    }

    // Whether the pieces can all be put down on the board in some order and places (a plain search).
    private static bool CanFinish(ulong board, ShapeMask[] pieces)
    {
        if (pieces.Length == 0)
        {
            return true;
        }

        for (var i = 0; i < pieces.Length; i++)
        {
            for (var fits = Setup.Board.FitPositions(board, pieces[i]); fits != 0; fits &= fits - 1)
            {
                if (CanFinish(Put(board, pieces[i], BitOperations.TrailingZeroCount(fits)), [.. pieces.Where((_, k) => k != i)]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    [Theory]
    [InlineData(21, 40)]
    [InlineData(22, 75)]
    [InlineData(23, 120)]
    public void A_game_lost_on_purpose_by_a_bad_placement_is_reviewed_with_that_placement_named(int seed, int from)
    {
        var (placements, at, bad) = LoseOnPurpose(seed, from);
        var progress = new List<double>();
        var review = new LostGameReview(Setup);
        var turn = review.Review(new ReviewedGame(Setup, seed, 0, placements), new Inline(progress), TestContext.Current.CancellationToken);

        Assert.Equal(at, turn.Index);
        Assert.Equal(bad, turn.Made);
        Assert.Equal(placements.Count, turn.Moves);
        Assert.True(turn.LostTheDeal);
        Assert.NotNull(turn.Alternative);
        Assert.NotEqual(bad, turn.Alternative);
        Assert.True(turn.JudgedAfterAlternative > PositionJudge.Lost / 2);
        // Playouts on the same deals: the placement made ends the game within its deal, the bot's goes on.
        Assert.InRange(turn.FromMade.Most, 0, 2);
        Assert.True(turn.FromAlternative.Mean > turn.FromMade.Mean, $"{turn.FromAlternative} against {turn.FromMade}");
        Assert.Equal(LostGameReview.PlayoutRuns, turn.FromMade.Runs);
        Assert.Equal(1.0, progress[^1]);
        Assert.Equal(progress.Order(), progress);
    }

    private sealed class Inline(List<double> into) : IProgress<double>
    {
        public void Report(double value) => into.Add(value);
    }

    [Fact]
    public void A_game_that_does_not_replay_or_is_not_over_is_refused_with_the_placement_named()
    {
        var played = PlayStrong(8, 5);
        var review = new LostGameReview(Setup);
        var placements = played.Placements;

        var notOver = Assert.Throws<InvalidDataException>(() => review.Review(new ReviewedGame(Setup, 8, 0, placements), cancel: TestContext.Current.CancellationToken));
        Assert.Contains("not over after its 5 placements", notOver.Message);

        var third = placements[2];
        var cases = new (TrayPlacement Changed, string Message)[]
        {
            // The tray the second placement already emptied, or none at all.
            (placements[1], "placement 3 takes tray"),
            (third with { Tray = 5 }, "placement 3 takes tray 6"),
            // Onto the block the first placement left, and off the board.
            (third with { Row = placements[0].Row, Col = placements[0].Col }, "placement 3 does not fit"),
            (third with { Row = 9 }, "placement 3 does not fit"),
        };
        foreach (var (changed, message) in cases)
        {
            var damaged = placements.ToList();
            damaged[2] = changed;
            var refused = Assert.Throws<InvalidDataException>(() => review.Review(new ReviewedGame(Setup, 8, 0, damaged), cancel: TestContext.Current.CancellationToken));
            Assert.Contains(message, refused.Message);
        }
    }
}
