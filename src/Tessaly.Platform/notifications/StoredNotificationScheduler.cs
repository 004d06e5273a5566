using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tessaly.Platform;

/// <summary>
/// The desktop scheduler. Nothing on a desktop keeps a notification for later once the game has quit, so the
/// plan lives in a <see cref="NotificationPlanStore"/>. While the game runs, <see cref="Update"/> (once a frame)
/// hands every due notification to the sender off the main thread and removes it from the plan once the
/// desktop took it; after the game has quit, <see cref="DeliverDueAsync"/> does the same for
/// <c>tessaly notify-due</c>. A notification the desktop did not take stays planned and is tried again later.
/// The store is only touched on the thread that calls <see cref="Update"/> (the main thread). The scheduler owns
/// the store and the sender and closes them when disposed. While the game runs, a change of the plan that its
/// file refuses is left undone and reported once for each reason, so a full disk does not stop play.
/// </summary>
public sealed class StoredNotificationScheduler : INotificationScheduler, IDisposable
{
    // How often a running game looks for due notifications, and waits after a failed delivery.
    private static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan RetryInterval = TimeSpan.FromMinutes(1);

    private readonly NotificationPlanStore store;
    private readonly INotificationSender sender;
    private readonly IDebugLog log;
    private readonly Func<DateTime> utcNow;
    private DateTime nextPoll = DateTime.MinValue;
    // Reminders that fell due before this run began are stale: the player is back already. The game's
    // start-up plan replaces them; only what falls due while the game runs is shown by it.
    private readonly DateTime startedUtc;
    private Task? delivering;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public StoredNotificationScheduler(NotificationPlanStore store, INotificationSender sender, IDebugLog log, Func<DateTime>? utcNow = null)
    {
        this.store = store;
        this.sender = sender;
        this.log = log;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        startedUtc = this.utcNow();
    }

    public void CancelAll() => Change(store.RemoveAll);

    public void Schedule(string title, string body, double delaySeconds) =>
        Change(() => store.Add(utcNow().AddSeconds(delaySeconds), title, body));

    public IReadOnlyList<PlannedNotification> Planned() => store.All();

    /// <summary>
    /// Called once a frame while the game runs: every few seconds, starts delivering what is due (one batch
    /// at a time) and posts the removal of each delivered one to <paramref name="mainThread"/>.
    /// </summary>
    public void Update(MainThreadDispatcher mainThread)
    {
        var now = utcNow();
        if (now < nextPoll || delivering is { IsCompleted: false })
        {
            return;
        }
        nextPoll = now + PollInterval;
        var due = store.Due(now).Where(n => n.DueUtc >= startedUtc).ToList();
        if (due.Count == 0)
        {
            return;
        }
        delivering = Task.Run(async () =>
        {
            foreach (var n in due)
            {
                if (!await sender.SendAsync(n.Title, n.Body).ConfigureAwait(false))
                {
                    mainThread.Post(() => nextPoll = utcNow() + RetryInterval);
                    return;
                }
                mainThread.Post(() => Change(() => store.Remove(n.Id)));
            }
        });
    }

    /// <summary>Delivers every notification due now and removes each the desktop took; returns how many.
    /// Stops at the first that was not taken (no bus or no service), leaving it and the rest planned.</summary>
    /// <exception cref="IOException">The plan refused the removal of a notification just shown (a full disk):
    /// that one stays planned and the rest are not shown; the message says so.</exception>
    public async Task<int> DeliverDueAsync(CancellationToken cancel = default)
    {
        var delivered = 0;
        foreach (var n in store.Due(utcNow()))
        {
            if (!await sender.SendAsync(n.Title, n.Body, cancel).ConfigureAwait(false))
            {
                break;
            }
            try
            {
                store.Remove(n.Id);
            }
            catch (Exception e) when (e is DbException or IOException)
            {
                // Showing more would only plan more to show twice.
                log.Log($"notifications delivered: {delivered}");
                throw new IOException($"the reminder plan cannot be written ({Reason(e)}): the reminder just shown stays "
                    + $"planned and may be shown again, and the later ones wait ({delivered} delivered before it)", e);
            }
            delivered++;
        }
        log.Log($"notifications delivered: {delivered}");
        return delivered;
    }

    // Reminders are not worth stopping a game for: a change of the plan that its file refuses (a full disk) is
    // left undone, and reported once for each reason.
    private void Change(Action change)
    {
        try
        {
            change();
        }
        catch (Exception e) when (e is DbException or IOException)
        {
            var reason = Reason(e);
            if (reported.Add(reason))
            {
                log.LogError($"the reminder plan cannot be written ({reason}); the reminders stay as they were planned");
            }
        }
    }

    private static string Reason(Exception e) => e is SqliteException sqlite ? SqlitePreferenceStore.Reason(sqlite) : e.Message;

    /// <summary>Waits (briefly) for a delivery in flight, then closes the plan and the sender it owns.</summary>
    public void Dispose()
    {
        try
        {
            delivering?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        store.Dispose();
        (sender as IDisposable)?.Dispose();
    }
}
