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
        if (File.Exists(path))
        {
            using var store = new NotificationPlanStore(path);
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
    public static int DeliverDue(string? dataDir, TextWriter output)
    {
        var folder = DataFolder.Find(dataDir);
        if (!File.Exists(Path.Combine(folder, NotificationPlanStore.FileName)))
        {
            output.WriteLine("0 notifications delivered");
            return 0;
        }
        using var log = new FileDebugLog(Path.Combine(folder, DataFolder.DebugLogFile));
        using var scheduler = NotificationSetup.Create(folder, log);
        var delivered = scheduler.DeliverDueAsync().GetAwaiter().GetResult();
        output.WriteLine($"{delivered} notification{(delivered == 1 ? "" : "s")} delivered");
        return 0;
    }

    private static string OneLine(string text) => PrefsListing.Escape(text).Replace("\t", " ", StringComparison.Ordinal);
}
