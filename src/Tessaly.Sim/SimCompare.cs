/*
 * Pairs the games of two arms by index and writes what the pairs and the arms show.
 * `SimOutput.WriteDerived` calls `SimCompare.Write`, which checks the arms, lets
 * `CompareFigures.Of` work out the figures once, and hands that one record to the JSON, the plots
 * and the report, so that they agree. The statistics come from `SimStats`, the drawing from
 * `SimPlots` and the page from `SimReport`; the pairing and the layout of the table and the JSON
 * are done here. Single games are read through each run's `Tally`, which must therefore keep them
 * and not just their totals.
 */
using System.Globalization;
using System.Text.Json;
using Tessaly.Board.Rules;

namespace Tessaly.Sim;

/// <summary>The figures of a comparison of arm A and arm B, played on the same seeds; differences are B − A.</summary>
internal sealed record CompareFigures(
    BotRun A,
    BotRun B,
    int Equal,
    Interval ScoreMean,
    Interval ScoreMedian,
    Interval MovesMean,
    Interval MovesMedian,
    SurvivalCurve SurvivalA,
    SurvivalCurve SurvivalB,
    LogRank LogRank,
    IReadOnlyList<HazardPoint> HazardA,
    IReadOnlyList<HazardPoint> HazardB)
{
    /// <summary>
    /// Expects what `Write` has checked: two runs, equally many games, and tallies that keep them.
    /// The loop takes its length from A and reads B at the same index, so index i must stand for
    /// the same seed in both arms.
    /// </summary>
    public static CompareFigures Of(SimFolder content)
    {
        var a = content.Runs[0];
        var b = content.Runs[1];
        var settings = content.Compare ?? new CompareSettings(2000, 1);
        var (ta, tb) = (a.Tally, b.Tally);
        var scores = new double[ta.Count];
        var moves = new double[ta.Count];
        var equal = 0;
        for (var i = 0; i < scores.Length; i++)
        {
            var x = ta.Game(i);
            var y = tb.Game(i);
            scores[i] = y.score - x.score;
            moves[i] = y.moves - x.moves;
            // A pair is equal only if score, moves and the cap flag all agree. Two games of 120
            // points in 30 moves, one stopped by the cap and the other not, give differences of 0
            // and 0 but do not count.
            equal += scores[i] == 0 && moves[i] == 0 && x.capped == y.capped ? 1 : 0;
        }

        // The two statistics draw the same resampled seeds, so that the intervals of score and moves belong to
        // the same resamples.
        var (scoreMean, scoreMedian) = SimStats.Bootstrap(scores, settings.Resamples, settings.BootstrapSeed);
        var (movesMean, movesMedian) = SimStats.Bootstrap(moves, settings.Resamples, settings.BootstrapSeed);
        return new CompareFigures(a, b, equal, scoreMean, scoreMedian, movesMean, movesMedian,
            SimStats.KaplanMeier(ta), SimStats.KaplanMeier(tb), SimStats.LogRankTest(ta, tb),
            SimStats.Hazard(ta), SimStats.Hazard(tb))
        {
            ScoreDifferences = Distribution.Of(scores),
            MovesDifferences = Distribution.Of(moves),
        };
    }

    /// <summary>The pairs' differences B − A, by value.</summary>
    public Distribution ScoreDifferences { get; init; } = Distribution.Empty;

    /// <summary>
    /// Like the score differences, this is set by the initializer in `Of` and not by the
    /// constructor; a record built without it keeps the empty distribution, and the histogram is
    /// drawn from that.
    /// </summary>
    public Distribution MovesDifferences { get; init; } = Distribution.Empty;

    /// <summary>The pairs whose B game scored more, and those whose A game did.</summary>
    public (int b, int a) HigherScore
    {
        // Walks all pairs again on each read, so callers should keep the result. Ties in score
        // count for neither side, and `Equal` does not make up the rest: a pair with 50 points
        // each but 10 and 12 moves is in none of the three counts.
        get
        {
            int b = 0, a = 0;
            for (var i = 0; i < A.Tally.Count; i++)
            {
                var d = B.Tally.Game(i).score - A.Tally.Game(i).score;
                b += d > 0 ? 1 : 0;
                a += d < 0 ? 1 : 0;
            }

            return (b, a);
        }
    }
}

/// <summary>
/// The files of a comparison: <c>pairs.csv</c> (the two arms' games seed by seed), <c>compare.json</c> (the
/// differences with their intervals, the survival curves with their bands, the log-rank test and the
/// hazard), the plots and the report.
/// </summary>
public static class SimCompare
{
    public const string PairsFile = "pairs.csv";
    public const string CompareFile = "compare.json";
    public const string SurvivalPlot = "survival.png";
    public const string HazardPlot = "hazard.png";
    public const string ScoreDifferencePlot = "difference-score.png";
    public const string MovesDifferencePlot = "difference-moves.png";

    /// <summary>
    /// The nine columns must stay in the order in which `WritePairs` fills its row; nothing else
    /// ties the two together.
    /// </summary>
    public const string PairsHeader = "seed,score_a,score_b,score_diff,moves_a,moves_b,moves_diff,capped_a,capped_b";

    internal static void Write(string folder, SimFolder content)
    {
        // Checked before any file of the comparison is opened. `FolderSink` builds tallies that
        // keep their games only for the compare kind, and without those games no pair could be
        // formed.
        if (content.Runs.Count != 2 || content.Runs[0].Tally.Count != content.Runs[1].Tally.Count
            || !content.Runs[0].Tally.KeepsGames || !content.Runs[1].Tally.KeepsGames)
        {
            throw new SimUsageException("compare: a comparison needs two arms with the same seeds.");
        }

        var f = CompareFigures.Of(content);
        using (var csv = new StreamWriter(Path.Combine(folder, PairsFile), append: false, SimOutput.Utf8))
        {
            WritePairs(csv, f.A, f.B);
        }

        File.WriteAllText(Path.Combine(folder, CompareFile), Json(content, f), SimOutput.Utf8);
        // Shortens the source to its last path segment for the legend: `configs/hard.json` becomes
        // `hard.json`, while `built-in` stays as it is.
        var label = (BotRun run) => $"{run.Name}: {run.BotName}, {Path.GetFileName(run.Source)}";
        var figures = new List<Figure>
        {
            new(SurvivalPlot, "Kaplan–Meier survival with 95 % bands; games stopped by the move cap are censored",
                dark => SimPlots.SurvivalPlot(dark, [(label(f.A), f.SurvivalA), (label(f.B), f.SurvivalB)], bands: true, "Survival over moves (Kaplan–Meier, 95 % bands)")),
            new(HazardPlot, "Hazard per move, smoothed over a window that widens with the move count",
                dark => SimPlots.HazardPlot(dark, [(label(f.A), f.HazardA), (label(f.B), f.HazardB)])),
            new(ScoreDifferencePlot, "Score difference B − A, seed by seed",
                dark => SimPlots.Histogram(dark, f.ScoreDifferences, "Score difference B − A per seed", "score B − score A", 0, centred: true)),
            new(MovesDifferencePlot, "Moves difference B − A, seed by seed",
                dark => SimPlots.Histogram(dark, f.MovesDifferences, "Moves difference B − A per seed", "moves B − moves A", 1, centred: true)),
        };
        // The plots are saved before the report because the report is given the result of saving
        // them.
        var drawn = SimPlots.Save(folder, figures);
        SimReport.WriteCompare(folder, content, f, drawn);
    }

    internal static void WritePairs(TextWriter w, BotRun a, BotRun b)
    {
        w.Write(PairsHeader);
        // A plain line feed instead of `WriteLine`, whose line break depends on the platform; the
        // same games thus give the same bytes everywhere.
        w.Write('\n');
        // Seeds are not stored in the pairs but counted up from the first seed of A's shard. For
        // 10 games from seed 100, shard 2 of 3 covers indexes 3 to 5, so its rows carry seeds 103,
        // 104 and 105. An empty shard has no range; the 0 then only fills the variable.
        var first = a.Plan.Range?.first ?? 0;
        for (var i = 0; i < a.Tally.Count; i++)
        {
            var x = a.Tally.Game(i);
            var y = b.Tally.Game(i);
            w.Write(string.Create(CultureInfo.InvariantCulture,
                $"{first + i},{x.score},{y.score},{y.score - x.score},{x.moves},{y.moves},{y.moves - x.moves},{(x.capped ? 1 : 0)},{(y.capped ? 1 : 0)}\n"));
        }
    }

    private static string Json(SimFolder content, CompareFigures f) => SimOutput.Json(w =>
    {
        var settings = content.Compare!;
        w.WriteStartObject();
        // Counts the games in the tally, while `seed_start` below is the first seed of the whole
        // run. For a shard later than the first, the seeds in the pairs table can therefore begin
        // higher than `seed_start`.
        Number(w, "games", f.A.Tally.Count);
        Number(w, "seed_start", f.A.Plan.SeedStart);
        Number(w, "resamples", settings.Resamples);
        Number(w, "bootstrap_seed", settings.BootstrapSeed);
        // A literal, like the 95 % in the plot captions. It does not follow from the settings, so
        // a change of the interval level has to reach all of these places.
        Number(w, "confidence", 0.95);
        w.WriteString("difference", "b - a");
        w.WriteStartArray("arms");
        foreach (var run in new[] { f.A, f.B })
        {
            w.WriteStartObject();
            w.WriteString("name", run.Name);
            w.WriteString("bot", run.BotName);
            w.WriteString("source", run.Source);
            var t = run.Tally;
            Number(w, "capped", t.Capped);
            // The cast keeps the fraction, so 7 points over 3 games give 2.333333. With no games,
            // 0 / 0 is NaN rather than an exception, and `Number` turns that into null.
            Number(w, "score_mean", Round((double)t.ScoreSum / t.Count));
            Number(w, "score_median", t.Scores.Quantile(0.5));
            Number(w, "moves_mean", Round((double)t.MovesSum / t.Count));
            Number(w, "moves_median", t.Moves.Quantile(0.5));
            // `BotRun` is a record, so this compares by value and not by reference. The arms'
            // differing names keep B from matching A and being given A's curve.
            var km = run == f.A ? f.SurvivalA : f.SurvivalB;
            if (km.MedianMoves is { } median)
            {
                Number(w, "survival_median_moves", median);
            }
            else
            {
                // The key is written even when the curve has no median, so readers find the same
                // keys for both arms.
                w.WriteNull("survival_median_moves");
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartObject("pairs");
        Number(w, "equal", f.Equal);
        var (bHigher, aHigher) = f.HigherScore;
        Number(w, "b_higher_score", bHigher);
        Number(w, "a_higher_score", aHigher);
        w.WriteEndObject();
        w.WriteStartObject("score_difference");
        WriteInterval(w, "mean", f.ScoreMean);
        WriteInterval(w, "median", f.ScoreMedian);
        w.WriteEndObject();
        w.WriteStartObject("moves_difference");
        WriteInterval(w, "mean", f.MovesMean);
        WriteInterval(w, "median", f.MovesMedian);
        w.WriteEndObject();
        w.WriteStartObject("log_rank");
        Number(w, "chi_square", Round(f.LogRank.ChiSquare));
        // Left unrounded on purpose of scale: six decimals would turn a p-value of 0.00000003 into
        // 0.
        Number(w, "p_value", f.LogRank.PValue);
        Number(w, "observed_a", f.LogRank.ObservedA);
        Number(w, "expected_a", Round(f.LogRank.ExpectedA));
        w.WriteEndObject();
        w.WriteStartObject("survival");
        WriteSurvival(w, "a", f.SurvivalA);
        WriteSurvival(w, "b", f.SurvivalB);
        w.WriteEndObject();
        w.WriteStartObject("hazard");
        WriteHazard(w, "a", f.HazardA);
        WriteHazard(w, "b", f.HazardB);
        w.WriteEndObject();
        w.WriteEndObject();
    });

    /// <summary>
    /// NaN and infinities pass through unchanged, so rounding first does not hide them from the
    /// finite check in `Number`.
    /// </summary>
    internal static double Round(double v) => Math.Round(v, 6);

    // A figure with no games under it (a shard that got none) has no value: it is written as null, never as a
    // number JSON cannot hold.
    private static void Number(Utf8JsonWriter w, string name, double v)
    {
        if (double.IsFinite(v))
        {
            w.WriteNumber(name, v);
        }
        else
        {
            w.WriteNull(name);
        }
    }

    /// <summary>
    /// Integer arguments bind to this overload rather than the one for double, so large sums and
    /// counts are written exactly and need no finite check.
    /// </summary>
    private static void Number(Utf8JsonWriter w, string name, long v) => w.WriteNumber(name, v);

    /// <summary>
    /// Each of the three values is rounded and checked by itself, so one that is not finite becomes
    /// null without affecting the others.
    /// </summary>
    private static void WriteInterval(Utf8JsonWriter w, string name, Interval i)
    {
        w.WriteStartObject(name);
        Number(w, "estimate", Round(i.Estimate));
        Number(w, "low", Round(i.Low));
        Number(w, "high", Round(i.High));
        w.WriteEndObject();
    }

    private static void WriteSurvival(Utf8JsonWriter w, string name, SurvivalCurve km)
    {
        w.WriteStartArray(name);
        foreach (var p in km.Points)
        {
            w.WriteStartObject();
            Number(w, "moves", p.Moves);
            Number(w, "at_risk", p.AtRisk);
            Number(w, "ended", p.Ended);
            Number(w, "censored", p.Censored);
            Number(w, "survival", Round(p.Survival));
            Number(w, "low", Round(p.Low));
            Number(w, "high", Round(p.High));
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    private static void WriteHazard(Utf8JsonWriter w, string name, IReadOnlyList<HazardPoint> hazard)
    {
        w.WriteStartArray(name);
        foreach (var h in hazard)
        {
            w.WriteStartObject();
            Number(w, "moves", h.Moves);
            Number(w, "at_risk", h.AtRisk);
            Number(w, "ended", h.Ended);
            // The key `hazard` holds the raw value of the point; the smoothed one stands beside it
            // under its own key.
            Number(w, "hazard", Round(h.Raw));
            Number(w, "smoothed", Round(h.Smoothed));
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }
}
