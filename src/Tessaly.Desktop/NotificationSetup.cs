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

    /// <summary>The scheduler of the data folder <paramref name="folder"/>. The notification icon is the app icon,
    /// drawn once into the folder; when that cannot be written, the themed icon that install-desktop puts in
    /// place is named instead.</summary>
    /// <exception cref="IOException">The plan's file cannot be opened; the message names it and says why.</exception>
    public static StoredNotificationScheduler Create(string folder, IDebugLog log)
    {
        var sender = new DbusNotificationSender("Tessaly", IconFor(folder, log), Tint, log);
        NotificationPlanStore store;
        var path = Path.Combine(folder, NotificationPlanStore.FileName);
        try
        {
            store = new NotificationPlanStore(path);
        }
        catch (SqliteException e)
        {
            sender.Dispose();
            throw new IOException($"the reminder plan {path} cannot be used ({SqlitePreferenceStore.Reason(e)})", e);
        }
        catch
        {
            sender.Dispose();
            throw;
        }
        return new StoredNotificationScheduler(store, sender, log);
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
