/*
 * Checks the simulator's statistics against small examples that can be worked by hand, and against
 * properties they must have on larger samples. Most tests build their games with the Game helper,
 * where the move count and the cap flag carry the case; the test of two like samples plays real
 * games instead. All random input is seeded, so a bound that holds once holds on the next run too.
 */
using Tessaly.Board.Rules;
using Tessaly.Sim;

namespace Tessaly.Tests.Sim;

public class SimStatsTests
{
    private static GameResult Game(int moves, bool capped = false, int seed = 0) => new(seed, moves * 10, moves, new int[RulesGame.LineBuckets], 1, capped);

    [Fact]
    public void Kaplan_meier_counts_a_capped_game_as_censored_not_ended()
    {
        // Ended at 3, 5 and 8; stopped by the cap at 5 and at 10.
        var km = SimStats.KaplanMeier([Game(3), Game(5), Game(5, capped: true), Game(8), Game(10, capped: true)]);
        Assert.Equal([3, 5, 8, 10], km.Points.Select(p => p.Moves));
        Assert.Equal([5, 4, 2, 1], km.Points.Select(p => p.AtRisk));
        // Each step multiplies by the share that survives: 4/5 = 0.8 at move 3, then 0.8 × 3/4 =
        // 0.6 at 5, where the capped game still counts as at risk, then 0.6 × 1/2 = 0.3 at 8. At
        // 10 only a capped game stops, so the curve stays level.
        Assert.Equal([0.8, 0.6, 0.3, 0.3], km.Points.Select(p => Math.Round(p.Survival, 9)));
        // Greenwood's variance on the log(-log) scale, worked out by hand.
        Assert.Equal(0.125730, km.Points[1].Low, 5);
        // At move 5 the sum is 1/(5×4) + 1/(4×3) = 0.1333. The bounds are 0.6 raised to exp(±1.96
        // × 0.3651 / 0.5108), that is to 4.059 and 0.246.
        Assert.Equal(0.881756, km.Points[1].High, 5);
        Assert.Equal(0.012302, km.Points[2].Low, 5);
        Assert.Equal(0.719218, km.Points[2].High, 5);
        // The first move at which survival is at or below one half: 0.6 at 5, 0.3 at 8.
        Assert.Equal(8, km.MedianMoves);
        // With most games censored early the median survival lies beyond what was seen.
        Assert.Null(SimStats.KaplanMeier([Game(4), Game(6, capped: true), Game(6, capped: true)]).MedianMoves);
    }

    [Fact]
    public void The_log_rank_test_matches_a_worked_example()
    {
        // The first sample expects 2/4 of the end at move 1, 1/3 of that at move 2 and nothing
        // later, 5/6 in all. The variance is 1/4 + 2/9, so the statistic is (7/6)² / 0.4722 =
        // 2.882.
        var test = SimStats.LogRankTest([Game(1), Game(2)], [Game(3), Game(4)]);
        Assert.Equal(2.882353, test.ChiSquare, 5);
        Assert.Equal(0.089555, test.PValue, 5);
        Assert.Equal(2, test.ObservedA);
        Assert.Equal(5.0 / 6, test.ExpectedA, 9);

        var same = SimStats.LogRankTest([Game(1), Game(2), Game(2, capped: true)], [Game(1), Game(2), Game(2, capped: true)]);
        Assert.Equal((0.0, 1.0), (same.ChiSquare, same.PValue));
    }

    [Fact]
    public void The_log_rank_test_rarely_separates_two_samples_of_the_same_rules()
    {
        // Independent seed blocks of the same bot and values: under the null the p-value falls below 0.05 in
        // about one block pair in twenty.
        var arm = new SimArm(SimRunner.Setup(SimConfig.BuiltIn, 1), BotKind.FirstFit);
        // The 8000 games are cut into 20 pairs of neighbouring blocks of 200, pair i starting at
        // 400 × i, so no game is used twice.
        var games = SimRunner.Run([arm], new SeedPlan(40 * 200, 1), 3, cancel: TestContext.Current.CancellationToken)[0];
        var p = Enumerable.Range(0, 20)
            .Select(i => SimStats.LogRankTest(games.AsSpan(400 * i, 200).ToArray(), games.AsSpan((400 * i) + 200, 200).ToArray()).PValue)
            .ToList();
        Assert.True(p.Count(x => x < 0.05) <= 3, string.Join(", ", p.Select(x => x.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture))));
        // Keeps out a test whose p-values all stay low without falling below 0.05.
        Assert.Contains(p, x => x > 0.5);
    }

    [Fact]
    public void The_hazard_is_the_share_of_games_at_risk_that_end_at_each_move()
    {
        var hazard = SimStats.Hazard([Game(1), Game(2), Game(2), Game(3, capped: true)], minAtRisk: 1);
        Assert.Equal([1, 2, 3], hazard.Select(h => h.Moves));
        Assert.Equal([4, 3, 1], hazard.Select(h => h.AtRisk));
        // One of 4 ends at move 1 and two of 3 at move 2. The last game is capped at move 3, so it
        // is at risk there but adds no end.
        Assert.Equal([0.25, 2.0 / 3, 0], hazard.Select(h => h.Raw));
        Assert.All(hazard, h => Assert.InRange(h.Smoothed, 0, 2.0 / 3));
        // Counts with fewer games at risk than asked are left out.
        Assert.Equal(2, SimStats.Hazard([Game(1), Game(2), Game(2), Game(3, capped: true)], minAtRisk: 2).Count);
    }

    [Fact]
    public void The_paired_bootstrap_is_seeded_and_brackets_the_estimate()
    {
        var random = new Random(7);
        var differences = Enumerable.Range(0, 500).Select(_ => (double)random.Next(-20, 41)).ToArray();
        var (mean, median) = SimStats.Bootstrap(differences, 1000, 3);
        Assert.Equal((mean, median), SimStats.Bootstrap(differences, 1000, 3));
        Assert.NotEqual(mean, SimStats.Bootstrap(differences, 1000, 4).mean);
        Assert.Equal(differences.Average(), mean.Estimate, 9);
        Assert.True(mean.Low < mean.Estimate && mean.Estimate < mean.High);
        // About two standard errors each way.
        var se = Math.Sqrt(differences.Select(d => (d - mean.Estimate) * (d - mean.Estimate)).Sum() / (differences.Length - 1) / differences.Length);
        // A normal 95% interval is 3.92 standard errors wide; the bounds leave room for the noise
        // of resampling.
        Assert.InRange(mean.High - mean.Low, 3.3 * se, 4.6 * se);
        Assert.True(median.Contains(median.Estimate));

        var zeros = SimStats.Bootstrap(new double[50], 200, 1);
        Assert.Equal((new Interval(0, 0, 0), new Interval(0, 0, 0)), zeros);
    }

    [Theory]
    [InlineData(new[] { 1.0, 2, 3 }, new[] { 1.0, 2, 3 }, 0)]
    [InlineData(new[] { 1.0, 2, 3 }, new[] { 4.0, 5, 6 }, 1)]
    [InlineData(new[] { 1.0, 2, 3, 4 }, new[] { 3.0, 4, 5, 6 }, 0.5)]
    [InlineData(new[] { 1.0, 1, 1, 2 }, new[] { 1.0, 2, 2, 2 }, 0.5)]
    public void The_kolmogorov_smirnov_distance_is_the_largest_gap_between_the_distributions(double[] x, double[] y, double d)
    {
        // Equal values must be stepped over together: in the last case the gap at 1 is 3/4 − 1/4 =
        // 0.5, while taking one sample's ties first would give 0.75.
        Assert.Equal(d, SimStats.KolmogorovSmirnov(x, y), 9);
        Assert.Equal(d, SimStats.KolmogorovSmirnov(y, x), 9);
    }
}
