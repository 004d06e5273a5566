namespace Tessaly.Platform;

/// <summary>Shows one notification on the desktop now.</summary>
public interface INotificationSender
{
    /// <summary>True once the desktop's notification service took the notification; false (after logging
    /// why) when there is no service to take it. Never throws for a missing bus or service.</summary>
    Task<bool> SendAsync(string title, string body, CancellationToken cancel = default);
}
