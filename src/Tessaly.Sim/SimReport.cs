/*
 * Builds the HTML report of a run, a comparison, a sweep or a calibration and saves it in the
 * given folder. Three of the writers create a Page, append their sections in reading order, then
 * add the plots and save; the calibration writer gets a page its caller has begun. Page only
 * appends markup to a buffer, so the order of the calls is the order on the page, and saving comes
 * last because it wraps that buffer in the document's head and styles. Writers hand Page plain
 * text: it encodes headings, cells and captions itself, so encoding them beforehand would show the
 * entities to the reader.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Tessaly.Sim;

/// <summary>
/// <c>report.html</c>: one page that holds a run's settings, seeds, tables and plots (as PNG inside the page,
/// in a light and a dark version), with no script and nothing fetched. It follows the reader's colour scheme
/// and reflows from a phone's width to a wide screen.
/// </summary>
internal static class SimReport
{
    /// <summary>The most rows of a sweep's point table the page shows; points.csv has them all.</summary>
    public const int MaxPointRows = 500;

    /// <summary>
    /// The number helpers format with this culture, so that the separators they write do not follow
    /// the locale of the machine that made the report.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Shows one row per run. Unlike the comparison and the sweep, whose callers pass in finished
    /// drawings, a plain run has its plots drawn here from the same runs.
    /// </summary>
    public static void WriteRun(string folder, SimFolder content)
    {
        // The count is the sum over the runs, not the number of seeds: two bots with 1000 games
        // each give 2000 games, and the second name turns "bot" into "bots".
        var page = new Page("Simulation run", $"{content.Runs.Sum(r => r.Tally.Count):N0} games played by the {string.Join(" and ", content.Runs.Select(r => r.Name))} bot{(content.Runs.Count > 1 ? "s" : "")} on the game's own rules.");
        page.Section("Figures");
        // Each row is three leading cells and two groups from Five, 13 in all, to match the 13
        // headings. The headings inside a group must keep Five's order, since Table pairs cells
        // with headings by position only.
        page.Table(["bot", "games", "capped", "score median", "p10", "p90", "mean", "max", "moves median", "p10", "p90", "mean", "max"],
            content.Runs.Select(r =>
            {
                var t = r.Tally;
                return new[] { r.Name, N(t.Count), N(t.Capped) }.Concat(Five(t.Scores, t.ScoreSum)).Concat(Five(t.Moves, t.MovesSum)).ToArray();
            }));
        Settings(page, content);
        var drawn = SimPlots.Write(folder, content.Runs);
        page.Figures(drawn);
        page.Save(folder);
    }

    /// <summary>
    /// Expects the comparison settings to be present in the content, and takes the number of pairs
    /// from arm A alone, as both arms play the same seeds. Differences are B − A, so a positive
    /// figure means that B is higher.
    /// </summary>
    public static void WriteCompare(string folder, SimFolder content, CompareFigures f, IReadOnlyList<DrawnFigure> drawn)
    {
        var page = new Page("Paired comparison", $"Arm B against arm A on the same {N(f.A.Tally.Count)} seeds; every difference is B − A, seed by seed.");
        page.Verdict(Verdict(f));
        page.Section("Differences (B − A)");
        var settings = content.Compare!;
        page.Note($"95 % intervals from {N(settings.Resamples)} paired bootstrap resamples (seed {settings.BootstrapSeed}). {N(f.Equal)} of {N(f.A.Tally.Count)} pairs are equal.");
        page.Table(["figure", "estimate", "95 % interval", "excludes 0"],
        [
            Row("median score difference", f.ScoreMedian),
            Row("mean score difference", f.ScoreMean),
            Row("median moves difference", f.MovesMedian),
            Row("mean moves difference", f.MovesMean),
        ]);
        page.Section("Survival");
        page.Note("Kaplan–Meier over moves: a game stopped by the move cap is censored at the cap, not counted as ended. Bands are pointwise 95 % intervals (Greenwood, log-log).");
        // Each arm is paired with its own survival curve before the rows are made. A null median
        // means the curve has none to report, which the cell words as lying beyond the cap instead
        // of showing a number.
        page.Table(["arm", "bot", "configuration", "games", "capped", "median survival (moves)", "score median", "moves median"],
            new[] { (f.A, f.SurvivalA), (f.B, f.SurvivalB) }.Select(x => new[]
            {
                x.Item1.Name, x.Item1.BotName, x.Item1.Source, N(x.Item1.Tally.Count), N(x.Item1.Tally.Capped),
                x.Item2.MedianMoves is { } m ? N(m) : "beyond the cap",
                D(x.Item1.Tally.Scores.Quantile(0.5)), D(x.Item1.Tally.Moves.Quantile(0.5)),
            }));
        // With two headings this table gets the wrapping layout in Table. More observed endings in
        // A than expected, say 60 / 50, means that A's games ended sooner than they would if both
        // arms shared one survival curve.
        page.Table(["log-rank test", "value"],
        [
            ["chi-square (1 degree of freedom)", D(f.LogRank.ChiSquare)],
            ["p-value", P(f.LogRank.PValue)],
            ["endings in A, observed / expected", $"{N(f.LogRank.ObservedA)} / {D(f.LogRank.ExpectedA)}"],
        ]);
        Settings(page, content);
        page.Figures(drawn);
        page.Save(folder);
    }

    /// <summary>
    /// Needs the sweep's axes and at least one run in the content: the seed count and the bot's
    /// name in the lead are read from the first run and stand for all points.
    /// </summary>
    public static void WriteSweep(string folder, SimFolder content, IReadOnlyList<PointFigures> points, IReadOnlyList<KeyEffect> effects, IReadOnlyList<DrawnFigure> drawn)
    {
        var axes = content.Sweep!;
        var page = new Page("Sweep", $"{N(points.Count)} points of {string.Join(" × ", axes.Select(a => a.Key))}, each played on the same {N(content.Runs[0].Tally.Count)} seeds by the {content.Runs[0].BotName} bot.");
        page.Section("Effect of each key");
        page.Note(axes.Count > 1 ? "At each value of a key: the point figures averaged over the other keys' values." : "At each value of the key.");
        page.Table(["key", "lowest median moves", "at", "highest median moves", "at"],
            effects.Select(e =>
            {
                // The span holds the lowest and the highest median moves along this key, each with
                // the key's value where it occurs; those values fill the two "at" columns.
                var (low, lowAt, high, highAt) = e.Span;
                return new[] { e.Axis.Key, D(low), lowAt.ToString(Inv), D(high), highAt.ToString(Inv) };
            }));
        page.Section("Points");
        // Exactly 500 points still fit, so the note appears from 501 on, matching the Take below.
        if (points.Count > MaxPointRows)
        {
            page.Note($"The first {N(MaxPointRows)} of {N(points.Count)} points; {SimSweep.PointsFile} has them all.");
        }

        // The axis columns come from the axes and the cells from each point's values, so both must
        // list the keys in the same order. The capped share is a fraction, so 0.125 is shown as
        // "12.5 %".
        page.Table(["point", .. axes.Select(a => a.Key), "score median", "p10", "p90", "moves median", "p10", "p90", "capped"],
            points.Take(MaxPointRows).Select(p => new[] { p.Run.Name }
                .Concat(p.Values.Select(v => v.ToString(Inv)))
                .Concat([D(p.ScoreMedian), D(p.ScoreP10), D(p.ScoreP90), D(p.MovesMedian), D(p.MovesP10), D(p.MovesP90), (p.CappedShare * 100).ToString("0.#", Inv) + " %"])
                .ToArray()));
        Settings(page, content);
        page.Figures(drawn);
        page.Save(folder);
    }

    /// <summary>
    /// The caller has already filled the page with its text and tables; only the plots and the
    /// saving are left, so nothing can be added to the saved report afterwards.
    /// </summary>
    public static void WriteCalibrate(string folder, Page page, IReadOnlyList<DrawnFigure> drawn)
    {
        page.Figures(drawn);
        page.Save(folder);
    }

    /// <summary>
    /// Sums up the comparison in one sentence: first the score, from the bootstrap intervals, then
    /// survival, from the log-rank test.
    /// </summary>
    private static string Verdict(CompareFigures f)
    {
        // When all pairs are equal there is nothing to test, so the sentence ends here without
        // quoting intervals or a p-value.
        if (f.Equal == f.A.Tally.Count)
        {
            return "Every pair is equal: the two arms play the same games.";
        }

        // The "no real difference" wording needs 0 inside both the median's and the mean's
        // interval. Otherwise the direction and the numbers come from the mean: an estimate of
        // 12.5 with the interval 3 … 22 reads "B scores higher".
        var score = f.ScoreMedian.Contains(0) && f.ScoreMean.Contains(0)
            ? "no real difference in score (both intervals contain 0)"
            : $"B scores {(f.ScoreMean.Estimate > 0 ? "higher" : "lower")} (mean difference {D(f.ScoreMean.Estimate)}, 95 % interval {D(f.ScoreMean.Low)} … {D(f.ScoreMean.High)})";
        // The comparison is strict, so a p-value of exactly 0.05 counts as no difference.
        var survival = f.LogRank.PValue < 0.05
            ? $"the survival curves differ (log-rank p = {P(f.LogRank.PValue)})"
            : $"the survival curves do not differ at the 5 % level (log-rank p = {P(f.LogRank.PValue)})";
        // Only the first letter is raised, so "no real difference" starts the sentence as "No real
        // difference", while the wording that begins with B is unchanged.
        return $"{char.ToUpperInvariant(score[0])}{score[1..]}; {survival}.";
    }

    /// <summary>
    /// The last cell answers "excludes 0", the reverse of Contains: an interval of -2 … 5 gives
    /// "no", and 3 … 22 gives "yes".
    /// </summary>
    private static string[] Row(string name, Interval i) =>
        [name, D(i.Estimate), $"{D(i.Low)} … {D(i.High)}", i.Contains(0) ? "no" : "yes"];

    /// <summary>
    /// Adds up to two tables: what the runs have in common, read from the first run, and then the
    /// values of each run side by side. There must be at least one run.
    /// </summary>
    private static void Settings(Page page, SimFolder content)
    {
        var first = content.Runs[0];
        page.Section("Settings");
        // The bots of a plain run may come from runs of their own (joined by merge): their games, seeds, cap
        // and session game are then listed with each bot's values below.
        var perBot = content.Kind == SimKind.Run && content.Runs.Count > 1;
        var rows = new List<string[]>();
        if (!perBot)
        {
            rows.AddRange(
            [
                ["games", N(first.Plan.Games)],
                ["seeds", Seeds(first)],
                ["move cap", Cap(first)],
                ["session game", N(first.SessionGame)],
            ]);
        }

        if (content.Compare is { } c)
        {
            rows.Add(["bootstrap", $"{N(c.Resamples)} resamples, seed {c.BootstrapSeed}"]);
        }

        if (content.Sweep is { } axes)
        {
            rows.Add(["bot", first.BotName]);
            rows.Add(["base configuration", first.Source]);
            foreach (var a in axes)
            {
                rows.Add([a.Key, Values(a.Values)]);
            }
        }

        // A plain run with several bots can leave this list empty, since its games, seeds and cap
        // move to the per-bot table; the check avoids a table with headings and no rows.
        if (rows.Count > 0)
        {
            page.Table(["setting", "value"], rows);
        }

        // This table has a column for each run, so a sweep is left out; its base configuration and
        // the values of its keys are listed in the table above.
        if (content.Kind != SimKind.Sweep)
        {
            // Every value the games were played with, per arm; those that differ from the built-in values marked.
            var builtIn = SimConfig.BuiltIn;
            page.Table(["value", .. content.Runs.Select(r => content.Kind == SimKind.Compare ? $"{r.Name} ({r.BotName})" : r.Name)],
                [
                    .. (perBot
                        ? new string[][]
                        {
                            ["games", .. content.Runs.Select(r => N(r.Plan.Games))],
                            ["seeds", .. content.Runs.Select(Seeds)],
                            ["move cap", .. content.Runs.Select(Cap)],
                            ["session game", .. content.Runs.Select(r => N(r.SessionGame))],
                        }
                        : []),
                    ["configuration", .. content.Runs.Select(r => r.Source)],
                    .. SimValues.All.Select(v => new[] { v.Name }.Concat(content.Runs.Select(r =>
                    {
                        // Switches are held as numbers, with anything but 0 meaning on. The star
                        // is decided on the raw number, not on its text: 7 against a built-in 5 is
                        // shown as "7 *".
                        var value = v.Get(r.Config);
                        var text = v.IsSwitch ? (value != 0 ? "on" : "off") : value.ToString(Inv);
                        return value == v.Get(builtIn) ? text : text + " *";
                    })).ToArray()),
                ]);
            if (content.Runs.Any(r => r.Config != builtIn))
            {
                page.Note("* differs from the built-in value.");
            }
        }
    }

    private static string Seeds(BotRun run) => run.Plan.Range is { } r ? $"{r.first} … {r.last}" : "none";

    private static string Cap(BotRun run) => run.MaxMoves is { } cap ? N(cap) : "none";

    /// <summary>
    /// Up to 12 values are listed in full. A longer list shows its first two, its last and its
    /// length: 1 to 20 becomes "1, 2, … 20 (20 values)".
    /// </summary>
    private static string Values(long[] values) =>
        values.Length <= 12 ? string.Join(", ", values.Select(v => v.ToString(Inv))) : $"{values[0]}, {values[1]}, … {values[^1]} ({values.Length} values)";

    /// <summary>
    /// Yields median, p10, p90, mean and max, the order the headings of the run table rely on. The
    /// cast keeps the fraction of the mean, so 7 over 2 gives 3.5, and the test for an empty
    /// distribution avoids dividing 0 by 0, which would print as NaN.
    /// </summary>
    private static IEnumerable<string> Five(Distribution values, long sum) =>
    [
        D(values.Quantile(0.5)), D(values.Quantile(0.1)), D(values.Quantile(0.9)),
        D(values.Count == 0 ? 0 : (double)sum / values.Count), D(values.Max),
    ];

    internal static string N(long v) => v.ToString("N0", Inv);

    /// <summary>
    /// From 1000 up the decimals are dropped and the digits grouped: 1234.56 becomes "1,235", while
    /// 12.346 becomes "12.35" and 3 stays "3". The absolute value gives negative differences the
    /// same treatment.
    /// </summary>
    internal static string D(double v) => Math.Abs(v) >= 1000 ? v.ToString("N0", Inv) : v.ToString("0.##", Inv);

    /// <summary>
    /// Four decimals would round a very small p-value to 0, so below 0.0001 it is written with an
    /// exponent: 0.00003 becomes "3.0e-5", while 0.0321 stays as it is.
    /// </summary>
    internal static string P(double p) => p < 1e-4 ? p.ToString("0.0e+0", Inv) : p.ToString("0.####", Inv);

    /// <summary>A page being built.</summary>
    internal sealed class Page(string title, string lead)
    {
        /// <summary>
        /// Holds only what comes after the page's header, as finished markup. The title and the
        /// lead stay outside it until Save.
        /// </summary>
        private readonly StringBuilder body = new();

        public void Section(string heading) => body.Append("<h2>").Append(E(heading)).Append("</h2>\n");

        public void Note(string text) => body.Append("<p class=\"note\">").Append(E(text)).Append("</p>\n");

        public void Verdict(string text) => body.Append("<p class=\"verdict\">").Append(E(text)).Append("</p>\n");

        /// <summary>
        /// Row lengths are not checked against the headings, so callers must keep them equal. The
        /// rows are enumerated once, here, so a lazy query passed in does its work during this
        /// call.
        /// </summary>
        public void Table(IReadOnlyList<string> head, IEnumerable<string[]> rows)
        {
            // A table of settings and their values wraps its long values; a table of figures keeps its rows whole
            // and scrolls inside its frame on a narrow screen.
            body.Append(head.Count == 2 ? "<div class=\"table kv\"><table>\n<thead><tr>" : "<div class=\"table\"><table>\n<thead><tr>");
            foreach (var h in head)
            {
                body.Append("<th>").Append(E(h)).Append("</th>");
            }

            body.Append("</tr></thead>\n<tbody>\n");
            foreach (var row in rows)
            {
                body.Append("<tr>");
                for (var i = 0; i < row.Length; i++)
                {
                    // The first cell names its row, so it is marked as a row header, which lets a
                    // screen reader announce it with the figures beside it.
                    body.Append(i == 0 ? "<th scope=\"row\">" : "<td>").Append(E(row[i])).Append(i == 0 ? "</th>" : "</td>");
                }

                body.Append("</tr>\n");
            }

            body.Append("</tbody></table></div>\n");
        }

        public void Figures(IReadOnlyList<DrawnFigure> drawn)
        {
            // Without this return, a run with no plots would show a "Plots" heading over an empty
            // grid.
            if (drawn.Count == 0)
            {
                return;
            }

            Section("Plots");
            body.Append("<div class=\"plots\">\n");
            foreach (var d in drawn)
            {
                // The browser takes the dark image when its media query matches and falls back to
                // the light one otherwise. The width and height attributes give the proportions
                // before the image is decoded, while the stylesheet scales it to its frame. Base64
                // has no quotes or angle brackets, so the image data needs no encoding, unlike the
                // caption, which also goes into an attribute.
                body.Append("<figure><picture><source media=\"(prefers-color-scheme: dark)\" srcset=\"data:image/png;base64,")
                    .Append(Convert.ToBase64String(d.Dark))
                    .Append("\"><img src=\"data:image/png;base64,")
                    .Append(Convert.ToBase64String(d.Light))
                    .Append("\" width=\"").Append(SimPlots.Width.ToString(Inv)).Append("\" height=\"").Append(SimPlots.Height.ToString(Inv))
                    .Append("\" alt=\"").Append(E(d.Figure.Caption)).Append("\"></picture><figcaption>")
                    .Append(E(d.Figure.Caption)).Append(" <span class=\"file\">").Append(E(d.Figure.File)).Append("</span></figcaption></figure>\n");
            }

            body.Append("</div>\n");
        }

        /// <summary>
        /// Puts the head, styles and header around the body and writes the whole in one go,
        /// replacing a report already in the folder. The folder must exist, as writing the file
        /// does not create it.
        /// </summary>
        public void Save(string folder)
        {
            var html = new StringBuilder();
            // The declared charset has to match the encoding the file is written with, because the
            // text holds characters such as × and … unescaped. The styles go in unencoded:
            // entities are not decoded inside a style element, so encoded quotes would break the
            // font names.
            html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n")
                .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
                .Append("<meta name=\"color-scheme\" content=\"light dark\">\n")
                .Append("<title>Tessaly — ").Append(E(title)).Append("</title>\n<style>\n").Append(Style).Append("</style>\n</head>\n<body>\n<main>\n")
                .Append("<header><p class=\"kicker\">tessaly simulate</p><h1>").Append(E(title)).Append("</h1><p class=\"lead\">").Append(E(lead)).Append("</p></header>\n")
                .Append(body)
                .Append("</main>\n</body>\n</html>\n");
            File.WriteAllText(Path.Combine(folder, SimOutput.ReportFile), html.ToString(), SimOutput.Utf8);
        }

        private static string E(string text) => WebUtility.HtmlEncode(text);

        /// <summary>
        /// The colours are variables, so the dark scheme only redefines those and the rules below
        /// serve both. The two-column rule for wrapping cells wins over the general no-wrap rule
        /// because a class makes it more specific. In the plot grid, the minimum of 100% and 560px
        /// lets a column shrink on a phone instead of overflowing. The blank line at the end puts
        /// the closing style tag on a line of its own.
        /// </summary>
        private const string Style = """
            :root { --bg: #f6f7f9; --fg: #1b1e23; --muted: #5a6270; --card: #ffffff; --line: #dde1e7; --accent: #2f6db5; --verdict: #e9f1fb; }
            @media (prefers-color-scheme: dark) {
              :root { --bg: #121417; --fg: #e6e8eb; --muted: #a3aab5; --card: #1b1e22; --line: #30353c; --accent: #7fb0ff; --verdict: #1c2a3d; }
            }
            * { box-sizing: border-box; }
            html { -webkit-text-size-adjust: 100%; }
            body { margin: 0; background: var(--bg); color: var(--fg); font: 16px/1.5 system-ui, -apple-system, "Segoe UI", Roboto, "Noto Sans", "DejaVu Sans", sans-serif; }
            main { max-width: 1280px; margin: 0 auto; padding: 16px clamp(12px, 3vw, 32px) 48px; }
            header { border-bottom: 1px solid var(--line); margin-bottom: 8px; }
            .kicker { margin: 8px 0 0; color: var(--accent); font-weight: 600; letter-spacing: .04em; text-transform: uppercase; font-size: 13px; }
            h1 { font-size: clamp(24px, 4vw, 34px); line-height: 1.2; margin: 4px 0 8px; }
            h2 { font-size: 20px; margin: 28px 0 8px; }
            .lead { color: var(--muted); margin: 0 0 16px; }
            .note { color: var(--muted); font-size: 14px; margin: 4px 0 10px; }
            .verdict { background: var(--verdict); border-left: 4px solid var(--accent); padding: 10px 14px; border-radius: 6px; font-weight: 600; }
            .table { overflow-x: auto; margin: 8px 0 16px; border: 1px solid var(--line); border-radius: 8px; background: var(--card); }
            table { border-collapse: collapse; width: 100%; font-size: 14px; font-variant-numeric: tabular-nums; }
            th, td { padding: 6px 10px; text-align: right; border-bottom: 1px solid var(--line); white-space: nowrap; }
            thead th { background: var(--bg); position: sticky; top: 0; }
            th:first-child, td:first-child { text-align: left; }
            .kv td { white-space: normal; overflow-wrap: anywhere; }
            tbody tr:last-child th, tbody tr:last-child td { border-bottom: 0; }
            .plots { display: grid; grid-template-columns: repeat(auto-fit, minmax(min(100%, 560px), 1fr)); gap: 16px; }
            figure { margin: 0; background: var(--card); border: 1px solid var(--line); border-radius: 8px; padding: 8px; }
            img { display: block; width: 100%; height: auto; border-radius: 4px; }
            figcaption { font-size: 14px; color: var(--muted); padding: 6px 4px 2px; }
            .file { font-family: ui-monospace, "DejaVu Sans Mono", monospace; font-size: 12px; opacity: .8; }

            """;
    }
}
