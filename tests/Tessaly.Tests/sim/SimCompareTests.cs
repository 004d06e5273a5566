/*
 * Runs the compare command, which plays two arms, a and b, on the same seeds and writes their
 * pairs, figures, plots and report. The tests go through SimCli into a temporary folder and then
 * read the written files, mostly the JSON that the Compare helper parses. They cover shards with
 * no games, arms that must come out equal, arms that must differ in a known direction, and
 * settings refused before anything is written.
 */
using System.Text.Json;
using Tessaly.Sim;

namespace Tessaly.Tests.Sim;

public class SimCompareTests
{
    // Two games in four slices leave two shards with no pair: they still write their files, with no figure where
    // there is nothing to count, and the four merge into the whole run's files.
    [Fact]
    public void A_shard_with_no_games_writes_its_files_and_merges_into_the_whole_run()
    {
        using var root = new SimCli.TempRoot();
        Assert.Equal(0, SimCli.Run("compare", "--games", "2", "--out", root["whole"]));
        // Array index 0 holds shard 1, while the command counts shards from 1; hence the k - 1
        // below.
        var shards = Enumerable.Range(1, 4).Select(k => root[$"shard{k}"]).ToArray();
        for (var k = 1; k <= 4; k++)
        {
            var error = new StringWriter();
            Assert.True(SimCli.Run(error, "compare", "--games", "2", "--shard", $"{k}/4", "--out", shards[k - 1]) == 0, error.ToString());
        }
        // Shard 1 is one of the two left without a game. The document is disposed before the merge
        // reads the same folder.
        using (var empty = Compare(shards[0]))
        {
            Assert.Equal(0, empty.RootElement.GetProperty("games").GetInt32());
            // A mean over no games must be written as a JSON null; a 0 would read as a real score.
            Assert.Equal(JsonValueKind.Null, empty.RootElement.GetProperty("arms")[0].GetProperty("score_mean").ValueKind);
        }
        Assert.Equal(0, SimCli.Run(["merge", .. shards, "--out", root["merged"]]));
        // The comparison is byte for byte, so the merged folder must hold the same file names and
        // may not mention the shards it came from.
        SimCli.AssertSameFiles(root["whole"], root["merged"]);
    }

    [Fact]
    public void A_value_that_does_not_touch_the_rules_gives_equal_pairs()
    {
        using var root = new SimCli.TempRoot();
        File.WriteAllText(root["off.json"], "{\"entries\":{\"display_banner_ads\":\"false\"}}");
        // Both files set the same entry to opposite values, so the arms do differ in
        // configuration, but not in anything that the games depend on.
        File.WriteAllText(root["on.json"], "{\"entries\":{\"display_banner_ads\":\"true\"}}");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.True(SimCli.Run(output, error, "compare", "--a", root["off.json"], "--b", root["on.json"], "--games", "300", "--out", root["out"]) == 0, error.ToString());

        var pairs = File.ReadAllLines(Path.Combine(root["out"], SimCompare.PairsFile));
        Assert.Equal(SimCompare.PairsHeader, pairs[0]);
        // One header line and 300 pairs.
        Assert.Equal(301, pairs.Length);
        Assert.All(pairs.Skip(1), row =>
        {
            var f = row.Split(',');
            // The tuples are crossed to check four things at once: field 1 equals field 2, field 4
            // equals field 5, and the difference fields 3 and 6 are both 0.
            Assert.Equal((f[1], f[4], "0", "0"), (f[2], f[5], f[3], f[6]));
        });
        using var json = Compare(root["out"]);
        var c = json.RootElement;
        Assert.Equal(300, c.GetProperty("pairs").GetProperty("equal").GetInt32());
        foreach (var figure in new[] { "score_difference", "moves_difference" })
        {
            foreach (var stat in new[] { "mean", "median" })
            {
                var i = c.GetProperty(figure).GetProperty(stat);
                // When all the differences are 0, resampling them can give nothing but 0, so both
                // ends of the interval must meet the estimate exactly and no tolerance is needed.
                Assert.Equal((0.0, 0.0, 0.0), (i.GetProperty("estimate").GetDouble(), i.GetProperty("low").GetDouble(), i.GetProperty("high").GetDouble()));
            }
        }

        // Equal survival in both arms gives a log-rank statistic of 0, hence a p-value of exactly
        // 1.
        Assert.Equal(1.0, c.GetProperty("log_rank").GetProperty("p_value").GetDouble());
        Assert.Contains("Every pair is equal", File.ReadAllText(Path.Combine(root["out"], SimOutput.ReportFile)));
    }

    [Fact]
    public void Halved_line_points_lower_the_score_beyond_doubt()
    {
        using var root = new SimCli.TempRoot();
        // Takes the first seven entries of SimValues.All, so the test leans on the order of that
        // list: putting another value in front changes what is halved.
        var halved = string.Join(",", SimValues.All.Take(7).Select(v => $"\"{v.Name}\":\"{v.Get(SimConfig.BuiltIn) / 2}\""));
        File.WriteAllText(root["half.json"], "{\"entries\":{" + halved + "}}");
        var error = new StringWriter();
        Assert.True(SimCli.Run(error, "compare", "--b", root["half.json"], "--games", "400", "--bootstrap", "500", "--out", root["out"]) == 0, error.ToString());
        using var json = Compare(root["out"]);
        var median = json.RootElement.GetProperty("score_difference").GetProperty("median");
        // Differences are b minus a and b has the halved points. The upper end must be below 0, so
        // that the whole interval, not just the estimate, shows a loss.
        Assert.True(median.GetProperty("high").GetDouble() < 0, median.ToString());
        var mean = json.RootElement.GetProperty("score_difference").GetProperty("mean");
        Assert.True(mean.GetProperty("high").GetDouble() < 0, mean.ToString());
    }

    [Fact]
    public void The_log_rank_test_separates_the_first_fit_and_the_strong_bot_with_the_cap_censored()
    {
        using var root = new SimCli.TempRoot();
        var error = new StringWriter();
        Assert.True(SimCli.Run(error, "compare", "--b", "strong", "--games", "200", "--max-moves", "40", "--out", root["out"]) == 0, error.ToString());
        using var json = Compare(root["out"]);
        var c = json.RootElement;
        Assert.True(c.GetProperty("log_rank").GetProperty("p_value").GetDouble() < 0.001);
        var arms = c.GetProperty("arms");
        Assert.Equal(("first-fit", "strong"), (arms[0].GetProperty("bot").GetString(), arms[1].GetProperty("bot").GetString()));
        // The strong bot's games mostly reach the cap: they are censored, so its curve never falls to 0.
        Assert.True(arms[1].GetProperty("capped").GetInt32() > 100);
        // The last point of b's curve lies at the cap of 40 moves. With over 100 of the 200 games
        // censored there, at most 99 can have ended, so survival stays at 101/200 or more, above
        // the 0.5 asserted below.
        var last = c.GetProperty("survival").GetProperty("b").EnumerateArray().Last();
        Assert.Equal(40, last.GetProperty("moves").GetInt32());
        Assert.True(last.GetProperty("survival").GetDouble() > 0.5);
        Assert.True(last.GetProperty("censored").GetInt32() > 100);
        foreach (var file in new[] { SimCompare.SurvivalPlot, SimCompare.HazardPlot, SimCompare.ScoreDifferencePlot, SimCompare.MovesDifferencePlot, SimOutput.ReportFile })
        {
            Assert.True(File.Exists(Path.Combine(root["out"], file)), file);
        }
    }

    [Theory]
    [InlineData("--a", "strong", "--a-bot", "first-fit", "--a: 'strong' names a bot, and --a-bot another one")]
    [InlineData("--b", "missing.json", "--games", "5", "--b: 'missing.json' is neither an http or https address nor an existing file")]
    [InlineData("--bootstrap", "10", "--games", "5", "--bootstrap: must be a whole number from 100 to 1000000")]
    [InlineData("--a-bot", "weak", "--games", "5", "--a-bot: 'weak' is neither first-fit nor strong")]
    public void An_arm_or_setting_that_cannot_be_used_is_refused_before_any_game(string flag, string value, string flag2, string value2, string message)
    {
        using var root = new SimCli.TempRoot();
        var error = new StringWriter();
        var args = new List<string> { "compare", flag, value, flag2, value2, "--out", root["out"] };
        // The first case uses its second flag for --a-bot and so has no game count yet. The others
        // already carry --games, which must not be given twice.
        if (!args.Contains("--games"))
        {
            args.AddRange(["--games", "5"]);
        }

        Assert.Equal(SimCommand.UsageError, SimCli.Run(error, [.. args]));
        Assert.Contains(message, error.ToString());
        // A missing output folder shows that the refusal came before any file was written.
        Assert.False(Directory.Exists(root["out"]));
    }

    private static JsonDocument Compare(string folder) => JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, SimCompare.CompareFile)));
}
