using System.Globalization;
using System.Text.Json;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The return reminders. 6 s after it is created it cancels whatever an earlier run planned and plans afresh
/// from the authored items: one-time reminders with the day texts of the configuration, weekly ones with the
/// week texts, repeated ones with random pairs of the notification list, most of them at the player's
/// habitual hour (the hour the game was most often started at among the last 20 starts). Nothing is
/// rescheduled later in the run. The plan goes to the game's <see cref="INotificationScheduler"/>; without
/// one the plan is only logged.
/// </summary>
public sealed class Orvel_NotificationSystem : Behaviour
{
    public const string notifications_key = "notifications";
    public const string title_key = "title";
    public const string content_key = "content";

    /// <summary>How many past starts the history keeps.</summary>
    public const int HistoryLength = 20;

    /// <summary>The habitual hour when no start counts.</summary>
    public const int DefaultHour = 20;

    /// <summary>The delay from creation to the start-up scheduling, in seconds.</summary>
    public const float InitDelay = 6f;

    /// <summary>The habitual hour, 1 to 24; recomputed by <see cref="Init"/>.</summary>
    public int almostHours;

    /// <summary>The rounded hours of the last 20 starts, newest first, -1 where there is none.</summary>
    public int[] startup_recently = new int[HistoryLength];

    /// <summary>Master switch: when false nothing is ever scheduled.</summary>
    public bool _enableNotify = true;

    /// <summary>The plan.</summary>
    public Orvel_NotificationItem[] notifyItems = [];

    /// <summary>The notification list used while the configuration's is empty; takes each non-empty one.</summary>
    public string notifications_data = "";

    /// <summary>The parsed notification list.</summary>
    public List<NotifyItemInfo> notifyItemInfoList = new();

    public int repeatitionID;

    /// <summary>The live instance of the running game.</summary>
    public static Orvel_NotificationSystem? _notification
    {
        get => GameContext.Current.Statics<Holder>().instance;
        set => GameContext.Current.Statics<Holder>().instance = value;
    }

    public bool enableNotify => _enableNotify;

    private INotificationScheduler? Scheduler => Context.GetService<INotificationScheduler>();

    protected override void Awake()
    {
        if (_notification is not null && _notification != this)
        {
            gameObject.Destroy();
            return;
        }
        _notification = this;
        gameObject.dontDestroyOnLoad = true;
        almostHours = Context.Device.Now.Hour;
        // The configuration value is read when the call runs, not now.
        Context.Tweens.DelayedCall(InitDelay, () => Init(FireBaseController.enable_notify_value));
    }

    protected override void Update() => Scheduler?.Update(Context.Dispatcher);

    /// <summary>The start-up scheduling: the list, the start history, the habitual hour, then the plan.</summary>
    public void Init(bool enable)
    {
        GetNotificationData();
        var now = Context.Device.Now;
        SetStartupRecently(now.Hour + (now.Minute > 30 ? 1 : 0));
        almostHours = GetAlmostRecently();
        if (!enable)
        {
            CancelAllNotification();
            return;
        }
        if (_enableNotify)
        {
            Log("enable notification");
            CancelAllNotification();
            SetupNewNotification();
            Log("Created notification crossplatform android");
        }
    }

    /// <summary>Selects the list (the configuration's when it is not empty) and parses it.</summary>
    public void GetNotificationData()
    {
        var remote = FireBaseController.notifications_value;
        if (!string.IsNullOrEmpty(remote))
        {
            notifications_data = remote;
        }
        ParseJsonData(notifyItemInfoList, notifications_data);
    }

    /// <summary>
    /// Parses a notification list into <paramref name="list"/>. An empty text, or an object without
    /// "notifications", leaves the list as it was; otherwise the list is emptied and refilled. A failure is
    /// logged and the list keeps what was added before it.
    /// </summary>
    public void ParseJsonData(List<NotifyItemInfo> list, string jsonData)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (string.IsNullOrEmpty(jsonData))
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(jsonData);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the notification list is not a JSON object");
            }
            if (!root.TryGetProperty(notifications_key, out var items))
            {
                return;
            }
            list.Clear();
            foreach (var item in items.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("a notification list entry is not a JSON object");
                }
                var info = new NotifyItemInfo();
                if (item.TryGetProperty(title_key, out var t))
                {
                    info.title = JsonText(t);
                }
                if (item.TryGetProperty(content_key, out var c))
                {
                    info.content = JsonText(c);
                }
                list.Add(info);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log(e.Message);
        }
    }

    /// <summary>The history from the store, -1 where an entry is absent.</summary>
    public void LoadStartupRecently()
    {
        for (var i = 0; i < HistoryLength; i++)
        {
            var key = Settings.StartupAgoSessionKey(i);
            startup_recently[i] = Context.Prefs.HasKey(key) ? Context.Prefs.GetInt(key, -1) : -1;
        }
    }

    /// <summary>Stores <paramref name="lastRecently"/> as the newest start; the oldest falls off.</summary>
    public void SetStartupRecently(int lastRecently)
    {
        LoadStartupRecently();
        Context.Prefs.SetInt(Settings.StartupAgoSessionKey(0), lastRecently);
        for (var i = 1; i < HistoryLength; i++)
        {
            Context.Prefs.SetInt(Settings.StartupAgoSessionKey(i), startup_recently[i - 1]);
        }
        LoadStartupRecently();
    }

    /// <summary>The hour 1 to 24 that occurs most often in the history (the earlier on a tie); 20 when no
    /// entry counts (0 and -1 never do).</summary>
    public int GetAlmostRecently()
    {
        var counts = new int[25];
        foreach (var v in startup_recently)
        {
            if (v is >= 1 and <= 24)
            {
                counts[v]++;
            }
        }
        var best = DefaultHour;
        var bestCount = 0;
        for (var v = 1; v <= 24; v++)
        {
            if (counts[v] > bestCount)
            {
                best = v;
                bestCount = counts[v];
            }
        }
        return best;
    }

    public void SetupNewNotification()
    {
        foreach (var item in notifyItems)
        {
            SetupNotify(item);
        }
    }

    public void SetupNotify(Orvel_NotificationItem item)
    {
        if (item.notificationType == NotificationType.Repeat)
        {
            SetupNotificationPlayMultipleTime(item);
        }
        else
        {
            SetupNotificationPlayOnce(item);
        }
    }

    /// <summary>One reminder with the day texts of the configuration.</summary>
    public void SetupNotificationPlayOnce(Orvel_NotificationItem item)
    {
        var now = Context.Device.Now;
        var today = now.Date;
        long delay;
        switch (item.notificationTimeType)
        {
            case NotificationTimeType.DelayTime:
                delay = item.delayTime;
                break;
            case NotificationTimeType.DelayDate:
                delay = DelayTo(now, AtHabitualHour(today.AddDays(item.delayDate), item));
                Log(delay.ToString(CultureInfo.InvariantCulture));
                break;
            case NotificationTimeType.DelayDateInWeek:
                delay = DelayTo(now, AtHabitualHour(today.AddDays(DaysToWeekday(today, item.dateInWeek)), item));
                break;
            case NotificationTimeType.SpecificDate:
                if (!DateTime.TryParseExact(item.exactDate, "dd/MM/yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                {
                    Log($"notification date '{item.exactDate}' is not dd/MM/yyyy");
                    return;
                }
                delay = DelayTo(now, AtHabitualHour(date, item));
                break;
            default:
                delay = 0;
                break;
        }
        SendNotification(item.id, FireBaseController.notify_day_title_value, FireBaseController.notify_day_content_value,
            item.small_icon, item.big_icon, delay, item.hasSound, item.hasVibrate);
    }

    /// <summary>Several reminders: every <c>delayTime</c> seconds or every <c>delayDate</c> days with random
    /// pairs of the list, or weekly with the week texts.</summary>
    public void SetupNotificationPlayMultipleTime(Orvel_NotificationItem item)
    {
        var now = Context.Device.Now;
        var today = now.Date;
        switch (item.notificationTimeType)
        {
            case NotificationTimeType.DelayTime:
                for (var i = 1; i <= item.repeatTimes; i++)
                {
                    SendFromList(item, unchecked(item.delayTime * i));
                }
                break;
            case NotificationTimeType.DelayDate:
                for (var i = 1; i <= item.repeatTimes; i++)
                {
                    var day = today.AddDays((double)item.delayDate * i);
                    DateTime target;
                    if (day.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday)
                    {
                        target = day.AddHours(16);
                    }
                    else
                    {
                        target = (Context.Random.Range(0, 2) == 1 ? day.AddHours(8) : day.AddHours(20)).AddMinutes(30);
                    }
                    SendFromList(item, DelayTo(now, target));
                }
                break;
            case NotificationTimeType.DelayDateInWeek:
                var d = DaysToWeekday(today, item.dateInWeek);
                for (var i = 0; i < item.repeatTimes; i++)
                {
                    var delay = DelayTo(now, AtHabitualHour(today.AddDays(d), item));
                    SendNotification(item.id, FireBaseController.notify_week_title_value, FireBaseController.notify_week_content_value,
                        item.small_icon, item.big_icon, delay, item.hasSound, item.hasVibrate);
                    d += 7;
                }
                break;
        }
    }

    /// <summary>Plans one reminder; only the title, the content and the delay (whole seconds) matter.</summary>
    public void SendNotification(int id, string title, string content, string small_icon, string big_icon, long delay,
        bool hasSound, bool hasVibrate)
    {
        if (!_enableNotify)
        {
            return;
        }
        if (delay <= 0)
        {
            Log("can't start a notification with time <=0");
            return;
        }
        ScheduleLocalNotification(title, content, delay);
    }

    public void ScheduleLocalNotification(string title, string content, double delay)
    {
        var scheduler = Scheduler;
        if (scheduler is null)
        {
            Log($"notification planned in {delay:0} s (no scheduler): {title}");
            return;
        }
        scheduler.Schedule(title ?? "", content ?? "", delay);
    }

    public void CancelAllNotification() => Scheduler?.CancelAll();

    /// <summary>Does nothing: reminders are only ever cancelled all at once.</summary>
    public void CancelNotification(int id)
    {
    }

    /// <summary>A test reminder 15 s from now.</summary>
    public void TestNotify() => ScheduleLocalNotification("Title", "Content", 15);

    private void SendFromList(Orvel_NotificationItem item, long delay)
    {
        // An empty list has nothing to draw from: the record's day texts stand in, so the item still reminds.
        var pick = notifyItemInfoList.Count > 0 ? notifyItemInfoList[Context.Random.Range(0, notifyItemInfoList.Count)] : null;
        var title = pick is null ? FireBaseController.notify_day_title_value : pick.title ?? "";
        var content = pick is null ? FireBaseController.notify_day_content_value : pick.content ?? "";
        SendNotification(item.id, title, content, item.small_icon, item.big_icon, delay, item.hasSound, item.hasVibrate);
    }

    private DateTime AtHabitualHour(DateTime day, Orvel_NotificationItem item) =>
        day.AddHours(almostHours).AddMinutes(item.exactMinute).AddSeconds(item.exactSecond);

    private static int DaysToWeekday(DateTime today, DayOfWeek weekday)
    {
        var d = (int)weekday - (int)today.DayOfWeek;
        return d < 0 ? d + 7 : d;
    }

    private static long DelayTo(DateTime now, DateTime target) => (long)(target - now).TotalSeconds;

    private static string JsonText(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText();

    private void Log(string line) => Context.Log.Log(line);

    private sealed class Holder
    {
        public Orvel_NotificationSystem? instance;
    }
}
