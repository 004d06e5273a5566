using MathNet.Numerics;
using MathNet.Numerics.Distributions;
using MathNet.Numerics.Random;
using MathNet.Numerics.Statistics;
using Tessaly.Board.Rules;

namespace Tessaly.Sim;

/// <summary>An estimate with its confidence interval.</summary>
public readonly record struct Interval(double Estimate, double Low, double High)
{
    public bool Contains(double value) => Low <= value && value <= High;
}

/// <summary>The Kaplan–Meier survival after the games that end at <see cref="Moves"/>: the share still
/// alive, its 95 % band, the games at risk there, the games that ended there and those stopped by the cap.</summary>
public readonly record struct SurvivalPoint(int Moves, int AtRisk, int Ended, int Censored, double Survival, double Low, double High);

/// <summary>A Kaplan–Meier curve over moves: one point per move count at which a game ended or was
/// stopped by the cap, and the longest game.</summary>
public sealed record SurvivalCurve(IReadOnlyList<SurvivalPoint> Points, int LastMoves)
{
    /// <summary>The smallest move count at which the survival is at most one half, or null when more than half
    /// of the games outlived every ending seen (as when the cap stops most of them).</summary>
    public int? MedianMoves => Points.Where(p => p.Survival <= 0.5).Select(p => (int?)p.Moves).FirstOrDefault();
}

/// <summary>The chance a game ends at move <see cref="Moves"/> given that it reached it: as counted, and smoothed.</summary>
public readonly record struct HazardPoint(int Moves, int AtRisk, int Ended, double Raw, double Smoothed);

/// <summary>The log-rank test of two survival curves: the chi-square statistic (one degree of freedom), its
/// p-value, and arm A's observed and expected endings.</summary>
public readonly record struct LogRank(double ChiSquare, double PValue, int ObservedA, double ExpectedA);

/// <summary>The statistics of the simulator's comparisons, with the distributions, quantiles and random
/// numbers of MathNet.Numerics; only the counting of the survival curves is done here.</summary>
public static class SimStats
{
    /// <summary>The two-sided 95 % normal quantile.</summary>
    private static readonly double Z = Normal.InvCDF(0, 1, 0.975);

    /// <summary>
    /// The mean and the median of paired differences with 95 % percentile intervals from
    /// <paramref name="resamples"/> paired bootstrap resamples (pairs drawn with replacement). Resample r
    /// draws from its own generator, seeded from <paramref name="seed"/> and r, so the intervals are the same
    /// however many threads compute them.
    /// </summary>
    public static (Interval mean, Interval median) Bootstrap(IReadOnlyList<double> differences, int resamples, int seed)
    {
        var n = differences.Count;
        if (n == 0)
        {
            return (default, default);
        }

        var data = differences.ToArray();
        var means = new double[resamples];
        var medians = new double[resamples];
        Parallel.For(0, resamples, () => new double[n], (r, _, sample) =>
        {
            var random = new Xoshiro256StarStar(unchecked((seed * 1_000_003) + r), threadSafe: false);
            var sum = 0.0;
            for (var i = 0; i < n; i++)
            {
                var v = data[random.Next(n)];
                sample[i] = v;
                sum += v;
            }

            means[r] = sum / n;
            medians[r] = ArrayStatistics.MedianInplace(sample);
            return sample;
        }, _ => { });

        var sorted = (double[])data.Clone();
        Array.Sort(sorted);
        return (Percentile(ArrayStatistics.Mean(data), means), Percentile(SortedArrayStatistics.Median(sorted), medians));
    }

    private static Interval Percentile(double estimate, double[] replicates)
    {
        Array.Sort(replicates);
        return new Interval(estimate,
            SortedArrayStatistics.QuantileCustom(replicates, 0.025, QuantileDefinition.R7),
            SortedArrayStatistics.QuantileCustom(replicates, 0.975, QuantileDefinition.R7));
    }

    /// <summary>
    /// The Kaplan–Meier curve of the games over moves: a game that ended is an event at its move count, a game
    /// stopped by the cap is censored there (still at risk at that count, gone after it). The band is
    /// the pointwise 95 % interval from Greenwood's variance on the log(−log) scale, which stays within 0 … 1.
    /// </summary>
    public static SurvivalCurve KaplanMeier(IReadOnlyList<GameResult> games) => KaplanMeier(ArmTally.Of(games));

    /// <summary>The Kaplan–Meier curve of the games of <paramref name="games"/>, as above.</summary>
    public static SurvivalCurve KaplanMeier(ArmTally games)
    {
        var atRisk = games.Count;
        var survival = 1.0;
        var greenwood = 0.0;
        var points = new List<SurvivalPoint>();
        for (var moves = 0; moves <= games.MaxMoves; moves++)
        {
            var ended = games.EndedAt(moves);
            var censored = games.StoppedAt(moves);
            if (ended + censored == 0)
            {
                continue;
            }

            if (ended > 0)
            {
                survival *= 1 - ((double)ended / atRisk);
                greenwood += atRisk == ended ? double.PositiveInfinity : (double)ended / ((double)atRisk * (atRisk - ended));
            }

            var (low, high) = Band(survival, greenwood);
            points.Add(new SurvivalPoint(moves, (int)atRisk, (int)ended, (int)censored, survival, low, high));
            atRisk -= ended + censored;
        }

        return new SurvivalCurve(points, Math.Max(0, games.MaxMoves));
    }

    private static (double low, double high) Band(double survival, double greenwood)
    {
        if (survival >= 1)
        {
            return (1, 1);
        }

        if (survival <= 0 || double.IsInfinity(greenwood))
        {
            return (0, survival <= 0 ? 0 : 1);
        }

        var logS = Math.Log(survival);
        var se = Math.Sqrt(greenwood) / Math.Abs(logS);
        return (Math.Pow(survival, Math.Exp(Z * se)), Math.Pow(survival, Math.Exp(-Z * se)));
    }

    /// <summary>
    /// The log-rank test of two groups of games, with the cap's games censored. At each move count where a game
    /// ends, group A's expected endings are the endings there shared in proportion to the games at risk; the
    /// statistic is (observed − expected)² over its hypergeometric variance, against chi-square with one degree
    /// of freedom. Two identical groups give 0 and p = 1.
    /// </summary>
    public static LogRank LogRankTest(IReadOnlyList<GameResult> a, IReadOnlyList<GameResult> b) =>
        LogRankTest(ArmTally.Of(a), ArmTally.Of(b));

    /// <summary>The log-rank test of the games of two tallies, as above.</summary>
    public static LogRank LogRankTest(ArmTally a, ArmTally b)
    {
        double riskA = a.Count, riskB = b.Count;
        double observed = 0, expected = 0, variance = 0;
        var last = Math.Max(a.MaxMoves, b.MaxMoves);
        for (var moves = 0; moves <= last; moves++)
        {
            var endA = (int)a.EndedAt(moves);
            var endB = (int)b.EndedAt(moves);
            var goneA = endA + (int)a.StoppedAt(moves);
            var goneB = endB + (int)b.StoppedAt(moves);
            if (goneA + goneB == 0)
            {
                continue;
            }

            var d = endA + endB;
            var n = riskA + riskB;
            if (d > 0 && n > 0)
            {
                observed += endA;
                expected += d * riskA / n;
                if (n > 1)
                {
                    variance += d * (riskA / n) * (riskB / n) * (n - d) / (n - 1);
                }
            }

            riskA -= goneA;
            riskB -= goneB;
        }

        if (variance <= 0)
        {
            return new LogRank(0, 1, (int)observed, expected);
        }

        var chi = (observed - expected) * (observed - expected) / variance;
        // The upper tail of chi-square(1) as the regularised gamma function, exact far below 1e-16 too.
        return new LogRank(chi, SpecialFunctions.GammaUpperRegularized(0.5, chi / 2), (int)observed, expected);
    }

    /// <summary>
    /// The hazard at every move count that at least <paramref name="minAtRisk"/> games reached: endings there
    /// over games at risk there, and the same ratio of sums over a window around it that widens with the move
    /// count (a tenth of it each way, at least two moves), which keeps the curve readable on a log scale.
    /// </summary>
    public static IReadOnlyList<HazardPoint> Hazard(IReadOnlyList<GameResult> games, int minAtRisk = 20) =>
        Hazard(ArmTally.Of(games), minAtRisk);

    /// <summary>The hazard of the games of a tally, as above.</summary>
    public static IReadOnlyList<HazardPoint> Hazard(ArmTally games, int minAtRisk = 20)
    {
        if (games.Count == 0)
        {
            return [];
        }

        var last = games.MaxMoves;
        var ended = new double[last + 2];
        var reached = new double[last + 2];
        // A game of m moves was at risk of ending at every count from 0 to m.
        reached[0] = games.Count;
        for (var m = 0; m <= last; m++)
        {
            ended[m] = games.EndedAt(m);
            reached[m + 1] -= games.EndedAt(m) + games.StoppedAt(m);
        }

        for (var k = 1; k <= last + 1; k++)
        {
            reached[k] += reached[k - 1];
        }

        var endedSum = new double[last + 2];
        var reachedSum = new double[last + 2];
        for (var k = 0; k <= last; k++)
        {
            endedSum[k + 1] = endedSum[k] + ended[k];
            reachedSum[k + 1] = reachedSum[k] + reached[k];
        }

        var points = new List<HazardPoint>();
        for (var k = 1; k <= last; k++)
        {
            if (reached[k] < minAtRisk)
            {
                break;
            }

            var w = Math.Max(2, k / 10);
            var lo = Math.Max(1, k - w);
            var hi = Math.Min(last, k + w);
            var d = endedSum[hi + 1] - endedSum[lo];
            var r = reachedSum[hi + 1] - reachedSum[lo];
            points.Add(new HazardPoint(k, (int)reached[k], (int)ended[k], ended[k] / reached[k], r > 0 ? d / r : 0));
        }

        return points;
    }

    /// <summary>The two-sample Kolmogorov–Smirnov distance: the largest gap between the two empirical
    /// distribution functions.</summary>
    public static double KolmogorovSmirnov(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        if (x.Count == 0 || y.Count == 0)
        {
            return double.NaN;
        }

        var a = x.ToArray();
        var b = y.ToArray();
        Array.Sort(a);
        Array.Sort(b);
        int i = 0, j = 0;
        var d = 0.0;
        while (i < a.Length && j < b.Length)
        {
            var v = Math.Min(a[i], b[j]);
            while (i < a.Length && a[i] <= v)
            {
                i++;
            }

            while (j < b.Length && b[j] <= v)
            {
                j++;
            }

            d = Math.Max(d, Math.Abs(((double)i / a.Length) - ((double)j / b.Length)));
        }

        return d;
    }

    /// <summary>The asymptotic p-value of a two-sample Kolmogorov–Smirnov distance for samples of
    /// <paramref name="n"/> and <paramref name="m"/> values (the Kolmogorov distribution's upper tail).</summary>
    public static double KolmogorovSmirnovP(double d, int n, int m)
    {
        if (n == 0 || m == 0 || double.IsNaN(d))
        {
            return double.NaN;
        }

        var en = Math.Sqrt((double)n * m / (n + m));
        var lambda = (en + 0.12 + (0.11 / en)) * d;
        if (lambda < 1e-3)
        {
            return 1;
        }

        var sum = 0.0;
        for (var k = 1; k <= 100; k++)
        {
            var term = 2 * (k % 2 == 1 ? 1 : -1) * Math.Exp(-2 * k * k * lambda * lambda);
            sum += term;
            if (Math.Abs(term) < 1e-12)
            {
                break;
            }
        }

        return Math.Clamp(sum, 0, 1);
    }
}
