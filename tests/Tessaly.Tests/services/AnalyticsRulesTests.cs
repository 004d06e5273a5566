/*
 * Checks the rules that turn stored stamps, play time and returns to the app into analytics events
 * and ads. Retention runs in a whole ScenarioGame, returns run with a TimeCtr next to the ad
 * manager of AdRig, and game lengths run in the private LengthRig. A return is GoToBackground
 * followed by ComeBack, which can be given an Absence saying whether the window was hidden and for
 * how long. Each test sets stored values or served limits first, moves a clock, triggers the rule
 * and then compares events, preferences and stamps.
 */
using System.Globalization;
using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Services;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Services;

public sealed class AnalyticsRulesTests
{
    /// <summary>
    /// One hour in DateTime ticks, the unit in which the stamps are stored.
    /// </summary>
    private const long Hour = FireBaseController.TICK_IN_DAY / 24;

    /// <summary>
    /// Gives the stamp of a moment hoursBack before t in the stored text form. A negative value
    /// lies in the future: -5 is five hours after t.
    /// </summary>
    private static string Ticks(DateTime t, double hoursBack) =>
        (t.Ticks - (long)(hoursBack * Hour)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The day number is the count of whole days since the first stamp: 30 h gives 01 and 12 days
    /// plus 1 h gives 12. At 31 days no event is logged, yet the last stamp still moves. A last
    /// stamp 10 h old or 5 h in the future is less than a day back, so nothing is logged or moved.
    /// </summary>
    [Theory]
    [InlineData(30.0, 30.0, "users_retention_day_01", true)]
    [InlineData(24.0 * 12 + 1, 25.0, "users_retention_day_12", true)]
    [InlineData(24.0 * 31, 24.0, null, true)]
    [InlineData(30.0, 10.0, null, false)]
    [InlineData(30.0, -5.0, null, false)]
    public void A_start_counts_retention_from_the_stored_stamps(double firstAgo, double lastAgo, string? expected, bool moves)
    {
        var prefs = new MemoryPreferenceStore();
        // A new headless device starts at the same moment as the one inside the game, so stamps
        // computed from it can be compared exactly.
        var now = new HeadlessDevice().Now;
        prefs.SetString(Settings.FirstTimeStampKey, Ticks(now, firstAgo));
        prefs.SetString(Settings.LastTimeStampKey, Ticks(now, lastAgo));
        using var game = new ScenarioGame(prefs);

        var retention = game.EventNames.Where(n => n.StartsWith("users_retention_day_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected is null ? [] : [expected], retention);
        Assert.Equal(moves ? Ticks(now, 0) : Ticks(now, lastAgo), prefs.GetString(Settings.LastTimeStampKey));
        Assert.Equal(Ticks(now, firstAgo), prefs.GetString(Settings.FirstTimeStampKey));
    }

    [Fact]
    public void A_fresh_start_stamps_both_moments_alike_and_later_returns_count_a_day_from_the_last_move()
    {
        var prefs = new MemoryPreferenceStore();
        using var game = new ScenarioGame(prefs);
        var start = game.Device.Now;
        Assert.Equal("app_started", game.EventNames[0]);
        Assert.Equal(Ticks(start, 0), prefs.GetString(Settings.FirstTimeStampKey));
        Assert.Equal(Ticks(start, 0), prefs.GetString(Settings.LastTimeStampKey));

        // The first notification of the run counts nothing; each later one checks.
        void AwayFor(double hours)
        {
            // Only the device's calendar clock moves; no frame is run between leaving and
            // returning.
            game.Device.Now = game.Device.Now.AddHours(hours);
            game.Context.GoToBackground();
            game.Context.ComeBack();
        }
        // 30 h after the first stamp is day 01, and more than a day since the last stamp, which
        // moves to this moment.
        AwayFor(30);
        Assert.Contains("users_retention_day_01", game.EventNames);
        // Only 10 h since the last move, so no second event, although 40 h have passed since the
        // first stamp.
        AwayFor(10);
        Assert.Single(game.EventNames, n => n.StartsWith("users_retention_day_", StringComparison.Ordinal));
        // Now 25 h since the last move and 55 h since the first stamp, which is two whole days.
        AwayFor(15);
        Assert.Equal("users_retention_day_02", game.EventNames.Last(n => n.StartsWith("users_retention_day_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The length is cut to whole seconds, so 12.5 counts as 12. The average weighs in the earlier
    /// games: (3 × 60 + 100) / 4 = 70. In the third row (10 + 11) / 2 = 10.5 is logged in full but
    /// stored as 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 95.0, 1, 95, 95.0 / 60, 95.0 / 60)]
    [InlineData(3, 60, 100.0, 4, 70, 100.0 / 60, 70.0 / 60)]
    [InlineData(1, 10, 11.0, 2, 10, 11.0 / 60, 10.5 / 60)]
    [InlineData(0, 0, 12.5, 1, 12, 12.0 / 60, 12.0 / 60)]
    public void A_measured_game_logs_its_length_then_the_new_average_in_minutes(
        int games, int average, double seconds, int gamesAfter, int averageAfter, double minutes, double averageMinutes)
    {
        using var rig = new LengthRig();
        rig.Prefs.SetInt(Settings.TimePlayDurationKey, games);
        rig.Prefs.SetInt(Settings.DurationAvgKey, average);
        rig.Play(seconds);

        Assert.Equal(gamesAfter, rig.Prefs.GetInt(Settings.TimePlayDurationKey));
        Assert.Equal(averageAfter, rig.Prefs.GetInt(Settings.DurationAvgKey));
        var logged = rig.Analytics.Events.Select(e => (Name: e.Name, Param: e.Parameters[0].Name, e.Parameters[0].Number)).ToArray();
        Assert.Equal(2, logged.Length);
        Assert.Equal(("level_up_time_play", "duration"), (logged[0].Name, logged[0].Param));
        Assert.Equal(minutes, logged[0].Number, 4);
        Assert.Equal(("level_up_time_play", "duration_avg"), (logged[1].Name, logged[1].Param));
        Assert.Equal(averageMinutes, logged[1].Number, 4);
    }

    [Fact]
    public void Time_under_a_stopped_clock_does_not_count_and_a_game_interrupted_by_the_background_is_not_measured()
    {
        using var rig = new LengthRig();
        // 60 s on the game clock log 1.0 minute; the 30 s under the stopped clock add nothing.
        rig.Play(60, stoppedSeconds: 30);
        Assert.Equal(1.0, rig.Analytics.Events[0].Parameters[0].Number, 4);

        rig.Play(60, interrupted: true);
        // Both events come from the first game; the interrupted one adds no event and no count.
        Assert.Equal(2, rig.Analytics.Events.Count);
        Assert.Equal(1, rig.Prefs.GetInt(Settings.TimePlayDurationKey));
    }

    [Fact]
    public void A_return_to_the_app_asks_for_an_ad_only_after_enough_games_and_time()
    {
        using var rig = new AdRig();
        TimeCtr timeCtr = null!;
        rig.Do(() =>
        {
            var go = new GameObject("TimeCtr");
            // The object stays inactive while the component is added, so the component wakes only
            // at SetActive(true).
            go.SetActive(false);
            timeCtr = go.AddComponent<TimeCtr>();
            go.SetActive(true);
            FireBaseController.levels_display_fullscreen_ads_value = 3;
            Settings.SetTimePlay(2);
        });
        // Past the ad manager's interval, so only the number of games can hold the ad back.
        rig.Wait(17);
        rig.Context.GoToBackground();
        rig.Context.ComeBack();
        Assert.Null(rig.Network.FullScreen);
        // The return marks the game as paused even when it asks for no ad.
        Assert.True(timeCtr.isPaused);

        // No time passes between the two returns; going from 2 games to the required 3 is what
        // lets the ad through.
        rig.Do(() => Settings.SetTimePlay(3));
        rig.Context.GoToBackground();
        rig.Context.ComeBack();
        Assert.Equal(["ShowAdmobInterstitial:OnFocus"], rig.Events);
    }

    // A window that was only out of focus comes back as a return only after the served number of seconds
    // (built-in 30); a minimised or hidden one always does. Either way the game's length is no longer measured.
    [Theory]
    [InlineData(false, 1.0, 30L, false)]
    [InlineData(false, 29.9, 30L, false)]
    [InlineData(false, 30.0, 30L, true)]
    [InlineData(true, 1.0, 30L, true)]
    [InlineData(false, 0.0, 0L, true)]
    [InlineData(true, 5.0, 3600L, true)]
    public void A_glance_at_another_window_brings_no_ad_but_a_minimised_window_or_a_long_absence_does(
        bool hidden, double seconds, long threshold, bool ad)
    {
        using var rig = new AdRig();
        TimeCtr timeCtr = null!;
        rig.Do(() =>
        {
            var go = new GameObject("TimeCtr");
            go.SetActive(false);
            timeCtr = go.AddComponent<TimeCtr>();
            go.SetActive(true);
            // The limit is inclusive: 29.9 s against 30 is no return and 30.0 s is. A hidden
            // window counts whatever the limit, even 5 s against 3600.
            FireBaseController.time_unfocused_for_return_ads_value = threshold;
        });
        rig.Wait(17);
        rig.Context.GoToBackground();
        // The absence carries its own length, so no frames are stepped for it and the clock stays
        // at 17 s.
        rig.Context.ComeBack(new Absence(hidden, seconds));
        Assert.Equal(ad ? ["ShowAdmobInterstitial:OnFocus"] : [], rig.Events);
        Assert.True(timeCtr.isPaused);
        // A return that did not count leaves the rule's own interval where it was.
        Assert.Equal(ad ? 17f : 0f, rig.Read(() => TimeCtr.timeStamp), 0);
    }

    [Theory]
    [InlineData(Orvel_MainState.State.Ingame, false, "show_more_app", Orvel_MainState.State.MoreApp)]
    [InlineData(Orvel_MainState.State.Home, false, "ShowAdmobInterstitial:OnFocus", Orvel_MainState.State.Home)]
    [InlineData(Orvel_MainState.State.GameOver, false, "ShowAdmobInterstitial:OnFocus", Orvel_MainState.State.GameOver)]
    [InlineData(Orvel_MainState.State.Ingame, true, null, Orvel_MainState.State.Ingame)]
    public void A_return_to_the_app_opens_the_promotion_screen_only_during_play_and_nothing_after_leaving_through_an_ad(
        Orvel_MainState.State state, bool leftThroughAd, string? shown, Orvel_MainState.State after)
    {
        const string Entry = "{\"smart_house_ads\": [{\"app_name\": \"A\", \"img_link\": \"https://store.example/a.png\", \"store_link\": \"https://store.example/a\"}]}";
        using var rig = new AdRig(configure: () =>
        {
            ((HeadlessDevice)GameContext.Current.Device).Pictures = url => new Texture2D(4, 3, url);
            // One entry is enough for the promotion to load, and each picture request gets a small
            // texture from the fake device.
            FireBaseController.list_big_ads_value = Entry;
            FireBaseController.list_small_ads_value = Entry;
            FireBaseController.show_more_app_value = true;
            // With 100 against 0 the result does not hang on a draw, so the rows differ only by
            // game state and by leftThroughAd.
            FireBaseController.home_ads_ratio_value = 100;
            FireBaseController.mobile_network_ads_ratio_value = 0;
            var promo = new GameObject("MoreApp");
            promo.SetActive(false);
            promo.AddComponent<Orvel_SmartMoreAdsCtr>();
            promo.SetActive(true);
        });
        TimeCtr timeCtr = null!;
        rig.Do(() =>
        {
            var go = new GameObject("TimeCtr");
            go.SetActive(false);
            timeCtr = go.AddComponent<TimeCtr>();
            go.SetActive(true);
            // There is no main scene here to set the state, so the test sets it directly.
            Orvel_MainState.state = state;
            GoogleAds.onClickAds = leftThroughAd;
        });
        rig.Wait(17);
        Assert.True(rig.Read(() => Orvel_SmartMoreAdsCtr.instance!.isLoaded));
        // Promotion and interstitial are both ready, so the outcome shows a choice and not the
        // lack of the other.
        Assert.True(rig.Read(Orvel_AdManager.IsInterstitialLoaded));

        rig.Context.GoToBackground();
        rig.Context.ComeBack();

        Assert.Equal(shown is null ? [] : [shown], rig.Events);
        Assert.Equal(after, rig.Read(() => Orvel_MainState.state));
        Assert.True(timeCtr.isPaused);
        // The rule's own interval moved only when the rule went past its first stops.
        Assert.Equal(leftThroughAd ? 0f : 17f, rig.Read(() => TimeCtr.timeStamp), 0);
    }

    /// <summary>The game-length clock alone: one <see cref="TimeCtr"/> on a fake clock.</summary>
    private sealed class LengthRig : IDisposable
    {
        private readonly HeadlessHost host;
        private readonly TimeCtr timeCtr;

        public LengthRig()
        {
            // Prefs and Analytics have initializers, which run before this constructor body, so
            // both exist here.
            Context = new GameContext(new GameContextOptions { Prefs = Prefs });
            Analytics.SetAnalyticsCollectionEnabled(true);
            Context.SetService<IAnalyticsService>(Analytics);
            host = new HeadlessHost(Context, 1.0 / 64);
            using (Context.Enter())
            {
                var go = new GameObject("TimeCtr");
                go.SetActive(false);
                timeCtr = go.AddComponent<TimeCtr>();
                go.SetActive(true);
            }
        }

        public GameContext Context { get; }

        public MemoryPreferenceStore Prefs { get; } = new();

        public MemoryAnalyticsService Analytics { get; } = new();

        /// <summary>A game of <paramref name="seconds"/> on the game clock, with an extra stretch of real time
        /// under a stopped clock, or a trip to the background in the middle.</summary>
        public void Play(double seconds, double stoppedSeconds = 0, bool interrupted = false)
        {
            using (Context.Enter())
            {
                // Begins a new measurement: an earlier interrupted game leaves the pause mark set,
                // and the length counts from the present game time.
                timeCtr.isPaused = false;
                timeCtr.durationPlay = (float)Context.Time.Time;
            }
            // Half the game is played before the stop or the trip to the background and half
            // after, so either falls in the middle.
            host.StepSeconds(seconds / 2);
            Context.Time.TimeScale = 0f;
            // The host steps real time, so these frames pass while the game clock stands still;
            // with the default of 0 the stop has no length.
            host.StepSeconds(stoppedSeconds);
            Context.Time.TimeScale = 1f;
            if (interrupted)
            {
                Context.GoToBackground();
                Context.ComeBack();
            }
            host.StepSeconds(seconds / 2);
            using (Context.Enter())
            {
                timeCtr.LogDurationPlay();
            }
        }

        public void Dispose() => Context.Dispose();
    }
}
