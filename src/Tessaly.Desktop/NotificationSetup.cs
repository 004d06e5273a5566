using Microsoft.Data.Sqlite;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>The desktop's notification scheduler for a data folder: the plan in <c>notifications.db</c>,
/// delivered over the session bus.</summary>
internal static class NotificationSetup
{
    /// <summary>The tint of the notification's status icon (65, 54, 123).</summary>
    public static readonly Color32 Tint = new(65, 54, 123, 255);

    /// <summary>The icon file the game leaves in its data folder for the notifications.</summary>
    public const string IconFile = "icon.png";

    /// <summary>The scheduler of the data folder <paramref name="folder"/> for a running game. The notification
    /// icon is the app icon, drawn once into the folder; when that cannot be written, the themed icon that
    /// install-desktop puts in place is named instead. A plan that cannot be used at all is told in one line and
    /// the reminders of this run are kept in memory: reminders never stop a game.</summary>
    public static INotificationScheduler Create(string folder, IDebugLog log)
    {
        NotificationPlanStore store;
        try
        {
            store = OpenPlan(folder, log);
        }
        catch (IOException e)
        {
            log.LogError(e.Message + "; the reminders of this run are not kept");
            return new MemoryNotificationScheduler();
        }
        return new StoredNotificationScheduler(store, new DbusNotificationSender("Tessaly", IconFor(folder, log), Tint, log), log);
    }

    /// <summary>The stored scheduler for <c>tessaly notify-due</c>, which holds the data folder meanwhile.</summary>
    /// <exception cref="IOException">The plan's file cannot be opened; the message names it and says why.</exception>
    public static StoredNotificationScheduler CreateStored(string folder, IDebugLog log) =>
        new(OpenPlan(folder, log), new DbusNotificationSender("Tessaly", IconFor(folder, log), Tint, log), log);

    /// <summary>
    /// The plan in <paramref name="folder"/>. A damaged one (not a SQLite file, truncated, a folder, another
    /// program's table) is set aside under a new name, told in one line, and a new plan started.
    /// </summary>
    /// <exception cref="IOException">The plan cannot be opened or set aside; the message names it and says why.</exception>
    private static NotificationPlanStore OpenPlan(string folder, IDebugLog log)
    {
        var path = Path.Combine(folder, NotificationPlanStore.FileName);
        try
        {
            try
            {
                return new NotificationPlanStore(path, log);
            }
            catch (DamagedFileException e)
            {
                var aside = SideFile.SetAside(path);
                log.LogError($"the reminder plan {path} is damaged ({e.Reason}); it is set aside as {Path.GetFileName(aside)} and a new one is started");
                return new NotificationPlanStore(path, log);
            }
        }
        catch (SqliteException e)
        {
            throw new IOException($"the reminder plan {path} cannot be used ({SqlitePreferenceStore.Reason(e)})", e);
        }
        catch (DamagedFileException e)
        {
            throw new IOException($"the reminder plan {e.Message}", e);
        }
        catch (IOException e) when (e is not DataFolderException)
        {
            throw new IOException($"the reminder plan {path} cannot be used ({e.Message})", e);
        }
    }

    private static string IconFor(string folder, IDebugLog log)
    {
        var icon = Path.Combine(folder, IconFile);
        try
        {
            if (!File.Exists(icon))
            {
                PngWriter.Save(AppIconArt.Draw(ArtValues.Load(), Tessaly.Board.BoardValues.Load().palette, 128), icon);
            }
            return icon;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"notification icon not written: {e.Message}");
            return DesktopInstall.AppName;
        }
    }
}
