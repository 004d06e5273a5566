/*
 * Runs the sweep, compare and merge commands through SimCli and judges them by exit status, error
 * text and the files they leave. The sweep tests cover grids that must be refused, the order and
 * values of the points, and a swept value that has no effect. The shard tests play one command
 * whole and again in three parts, and require merge to give the same files. Each test works in a
 * temporary root of its own, where naming a path does not create it.
 */
using System.Text.Json;
using Tessaly.Sim;

namespace Tessaly.Tests.Sim;

public class SimSweepTests
{
    /// <summary>
    /// A range takes in both ends and steps by 1 when no step is given, so 0..100 has 101 values
    /// and two such keys make 101 × 101 = 10,201 points. Each row breaks one rule, and the message
    /// must name the key, the value or the rule at fault.
    /// </summary>
    [Theory]
    [InlineData("score_line_1=0..100", "score_line_2=0..100", "the grid has more than 10,000 points (10,201)")]
    [InlineData("score_line_1=0..1000000000", "score_line_2=1", "the grid has more than 10,000 points (1,000,000,001)")]
    [InlineData("score_line_2=-5..5:5", "", "score_line_2 = -5 is outside its range (a whole number from 0 to")]
    [InlineData("number_play_exception=0,1,2", "", "number_play_exception = 0 is outside its range (a whole number from 1 to")]
    [InlineData("is_get_pattern_exception=0..2", "", "is_get_pattern_exception = 2 is outside its range (0 (off) or 1 (on))")]
    [InlineData("display_banner_ads=0..1", "", "'display_banner_ads' is not a value the simulator plays with")]
    [InlineData("score_line_3=10..20:0", "", "the step must be at least 1")]
    [InlineData("score_line_3=20..10", "", "FROM is above TO")]
    [InlineData("score_line_3=ten", "", "'ten' is not a whole number")]
    [InlineData("score_line_3", "", "'score_line_3' is not KEY=FROM..TO:STEP")]
    [InlineData("score_line_3=1..3", "score_line_3=4", "score_line_3 is given twice")]
    [InlineData("score_line_3=1,1", "", "names a value twice")]
    public void A_grid_that_cannot_be_played_is_refused_in_one_line_before_any_game(string set1, string set2, string message)
    {
        using var root = new SimCli.TempRoot();
        var error = new StringWriter();
        var args = new List<string> { "sweep", "--set", set1, "--games", "10", "--out", root["out"] };
        // An empty second grid means that --set is given only once.
        if (set2.Length > 0)
        {
            args.AddRange(["--set", set2]);
        }

        Assert.Equal(SimCommand.UsageError, SimCli.Run(error, [.. args]));
        Assert.Contains(message, error.ToString());
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The output path was only named above, so a folder there would mean the command had begun
        // its work before refusing.
        Assert.False(Directory.Exists(root["out"]));
    }

    [Fact]
    public void Every_point_plays_the_same_seeds_with_its_own_values()
    {
        using var root = new SimCli.TempRoot();
        // The exception rule must be on here, or number_pattern_exception would not touch the
        // games and the last comparison of moves would fail.
        File.WriteAllText(root["on.json"], "{\"entries\":{\"is_get_pattern_exception\":\"true\",\"number_to_create_pattern_exception\":\"4\",\"number_play_exception\":\"1\"}}");
        var error = new StringWriter();
        // Tested with Assert.True rather than Assert.Equal so that a failure shows the command's
        // own error text.
        Assert.True(SimCli.Run(error, "sweep", "--set", "score_line_3=40..120:40", "--set", "number_pattern_exception=0,6",
            "--remote-config", root["on.json"], "--games", "60", "--seed-start", "11", "--out", root["sweep"]) == 0, error.ToString());
        Assert.Equal("", error.ToString());

        var points = File.ReadAllLines(Path.Combine(root["sweep"], SimSweep.PointsFile));
        Assert.Equal("point,score_line_3,number_pattern_exception,games,score_median,score_p10,score_p90,moves_median,moves_p10,moves_p90,capped_share", points[0]);
        // The first key given changes slowest and the last one fastest. Point numbers start at 1,
        // so 80 (index 1) with 6 (index 1) is 1 × 2 + 1 + 1 = p4.
        Assert.Equal(["p1,40,0", "p2,40,6", "p3,80,0", "p4,80,6", "p5,120,0", "p6,120,6"], points.Skip(1).Select(p => string.Join(',', p.Split(',').Take(3))));

        // Point p4 is the plain run of its values on the same seeds.
        File.WriteAllText(root["p4.json"], "{\"entries\":{\"is_get_pattern_exception\":\"true\",\"number_to_create_pattern_exception\":\"4\",\"number_play_exception\":\"1\",\"score_line_3\":\"80\",\"number_pattern_exception\":\"6\"}}");
        // The file repeats the sweep's served entries and adds the two values of p4. With the same
        // 60 seeds from 11 on, nothing is left that may differ.
        Assert.Equal(0, SimCli.Run("--games", "60", "--seed-start", "11", "--remote-config", root["p4.json"], "--out", root["p4"]));
        var sweep = SimOutput.Read(root["sweep"]);
        var plain = Assert.Single(SimOutput.Read(root["p4"]).Runs);
        var p4 = sweep.Runs.Single(r => r.Name == "p4");
        // Compared before the games, so a failure tells wrong values apart from wrong play.
        Assert.Equal(plain.Config, p4.Config);
        Assert.Equal(plain.Games.Select(g => (g.Seed, g.Score, g.Moves)), p4.Games.Select(g => (g.Seed, g.Score, g.Moves)));
        // The exception rule changes the deal, so its values change the games.
        Assert.NotEqual(sweep.Runs[0].Games.Select(g => g.Moves), sweep.Runs[1].Games.Select(g => g.Moves));

        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(root["sweep"], SimSweep.SweepFile)));
        Assert.Equal(["score_line_3", "number_pattern_exception"], json.RootElement.GetProperty("keys").EnumerateArray().Select(k => k.GetProperty("key").GetString()));
        // There is one sensitivity plot for each swept key, and one tornado plot for the whole
        // sweep.
        foreach (var file in new[] { SimSweep.SensitivityPlot("score_line_3"), SimSweep.SensitivityPlot("number_pattern_exception"), SimSweep.TornadoPlot, SimOutput.ReportFile })
        {
            Assert.True(File.Exists(Path.Combine(root["sweep"], file)), file);
        }
    }

    [Fact]
    public void A_value_of_the_rule_that_is_off_is_played_with_a_note()
    {
        using var root = new SimCli.TempRoot();
        var error = new StringWriter();
        // No configuration is served, so the exception rule stays off. The sweep still plays its
        // three points and returns 0; the note goes to the error writer, so text there does not by
        // itself mean failure.
        Assert.Equal(0, SimCli.Run(error, "sweep", "--set", "number_pattern_exception=0..2", "--games", "10", "--out", root["out"]));
        Assert.Contains("number_pattern_exception changes nothing: the exception rule is in force at no point", error.ToString());
        Assert.True(File.Exists(Path.Combine(root["out"], SimSweep.PointsFile)));
    }
}

public class SimShardTests
{
    // Shards of every kind, merged in any order, give the single run's files byte for byte.
    [Theory]
    [InlineData("compare", "--b", "strong", "--max-moves", "12", "--bootstrap", "300")]
    [InlineData("sweep", "--set", "score_line_2=20..60:20", "--set", "is_get_pattern_exception=0..1")]
    public void Shards_merged_give_the_files_of_one_run(string kind, params string[] flags)
    {
        using var root = new SimCli.TempRoot();
        // Builds the whole run and its shards from one command line, so they differ only in the
        // output folder and the flags added at the end.
        string[] Args(string output, params string[] more) => [kind, .. flags, "--games", "37", "--seed-start", "3", "--out", output, .. more];
        Assert.Equal(0, SimCli.Run(Args(root["whole"])));
        for (var k = 1; k <= 3; k++)
        {
            // 37 does not divide by 3, so the shards cannot all be the same size. They also set
            // their own number of jobs, which must leave no trace in the files.
            Assert.Equal(0, SimCli.Run(Args(root[$"s{k}"], "--shard", $"{k}/3", "--jobs", "2")));
        }

        var error = new StringWriter();
        Assert.True(SimCli.Run(error, "merge", root["s2"], root["s3"], root["s1"], "--out", root["merged"]) == 0, error.ToString());
        SimCli.AssertSameFiles(root["whole"], root["merged"]);

        // A shard of a plain run does not join them.
        Assert.Equal(0, SimCli.Run("--games", "37", "--seed-start", "3", "--shard", "1/3", "--out", root["plain"]));
        error = new StringWriter();
        // The plain shard stands in for s1 with the same games, first seed and shard number, so
        // the refusal must come from the kind of run.
        Assert.Equal(SimCommand.UsageError, SimCli.Run(error, "merge", root["plain"], root["s2"], root["s3"], "--out", root["mixed"]));
        Assert.Contains($"holds a {kind} and", error.ToString());
    }
}
