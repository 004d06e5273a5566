/*
 * Stores simulated games in a folder, reads such folders back and joins several into one. Write
 * sorts the runs by bot and produces the table, the two JSON files and the plots; Read needs just
 * the table and the run settings, since the summary and plots are computed again from the games.
 * Merge works on what Read returned and yields runs that can go straight to Write. The writing and
 * reading halves share one format: the column order in WriteCsv and the key names in RunJson must
 * match what Read and ReadRunJson look for.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tessaly.Board.Rules;

namespace Tessaly.Sim;

/// <summary>The games of one bot in an output folder, with the settings they were played with.</summary>
public sealed record BotRun(
    BotKind Bot,
    int? MaxMoves,
    int SessionGame,
    SimConfig Config,
    IReadOnlyList<(int first, int last)> Seeds,
    GameResult[] Games)
{
    /// <summary>
    /// This text identifies the bot in both games.csv and run.json, and ReadRunJson turns it back
    /// with SimRequest.ParseBot, so changing a name makes existing folders unreadable.
    /// </summary>
    public string Name => SimRequest.BotName(Bot);

    /// <summary>Whether both were played with the same settings, so their games may be joined.</summary>
    public bool SameSettings(BotRun other) =>
        Bot == other.Bot && MaxMoves == other.MaxMoves && SessionGame == other.SessionGame && Config == other.Config;
}

/// <summary>
/// An output folder: <c>games.csv</c> (a row a game), <c>summary.json</c> (figures per bot),
/// <c>run.json</c> (the settings and seeds, which <c>merge</c> checks), and the plots
/// <c>score-BOT.png</c> and <c>survival.png</c>. The files depend only on the games and their settings,
/// so shards merged give the same files as one run over the same seeds.
/// </summary>
public static class SimOutput
{
    public const string GamesFile = "games.csv";
    public const string SummaryFile = "summary.json";
    public const string RunFile = "run.json";
    public const string SurvivalPlot = "survival.png";

    /// <summary>
    /// Fourteen columns: bot, seed, score and moves at 0 to 3, eight line counts at 4 to 11, level
    /// at 12 and capped at 13. Read compares the whole header and picks fields by position, so a
    /// column change has to be made here, in WriteCsv and in Read together.
    /// </summary>
    public const string CsvHeader =
        "bot,seed,score,moves,lines_1,lines_2,lines_3,lines_4,lines_5,lines_6,lines_7,lines_8_plus,level,capped";

    /// <summary>The score plot of one bot.</summary>
    public static string ScorePlot(string bot) => $"score-{bot}.png";

    /// <summary>Writes every file of the folder (made when missing) for <paramref name="runs"/>.</summary>
    public static void Write(string folder, IReadOnlyList<BotRun> runs)
    {
        Directory.CreateDirectory(folder);
        // Ordering by the enum value makes the files independent of the order in which the caller
        // lists the bots. The games inside a run are written in the order they already have.
        var ordered = runs.OrderBy(r => r.Bot).ToList();
        using (var csv = new StreamWriter(Path.Combine(folder, GamesFile), append: false, Utf8))
        {
            WriteCsv(csv, ordered);
        }

        File.WriteAllText(Path.Combine(folder, SummaryFile), Summary(ordered), Utf8);
        File.WriteAllText(Path.Combine(folder, RunFile), RunJson(ordered), Utf8);
        SimPlots.Write(folder, ordered);
    }

    /// <summary>
    /// Leaves out the byte order mark, so the JSON files begin directly with their opening brace.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Written row by row, so a run of millions of games never holds its whole table as one text.
    internal static void WriteCsv(TextWriter w, IReadOnlyList<BotRun> runs)
    {
        w.Write(CsvHeader);
        // A fixed line feed instead of WriteLine, whose line ending differs between platforms and
        // would make equal runs give different files.
        w.Write('\n');
        foreach (var run in runs)
        {
            foreach (var g in run.Games)
            {
                // Fields are never quoted, because Read splits rows at bare commas; a bot name
                // must therefore not contain one.
                w.Write(run.Name);
                w.Write(',');
                w.Write(I(g.Seed));
                w.Write(',');
                w.Write(I(g.Score));
                w.Write(',');
                w.Write(I(g.Moves));
                // Each element becomes a column, so the array must hold eight counts for the row
                // to reach the 4 + 8 + 2 = 14 fields that Read demands.
                foreach (var n in g.LineCounts)
                {
                    w.Write(',');
                    w.Write(I(n));
                }

                w.Write(',');
                w.Write(I(g.Level));
                w.Write(g.Capped ? ",1\n" : ",0\n");
            }
        }
    }

    internal static string Summary(IReadOnlyList<BotRun> runs)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream; calling
        // ToArray before that would give cut-off JSON. RunJson is built the same way.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bots");
            foreach (var run in runs)
            {
                w.WriteStartObject();
                w.WriteString("bot", run.Name);
                w.WriteNumber("count", run.Games.Length);
                w.WriteNumber("capped", run.Games.Count(g => g.Capped));
                if (run.MaxMoves is { } cap)
                {
                    w.WriteNumber("max_moves", cap);
                }
                else
                {
                    w.WriteNull("max_moves");
                }

                Figures(w, "score", run.Games.Select(g => (double)g.Score));
                Figures(w, "moves", run.Games.Select(g => (double)g.Moves));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>The p-quantile (0 … 1) of sorted values, by linear interpolation between ranks.</summary>
    public static double Quantile(double[] sorted, double p)
    {
        // With no values there are no ranks to interpolate between; returning 0 lets a run without
        // games still be reported.
        if (sorted.Length == 0)
        {
            return 0;
        }

        // For 10, 20, 40, 80 and p = 0.5 the position is 1.5, so the result lies halfway between
        // 20 and 40: 30. At p = 1 the position is the last index, and the Min keeps the upper
        // neighbour inside the array.
        var pos = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(pos);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (pos - lo));
    }

    /// <summary>
    /// Sorting serves the quantiles and the maximum, and also fixes the order of the additions:
    /// floating-point sums depend on it, so merged shards and a single run get the same mean.
    /// Without values all figures are 0, which avoids a NaN that JSON cannot hold.
    /// </summary>
    private static void Figures(Utf8JsonWriter w, string name, IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var sum = 0.0;
        foreach (var v in sorted)
        {
            sum += v;
        }

        w.WriteStartObject(name);
        w.WriteNumber("mean", Math.Round(sorted.Length == 0 ? 0 : sum / sorted.Length, 3));
        w.WriteNumber("median", Quantile(sorted, 0.5));
        w.WriteNumber("p10", Quantile(sorted, 0.1));
        w.WriteNumber("p90", Quantile(sorted, 0.9));
        w.WriteNumber("max", sorted.Length == 0 ? 0 : sorted[^1]);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the configuration values themselves, built-in ones included, and not where they came
    /// from, so that Merge can compare what was actually played with.
    /// </summary>
    internal static string RunJson(IReadOnlyList<BotRun> runs)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("runs");
            foreach (var run in runs)
            {
                w.WriteStartObject();
                w.WriteString("bot", run.Name);
                if (run.MaxMoves is { } cap)
                {
                    w.WriteNumber("max_moves", cap);
                }
                else
                {
                    // An explicit null means no cap. The key cannot simply be left out, because
                    // ReadRunJson fetches it with GetProperty, which throws when it is missing.
                    w.WriteNull("max_moves");
                }

                w.WriteNumber("session_game", run.SessionGame);
                w.WriteStartObject("config");
                var p = run.Config.Points;
                w.WriteNumber("score_line_1", p.Line1);
                w.WriteNumber("score_line_2", p.Line2);
                w.WriteNumber("score_line_3", p.Line3);
                w.WriteNumber("score_line_4", p.Line4);
                w.WriteNumber("score_line_5", p.Line5);
                w.WriteNumber("score_line_6", p.Line6);
                w.WriteNumber("score_line_7", p.Line7);
                w.WriteBoolean("is_get_pattern_exception", run.Config.ExceptionOn);
                w.WriteNumber("number_to_create_pattern_exception", run.Config.ExceptionAfter);
                w.WriteNumber("number_pattern_exception", run.Config.ExceptionLength);
                w.WriteNumber("number_play_exception", run.Config.ExceptionEveryGames);
                w.WriteEndObject();
                w.WriteStartArray("seeds");
                // Each pair includes both ends: [1, 500] stands for 500 games, and Read counts
                // them that way.
                foreach (var (first, last) in run.Seeds)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(first);
                    w.WriteNumberValue(last);
                    w.WriteEndArray();
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>Reads an output folder back.</summary>
    /// <exception cref="SimUsageException">A file is missing or does not read as this tool writes it.</exception>
    public static List<BotRun> Read(string folder)
    {
        var runPath = Path.Combine(folder, RunFile);
        var gamesPath = Path.Combine(folder, GamesFile);
        if (!File.Exists(runPath) || !File.Exists(gamesPath))
        {
            throw new SimUsageException($"merge: '{folder}' is not a simulate output folder (it needs {RunFile} and {GamesFile}).");
        }

        try
        {
            var settings = ReadRunJson(File.ReadAllText(runPath));
            var games = new Dictionary<string, List<GameResult>>(StringComparer.Ordinal);
            using var reader = new StreamReader(gamesPath);
            var header = reader.ReadLine();
            // An empty file is caught here too, since ReadLine then returns null, which differs
            // from the header.
            if (header != CsvHeader)
            {
                throw new FormatException($"{GamesFile} does not start with the expected header");
            }

            string? line;
            var number = 1;
            while ((line = reader.ReadLine()) is not null)
            {
                number++;
                if (line.Length == 0)
                {
                    continue;
                }

                var f = line.Split(',');
                if (f.Length != 14)
                {
                    throw new FormatException($"{GamesFile} line {number} has {f.Length} fields, not 14");
                }

                // The counts start at field 4 and the level is read from field 12, so this layout
                // holds only while LineBuckets is 8.
                var lines = new int[RulesGame.LineBuckets];
                for (var i = 0; i < lines.Length; i++)
                {
                    lines[i] = P(f[4 + i]);
                }

                var g = new GameResult(P(f[1]), P(f[2]), P(f[3]), lines, P(f[12]), f[13] == "1");
                if (!games.TryGetValue(f[0], out var list))
                {
                    games[f[0]] = list = new List<GameResult>();
                }

                list.Add(g);
            }

            var runs = new List<BotRun>();
            foreach (var s in settings)
            {
                // A bot without rows gets an empty list, which passes the check below only if its
                // run names no seeds.
                var list = games.TryGetValue(s.Name, out var l) ? l : new List<GameResult>();
                // Computed as long, since a range such as 0 to 2147483647 holds one game more than
                // an int can count. Comparing the totals catches a shortened table: seeds 1 to 500
                // with 499 rows are refused.
                var expected = s.Seeds.Sum(r => (long)r.last - r.first + 1);
                if (list.Count != expected)
                {
                    throw new FormatException($"{GamesFile} has {list.Count} {s.Name} games where {RunFile} names {expected}");
                }

                runs.Add(s with { Games = list.OrderBy(g => g.Seed).ToArray() });
            }

            // The loop above visits only the bots named in the settings, so rows of another bot
            // would be dropped without notice if this did not look from the table's side.
            if (games.Keys.Any(k => settings.All(s => s.Name != k)))
            {
                throw new FormatException($"{GamesFile} has games of a bot that {RunFile} does not name");
            }

            // Malformed JSON, missing keys, values of the wrong kind and numbers that do not parse
            // or fit arrive as these types and become one message naming the folder. File errors
            // are left to the caller; SimCommand answers them with a different exit code.
            return runs;
        }
        catch (Exception e) when (e is FormatException or JsonException or KeyNotFoundException or InvalidOperationException or OverflowException)
        {
            throw new SimUsageException($"merge: '{folder}' cannot be read: {e.Message}.");
        }
    }

    /// <summary>
    /// Gives runs whose Games are still empty; Read fills them from the table. The values are
    /// copied out as plain numbers and flags, so nothing refers to the JSON document after it is
    /// disposed.
    /// </summary>
    private static List<BotRun> ReadRunJson(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var runs = new List<BotRun>();
        foreach (var r in doc.RootElement.GetProperty("runs").EnumerateArray())
        {
            var bot = SimRequest.ParseBot(r.GetProperty("bot").GetString() ?? "")
                ?? throw new FormatException("an unknown bot");
            var cap = r.GetProperty("max_moves");
            var c = r.GetProperty("config");
            var config = new SimConfig(
                new LinePoints(
                    c.GetProperty("score_line_1").GetInt64(), c.GetProperty("score_line_2").GetInt64(),
                    c.GetProperty("score_line_3").GetInt64(), c.GetProperty("score_line_4").GetInt64(),
                    c.GetProperty("score_line_5").GetInt64(), c.GetProperty("score_line_6").GetInt64(),
                    c.GetProperty("score_line_7").GetInt64()),
                c.GetProperty("is_get_pattern_exception").GetBoolean(),
                c.GetProperty("number_to_create_pattern_exception").GetInt64(),
                c.GetProperty("number_pattern_exception").GetInt64(),
                c.GetProperty("number_play_exception").GetInt64());
            var seeds = new List<(int, int)>();
            foreach (var s in r.GetProperty("seeds").EnumerateArray())
            {
                seeds.Add((s[0].GetInt32(), s[1].GetInt32()));
            }

            runs.Add(new BotRun(bot, cap.ValueKind == JsonValueKind.Null ? null : cap.GetInt32(),
                r.GetProperty("session_game").GetInt32(), config, seeds, []));
        }

        return runs;
    }

    /// <summary>Joins runs of the same bots (as shards of one run): the settings of each bot must agree and
    /// no seed may come twice.</summary>
    /// <exception cref="SimUsageException">They disagree or overlap.</exception>
    public static List<BotRun> Merge(IReadOnlyList<(string folder, List<BotRun> runs)> parts)
    {
        var merged = new List<BotRun>();
        // Shards are gathered per bot, so folders holding different bots can be merged too.
        // Grouping keeps the order of the folders, which makes the first one given the reference
        // for the settings check and the first named in its message.
        foreach (var group in parts.SelectMany(p => p.runs.Select(r => (p.folder, run: r))).GroupBy(x => x.run.Bot).OrderBy(g => g.Key))
        {
            var first = group.First();
            foreach (var other in group.Skip(1))
            {
                if (!first.run.SameSettings(other.run))
                {
                    throw new SimUsageException($"merge: the {first.run.Name} games of '{first.folder}' and '{other.folder}' were played with different settings (bot cap, session game or configuration).");
                }
            }

            // Once the ranges are sorted by first seed, each needs comparing only with the last
            // joined one. 1–250 and 250–400 share seed 250 and are refused, while 1–100 and
            // 201–300 stay separate.
            var ranges = group.SelectMany(x => x.run.Seeds).OrderBy(r => r.first).ToList();
            var joined = new List<(int first, int last)>();
            foreach (var r in ranges)
            {
                if (joined.Count > 0 && r.first <= joined[^1].last)
                {
                    throw new SimUsageException($"merge: seed {r.first} of the {first.run.Name} games comes in more than one folder.");
                }

                // Ranges that touch are fused: 1–250 and 251–500 become 1–500, the single range
                // that one run over all those seeds records, so run.json comes out the same.
                if (joined.Count > 0 && (long)joined[^1].last + 1 == r.first)
                {
                    joined[^1] = (joined[^1].first, r.last);
                }
                else
                {
                    joined.Add(r);
                }
            }

            // Sorting by seed removes the effect of the order in which the folders were given. No
            // seed can occur twice here as far as the declared ranges go, as overlaps were refused
            // above.
            var games = group.SelectMany(x => x.run.Games).OrderBy(g => g.Seed).ToArray();
            merged.Add(first.run with { Seeds = joined, Games = games });
        }

        return merged;
    }

    /// <summary>
    /// The invariant culture keeps the minus sign from following the machine's language settings,
    /// so P can read the number on any other machine.
    /// </summary>
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Accepts digits with an optional sign, and no spaces or group separators. Bad text throws
    /// FormatException and a number too large for int throws OverflowException, both of which Read
    /// turns into its own message.
    /// </summary>
    private static int P(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
