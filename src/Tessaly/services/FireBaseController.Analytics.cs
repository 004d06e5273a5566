using System.Globalization;
using Tessaly.Platform;

namespace Tessaly.Services;

// The analytics side of the controller: the first-start stamp, the retention count and the diagnostic
// events. Stamps are local time in ticks (100 ns since 0001-01-01), stored as plain decimal text.
public sealed partial class FireBaseController
{
    public const string FIRST_TIME_STAMP = "FIRST_TIME_STAMP_KEY";
    public const string LAST_TIME_STAMP = "LAST_TIME_STAMP_KEY";

    /// <summary>Kept as a name only; nothing is stored under it.</summary>
    public const string LAST_LEVEL_PLAY = "LAST_LEVEL_PLAY_KEY";

    /// <summary>Ticks in 24 hours.</summary>
    public const long TICK_IN_DAY = 864000000000L;

    /// <summary>The highest day number the retention count reports.</summary>
    public const int LastRetentionDay = 30;

    /// <summary>Stores the moment of the first start, once.</summary>
    partial void OnLogFirstTime()
    {
        var log = Context.Log;
        var prefs = Context.Prefs;
        log.Log("LogFirstTime");
        if (string.IsNullOrEmpty(prefs.GetString(FIRST_TIME_STAMP, "")))
        {
            var now = Ticks(Context.Device.Now.Ticks);
            prefs.SetString(FIRST_TIME_STAMP, now);
            log.Log("LogFirstTime: " + now);
        }
    }

    /// <summary>
    /// At most once per 24 hours of local clock time, counted from the last time the count moved on: the
    /// stamp moves to now and "users_retention_day_NN" reports the whole days since the first start, for
    /// days up to 30. A clock set back reports nothing until it has passed the stored stamp by a day.
    /// </summary>
    partial void OnLogLevelEachDay()
    {
        var log = Context.Log;
        var prefs = Context.Prefs;
        log.Log("LogLevelEachDay");
        var now = Context.Device.Now.Ticks;
        if (string.IsNullOrEmpty(prefs.GetString(LAST_TIME_STAMP, "")))
        {
            log.Log("LogLastTime: " + Ticks(now));
            prefs.SetString(LAST_TIME_STAMP, Ticks(now));
        }
        var first = Stamp(prefs.GetString(FIRST_TIME_STAMP, ""), now);
        var last = Stamp(prefs.GetString(LAST_TIME_STAMP, ""), now);
        if (now - last < TICK_IN_DAY)
        {
            return;
        }
        log.Log("LogLastTime: " + Ticks(now));
        prefs.SetString(LAST_TIME_STAMP, Ticks(now));
        var days = unchecked((int)((now - first) / TICK_IN_DAY));
        // A first stamp later than now (the clock set back past it) gives no day to report.
        if (days is >= 0 and <= LastRetentionDay)
        {
            var name = "users_retention_day_" + days.ToString("00", CultureInfo.InvariantCulture);
            log.Log("User retention: " + name);
            LogEvent(name);
        }
    }

    /// <summary>Diagnostics, not called by the game: "Play" with the running count, then the five samples.</summary>
    public void Play()
    {
        Context.Log.Log("Play");
        count++;
        FireBaseAnalytics.LogEvent(AnalyticsNames.EventLevelUp, "test", "Play Game " + count.ToString(CultureInfo.InvariantCulture));
        AnalyticsLogin();
        AnalyticsProgress();
        AnalyticsScore();
        AnalyticsGroupJoin();
        AnalyticsLevelUp();
    }

    public void AnalyticsLogin()
    {
        Context.Log.Log("Logging a login event.");
        LogEvent("login");
    }

    public void AnalyticsProgress()
    {
        Context.Log.Log("Logging a progress event.");
        LogEvent("progress", "percent", 0.4f);
    }

    public void AnalyticsScore()
    {
        Context.Log.Log("Logging a post-score event.");
        LogEvent(AnalyticsNames.EventPostScore, AnalyticsNames.ParameterScore, 42);
    }

    public void AnalyticsGroupJoin()
    {
        Context.Log.Log("Logging a group join event.");
        LogEvent("join_group", "group_id", "spoon_welders");
    }

    public void AnalyticsLevelUp()
    {
        Context.Log.Log("Logging a level up event.");
        GameContext.CurrentOrNull?.GetService<IAnalyticsService>()?.LogEvent(AnalyticsNames.EventLevelUp,
            new AnalyticsParameter("level", 5L), new AnalyticsParameter("character", "mrspoon"), new AnalyticsParameter("hit_accuracy", 3.14));
    }

    private static string Ticks(long ticks) => ticks.ToString(CultureInfo.InvariantCulture);

    // A stamp that is absent or not a number counts as now.
    private static long Stamp(string text, long now) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t) ? t : now;
}
