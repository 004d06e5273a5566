using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tessaly.Board.Rules;

namespace Tessaly.Sim;

/// <summary>
/// Which seeds a folder's games were dealt from: shard K of M equal slices of a run of
/// <see cref="Games"/> games from seed <see cref="SeedStart"/>. A whole run is shard 1 of 1.
/// </summary>
public readonly record struct SeedPlan(int Games, int SeedStart, int ShardIndex = 1, int ShardCount = 1)
{
    /// <summary>The first and one-past-last game index of this shard.</summary>
    public (long first, long end) Slice =>
        ((long)Games * (ShardIndex - 1) / ShardCount, (long)Games * ShardIndex / ShardCount);

    /// <summary>The games this shard plays.</summary>
    public int Count => (int)(Slice.end - Slice.first);

    /// <summary>The seeds this shard plays, first and last (inclusive); null when the slice is empty.</summary>
    public (int first, int last)? Range
    {
        get
        {
            var (first, end) = Slice;
            return end > first ? ((int)(SeedStart + first), (int)(SeedStart + end - 1)) : null;
        }
    }

    /// <summary>The whole run this is a shard of.</summary>
    public SeedPlan Whole => this with { ShardIndex = 1, ShardCount = 1 };

    public string Shard => string.Create(CultureInfo.InvariantCulture, $"{ShardIndex}/{ShardCount}");

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"a run of {Games} games from seed {SeedStart} in {ShardCount} shard{(ShardCount == 1 ? "" : "s")}");
}

/// <summary>The games of one set of settings (an arm) in an output folder: a bot of a run, an arm of a
/// comparison or a point of a sweep.</summary>
public sealed record BotRun(
    string Name,
    BotKind Bot,
    int? MaxMoves,
    int SessionGame,
    SimConfig Config,
    SeedPlan Plan,
    GameResult[] Games)
{
    private ArmTally? tally;
    private GameResult[] games = Games;

    /// <summary>The games in seed order; empty for a run that streamed them (see <see cref="Tally"/>). Setting
    /// them drops a tally added up from other games.</summary>
    public GameResult[] Games
    {
        get => games;
        init
        {
            games = value;
            tally = null;
        }
    }

    /// <summary>What the files need of the games: given by a run that streamed them, or added up from
    /// <see cref="Games"/> when first asked.</summary>
    public ArmTally Tally
    {
        get => tally ??= ArmTally.Of(Games);
        init => tally = value;
    }

    /// <summary>Where the configuration came from, as given on the command line ("built-in" when none).
    /// Shown in the report; shards may name it differently, so merge does not compare it.</summary>
    public string Source { get; init; } = "built-in";

    public string BotName => SimRequest.BotName(Bot);

    /// <summary>Whether both were played with the same settings, so their games may be joined.</summary>
    public bool SameSettings(BotRun other) =>
        Bot == other.Bot && MaxMoves == other.MaxMoves && SessionGame == other.SessionGame && Config == other.Config;
}

/// <summary>
/// Writes a run's <c>games.csv</c> as its games are played, row by row in the order of the arms and seeds, and
/// adds each game to its arm's tally, so that a run holds no game once its row is written (a comparison keeps
/// each game's score, moves and cap for its pairs).
/// </summary>
internal sealed class FolderSink : GameSink, IDisposable
{
    private readonly SimFolder content;
    private readonly FileStream csv;
    private readonly byte[][] names;
    private readonly ArmTally[] totals;
    private ArmTally?[] current = [];

    public FolderSink(string folder, SimFolder content)
    {
        this.content = content;
        names = content.Runs.Select(r => SimOutput.Utf8.GetBytes(r.Name)).ToArray();
        var keep = content.Kind == SimKind.Compare;
        totals = content.Runs.Select(r => new ArmTally(keep ? r.Plan.Count : null)).ToArray();
        csv = new FileStream(Path.Combine(folder, SimOutput.GamesFile), FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        var header = new ArrayBufferWriter<byte>();
        SimOutput.WriteCsvHeader(header, content.Kind);
        csv.Write(header.WrittenSpan);
    }

    public override void Start(int workers) => current = new ArmTally?[workers];

    public override void Add(int worker, int arm, int index, in GameResult game, IBufferWriter<byte> block)
    {
        (current[worker] ??= new ArmTally()).Add(game);
        if (totals[arm].KeepsGames)
        {
            totals[arm].Keep(index, game);
        }

        SimOutput.WriteCsvRow(block, names[arm], game);
    }

    public override void EndArm(int worker, int arm)
    {
        if (current[worker] is { } tally)
        {
            lock (totals[arm])
            {
                totals[arm].Add(tally);
            }

            current[worker] = null;
        }
    }

    public override void Write(ReadOnlySpan<byte> bytes) => csv.Write(bytes);

    /// <summary>Closes <c>games.csv</c> and gives the folder's runs with their tallies.</summary>
    public SimFolder Finish()
    {
        csv.Dispose();
        return content with { Runs = content.Runs.Select((run, i) => run with { Tally = totals[i] }).ToList() };
    }

    public void Dispose() => csv.Dispose();
}

/// <summary>What an output folder holds: the games of a plain run (one arm per bot), of a comparison of
/// two arms, or of the points of a sweep.</summary>
public enum SimKind
{
    Run,
    Compare,
    Sweep,
}

/// <summary>The settings of a comparison that its figures depend on.</summary>
public sealed record CompareSettings(int Resamples, int BootstrapSeed);

/// <summary>One swept key and the values it takes, in order.</summary>
public sealed record SweepAxis(string Key, long[] Values)
{
    public bool Equals(SweepAxis? other) => other is not null && Key == other.Key && Values.AsSpan().SequenceEqual(other.Values);

    public override int GetHashCode() => Key.GetHashCode(StringComparison.Ordinal);
}

/// <summary>An output folder's content: its kind, its arms' games and the kind's own settings.</summary>
public sealed record SimFolder(SimKind Kind, IReadOnlyList<BotRun> Runs)
{
    public CompareSettings? Compare { get; init; }

    public IReadOnlyList<SweepAxis>? Sweep { get; init; }

    /// <summary>Whether the kind's own settings agree, so that shards of both may be joined.</summary>
    public bool SameKindSettings(SimFolder other) =>
        Kind == other.Kind && Compare == other.Compare
        && (Sweep is null ? other.Sweep is null : other.Sweep is not null && Sweep.SequenceEqual(other.Sweep));
}

/// <summary>
/// An output folder: <c>games.csv</c> (a row a game), <c>run.json</c> (the settings and seeds, which
/// <c>merge</c> checks), and what the kind derives from them: for a run <c>summary.json</c> and the plots
/// <c>score-BOT.png</c> and <c>survival.png</c>; for a comparison and a sweep their own files; and
/// <c>report.html</c>. Every file depends only on the games and their settings, so shards merged give the
/// same files as one run over the same seeds.
/// </summary>
public static class SimOutput
{
    public const string GamesFile = "games.csv";
    public const string SummaryFile = "summary.json";
    public const string RunFile = "run.json";
    public const string SurvivalPlot = "survival.png";
    public const string ReportFile = "report.html";

    private const string CsvColumns = "seed,score,moves,lines_1,lines_2,lines_3,lines_4,lines_5,lines_6,lines_7,lines_8_plus,level,capped";

    /// <summary>The header of a run's table, whose first column names the bot.</summary>
    public const string CsvHeader = "bot," + CsvColumns;

    /// <summary>The header of a comparison's or a sweep's table, whose first column names the arm.</summary>
    public const string ArmCsvHeader = "arm," + CsvColumns;

    /// <summary>The score plot of one bot.</summary>
    public static string ScorePlot(string bot) => $"score-{bot}.png";

    internal static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes every file of the folder (made when missing) from its runs' games.</summary>
    public static void Write(string folder, SimFolder content)
    {
        Directory.CreateDirectory(folder);
        using (var csv = new FileStream(Path.Combine(folder, GamesFile), FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16))
        {
            var rows = new ArrayBufferWriter<byte>(1 << 16);
            WriteCsvHeader(rows, content.Kind);
            foreach (var run in content.Runs)
            {
                var name = Utf8.GetBytes(run.Name);
                foreach (var g in run.Games)
                {
                    WriteCsvRow(rows, name, g);
                    if (rows.WrittenCount > (1 << 16) - 256)
                    {
                        csv.Write(rows.WrittenSpan);
                        rows.ResetWrittenCount();
                    }
                }
            }

            csv.Write(rows.WrittenSpan);
        }

        WriteDerived(folder, content);
    }

    /// <summary>Writes the files that follow from the runs' tallies: everything but <c>games.csv</c>.</summary>
    internal static void WriteDerived(string folder, SimFolder content)
    {
        File.WriteAllText(Path.Combine(folder, RunFile), RunJson(content), Utf8);
        switch (content.Kind)
        {
            case SimKind.Compare:
                SimCompare.Write(folder, content);
                break;
            case SimKind.Sweep:
                SimSweep.Write(folder, content);
                break;
            default:
                File.WriteAllText(Path.Combine(folder, SummaryFile), Summary(content.Runs), Utf8);
                SimReport.WriteRun(folder, content);
                break;
        }
    }

    /// <summary>Writes a plain run's files for <paramref name="runs"/>, one per bot.</summary>
    public static void Write(string folder, IReadOnlyList<BotRun> runs) =>
        Write(folder, new SimFolder(SimKind.Run, runs.OrderBy(r => r.Bot).ToList()));

    internal static void WriteCsvHeader(IBufferWriter<byte> w, SimKind kind)
    {
        Utf8.GetBytes(kind == SimKind.Run ? CsvHeader : ArmCsvHeader, w);
        w.Write("\n"u8);
    }

    /// <summary>One row of <c>games.csv</c>, as UTF-8: the arm's name (already encoded), then the game.</summary>
    internal static void WriteCsvRow(IBufferWriter<byte> w, ReadOnlySpan<byte> name, in GameResult g)
    {
        // The longest row: the name, 12 numbers of at most 11 characters with their commas and the cap.
        var span = w.GetSpan(name.Length + (12 * 12) + 3);
        name.CopyTo(span);
        var at = name.Length;
        Number(span, ref at, g.Seed);
        Number(span, ref at, g.Score);
        Number(span, ref at, g.Moves);
        foreach (var n in g.LineCounts)
        {
            Number(span, ref at, n);
        }

        Number(span, ref at, g.Level);
        span[at++] = (byte)',';
        span[at++] = g.Capped ? (byte)'1' : (byte)'0';
        span[at++] = (byte)'\n';
        w.Advance(at);
    }

    private static void Number(Span<byte> span, ref int at, int value)
    {
        span[at++] = (byte)',';
        value.TryFormat(span[at..], out var written, default, CultureInfo.InvariantCulture);
        at += written;
    }

    internal static string Summary(IReadOnlyList<BotRun> runs) => Json(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("bots");
        foreach (var run in runs)
        {
            var t = run.Tally;
            w.WriteStartObject();
            w.WriteString("bot", run.Name);
            w.WriteNumber("count", t.Count);
            w.WriteNumber("capped", t.Capped);
            WriteCap(w, run.MaxMoves);
            Figures(w, "score", t.Scores, t.ScoreSum);
            Figures(w, "moves", t.Moves, t.MovesSum);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>Indented JSON written by <paramref name="write"/>, with a closing line break.</summary>
    internal static string Json(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            write(w);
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

    private static void Figures(Utf8JsonWriter w, string name, Distribution values, long sum)
    {
        w.WriteStartObject(name);
        w.WriteNumber("mean", Math.Round(values.Count == 0 ? 0 : (double)sum / values.Count, 3));
        w.WriteNumber("median", values.Quantile(0.5));
        w.WriteNumber("p10", values.Quantile(0.1));
        w.WriteNumber("p90", values.Quantile(0.9));
        w.WriteNumber("max", values.Max);
        w.WriteEndObject();
    }

    private static void WriteCap(Utf8JsonWriter w, int? cap)
    {
        if (cap is { } m)
        {
            w.WriteNumber("max_moves", m);
        }
        else
        {
            w.WriteNull("max_moves");
        }
    }

    internal static string RunJson(SimFolder content) => Json(w =>
    {
        w.WriteStartObject();
        w.WriteString("kind", KindName(content.Kind));
        if (content.Compare is { } c)
        {
            w.WriteStartObject("compare");
            w.WriteNumber("resamples", c.Resamples);
            w.WriteNumber("bootstrap_seed", c.BootstrapSeed);
            w.WriteEndObject();
        }

        if (content.Sweep is { } axes)
        {
            w.WriteStartArray("sweep");
            foreach (var axis in axes)
            {
                w.WriteStartObject();
                w.WriteString("key", axis.Key);
                w.WriteStartArray("values");
                foreach (var v in axis.Values)
                {
                    w.WriteNumberValue(v);
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        w.WriteStartArray("runs");
        foreach (var run in content.Runs)
        {
            w.WriteStartObject();
            w.WriteString("name", run.Name);
            w.WriteString("bot", run.BotName);
            w.WriteString("source", run.Source);
            WriteCap(w, run.MaxMoves);
            w.WriteNumber("session_game", run.SessionGame);
            w.WriteStartObject("config");
            SimValues.WriteConfig(w, run.Config);
            w.WriteEndObject();
            w.WriteNumber("games", run.Plan.Games);
            w.WriteNumber("seed_start", run.Plan.SeedStart);
            w.WriteString("shard", run.Plan.Shard);
            w.WriteStartArray("seeds");
            if (run.Plan.Range is { } range)
            {
                w.WriteStartArray();
                w.WriteNumberValue(range.first);
                w.WriteNumberValue(range.last);
                w.WriteEndArray();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    });

    private static string KindName(SimKind kind) => kind switch
    {
        SimKind.Compare => "compare",
        SimKind.Sweep => "sweep",
        _ => "run",
    };

    /// <summary>Reads an output folder back, checking every row of its table against the seeds its
    /// <c>run.json</c> names.</summary>
    /// <exception cref="SimUsageException">A file is missing, does not read as this tool writes it, or a row's
    /// seed lies outside its shard, comes twice or is missing.</exception>
    public static SimFolder Read(string folder)
    {
        var runPath = Path.Combine(folder, RunFile);
        var gamesPath = Path.Combine(folder, GamesFile);
        if (!File.Exists(runPath) || !File.Exists(gamesPath))
        {
            throw new SimUsageException($"merge: '{folder}' is not a simulate output folder (it needs {RunFile} and {GamesFile}).");
        }

        SimFolder settings;
        try
        {
            settings = ReadRunJson(File.ReadAllText(runPath));
        }
        catch (Exception e) when (e is FormatException or JsonException or KeyNotFoundException or InvalidOperationException or OverflowException or IndexOutOfRangeException)
        {
            throw new SimUsageException($"merge: '{folder}' cannot be read: {RunFile}: {e.Message.TrimEnd('.')}.");
        }

        var byName = new Dictionary<string, (BotRun run, int first, int last, GameResult?[] games)>(StringComparer.Ordinal);
        foreach (var s in settings.Runs)
        {
            var range = s.Plan.Range ?? (0, -1);
            byName[s.Name] = (s, range.first, range.last, new GameResult?[s.Plan.Count]);
        }

        try
        {
            using var reader = new StreamReader(gamesPath);
            var header = reader.ReadLine();
            var expected = settings.Kind == SimKind.Run ? CsvHeader : ArmCsvHeader;
            if (header != expected)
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

                if (!byName.TryGetValue(f[0], out var arm))
                {
                    throw new FormatException($"{GamesFile} line {number} has games of '{f[0]}', which {RunFile} does not name");
                }

                var lines = new int[RulesGame.LineBuckets];
                for (var i = 0; i < lines.Length; i++)
                {
                    lines[i] = P(f[4 + i]);
                }

                var g = new GameResult(P(f[1]), P(f[2]), P(f[3]), lines, P(f[12]), f[13] == "1");
                if (g.Seed < arm.first || g.Seed > arm.last)
                {
                    var shard = arm.run.Plan.Range is null ? "none" : $"{arm.first} … {arm.last}";
                    throw new SimUsageException($"merge: '{folder}' {GamesFile} line {number}: seed {g.Seed} of '{f[0]}' lies outside the seeds of its shard {arm.run.Plan.Shard} ({shard}).");
                }

                ref var slot = ref arm.games[g.Seed - arm.first];
                if (slot is not null)
                {
                    throw new SimUsageException($"merge: '{folder}' {GamesFile} line {number}: seed {g.Seed} of '{f[0]}' comes twice.");
                }

                slot = g;
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new SimUsageException($"merge: '{folder}' cannot be read: {e.Message.TrimEnd('.')}.");
        }

        var runs = new List<BotRun>();
        foreach (var s in settings.Runs)
        {
            var arm = byName[s.Name];
            var missing = Array.FindIndex(arm.games, g => g is null);
            if (missing >= 0)
            {
                throw new SimUsageException($"merge: '{folder}' {GamesFile}: seed {arm.first + missing} of '{s.Name}' is missing.");
            }

            runs.Add(s with { Games = arm.games.Select(g => g!.Value).ToArray() });
        }

        return settings with { Runs = runs };
    }

    private static SimFolder ReadRunJson(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (!root.TryGetProperty("kind", out var kindText))
        {
            throw new FormatException("it names no kind and no shard (written by an older simulator?)");
        }

        var kind = kindText.GetString() switch
        {
            "run" => SimKind.Run,
            "compare" => SimKind.Compare,
            "sweep" => SimKind.Sweep,
            var other => throw new FormatException($"an unknown kind '{other}'"),
        };
        var runs = new List<BotRun>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in root.GetProperty("runs").EnumerateArray())
        {
            var name = r.GetProperty("name").GetString() ?? throw new FormatException("a run without a name");
            if (!names.Add(name) || name.Contains(',', StringComparison.Ordinal))
            {
                throw new FormatException($"the run name '{name}' comes twice or holds a comma");
            }

            var bot = SimRequest.ParseBot(r.GetProperty("bot").GetString() ?? "")
                ?? throw new FormatException("an unknown bot");
            var cap = r.GetProperty("max_moves");
            var config = SimValues.ReadConfig(r.GetProperty("config"));
            var (k, m) = SimCommand.ParseShard(r.GetProperty("shard").GetString());
            var plan = new SeedPlan(r.GetProperty("games").GetInt32(), r.GetProperty("seed_start").GetInt32(), k, m);
            if (plan.Games < 1 || (long)plan.SeedStart + plan.Games - 1 > int.MaxValue)
            {
                throw new FormatException($"'{name}' names {plan.Games} games from seed {plan.SeedStart}");
            }

            var seeds = r.GetProperty("seeds").EnumerateArray().Select(s => (s[0].GetInt32(), s[1].GetInt32())).ToList();
            var declared = plan.Range is { } range ? new List<(int, int)> { range } : new List<(int, int)>();
            if (!seeds.SequenceEqual(declared))
            {
                throw new FormatException($"the seeds of '{name}' are not those of shard {plan.Shard} of {plan.Describe()}");
            }

            runs.Add(new BotRun(name, bot, cap.ValueKind == JsonValueKind.Null ? null : cap.GetInt32(),
                r.GetProperty("session_game").GetInt32(), config, plan, [])
            {
                Source = r.TryGetProperty("source", out var source) ? source.GetString() ?? "built-in" : "built-in",
            });
        }

        CompareSettings? compare = null;
        if (root.TryGetProperty("compare", out var c))
        {
            compare = new CompareSettings(c.GetProperty("resamples").GetInt32(), c.GetProperty("bootstrap_seed").GetInt32());
        }

        List<SweepAxis>? sweep = null;
        if (root.TryGetProperty("sweep", out var sw))
        {
            sweep = sw.EnumerateArray()
                .Select(a => new SweepAxis(a.GetProperty("key").GetString() ?? "", a.GetProperty("values").EnumerateArray().Select(v => v.GetInt64()).ToArray()))
                .ToList();
        }

        if ((kind == SimKind.Compare) != (compare is not null) || (kind == SimKind.Sweep) != (sweep is not null))
        {
            throw new FormatException($"the settings of a {KindName(kind)} are missing");
        }

        return new SimFolder(kind, runs) { Compare = compare, Sweep = sweep };
    }

    /// <summary>
    /// Joins the folders of the shards of one or more runs. Each arm's shards must all be there, once each, all
    /// of the same run (games, first seed, shard count) and played with the same settings. Plain runs of
    /// different bots may be joined into one folder; a comparison or a sweep only with its own shards.
    /// </summary>
    /// <exception cref="SimUsageException">A shard is missing, repeated or of another run; the message
    /// names it.</exception>
    public static SimFolder Merge(IReadOnlyList<(string folder, SimFolder content)> parts)
    {
        if (parts.Count == 0)
        {
            throw new SimUsageException("merge: no folder to join.");
        }

        var (firstFolder, first) = parts[0];
        foreach (var (folder, content) in parts.Skip(1))
        {
            if (content.Kind != first.Kind)
            {
                throw new SimUsageException($"merge: '{folder}' holds a {KindName(content.Kind)} and '{firstFolder}' a {KindName(first.Kind)}; they cannot be joined.");
            }

            if (first.Kind != SimKind.Run && (!content.SameKindSettings(first) || !content.Runs.Select(r => r.Name).SequenceEqual(first.Runs.Select(r => r.Name))))
            {
                throw new SimUsageException($"merge: '{folder}' is a shard of another {KindName(first.Kind)} than '{firstFolder}' (its arms or settings differ).");
            }
        }

        var merged = new List<BotRun>();
        var groups = parts.SelectMany(p => p.content.Runs.Select(r => (p.folder, run: r))).GroupBy(x => x.run.Name, StringComparer.Ordinal);
        foreach (var group in groups)
        {
            var items = group.OrderBy(x => x.run.Plan.ShardIndex).ToList();
            var (baseFolder, baseRun) = items[0];
            foreach (var (folder, run) in items)
            {
                if (run.Plan with { ShardIndex = 1 } != baseRun.Plan with { ShardIndex = 1 })
                {
                    throw new SimUsageException($"merge: '{folder}' is shard {run.Plan.Shard} of {run.Plan.Describe()}, '{baseFolder}' of {baseRun.Plan.Describe()}: the {group.Key} games are shards of different runs.");
                }

                if (!run.SameSettings(baseRun))
                {
                    throw new SimUsageException($"merge: the {group.Key} games of '{baseFolder}' and '{folder}' were played with different settings (bot, move cap, session game or configuration).");
                }
            }

            for (var i = 1; i < items.Count; i++)
            {
                if (items[i].run.Plan.ShardIndex == items[i - 1].run.Plan.ShardIndex)
                {
                    throw new SimUsageException($"merge: shard {items[i].run.Plan.Shard} of the {group.Key} games comes twice: '{items[i - 1].folder}' and '{items[i].folder}'.");
                }
            }

            var count = baseRun.Plan.ShardCount;
            var present = items.Select(x => x.run.Plan.ShardIndex).ToHashSet();
            var missing = Enumerable.Range(1, count).Where(k => !present.Contains(k)).ToList();
            if (missing.Count > 0)
            {
                var list = string.Join(", ", missing.Take(5).Select(k => $"{k}/{count}")) + (missing.Count > 5 ? $" and {missing.Count - 5} more" : "");
                throw new SimUsageException($"merge: shard{(missing.Count == 1 ? "" : "s")} {list} of the {group.Key} games {(missing.Count == 1 ? "is" : "are")} missing ({baseRun.Plan.Describe()}).");
            }

            var games = items.SelectMany(x => x.run.Games).ToArray();
            merged.Add(baseRun with { Plan = baseRun.Plan.Whole, Games = games });
        }

        if (first.Kind == SimKind.Run)
        {
            merged = merged.OrderBy(r => r.Bot).ToList();
        }

        return first with { Runs = merged };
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
