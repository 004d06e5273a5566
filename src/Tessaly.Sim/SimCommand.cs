/*
 * Turns the command line into a simulation run or a merge of earlier runs, and expected failures
 * into exit codes. Number parsers and the bot validator refuse malformed text first; the action
 * then builds a SimRequest, validates it, prepares the folder, loads the configuration, plays the
 * games through SimRunner and hands the results to SimOutput. The merge action reads folders back
 * with SimOutput, joins them and writes them by the same route. Both actions run inside Guard, so
 * helpers report bad input by throwing SimUsageException rather than by returning codes.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tessaly.Board.Rules;

namespace Tessaly.Sim;

/// <summary>
/// <c>tessaly simulate</c>: plays seeded games on the rules model, with no window and no animation, and
/// writes their figures and plots; <c>tessaly simulate merge</c> joins the outputs of shards.
/// </summary>
public static class SimCommand
{
    /// <summary>The exit code of a request that cannot be carried out as given.</summary>
    public const int UsageError = 2;

    /// <summary>The <c>simulate</c> command, writing its report to <paramref name="output"/> and its
    /// progress and errors to <paramref name="error"/>.</summary>
    public static Command Create(TextWriter output, TextWriter error, Func<bool>? errorIsTerminal = null)
    {
        var games = new Option<int>("--games") { HelpName = "N", Required = true, Description = "Games to play (seeds S, S+1, …).", CustomParser = r => WholeNumber(r, "--games") };
        var seedStart = new Option<int>("--seed-start") { HelpName = "S", DefaultValueFactory = _ => 1, Description = "Seed of the first game.", CustomParser = r => WholeNumber(r, "--seed-start") };
        // Nullable so that an omitted flag can be told from a given number; the action replaces
        // null by the processor count.
        var jobs = new Option<int?>("--jobs") { HelpName = "J", Description = "Worker threads (default: every core).", CustomParser = r => WholeNumber(r, "--jobs") };
        var bot = new Option<string>("--bot")
        {
            HelpName = "first-fit|strong",
            DefaultValueFactory = _ => "first-fit",
            Description = "The bot that plays: first-fit (the autoplay bot) or strong (searches each deal).",
        };
        // The option itself accepts any text, so the name is checked here, while parsing: a wrong
        // one becomes a parse error and the action does not run.
        bot.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string>();
            if (name is not ("first-fit" or "strong"))
            {
                r.AddError($"--bot: '{name}' is neither first-fit nor strong.");
            }
        });
        var remoteConfig = new Option<string?>("--remote-config")
        {
            HelpName = "FILE|URL",
            Description = "Play with the values this configuration serves (built-in values when omitted).",
        };
        var maxMoves = new Option<int?>("--max-moves") { HelpName = "M", Description = "Stop a game after M moves, counted as survived.", CustomParser = r => WholeNumber(r, "--max-moves") };
        var shard = new Option<string?>("--shard") { HelpName = "K/M", Description = "Play only the K-th of M equal slices of the seeds." };
        var sessionGame = new Option<int>("--session-game")
        {
            HelpName = "N",
            DefaultValueFactory = _ => 1,
            Description = "Play each game as the N-th since the app started, for the exception rule.",
            CustomParser = r => WholeNumber(r, "--session-game"),
        };
        var outDir = new Option<string>("--out") { HelpName = "DIR", Required = true, Description = "Folder for games.csv, summary.json and the plots." };

        var command = new Command("simulate", "Play seeded games on the rules alone, as fast as the cores allow, and write their figures and plots.")
        {
            games, seedStart, jobs, bot, remoteConfig, maxMoves, shard, sessionGame, outDir,
        };
        command.SetAction(r => Guard(error, () =>
        {
            var (k, m) = ParseShard(r.GetValue(shard));
            var request = new SimRequest
            {
                Games = r.GetValue(games),
                SeedStart = r.GetValue(seedStart),
                Jobs = r.GetValue(jobs) ?? Environment.ProcessorCount,
                Bot = SimRequest.ParseBot(r.GetValue(bot) ?? "first-fit") ?? BotKind.FirstFit,
                MaxMoves = r.GetValue(maxMoves),
                ShardIndex = k,
                ShardCount = m,
                SessionGame = r.GetValue(sessionGame),
            };
            // Validated before CheckOut creates a folder and before Load may fetch over the
            // network, so a request with bad numbers fails at once and leaves nothing behind. The
            // configuration is added afterwards, in a copy of the request.
            request.Validate();
            var folder = CheckOut(r.GetValue(outDir));
            request = request with { Config = SimConfig.Load(r.GetValue(remoteConfig)) };
            var (first, end) = request.Slice;
            // The slice is half open, so its length is end minus first: from 251 up to but not
            // including 501 is 250 games.
            var count = (int)(end - first);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            GameResult[] results;
            // The block disposes the bar as soon as the games are played, before the report is
            // printed. A caller's errorIsTerminal decides how the bar sees the error writer;
            // without one, it depends on whether standard error is redirected.
            using (var bar = new ProgressBar(error, count, errorIsTerminal?.Invoke() ?? !Console.IsErrorRedirected))
            {
                results = SimRunner.Run(request, bar.Report);
            }

            // One run has at most one seed range; lists of several come from Merge. A null range
            // becomes an empty list, for which Read later expects no games.
            var seeds = request.SeedRange is { } range ? new List<(int, int)> { range } : new List<(int, int)>();
            var run = new BotRun(request.Bot, request.MaxMoves, request.SessionGame, request.Config, seeds, results);
            SimOutput.Write(folder, [run]);
            // Taken after the files are written, so the printed rate covers playing and writing
            // but not the configuration load, which ended before the clock started. The 1e-9 floor
            // in the rate keeps the division finite.
            var seconds = clock.Elapsed.TotalSeconds;
            Report(output, [run], folder);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count:N0} games in {seconds:0.0} s ({count / Math.Max(seconds, 1e-9):#,0.#} games/s on {request.Jobs} jobs)"));
            return 0;
        }));

        var dirs = new Argument<string[]>("DIR") { Arity = ArgumentArity.OneOrMore, Description = "Output folders of simulate runs (shards)." };
        var mergeOut = new Option<string>("--out") { HelpName = "DIR", Required = true, Description = "Folder for the joined files." };
        var merge = new Command("merge", "Join the outputs of simulate shards into one games.csv, summary and plots.") { dirs, mergeOut };
        merge.SetAction(r => Guard(error, () =>
        {
            var folders = r.GetValue(dirs) ?? [];
            // ToList reads all the folders here, before CheckOut creates the output folder, so an
            // unreadable input leaves no new folder behind. As the games are in memory by then,
            // the output may also be one of the input folders.
            var parts = folders.Select(d => (d, SimOutput.Read(d))).ToList();
            var merged = SimOutput.Merge(parts);
            var folder = CheckOut(r.GetValue(mergeOut));
            SimOutput.Write(folder, merged);
            Report(output, merged, folder);
            return 0;
        }));
        command.Add(merge);
        return command;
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
        // NumberStyles.None admits digits only, without signs or spaces: "2/4" gives (2, 4), while
        // "0/4", "5/4", "+1/4" and "1/2/3" all fall through to the exception.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var k)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m)
            && m >= 1 && k >= 1 && k <= m)
        {
            return (k, m);
        }

        throw new SimUsageException($"--shard: '{text}' is not K/M with 1 <= K <= M.");
    }

    // A flag's value as a whole number; the ranges are checked with the run's other settings.
    private static int WholeNumber(ArgumentResult r, string name)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        // Also reached for numbers beyond the range of int. The parser has to return something,
        // but the recorded error stops the action, so the 0 is not used as a setting.
        r.AddError($"{name}: '{text}' is not a whole number.");
        return 0;
    }

    /// <summary>
    /// Returns the folder unchanged once it exists; one that is already there is accepted. Creating
    /// it before the games are played means a long run does not end with nowhere to write. Failures
    /// are rethrown as SimUsageException, so they give exit code 2 instead of Guard's 1 for other
    /// file errors.
    /// </summary>
    private static string CheckOut(string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            throw new SimUsageException("--out: a folder is needed.");
        }

        if (File.Exists(folder))
        {
            throw new SimUsageException($"--out: '{folder}' is a file, not a folder.");
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimUsageException($"--out: '{folder}' cannot be made: {e.Message}");
        }

        return folder;
    }

    /// <summary>
    /// Sorts both series in ascending order because Quantile works by rank and does not sort. The
    /// closing line only names the files, so this must be called after SimOutput.Write has
    /// succeeded.
    /// </summary>
    private static void Report(TextWriter output, IReadOnlyList<BotRun> runs, string folder)
    {
        foreach (var run in runs)
        {
            var moves = run.Games.Select(g => (double)g.Moves).OrderBy(x => x).ToArray();
            var scores = run.Games.Select(g => (double)g.Score).OrderBy(x => x).ToArray();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{run.Name}: {run.Games.Length:N0} games, median score {SimOutput.Quantile(scores, 0.5):0.#}, median moves {SimOutput.Quantile(moves, 0.5):0.#}, {run.Games.Count(g => g.Capped):N0} reached the move cap"));
        }

        output.WriteLine($"wrote {Path.Combine(folder, SimOutput.GamesFile)}, {SimOutput.SummaryFile}, {SimOutput.RunFile} and the plots");
    }

    /// <summary>
    /// Passes on the action's own exit code, or gives 2 for a request that cannot be carried out
    /// and 1 for a file or access error met on the way. Other exception types are not caught here.
    /// </summary>
    private static int Guard(TextWriter error, Func<int> run)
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"tessaly simulate: {e.Message}");
            return 1;
        }
    }
}
