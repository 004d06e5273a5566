/*
 * Checks that the merge command joins shards into the run they were cut from and refuses sets that
 * do not fit together. MergeShards plays the shards once through SimCli, and the test class shares
 * them as an xUnit fixture. A test that needs a damaged shard therefore changes a copy under
 * Scratch, never the shared folder. The Merge helper runs the command into a new output folder and
 * returns its status, error text and path, so that a refusal can also be shown to have written
 * nothing.
 */
using Tessaly.Board.Rules;
using Tessaly.Sim;

namespace Tessaly.Tests.Sim;

/// <summary>The shards a merge case is made of: four shards of one run of 40 games from seed 5, and the two
/// halves of a run of 50 games from the same seed.</summary>
public sealed class MergeShards : IDisposable
{
    private readonly SimCli.TempRoot root = new();

    public MergeShards()
    {
        // Forty games from seed 5 in four shards give ten seeds each: 5 to 14, 15 to 24, 25 to 34
        // and 35 to 44. The messages expected below rest on these numbers.
        for (var k = 1; k <= 4; k++)
        {
            Assert.Equal(0, SimCli.Run("--games", "40", "--seed-start", "5", "--shard", $"{k}/4", "--out", Shard(k)));
        }

        for (var k = 1; k <= 2; k++)
        {
            Assert.Equal(0, SimCli.Run("--games", "50", "--seed-start", "5", "--shard", $"{k}/2", "--out", Other(k)));
        }
    }

    public string Shard(int k) => root[$"of4-{k}"];

    public string Other(int k) => root[$"of50-{k}"];

    /// <summary>
    /// The folder lives as long as the fixture, so names must differ between test cases.
    /// </summary>
    public string Scratch(string name) => root[name];

    public void Dispose() => root.Dispose();
}

public class SimMergeTests(MergeShards shards) : IClassFixture<MergeShards>
{
    // Damages shard 2's games.csv; each case must be refused with a line naming the seed.
    [Theory]
    [InlineData("every row twice", "seed 15 of 'first-fit' comes twice")]
    [InlineData("one seed twice", "seed 15 of 'first-fit' comes twice")]
    [InlineData("a seed of another shard", "seed 5 of 'first-fit' lies outside the seeds of its shard 2/4 (15 … 24)")]
    [InlineData("a seed far outside", "seed 9999 of 'first-fit' lies outside")]
    [InlineData("a row missing", "seed 24 of 'first-fit' is missing")]
    [InlineData("a bot it does not name", "has games of 'strong', which run.json does not name")]
    public void A_table_whose_rows_do_not_match_its_seeds_is_refused(string damage, string message)
    {
        // The damage is part of the name, which gives each case its own copy.
        var folder = SimCli.Copy(shards.Shard(2), shards.Scratch($"damaged-{damage.Replace(' ', '-')}"));
        var csv = Path.Combine(folder, SimOutput.GamesFile);
        var lines = File.ReadAllLines(csv).ToList();
        var rows = lines.Skip(1).ToList();
        switch (damage)
        {
            case "every row twice":
                lines.AddRange(rows);
                break;
            case "one seed twice":
                lines[2] = lines[1];
                break;
            case "a seed of another shard":
                // Seed 5 belongs to shard 1, so the row would be valid in the neighbouring folder.
                lines[1] = Reseed(lines[1], 5);
                break;
            case "a seed far outside":
                lines[3] = Reseed(lines[3], 9999);
                break;
            case "a row missing":
                // The last row is seed 24, the end of shard 2's range.
                lines.RemoveAt(lines.Count - 1);
                break;
            default:
                // Keeps everything from the first comma on and puts another bot's name before it,
                // so the row is well formed but its bot is not in run.json.
                lines.Add("strong" + lines[1][lines[1].IndexOf(',', StringComparison.Ordinal)..]);
                break;
        }

        File.WriteAllLines(csv, lines);
        // The other three shards are intact, so any refusal comes from the damaged copy.
        var (status, error, output) = Merge(shards.Shard(1), folder, shards.Shard(3), shards.Shard(4));
        Assert.Equal(SimCommand.UsageError, status);
        Assert.Contains(message, error);
        Assert.Contains(folder, error);
        // One fault must give one line of error, not a line for each bad row.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(Directory.Exists(output));
    }

    // Sets of folders that are not all the shards of one run, once each.
    [Theory]
    [InlineData(new[] { 1, 3, 4 }, new int[0], "shard 2/4 of the first-fit games is missing")]
    [InlineData(new[] { 1, 3 }, new int[0], "shards 2/4, 4/4 of the first-fit games are missing")]
    [InlineData(new[] { 1, 2, 2, 3, 4 }, new int[0], "shard 2/4 of the first-fit games comes twice")]
    [InlineData(new[] { 1, 2 }, new[] { 2 }, "of a run of 50 games from seed 5 in 2 shards")]
    [InlineData(new int[0], new[] { 1 }, "shard 2/2 of the first-fit games is missing")]
    public void A_set_of_shards_that_is_not_one_whole_run_is_refused(int[] of4, int[] of50, string message)
    {
        // The shards of the 40-game run come first, then those of the 50-game run; the case that
        // mixes them expects the latter to be named as foreign.
        var folders = of4.Select(shards.Shard).Concat(of50.Select(shards.Other)).ToArray();
        var (status, error, output) = Merge(folders);
        Assert.Equal(SimCommand.UsageError, status);
        Assert.Contains(message, error);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(Directory.Exists(output));
    }

    [Fact]
    public void A_shard_records_its_place_in_the_whole_run()
    {
        var content = SimOutput.Read(shards.Shard(3));
        var run = Assert.Single(content.Runs);
        Assert.Equal(new SeedPlan(40, 5, 3, 4), run.Plan);
        // The range includes both ends: two shards of ten come before, so it starts at 5 + 20 = 25
        // and ends at 34.
        Assert.Equal((25, 34), run.Plan.Range);
        Assert.Equal(Enumerable.Range(25, 10), run.Games.Select(g => g.Seed));
    }

    [Fact]
    public void A_shard_whose_settings_claim_other_seeds_is_refused()
    {
        var folder = SimCli.Copy(shards.Shard(2), shards.Scratch("claims-other-seeds"));
        var json = Path.Combine(folder, SimOutput.RunFile);
        // Shard 2/4 of 80 games from seed 5 would hold seeds 25 to 44, but the folder still
        // records 15 to 24.
        File.WriteAllText(json, File.ReadAllText(json).Replace("\"games\": 40", "\"games\": 80", StringComparison.Ordinal));
        var (status, error, _) = Merge(shards.Shard(1), folder);
        Assert.Equal(SimCommand.UsageError, status);
        Assert.Contains("are not those of shard 2/4 of a run of 80 games", error);
    }

    [Fact]
    public void Runs_of_different_bots_still_merge_into_one_folder()
    {
        using var root = new SimCli.TempRoot();
        Assert.Equal(0, SimCli.Run("--games", "6", "--bot", "strong", "--max-moves", "20", "--out", root["strong"]));
        // The strong run was not cut into shards, so it is whole by itself and needs no partner.
        var whole = Enumerable.Range(1, 4).Select(shards.Shard).Append(root["strong"]).ToArray();
        var (status, error, output) = Merge(whole);
        Assert.True(status == 0, error);
        var merged = SimOutput.Read(output);
        Assert.Equal([BotKind.FirstFit, BotKind.Strong], merged.Runs.Select(r => r.Bot));
        // A plan without shard numbers: the four parts count as one run of 40 games again.
        Assert.Equal(new SeedPlan(40, 5), merged.Runs[0].Plan);
        Directory.Delete(output, recursive: true);
    }

    private (int status, string error, string output) Merge(params string[] folders)
    {
        // The random name keeps the output folder from existing beforehand, without which the
        // checks that a refused merge leaves none would mean nothing.
        var output = shards.Scratch("merged-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();
        var status = SimCli.Run(error, ["merge", .. folders, "--out", output]);
        return (status, error.ToString(), output);
    }

    /// <summary>
    /// Gives a table row another seed, which is its second field, and leaves the rest:
    /// "first-fit,15,…" with 5 becomes "first-fit,5,…".
    /// </summary>
    private static string Reseed(string row, int seed)
    {
        var f = row.Split(',');
        f[1] = seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join(',', f);
    }
}
