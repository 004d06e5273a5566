/*
 * Runs the game as a separate process and, through DesktopApp.Run, inside the test process, then
 * checks the exit code, the text on standard error and the files in a temporary data folder.
 * Process tests start with StartGame, which collects standard error, and WaitForStart, which polls
 * the debug log, because the folder counts as held only once the other process has got that far.
 * The store test builds its own SQLite file first, so that reading works and writing fails.
 * SaveOnExitTests needs no process: it shuts a game context down over a preference store that
 * refuses writes.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tessaly.Desktop;
using Tessaly.Platform;
using Tessaly.Tests.Platform;

namespace Tessaly.Tests.Desktop;

/// <summary>A data folder is used by one running game at a time, and a folder or store the game cannot use
/// stops the start with one line that says what is wrong.</summary>
public sealed class DataFolderUseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a folder
    /// or its lock.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-folder-use-").FullName;

    /// <summary>
    /// Runs after the test body, whose using blocks have by then ended any game still working in
    /// the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_second_game_on_the_same_folder_refuses_and_the_first_keeps_one_post_score_pair_per_game()
    {
        // The limit of 3 games makes this process end by itself, which the timed wait below relies
        // on.
        using var first = StartGame("--headless", "--autoplay", "--timescale", "8", "--games", "3", "--seed", "5", "--data-dir", folder);
        WaitForStart(first.process);

        var (code, error) = RunGame("--headless", "--autoplay", "--games", "3", "--data-dir", folder);
        Assert.Equal(1, code);
        // The whole text is compared after the trim, so a second line or a stack trace on standard
        // error would fail here.
        Assert.Equal($"tessaly: the data folder {folder} is in use by another running game", error.Trim());

        // Checked before the exit code, because ExitCode throws while the process is still
        // running.
        Assert.True(first.process.WaitForExit(120_000), "the first game did not finish its 3 games");
        Assert.Equal(0, first.process.ExitCode);
        // The analytics file holds one JSON object per line. Parsing throws on a broken line and
        // GetProperty on one without a name, so damaged entries fail the test too.
        var events = File.ReadAllLines(Path.Combine(folder, DataFolder.AnalyticsFile))
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString())
            .ToList();
        // Two events per game over 3 games make 6.
        Assert.Equal(6, events.Count(n => n == AnalyticsNames.EventPostScore));
        // A second match would mean the refused game had written to the log before it gave up.
        Assert.Single(File.ReadAllLines(Path.Combine(folder, DataFolder.DebugLogFile)), l => l.Contains("tessaly starting"));
    }

    [Fact]
    public void A_game_that_was_killed_leaves_the_folder_free_and_prefs_may_read_while_a_game_runs()
    {
        using (var game = StartGame("--headless", "--data-dir", folder))
        {
            WaitForStart(game.process);
            // The running game's entries come in as it sets up its first game.
            var listed = "";
            // Polls up to 300 times, 50 ms apart, so for at least 15 seconds before giving up. The
            // exit code must be 0 in each round, while the other process still holds the folder.
            for (var i = 0; i < 300 && !listed.Contains("timeplay="); i++)
            {
                Thread.Sleep(50);
                var output = new StringWriter();
                Assert.Equal(0, DesktopApp.Run(["prefs", "--data-dir", folder], new HostEnvironment(_ => null, output, new StringWriter(), IsLinux: true)));
                listed = output.ToString();
            }
            Assert.Contains("timeplay=", listed);
            // Kill gives the game no chance to clean up, and it returns before the process is
            // gone, so the wait has to come before the lock is tried.
            game.process.Kill();
            game.process.WaitForExit();
        }
        // Taking the lock proves the killed game left it free. The second attempt comes from this
        // same process and must be refused as well.
        using var taken = DataFolder.Lock(folder);
        Assert.Contains("in use by another running game", Assert.Throws<DataFolderException>(() => DataFolder.Lock(folder)).Message);
    }

    [Theory]
    [InlineData("/dev/null", "tessaly: --data-dir: '/dev/null' is not a folder")]
    [InlineData("/proc", "tessaly: the data folder /proc cannot be written (")]
    [InlineData("/dev/null/games", "tessaly: --data-dir: '/dev/null/games' cannot be created (/dev/null is not a folder)")]
    public void A_data_folder_that_cannot_be_used_is_named_with_what_is_wrong(string dataDir, string message)
    {
        var error = new StringWriter();
        var code = DesktopApp.Run(["--headless", "--frames", "1", "--data-dir", dataDir], new HostEnvironment(_ => null, new StringWriter(), error, IsLinux: true));
        Assert.Equal(1, code);
        var line = Assert.Single(Lines(error));
        // Only the start is compared where the message goes on with a reason in brackets, since
        // that wording comes from below the game.
        Assert.StartsWith(message, line);
        Assert.DoesNotContain("already exists", line);
        // The message has to name the folder as it was given, not some file the game tried to make
        // inside it.
        Assert.DoesNotContain(dataDir + "/", line);
    }

    [Fact]
    public void A_store_whose_table_is_a_view_is_refused_at_start_and_listed_without_a_stack_trace()
    {
        // Without pooling, closing the connection really closes the file; a pooled one could keep
        // it open while the game runs.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(folder, DataFolder.PreferencesFile)};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // SQLite reads through a plain view but refuses to insert into it, so this store can
            // be listed and not written. The rows cover a number, a key with both values NULL and
            // a text.
            command.CommandText = """
                CREATE TABLE kept (key TEXT PRIMARY KEY, int_value INTEGER, text_value TEXT);
                INSERT INTO kept VALUES ('best', 40, NULL), ('empty', NULL, NULL), ('name', NULL, 'a');
                CREATE VIEW preferences AS SELECT key, int_value, text_value FROM kept;
                """;
            command.ExecuteNonQuery();
        }
        var error = new StringWriter();
        var env = new HostEnvironment(_ => null, new StringWriter(), error, IsLinux: true);
        Assert.Equal(1, DesktopApp.Run(["--headless", "--frames", "1", "--data-dir", folder], env));
        var line = Assert.Single(Lines(error));
        Assert.StartsWith($"tessaly: the preference store {Path.Combine(folder, DataFolder.PreferencesFile)} cannot be written (", line);

        var output = new StringWriter();
        // The writer is shared with the refused start, so it is emptied for the last check to see
        // only what the listing wrote.
        error.GetStringBuilder().Clear();
        Assert.Equal(0, DesktopApp.Run(["prefs", "--data-dir", folder], env with { Out = output }));
        Assert.Equal(["best=40", "empty=", "name=a"], Lines(output));
        Assert.Equal("", error.ToString());
    }

    /// <summary>
    /// Trimming the last line end avoids an empty extra entry. Empty output still gives one empty
    /// string, so a count of one line proves nothing without a look at its text.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');

    private static (int code, string error) RunGame(params string[] args)
    {
        using var game = StartGame(args);
        Assert.True(game.process.WaitForExit(60_000));
        // The timed wait can return before the redirected output has been read to its end; the
        // wait without a limit also waits for that, so the error text is complete.
        game.process.WaitForExit();
        return (game.process.ExitCode, game.error.ToString());
    }

    private static GameProcess StartGame(params string[] args)
    {
        var process = Process.Start(GameProgram.StartInfo(args))!;
        var game = new GameProcess(process, new System.Text.StringBuilder());
        // The handler runs on another thread, hence the lock around the builder. A null Data marks
        // the end of the stream and is not a line.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (game.error)
                {
                    game.error.AppendLine(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();
        // Standard output is read and dropped, because a full pipe would block the game.
        process.BeginOutputReadLine();
        return game;
    }

    // The game holds the folder once its first line is in the debug log.
    private void WaitForStart(Process process)
    {
        var log = Path.Combine(folder, DataFolder.DebugLogFile);
        var until = DateTime.UtcNow.AddSeconds(60);
        // Also stops when the process has exited, so a game that fails at start is reported at
        // once and not after 60 seconds.
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            if (File.Exists(log) && File.ReadAllText(log).Contains("tessaly starting"))
            {
                return;
            }
            Thread.Sleep(50);
        }
        Assert.Fail("the game did not start");
    }

    /// <summary>
    /// Disposing kills a game that still runs, so a failed assertion does not leave a process
    /// holding the folder.
    /// </summary>
    private sealed record GameProcess(Process process, System.Text.StringBuilder error) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }
            process.Dispose();
        }
    }
}

/// <summary>
/// Checks that shutting down with a store that cannot be written returns false and puts one line on
/// the error writer, instead of letting the failure escape.
/// </summary>
public sealed class SaveOnExitTests
{
    [Fact]
    public void A_save_that_fails_on_a_full_disk_is_still_tried_and_reported_in_one_line()
    {
        var store = new RefusingStore();
        using var ctx = new GameContext(new GameContextOptions { Prefs = store });
        using (ctx.Enter())
        {
            // The constructor is given no context, so the object is made while this one is
            // entered.
            new GameObject("saver").AddComponent<SavesOnPause>();
        }
        // Set only after the setup, so the one refusal counted below is the save made during the
        // shutdown.
        store.Refusal = RefusingStore.Full;
        var error = new StringWriter();
        Assert.False(GameLauncher.ShutDown(ctx, error));
        Assert.Equal(1, store.Refused);
        Assert.Equal("tessaly: the unfinished game could not be saved: the preference store cannot be written (database or disk is full)",
            error.ToString().Trim());
    }

    /// <summary>
    /// Saves only when paused, so the refused write shows that the shutdown sends the pause notice.
    /// </summary>
    private sealed class SavesOnPause : Behaviour
    {
        protected internal override void OnApplicationPause(bool pauseStatus)
        {
            if (pauseStatus)
            {
                Context.Prefs.SetString("continuedata", "a saved game");
            }
        }
    }
}
