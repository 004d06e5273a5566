/*
 * Holds the simulator to the real game and to its own promises. One test plays the whole game
 * without a screen through ScenarioGame and compares its log line with what RulesGame gives for
 * the same seed and bot. The others call the command through the Run helpers and check that merged
 * shards equal a single run, that unusable values are refused with a message naming them, and that
 * a served configuration reaches the scoring.
 */
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Sim;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Sim;

public class SimulateTests
{
    // The whole game, played by the autoplay bot past the tutorial, ends as the rules model's game does.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(5, true)]
    public void The_headless_game_and_the_rules_model_end_each_game_alike(int seed, bool strong)
    {
        // The store has to be filled before the game is built on it: these two values take the bot
        // past the tutorial.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 1);
        // Games = 1 makes the game ask to quit after its first game, which is what the loop below
        // waits for.
        using var game = new ScenarioGame(prefs, new GameOptions { Autoplay = true, TimeScale = 8, Games = 1, StrongBot = strong }, seed);
        // The bot waits frames for its search; waiting for the search between frames keeps the frame bound
        // about the game, however loaded the machine is.
        AutoPlay? bot = null;
        game.Until(() =>
        {
            // Looked up again on each pass until it is found, since the scene may not hold the bot
            // in the first frames; after that the same one is kept.
            bot ??= game.Context.Scene.Roots.Select(r => r.GetComponentInChildren<AutoPlay>()).FirstOrDefault(b => b is not null);
            bot?.WaitForSearch();
            return game.Context.Device.QuitRequested;
        }, 400_000, "the quit after one game");
        // Had the bot not been found, no search would have been waited for, and the frame bound
        // would depend on the machine's speed.
        Assert.NotNull(bot);
        var line = Assert.Single(game.Log.Lines, l => l.StartsWith("game over 1:", StringComparison.Ordinal));

        // Played with the built-in rules and the same seed. Only the final score and the number of
        // moves are compared, which is all the log line carries.
        var model = new RulesGame(RulesSetup.BuiltIn()).Play(seed, strong ? BotKind.Strong : BotKind.FirstFit);
        Assert.Equal($"game over 1: score {model.Score}, moves {model.Moves}", line);
    }

    [Fact]
    public void Shards_merged_give_the_files_of_one_run()
    {
        using var root = new SimCli.TempRoot();
        var whole = root["whole"];
        Assert.Equal(0, Run("--games", "50", "--seed-start", "7", "--jobs", "2", "--out", whole));
        var shards = new List<string>();
        for (var k = 1; k <= 3; k++)
        {
            shards.Add(root[$"shard{k}"]);
            // 50 games do not split evenly in three, so unequal shards are covered too.
            Assert.Equal(0, Run("--games", "50", "--seed-start", "7", "--shard", $"{k}/3", "--out", shards[^1]));
        }

        var merged = root["merged"];
        // Given as 3, 1, 2, so merge has to put the games back in seed order itself.
        Assert.Equal(0, Run(["merge", shards[2], shards[0], shards[1], "--out", merged]));
        SimCli.AssertSameFiles(whole, merged);

        var csv = File.ReadAllLines(Path.Combine(whole, SimOutput.GamesFile));
        // A header and 50 games. Seeds run from 7 to 7 + 50 − 1 = 56, one to a row in rising
        // order.
        Assert.Equal(51, csv.Length);
        Assert.StartsWith("first-fit,7,", csv[1]);
        Assert.StartsWith("first-fit,56,", csv[^1]);
        Assert.True(File.Exists(Path.Combine(whole, SimOutput.SurvivalPlot)));
        Assert.True(File.Exists(Path.Combine(whole, SimOutput.ReportFile)));
    }

    /// <summary>
    /// The rows go from a number out of range, through text where a number or a switch is due, to a
    /// file that is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"entries\":{\"score_line_2\":\"-5\"}}", "score_line_2 is -5, outside its range")]
    [InlineData("{\"entries\":{\"number_play_exception\":\"many\"}}", "number_play_exception is 'many'")]
    [InlineData("{\"entries\":{\"is_get_pattern_exception\":\"maybe\"}}", "is_get_pattern_exception is 'maybe'")]
    [InlineData("not json", "cannot be read")]
    public void A_configuration_that_cannot_be_used_is_refused_before_any_game(string body, string message)
    {
        var root = Directory.CreateTempSubdirectory("tessaly-sim-");
        try
        {
            var config = Path.Combine(root.FullName, "config.json");
            File.WriteAllText(config, body);
            // Named but not made, so that finding it later proves the command made it.
            var outDir = Path.Combine(root.FullName, "out");
            var error = new StringWriter();
            Assert.Equal(SimCommand.UsageError, Run(error, "--games", "10", "--remote-config", config, "--out", outDir));
            Assert.Contains(message, error.ToString());
            Assert.False(Directory.Exists(outDir), "the output folder was made for a refused configuration");
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("--shard", "4/3")]
    [InlineData("--shard", "x")]
    [InlineData("--max-moves", "0")]
    [InlineData("--jobs", "0")]
    [InlineData("--games", "0")]
    [InlineData("--bot", "weak")]
    [InlineData("--jobs", "two")]
    [InlineData("--seed-start", "1.5")]
    public void Values_out_of_range_are_refused(string flag, string value)
    {
        var error = new StringWriter();
        // When --games is itself the flag under test, its bad value takes the place of the 10, so
        // that the flag is not given twice.
        var games = flag == "--games" ? value : "10";
        var args = new List<string> { "--games", games, "--out", Path.Combine(Path.GetTempPath(), "tessaly-sim-never") };
        if (flag != "--games")
        {
            args.AddRange([flag, value]);
        }

        Assert.Equal(SimCommand.UsageError, Run(error, [.. args]));
        Assert.Contains(flag, error.ToString());
        // A type name such as System.FormatException in the text would mean an exception had been
        // printed in place of a message for the user.
        Assert.DoesNotContain("System.", error.ToString());
    }

    [Fact]
    public void A_served_configuration_changes_the_points()
    {
        var root = Directory.CreateTempSubdirectory("tessaly-sim-");
        try
        {
            var config = Path.Combine(root.FullName, "config.json");
            // Only the points for one, two and three lines are set to zero; the other values stay
            // built in. Neither run names a first seed, so both play the same ones.
            File.WriteAllText(config, "{\"entries\":{\"score_line_1\":\"0\",\"score_line_2\":\"0\",\"score_line_3\":\"0\"}}");
            Assert.Equal(0, Run("--games", "20", "--remote-config", config, "--out", Path.Combine(root.FullName, "zero")));
            Assert.Equal(0, Run("--games", "20", "--out", Path.Combine(root.FullName, "built-in")));
            var zero = SimOutput.Read(Path.Combine(root.FullName, "zero")).Runs[0];
            var builtIn = SimOutput.Read(Path.Combine(root.FullName, "built-in")).Runs[0];
            Assert.Equal(0, zero.Config.Points.Line1);
            // The total over the 20 games must fall; no single game is required to score less.
            Assert.True(zero.Games.Sum(g => g.Score) < builtIn.Games.Sum(g => g.Score));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    private static int Run(params string[] args) => SimCli.Run(args);

    /// <summary>
    /// Chosen when the first argument is a StringWriter, for tests that read the error text.
    /// </summary>
    private static int Run(StringWriter error, params string[] args) => SimCli.Run(error, args);
}
