/*
 * Builds the command-line commands that replay, check, list, export and total recorded games, and
 * runs each as a function that returns an exit code. Add wires the parser, and each action runs
 * inside Guarded, which turns database and file errors into one line on the error writer and exit
 * code 1. The commands on a single game get their record through Load, from a replay file or the
 * history store, while the listing and the statistics read summaries from a store opened by
 * OpenHistory. A null from either helper means the reason has already been written, so callers
 * only pass on an exit code. Json and WriteText render the same GameStatistics in two forms.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tessaly.Platform;
using Tessaly.App;
using Tessaly.Records;

namespace Tessaly.Desktop;

/// <summary>
/// The commands on recorded games: <c>tessaly verify</c>, <c>games</c>, <c>export</c> and <c>stats</c>. They
/// only read the data folder's <c>history.db</c> (a folder that holds none is not made) and replay files.
/// </summary>
internal static class RecordCommands
{
    /// <summary>The exit code of a record that does not hold, or of a replay that is refused.</summary>
    public const int DoesNotHold = 3;

    /// <summary>Adds the commands to <paramref name="root"/>; <paramref name="dataDir"/> is the root's recursive folder flag.</summary>
    public static void Add(RootCommand root, Option<string?> dataDir, TextWriter output, TextWriter error,
        Func<LaunchOptions, int>? play = null, Option<bool>? headless = null, Option<int?>? frames = null, Option<string?>? screenshot = null)
    {
        // The replay command exists only when the caller supplies a way to play and all three
        // launch flags; with any of them missing, the other commands are still added.
        if (play is not null && headless is not null && frames is not null && screenshot is not null)
        {
            var replayWhat = ReplayArgument();
            var replay = new Command("replay",
                "Play a recorded game back in the window, as it was played: Space pauses, the arrow keys step one placement "
                + "back or forward, + and - change the speed (x0.5 to x16), Escape leaves.")
            {
                replayWhat, headless, frames, screenshot,
            };
            // Values are read back with the same option instances that were added to the command.
            // Frames stays null when the flag is not given, which leaves the run without a frame
            // limit.
            replay.SetAction(r => Guarded(error, () => Replay(r.GetValue(replayWhat)!, r.GetValue(dataDir), new LaunchOptions
            {
                Headless = r.GetValue(headless),
                Frames = r.GetValue(frames),
                Screenshot = r.GetValue(screenshot),
            }, play, error)));
            root.Add(replay);
        }

        // ReplayArgument makes a new instance on each call, so verify holds its own argument and
        // must read its value through this one.
        var verifyReplay = ReplayArgument();
        var verify = new Command("verify",
            "Play a recorded game through the rules, without a window, and print its score and moves. Exit 0 when they "
            + "are the recorded ones; exit 3 with one line naming the first placement that does not hold, or when the "
            + "replay is refused (changed in any byte, or of rules this program does not play).")
        {
            verifyReplay,
        };
        verify.SetAction(r => Guarded(error, () => Verify(r.GetValue(verifyReplay)!, r.GetValue(dataDir), output, error)));
        root.Add(verify);

        var games = new Command("games", "List the recorded games, oldest first: id, date, mode, score and moves, tab-separated.");
        games.SetAction(r => Guarded(error, () => ListGames(r.GetValue(dataDir), output, error)));
        root.Add(games);

        // Typed as a number, so the parser refuses text such as "abc" before Export runs.
        var exportId = new Argument<long>("ID") { Description = "The game's id, as tessaly games lists it." };
        var exportOut = new Option<string>("--out")
        {
            HelpName = "FILE",
            Required = true,
            Description = "The replay file to write (one line of text).",
        };
        var export = new Command("export", "Write a recorded game as a replay file, one line of text that can be shared.")
        {
            exportId, exportOut,
        };
        export.SetAction(r => Guarded(error, () => Export(r.GetValue(exportId), r.GetValue(exportOut)!, r.GetValue(dataDir), error)));
        root.Add(export);

        var json = new Option<bool>("--json") { Description = "Print the figures as one JSON object." };
        var stats = new Command("stats", "Print the statistics of the recorded games.") { json };
        // The clock is read here and handed in, so the figures that depend on today follow from
        // the arguments of Stats alone.
        stats.SetAction(r => Guarded(error, () => Stats(r.GetValue(dataDir), r.GetValue(json), DateTimeOffset.Now, output, error)));
        root.Add(stats);
    }

    /// <summary>The replay argument shared by <c>verify</c> and <c>replay</c>.</summary>
    public static Argument<string> ReplayArgument() => new("FILE|ID")
    {
        Description = "A replay file, or the id of a recorded game (tessaly games lists them).",
    };

    /// <summary>
    /// The record <paramref name="what"/> names: a replay file when one exists by that name, else the id of a
    /// game in the folder's history. Null when it cannot be had, with the one line why on <paramref name="error"/>;
    /// <paramref name="code"/> is then the exit code.
    /// </summary>
    public static GameRecord? Load(string what, string? dataDir, TextWriter error, out int code)
    {
        code = 0;
        // A file wins over an id: with a file named 12 in the working folder, "12" reads that file
        // and not game 12.
        if (File.Exists(what))
        {
            try
            {
                // Only a format error is caught here and becomes exit code 3; a file that cannot
                // be read raises an I/O error that goes on to the caller.
                return ReplayCodec.ReadFile(what);
            }
            catch (ReplayFormatException e)
            {
                error.WriteLine($"tessaly: {what}: {e.Message}");
                code = DoesNotHold;
                return null;
            }
        }
        // NumberStyles.None admits digits only, so "42" is an id, while "-1", "+5" and " 42" end
        // in the message below, as a mistyped file name does.
        if (!long.TryParse(what, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            error.WriteLine($"tessaly: {what}: no such replay file, and not a game id");
            code = 1;
            return null;
        }
        using var store = OpenHistory(dataDir, error, out code);
        if (store is null)
        {
            // OpenHistory reports a missing history as 0, which suits a listing, but a particular
            // game was asked for here, so 0 becomes 1. The 1 of an unreadable history stays as it
            // is.
            code = code == 0 ? 1 : code;
            return null;
        }
        try
        {
            // An id without a record gives null and exit code 1; a record that is there but cannot
            // be decoded throws and gives 3, the same code as a malformed replay file.
            var record = store.Record(id);
            if (record is null)
            {
                error.WriteLine($"tessaly: no game {id} is kept in {store.Path}");
                code = 1;
            }
            return record;
        }
        catch (ReplayFormatException e)
        {
            error.WriteLine($"tessaly: game {id} in {store.Path}: {e.Message}");
            code = DoesNotHold;
            return null;
        }
    }

    // The replay runs on a data folder of its own, made for it and removed after it, with the player's look
    // and sound settings: the player's saved game, counts and history stay as they are.
    private static int Replay(string what, string? dataDir, LaunchOptions launch, Func<LaunchOptions, int> play, TextWriter error)
    {
        var record = Load(what, dataDir, error, out var code);
        if (record is null)
        {
            return code;
        }
        // Asked before the temporary folder is made, so a record of rules that cannot be played
        // ends with 3 and leaves nothing to clean up. Only the refusal text is used; the setup
        // itself is dropped.
        if (RecordRules.SetupFor(record.Start, out var refusal) is null)
        {
            error.WriteLine($"tessaly: {what}: {refusal}");
            return DoesNotHold;
        }
        var folder = Directory.CreateTempSubdirectory("tessaly-replay-").FullName;
        try
        {
            // The block closes this store before play starts on the same folder, so the settings
            // are written and the file is released by then.
            using (var prefs = new SqlitePreferenceStore(Path.Combine(folder, DataFolder.PreferencesFile)))
            {
                prefs.SetInt(Settings.TimePlayKey, 1);
                prefs.SetInt(Settings.IsFirstStartupAppKey, 1);
                // The player's own store is opened for reading only, and a player without one
                // simply gets no copied settings.
                var own = Path.Combine(DataFolder.Find(dataDir), DataFolder.PreferencesFile);
                if (File.Exists(own))
                {
                    using var player = SqlitePreferenceStore.OpenForReading(own);
                    foreach (var (key, value) in player.All())
                    {
                        // Only these three keys are copied, so stored counts do not come along.
                        // The value must also be a plain integer: "1" and "-1" pass, while "1.5"
                        // or an empty text is skipped without a message.
                        if (key is Settings.ThemeKey or Settings.SoundKey or Settings.MusicKey
                            && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                        {
                            prefs.SetInt(key, n);
                        }
                    }
                }
            }
            // The with expressions copy the options, so the caller's launch keeps its values. The
            // seed comes from the record, and DataDir points the game at the temporary folder
            // instead of the player's. The folder is deleted only after play returns or throws.
            return play(launch with { Game = launch.Game with { Replay = record, Seed = record.Start.Seed, DataDir = folder } });
        }
        finally
        {
            // A failed delete is swallowed, because an exception leaving this block would replace
            // the exit code or error of the replay itself.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held (a crash of the window's libraries) stays in the temporary folder.
            }
        }
    }

    /// <summary>
    /// The verdict goes to the normal output whether the record holds or not; the error writer gets
    /// only the reasons why no record could be loaded. A script can tell the cases apart by the
    /// code: 0 holds, 3 does not hold or is malformed, 1 could not be had.
    /// </summary>
    private static int Verify(string what, string? dataDir, TextWriter output, TextWriter error)
    {
        var record = Load(what, dataDir, error, out var code);
        if (record is null)
        {
            return code;
        }
        var outcome = RecordVerifier.Verify(record);
        output.WriteLine(outcome.Message);
        return outcome.Holds ? 0 : DoesNotHold;
    }

    private static int ListGames(string? dataDir, TextWriter output, TextWriter error)
    {
        // With no history yet the code is 0 and only the error writer gets a line, so a script
        // reading the output sees an empty list.
        using var store = OpenHistory(dataDir, error, out var code);
        if (store is null)
        {
            return code;
        }
        // Nothing is sorted here: the oldest-first order the command promises has to come from
        // Summaries.
        foreach (var g in store.Summaries())
        {
            // Tabs separate the fields because a daily game's mode contains a space itself.
            output.WriteLine(string.Join('\t',
                g.Id.ToString(CultureInfo.InvariantCulture),
                g.Started.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
                ModeName(g),
                g.Score.ToString(CultureInfo.InvariantCulture),
                g.Moves.ToString(CultureInfo.InvariantCulture)));
        }
        return 0;
    }

    private static int Export(long id, string file, string? dataDir, TextWriter error)
    {
        var record = Load(id.ToString(CultureInfo.InvariantCulture), dataDir, error, out var code);
        if (record is null)
        {
            return code;
        }
        // Reached only once the record is loaded, so an unknown id leaves a file already at that
        // path untouched.
        ReplayCodec.WriteFile(file, record);
        return 0;
    }

    private static int Stats(string? dataDir, bool json, DateTimeOffset now, TextWriter output, TextWriter error)
    {
        // These defaults stand when there is no history file, so the command still prints a full
        // set of figures and exits with 0.
        IReadOnlyList<GameSummary> games = [];
        long dropped = 0;
        var folder = DataFolder.Find(dataDir);
        // Checked before OpenHistory, which would answer a missing file with null and end the
        // command. Past this check, null normally means an unreadable history, and its code is
        // returned.
        if (File.Exists(Path.Combine(folder, HistoryStore.FileName)))
        {
            using var store = OpenHistory(dataDir, error, out var code);
            if (store is null)
            {
                return code;
            }
            games = store.Summaries();
            dropped = store.DroppedGames;
        }
        else if (!json)
        {
            // Left out with --json, where the caller gets just the object.
            error.WriteLine(PrefsListing.NothingStored(folder));
        }
        var stats = GameStatistics.From(games, dropped, now);
        if (json)
        {
            output.WriteLine(Json(stats));
        }
        else
        {
            WriteText(stats, output);
        }
        return 0;
    }

    /// <summary>The figures as one JSON object (snake_case names).</summary>
    public static string Json(GameStatistics stats)
    {
        // Callers can rely on valid JSON from this method: the writer builds it in memory, and the
        // text is returned only when complete.
        ArgumentNullException.ThrowIfNull(stats);
        using var buffer = new MemoryStream();
        // The inner block matters: disposing the writer flushes its last bytes into the buffer,
        // and reading the buffer before that could cut the object short.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("games_played", stats.GamesPlayed);
            w.WriteNumber("best", stats.Best);
            // The mean is rounded to two decimals, so 1234.5678 is written as 1234.57; the median
            // below is written as it is.
            w.WriteNumber("mean_last_100", Math.Round(stats.MeanRecent, 2));
            w.WriteNumber("median_last_100", stats.MedianRecent);
            w.WriteStartArray("last_30_scores");
            foreach (var s in stats.LastScores)
            {
                w.WriteNumberValue(s);
            }
            w.WriteEndArray();
            w.WriteStartArray("histogram");
            foreach (var b in stats.Histogram)
            {
                w.WriteStartObject();
                w.WriteNumber("from", b.From);
                // The upper bound is written as stored and is exclusive: a bucket from 0 to 100
                // appears here as 0 and 100, but as 0-99 in the text form.
                w.WriteNumber("to", b.To);
                w.WriteNumber("games", b.Games);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("longest_game_moves", stats.LongestGame);
            w.WriteStartObject("lines_at_once");
            for (var i = 0; i < stats.LinesAtOnce.Count; i++)
            {
                // The index is one less than the number of lines: index 0 is named "1", index 6 is
                // "7", and index 7 is "8+", which gathers the rest.
                w.WriteNumber(i == 7 ? "8+" : (i + 1).ToString(CultureInfo.InvariantCulture), stats.LinesAtOnce[i]);
            }
            w.WriteEndObject();
            w.WriteNumber("time_played_seconds", Math.Round(stats.TimePlayed.TotalSeconds, 1));
            w.WriteNumber("daily_streak", stats.DailyStreak);
            w.WriteNumber("best_daily", stats.BestDaily);
            w.WriteNumber("relaxed_games", stats.RelaxedGames);
            w.WriteNumber("best_relaxed", stats.BestRelaxed);
            w.WriteNumber("hints_used", stats.HintsUsed);
            w.WriteBoolean("daily_played_today", stats.DailyPlayedToday);
            w.WriteStartArray("recent_games");
            foreach (var g in stats.RecentGames)
            {
                w.WriteStartObject();
                w.WriteNumber("id", g.Id);
                // The quoted T is a literal, and zzz writes the offset kept in the value, such as
                // +02:00, so the moment stays unambiguous.
                w.WriteString("started", g.Started.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture));
                w.WriteString("mode", ModeName(g));
                w.WriteNumber("score", g.Score);
                w.WriteNumber("moves", g.Moves);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteText(GameStatistics s, TextWriter output)
    {
        // Prints at most two decimals and drops trailing zeros, with a point in every locale: 12.5
        // stays 12.5 and 12.0 becomes 12.
        string N(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        output.WriteLine($"games played\t{s.GamesPlayed}");
        output.WriteLine($"best\t{s.Best}");
        output.WriteLine($"mean of the last 100\t{N(s.MeanRecent)}");
        output.WriteLine($"median of the last 100\t{N(s.MedianRecent)}");
        output.WriteLine($"last 30 scores\t{string.Join(' ', s.LastScores)}");
        // To is exclusive, so one is taken off to show the last score inside: a bucket from 0 to
        // 100 with 3 games prints as 0-99:3.
        output.WriteLine($"scores\t{string.Join(' ', s.Histogram.Select(b => $"{b.From}-{b.To - 1}:{b.Games}"))}");
        output.WriteLine($"longest game\t{s.LongestGame} moves");
        output.WriteLine($"lines at once\t{string.Join(' ', s.LinesAtOnce.Select((n, i) => $"{(i == 7 ? "8+" : (i + 1).ToString(CultureInfo.InvariantCulture))}:{n}"))}");
        // TotalHours is cut to whole hours so that a long total does not wrap at a day: 26 hours,
        // 5 minutes and 9 seconds print as 26:05:09, where Hours alone would give 2.
        output.WriteLine($"time played\t{(int)s.TimePlayed.TotalHours}:{s.TimePlayed.Minutes:00}:{s.TimePlayed.Seconds:00}");
        output.WriteLine($"daily streak\t{s.DailyStreak} {(s.DailyStreak == 1 ? "day" : "days")}");
        output.WriteLine($"best daily\t{s.BestDaily}");
        output.WriteLine($"daily played today\t{(s.DailyPlayedToday ? "yes" : "no")}");
        output.WriteLine($"relaxed games\t{s.RelaxedGames}");
        output.WriteLine($"best relaxed\t{s.BestRelaxed}");
        output.WriteLine($"hints used\t{s.HintsUsed}");
        // One line per game, each starting with the same label, so a reader must expect "recent"
        // to repeat, unlike the labels above.
        foreach (var g in s.RecentGames)
        {
            output.WriteLine($"recent\t{g.Id}\t{g.Started.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}\t{ModeName(g)}\t{g.Score}\t{g.Moves}");
        }
    }

    /// <summary>"normal", "relaxed", or "daily YYYY-MM-DD".</summary>
    public static string ModeName(GameSummary g) => g.Mode switch
    {
        GameMode.Daily => g.DailyDate is { } d ? "daily " + d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "daily",
        GameMode.Relaxed => "relaxed",
        _ => "normal",
    };

    // The folder's history opened for reading, or null with the line why on error: none there yet (exit 0), or
    // a file that is no usable history (exit 1).
    private static HistoryStore? OpenHistory(string? dataDir, TextWriter error, out int code)
    {
        var folder = DataFolder.Find(dataDir);
        var path = Path.Combine(folder, HistoryStore.FileName);
        code = 0;
        // Tested before opening, so that a missing history can be told from a broken one: the
        // first leaves the code at 0, the second sets 1.
        if (!File.Exists(path))
        {
            error.WriteLine(PrefsListing.NothingStored(folder));
            return null;
        }
        try
        {
            // The caller owns the returned store and must dispose it. Database errors other than
            // the one caught below pass through to the caller.
            return HistoryStore.OpenForReading(path);
        }
        catch (HistoryUnreadableException e)
        {
            error.WriteLine($"tessaly: {e.Message}");
            code = 1;
            return null;
        }
    }

    /// <summary>
    /// Wraps each command's action, so the commands can let these errors rise without handling
    /// them. The exit code of a run that ends normally passes through unchanged, and exceptions of
    /// other kinds are not caught.
    /// </summary>
    private static int Guarded(TextWriter error, Func<int> run)
    {
        try
        {
            return run();
        }
        catch (SqliteException e)
        {
            error.WriteLine($"tessaly: the game history cannot be read ({SqlitePreferenceStore.Reason(e)})");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"tessaly: {e.Message}");
            return 1;
        }
    }
}
