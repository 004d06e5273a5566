namespace Tessaly.Platform;

/// <summary>
/// The game's local notification scheduler: the plan of reminders it asks to be shown later. Nothing is read
/// back by the game; <see cref="Planned"/> serves listings and tests.
/// </summary>
public interface INotificationScheduler
{
    /// <summary>Removes every planned notification of this app.</summary>
    void CancelAll();

    /// <summary>Plans one notification <paramref name="delaySeconds"/> from now (real time).</summary>
    void Schedule(string title, string body, double delaySeconds);

    /// <summary>The plan, earliest first.</summary>
    IReadOnlyList<PlannedNotification> Planned();

    /// <summary>Called once a frame on the main thread while the game runs: delivers what has come due.</summary>
    void Update(MainThreadDispatcher mainThread)
    {
    }
}
