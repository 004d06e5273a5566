/*
 * Turns the simulate command line into checked requests, plays the games and tells the user what
 * was written. Each action runs inside Guard, which maps known failures to exit codes, and makes
 * the output folder only after its other inputs have been checked. The plain run, compare and
 * sweep each build a SimFolder of runs without results and hand it to Play, which plays the runs,
 * writes the files and prints the figures. Merge plays nothing: it joins folders written earlier.
 * Calibrate has its own action but borrows Guard, WholeNumber and CheckOut from here.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tessaly.Board.Rules;

namespace Tessaly.Sim;

/// <summary>
/// <c>tessaly simulate</c>: plays seeded games on the rules model, with no window and no animation, and
/// writes their figures and plots; <c>compare</c> plays two arms on the same seeds, <c>sweep</c> a grid of
/// served values, <c>calibrate</c> sets the bots beside the players' own games, and <c>merge</c> joins
/// the outputs of shards.
/// </summary>
public static class SimCommand
{
    /// <summary>The exit code of a request that cannot be carried out as given.</summary>
    public const int UsageError = 2;

    /// <summary>The <c>simulate</c> command, writing its report to <paramref name="output"/> and its
    /// progress and errors to <paramref name="error"/>. <paramref name="face"/> gives the game's display
    /// face by weight ("Regular", "SemiBold", …) for the text of the plots.</summary>
    public static Command Create(TextWriter output, TextWriter error, Func<bool>? errorIsTerminal = null, Func<string, byte[]?>? face = null)
    {
        // The face is handed to the static SimPlots before a command can draw, so it serves the
        // subcommands' plots as well. Without one SimPlots is left as it is.
        if (face is not null)
        {
            SimPlots.UseFace(face);
        }

        // The caller's answer wins; otherwise progress counts as shown on a terminal when the
        // error stream is not redirected. It stays a function so that it is asked when an action
        // runs.
        var terminal = () => errorIsTerminal?.Invoke() ?? !Console.IsErrorRedirected;
        var common = new CommonOptions();
        var bot = BotOption("--bot", "The bot that plays: first-fit (the autoplay bot) or strong (searches each deal).");
        var remoteConfig = new Option<string?>("--remote-config")
        {
            HelpName = "FILE|URL",
            Description = "Play with the values this configuration serves (built-in values when omitted).",
        };

        var command = new Command("simulate", "Play seeded games on the rules alone, as fast as the cores allow, and write their figures and plots.")
        {
            bot, remoteConfig,
        };
        common.AddTo(command);
        command.SetAction(r => Guard(error, () =>
        {
            // The option's validator has refused unknown names by now, so the fallbacks only cover
            // a missing value.
            var request = common.Request(r) with { Bot = SimRequest.ParseBot(r.GetValue(bot) ?? "first-fit") ?? BotKind.FirstFit };
            // Settings are checked before the configuration is loaded, so a number out of range is
            // reported without reading a file or URL.
            request.Validate();
            var address = r.GetValue(remoteConfig);
            request = request with { Config = SimConfig.Load(address) };
            var folder = CheckOut(r.GetValue(common.Out));
            // The run starts with an empty result list; it describes what to play, and Play gets
            // the filled version back from its sink.
            var arm = new BotRun(SimRequest.BotName(request.Bot), request.Bot, request.MaxMoves, request.SessionGame, request.Config, request.Plan, [])
            {
                Source = address ?? "built-in",
            };
            return Play(output, error, terminal(), new SimFolder(SimKind.Run, [arm]), request.Jobs, folder);
        }));

        command.Add(CompareCommand(output, error, terminal));
        command.Add(SweepCommand(output, error, terminal));
        command.Add(SimCalibrate.Command(output, error, terminal));
        command.Add(MergeCommand(output, error));
        return command;
    }

    private static Command CompareCommand(TextWriter output, TextWriter error, Func<bool> terminal)
    {
        var common = new CommonOptions();
        var a = new Option<string?>("--a") { HelpName = "FILE|URL|BOT", Description = "Arm A: a served configuration, or a bot (first-fit or strong). Built-in values and first-fit when omitted." };
        var b = new Option<string?>("--b") { HelpName = "FILE|URL|BOT", Description = "Arm B, as --a." };
        // No default here: Arm must tell an omitted flag from a chosen one. With a default of
        // first-fit, "--a strong" alone would look like a contradiction.
        var aBot = BotOption("--a-bot", "The bot of arm A when --a names a configuration (default first-fit).", withDefault: false);
        var bBot = BotOption("--b-bot", "The bot of arm B when --b names a configuration (default first-fit).", withDefault: false);
        var resamples = new Option<int>("--bootstrap")
        {
            HelpName = "R",
            DefaultValueFactory = _ => 2000,
            Description = "Resamples of the paired bootstrap for the confidence intervals.",
            CustomParser = r => WholeNumber(r, "--bootstrap"),
        };
        var bootstrapSeed = new Option<int>("--bootstrap-seed")
        {
            HelpName = "S",
            DefaultValueFactory = _ => 1,
            Description = "Seed of the bootstrap's resampling.",
            CustomParser = r => WholeNumber(r, "--bootstrap-seed"),
        };
        var command = new Command("compare", "Play two arms (configurations, bots or both) on the same seeds and compare them pair by pair, with confidence intervals, survival curves and a log-rank test.")
        {
            a, b, aBot, bBot, resamples, bootstrapSeed,
        };
        common.AddTo(command);
        command.SetAction(r => Guard(error, () =>
        {
            var request = common.Request(r);
            request.Validate();
            var settings = new CompareSettings(r.GetValue(resamples), r.GetValue(bootstrapSeed));
            // These settings are not part of the request, so request.Validate does not cover them.
            // Both ends, 100 and 1000000, are allowed.
            if (settings.Resamples is < 100 or > 1_000_000)
            {
                throw new SimUsageException("--bootstrap: must be a whole number from 100 to 1000000.");
            }

            // Both arms are built from the same request and so share its seed plan, which is what
            // lets their games be compared pair by pair.
            var armA = Arm("a", r.GetValue(a), r.GetValue(aBot), request);
            var armB = Arm("b", r.GetValue(b), r.GetValue(bBot), request);
            var folder = CheckOut(r.GetValue(common.Out));
            return Play(output, error, terminal(), new SimFolder(SimKind.Compare, [armA, armB]) { Compare = settings }, request.Jobs, folder);
        }));
        return command;
    }

    // An arm of a comparison: "--a strong", "--a tuning.json", "--a tuning.json --a-bot strong".
    private static BotRun Arm(string name, string? text, string? botText, SimRequest request)
    {
        var flag = $"--{name}";
        // Null means that the flag was not given, which the conflict test below depends on.
        var bot = botText is null ? (BotKind?)null : SimRequest.ParseBot(botText);
        var config = SimConfig.BuiltIn;
        string? source = null;
        // The text is tried as a bot name first and as a configuration only when that fails, so a
        // file called "strong" in the current folder is taken for the bot.
        if (text is not null && SimRequest.ParseBot(text) is { } named)
        {
            // Naming the same bot twice is accepted; "--a strong --a-bot first-fit" is refused.
            if (bot is not null && bot != named)
            {
                throw new SimUsageException($"{flag}: '{text}' names a bot, and {flag}-bot another one.");
            }

            bot = named;
        }
        else if (text is not null)
        {
            try
            {
                config = SimConfig.Load(text);
            }
            catch (SimUsageException e)
            {
                // Load words its errors for --remote-config. The prefix is swapped so that the
                // user sees the flag actually typed, such as "--a:".
                throw new SimUsageException(e.Message.Replace("--remote-config:", $"{flag}:", StringComparison.Ordinal));
            }

            source = text;
        }

        // An arm that names only a bot keeps the built-in configuration, and its source says so;
        // an arm that names only a configuration is played by first-fit.
        var kind = bot ?? BotKind.FirstFit;
        return new BotRun(name, kind, request.MaxMoves, request.SessionGame, config, request.Plan, []) { Source = source ?? "built-in" };
    }

    private static Command SweepCommand(TextWriter output, TextWriter error, Func<bool> terminal)
    {
        var common = new CommonOptions();
        var set = new Option<string[]>("--set")
        {
            HelpName = "KEY=FROM..TO:STEP",
            Required = true,
            AllowMultipleArgumentsPerToken = false,
            Description = "A served value and the values it takes (FROM..TO:STEP, FROM..TO for step 1, or A,B,C); several --set make the grid of all their values.",
        };
        var bot = BotOption("--bot", "The bot that plays every point.");
        var remoteConfig = new Option<string?>("--remote-config")
        {
            HelpName = "FILE|URL",
            Description = "The configuration the swept values change (built-in values when omitted).",
        };
        var command = new Command("sweep", "Play the same seeds at every point of a grid of served values, and write a table per point and the effect of each value.")
        {
            set, bot, remoteConfig,
        };
        common.AddTo(command);
        command.SetAction(r => Guard(error, () =>
        {
            var request = common.Request(r) with { Bot = SimRequest.ParseBot(r.GetValue(bot) ?? "first-fit") ?? BotKind.FirstFit };
            request.Validate();
            var axes = SimSweep.ParseGrid(r.GetValue(set) ?? []);
            var address = r.GetValue(remoteConfig);
            // Loaded once and used as the base of each point, so the points differ from one
            // another only by the swept values.
            var baseConfig = SimConfig.Load(address);
            var points = SimSweep.Points(axes, baseConfig, request, address ?? "built-in");
            var folder = CheckOut(r.GetValue(common.Out));
            // Notes go to the error stream before play starts, which keeps the output stream to
            // the figures.
            foreach (var note in SimSweep.Notes(axes, points))
            {
                error.WriteLine($"tessaly simulate sweep: {note}");
            }

            // The axes travel with the points in the folder, since the points alone do not say
            // which values were swept.
            return Play(output, error, terminal(), new SimFolder(SimKind.Sweep, points) { Sweep = axes }, request.Jobs, folder);
        }));
        return command;
    }

    private static Command MergeCommand(TextWriter output, TextWriter error)
    {
        var dirs = new Argument<string[]>("DIR") { Arity = ArgumentArity.OneOrMore, Description = "Output folders of simulate, compare or sweep runs (shards)." };
        var mergeOut = new Option<string>("--out") { HelpName = "DIR", Required = true, Description = "Folder for the joined files." };
        var merge = new Command("merge", "Join the outputs of the shards of simulate, compare or sweep runs into the files one run would write.") { dirs, mergeOut };
        merge.SetAction(r => Guard(error, () =>
        {
            var folders = r.GetValue(dirs) ?? [];
            // ToList makes the reads happen here, and the merge follows, before CheckOut. A folder
            // that cannot be read or joined therefore stops the command before the output folder
            // is made.
            var parts = folders.Select(d => (d, SimOutput.Read(d))).ToList();
            var merged = SimOutput.Merge(parts);
            var folder = CheckOut(r.GetValue(mergeOut));
            SimOutput.Write(folder, merged);
            // Uses the same report as a played run, but without the timing line, which Play adds
            // itself.
            Report(output, merged, folder);
            return 0;
        }));
        return merge;
    }

    // Plays every arm of the folder on its seeds, writes the folder's files and prints the figures.
    private static int Play(TextWriter output, TextWriter error, bool terminal, SimFolder content, int jobs, string folder)
    {
        // The first run's plan is used for every arm, so the runs must share one plan and there
        // must be at least one run.
        var plan = content.Runs[0].Plan;
        // The arms keep the order of the runs, and a run without a cap gets int.MaxValue moves.
        var arms = content.Runs.Select(run => new SimArm(SimRunner.Setup(run.Config, run.SessionGame), run.Bot, run.MaxMoves ?? int.MaxValue)).ToList();
        // Widened before multiplying, as a large sweep can pass the int range: 100000000 seeds at
        // 30 points are 3000000000 games.
        var count = (long)plan.Count * arms.Count;
        var workers = SimRunner.Workers(jobs, count);
        // Asking for more jobs than cores is only noted, not refused; the number of threads is the
        // one SimRunner.Workers gives.
        if (jobs > Environment.ProcessorCount)
        {
            error.WriteLine($"tessaly simulate: --jobs {jobs}: this machine has {Environment.ProcessorCount} cores; playing on {workers} threads.");
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        SimFolder played;
        // The sink outlives the bar: the bar is closed once play ends, then Finish hands back the
        // folder with its results. If play throws, Finish is skipped but both are still disposed.
        using (var sink = new FolderSink(folder, content))
        {
            // The bar counts in int, so a larger total is capped for display; the number of games
            // played is unaffected.
            using (var bar = new ProgressBar(error, (int)Math.Min(count, int.MaxValue), terminal))
            {
                SimRunner.Play(arms, plan, jobs, sink, bar.Report);
            }

            played = sink.Finish();
        }

        // Read before the derived files are written, so the rate printed below measures play
        // alone; the second reading includes the files.
        var playSeconds = clock.Elapsed.TotalSeconds;
        // Takes the folder returned by the sink, not the content passed in, whose runs were built
        // without results.
        SimOutput.WriteDerived(folder, played);
        var seconds = clock.Elapsed.TotalSeconds;
        Report(output, played, folder);
        // The lower bound on the time keeps the rate finite when the clock reads zero.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count:N0} games in {playSeconds:0.0} s ({count / Math.Max(playSeconds, 1e-9):#,0.#} games/s on {workers} jobs); {seconds:0.0} s with the files"));
        return 0;
    }

    /// <summary>Reads <c>K/M</c>; (1, 1) when absent.</summary>
    /// <exception cref="SimUsageException">The text is not K/M with 1 ≤ K ≤ M.</exception>
    public static (int k, int m) ParseShard(string? text)
    {
        if (text is null)
        {
            return (1, 1);
        }

        var parts = text.Split('/');
        // NumberStyles.None accepts digits only, so "+1/4" and " 1/4" are refused, as is "1/2/3"
        // by the part count. "4/4" is the last valid slice of four; "0/4" and "5/4" fail the range
        // test.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var k)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m)
            && m >= 1 && k >= 1 && k <= m)
        {
            return (k, m);
        }

        throw new SimUsageException($"--shard: '{text}' is not K/M with 1 <= K <= M.");
    }

    // The flags every command that plays games takes.
    private sealed class CommonOptions
    {
        public Option<int> Games { get; } = new("--games") { HelpName = "N", Required = true, Description = "Games to play (seeds S, S+1, …).", CustomParser = r => WholeNumber(r, "--games") };

        public Option<int> SeedStart { get; } = new("--seed-start") { HelpName = "S", DefaultValueFactory = _ => 1, Description = "Seed of the first game.", CustomParser = r => WholeNumber(r, "--seed-start") };

        public Option<int?> Jobs { get; } = new("--jobs") { HelpName = "J", Description = "Worker threads (default and at most: every core).", CustomParser = r => WholeNumber(r, "--jobs") };

        /// <summary>
        /// There is no default, so null means that games run uncapped, unlike in calibrate.
        /// </summary>
        public Option<int?> MaxMoves { get; } = new("--max-moves") { HelpName = "M", Description = "Stop a game after M moves, counted as survived (censored).", CustomParser = r => WholeNumber(r, "--max-moves") };

        /// <summary>
        /// Kept as text and parsed in Request, so a bad shard is reported as a usage error through
        /// Guard and not by the command-line parser.
        /// </summary>
        public Option<string?> Shard { get; } = new("--shard") { HelpName = "K/M", Description = "Play only the K-th of M equal slices of the seeds." };

        public Option<int> SessionGame { get; } = new("--session-game")
        {
            HelpName = "N",
            DefaultValueFactory = _ => 1,
            Description = "Play each game as the N-th since the app started, for the exception rule.",
            CustomParser = r => WholeNumber(r, "--session-game"),
        };

        public Option<string> Out { get; } = new("--out") { HelpName = "DIR", Required = true, Description = "Folder for the output files." };

        public void AddTo(Command command)
        {
            // An option missing from this list would not be known to the command, although Request
            // would still ask for its value; a new shared flag must be added in both places.
            foreach (var option in new Option[] { Games, SeedStart, Jobs, MaxMoves, Shard, SessionGame, Out })
            {
                command.Add(option);
            }
        }

        /// <summary>
        /// Gathers the values without checking ranges, so callers must run Validate on the result.
        /// Only a bad shard throws already here. Bot and configuration are left to the caller,
        /// since the commands choose them differently.
        /// </summary>
        public SimRequest Request(ParseResult r)
        {
            var (k, m) = ParseShard(r.GetValue(Shard));
            return new SimRequest
            {
                Games = r.GetValue(Games),
                SeedStart = r.GetValue(SeedStart),
                Jobs = r.GetValue(Jobs) ?? Environment.ProcessorCount,
                MaxMoves = r.GetValue(MaxMoves),
                ShardIndex = k,
                ShardCount = m,
                SessionGame = r.GetValue(SessionGame),
            };
        }
    }

    private static Option<string> BotOption(string name, string description, bool withDefault = true)
    {
        var bot = new Option<string>(name) { HelpName = "first-fit|strong", Description = description };
        if (withDefault)
        {
            bot.DefaultValueFactory = _ => "first-fit";
        }

        // Refuses an unknown name while the command line is parsed, before an action starts. Null
        // passes, so an option without a default may be left out.
        bot.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string>();
            if (text is not null && SimRequest.ParseBot(text) is null)
            {
                r.AddError($"{name}: '{text}' is neither first-fit nor strong.");
            }
        });
        return bot;
    }

    // A flag's value as a whole number; the ranges are checked with the run's other settings.
    internal static int WholeNumber(ArgumentResult r, string name)
    {
        // A flag without a value is read as empty text, which fails the parse below and gives the
        // usual message.
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // A sign is allowed so that "-5" gets past this point and is judged by the range check;
        // "1,000" and "2.5" are refused here.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        r.AddError($"{name}: '{text}' is not a whole number.");
        // The value only satisfies the return type: the error added above already marks the
        // command line as invalid.
        return 0;
    }

    /// <summary>Makes the output folder, after every setting has been checked.</summary>
    internal static string CheckOut(string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            throw new SimUsageException("--out: a folder is needed.");
        }

        // Tested separately to give a clear message, because creating a folder over an existing
        // file would fail with a general I/O error.
        if (File.Exists(folder))
        {
            throw new SimUsageException($"--out: '{folder}' is a file, not a folder.");
        }

        try
        {
            // A folder that already exists is accepted and its contents stay; missing parent
            // folders are made too.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Turned into a usage error, so the command exits with 2; left alone, Guard would
            // answer the same exception with 1.
            throw new SimUsageException($"--out: '{folder}' cannot be made: {e.Message}");
        }

        return folder;
    }

    internal static void Report(TextWriter output, SimFolder content, string folder)
    {
        // A sweep takes none of its runs here, as a line per point could be very long; it gets one
        // line of totals further down.
        foreach (var run in content.Runs.Take(content.Kind == SimKind.Sweep ? 0 : int.MaxValue))
        {
            var t = run.Tally;
            // A plain run is already named after its bot, while the arms of a comparison are
            // called a and b and need bot and source to be told apart.
            var label = content.Kind == SimKind.Run ? run.Name : $"{run.Name} ({run.BotName}, {run.Source})";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label}: {t.Count:N0} games, median score {t.Scores.Quantile(0.5):0.#}, median moves {t.Moves.Quantile(0.5):0.#}, {t.Capped:N0} reached the move cap"));
        }

        var files = content.Kind switch
        {
            SimKind.Compare => $"{SimCompare.PairsFile}, {SimCompare.CompareFile}",
            SimKind.Sweep => $"{SimSweep.PointsFile}, {SimSweep.SweepFile}",
            _ => SimOutput.SummaryFile,
        };
        if (content.Kind == SimKind.Sweep)
        {
            // The first point's count stands for the others, as each point plays the same seeds.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{content.Runs.Count:N0} points of {content.Runs[0].Tally.Count:N0} games each"));
        }

        output.WriteLine($"wrote {Path.Combine(folder, SimOutput.GamesFile)}, {files}, {SimOutput.RunFile}, {SimOutput.ReportFile} and the plots");
    }

    /// <summary>
    /// The one place where failures become exit codes: 2 for a request that cannot be carried out,
    /// 1 for a run or file operation that failed, and otherwise what the action returns. Other
    /// exceptions pass through, so an unexpected error is not hidden behind a short message.
    /// </summary>
    internal static int Guard(TextWriter error, Func<int> run)
    {
        try
        {
            return run();
        }
        catch (SimUsageException e)
        {
            error.WriteLine($"tessaly simulate: {e.Message}");
            return UsageError;
        }
        catch (SimRunException e)
        {
            error.WriteLine($"tessaly simulate: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"tessaly simulate: {e.Message}");
            return 1;
        }
    }
}
