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

    public static StoredNotificationScheduler Create(string folder, IDebugLog log)
    {
        var icon = Path.Combine(folder, IconFile);
        var sender = new DbusNotificationSender("Tessaly", File.Exists(icon) ? icon : "tessaly", Tint, log);
        NotificationPlanStore store;
        try
        {
            store = new NotificationPlanStore(Path.Combine(folder, NotificationPlanStore.FileName));
        }
        catch
        {
            sender.Dispose();
            throw;
        }
        return new StoredNotificationScheduler(store, sender, log);
    }
}
