/*
 * These tests cover the search for a lost game's turning point and the words that report it. A
 * bot-played record is turned back into a game by RecordReview.GameOf, LostGameReview picks the
 * move that cost most, and RecordReview.Lines puts the finding into sentences. ReviewCommandTests
 * checks the search over twenty seeds and then the review command on kept games and a replay file.
 * ReviewWordsTests takes one real finding and swaps its figures, so that each wording can be
 * reached without hunting for a game that produces it.
 */
using Tessaly.Board.Rules;
using Tessaly.Desktop;
using Tessaly.Records;
using Tessaly.Tests.Records;

namespace Tessaly.Tests.Desktop;

public sealed class ReviewCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-review-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Runs the command in this process on the test's folder, with the output captured and its line
    /// endings made "\n" for the exact comparisons below.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run([.. args, "--data-dir", folder], new HostEnvironment(_ => null, output, error, IsLinux: true));
        return (code, output.ToString().ReplaceLineEndings("\n"), error.ToString().ReplaceLineEndings("\n"));
    }

    private void Keep(params GameRecord[] records)
    {
        using var store = HistoryStore.Open(Path.Combine(folder, HistoryStore.FileName), _ => { }, RecordFixture.Start);
        foreach (var r in records)
        {
            store.Add(r, setBest: false);
        }
    }

    [Fact]
    public void Every_one_of_twenty_recorded_lost_games_has_a_turning_point_with_the_bots_own_placement_beside_it()
    {
        for (var seed = 1; seed <= 20; seed++)
        {
            var record = BotRecorder.Play(RecordFixture.StartOf(seed), BotKind.FirstFit);
            var game = RecordReview.GameOf(record, out var refusal);
            // GameOf gives null when it will not take a record and puts the reason in refusal,
            // which becomes the message of a failed assertion.
            Assert.True(game is not null, refusal);
            var turn = new LostGameReview(game.Setup).Review(game, cancel: TestContext.Current.CancellationToken);
            // Index counts placements from zero, so it can look up the record directly; the
            // printed move number is one higher.
            Assert.InRange(turn.Index, 0, record.Moves - 1);
            Assert.Equal(record.Placements[turn.Index].Slot, turn.Made.Tray);
            Assert.NotNull(turn.Alternative);
            // An alternative equal to the move made would be no advice, so for these games the
            // review has to name a different placement.
            Assert.NotEqual(turn.Made, turn.Alternative);
            Assert.True(turn.Drop > 0, $"seed {seed}: the named placement lost nothing");
        }
    }

    [Fact]
    public void Review_prints_the_turning_point_of_a_kept_game_and_refuses_one_that_is_not_over()
    {
        var lost = BotRecorder.Play(RecordFixture.StartOf(4), BotKind.FirstFit);
        // Stopping the bot after six moves leaves a valid record of a game that is not over, the
        // case the command must refuse.
        var unfinished = BotRecorder.Play(RecordFixture.StartOf(5), BotKind.FirstFit, maxMoves: 6);
        // The order sets the ids used below: the lost game is 1 and the unfinished one is 2.
        Keep(lost, unfinished);

        var (code, output, error) = Run("review", "1");
        Assert.Equal((0, ""), (code, error));
        // The final newline is trimmed first, otherwise the split would add an empty sixth line.
        var lines = output.TrimEnd('\n').Split('\n');
        Assert.Equal(5, lines.Length);
        Assert.Equal($"Game 1: {lost.Moves} moves, score {lost.Score}, lost.", lines[0]);
        Assert.Matches($@"^Turning point: move \d+ of {lost.Moves}, the (single block|\d-block piece) from tray \d, at row \d, column \d\.$", lines[1]);
        Assert.Matches(@"^(Of all your moves|It left (a piece|\d pieces) of its deal no room)", lines[2]);
        Assert.Matches(@"^(Placing|The strong bot would have placed) the (single block|\d-block piece) from tray \d, at row \d, column \d instead", lines[3]);
        Assert.Matches(@"^\(More moves: what a quick player lasted on average over 4 tries with the same pieces, \d+ to \d+ after that move", lines[4]);
        // No figure of the bot's own judgement is printed.
        Assert.DoesNotContain("judgement", output);

        // The same game from its replay file reads the same.
        var file = Path.Combine(folder, "lost.replay");
        ReplayCodec.WriteFile(file, lost);
        // Only the label in the heading differs, the id in one case and the path in the other, so
        // replacing it must make the two outputs equal.
        Assert.Equal(output.Replace("Game 1:", $"Game {file}:"), Run("review", file).Out);

        // A game that exists but cannot be reviewed exits with 3, while an id that is not in the
        // store exits with 1.
        Assert.Equal((3, "", "tessaly: 2: the game is not over; only a lost game has a turning point\n"), Run("review", "2"));
        Assert.Equal(1, Run("review", "9").Code);
    }
}

/// <summary>The review's finding said in the player's words: pieces left no room, moves, trays, rows and columns.</summary>
public sealed class ReviewWordsTests
{
    /// <summary>
    /// The review is worked out once, on first use, and shared by the cases of the theory. They
    /// change copies made with "with", so no case affects another.
    /// </summary>
    private static readonly Lazy<TurningPoint> Found = new(() =>
    {
        var record = BotRecorder.Play(RecordFixture.StartOf(4), BotKind.FirstFit);
        var game = RecordReview.GameOf(record, out var refusal) ?? throw new InvalidOperationException(refusal);
        return new LostGameReview(game.Setup).Review(game);
    });

    /// <summary>
    /// The first figure is the average number of further moves, printed as a whole number: 117.4
    /// reads as 117 and 41.6 as 42. With an average of 0, as in None, the sentence says that the
    /// game ended there.
    /// </summary>
    private static readonly PlayoutFigures Long = new(117.4, 67, 167, 110, 4, false);
    private static readonly PlayoutFigures Short = new(41.6, 2, 90, 12, 4, false);
    private static readonly PlayoutFigures None = new(0, 0, 0, 0, 4, false);

    [Theory]
    // What the judgement fell to after the placement made, and the figures of the two sides' tries.
    [InlineData("shape", "Of all your moves, this one fell furthest short of the best move you had", "Placing ", "117 more moves, against 42 after yours.")]
    [InlineData("one", "It left a piece of its deal no room on the board", "Placing ", "against none after yours: the game ended there.")]
    [InlineData("three", "It left 3 pieces of its deal no room on the board", "Placing ", "against none after yours: the game ended there.")]
    [InlineData("tries-disagree", "Of all your moves", "The strong bot would have placed ", "lasted 42 more moves, against 117 after yours.")]
    [InlineData("same", "Of all your moves", "The strong bot would have made this move too", "none of your moves lost ground.")]
    public void The_finding_names_the_move_the_piece_and_what_it_cost_in_moves_and_pieces(string kind, string why, string third, string ending)
    {
        var found = Found.Value;
        // Each case steers one choice of wording. A judgement of Lost + 7 must read as one piece
        // without room and 3 * Lost - 5 as three, so the count has to bear a small remainder
        // either way. In "tries-disagree" the alternative's tries average 42 moves against 117 for
        // the move made, so the text credits the strong bot instead of promising a gain. In the
        // last case there is no alternative, meaning that the bot would have made the same move.
        var turn = kind switch
        {
            "shape" => found with { JudgedBefore = 40, JudgedAfterMade = 12, FromAlternative = Long, FromMade = Short },
            "one" => found with { JudgedBefore = 40, JudgedAfterMade = PositionJudge.Lost + 7, FromAlternative = Long, FromMade = None },
            "three" => found with { JudgedBefore = 40, JudgedAfterMade = (3 * PositionJudge.Lost) - 5, FromAlternative = Long, FromMade = None },
            "tries-disagree" => found with { JudgedBefore = 40, JudgedAfterMade = 12, FromAlternative = Short, FromMade = Long },
            _ => found with { JudgedBefore = 40, JudgedAfterMade = 12, Alternative = null, FromAlternative = Short, FromMade = Short },
        };
        var lines = RecordReview.Lines(turn).ToArray();
        var made = turn.Made;
        // Tray, row, column and move are held from zero and printed from one. The piece is
        // described from the board before the move, when it was still in its tray.
        Assert.Equal($"Turning point: move {turn.Index + 1} of {turn.Moves}, {RecordReview.Piece(turn.Before.Tray(made.Tray).Count)} "
            + $"from tray {made.Tray + 1}, at row {made.Row + 1}, column {made.Col + 1}.", lines[0]);
        Assert.StartsWith(why, lines[1], StringComparison.Ordinal);
        Assert.StartsWith(third, lines[2], StringComparison.Ordinal);
        Assert.EndsWith(ending, lines[2], StringComparison.Ordinal);
        // The "same" case has no alternative, so there is no second placement to look for in the
        // text.
        if (turn.Alternative is { } bot)
        {
            Assert.Contains($"{RecordReview.Piece(turn.Before.Tray(bot.Tray).Count)} from tray {bot.Tray + 1}, at row {bot.Row + 1}, column {bot.Col + 1} instead", lines[2]);
        }
        Assert.DoesNotContain(lines, l => l.Contains("judgement", StringComparison.Ordinal) || l.Contains("placement", StringComparison.Ordinal));
    }
}
