using System.Globalization;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The game's remotely tunable values and the start of its remote configuration and analytics.
/// <para>
/// The configuration record is the set of static <c>*_value</c> properties below, one per remote key
/// (plus two without a key). Each key's type, built-in value, mirror form and accepted values are declared
/// once, in <see cref="RemoteKeys"/>; a fetched or mirrored value the key does not accept is logged once
/// and its built-in value used instead. The properties read and write the record of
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
/// The first-start stamp, the retention count and the diagnostic events live in
/// FireBaseController.Analytics.cs.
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
    public const string time_unfocused_for_return_ads = "time_unfocused_for_return_ads";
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
    public static bool display_home_ads_value { get => Config[RemoteKeys.display_home_ads]; set => Config[RemoteKeys.display_home_ads] = value; }
    public static bool display_banner_ads_value { get => Config[RemoteKeys.display_banner_ads]; set => Config[RemoteKeys.display_banner_ads] = value; }
    public static bool display_intertitial_ads_value { get => Config[RemoteKeys.display_intertitial_ads]; set => Config[RemoteKeys.display_intertitial_ads] = value; }
    public static bool display_video_ads_value { get => Config[RemoteKeys.display_video_ads]; set => Config[RemoteKeys.display_video_ads] = value; }
    public static bool show_more_app_value { get => Config[RemoteKeys.show_more_app]; set => Config[RemoteKeys.show_more_app] = value; }
    public static bool enable_notify_value { get => Config[RemoteKeys.enable_notify]; set => Config[RemoteKeys.enable_notify] = value; }
    public static bool enable_localize_value { get => Config[RemoteKeys.enable_localize]; set => Config[RemoteKeys.enable_localize] = value; }
    public static long smart_banner_ratio_value { get => Config[RemoteKeys.smart_banner_ratio]; set => Config[RemoteKeys.smart_banner_ratio] = value; }
    public static long adt_banner_ratio_value { get => Config[RemoteKeys.adt_banner_ratio]; set => Config[RemoteKeys.adt_banner_ratio] = value; }
    public static long admob_banner_type_value { get => Config[RemoteKeys.admob_banner_type]; set => Config[RemoteKeys.admob_banner_type] = value; }
    public static long home_ads_ratio_value { get => Config[RemoteKeys.home_ads_ratio]; set => Config[RemoteKeys.home_ads_ratio] = value; }
    public static long mobile_network_ads_ratio_value { get => Config[RemoteKeys.mobile_network_ads_ratio]; set => Config[RemoteKeys.mobile_network_ads_ratio] = value; }
    public static long display_home_ads_rate_value { get => Config[RemoteKeys.display_home_ads_rate]; set => Config[RemoteKeys.display_home_ads_rate] = value; }
    public static string notify_day_title_value { get => Config[RemoteKeys.notify_day_title]; set => Config[RemoteKeys.notify_day_title] = value; }
    public static string notify_day_content_value { get => Config[RemoteKeys.notify_day_content]; set => Config[RemoteKeys.notify_day_content] = value; }
    public static string notify_week_title_value { get => Config[RemoteKeys.notify_week_title]; set => Config[RemoteKeys.notify_week_title] = value; }
    public static string notify_week_content_value { get => Config[RemoteKeys.notify_week_content]; set => Config[RemoteKeys.notify_week_content] = value; }
    public static long score_level_1_value { get => Config[RemoteKeys.score_level_1]; set => Config[RemoteKeys.score_level_1] = value; }
    public static long score_level_2_value { get => Config[RemoteKeys.score_level_2]; set => Config[RemoteKeys.score_level_2] = value; }
    public static long score_line_1_value { get => Config[RemoteKeys.score_line_1]; set => Config[RemoteKeys.score_line_1] = value; }
    public static long score_line_2_value { get => Config[RemoteKeys.score_line_2]; set => Config[RemoteKeys.score_line_2] = value; }
    public static long score_line_3_value { get => Config[RemoteKeys.score_line_3]; set => Config[RemoteKeys.score_line_3] = value; }
    public static long score_line_4_value { get => Config[RemoteKeys.score_line_4]; set => Config[RemoteKeys.score_line_4] = value; }
    public static long score_line_5_value { get => Config[RemoteKeys.score_line_5]; set => Config[RemoteKeys.score_line_5] = value; }
    public static long score_line_6_value { get => Config[RemoteKeys.score_line_6]; set => Config[RemoteKeys.score_line_6] = value; }
    public static long score_line_7_value { get => Config[RemoteKeys.score_line_7]; set => Config[RemoteKeys.score_line_7] = value; }
    public static string mobile_network_ads_priority_value { get => Config[RemoteKeys.mobile_network_ads_priority]; set => Config[RemoteKeys.mobile_network_ads_priority] = value; }
    public static long admob_ratio_value { get => Config[RemoteKeys.admob_ratio]; set => Config[RemoteKeys.admob_ratio] = value; }
    public static long richadx_ratio_value { get => Config[RemoteKeys.richadx_ratio]; set => Config[RemoteKeys.richadx_ratio] = value; }
    public static long admob_banner_ratio_value { get => Config[RemoteKeys.admob_banner_ratio]; set => Config[RemoteKeys.admob_banner_ratio] = value; }
    public static long admob_intertitial_ratio_value { get => Config[RemoteKeys.admob_intertitial_ratio]; set => Config[RemoteKeys.admob_intertitial_ratio] = value; }
    public static long fan_banner_ratio_value { get => Config[RemoteKeys.fan_banner_ratio]; set => Config[RemoteKeys.fan_banner_ratio] = value; }
    public static long fan_intertitial_ratio_value { get => Config[RemoteKeys.fan_intertitial_ratio]; set => Config[RemoteKeys.fan_intertitial_ratio] = value; }
    public static string admob_app_id_value { get => Config[RemoteKeys.admob_app_id]; set => Config[RemoteKeys.admob_app_id] = value; }
    public static string admob_adt_banner_ad_id_value { get => Config[RemoteKeys.admob_adt_banner_ad_id]; set => Config[RemoteKeys.admob_adt_banner_ad_id] = value; }
    public static string admob_banner_ad_id_value { get => Config[RemoteKeys.admob_banner_ad_id]; set => Config[RemoteKeys.admob_banner_ad_id] = value; }
    public static string admob_intertitial_ad_id_value { get => Config[RemoteKeys.admob_intertitial_ad_id]; set => Config[RemoteKeys.admob_intertitial_ad_id] = value; }
    public static string richadx_banner_id_value { get => Config[RemoteKeys.richadx_banner_id]; set => Config[RemoteKeys.richadx_banner_id] = value; }
    public static string richadx_interstitial_id_value { get => Config[RemoteKeys.richadx_interstitial_id]; set => Config[RemoteKeys.richadx_interstitial_id] = value; }
    public static string notifications_value { get => Config[RemoteKeys.notifications]; set => Config[RemoteKeys.notifications] = value; }
    public static string list_big_ads_value { get => Config[RemoteKeys.list_big_ads]; set => Config[RemoteKeys.list_big_ads] = value; }
    public static string list_small_ads_value { get => Config[RemoteKeys.list_small_ads]; set => Config[RemoteKeys.list_small_ads] = value; }
    public static string fan_banner_ad_id_value { get => Config[RemoteKeys.fan_banner_ad_id]; set => Config[RemoteKeys.fan_banner_ad_id] = value; }
    public static string fan_intertitial_ad_id_value { get => Config[RemoteKeys.fan_intertitial_ad_id]; set => Config[RemoteKeys.fan_intertitial_ad_id] = value; }
    public static long time_display_fullscreen_ads_value { get => Config[RemoteKeys.time_display_fullscreen_ads]; set => Config[RemoteKeys.time_display_fullscreen_ads] = value; }
    public static long levels_display_fullscreen_ads_value { get => Config[RemoteKeys.levels_display_fullscreen_ads]; set => Config[RemoteKeys.levels_display_fullscreen_ads] = value; }
    public static long time_delay_display_ads_on_focus_value { get => Config[RemoteKeys.time_delay_display_ads_on_focus]; set => Config[RemoteKeys.time_delay_display_ads_on_focus] = value; }
    public static long time_unfocused_for_return_ads_value { get => Config[RemoteKeys.time_unfocused_for_return_ads]; set => Config[RemoteKeys.time_unfocused_for_return_ads] = value; }
    public static long number_reset_total_score_value { get => Config[RemoteKeys.number_reset_total_score]; set => Config[RemoteKeys.number_reset_total_score] = value; }
    public static bool is_save_level_value { get => Config[RemoteKeys.is_save_level]; set => Config[RemoteKeys.is_save_level] = value; }
    public static bool is_get_pattern_exception_value { get => Config[RemoteKeys.is_get_pattern_exception]; set => Config[RemoteKeys.is_get_pattern_exception] = value; }
    public static long number_play_exception_value { get => Config[RemoteKeys.number_play_exception]; set => Config[RemoteKeys.number_play_exception] = value; }
    public static long number_to_create_pattern_exception_value { get => Config[RemoteKeys.number_to_create_pattern_exception]; set => Config[RemoteKeys.number_to_create_pattern_exception] = value; }
    public static long number_pattern_exception_value { get => Config[RemoteKeys.number_pattern_exception]; set => Config[RemoteKeys.number_pattern_exception] = value; }
    public static long number_play_to_popup_rate_value { get => Config[RemoteKeys.number_play_to_popup_rate]; set => Config[RemoteKeys.number_play_to_popup_rate] = value; }
    public static string url_privacy_policy_value { get => Config[RemoteKeys.url_privacy_policy]; set => Config[RemoteKeys.url_privacy_policy] = value; }
    public static string list_view_ads_value { get => Config[RemoteKeys.list_view_ads]; set => Config[RemoteKeys.list_view_ads] = value; }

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

    private IRemoteConfigService? remoteConfig;

    private static Record Config => GameContext.Current.Statics<Record>();

    /// <summary>The running game's value of <paramref name="key"/>.</summary>
    public static long Value(LongKey key) => Config[key];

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

    /// <summary>The first-start stamp (the moment of the first start, stored once).</summary>
    public void LogFirstTime() => OnLogFirstTime();

    /// <summary>The retention count (at most one retention event per 24 hours).</summary>
    public void LogLevelEachDay() => OnLogLevelEachDay();

    /// <summary>
    /// Builds <see cref="defaultConfig"/> from the mirror (the built-in or current record values where the
    /// mirror has nothing, or holds a value the key does not accept), hands it to the service and starts
    /// the first fetch. The record is left as it is.
    /// </summary>
    public void InitRemoteConfig()
    {
        var record = Own;
        var prefs = Context.Prefs;
        foreach (var key in RemoteKeys.Keyed)
        {
            var name = key.Name!;
            switch (key)
            {
                case LongKey l:
                    var current = unchecked((int)record[l]);
                    var stored = prefs.GetInt(name, current);
                    defaultConfig[name] = l.Accepts(stored) ? stored : Refused(record, l, stored, "stored", current);
                    break;
                case BoolKey b:
                    // Only the exact text "TRUE" reads as true: "True" or "1" in the mirror read as false.
                    defaultConfig[name] = prefs.GetString(name, MirrorText(b.BuiltIn)) == "TRUE";
                    break;
                case TextKey t when t.Mirror == MirrorForm.None:
                    defaultConfig[name] = record[t];
                    break;
                case TextKey t:
                    var text = prefs.GetString(name, record[t]);
                    defaultConfig[name] = t.Accepts(text) ? text : Refused(record, t, text, "stored", record[t]);
                    break;
            }
        }
        Service.SetDefaults(defaultConfig);
        FetchData();
    }

    /// <summary>
    /// Fetches with no cache, so every call asks the server; <see cref="FetchComplete"/> follows on the main
    /// loop. Does nothing while the service is unavailable (the dependency fix failed or has not ended):
    /// the service has no defaults then, and applying its values would blank the record and the mirror.
    /// </summary>
    /// <summary>
    /// Whether the run's first fetch has ended and its outcome (fetched values, or the ones kept after a failure)
    /// has been applied to the record. Until then the record holds the mirrored or built-in values.
    /// </summary>
    public bool FirstFetchSettled { get; private set; }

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

    /// <summary>
    /// Copies every keyed value from the service into the record and (except the lists) the mirror, read as
    /// <see cref="RemoteValueReader"/> reads them. A value the key does not accept, or a text that is not a
    /// value of its type, is logged (once per key and run) and the built-in value is applied instead.
    /// </summary>
    public void GetRemoteConfigFromFireBase()
    {
        var record = Own;
        var prefs = Context.Prefs;
        foreach (var key in RemoteKeys.Keyed)
        {
            var name = key.Name!;
            var served = Service.GetValue(name);
            switch (key)
            {
                case BoolKey b:
                    if (RemoteValueReader.TryRead(b, served, out var flag) != RemoteRead.Read)
                    {
                        flag = Refused(record, b, Quoted(served.StringValue), "fetched", b.BuiltIn);
                    }
                    record[b] = flag;
                    prefs.SetString(name, MirrorText(flag));
                    break;
                case LongKey l:
                    switch (RemoteValueReader.TryRead(l, served, out var number))
                    {
                        case RemoteRead.Unreadable:
                            number = Refused(record, l, Quoted(served.StringValue), "fetched", l.BuiltIn);
                            break;
                        case RemoteRead.OutOfRange:
                            number = Refused(record, l, number, "fetched", l.BuiltIn);
                            break;
                    }
                    record[l] = number;
                    prefs.SetInt(name, unchecked((int)number));
                    break;
                case TextKey t:
                    if (RemoteValueReader.TryRead(t, served, out var text) != RemoteRead.Read)
                    {
                        text = Refused(record, t, text, "fetched", t.BuiltIn);
                    }
                    // A notification content the server left at the record's own text is replaced by the
                    // phrase in the player's language, and the mirror keeps what it had.
                    if (name is notify_day_content or notify_week_content && text == record[t])
                    {
                        if (LocalizationManager.Instance is { } localization)
                        {
                            record[t] = localization.GetLocalizeString(name) ?? "";
                        }
                        break;
                    }
                    record[t] = text;
                    if (t.Mirror == MirrorForm.Text)
                    {
                        prefs.SetString(name, text);
                    }
                    break;
            }
        }
    }

    /// <summary>Acts on the switches once the values are known: the video-ad network 8 s later, then the language.</summary>
    public void LoadRemoteConfigFromFireBase()
    {
        var record = Own;
        if (record[RemoteKeys.display_video_ads])
        {
            var links = record.links;
            Context.Tweens.DelayedCall(8f, () => links.InitializeVideoAds());
        }
        LocalizationManager.Instance?.Init(record[RemoteKeys.enable_localize]);
    }

    /// <summary>Sets the home-ad values to their built-in values.</summary>
    public void LoadTestAds()
    {
        var record = Own;
        record[RemoteKeys.display_home_ads] = true;
        record[RemoteKeys.home_ads_ratio] = 20;
        record[RemoteKeys.mobile_network_ads_ratio] = 80;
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
        FirstFetchSettled = true;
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

    // Logs a value the key does not accept, once per key and run, and gives the value used in its place.
    private T Refused<T>(Record record, RemoteKey key, T value, string origin, T replacement) =>
        RefusedAny(record, key, value, origin, replacement);

    // The same for a served text that is not a value of the key's type (shown as it was served).
    private T Refused<T>(Record record, RemoteKey key, ServedText value, string origin, T replacement) =>
        RefusedAny(record, key, value, origin, replacement);

    private static ServedText Quoted(string text) => new(text);

    // A served text as the refusal's log line shows it: in quotes, as it came.
    private readonly record struct ServedText(string Text)
    {
        public override string ToString() => "\"" + Text + "\"";
    }

    private T RefusedAny<T>(Record record, RemoteKey key, object? value, string origin, T replacement)
    {
        if (record.refusedLogged.Add(key.Name!))
        {
            var shown = value is string text
                ? string.Create(CultureInfo.InvariantCulture, $"a text of {text.Length} characters")
                : Convert.ToString(value, CultureInfo.InvariantCulture);
            var used = replacement is string builtIn ? "\"" + builtIn + "\"" : Convert.ToString(replacement, CultureInfo.InvariantCulture);
            Context.Log.Log(string.Create(CultureInfo.InvariantCulture,
                $"Remote value \"{key.Name}\" ({origin}) is refused: {shown} is not {key.RangeText}; {used} is used instead"));
        }
        return replacement;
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

    /// <summary>
    /// One game's configuration record, laid out by <see cref="RemoteKeys"/> and starting at its built-in
    /// values, with the other statics of this controller.
    /// </summary>
    private sealed class Record
    {
        private readonly bool[] bools = new bool[RemoteKeys.BoolCount];
        private readonly long[] longs = new long[RemoteKeys.LongCount];
        private readonly string[] texts = new string[RemoteKeys.TextCount];

        public Record()
        {
            foreach (var key in RemoteKeys.All)
            {
                switch (key)
                {
                    case BoolKey b:
                        this[b] = b.BuiltIn;
                        break;
                    case LongKey l:
                        this[l] = l.BuiltIn;
                        break;
                    case TextKey t:
                        this[t] = t.BuiltIn;
                        break;
                }
            }
        }

        public bool this[BoolKey key]
        {
            get => bools[key.Slot];
            set => bools[key.Slot] = value;
        }

        public long this[LongKey key]
        {
            get => longs[key.Slot];
            set => longs[key.Slot] = value;
        }

        public string this[TextKey key]
        {
            get => texts[key.Slot];
            set => texts[key.Slot] = value;
        }

        public bool isStarted;

        /// <summary>The keys whose refused value has been logged in this run; each is logged once.</summary>
        public readonly HashSet<string> refusedLogged = new(StringComparer.Ordinal);

        public readonly ServiceLinks links = new();
    }
}
