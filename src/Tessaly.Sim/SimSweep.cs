/*
 * Turns sweep arguments into a grid of bot runs, then turns the played runs into files, plots and
 * a report. ParseGrid makes one axis per key, and Points expands the axes into one run per
 * combination, all sharing the request's plan; Notes warns about swept keys that have no
 * influence. After play, Write takes the figures from each run's tally, averages them per key in
 * Effects, and passes both to the CSV, JSON, plot and report writers. The position of a key in the
 * axis list ties it together: Values in PointFigures, the effects list and the CSV columns all
 * follow that order, so it must not change between steps.
 */
using System.Globalization;
using System.Text.Json;

namespace Tessaly.Sim;

/// <summary>The figures of one point of a sweep.</summary>
internal sealed record PointFigures(BotRun Run, long[] Values, double ScoreMedian, double ScoreP10, double ScoreP90,
    double MovesMedian, double MovesP10, double MovesP90, double CappedShare)
{
    /// <summary>
    /// Values is read back from the run's own config in axis order, so Values[k] belongs to
    /// axes[k]; Effects and Json index it that way. An empty tally gives a capped share of 0 rather
    /// than dividing by zero.
    /// </summary>
    public static PointFigures Of(BotRun run, IReadOnlyList<SweepAxis> axes)
    {
        var t = run.Tally;
        var (scores, moves) = (t.Scores, t.Moves);
        return new PointFigures(run, axes.Select(a => SimValues.Find(a.Key)!.Get(run.Config)).ToArray(),
            scores.Quantile(0.5), scores.Quantile(0.1), scores.Quantile(0.9),
            moves.Quantile(0.5), moves.Quantile(0.1), moves.Quantile(0.9),
            t.Count == 0 ? 0 : (double)t.Capped / t.Count);
    }
}

/// <summary>A key's main effect: at each of its values, the point figures averaged over the other keys'
/// values.</summary>
internal sealed record KeyEffect(SweepAxis Axis, double[] MovesMedian, double[] MovesP10, double[] MovesP90, double[] ScoreMedian)
{
    /// <summary>The smallest and largest of the averaged median moves, and the values where they fall.</summary>
    public (double low, long lowAt, double high, long highAt) Span
    {
        get
        {
            // IndexOf finds the first match, so a tie reports the earliest value on the axis.
            // Medians 40, 55, 40 at values 1, 2, 3 give (40, 1, 55, 2); when all are equal, lowAt
            // and highAt are both the first value.
            var lo = Array.IndexOf(MovesMedian, MovesMedian.Min());
            var hi = Array.IndexOf(MovesMedian, MovesMedian.Max());
            return (MovesMedian[lo], Axis.Values[lo], MovesMedian[hi], Axis.Values[hi]);
        }
    }
}

/// <summary>
/// <c>simulate sweep</c>: the grid of served values (one key, or the product of several), each point played on
/// the same seeds; <c>points.csv</c> and <c>sweep.json</c> hold the figures per point and each key's effect,
/// with a sensitivity plot per key and, for several keys, a tornado plot of their effect on the median moves.
/// </summary>
public static class SimSweep
{
    /// <summary>The most points a sweep may have.</summary>
    public const int MaxPoints = 10_000;

    public const string PointsFile = "points.csv";
    public const string SweepFile = "sweep.json";
    public const string TornadoPlot = "tornado.png";

    public static string SensitivityPlot(string key) => $"sensitivity-{key}.png";

    /// <summary>
    /// Reads the <c>--set</c> values: <c>KEY=FROM..TO:STEP</c>, <c>KEY=FROM..TO</c> (step 1) or <c>KEY=A,B,C</c>,
    /// every value within the key's range, each key once, at most <see cref="MaxPoints"/> points in all.
    /// </summary>
    /// <exception cref="SimUsageException">A form, key or value that cannot be used, named in one line.</exception>
    public static List<SweepAxis> ParseGrid(IReadOnlyList<string> sets)
    {
        if (sets.Count == 0)
        {
            throw new SimUsageException("--set: at least one KEY=FROM..TO:STEP is needed.");
        }

        var axes = new List<SweepAxis>();
        // Stays at or below MaxPoints after each pass, so multiplying it by the next axis length
        // cannot overflow a long.
        long points = 1;
        foreach (var set in sets)
        {
            var eq = set.IndexOf('=', StringComparison.Ordinal);
            // Covers both a missing '=' (-1) and an empty key (0).
            if (eq <= 0)
            {
                throw new SimUsageException($"--set: '{set}' is not KEY=FROM..TO:STEP.");
            }

            var name = set[..eq].Trim();
            var row = SimValues.Find(name)
                ?? throw new SimUsageException($"--set: '{name}' is not a value the simulator plays with ({string.Join(", ", SimValues.All.Select(v => v.Name))}).");
            // Two axes with one key would both write the same setting in Points, so one would
            // silently overwrite the other.
            if (axes.Any(a => a.Key == name))
            {
                throw new SimUsageException($"--set: {name} is given twice.");
            }

            // The count so far goes in so that a huge range is refused before its array is
            // allocated.
            var values = Values(set, set[(eq + 1)..].Trim(), row, points);
            points *= values.Length;
            // Catches grids that grow too large through comma lists; ranges have already been held
            // to the limit in Values.
            if (points > MaxPoints)
            {
                throw new SimUsageException($"--set: the grid has more than {MaxPoints:N0} points ({Count(axes, values.Length):N0}); sweep fewer values.");
            }

            axes.Add(new SweepAxis(name, values));
        }

        return axes;
    }

    /// <summary>
    /// Multiplies the axis lengths for the error message, sticking at long.MaxValue instead of
    /// wrapping. The division test detects the overflow before the multiplication happens.
    /// </summary>
    private static long Count(List<SweepAxis> axes, long more)
    {
        var n = more;
        foreach (var a in axes)
        {
            n = n > long.MaxValue / a.Values.Length ? long.MaxValue : n * a.Values.Length;
        }

        return n;
    }

    /// <summary>
    /// Expands the text after '=' into the axis values. A ".." selects the range form, otherwise
    /// the text is a comma list; either way the result has at least one value, or an exception is
    /// thrown. For example, 1..10:4 gives 1, 5, 9: TO is a bound and is included only when a step
    /// lands on it.
    /// </summary>
    private static long[] Values(string set, string text, SimValues row, long pointsSoFar)
    {
        long[] values;
        var dots = text.IndexOf("..", StringComparison.Ordinal);
        if (dots >= 0)
        {
            var colon = text.IndexOf(':', dots);
            var from = Number(set, text[..dots]);
            var to = Number(set, colon < 0 ? text[(dots + 2)..] : text[(dots + 2)..colon]);
            var step = colon < 0 ? 1 : Number(set, text[(colon + 1)..]);
            if (step <= 0)
            {
                throw new SimUsageException($"--set: '{set}': the step must be at least 1.");
            }

            if (to < from)
            {
                throw new SimUsageException($"--set: '{set}': FROM is above TO.");
            }

            // BigInteger because TO minus FROM can exceed a long when the ends have opposite
            // signs. For 2..10:4 this is 8 / 4 + 1 = 3 values.
            var count = (((System.Numerics.BigInteger)to - from) / step) + 1;
            if (count * pointsSoFar > MaxPoints)
            {
                throw new SimUsageException($"--set: the grid has more than {MaxPoints:N0} points ({count * pointsSoFar:N0}); sweep fewer values.");
            }

            // The cast is lossless: the check above limits count to MaxPoints.
            values = new long[(int)count];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = from + (i * step);
            }
        }
        else
        {
            // Empty text still splits into one empty item, which Number rejects, so an empty list
            // cannot get through.
            values = text.Split(',').Select(v => Number(set, v)).ToArray();
            // Compared after parsing, so "true,1" counts as a repeat. A repeated value would play
            // the same settings twice and appear twice in the key's effect.
            if (values.Distinct().Count() != values.Length)
            {
                throw new SimUsageException($"--set: '{set}' names a value twice.");
            }
        }

        foreach (var v in values)
        {
            if (!row.Accepts(v))
            {
                throw new SimUsageException(string.Create(CultureInfo.InvariantCulture, $"--set: {row.Name} = {v} is outside its range ({row.RangeText})."));
            }
        }

        return values;
    }

    /// <summary>
    /// Reads one whole number, taking true and false in any case as 1 and 0 so that switches can be
    /// swept like numbers. Only a leading sign is allowed: decimals and digit grouping are refused.
    /// The whole argument is passed along just for the message.
    /// </summary>
    private static long Number(string set, string text)
    {
        var t = text.Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            return 1;
        }

        if (t.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return 0;
        }

        if (!long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            throw new SimUsageException($"--set: '{set}': '{t}' is not a whole number.");
        }

        return v;
    }

    /// <summary>The grid's points in order (the first key changes slowest), each a copy of the base settings
    /// with its values set.</summary>
    public static List<BotRun> Points(IReadOnlyList<SweepAxis> axes, SimConfig baseConfig, SimRequest request, string source)
    {
        // Relies on the limit in ParseGrid to fit an int. With no axes the product is 1, giving a
        // single point with the base settings.
        var total = axes.Aggregate(1, (n, a) => n * a.Values.Length);
        // Padding to the width of the total makes names sort in grid order as text: with 120
        // points the first is p001.
        var width = total.ToString(CultureInfo.InvariantCulture).Length;
        var points = new List<BotRun>(total);
        for (var p = 0; p < total; p++)
        {
            var config = baseConfig;
            var rest = p;
            // Reads p as a mixed-radix number whose last digit is the last key. With axes of 2 and
            // 3 values, p = 4 gives 4 % 3 = 1 for the second key, then 4 / 3 = 1 for the first, so
            // both take their second value.
            for (var k = axes.Count - 1; k >= 0; k--)
            {
                var axis = axes[k];
                config = SimValues.Find(axis.Key)!.Set(config, axis.Values[rest % axis.Values.Length]);
                rest /= axis.Values.Length;
            }

            var name = "p" + (p + 1).ToString(CultureInfo.InvariantCulture).PadLeft(width, '0');
            points.Add(new BotRun(name, request.Bot, request.MaxMoves, request.SessionGame, config, request.Plan, []) { Source = source });
        }

        return points;
    }

    /// <summary>Warnings about keys that cannot change a game as swept: the exception rule's values when the
    /// rule is in force at no point (it is off, or the session game is not one of every
    /// <c>number_play_exception</c> games).</summary>
    public static IEnumerable<string> Notes(IReadOnlyList<SweepAxis> axes, IReadOnlyList<BotRun> points)
    {
        // One point with the rule in force is enough to silence the warnings, since the exception
        // keys can then matter there. As an iterator, this method does nothing until its result is
        // enumerated.
        if (points.Any(p => InForce(p.Config.ExceptionFor(p.SessionGame))))
        {
            yield break;
        }

        // Points gives each run the same session game, so the first one speaks for the grid.
        var game = points.Count == 0 ? 1 : points[0].SessionGame;
        foreach (var a in axes.Where(a => RemoteKeysName.ExceptionValues.Contains(a.Key)))
        {
            yield return $"{a.Key} changes nothing: the exception rule is in force at no point ({RemoteKeysName.ExceptionSwitch} off, or session game {game} not a multiple of {RemoteKeysName.ExceptionValues[2]}).";
        }
    }

    /// <summary>
    /// The test for EveryGames above 0 must come before the remainder, which would otherwise divide
    /// by zero. With EveryGames 3, the rule is in force at GamesSinceStart 0, 3 and 6 but not at 7.
    /// </summary>
    private static bool InForce(Board.Rules.ExceptionRule rule) =>
        rule.On && rule.EveryGames > 0 && rule.GamesSinceStart % rule.EveryGames == 0;

    /// <summary>
    /// Needs content with its sweep axes set and at least one played run, since Json takes the
    /// shared fields from the first. The report comes last because it receives the result of saving
    /// the plots.
    /// </summary>
    internal static void Write(string folder, SimFolder content)
    {
        var axes = content.Sweep!;
        var figures = content.Runs.Select(r => PointFigures.Of(r, axes)).ToList();
        var effects = Effects(axes, figures);
        using (var csv = new StreamWriter(Path.Combine(folder, PointsFile), append: false, SimOutput.Utf8))
        {
            WritePoints(csv, axes, figures);
        }

        File.WriteAllText(Path.Combine(folder, SweepFile), Json(content, figures, effects), SimOutput.Utf8);
        // The drawing is deferred in a lambda taking the dark flag, so the same figure can be
        // rendered for either theme.
        var plots = effects.Select((e, i) => new Figure(SensitivityPlot(e.Axis.Key), $"Sensitivity to {e.Axis.Key}",
            dark => SimSweepPlots.Sensitivity(dark, e, axes.Count, i))).ToList();
        // With a single key there is nothing to rank, so the tornado is left out.
        if (axes.Count > 1)
        {
            plots.Add(new Figure(TornadoPlot, "Each key's effect on the median moves (lowest to highest average over the other keys)",
                dark => SimSweepPlots.Tornado(dark, effects, figures)));
        }

        var drawn = SimPlots.Save(folder, plots);
        SimReport.WriteSweep(folder, content, figures, effects, drawn);
    }

    /// <summary>Each key's main effect: the point figures averaged, at each of its values, over the other keys.</summary>
    internal static List<KeyEffect> Effects(IReadOnlyList<SweepAxis> axes, IReadOnlyList<PointFigures> points)
    {
        var effects = new List<KeyEffect>();
        for (var k = 0; k < axes.Count; k++)
        {
            var axis = axes[k];
            // For each axis value, selects the points played with it and averages the chosen
            // figure. In a 2 by 3 grid, each value of the first key averages 3 points and each of
            // the second averages 2. The lambda captures the loop variable k, so the ToArray is
            // needed to evaluate it within this pass.
            var at = (Func<PointFigures, double> f) => axis.Values.Select(v =>
            {
                var sel = points.Where(p => p.Values[k] == v).ToList();
                // Average throws on an empty sequence, hence the 0 for a value with no points.
                return sel.Count == 0 ? 0 : sel.Average(f);
            }).ToArray();
            effects.Add(new KeyEffect(axis, at(p => p.MovesMedian), at(p => p.MovesP10), at(p => p.MovesP90), at(p => p.ScoreMedian)));
        }

        return effects;
    }

    private static void WritePoints(TextWriter w, IReadOnlyList<SweepAxis> axes, IReadOnlyList<PointFigures> points)
    {
        // The header and the row writes below must keep the same column order. The newline is
        // written explicitly so the file is the same on every platform.
        w.Write("point," + string.Join(',', axes.Select(a => a.Key)) + ",games,score_median,score_p10,score_p90,moves_median,moves_p10,moves_p90,capped_share\n");
        foreach (var p in points)
        {
            w.Write(p.Run.Name);
            foreach (var v in p.Values)
            {
                w.Write(',');
                w.Write(v.ToString(CultureInfo.InvariantCulture));
            }

            // Invariant culture keeps the decimal separator a point; a decimal comma would split a
            // figure into two columns.
            w.Write(string.Create(CultureInfo.InvariantCulture,
                $",{p.Run.Tally.Count},{p.ScoreMedian},{p.ScoreP10},{p.ScoreP90},{p.MovesMedian},{p.MovesP10},{p.MovesP90},{SimCompare.Round(p.CappedShare)}\n"));
        }
    }

    private static string Json(SimFolder content, IReadOnlyList<PointFigures> points, IReadOnlyList<KeyEffect> effects) => SimOutput.Json(w =>
    {
        // Points builds each run from one request, so games, seeds, bot and source are read from
        // the first run alone.
        var first = content.Runs[0];
        w.WriteStartObject();
        w.WriteNumber("games", first.Plan.Games);
        w.WriteNumber("seed_start", first.Plan.SeedStart);
        w.WriteString("bot", first.BotName);
        w.WriteString("source", first.Source);
        w.WriteStartArray("keys");
        foreach (var e in effects)
        {
            w.WriteStartObject();
            w.WriteString("key", e.Axis.Key);
            w.WriteStartArray("effect");
            // The arrays of an effect run parallel to Axis.Values, so one index serves them all.
            for (var i = 0; i < e.Axis.Values.Length; i++)
            {
                w.WriteStartObject();
                w.WriteNumber("value", e.Axis.Values[i]);
                w.WriteNumber("moves_median", SimCompare.Round(e.MovesMedian[i]));
                w.WriteNumber("moves_p10", SimCompare.Round(e.MovesP10[i]));
                w.WriteNumber("moves_p90", SimCompare.Round(e.MovesP90[i]));
                w.WriteNumber("score_median", SimCompare.Round(e.ScoreMedian[i]));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            var (low, lowAt, high, highAt) = e.Span;
            w.WriteNumber("moves_median_low", SimCompare.Round(low));
            w.WriteNumber("moves_median_low_at", lowAt);
            w.WriteNumber("moves_median_high", SimCompare.Round(high));
            w.WriteNumber("moves_median_high_at", highAt);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("points");
        foreach (var p in points)
        {
            w.WriteStartObject();
            w.WriteString("point", p.Run.Name);
            w.WriteStartObject("values");
            // Effects holds one entry per axis in axis order, which is why k fits both effects and
            // p.Values.
            for (var k = 0; k < effects.Count; k++)
            {
                w.WriteNumber(effects[k].Axis.Key, p.Values[k]);
            }

            w.WriteEndObject();
            w.WriteNumber("score_median", p.ScoreMedian);
            w.WriteNumber("score_p10", p.ScoreP10);
            w.WriteNumber("score_p90", p.ScoreP90);
            w.WriteNumber("moves_median", p.MovesMedian);
            w.WriteNumber("moves_p10", p.MovesP10);
            w.WriteNumber("moves_p90", p.MovesP90);
            w.WriteNumber("capped_share", SimCompare.Round(p.CappedShare));
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    });

    // The exception rule's keys, by name.
    private static class RemoteKeysName
    {
        public static readonly string ExceptionSwitch = Services.RemoteKeys.is_get_pattern_exception.Name!;

        /// <summary>
        /// The order matters: Notes takes index 2 as the name of the key that sets how often the
        /// rule applies.
        /// </summary>
        public static readonly string[] ExceptionValues =
        [
            Services.RemoteKeys.number_to_create_pattern_exception.Name!,
            Services.RemoteKeys.number_pattern_exception.Name!,
            Services.RemoteKeys.number_play_exception.Name!,
        ];
    }
}
