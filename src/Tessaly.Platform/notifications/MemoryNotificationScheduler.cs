namespace Tessaly.Platform;

/// <summary>A plan kept in memory, for tests and for runs without a data folder; nothing is ever shown.</summary>
public sealed class MemoryNotificationScheduler(Func<DateTime>? utcNow = null) : INotificationScheduler
{
    private readonly List<PlannedNotification> plan = new();
    private readonly Func<DateTime> now = utcNow ?? (() => DateTime.UtcNow);
    private long nextId = 1;

    /// <summary>How many times everything was cancelled.</summary>
    public int CancelCount { get; private set; }

    public void CancelAll()
    {
        CancelCount++;
        plan.Clear();
    }

    public void Schedule(string title, string body, double delaySeconds) =>
        plan.Add(new PlannedNotification(nextId++, now().AddSeconds(delaySeconds), title, body));

    public IReadOnlyList<PlannedNotification> Planned() => plan.OrderBy(p => p.DueUtc).ThenBy(p => p.Id).ToList();
}
