/*
 * These tests drive the games, export, verify and stats commands through DesktopApp.Run in the
 * test's own process, with a temporary folder as the data directory. Bot-played records from Bot
 * go into that folder's history store through Keep, then Run starts a command over the same folder
 * and returns its exit code and both outputs. Expected text and figures are worked out from the
 * records Keep hands back, so no score is written into the tests. Records must be kept before the
 * command that reads them, and Dispose deletes the folder with whatever the commands wrote there.
 */
using System.Text.Json;
using Tessaly.Board.Rules;
using Tessaly.Desktop;
using Tessaly.Records;
using Tessaly.Tests.Records;

namespace Tessaly.Tests.Desktop;

public sealed class RecordCommandsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-records-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Adds --data-dir to every command line, so a command works on this test's folder. The lookup
    /// given to HostEnvironment answers null whatever it is asked, which keeps the machine's own
    /// settings out of the result, and line endings become "\n" so that exact comparisons hold on
    /// any platform.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run([.. args, "--data-dir", folder], new HostEnvironment(_ => null, output, error, IsLinux: true));
        return (code, output.ToString().ReplaceLineEndings("\n"), error.ToString().ReplaceLineEndings("\n"));
    }

    private GameRecord[] Keep(params GameRecord[] records)
    {
        // The store is disposed on return, so it is closed before a command opens the same file.
        using var store = HistoryStore.Open(Path.Combine(folder, HistoryStore.FileName), _ => { }, RecordFixture.Start);
        foreach (var r in records)
        {
            store.Add(r, setBest: false);
        }
        return records;
    }

    /// <summary>
    /// The seed counts only for a normal game. A daily one is dealt from its date, which is why
    /// callers pass 0.
    /// </summary>
    private static GameRecord Bot(int seed, GameMode mode = GameMode.Normal) =>
        BotRecorder.Play(mode == GameMode.Daily ? DailyDeal.Start(new DateOnly(2027, 1, 4), RecordFixture.Start) : RecordFixture.StartOf(seed), BotKind.FirstFit);

    [Fact]
    public void Games_lists_each_kept_game_and_export_writes_a_replay_that_verifies()
    {
        // Ids follow the order of adding: the normal game becomes 1 and the daily one 2, the
        // numbers that export and verify are given below.
        var kept = Keep(Bot(3), Bot(0, GameMode.Daily));
        var (code, output, _) = Run("games");
        Assert.Equal(0, code);
        Assert.Equal(
            $"1\t2027-01-04 09:30\tnormal\t{kept[0].Score}\t{kept[0].Moves}\n2\t2027-01-04 09:30\tdaily 2027-01-04\t{kept[1].Score}\t{kept[1].Moves}\n",
            output);

        var file = Path.Combine(folder, "game2.replay");
        Assert.Equal(0, Run("export", "2", "--out", file).Code);
        Assert.Equal(ReplayCodec.ToText(kept[1]) + "\n", File.ReadAllText(file));
        Assert.Equal((0, $"score {kept[1].Score}, moves {kept[1].Moves} (game over)\n", ""), Run("verify", file));
        Assert.Equal((0, $"score {kept[0].Score}, moves {kept[0].Moves} (game over)\n", ""), Run("verify", "1"));
    }

    [Fact]
    public void Verify_exits_3_on_a_placement_that_does_not_hold_or_a_changed_byte()
    {
        var record = Bot(5);
        var file = Path.Combine(folder, "changed.replay");
        // Only the piece and turn of the second placement change. The index is 1 here, but the
        // message counts from one and names "placement 2". Writing through ReplayCodec keeps the
        // file itself readable, so it is the replaying of the moves that fails.
        var changed = record.With(1, record.Placements[1] with { Piece = record.Placements[1].Piece == Types.O0 ? Types.O1 : Types.O0, Turn = 0 });
        ReplayCodec.WriteFile(file, changed);
        var (code, output, _) = Run("verify", file);
        Assert.Equal(3, code);
        Assert.StartsWith("placement 2 (", output);
        Assert.Single(output.TrimEnd('\n').Split('\n'));

        ReplayCodec.WriteFile(file, record);
        var bytes = File.ReadAllBytes(file);
        // Flipping one bit in the middle damages the file rather than a move. The exit code is 3
        // again, but the complaint now goes to the error output with the file's name, and standard
        // output stays empty.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(file, bytes);
        (code, output, var error) = Run("verify", file);
        Assert.Equal(3, code);
        Assert.Equal("", output);
        Assert.StartsWith($"tessaly: {file}: ", error);
        Assert.Single(error.TrimEnd('\n').Split('\n'));
    }

    [Theory]
    [InlineData("nothing-here.replay", 1, "no such replay file, and not a game id")]
    [InlineData("7", 1, "nothing is stored in")]
    public void Verify_of_what_is_not_there_says_so_in_one_line(string what, int exit, string says)
    {
        // A name with a dot is made a path in the test folder; "7" is passed as it stands and
        // taken as a game id.
        var (code, _, error) = Run("verify", what.Contains('.') ? Path.Combine(folder, what) : what);
        Assert.Equal(exit, code);
        Assert.Contains(says, error);
        // Looking up a game must not create an empty history file as a side effect.
        Assert.False(File.Exists(Path.Combine(folder, HistoryStore.FileName)));
    }

    [Fact]
    public void Stats_json_holds_the_figures_of_the_kept_games()
    {
        var kept = Keep(Bot(1), Bot(2), Bot(3), Bot(0, GameMode.Daily));
        var (code, output, _) = Run("stats", "--json");
        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(output);
        var root = json.RootElement;
        Assert.Equal(4, root.GetProperty("games_played").GetInt32());
        // The daily game, kept fourth, is left out of "best" and has its own figure. The mean, the
        // last scores and the longest game below take in all four.
        Assert.Equal(kept.Take(3).Max(r => r.Score), root.GetProperty("best").GetInt32());
        Assert.Equal(kept[3].Score, root.GetProperty("best_daily").GetInt32());
        Assert.Equal(kept.Select(r => r.Score), root.GetProperty("last_30_scores").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(Math.Round(kept.Average(r => r.Score), 2), root.GetProperty("mean_last_100").GetDouble());
        Assert.Equal(kept.Max(r => r.Moves), root.GetProperty("longest_game_moves").GetInt32());
        // Counts placements that cleared exactly one line, not the lines cleared in total.
        Assert.Equal(kept.Sum(r => r.Placements.Count(p => p.Lines == 1)), root.GetProperty("lines_at_once").GetProperty("1").GetInt32());

        var text = Run("stats");
        Assert.Equal(0, text.Code);
        Assert.Contains("games played\t4\n", text.Out);
    }
}
