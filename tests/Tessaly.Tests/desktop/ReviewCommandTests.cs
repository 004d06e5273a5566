using Tessaly.Board.Rules;
using Tessaly.Desktop;
using Tessaly.Records;
using Tessaly.Tests.Records;

namespace Tessaly.Tests.Desktop;

public sealed class ReviewCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-review-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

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
            Assert.True(game is not null, refusal);
            var turn = new LostGameReview(game.Setup).Review(game, cancel: TestContext.Current.CancellationToken);
            Assert.InRange(turn.Index, 0, record.Moves - 1);
            Assert.Equal(record.Placements[turn.Index].Slot, turn.Made.Tray);
            Assert.NotNull(turn.Alternative);
            Assert.NotEqual(turn.Made, turn.Alternative);
            Assert.True(turn.Drop > 0, $"seed {seed}: the named placement lost nothing");
        }
    }

    [Fact]
    public void Review_prints_the_turning_point_of_a_kept_game_and_refuses_one_that_is_not_over()
    {
        var lost = BotRecorder.Play(RecordFixture.StartOf(4), BotKind.FirstFit);
        var unfinished = BotRecorder.Play(RecordFixture.StartOf(5), BotKind.FirstFit, maxMoves: 6);
        Keep(lost, unfinished);

        var (code, output, error) = Run("review", "1");
        Assert.Equal((0, ""), (code, error));
        var lines = output.TrimEnd('\n').Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.Equal($"Game 1: {lost.Moves} placements, score {lost.Score}, lost.", lines[0]);
        Assert.Matches($@"^Turning point: placement \d+ of {lost.Moves}, \w+( turn \d)? from tray \d at row \d, column \d \(", lines[1]);
        Assert.StartsWith("The strong bot would have put ", lines[2]);
        Assert.Matches(@"^More placements by the quick player, 4 playouts on the same deals: [\d.]+ \(\d+ to \d+; \d+ on the game's own deals\) after the placement made, ", lines[3]);

        // The same game from its replay file reads the same.
        var file = Path.Combine(folder, "lost.replay");
        ReplayCodec.WriteFile(file, lost);
        Assert.Equal(output.Replace("Game 1:", $"Game {file}:"), Run("review", file).Out);

        Assert.Equal((3, "", "tessaly: 2: the game is not over; only a lost game has a turning point\n"), Run("review", "2"));
        Assert.Equal(1, Run("review", "9").Code);
    }
}
