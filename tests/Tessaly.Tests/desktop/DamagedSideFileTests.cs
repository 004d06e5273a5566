/*
 * Damages one file of a fresh data folder in a chosen way, then runs the program over it and
 * checks the exit code, the error text and what is left on disk. Damage does the harm by name, and
 * the names in the test data must match its cases exactly. Playing a game goes through RunGame in
 * a process of its own, while the notifications and notify-due commands run inside the test with
 * writers catching their output. Stores and connections opened here have to be closed before the
 * file is altered or the folder deleted.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tessaly.Desktop;
using Tessaly.Platform;

namespace Tessaly.Tests.Desktop;

/// <summary>A side file of the data folder that is damaged, a folder, a dangling link or another program's
/// file never stops the game: it starts and plays, says in one line which file was wrong, and keeps prefs.db.</summary>
public sealed class DamagedSideFileTests : IDisposable
{
    private const string Plan = NotificationPlanStore.FileName;

    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-side-files-").FullName;

    public void Dispose()
    {
        // A pooled connection keeps its file open after it is disposed, so the pools are emptied
        // before the folder is deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Pairs each kind of damage with the file that the one error line must name.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "plan of random bytes", Plan },
        { "plan cut short", Plan },
        { "plan with a page overwritten", Plan },
        { "plan is a folder", Plan },
        { "plan of another program", Plan },
        { "plan row due at '0'", Plan },
        { "plan row without a title", Plan },
        { "lock file is a folder", DataFolder.LockFile },
        { "lock file is a dangling link", DataFolder.LockFile },
        { "analytics record is a folder", DataFolder.AnalyticsFile },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_game_starts_and_plays_over_a_damaged_side_file_and_names_it_in_one_line(string damage, string file)
    {
        using (var prefs = new SqlitePreferenceStore(Path.Combine(folder, DataFolder.PreferencesFile)))
        {
            // A key the game itself never writes: whatever it does at its first start, this must stay.
            prefs.SetInt("kept_by_the_store", 517);
        }
        Damage(damage);

        var (code, error) = RunGame("--headless", "--autoplay", "--games", "1", "--seed", "3", "--data-dir", folder);

        Assert.True(code == 0, $"exit {code}: {error}");
        // The last line break is trimmed so that it does not count as a second, empty line. No
        // output at all would still split into one empty string, which then fails the check for
        // the path.
        var line = Assert.Single(error.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
        Assert.Contains(Path.Combine(folder, file), line, StringComparison.Ordinal);
        using var after = new SqlitePreferenceStore(Path.Combine(folder, DataFolder.PreferencesFile));
        Assert.Equal(517, after.GetInt("kept_by_the_store", 0));
        // The one game asked for was played to its end and counted in the same preferences file.
        Assert.Equal(1, after.GetInt("timeplay", 0));
        // In the two row cases the plan itself is a sound database, so it is not expected to be
        // moved. The folder in place of the analytics record is not checked for a copy either.
        if (damage is not ("plan row due at '0'" or "plan row without a title" or "analytics record is a folder"))
        {
            // Set aside beside a new one, not deleted.
            Assert.Single(Directory.GetFileSystemEntries(folder, file + ".damaged-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
            // File.Exists is false for a folder, so where a folder stood this shows that a real
            // file has taken its place.
            Assert.True(File.Exists(Path.Combine(folder, file)));
        }
    }

    /// <summary>
    /// A plan that cannot be read at all gives exit code 1. One bad row gives 0, because the rest
    /// can still be listed.
    /// </summary>
    [Theory]
    [InlineData("plan of random bytes", 1, true)]
    [InlineData("plan is a folder", 1, true)]
    [InlineData("plan row due at '0'", 0, false)]
    [InlineData("plan row without a title", 0, false)]
    public void The_listing_names_the_damaged_plan_and_lists_the_readable_reminders(string damage, int exit, bool whole)
    {
        Damage(damage);
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(exit, DesktopApp.Run(["notifications", "--data-dir", folder], new HostEnvironment(_ => null, output, error, IsLinux: true)));
        var line = Assert.Single(error.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
        Assert.StartsWith($"tessaly: the reminder plan {Path.Combine(folder, Plan)}", line, StringComparison.Ordinal);
        Assert.DoesNotContain(DataFolder.PreferencesFile, line, StringComparison.Ordinal);
        if (!whole)
        {
            // The sound row beside the bad one is still listed.
            Assert.EndsWith("\tStill here\tA sound reminder", output.ToString().TrimEnd(), StringComparison.Ordinal);
        }
        // The listing changes nothing.
        Assert.Empty(Directory.GetFileSystemEntries(folder, Plan + ".damaged-*"));
    }

    [Fact]
    public void A_second_notify_due_while_the_folder_is_held_delivers_nothing_so_no_reminder_is_shown_twice()
    {
        using (var store = new NotificationPlanStore(Path.Combine(folder, Plan)))
        {
            // Due a minute ago, so it would be delivered at once if the lock did not prevent it.
            store.Add(DateTime.UtcNow.AddMinutes(-1), "Due", "Now");
        }
        var output = new StringWriter();
        var error = new StringWriter();
        using (DataFolder.Lock(folder))
        {
            // A held folder is no failure: the exit code stays 0 and the error text gives the
            // reason.
            Assert.Equal(0, DesktopApp.Run(["notify-due", "--data-dir", folder], new HostEnvironment(_ => null, output, error, IsLinux: true)));
        }
        Assert.Equal("0 notifications delivered", output.ToString().Trim());
        Assert.Contains("in use", error.ToString(), StringComparison.Ordinal);
        using var after = new NotificationPlanStore(Path.Combine(folder, Plan));
        // The reminder stays in the plan, so it is not lost to a later run.
        Assert.Single(after.All());
    }

    [Fact]
    public void Notify_due_sets_a_damaged_plan_aside_and_names_it()
    {
        Damage("plan of random bytes");
        var output = new StringWriter();
        var error = new StringWriter();
        // Unlike the listing, this command may change the folder. It moves the bad plan away and
        // still ends with 0, having nothing to deliver.
        Assert.Equal(0, DesktopApp.Run(["notify-due", "--data-dir", folder], new HostEnvironment(_ => null, output, error, IsLinux: true)));
        Assert.Equal("0 notifications delivered", output.ToString().Trim());
        Assert.Contains($"the reminder plan {Path.Combine(folder, Plan)} is damaged", error.ToString(), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(folder, Plan + ".damaged-*"));
    }

    private void Damage(string damage)
    {
        var plan = Path.Combine(folder, Plan);
        switch (damage)
        {
            case "plan of random bytes":
                // The bytes come from a formula and are the same on every run. They begin 0, 138,
                // 25, which is not the header of an SQLite database.
                File.WriteAllBytes(plan, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray());
                break;
            case "plan cut short":
                using (var store = new NotificationPlanStore(plan))
                {
                    // 300 bodies of 200 characters make 60,000 characters, which fill well over
                    // ten pages of 4096 bytes. The cut therefore falls among the rows and leaves
                    // the header whole.
                    for (var i = 0; i < 300; i++)
                    {
                        store.Add(DateTime.UtcNow.AddDays(1), "Come back " + i, new string('x', 200));
                    }
                }
                // Closes the pooled connection, so that SQLite no longer holds the file when it is
                // cut behind its back.
                SqliteConnection.ClearAllPools();
                using (var stream = new FileStream(plan, FileMode.Open))
                {
                    stream.SetLength(stream.Length * 3 / 5);
                }
                break;
            case "plan with a page overwritten":
                using (var store = new NotificationPlanStore(plan))
                {
                    for (var i = 0; i < 300; i++)
                    {
                        store.Add(DateTime.UtcNow.AddDays(1), "Come back " + i, new string('x', 200));
                    }
                }
                SqliteConnection.ClearAllPools();
                using (var stream = new FileStream(plan, FileMode.Open))
                {
                    // The third page, a page of the table's rows: the schema still reads.
                    stream.Position = 2 * 4096;
                    // The new page begins with 0, which is no page type SQLite knows, so reading
                    // the rows fails.
                    stream.Write(Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 % 256)).ToArray());
                }
                break;
            case "plan is a folder":
                Directory.CreateDirectory(plan);
                break;
            case "plan of another program":
                // A sound database whose table has the expected name but other columns, so opening
                // it works and only its shape is wrong.
                Sql(plan, "CREATE TABLE notifications (x INTEGER); INSERT INTO notifications VALUES (1);");
                break;
            case "plan row due at '0'":
            case "plan row without a title":
                // Written by something with looser columns than the game's.
                var bad = damage.EndsWith("'0'", StringComparison.Ordinal) ? "('0', 'Bad', 'row')" : $"('{Past}', NULL, 'row')";
                // The bad row comes first, so a reader that gave up on it would never reach the
                // sound one. The row without a title has a valid time, which leaves the title as
                // its only fault.
                Sql(plan, "CREATE TABLE notifications (id INTEGER PRIMARY KEY AUTOINCREMENT, due_utc TEXT, title TEXT, body TEXT);"
                    + $"INSERT INTO notifications (due_utc, title, body) VALUES {bad}, ('{Due}', 'Still here', 'A sound reminder');");
                break;
            case "lock file is a folder":
                Directory.CreateDirectory(Path.Combine(folder, DataFolder.LockFile));
                break;
            case "lock file is a dangling link":
                // The folder "gone" is never made, so the link leads nowhere.
                File.CreateSymbolicLink(Path.Combine(folder, DataFolder.LockFile), Path.Combine(folder, "gone", "tessaly.lock"));
                break;
            case "analytics record is a folder":
                Directory.CreateDirectory(Path.Combine(folder, DataFolder.AnalyticsFile));
                break;
            default:
                // A misspelt name stops the test instead of letting it pass over an undamaged
                // folder.
                throw new ArgumentException(damage);
        }
    }

    private static string Past => DateTime.UtcNow.AddMinutes(-1).ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    private static string Due => DateTime.UtcNow.AddDays(2).ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    private static void Sql(string path, string sql)
    {
        // Without pooling the file is closed on dispose, so the program can open or move it
        // straight away. Opening creates the database if there is none.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    private static (int code, string error) RunGame(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tessaly.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // Both streams are drained while the game runs, since a full pipe would block it and it
        // would never end.
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        // Two minutes is the limit for the whole game, so a hang becomes a failure with a message.
        Assert.True(process.WaitForExit(120_000), "the game did not end");
        process.WaitForExit();
        return (process.ExitCode, error.Result);
    }
}
