/*
 * Checks how the notification system turns plan items, the history of start hours and configured
 * texts into planned notifications. The constructor sets the device clock to a fixed Friday,
 * builds the scheduler on that clock and enters a game context that stays open for the test, so
 * components and static values can be used directly. A test creates the component with System,
 * calls Init or a single method, and reads the outcome through Plan. Init also runs by itself six
 * seconds after creation, which a test reaches with Frames. Dispose leaves the scope before it
 * ends the context.
 */
using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Tests.Services;

public sealed class NotificationSystemTests : IDisposable
{
    private readonly HeadlessDevice device = new();
    private readonly MemoryDebugLog log = new();
    private readonly MemoryPreferenceStore prefs = new();
    private readonly MemoryNotificationScheduler scheduler;
    private readonly GameContext ctx;
    private readonly GameContext.Scope scope;

    public NotificationSystemTests()
    {
        // Friday 25 December 2026, 09:10 local.
        device.Now = new DateTime(2026, 12, 25, 9, 10, 0, DateTimeKind.Local);
        // The lambda reads the clock at each call, so a test that changes device.Now moves the
        // scheduler along with it.
        scheduler = new MemoryNotificationScheduler(() => device.Now.ToUniversalTime());
        ctx = new GameContext(new GameContextOptions { Prefs = prefs, Log = log, Device = device, Seed = 5 });
        ctx.SetService<INotificationScheduler>(scheduler);
        scope = ctx.Enter();
    }

    public void Dispose()
    {
        scope.Dispose();
        ctx.Dispose();
    }

    /// <summary>
    /// The items and the two-text list are set after the component is added. That is early enough,
    /// because its own Init waits for frames to pass.
    /// </summary>
    private Orvel_NotificationSystem System(params Orvel_NotificationItem[] items)
    {
        var n = new GameObject("Notify").AddComponent<Orvel_NotificationSystem>();
        n.notifyItems = items;
        n.notifications_data = """{"notifications": [{"title": "A", "content": "a"}, {"title": "B", "content": "b"}]}""";
        return n;
    }

    private void Frames(double seconds)
    {
        // A frame of 1/64 s is exact in binary, so the summed time has no rounding error. 5.9 s
        // gives 377.6, rounded to 378 frames or 5.906 s; another 0.2 s adds 13 frames and reaches
        // 6.109 s.
        for (var i = 0; i < (int)Math.Round(seconds * 64); i++)
        {
            ctx.Frame(1.0 / 64);
        }
    }

    /// <summary>
    /// Due moments are converted back to local time, so the expected hours hold in any time zone.
    /// </summary>
    private List<(DateTime Local, string Title)> Plan() =>
        scheduler.Planned().Select(p => (p.DueUtc.ToLocalTime(), p.Title)).ToList();

    /// <summary>
    /// With no usable hour the answer is 20. The value 24 is an hour of its own and not the same as
    /// 0, so a single 24 wins against three zeros.
    /// </summary>
    [Theory]
    // Two 20s and two 21s: the earlier hour wins the tie.
    [InlineData(new[] { 20, 20, 9, 21, 21 }, 20)]
    [InlineData(new[] { 3, 21, 21, 3, 21 }, 21)]
    // A start between 00:00 and 00:30 (0) and empty entries never count.
    [InlineData(new[] { 0 }, 20)]
    [InlineData(new int[0], 20)]
    [InlineData(new[] { 24, 0, 0, 0 }, 24)]
    public void The_habitual_hour_is_the_most_frequent_start_hour(int[] history, int expected)
    {
        var n = System();
        // -1 marks an empty entry. The history is copied over the front and the rest stays empty.
        Array.Fill(n.startup_recently, -1);
        history.CopyTo(n.startup_recently, 0);
        Assert.Equal(expected, n.GetAlmostRecently());
    }

    [Fact]
    public void Each_start_is_stored_newest_first_and_the_oldest_falls_off()
    {
        var n = System();
        // There are 20 slots for 21 starts, so start 1 is pushed out: slot 0 holds 21 and slot 19
        // holds 2, in the store as in the array.
        for (var i = 1; i <= 21; i++)
        {
            n.SetStartupRecently(i);
        }
        Assert.Equal(21, prefs.GetInt(Settings.StartupAgoSessionKey(0)));
        Assert.Equal(2, prefs.GetInt(Settings.StartupAgoSessionKey(19)));
        Assert.Equal(Enumerable.Range(2, 20).Reverse(), n.startup_recently);
    }

    [Fact]
    public void A_start_at_14_45_counts_as_15_and_plans_tomorrow_at_that_hour()
    {
        device.Now = new DateTime(2026, 12, 25, 14, 45, 0, DateTimeKind.Local);
        var n = System(new Orvel_NotificationItem { notificationType = NotificationType.Once, notificationTimeType = NotificationTimeType.DelayDate, delayDate = 1, exactMinute = 5 });
        // Init records the current start before it plans, so this one start already decides the
        // habitual hour. One day later at 15, plus exactMinute 5, gives 15:05.
        n.Init(true);
        Assert.Equal(15, prefs.GetInt(Settings.StartupAgoSessionKey(0)));
        Assert.Equal(15, n.almostHours);
        Assert.Equal([(new DateTime(2026, 12, 26, 15, 5, 0), FireBaseController.notify_day_title_value)], Plan());
    }

    [Fact]
    public void A_repeated_daily_item_from_a_friday_fires_at_16_on_the_weekend_and_morning_or_evening_on_monday()
    {
        var n = System(new Orvel_NotificationItem { notificationType = NotificationType.Repeat, notificationTimeType = NotificationTimeType.DelayDate, delayDate = 1, repeatTimes = 3 });
        n.Init(true);
        var plan = Plan();
        Assert.Equal(3, plan.Count);
        Assert.Equal(new DateTime(2026, 12, 26, 16, 0, 0), plan[0].Local);
        Assert.Equal(new DateTime(2026, 12, 27, 16, 0, 0), plan[1].Local);
        // Monday's hour is one of two, so the test accepts both and does not depend on the draw.
        Assert.Contains(plan[2].Local, new[] { new DateTime(2026, 12, 28, 8, 30, 0), new DateTime(2026, 12, 28, 20, 30, 0) });
        Assert.All(plan, p => Assert.Contains(p.Title, new[] { "A", "B" }));
    }

    [Fact]
    public void A_weekly_item_repeats_on_its_weekday_with_the_week_texts_and_a_past_moment_is_skipped()
    {
        var n = System(
            new Orvel_NotificationItem { notificationType = NotificationType.Repeat, notificationTimeType = NotificationTimeType.DelayDateInWeek, dateInWeek = DayOfWeek.Sunday, repeatTimes = 4 },
            // Today is Friday and the habitual hour (9) has passed at 09:10: negative delay.
            new Orvel_NotificationItem { notificationType = NotificationType.Once, notificationTimeType = NotificationTimeType.DelayDateInWeek, dateInWeek = DayOfWeek.Friday });
        n.Init(true);
        Assert.Equal(9, n.almostHours);
        // The start at 09:10 counts as 9, and the first Sunday after the 25th is the 27th. The
        // others follow 7 days apart: 3, 10 and 17 January.
        var sundays = Enumerable.Range(0, 4).Select(w => (new DateTime(2026, 12, 27, 9, 0, 0).AddDays(7 * w), FireBaseController.notify_week_title_value));
        Assert.Equal(sundays, Plan());
        // Friday at 09:00 lies ten minutes back, so that item is dropped with this log line and
        // not moved to the next week.
        Assert.Contains("can't start a notification with time <=0", log.Lines);
    }

    [Fact]
    public void Repeated_delays_grow_by_the_item_delay_and_switched_off_plans_cancel_without_scheduling()
    {
        var n = System(new Orvel_NotificationItem { notificationType = NotificationType.Repeat, notificationTimeType = NotificationTimeType.DelayTime, delayTime = 3600, repeatTimes = 2 });
        n.Init(true);
        Assert.Equal([device.Now.AddHours(1), device.Now.AddHours(2)], Plan().Select(p => p.Local));
        Assert.Equal(1, scheduler.CancelCount);

        // Init(false) still cancels the old plan, so the count rises to 2, but it schedules
        // nothing new.
        n.Init(false);
        Assert.Empty(scheduler.Planned());
        Assert.Equal(2, scheduler.CancelCount);

        // With this field off, Init returns before it cancels, so the count stays at 2, and a
        // direct SendNotification is dropped too.
        n._enableNotify = false;
        n.Init(true);
        Assert.Equal(2, scheduler.CancelCount);
        n.SendNotification(0, "t", "c", "", "", 100, true, false);
        Assert.Empty(scheduler.Planned());
    }

    [Fact]
    public void Init_runs_six_seconds_after_creation_with_the_value_read_then()
    {
        System(new Orvel_NotificationItem { notificationTimeType = NotificationTimeType.DelayTime, delayTime = 60 });
        FireBaseController.enable_notify_value = false;
        Frames(5.9);
        // The value is false for almost the whole wait and true only at the end, so a planned
        // notification proves it was read when Init ran.
        FireBaseController.enable_notify_value = true;
        Assert.Equal(0, scheduler.CancelCount);
        Frames(0.2);
        Assert.Single(scheduler.Planned());
    }

    [Theory]
    [InlineData("", 2)]
    [InlineData("""{"other": []}""", 2)]
    [InlineData("not json", 2)]
    [InlineData("[1, 2]", 2)]
    [InlineData("""{"notifications": [{"title": 7, "content": true}, {"x": 1}]}""", 2)]
    // The element that is not an object stops the walk; what came before it stays.
    [InlineData("""{"notifications": [{"title": "one"}, 5, {"title": "three"}]}""", 1)]
    public void The_list_parser_keeps_the_old_list_or_the_part_parsed_before_a_failure(string json, int count)
    {
        var n = System();
        // Two old entries make a count of 2 mean "kept" in the failing rows. In the row with 7 it
        // means two new entries, which the texts below tell apart.
        var list = new List<NotifyItemInfo> { new() { title = "old" }, new() { title = "old" } };
        n.ParseJsonData(list, json);
        Assert.Equal(count, list.Count);
        if (json.Contains("7", StringComparison.Ordinal))
        {
            // Values that are not strings are taken as their JSON text, and a missing field stays
            // null.
            Assert.Equal(("7", "true"), (list[0].title, list[0].content));
            Assert.Null(list[1].title);
        }
        if (count == 1)
        {
            Assert.Equal("one", list[0].title);
        }
    }

    [Fact]
    public void The_configured_list_replaces_the_built_in_one_only_when_it_is_not_empty()
    {
        var n = System();
        n.GetNotificationData();
        Assert.Equal(["A", "B"], n.notifyItemInfoList.Select(i => i.title));
        FireBaseController.notifications_value = """{"notifications": [{"title": "R"}]}""";
        n.GetNotificationData();
        Assert.Equal(["R"], n.notifyItemInfoList.Select(i => i.title));
        // The configured text is also stored in the component, so it takes the place of the
        // built-in list from then on.
        Assert.Equal(FireBaseController.notifications_value, n.notifications_data);
    }

    [Fact]
    public void The_shipped_plan_and_list_are_a_reasonable_reminder_set()
    {
        var values = ServiceValues.Current;
        var list = new List<NotifyItemInfo>();
        // This component only lends its parser; the plan is made by the second one below.
        System().ParseJsonData(list, ServiceValues.DefaultNotificationList);
        Assert.True(list.Count >= 5);
        Assert.All(list, i => Assert.False(string.IsNullOrWhiteSpace(i.title) || string.IsNullOrWhiteSpace(i.content)));

        var n = System(values.notifications.items);
        n.notifications_data = ServiceValues.DefaultNotificationList;
        n.Init(true);
        var plan = Plan();
        Assert.InRange(plan.Count, 5, 12);
        // The start at 09:10 makes 9 the habitual hour, so the first reminder comes the next day
        // at 09:00.
        Assert.Equal(new DateTime(2026, 12, 26, 9, 0, 0), plan[0].Local);
        Assert.True(plan[^1].Local - plan[0].Local >= TimeSpan.FromDays(14));
    }
}
