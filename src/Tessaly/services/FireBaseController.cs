using System.Globalization;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The game's remotely tunable values and the start of its remote configuration and analytics.
/// <para>
/// The configuration record is the set of static <c>*_value</c> properties below, one per remote key
/// (plus two without a key), each starting at its built-in value. They read and write the record of
/// the game running on this thread (<see cref="GameContext.Current"/>, kept through
/// <see cref="GameContext.Statics{T}"/>), so two games in one process never share one. Only this
/// controller writes the keyed values, on the main thread; everything else reads them when it needs them.
/// </para>
/// <para>
/// Every applied value is also stored in the preference store under its key (the mirror) and handed
/// to the remote configuration service as that key's default at the next start, so a device that
/// goes offline keeps the last values it received. Until the first fetch of a run completes, the
/// record holds the built-in values.
/// </para>
/// <para>
/// Fetches end on other threads; their completion is posted to the game's dispatcher and runs at
/// the start of a frame. Calls into parts of the game built elsewhere go through <see cref="Links"/>.
/// The first-start stamp and the retention count are partial methods that no part of this class
/// implements yet, so <see cref="LogFirstTime"/> and <see cref="LogLevelEachDay"/> do nothing in this build.
/// </para>
/// </summary>
public sealed partial class FireBaseController : Behaviour
{
    // The keys of the configuration record; each value is its key's text.
    public const string display_home_ads = "display_home_ads";
    public const string display_banner_ads = "display_banner_ads";
    public const string display_intertitial_ads = "display_intertitial_ads";
    public const string display_video_ads = "display_video_ads";
    public const string show_more_app = "show_more_app";
    public const string enable_notify = "enable_notify";
    public const string enable_localize = "enable_localize";
    public const string smart_banner_ratio = "smart_banner_ratio";
    public const string adt_banner_ratio = "adt_banner_ratio";
    public const string admob_banner_type = "admob_banner_type";
    public const string home_ads_ratio = "home_ads_ratio";
    public const string mobile_network_ads_ratio = "mobile_network_ads_ratio";
    public const string display_home_ads_rate = "display_home_ads_rate";
    public const string notify_day_title = "notify_day_title";
    public const string notify_day_content = "notify_day_content";
    public const string notify_week_title = "notify_week_title";
    public const string notify_week_content = "notify_week_content";
    public const string score_level_1 = "score_level_1";
    public const string score_level_2 = "score_level_2";
    public const string score_line_1 = "score_line_1";
    public const string score_line_2 = "score_line_2";
    public const string score_line_3 = "score_line_3";
    public const string score_line_4 = "score_line_4";
    public const string score_line_5 = "score_line_5";
    public const string score_line_6 = "score_line_6";
    public const string score_line_7 = "score_line_7";
    public const string mobile_network_ads_priority = "mobile_network_ads_priority";
    public const string admob_ratio = "admob_ratio";
    public const string richadx_ratio = "richadx_ratio";
    public const string admob_banner_ratio = "admob_banner_ratio";
    public const string admob_intertitial_ratio = "admob_intertitial_ratio";
    public const string fan_banner_ratio = "fan_banner_ratio";
    public const string fan_intertitial_ratio = "fan_intertitial_ratio";
    public const string admob_banner_ad_id = "admob_banner_ad_id";
    public const string admob_intertitial_ad_id = "admob_intertitial_ad_id";
    public const string richadx_banner_id = "richadx_banner_id";
    public const string richadx_interstitial_id = "richadx_interstitial_id";
    public const string notifications = "notifications";
    public const string list_big_ads = "list_big_ads";
    public const string list_small_ads = "list_small_ads";
    public const string fan_banner_ad_id = "fan_banner_ad_id";
    public const string fan_intertitial_ad_id = "fan_intertitial_ad_id";
    public const string time_display_fullscreen_ads = "time_display_fullscreen_ads";
    public const string levels_display_fullscreen_ads = "levels_display_fullscreen_ads";
    public const string time_delay_display_ads_on_focus = "time_delay_display_ads_on_focus";
    public const string number_reset_total_score = "number_reset_total_score";
    public const string is_save_level = "is_save_level";
    public const string is_get_pattern_exception = "is_get_pattern_exception";
    public const string number_play_exception = "number_play_exception";
    public const string number_to_create_pattern_exception = "number_to_create_pattern_exception";
    public const string number_pattern_exception = "number_pattern_exception";
    public const string number_play_to_popup_rate = "number_play_to_popup_rate";
    public const string url_privacy_policy = "url_privacy_policy";
    public const string list_view_ads = "list_view_ads";

    // The configuration record of the current game.
    public static bool display_home_ads_value { get => Config.display_home_ads_value; set => Config.display_home_ads_value = value; }
    public static bool display_banner_ads_value { get => Config.display_banner_ads_value; set => Config.display_banner_ads_value = value; }
    public static bool display_intertitial_ads_value { get => Config.display_intertitial_ads_value; set => Config.display_intertitial_ads_value = value; }
    public static bool display_video_ads_value { get => Config.display_video_ads_value; set => Config.display_video_ads_value = value; }
    public static bool show_more_app_value { get => Config.show_more_app_value; set => Config.show_more_app_value = value; }
    public static bool enable_notify_value { get => Config.enable_notify_value; set => Config.enable_notify_value = value; }
    public static bool enable_localize_value { get => Config.enable_localize_value; set => Config.enable_localize_value = value; }
    public static long smart_banner_ratio_value { get => Config.smart_banner_ratio_value; set => Config.smart_banner_ratio_value = value; }
    public static long adt_banner_ratio_value { get => Config.adt_banner_ratio_value; set => Config.adt_banner_ratio_value = value; }
    public static long admob_banner_type_value { get => Config.admob_banner_type_value; set => Config.admob_banner_type_value = value; }
    public static long home_ads_ratio_value { get => Config.home_ads_ratio_value; set => Config.home_ads_ratio_value = value; }
    public static long mobile_network_ads_ratio_value { get => Config.mobile_network_ads_ratio_value; set => Config.mobile_network_ads_ratio_value = value; }
    public static long display_home_ads_rate_value { get => Config.display_home_ads_rate_value; set => Config.display_home_ads_rate_value = value; }
    public static string notify_day_title_value { get => Config.notify_day_title_value; set => Config.notify_day_title_value = value; }
    public static string notify_day_content_value { get => Config.notify_day_content_value; set => Config.notify_day_content_value = value; }
    public static string notify_week_title_value { get => Config.notify_week_title_value; set => Config.notify_week_title_value = value; }
    public static string notify_week_content_value { get => Config.notify_week_content_value; set => Config.notify_week_content_value = value; }
    public static long score_level_1_value { get => Config.score_level_1_value; set => Config.score_level_1_value = value; }
    public static long score_level_2_value { get => Config.score_level_2_value; set => Config.score_level_2_value = value; }
    public static long score_line_1_value { get => Config.score_line_1_value; set => Config.score_line_1_value = value; }
    public static long score_line_2_value { get => Config.score_line_2_value; set => Config.score_line_2_value = value; }
    public static long score_line_3_value { get => Config.score_line_3_value; set => Config.score_line_3_value = value; }
    public static long score_line_4_value { get => Config.score_line_4_value; set => Config.score_line_4_value = value; }
    public static long score_line_5_value { get => Config.score_line_5_value; set => Config.score_line_5_value = value; }
    public static long score_line_6_value { get => Config.score_line_6_value; set => Config.score_line_6_value = value; }
    public static long score_line_7_value { get => Config.score_line_7_value; set => Config.score_line_7_value = value; }
    public static string mobile_network_ads_priority_value { get => Config.mobile_network_ads_priority_value; set => Config.mobile_network_ads_priority_value = value; }
    public static long admob_ratio_value { get => Config.admob_ratio_value; set => Config.admob_ratio_value = value; }
    public static long richadx_ratio_value { get => Config.richadx_ratio_value; set => Config.richadx_ratio_value = value; }
    public static long admob_banner_ratio_value { get => Config.admob_banner_ratio_value; set => Config.admob_banner_ratio_value = value; }
    public static long admob_intertitial_ratio_value { get => Config.admob_intertitial_ratio_value; set => Config.admob_intertitial_ratio_value = value; }
    public static long fan_banner_ratio_value { get => Config.fan_banner_ratio_value; set => Config.fan_banner_ratio_value = value; }
    public static long fan_intertitial_ratio_value { get => Config.fan_intertitial_ratio_value; set => Config.fan_intertitial_ratio_value = value; }
    public static string admob_app_id_value { get => Config.admob_app_id_value; set => Config.admob_app_id_value = value; }
    public static string admob_adt_banner_ad_id_value { get => Config.admob_adt_banner_ad_id_value; set => Config.admob_adt_banner_ad_id_value = value; }
    public static string admob_banner_ad_id_value { get => Config.admob_banner_ad_id_value; set => Config.admob_banner_ad_id_value = value; }
    public static string admob_intertitial_ad_id_value { get => Config.admob_intertitial_ad_id_value; set => Config.admob_intertitial_ad_id_value = value; }
    public static string richadx_banner_id_value { get => Config.richadx_banner_id_value; set => Config.richadx_banner_id_value = value; }
    public static string richadx_interstitial_id_value { get => Config.richadx_interstitial_id_value; set => Config.richadx_interstitial_id_value = value; }
    public static string notifications_value { get => Config.notifications_value; set => Config.notifications_value = value; }
    public static string list_big_ads_value { get => Config.list_big_ads_value; set => Config.list_big_ads_value = value; }
    public static string list_small_ads_value { get => Config.list_small_ads_value; set => Config.list_small_ads_value = value; }
    public static string fan_banner_ad_id_value { get => Config.fan_banner_ad_id_value; set => Config.fan_banner_ad_id_value = value; }
    public static string fan_intertitial_ad_id_value { get => Config.fan_intertitial_ad_id_value; set => Config.fan_intertitial_ad_id_value = value; }
    public static long time_display_fullscreen_ads_value { get => Config.time_display_fullscreen_ads_value; set => Config.time_display_fullscreen_ads_value = value; }
    public static long levels_display_fullscreen_ads_value { get => Config.levels_display_fullscreen_ads_value; set => Config.levels_display_fullscreen_ads_value = value; }
    public static long time_delay_display_ads_on_focus_value { get => Config.time_delay_display_ads_on_focus_value; set => Config.time_delay_display_ads_on_focus_value = value; }
    public static long number_reset_total_score_value { get => Config.number_reset_total_score_value; set => Config.number_reset_total_score_value = value; }
    public static bool is_save_level_value { get => Config.is_save_level_value; set => Config.is_save_level_value = value; }
    public static bool is_get_pattern_exception_value { get => Config.is_get_pattern_exception_value; set => Config.is_get_pattern_exception_value = value; }
    public static long number_play_exception_value { get => Config.number_play_exception_value; set => Config.number_play_exception_value = value; }
    public static long number_to_create_pattern_exception_value { get => Config.number_to_create_pattern_exception_value; set => Config.number_to_create_pattern_exception_value = value; }
    public static long number_pattern_exception_value { get => Config.number_pattern_exception_value; set => Config.number_pattern_exception_value = value; }
    public static long number_play_to_popup_rate_value { get => Config.number_play_to_popup_rate_value; set => Config.number_play_to_popup_rate_value = value; }
    public static string url_privacy_policy_value { get => Config.url_privacy_policy_value; set => Config.url_privacy_policy_value = value; }
    public static string list_view_ads_value { get => Config.list_view_ads_value; set => Config.list_view_ads_value = value; }

    /// <summary>Set by the first pause or resume notification of the run (per game).</summary>
    public static bool isStarted { get => Config.isStarted; set => Config.isStarted = value; }

    /// <summary>The current game's links from this controller to the app state, ads and cross-promotion.</summary>
    public static ServiceLinks Links => Config.links;

    /// <summary>The service's availability as last reported by its dependency check.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>A counter for diagnostic events.</summary>
    public int count;

    /// <summary>The defaults handed to the service, built once by <see cref="InitRemoteConfig"/>.</summary>
    public Dictionary<string, object> defaultConfig = new(StringComparer.Ordinal);

    private static readonly Record BuiltIns = new();

    private static readonly BoolEntry[] BoolEntries =
    [
        new(display_home_ads, r => r.display_home_ads_value, (r, x) => r.display_home_ads_value = x),
        new(display_banner_ads, r => r.display_banner_ads_value, (r, x) => r.display_banner_ads_value = x),
        new(display_intertitial_ads, r => r.display_intertitial_ads_value, (r, x) => r.display_intertitial_ads_value = x),
        new(display_video_ads, r => r.display_video_ads_value, (r, x) => r.display_video_ads_value = x),
        new(show_more_app, r => r.show_more_app_value, (r, x) => r.show_more_app_value = x),
        new(enable_notify, r => r.enable_notify_value, (r, x) => r.enable_notify_value = x),
        new(enable_localize, r => r.enable_localize_value, (r, x) => r.enable_localize_value = x),
        new(is_save_level, r => r.is_save_level_value, (r, x) => r.is_save_level_value = x),
        new(is_get_pattern_exception, r => r.is_get_pattern_exception_value, (r, x) => r.is_get_pattern_exception_value = x),
    ];

    private static readonly LongEntry[] LongEntries =
    [
        new(smart_banner_ratio, r => r.smart_banner_ratio_value, (r, x) => r.smart_banner_ratio_value = x),
        new(adt_banner_ratio, r => r.adt_banner_ratio_value, (r, x) => r.adt_banner_ratio_value = x),
        new(admob_banner_type, r => r.admob_banner_type_value, (r, x) => r.admob_banner_type_value = x),
        new(home_ads_ratio, r => r.home_ads_ratio_value, (r, x) => r.home_ads_ratio_value = x),
        new(mobile_network_ads_ratio, r => r.mobile_network_ads_ratio_value, (r, x) => r.mobile_network_ads_ratio_value = x),
        new(display_home_ads_rate, r => r.display_home_ads_rate_value, (r, x) => r.display_home_ads_rate_value = x),
        new(score_level_1, r => r.score_level_1_value, (r, x) => r.score_level_1_value = x),
        new(score_level_2, r => r.score_level_2_value, (r, x) => r.score_level_2_value = x),
        new(score_line_1, r => r.score_line_1_value, (r, x) => r.score_line_1_value = x),
        new(score_line_2, r => r.score_line_2_value, (r, x) => r.score_line_2_value = x),
        new(score_line_3, r => r.score_line_3_value, (r, x) => r.score_line_3_value = x),
        new(score_line_4, r => r.score_line_4_value, (r, x) => r.score_line_4_value = x),
        new(score_line_5, r => r.score_line_5_value, (r, x) => r.score_line_5_value = x),
        new(score_line_6, r => r.score_line_6_value, (r, x) => r.score_line_6_value = x),
        new(score_line_7, r => r.score_line_7_value, (r, x) => r.score_line_7_value = x),
        new(admob_ratio, r => r.admob_ratio_value, (r, x) => r.admob_ratio_value = x),
        new(richadx_ratio, r => r.richadx_ratio_value, (r, x) => r.richadx_ratio_value = x),
        new(admob_banner_ratio, r => r.admob_banner_ratio_value, (r, x) => r.admob_banner_ratio_value = x),
        new(admob_intertitial_ratio, r => r.admob_intertitial_ratio_value, (r, x) => r.admob_intertitial_ratio_value = x),
        new(fan_banner_ratio, r => r.fan_banner_ratio_value, (r, x) => r.fan_banner_ratio_value = x),
        new(fan_intertitial_ratio, r => r.fan_intertitial_ratio_value, (r, x) => r.fan_intertitial_ratio_value = x),
        new(time_display_fullscreen_ads, r => r.time_display_fullscreen_ads_value, (r, x) => r.time_display_fullscreen_ads_value = x),
        new(levels_display_fullscreen_ads, r => r.levels_display_fullscreen_ads_value, (r, x) => r.levels_display_fullscreen_ads_value = x),
        new(time_delay_display_ads_on_focus, r => r.time_delay_display_ads_on_focus_value, (r, x) => r.time_delay_display_ads_on_focus_value = x),
        new(number_reset_total_score, r => r.number_reset_total_score_value, (r, x) => r.number_reset_total_score_value = x),
        new(number_play_exception, r => r.number_play_exception_value, (r, x) => r.number_play_exception_value = x),
        new(number_to_create_pattern_exception, r => r.number_to_create_pattern_exception_value, (r, x) => r.number_to_create_pattern_exception_value = x),
        new(number_pattern_exception, r => r.number_pattern_exception_value, (r, x) => r.number_pattern_exception_value = x),
        new(number_play_to_popup_rate, r => r.number_play_to_popup_rate_value, (r, x) => r.number_play_to_popup_rate_value = x),
    ];

    private static readonly TextEntry[] TextEntries =
    [
        new(notify_day_title, r => r.notify_day_title_value, (r, x) => r.notify_day_title_value = x, Mirrored: true),
        new(notify_day_content, r => r.notify_day_content_value, (r, x) => r.notify_day_content_value = x, Mirrored: true),
        new(notify_week_title, r => r.notify_week_title_value, (r, x) => r.notify_week_title_value = x, Mirrored: true),
        new(notify_week_content, r => r.notify_week_content_value, (r, x) => r.notify_week_content_value = x, Mirrored: true),
        new(mobile_network_ads_priority, r => r.mobile_network_ads_priority_value, (r, x) => r.mobile_network_ads_priority_value = x, Mirrored: true),
        new(admob_banner_ad_id, r => r.admob_banner_ad_id_value, (r, x) => r.admob_banner_ad_id_value = x, Mirrored: true),
        new(admob_intertitial_ad_id, r => r.admob_intertitial_ad_id_value, (r, x) => r.admob_intertitial_ad_id_value = x, Mirrored: true),
        new(richadx_banner_id, r => r.richadx_banner_id_value, (r, x) => r.richadx_banner_id_value = x, Mirrored: true),
        new(richadx_interstitial_id, r => r.richadx_interstitial_id_value, (r, x) => r.richadx_interstitial_id_value = x, Mirrored: true),
        new(notifications, r => r.notifications_value, (r, x) => r.notifications_value = x, Mirrored: true),
        new(list_big_ads, r => r.list_big_ads_value, (r, x) => r.list_big_ads_value = x, Mirrored: false),
        new(list_small_ads, r => r.list_small_ads_value, (r, x) => r.list_small_ads_value = x, Mirrored: false),
        new(fan_banner_ad_id, r => r.fan_banner_ad_id_value, (r, x) => r.fan_banner_ad_id_value = x, Mirrored: true),
        new(fan_intertitial_ad_id, r => r.fan_intertitial_ad_id_value, (r, x) => r.fan_intertitial_ad_id_value = x, Mirrored: true),
        new(url_privacy_policy, r => r.url_privacy_policy_value, (r, x) => r.url_privacy_policy_value = x, Mirrored: true),
        new(list_view_ads, r => r.list_view_ads_value, (r, x) => r.list_view_ads_value = x, Mirrored: false),
    ];

    private IRemoteConfigService? remoteConfig;

    private static Record Config => GameContext.Current.Statics<Record>();

    private Record Own => Context.Statics<Record>();

    private IRemoteConfigService Service =>
        remoteConfig ?? throw new InvalidOperationException("the controller has not been created in a scene yet");

    /// <summary>Logs an event with no parameter through the current game's analytics.</summary>
    public static void LogEvent(string eventName) => Send(eventName);

    /// <summary>Logs an event with one text parameter.</summary>
    public static void LogEvent(string eventName, string paramName, string paramValue) =>
        Send(eventName, new AnalyticsParameter(paramName, paramValue));

    /// <summary>Logs an event with one integer parameter (sent as a 64-bit integer).</summary>
    public static void LogEvent(string eventName, string paramName, int paramValue) =>
        Send(eventName, new AnalyticsParameter(paramName, (long)paramValue));

    /// <summary>Logs an event with one number parameter (sent as a double).</summary>
    public static void LogEvent(string eventName, string paramName, float paramValue) =>
        Send(eventName, new AnalyticsParameter(paramName, (double)paramValue));

    /// <summary>
    /// The start-up sequence: with the service available, start analytics and remote configuration
    /// at once; otherwise try the dependency fix and start them when it succeeds. The service is the
    /// game's registered <see cref="IRemoteConfigService"/>, or one reading
    /// <see cref="BuildSettings.RemoteConfigAddress"/> when none is registered.
    /// </summary>
    protected override void Awake()
    {
        remoteConfig = Context.GetService<IRemoteConfigService>();
        if (remoteConfig is null)
        {
            var service = new RestRemoteConfigService(BuildSettings.RemoteConfigAddress, log: Context.Log);
            Context.SetService<IRemoteConfigService>(service);
            remoteConfig = service;
        }
        dependencyStatus = remoteConfig.CheckDependencies();
        if (dependencyStatus == DependencyStatus.Available)
        {
            InitializeFirebase();
            return;
        }
        OnMainLoop(remoteConfig.FixDependenciesAsync(), _ => AfterDependencyFix());
    }

    /// <summary>Starts analytics, then remote configuration.</summary>
    public void InitializeFirebase()
    {
        InitFireBaseAnalytics();
        InitRemoteConfig();
    }

    /// <summary>The analytics start: collection on, "app_started", the first-start stamp, the retention count.</summary>
    public void InitFireBaseAnalytics()
    {
        Context.GetService<IAnalyticsService>()?.SetAnalyticsCollectionEnabled(true);
        LogEvent("app_started");
        LogFirstTime();
        LogLevelEachDay();
    }

    /// <summary>The first-start stamp (the moment of the first start, stored once); nothing yet in this build.</summary>
    public void LogFirstTime() => OnLogFirstTime();

    /// <summary>The retention count (at most one retention event per 24 hours); nothing yet in this build.</summary>
    public void LogLevelEachDay() => OnLogLevelEachDay();

    /// <summary>
    /// Builds <see cref="defaultConfig"/> from the mirror (the built-in or current record values where the
    /// mirror has nothing), hands it to the service and starts the first fetch. The record is left as it is.
    /// </summary>
    public void InitRemoteConfig()
    {
        var record = Own;
        var prefs = Context.Prefs;
        foreach (var entry in LongEntries)
        {
            defaultConfig[entry.Key] = prefs.GetInt(entry.Key, unchecked((int)entry.Get(record)));
        }
        foreach (var entry in BoolEntries)
        {
            // Only the exact text "TRUE" reads as true: "True" or "1" in the mirror read as false.
            defaultConfig[entry.Key] = prefs.GetString(entry.Key, MirrorText(entry.Get(BuiltIns))) == "TRUE";
        }
        foreach (var entry in TextEntries)
        {
            defaultConfig[entry.Key] = entry.Mirrored ? prefs.GetString(entry.Key, entry.Get(record)) : entry.Get(record);
        }
        Service.SetDefaults(defaultConfig);
        FetchData();
    }

    /// <summary>
    /// Fetches with no cache, so every call asks the server; <see cref="FetchComplete"/> follows on the main
    /// loop. Does nothing while the service is unavailable (the dependency fix failed or has not ended):
    /// the service has no defaults then, and applying its values would blank the record and the mirror.
    /// </summary>
    public void FetchData()
    {
        if (dependencyStatus != DependencyStatus.Available)
        {
            return;
        }
        OnMainLoop(Service.FetchAsync(TimeSpan.Zero), FetchComplete);
    }

    /// <summary>
    /// Activates the fetched values when the fetch succeeded, then applies the service's values to the
    /// record and acts on them, whatever the outcome: after a failure the record takes the values
    /// activated before, or the defaults built from the mirror.
    /// </summary>
    public void FetchComplete(Task fetchTask)
    {
        ArgumentNullException.ThrowIfNull(fetchTask);
        if (fetchTask.IsFaulted)
        {
            // Observed here so a faulted fetch is not reported as unobserved later; its outcome is in the status.
            _ = fetchTask.Exception;
        }
        var activation = Service.Info.LastFetchStatus == LastFetchStatus.Success
            ? Service.ActivateAsync()
            : Task.FromResult(false);
        if (activation.IsCompleted)
        {
            ApplyValues();
            return;
        }
        OnMainLoop(activation, _ => ApplyValues());
    }

    /// <summary>Copies every keyed value from the service into the record and (except the lists) the mirror.</summary>
    public void GetRemoteConfigFromFireBase()
    {
        var record = Own;
        var prefs = Context.Prefs;
        foreach (var entry in BoolEntries)
        {
            var value = Service.GetValue(entry.Key).BooleanValue;
            entry.Set(record, value);
            prefs.SetString(entry.Key, MirrorText(value));
        }
        foreach (var entry in LongEntries)
        {
            var value = Service.GetValue(entry.Key).LongValue;
            entry.Set(record, value);
            prefs.SetInt(entry.Key, unchecked((int)value));
        }
        foreach (var entry in TextEntries)
        {
            var text = Service.GetValue(entry.Key).StringValue;
            // A notification content the server left at the record's own text is replaced by the
            // phrase in the player's language, and the mirror keeps what it had.
            if (entry.Key is notify_day_content or notify_week_content && text == entry.Get(record))
            {
                if (LocalizationManager.Instance is { } localization)
                {
                    entry.Set(record, localization.GetLocalizeString(entry.Key) ?? "");
                }
                continue;
            }
            entry.Set(record, text);
            if (entry.Mirrored)
            {
                prefs.SetString(entry.Key, text);
            }
        }
    }

    /// <summary>Acts on the switches once the values are known: the video-ad network 8 s later, then the language.</summary>
    public void LoadRemoteConfigFromFireBase()
    {
        var record = Own;
        if (record.display_video_ads_value)
        {
            var links = record.links;
            Context.Tweens.DelayedCall(8f, () => links.InitializeVideoAds());
        }
        LocalizationManager.Instance?.Init(record.enable_localize_value);
    }

    /// <summary>Sets the home-ad values to their built-in values.</summary>
    public void LoadTestAds()
    {
        var record = Own;
        record.display_home_ads_value = true;
        record.home_ads_ratio_value = 20;
        record.mobile_network_ads_ratio_value = 80;
    }

    /// <summary>Does nothing.</summary>
    public void LoadRequestAds()
    {
    }

    /// <summary>Logs the service's values of the four test keys.</summary>
    public void DisplayData()
    {
        var log = Context.Log;
        log.Log("Current Data:");
        log.Log("config_test_string: " + Service.GetValue("config_test_string").StringValue);
        log.Log("config_test_int: " + Service.GetValue("config_test_int").LongValue.ToString(CultureInfo.InvariantCulture));
        log.Log("config_test_float: " + Service.GetValue("config_test_float").DoubleValue.ToString(CultureInfo.InvariantCulture));
        log.Log("config_test_bool: " + Service.GetValue("config_test_bool").BooleanValue);
    }

    /// <summary>Logs every key the service knows with its value as text.</summary>
    public void DisplayAllKeys()
    {
        var log = Context.Log;
        log.Log("Current Keys:");
        foreach (var key in Service.Keys)
        {
            log.Log(key + ": " + Service.GetValue(key).StringValue);
        }
    }

    /// <summary>
    /// The resume handler. On a return to the app during a game (app state Ingame, GameOver or Pause):
    /// fetch again when no interstitial was just shown and the internet is reachable, with the
    /// cross-promotion lists loaded 5 s later; and, after the first notification of the run, request ads.
    /// Every notification after the first runs the retention count.
    /// </summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        var record = Own;
        var links = record.links;
        if (!pauseStatus && links.IsPlaying())
        {
            var online = links.IsInternetConnection?.Invoke() ?? Context.Device.InternetReachable;
            if (!links.JustShowInters() && online)
            {
                FetchData();
                Context.Tweens.DelayedCall(5f, () => links.LoadMoreAppListsIfNotLoaded());
            }
            if (record.isStarted && !links.JustShowInters())
            {
                links.RequestAds(false);
            }
        }
        if (record.isStarted)
        {
            LogLevelEachDay();
        }
        record.isStarted = true;
    }

    partial void OnLogFirstTime();

    partial void OnLogLevelEachDay();

    private void AfterDependencyFix()
    {
        dependencyStatus = Service.CheckDependencies();
        if (dependencyStatus == DependencyStatus.Available)
        {
            InitializeFirebase();
        }
        else
        {
            Context.Log.LogError("Could not resolve all Firebase dependencies: " + dependencyStatus);
        }
    }

    private void ApplyValues()
    {
        GetRemoteConfigFromFireBase();
        LoadRemoteConfigFromFireBase();
    }

    // Runs then(task) at the start of a frame on this game's main loop once the task has ended, however it ended.
    private void OnMainLoop(Task task, Action<Task> then)
    {
        var dispatcher = Context.Dispatcher;
        task.ContinueWith(
            _ => dispatcher.Post(() => then(task)),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static string MirrorText(bool value) => value ? "TRUE" : "FALSE";

    private static void Send(string eventName, params AnalyticsParameter[] parameters) =>
        GameContext.CurrentOrNull?.GetService<IAnalyticsService>()?.LogEvent(eventName, parameters);

    /// <summary>
    /// What this controller asks of parts of the game built elsewhere: the app state, the ad manager,
    /// the video-ad network and the cross-promotion lists. Each part sets its entries when it starts;
    /// until then every entry answers as its comment says, so the controller also runs alone.
    /// </summary>
    public sealed class ServiceLinks
    {
        /// <summary>Whether the app state is Ingame, GameOver or Pause. Unset: false.</summary>
        public Func<bool> IsPlaying { get; set; } = () => false;

        /// <summary>Whether a full-screen ad was just shown (so a return to the app is its closing). Unset: false.</summary>
        public Func<bool> JustShowInters { get; set; } = () => false;

        /// <summary>The ad manager's internet check. Unset (null): the device's reachability.</summary>
        public Func<bool>? IsInternetConnection { get; set; }

        /// <summary>The ad manager's ad request. Unset: nothing.</summary>
        public Action<bool> RequestAds { get; set; } = _ => { };

        /// <summary>Starts the second video-ad network. Unset: nothing.</summary>
        public Action InitializeVideoAds { get; set; } = () => { };

        /// <summary>Makes the cross-promotion controller load its lists unless it already has. Unset: nothing.</summary>
        public Action LoadMoreAppListsIfNotLoaded { get; set; } = () => { };
    }

    /// <summary>One game's configuration record and the other statics of this controller.</summary>
    private sealed class Record
    {
        public bool display_home_ads_value = true;
        public bool display_banner_ads_value = true;
        public bool display_intertitial_ads_value = true;
        public bool display_video_ads_value = true;
        public bool show_more_app_value = false;
        public bool enable_notify_value = false;
        public bool enable_localize_value = true;
        public long smart_banner_ratio_value = 0;
        public long adt_banner_ratio_value = 100;
        public long admob_banner_type_value = 1;
        public long home_ads_ratio_value = 20;
        public long mobile_network_ads_ratio_value = 80;
        public long display_home_ads_rate_value = 1;
        public string notify_day_title_value = "Tessaly";
        public string notify_day_content_value = "We miss you! Tap here to continue with Tessaly";
        public string notify_week_title_value = "Tessaly";
        public string notify_week_content_value = "Holiday comes! Tap here to relax";
        public long score_level_1_value = 500;
        public long score_level_2_value = 900;
        public long score_line_1_value = 15;
        public long score_line_2_value = 40;
        public long score_line_3_value = 80;
        public long score_line_4_value = 120;
        public long score_line_5_value = 180;
        public long score_line_6_value = 500;
        public long score_line_7_value = 1000;
        public string mobile_network_ads_priority_value = "admob";
        public long admob_ratio_value = 100;
        public long richadx_ratio_value = 0;
        public long admob_banner_ratio_value = 100;
        public long admob_intertitial_ratio_value = 100;
        public long fan_banner_ratio_value = 0;
        public long fan_intertitial_ratio_value = 0;
        public string admob_app_id_value = BuildSettings.AdAppId;
        public string admob_adt_banner_ad_id_value = BuildSettings.BannerAdUnitId;
        public string admob_banner_ad_id_value = BuildSettings.BannerAdUnitId;
        public string admob_intertitial_ad_id_value = BuildSettings.InterstitialAdUnitId;
        public string richadx_banner_id_value = BuildSettings.ExchangeBannerUnitPath;
        public string richadx_interstitial_id_value = BuildSettings.ExchangeInterstitialUnitPath;
        public string notifications_value = "";
        public string list_big_ads_value = "";
        public string list_small_ads_value = "";
        public string fan_banner_ad_id_value = "";
        public string fan_intertitial_ad_id_value = "";
        public long time_display_fullscreen_ads_value = 16;
        public long levels_display_fullscreen_ads_value = 0;
        public long time_delay_display_ads_on_focus_value = 1;
        public long number_reset_total_score_value = 15;
        public bool is_save_level_value = true;
        public bool is_get_pattern_exception_value = false;
        public long number_play_exception_value = 3;
        public long number_to_create_pattern_exception_value = 15;
        public long number_pattern_exception_value = 3;
        public long number_play_to_popup_rate_value = 20;
        public string url_privacy_policy_value = BuildSettings.PrivacyPolicyUrl;
        public string list_view_ads_value = "";
        public bool isStarted;
        public readonly ServiceLinks links = new();
    }

    private readonly record struct BoolEntry(string Key, Func<Record, bool> Get, Action<Record, bool> Set);

    private readonly record struct LongEntry(string Key, Func<Record, long> Get, Action<Record, long> Set);

    private readonly record struct TextEntry(string Key, Func<Record, string> Get, Action<Record, string> Set, bool Mirrored);
}
