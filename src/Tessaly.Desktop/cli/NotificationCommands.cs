using System.Globalization;
using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary><c>tessaly notifications</c> and <c>tessaly notify-due</c>: the reminder plan of a data folder,
/// listed for an operator or delivered after the game has quit.</summary>
internal static class NotificationCommands
{
    /// <summary>The line <c>tessaly notifications</c> prints when no reminder is planned.</summary>
    public const string NothingPlanned = "No reminders are planned.";

    /// <summary>One line per planned reminder: local due time, title, text (tab-separated, each on one line).
    /// An empty plan, or a folder without one, prints <see cref="NothingPlanned"/>; a folder that does not
    /// exist is not made, and <paramref name="error"/> says that nothing is stored there yet. Returns the exit code.</summary>
    public static int List(string? dataDir, TextWriter output, TextWriter error)
    {
        var folder = DataFolder.Find(dataDir);
        if (!Directory.Exists(folder))
        {
            error.WriteLine(PrefsListing.NothingStored(folder));
        }
        var path = Path.Combine(folder, NotificationPlanStore.FileName);
        var any = false;
        if (File.Exists(path) || SideFile.NotAFile(path) is not null)
        {
            using var store = OpenForReading(path, error);
            foreach (var n in store.All())
            {
                var local = n.DueUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
                output.WriteLine($"{local}\t{OneLine(n.Title)}\t{OneLine(n.Body)}");
                any = true;
            }
        }
        if (!any)
        {
            output.WriteLine(NothingPlanned);
        }
        return 0;
    }

    /// <summary>Delivers every due reminder over the session bus and removes each one the desktop took; prints
    /// how many. A missing bus or service is not a failure: the reminders stay planned. A folder without a plan
    /// delivers none and is left as it is (one that does not exist is not made). Returns the exit code.</summary>
    /// <remarks>The data folder is held meanwhile, as a running game holds it: a second <c>notify-due</c> at
    /// the same moment (a timer and a cron line) delivers none, and neither does one while a game runs (the
    /// game shows the reminders that fall due meanwhile itself). A damaged plan is set aside as the game does
    /// it, and told on <paramref name="error"/>.</remarks>
    public static int DeliverDue(string? dataDir, TextWriter output, TextWriter error)
    {
        var folder = DataFolder.Find(dataDir);
        var path = Path.Combine(folder, NotificationPlanStore.FileName);
        if (!File.Exists(path) && SideFile.NotAFile(path) is null)
        {
            output.WriteLine("0 notifications delivered");
            return 0;
        }
        IDisposable held;
        try
        {
            held = DataFolder.Lock(folder);
        }
        catch (DataFolderException e) when (e.Message.EndsWith("in use by another running game", StringComparison.Ordinal))
        {
            output.WriteLine("0 notifications delivered");
            error.WriteLine("tessaly: the data folder is in use (a running game or another notify-due delivers its reminders)");
            return 0;
        }
        using var _ = held;
        using var log = new TeeLog(new FileDebugLog(Path.Combine(folder, DataFolder.DebugLogFile)), error);
        using var scheduler = NotificationSetup.CreateStored(folder, log);
        var delivered = scheduler.DeliverDueAsync().GetAwaiter().GetResult();
        output.WriteLine($"{delivered} notification{(delivered == 1 ? "" : "s")} delivered");
        return 0;
    }

    // The listing reads and changes nothing: a damaged plan is named, and set aside by the next game or notify-due.
    private static NotificationPlanStore OpenForReading(string path, TextWriter error)
    {
        try
        {
            return new NotificationPlanStore(path, new TeeLog(null, error));
        }
        catch (DamagedFileException e)
        {
            throw new IOException($"the reminder plan {e.Message}; the next game sets it aside and starts a new one", e);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            throw new IOException($"the reminder plan {path} cannot be used ({SqlitePreferenceStore.Reason(e)})", e);
        }
    }

    /// <summary>The debug log (when given) and, for errors, one line on standard error.</summary>
    private sealed class TeeLog(FileDebugLog? file, TextWriter error) : IDebugLog, IDisposable
    {
        public void Log(string line) => file?.Log(line);

        public void LogError(string line)
        {
            file?.Log(line);
            error.WriteLine("tessaly: " + line);
        }

        public void Dispose() => file?.Dispose();
    }

    private static string OneLine(string text) => PrefsListing.Escape(text).Replace("\t", " ", StringComparison.Ordinal);
}
