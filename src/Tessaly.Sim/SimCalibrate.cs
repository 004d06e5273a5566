/*
 * Sets the finished games of real players beside games that two bots play under one configuration,
 * and writes the comparison as JSON, plots and a report page. The command's action checks its
 * settings, reads the players, loads the configuration and makes the output folder before a bot
 * plays, so a bad input fails early. The players become one list whose games may lack moves, and
 * the writing step decides from that list whether moves can be compared at all. Bots, arms,
 * results and runs are matched by position, so their order must stay the same throughout. The
 * plotting class below draws the cumulative score curves and relies on the players being the first
 * series.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Tessaly.Board.Rules;

namespace Tessaly.Sim;

/// <summary>One real player's finished game: its final score, and its moves when the game record gives them.</summary>
public readonly record struct PlayerGame(int Score, int? Moves);

/// <summary>
/// <c>simulate calibrate</c>: the games of real players, read from the game history (<c>history.db</c>) of
/// their data folders or, where a folder has none, from its analytics lines (<c>post_score</c>), beside the
/// games of the first-fit and the strong bot on the same rules, with the two-sample Kolmogorov–Smirnov
/// distance of the players to each bot: on the score, and on the moves when every game gives them.
/// </summary>
public static class SimCalibrate
{
    public const string CalibrateFile = "calibrate.json";
    public const string ScorePlot = "calibrate-score.png";
    public const string CdfPlot = "calibrate-cdf.png";
    public const string SurvivalPlot = "calibrate-survival.png";
    private const string AnalyticsFile = "analytics.jsonl";

    /// <summary>
    /// Only builds the command: the action runs later inside SimCommand.Guard, which turns its
    /// exceptions into exit codes. The terminal test is a function so that it is asked when the
    /// games start and not while the command line is being set up.
    /// </summary>
    internal static Command Command(TextWriter output, TextWriter error, Func<bool> terminal)
    {
        var from = new Option<string[]>("--from") { HelpName = "DATA_DIR", Required = true, AllowMultipleArgumentsPerToken = true, Description = "Data folders of real players (their analytics.jsonl is read)." };
        // The custom parser only refuses text that is not a whole number; whether the number is in
        // range is left to request.Validate in the action.
        var games = new Option<int>("--games") { HelpName = "N", DefaultValueFactory = _ => 200, Description = "Games each bot plays (seeds S, S+1, …).", CustomParser = r => SimCommand.WholeNumber(r, "--games") };
        var seedStart = new Option<int>("--seed-start") { HelpName = "S", DefaultValueFactory = _ => 1, Description = "Seed of the bots' first game.", CustomParser = r => SimCommand.WholeNumber(r, "--seed-start") };
        var jobs = new Option<int?>("--jobs") { HelpName = "J", Description = "Worker threads (default and at most: every core).", CustomParser = r => SimCommand.WholeNumber(r, "--jobs") };
        // Because of the default, leaving the flag out gives a cap of 3000, not an uncapped game.
        var maxMoves = new Option<int?>("--max-moves") { HelpName = "M", DefaultValueFactory = _ => 3000, Description = "Stop a bot's game after M moves (default 3000).", CustomParser = r => SimCommand.WholeNumber(r, "--max-moves") };
        var remoteConfig = new Option<string?>("--remote-config") { HelpName = "FILE|URL", Description = "The values the players played with (built-in values when omitted)." };
        var outDir = new Option<string>("--out") { HelpName = "DIR", Required = true, Description = "Folder for calibrate.json, the plots and the report." };
        var command = new Command("calibrate", "Set the final scores of real players beside the bots' on the same rules, with the Kolmogorov–Smirnov distance to each bot.")
        {
            from, games, seedStart, jobs, maxMoves, remoteConfig, outDir,
        };
        command.SetAction(r => SimCommand.Guard(error, () =>
        {
            var request = new SimRequest
            {
                Games = r.GetValue(games),
                SeedStart = r.GetValue(seedStart),
                Jobs = r.GetValue(jobs) ?? Environment.ProcessorCount,
                MaxMoves = r.GetValue(maxMoves),
            };
            // Comes before the players' files and the configuration are read, so a number out of
            // range is reported without touching either.
            request.Validate();
            var folders = r.GetValue(from) ?? [];
            var players = ReadPlayers(folders);
            var address = r.GetValue(remoteConfig);
            var config = SimConfig.Load(address);
            // The folder is made only after the players and the configuration have loaded, so a
            // failure in those leaves no empty output folder behind.
            var folder = SimCommand.CheckOut(r.GetValue(outDir));
            var bots = new[] { BotKind.FirstFit, BotKind.Strong };
            // Each bot plays as session game 1, the same number given to BotRun below. A missing
            // cap becomes int.MaxValue for the player of the games, while BotRun keeps the null so
            // that the report can print "none".
            var arms = bots.Select(b => new SimArm(SimRunner.Setup(config, 1), b, request.MaxMoves ?? int.MaxValue)).ToList();
            GameResult[][] results;
            // The total covers both arms: 200 games each make 400 steps. The block ends the bar
            // before the lines below are written to the output.
            using (var bar = new ProgressBar(error, request.Games * arms.Count, terminal()))
            {
                results = SimRunner.Run(arms, request.Plan, request.Jobs, bar.Report);
            }

            // Results carry no bot of their own here; results[i] belongs to bots[i] only because
            // the arms were made from the same array in the same order.
            var runs = bots.Select((b, i) => new BotRun(SimRequest.BotName(b), b, request.MaxMoves, 1, config, request.Plan, results[i]) { Source = address ?? "built-in" }).ToList();
            var closest = Write(folder, folders, players, runs);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{players.Count:N0} player games from {folders.Length} folder{(folders.Length == 1 ? "" : "s")}; closest bot: {closest}"));
            output.WriteLine($"wrote {Path.Combine(folder, CalibrateFile)}, {SimOutput.ReportFile} and the plots");
            return 0;
        }));
        return command;
    }

    /// <summary>The players' games of the folders: from <c>history.db</c> (normal and daily games; games with
    /// undo are left out) where a folder has one, else the final scores of its <c>post_score</c> analytics
    /// lines (lines that do not read are skipped).</summary>
    /// <exception cref="SimUsageException">A folder has neither file, its history cannot be read, or no folder
    /// has a finished game.</exception>
    public static List<PlayerGame> ReadPlayers(IReadOnlyList<string> folders)
    {
        var games = new List<PlayerGame>();
        foreach (var folder in folders)
        {
            var history = Path.Combine(folder, Records.HistoryStore.FileName);
            var analytics = Path.Combine(folder, AnalyticsFile);
            // History is preferred and the analytics file is then not opened, so a game recorded
            // in both is not counted twice.
            if (File.Exists(history))
            {
                try
                {
                    using var store = Records.HistoryStore.OpenForReading(history);
                    // The query is lazy, and AddRange runs it to its end here, while the store is
                    // still open and inside the try that reports an unreadable history.
                    games.AddRange(store.Summaries().Where(g => g.Mode != Records.GameMode.Relaxed).Select(g => new PlayerGame(g.Score, g.Moves)));
                }
                catch (Records.HistoryUnreadableException e)
                {
                    // Rethrown as a usage error so that Guard names the flag at fault and returns
                    // the usage exit code.
                    throw new SimUsageException($"--from: {e.Message}.");
                }
            }
            else if (File.Exists(analytics))
            {
                foreach (var line in File.ReadLines(analytics))
                {
                    if (ReadScore(line) is { } score)
                    {
                        // A score above the int range is capped, so 3000000000 is kept as
                        // 2147483647. The null moves matter beyond this game: one such entry turns
                        // off the moves comparison for the entire run.
                        games.Add(new PlayerGame((int)Math.Min(score, int.MaxValue), null));
                    }
                }
            }
            else
            {
                throw new SimUsageException($"--from: '{folder}' has neither {Records.HistoryStore.FileName} nor {AnalyticsFile}.");
            }
        }

        // Tested over the folders together: one without finished games is accepted as long as
        // another has some. It also ensures that the medians and distances get at least one
        // player.
        if (games.Count == 0)
        {
            throw new SimUsageException($"--from: no finished game in {string.Join(", ", folders.Select(f => $"'{f}'"))}.");
        }

        return games;
    }

    /// <summary>
    /// Gives the score of one analytics line, or null for a line that is another event, malformed
    /// or without a usable score; the caller skips those.
    /// </summary>
    private static long? ReadScore(string line)
    {
        // A cheap text test that spares most other events a JSON parse. It is not proof, since the
        // words may stand elsewhere in the line, so the name property is still compared below.
        if (!line.Contains("post_score", StringComparison.Ordinal))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // Each kind is tested before the value is used, because TryGetProperty, GetString and
            // TryGetInt64 throw InvalidOperationException on a wrong kind, and only JsonException
            // is caught here. A fractional score such as 12.5 or a negative one falls through to
            // null.
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String && name.GetString() == "post_score"
                && root.TryGetProperty("params", out var p) && p.ValueKind == JsonValueKind.Object
                && p.TryGetProperty("score", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt64(out var score) && score >= 0)
            {
                return score;
            }
        }
        catch (JsonException)
        {
        }

        return null;
    }

    /// <summary>
    /// Computes the fits once and uses them for the JSON file, the plots and the report, so the
    /// three agree. Returns the closest bot's name for the console line.
    /// </summary>
    private static string Write(string folder, IReadOnlyList<string> sources, List<PlayerGame> playerGames, IReadOnlyList<BotRun> bots)
    {
        var players = playerGames.Select(g => (double)g.Score).ToArray();
        // All or nothing: a single game without moves makes this null. That drops the moves fields
        // from the JSON and the survival plot, fills the report's moves column with a note, and
        // makes the source read as analytics.
        var playerMoves = playerGames.All(g => g.Moves is not null) ? playerGames.Select(g => (double)g.Moves!.Value).ToArray() : null;
        var fits = bots.Select(b =>
        {
            var scores = b.Games.Select(g => (double)g.Score).ToArray();
            var d = SimStats.KolmogorovSmirnov(players, scores);
            double? dMoves = playerMoves is null ? null : SimStats.KolmogorovSmirnov(playerMoves, b.Games.Select(g => (double)g.Moves).ToArray());
            // The p-value needs both sample sizes besides the distance, since the same distance
            // says more with more games.
            return (bot: b, scores, d, p: SimStats.KolmogorovSmirnovP(d, players.Length, scores.Length), dMoves);
        }).ToList();
        // Only the score distance decides, never the moves. The sort is stable, so on a tie the
        // bot listed first, first-fit, wins.
        var closest = fits.OrderBy(f => f.d).First().bot.Name;
        File.WriteAllText(Path.Combine(folder, CalibrateFile), SimOutput.Json(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("player_games", players.Length);
            w.WriteString("player_source", playerMoves is null ? "analytics" : "history");
            w.WriteStartArray("folders");
            foreach (var s in sources)
            {
                w.WriteStringValue(s);
            }

            w.WriteEndArray();
            w.WriteNumber("player_score_median", SimOutput.Quantile(players.Order().ToArray(), 0.5));
            if (playerMoves is not null)
            {
                w.WriteNumber("player_moves_median", SimOutput.Quantile(playerMoves.Order().ToArray(), 0.5));
            }

            w.WriteStartArray("bots");
            foreach (var f in fits)
            {
                w.WriteStartObject();
                w.WriteString("bot", f.bot.Name);
                w.WriteNumber("games", f.scores.Length);
                w.WriteNumber("score_median", SimOutput.Quantile(f.scores.Order().ToArray(), 0.5));
                w.WriteNumber("ks_distance", SimCompare.Round(f.d));
                w.WriteNumber("ks_p_value", f.p);
                // Without player moves the field is left out rather than written as null, so a
                // reader of the JSON must expect it to be missing.
                if (f.dMoves is { } dm)
                {
                    w.WriteNumber("ks_distance_moves", SimCompare.Round(dm));
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteString("closest", closest);
            w.WriteEndObject();
        }), SimOutput.Utf8);

        var sortedPlayers = players.Order().ToArray();
        // The players must come first and each array must be ascending: Cdf styles index 0 as the
        // players and takes the last element as the largest score.
        var series = new List<(string label, double[] sorted)> { ("players", sortedPlayers) };
        series.AddRange(fits.Select(f => ($"{f.bot.Name} bot", f.scores.Order().ToArray())));
        var figures = new List<Figure>
        {
            new(CdfPlot, "Share of games ending at or below each score: players and bots", dark => SimCalibratePlots.Cdf(dark, series)),
            new(ScorePlot, "Score distribution of the players", dark => SimPlots.Histogram(dark, players, $"Players' final scores ({players.Length:N0} games)", "final score", 2)),
        };
        if (playerMoves is not null)
        {
            // KaplanMeier works on GameResult, so the players' records are wrapped in that type.
            // Only score and moves come from the record; the rest is the list position and
            // constants.
            var asGames = playerGames.Select((g, i) => new GameResult(i, g.Score, g.Moves!.Value, new int[RulesGame.LineBuckets], 1, false)).ToArray();
            figures.Add(new Figure(SurvivalPlot, "Survival over moves: players and bots (the bots' capped games censored)", dark => SimPlots.SurvivalPlot(dark,
                [("players", SimStats.KaplanMeier(asGames)), .. bots.Select(b => ($"{b.Name} bot", SimStats.KaplanMeier(b.Games)))], bands: true, "Survival over moves: players and bots")));
        }

        // The plots are saved first because the report page needs the list of what was drawn.
        var drawn = SimPlots.Save(folder, figures);
        var page = new SimReport.Page("Players beside bots",
            $"{SimReport.N(players.Length)} games of real players (from {(playerMoves is null ? "the analytics lines" : "the game history")}) against {SimReport.N(bots[0].Games.Length)} games of each bot on the same rules.");
        // The smallest distance belongs to the bot named here, as closest was picked by the same
        // value.
        page.Verdict($"The players are closest to the {closest} bot (Kolmogorov–Smirnov distance on the score {fits.Min(f => f.d).ToString("0.###", CultureInfo.InvariantCulture)}).");
        page.Section("Distance to each bot");
        page.Table(["", "games", "score median", "KS distance (score)", "p-value", "KS distance (moves)"],
        [
            ["players", SimReport.N(players.Length), SimReport.D(SimOutput.Quantile(sortedPlayers, 0.5)), "", "", ""],
            .. fits.Select(f => new[]
            {
                $"{f.bot.Name} bot", SimReport.N(f.scores.Length), SimReport.D(SimOutput.Quantile(f.scores.Order().ToArray(), 0.5)),
                f.d.ToString("0.###", CultureInfo.InvariantCulture), SimReport.P(f.p), f.dMoves is { } dm ? dm.ToString("0.###", CultureInfo.InvariantCulture) : "no moves recorded",
            }),
        ]);
        page.Section("Settings");
        page.Table(["setting", "value"],
        [
            ["data folders", string.Join(", ", sources)],
            ["bot seeds", bots[0].Plan.Range is { } r ? $"{r.first} … {r.last}" : "none"],
            ["move cap", bots[0].MaxMoves is { } cap ? SimReport.N(cap) : "none"],
            ["configuration", bots[0].Source],
        ]);
        // Called last, once the page has its verdict and both tables.
        SimReport.WriteCalibrate(folder, page, drawn);
        return closest;
    }
}

/// <summary>The plots of a calibration.</summary>
internal static class SimCalibratePlots
{
    /// <summary>The empirical distribution function of each series' scores.</summary>
    public static ScottPlot.Plot Cdf(bool dark, IReadOnlyList<(string label, double[] sorted)> series)
    {
        var plot = SimPlots.New(dark);
        for (var k = 0; k < series.Count; k++)
        {
            var (label, sorted) = series[k];
            var xs = new List<double>();
            var ys = new List<double>();
            for (var i = 0; i < sorted.Length; i++)
            {
                // Of equal scores only the last gives a point, so that the curve rises once per
                // score. For 10, 10, 20 the first 10 is skipped, the second gives 66.7 % and 20
                // gives 100 %.
                if (i + 1 < sorted.Length && sorted[i + 1] == sorted[i])
                {
                    continue;
                }

                // Adding 1 keeps a score of 0 on the log scale, at position 0; its plain logarithm
                // would be minus infinity.
                xs.Add(Math.Log10(sorted[i] + 1));
                ys.Add((i + 1) * 100.0 / sorted.Length);
            }

            var line = plot.Add.ScatterLine(xs.ToArray(), ys.ToArray());
            // A step line holds the share level until the next score that occurs, where a sloped
            // one would suggest games between the two.
            line.ConnectStyle = ScottPlot.ConnectStyle.StepHorizontal;
            line.LegendText = label;
            // The players take colour 2 and a thicker line; the bots take colours 0 and 1 in their
            // order.
            line.Color = SimPlots.Colour(k == 0 ? 2 : k - 1, dark);
            line.LineWidth = k == 0 ? 3 : 2;
        }

        // The arrays are ascending, so the last element is the maximum. An empty series counts as
        // 1 to avoid indexing into nothing.
        var top = series.Max(s => s.sorted.Length == 0 ? 1 : s.sorted[^1]);
        var ticks = new List<double>();
        var labels = new List<string>();
        // Ticks are powers of ten up to ten times the top score: 2500 gives 1, 10, 100, 1000 and
        // 10000, so the last tick lies past the data. The floor of 10 gives two ticks even when
        // the top is 0. A long is used since ten times a large score can pass the int range.
        for (var n = 1L; n <= Math.Max(10, top * 10); n *= 10)
        {
            // The same shift by 1 as for the curves, or ticks and data would not line up; the
            // label still shows the plain score.
            ticks.Add(Math.Log10(n + 1));
            labels.Add(n.ToString("N0", CultureInfo.InvariantCulture));
        }

        plot.Axes.Bottom.SetTicks(ticks.ToArray(), labels.ToArray());
        plot.Axes.SetLimitsY(0, 100);
        plot.Title("Final scores: share of games at or below each score");
        plot.XLabel("final score (log scale)");
        plot.YLabel("games (%)");
        plot.ShowLegend(ScottPlot.Alignment.LowerRight);
        return plot;
    }
}
