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
    public static CompareFigures Of(SimFolder content)
    {
        var a = content.Runs[0];
        var b = content.Runs[1];
        var settings = content.Compare ?? new CompareSettings(2000, 1);
        var scores = new double[a.Games.Length];
        var moves = new double[a.Games.Length];
        var equal = 0;
        for (var i = 0; i < scores.Length; i++)
        {
            scores[i] = b.Games[i].Score - a.Games[i].Score;
            moves[i] = b.Games[i].Moves - a.Games[i].Moves;
            equal += scores[i] == 0 && moves[i] == 0 && a.Games[i].Capped == b.Games[i].Capped ? 1 : 0;
        }

        // The two statistics draw the same resampled seeds, so that the intervals of score and moves belong to
        // the same resamples.
        var (scoreMean, scoreMedian) = SimStats.Bootstrap(scores, settings.Resamples, settings.BootstrapSeed);
        var (movesMean, movesMedian) = SimStats.Bootstrap(moves, settings.Resamples, settings.BootstrapSeed);
        return new CompareFigures(a, b, equal, scoreMean, scoreMedian, movesMean, movesMedian,
            SimStats.KaplanMeier(a.Games), SimStats.KaplanMeier(b.Games), SimStats.LogRankTest(a.Games, b.Games),
            SimStats.Hazard(a.Games), SimStats.Hazard(b.Games));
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

    public const string PairsHeader = "seed,score_a,score_b,score_diff,moves_a,moves_b,moves_diff,capped_a,capped_b";

    internal static void Write(string folder, SimFolder content)
    {
        if (content.Runs.Count != 2 || content.Runs[0].Games.Length != content.Runs[1].Games.Length)
        {
            throw new SimUsageException("compare: a comparison needs two arms with the same seeds.");
        }

        var f = CompareFigures.Of(content);
        using (var csv = new StreamWriter(Path.Combine(folder, PairsFile), append: false, SimOutput.Utf8))
        {
            WritePairs(csv, f.A.Games, f.B.Games);
        }

        File.WriteAllText(Path.Combine(folder, CompareFile), Json(content, f), SimOutput.Utf8);
        var label = (BotRun run) => $"{run.Name}: {run.BotName}, {Path.GetFileName(run.Source)}";
        var figures = new List<Figure>
        {
            new(SurvivalPlot, "Kaplan–Meier survival with 95 % bands; games stopped by the move cap are censored",
                dark => SimPlots.SurvivalPlot(dark, [(label(f.A), f.SurvivalA), (label(f.B), f.SurvivalB)], bands: true, "Survival over moves (Kaplan–Meier, 95 % bands)")),
            new(HazardPlot, "Hazard per move, smoothed over a window that widens with the move count",
                dark => SimPlots.HazardPlot(dark, [(label(f.A), f.HazardA), (label(f.B), f.HazardB)])),
            new(ScoreDifferencePlot, "Score difference B − A, seed by seed",
                dark => SimPlots.Histogram(dark, f.A.Games.Zip(f.B.Games, (x, y) => (double)y.Score - x.Score).ToArray(), "Score difference B − A per seed", "score B − score A", 0, centred: true)),
            new(MovesDifferencePlot, "Moves difference B − A, seed by seed",
                dark => SimPlots.Histogram(dark, f.A.Games.Zip(f.B.Games, (x, y) => (double)y.Moves - x.Moves).ToArray(), "Moves difference B − A per seed", "moves B − moves A", 1, centred: true)),
        };
        var drawn = SimPlots.Save(folder, figures);
        SimReport.WriteCompare(folder, content, f, drawn);
    }

    internal static void WritePairs(TextWriter w, GameResult[] a, GameResult[] b)
    {
        w.Write(PairsHeader);
        w.Write('\n');
        for (var i = 0; i < a.Length; i++)
        {
            var x = a[i];
            var y = b[i];
            w.Write(string.Create(CultureInfo.InvariantCulture,
                $"{x.Seed},{x.Score},{y.Score},{y.Score - x.Score},{x.Moves},{y.Moves},{y.Moves - x.Moves},{(x.Capped ? 1 : 0)},{(y.Capped ? 1 : 0)}\n"));
        }
    }

    private static string Json(SimFolder content, CompareFigures f) => SimOutput.Json(w =>
    {
        var settings = content.Compare!;
        w.WriteStartObject();
        w.WriteNumber("games", f.A.Games.Length);
        w.WriteNumber("seed_start", f.A.Plan.SeedStart);
        w.WriteNumber("resamples", settings.Resamples);
        w.WriteNumber("bootstrap_seed", settings.BootstrapSeed);
        w.WriteNumber("confidence", 0.95);
        w.WriteString("difference", "b - a");
        w.WriteStartArray("arms");
        foreach (var run in new[] { f.A, f.B })
        {
            w.WriteStartObject();
            w.WriteString("name", run.Name);
            w.WriteString("bot", run.BotName);
            w.WriteString("source", run.Source);
            w.WriteNumber("capped", run.Games.Count(g => g.Capped));
            w.WriteNumber("score_mean", Round(run.Games.Average(g => (double)g.Score)));
            w.WriteNumber("score_median", SimOutput.Quantile(run.Games.Select(g => (double)g.Score).Order().ToArray(), 0.5));
            w.WriteNumber("moves_mean", Round(run.Games.Average(g => (double)g.Moves)));
            w.WriteNumber("moves_median", SimOutput.Quantile(run.Games.Select(g => (double)g.Moves).Order().ToArray(), 0.5));
            var km = run == f.A ? f.SurvivalA : f.SurvivalB;
            if (km.MedianMoves is { } median)
            {
                w.WriteNumber("survival_median_moves", median);
            }
            else
            {
                w.WriteNull("survival_median_moves");
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartObject("pairs");
        w.WriteNumber("equal", f.Equal);
        w.WriteNumber("b_higher_score", f.A.Games.Zip(f.B.Games).Count(p => p.Second.Score > p.First.Score));
        w.WriteNumber("a_higher_score", f.A.Games.Zip(f.B.Games).Count(p => p.Second.Score < p.First.Score));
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
        w.WriteNumber("chi_square", Round(f.LogRank.ChiSquare));
        w.WriteNumber("p_value", f.LogRank.PValue);
        w.WriteNumber("observed_a", f.LogRank.ObservedA);
        w.WriteNumber("expected_a", Round(f.LogRank.ExpectedA));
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

    internal static double Round(double v) => Math.Round(v, 6);

    private static void WriteInterval(Utf8JsonWriter w, string name, Interval i)
    {
        w.WriteStartObject(name);
        w.WriteNumber("estimate", Round(i.Estimate));
        w.WriteNumber("low", Round(i.Low));
        w.WriteNumber("high", Round(i.High));
        w.WriteEndObject();
    }

    private static void WriteSurvival(Utf8JsonWriter w, string name, SurvivalCurve km)
    {
        w.WriteStartArray(name);
        foreach (var p in km.Points)
        {
            w.WriteStartObject();
            w.WriteNumber("moves", p.Moves);
            w.WriteNumber("at_risk", p.AtRisk);
            w.WriteNumber("ended", p.Ended);
            w.WriteNumber("censored", p.Censored);
            w.WriteNumber("survival", Round(p.Survival));
            w.WriteNumber("low", Round(p.Low));
            w.WriteNumber("high", Round(p.High));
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
            w.WriteNumber("moves", h.Moves);
            w.WriteNumber("at_risk", h.AtRisk);
            w.WriteNumber("ended", h.Ended);
            w.WriteNumber("hazard", Round(h.Raw));
            w.WriteNumber("smoothed", Round(h.Smoothed));
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }
}
