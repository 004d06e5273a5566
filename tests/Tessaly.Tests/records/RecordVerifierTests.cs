/*
 * Checks that RecordVerifier accepts recorded bot games and refuses altered ones, naming the first
 * placement that fails and the reason. The games come from the class-wide RecordFixture, which
 * plays them on first use. A typical test changes one placement or start value, sends the record
 * through ReplayCodec text and back, and reads the outcome. To find a cell that fails or a score
 * part-way, the helpers at the end replay a record's first placements on a RulesGame. That replay
 * takes only the seed from the record, so it suits games played by the built-in rules.
 */
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Records;

namespace Tessaly.Tests.Records;

public sealed class RecordVerifierTests(RecordFixture games) : IClassFixture<RecordFixture>
{
    [Fact]
    public void Each_of_100_bot_games_holds_and_is_refused_with_one_changed_placement_or_character()
    {
        foreach (var record in games.FirstFit)
        {
            // Verifying the decoded text rather than the record in hand means that a value lost by
            // the codec also fails here.
            var text = ReplayCodec.ToText(record);
            var outcome = RecordVerifier.Verify(ReplayCodec.FromText(text));
            Assert.True(outcome.Holds, $"seed {record.Start.Seed}: {outcome.Message}");
            Assert.Equal((record.Score, record.Moves), (outcome.Score, outcome.Moves));
            Assert.Equal($"score {record.Score}, moves {record.Moves} (game over)", outcome.Message);

            // The middle placement put where its piece does not fit.
            var i = record.Moves / 2;
            // The index counts from 0 and the reported placement from 1: in a game of 40 moves i
            // is 20, and the refusal must name placement 21.
            var changed = record.With(i, record.Placements[i] with { Cell = CellWhereItDoesNotFit(record, i) });
            var refused = RecordVerifier.Verify(ReplayCodec.FromText(ReplayCodec.ToText(changed)));
            Assert.False(refused.Holds);
            Assert.Equal(i + 1, refused.Placement);
            Assert.StartsWith($"placement {i + 1} (", refused.Message);
            Assert.Contains("does not fit there", refused.Message);

            // An 'A' is replaced by 'B' and any other character by 'A', so the text really
            // differs. The codec throws here, so the verifier is not reached.
            var middle = text.Length / 2;
            var oneCharacter = text[..middle] + (text[middle] == 'A' ? 'B' : 'A') + text[(middle + 1)..];
            Assert.Throws<ReplayFormatException>(() => ReplayCodec.FromText(oneCharacter));
        }
    }

    /// <summary>
    /// Each row pairs a kind of change with a fragment of the message it must cause. A wrong piece
    /// and a wrong turn share one message, because either way the named shape was not dealt.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "cell", "does not fit there" },
        { "piece", "is not a piece of this deal" },
        { "turn", "is not a piece of this deal" },
        { "lines", "scores otherwise (it clears" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_first_placement_that_does_not_hold_is_named_with_why(string change, string why)
    {
        var record = games.Long;
        // Placement 10 of the long game is the first of its deal, so any tray may be named.
        var p = record.Placements[9];
        // Each arm spoils one thing. "turn" moves a turning piece on by one, with 3 wrapping to 0;
        // a piece that does not turn is replaced by L0 at turn 1. The last arm keeps the placement
        // playable and only claims one line too many.
        var changed = change switch
        {
            "cell" => p with { Cell = CellWhereItDoesNotFit(record, 9) },
            "piece" => p with { Piece = p.Piece == Types.O0 ? Types.O1 : Types.O0, Turn = 0 },
            "turn" => ShapeCatalogue.IsTurned(p.Piece) ? p with { Turn = (p.Turn + 1) % 4 } : p with { Piece = Types.L0, Turn = 1 },
            _ => p with { Lines = p.Lines + 1 },
        };
        var edited = record.With(9, changed);
        var outcome = RecordVerifier.Verify(ReplayCodec.FromText(ReplayCodec.ToText(edited)));
        Assert.False(outcome.Holds);
        Assert.Equal(10, outcome.Placement);
        // The nine placements before the refused one held, so Moves stops at 9 while Placement
        // says 10.
        Assert.Equal(9, outcome.Moves);
        Assert.StartsWith($"placement 10 ({changed.Describe()}) does not hold: ", outcome.Message);
        Assert.Contains(why, outcome.Message);
    }

    [Fact]
    public void A_record_takes_each_tray_once_a_deal()
    {
        var record = games.Long;
        // Index 10 is placement 11, the second of the deal made up of placements 10, 11 and 12.
        // The edit itself throws, so no verifier is needed.
        var second = record.Placements[10];
        // Placement 11 from the tray placement 10 took: a deal is three placements, one from each tray.
        var e = Assert.Throws<ArgumentException>(() => record.With(10, second with { Slot = record.Placements[9].Slot }));
        Assert.Contains("already taken in this deal (placement 10)", e.Message);
    }

    [Fact]
    public void The_end_must_be_the_recorded_one()
    {
        var record = games.FirstFit[3];
        // The game of seed 4 is rebuilt without its last placement. Passing 0 as the score each
        // time leaves a recorded score that the placements contradict.
        var unfinished = new GameRecord(record.Start);
        foreach (var p in record.Placements.Take(record.Moves - 1))
        {
            unfinished.Add(p, 0);
        }

        // The score after the placements differs from the recorded one.
        var outcome = RecordVerifier.Verify(unfinished);
        Assert.False(outcome.Holds);
        Assert.StartsWith("the placements score ", outcome.Message);

        // A record that ends the game while a piece still fits.
        var truth = RecordVerifier.Verify(unfinished.Copy().Also(r => r.Score = ScoreAfter(record, record.Moves - 1)));
        Assert.True(truth.Holds, truth.Message);
        Assert.EndsWith("(game not finished)", truth.Message);
        var ended = unfinished.Copy();
        // The score is right this time, so the only false claim is that the game is over. The
        // placement left out shows that a move was still possible.
        ended.Finish(ScoreAfter(record, record.Moves - 1), RecordFixture.Start, 0);
        var early = RecordVerifier.Verify(ended);
        Assert.False(early.Holds);
        Assert.Contains("a piece still fits", early.Message);
    }

    [Theory]
    [InlineData("rules", "the game was played by rules version 2 ", "this program plays rules version 1")]
    [InlineData("table", "the game was dealt from piece table 00c0ffee ", "this program has piece table ")]
    public void A_record_of_other_rules_is_refused_naming_the_version(string what, string recorded, string ours)
    {
        var start = games.FirstFit[0].Start;
        // The record has no placements, so the refusal rests on its start values alone. The table
        // number must appear as eight lower-case hex digits.
        var other = new GameRecord(what == "rules" ? start with { RulesVersion = 2 } : start with { PieceTable = 0x00C0FFEE });
        var outcome = RecordVerifier.Verify(ReplayCodec.FromText(ReplayCodec.ToText(other)));
        Assert.False(outcome.Holds);
        Assert.StartsWith(recorded, outcome.Message);
        Assert.Contains(ours, outcome.Message);
    }

    [Fact]
    public void The_rule_values_of_the_record_decide_the_score_not_the_ones_in_force()
    {
        // Seed and bot are the same in both games, so the line points are the only input that
        // differs and the scores can be compared.
        var start = RecordFixture.StartOf(11) with { Points = new LinePoints(1, 2, 3, 4, 5, 6, 7) };
        var record = BotRecorder.Play(start, BotKind.FirstFit);
        Assert.True(RecordVerifier.Verify(record).Holds);
        var builtIn = BotRecorder.Play(RecordFixture.StartOf(11), BotKind.FirstFit);
        Assert.NotEqual(builtIn.Score, record.Score);
    }

    // The score after the first n placements of a record, from the rules model.
    private static int ScoreAfter(GameRecord record, int n) => After(record, n).Score;

    // The first cell (in scan order) where placement i's piece does not fit on the board the placements before leave.
    private static int CellWhereItDoesNotFit(GameRecord record, int i)
    {
        // The shape has to come from the replayed game, as trays change with each placement. Cell
        // c is row c / 8 and column c % 8, so 17 is row 2, column 1. First throws if the shape
        // fits at all 64 cells.
        var game = After(record, i);
        var p = record.Placements[i];
        var shape = game.TrayShape(p.Slot);
        return Enumerable.Range(0, 64).First(c => game.Setup.Board.InvalidPoint(game.Board, shape, c / 8, c % 8));
    }

    /// <summary>
    /// Replays in recorded order, since each tray's shape depends on what was played before; n = 0
    /// gives the game as first dealt. Line points stored in the record are not used here.
    /// </summary>
    private static RulesGame After(GameRecord record, int n)
    {
        var game = new RulesGame(RulesSetup.BuiltIn());
        game.Start(record.Start.Seed);
        foreach (var p in record.Placements.Take(n))
        {
            game.Place(p.Slot, game.TrayShape(p.Slot).PositionOf(p.Row, p.Column));
        }
        return game;
    }
}

internal static class RecordTestExtensions
{
    /// <summary>
    /// Changes the record it is given and returns that same one, so an edit fits inside an
    /// expression. Pass a copy when the record is still needed as it was.
    /// </summary>
    public static GameRecord Also(this GameRecord record, Action<GameRecord> change)
    {
        change(record);
        return record;
    }
}
