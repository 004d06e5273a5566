/*
 * Checks that reminders are stored in a plan, shown over D-Bus when due, and kept in the plan when
 * showing fails. The tests get their schedulers from the Scheduler helper, which reads the now
 * field as its clock, so a reminder falls due by moving that field instead of waiting. The plan is
 * a file in the test's own folder, which lets a second scheduler see what an earlier one stored.
 * Tests that need a private session bus skip themselves when it cannot be started.
 */
using Tessaly.Platform;
using Tessaly.Tests.Platform.Notifications;

namespace Tessaly.Tests.Platform;

public sealed class NotificationDeliveryTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-notify-").FullName;
    private readonly MemoryDebugLog log = new();
    private DateTime now = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The clock is a function reading the field on each call, so moving now also affects
    /// schedulers already made. Calls share the plan file and the log.
    /// </summary>
    private StoredNotificationScheduler Scheduler(string? address) =>
        new(new NotificationPlanStore(Path.Combine(folder, NotificationPlanStore.FileName)),
            new DbusNotificationSender("Tessaly", "/icons/tessaly.png", new Color32(65, 54, 123, 255), log, address),
            log, () => now);

    [Fact]
    public void The_plan_survives_the_process_in_time_order_and_cancel_all_empties_it()
    {
        // Disposing this scheduler before the next one opens the same file plays the end of a
        // process. The address leads nowhere because nothing is delivered here.
        using (var s = Scheduler("unix:path=/nonexistent"))
        {
            s.Schedule("later", "b", 7200);
            s.Schedule("sooner", "a", 60.4);
        }
        using (var s = Scheduler("unix:path=/nonexistent"))
        {
            // The reminders were added latest first, so the order comes from their due times. The
            // 60.4 s delay comes back as 60 s: the fraction is not kept.
            Assert.Equal([("sooner", now.AddSeconds(60)), ("later", now.AddHours(2))], s.Planned().Select(p => (p.Title, p.DueUtc)));
            // DateTime equality ignores the kind, so the comparison above would also pass for a
            // local or unspecified time.
            Assert.Equal(DateTimeKind.Utc, s.Planned()[0].DueUtc.Kind);
            s.CancelAll();
            Assert.Empty(s.Planned());
        }
    }

    // A plan that reads but refuses every change, as a full disk does: its table is a view, holding one
    // reminder ("kept") due a day after the tests' clock.
    private void PlanThatRefusesChanges()
    {
        // With pooling off, disposing the connection closes the file, leaving no idle handle on it
        // when the scheduler opens it or the folder is deleted.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, NotificationPlanStore.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // SQLite lets a view be read but rejects inserts and deletes on one that has no triggers.
        // The view carries the name the store works on, so reading finds the row while each change
        // fails.
        command.CommandText = """
            CREATE TABLE kept (id INTEGER PRIMARY KEY, due_utc TEXT NOT NULL, title TEXT NOT NULL, body TEXT NOT NULL);
            INSERT INTO kept VALUES (1, '2026-12-26T12:00:00.0000000Z', 'kept', 'x');
            CREATE VIEW notifications AS SELECT id, due_utc, title, body FROM kept;
            """;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void A_plan_that_refuses_changes_leaves_them_undone_reports_once_and_never_throws()
    {
        PlanThatRefusesChanges();
        using var s = Scheduler("unix:path=/nonexistent");
        s.CancelAll();
        s.Schedule("later", "b", 7200);
        s.CancelAll();
        Assert.Equal(["kept"], s.Planned().Select(p => p.Title));
        // Three changes were refused, yet only one error line is written.
        var line = Assert.Single(log.Errors);
        Assert.StartsWith("the reminder plan cannot be written (cannot modify notifications because it is a view", line);
    }

    [Fact]
    public async Task Due_notifications_are_shown_through_Notify_on_the_session_bus_and_removed()
    {
        using var bus = PrivateSessionBus.TryStart(out var reason);
        Assert.SkipWhen(bus is null, reason);
        await bus!.StartNotificationServiceAsync();
        using var s = Scheduler(bus.Address);
        s.Schedule("Your board is waiting", "Come and play", 30);
        s.Schedule("Not yet", "later", 3600);

        // One minute is past the 30 s reminder and short of the 3600 s one, so exactly one is due.
        now = now.AddMinutes(1);
        Assert.Equal(1, await s.DeliverDueAsync(TestContext.Current.CancellationToken));

        var call = Assert.Single(bus.Calls);
        Assert.Equal(("Tessaly", "/icons/tessaly.png", "Your board is waiting", "Come and play"), (call.AppName, call.Icon, call.Summary, call.Body));
        // The sender's colour (65, 54, 123) in hexadecimal is 41, 36, 7B; alpha is left out.
        Assert.Equal("#41367B", call.Hints[DbusNotificationSender.TintHint].GetString());
        Assert.False(call.Hints["suppress-sound"].GetBool());
        Assert.Equal(["Not yet"], s.Planned().Select(p => p.Title));
    }

    [Fact]
    public async Task A_shown_reminder_the_plan_cannot_remove_is_reported_as_the_plans_failure_and_stays_planned()
    {
        using var bus = PrivateSessionBus.TryStart(out var reason);
        Assert.SkipWhen(bus is null, reason);
        await bus!.StartNotificationServiceAsync();
        PlanThatRefusesChanges();
        using var s = Scheduler(bus.Address);
        // The stored reminder is due one day after the starting clock, so two days make it due.
        now = now.AddDays(2);

        // Showing comes before removing: the bus has received its call by the time the removal
        // fails, which is why the message warns of a repeat.
        var e = await Assert.ThrowsAsync<IOException>(() => s.DeliverDueAsync(TestContext.Current.CancellationToken));
        Assert.StartsWith("the reminder plan cannot be written (cannot modify notifications because it is a view", e.Message);
        Assert.Contains("the reminder just shown stays planned and may be shown again", e.Message);
        Assert.DoesNotContain("preference", e.Message);
        Assert.Single(bus.Calls);
        Assert.Equal(["kept"], s.Planned().Select(p => p.Title));
    }

    [Fact]
    public async Task Without_a_notification_service_or_a_bus_delivery_is_logged_and_the_notification_stays_planned()
    {
        using var bus = PrivateSessionBus.TryStart(out var reason);
        Assert.SkipWhen(bus is null, reason);
        // Two ways to fail: a live bus on which no notification service was started, and an
        // address with no bus behind it.
        foreach (var address in new[] { bus!.Address, "unix:path=/nonexistent/bus" })
        {
            using var s = Scheduler(address);
            // Both rounds share one plan file. The reminder left by the first round must go, or
            // the second would find two where one is expected.
            s.CancelAll();
            s.Schedule("t", "b", 1);
            now = now.AddMinutes(1);
            Assert.Equal(0, await s.DeliverDueAsync(TestContext.Current.CancellationToken));
            Assert.Single(s.Planned());
        }
        Assert.Equal(2, log.Lines.Count(l => l.Contains("stays planned", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_running_game_delivers_what_has_come_due_from_its_frame_call()
    {
        using var bus = PrivateSessionBus.TryStart(out var reason);
        Assert.SkipWhen(bus is null, reason);
        await bus!.StartNotificationServiceAsync();
        using var s = Scheduler(bus.Address);
        var mainThread = new MainThreadDispatcher();
        s.Schedule("soon", "b", 2);
        // The reminder is 2 s away, so this frame call must send nothing.
        s.Update(mainThread);
        Assert.Empty(bus.Calls);

        now = now.AddSeconds(10);
        s.Update(mainThread);
        // Update does not wait for the delivery, so the test pumps the dispatcher, for about a
        // minute at most. It watches the plan because a reminder leaves it only after being shown.
        for (var i = 0; i < 3000 && s.Planned().Count > 0; i++)
        {
            await Task.Delay(20, TestContext.Current.CancellationToken);
            mainThread.RunPending(e => throw new InvalidOperationException(e));
        }
        Assert.Single(bus.Calls);
        Assert.Empty(s.Planned());
    }

    [Fact]
    public async Task A_reminder_that_fell_due_before_the_game_started_is_not_shown_by_the_running_game()
    {
        using var bus = PrivateSessionBus.TryStart(out var reason);
        Assert.SkipWhen(bus is null, reason);
        await bus!.StartNotificationServiceAsync();
        // Leaves a reminder due at 12:01 in the plan, then goes away as a closed game would.
        using (var earlier = Scheduler(bus.Address))
        {
            earlier.Schedule("while away", "b", 60);
        }
        now = now.AddHours(2);
        using var s = Scheduler(bus.Address);
        var mainThread = new MainThreadDispatcher();
        // The scheduler is made at 14:00 and this falls due at 14:00:02, so it belongs to the
        // running game while the 12:01 reminder does not.
        s.Schedule("later", "b", 2);
        now = now.AddSeconds(10);
        s.Update(mainThread);
        // Ends when one reminder is left, since the stale one is expected to remain.
        for (var i = 0; i < 3000 && s.Planned().Count > 1; i++)
        {
            await Task.Delay(20, TestContext.Current.CancellationToken);
            mainThread.RunPending(e => throw new InvalidOperationException(e));
        }
        var call = Assert.Single(bus.Calls);
        Assert.Equal("later", call.Summary);
        // The stale one waits for the start-up plan, which cancels it.
        Assert.Equal(["while away"], s.Planned().Select(p => p.Title));
    }
}
