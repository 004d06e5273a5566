using System.Globalization;

namespace Tessaly.Services;

/// <summary>The type of a remote value in the configuration record.</summary>
public enum RemoteKind
{
    Bool,
    Long,
    Text,
}

/// <summary>How a remote value is kept in the preference store (the mirror).</summary>
public enum MirrorForm
{
    /// <summary>Not mirrored.</summary>
    None,

    /// <summary>The low 32 bits of the value as a 32-bit integer.</summary>
    Int,

    /// <summary>The texts "TRUE" and "FALSE".</summary>
    TrueFalse,

    /// <summary>The text as it is.</summary>
    Text,
}

/// <summary>
/// One value of the configuration record: its key (null for the two values that are never fetched),
/// type, built-in value, mirror form and the values it may take. A fetched or mirrored value outside
/// them is not applied; the built-in value stands in for it.
/// </summary>
public abstract class RemoteKey
{
    private protected RemoteKey(string? name, RemoteKind kind, MirrorForm mirror, int slot)
    {
        Name = name;
        Kind = kind;
        Mirror = mirror;
        Slot = slot;
    }

    /// <summary>The key text, or null for a value that has no key.</summary>
    public string? Name { get; }

    public RemoteKind Kind { get; }

    public MirrorForm Mirror { get; }

    /// <summary>The value's place among the record's values of its type.</summary>
    internal int Slot { get; }

    /// <summary>The values this key accepts, in words, for the log line of a refused value.</summary>
    public abstract string RangeText { get; }
}

/// <summary>A switch of the record.</summary>
public sealed class BoolKey : RemoteKey
{
    internal BoolKey(string name, bool builtIn, int slot)
        : base(name, RemoteKind.Bool, MirrorForm.TrueFalse, slot)
    {
        BuiltIn = builtIn;
    }

    public bool BuiltIn { get; }

    public override string RangeText => "true or false";
}

/// <summary>A 64-bit number of the record, accepted within [<see cref="Min"/>, <see cref="Max"/>].</summary>
public sealed class LongKey : RemoteKey
{
    internal LongKey(string name, long builtIn, long min, long max, int slot)
        : base(name, RemoteKind.Long, MirrorForm.Int, slot)
    {
        if (builtIn < min || builtIn > max)
        {
            throw new ArgumentOutOfRangeException(nameof(builtIn), $"the built-in value of \"{name}\" is outside its own range");
        }
        BuiltIn = builtIn;
        Min = min;
        Max = max;
    }

    public long BuiltIn { get; }

    public long Min { get; }

    public long Max { get; }

    public bool Accepts(long value) => value >= Min && value <= Max;

    public override string RangeText =>
        string.Create(CultureInfo.InvariantCulture, $"a whole number from {Min} to {Max}");
}

/// <summary>A text of the record, accepted up to <see cref="MaxLength"/> characters.</summary>
public sealed class TextKey : RemoteKey
{
    internal TextKey(string? name, string builtIn, int maxLength, MirrorForm mirror, int slot)
        : base(name, RemoteKind.Text, mirror, slot)
    {
        BuiltIn = builtIn;
        MaxLength = maxLength;
    }

    public string BuiltIn { get; }

    public int MaxLength { get; }

    public bool Accepts(string? value) => value is not null && value.Length <= MaxLength;

    public override string RangeText =>
        string.Create(CultureInfo.InvariantCulture, $"a text of at most {MaxLength} characters");
}

/// <summary>
/// The table of the configuration record: every value once, in declaration order, with its key, type,
/// built-in value, mirror form and accepted values. The record's storage, the mirror, the service's
/// defaults and the checks of fetched values are all made from it.
/// </summary>
public static class RemoteKeys
{
    // Ranges shared by several keys.
    private const long Ratio = 1_000_000;      // relative weights of a random choice
    private const long LinePoints = 1_000_000; // the points of one clearing placement
    private const long GameCount = 1_000_000;  // counts of games
    private const long PieceCount = 1_000;     // counts of dealt pieces
    private const int ShortText = 256;         // ids, titles, names
    private const int Sentence = 1_024;        // one message shown to the player
    private const int Address = 2_048;         // a web address
    private const int JsonList = 65_536;       // the notification and cross-promotion lists (JSON texts)

    private static readonly List<RemoteKey> all = [];
    private static int bools;
    private static int longs;
    private static int texts;

    public static readonly BoolKey display_home_ads = Bool(FireBaseController.display_home_ads, true);
    public static readonly BoolKey display_banner_ads = Bool(FireBaseController.display_banner_ads, true);
    public static readonly BoolKey display_intertitial_ads = Bool(FireBaseController.display_intertitial_ads, true);
    public static readonly BoolKey display_video_ads = Bool(FireBaseController.display_video_ads, true);
    public static readonly BoolKey show_more_app = Bool(FireBaseController.show_more_app, false);
    public static readonly BoolKey enable_notify = Bool(FireBaseController.enable_notify, false);
    public static readonly BoolKey enable_localize = Bool(FireBaseController.enable_localize, true);
    public static readonly LongKey smart_banner_ratio = Long(FireBaseController.smart_banner_ratio, 0, 0, Ratio);
    public static readonly LongKey adt_banner_ratio = Long(FireBaseController.adt_banner_ratio, 100, 0, Ratio);
    public static readonly LongKey admob_banner_type = Long(FireBaseController.admob_banner_type, 1, 0, 100);
    public static readonly LongKey home_ads_ratio = Long(FireBaseController.home_ads_ratio, 20, 0, Ratio);
    public static readonly LongKey mobile_network_ads_ratio = Long(FireBaseController.mobile_network_ads_ratio, 80, 0, Ratio);
    public static readonly LongKey display_home_ads_rate = Long(FireBaseController.display_home_ads_rate, 1, 0, GameCount);
    public static readonly TextKey notify_day_title = Text(FireBaseController.notify_day_title, "Tessaly", ShortText);
    public static readonly TextKey notify_day_content = Text(FireBaseController.notify_day_content, "We miss you! Tap here to continue with Tessaly", Sentence);
    public static readonly TextKey notify_week_title = Text(FireBaseController.notify_week_title, "Tessaly", ShortText);
    public static readonly TextKey notify_week_content = Text(FireBaseController.notify_week_content, "Holiday comes! Tap here to relax", Sentence);
    public static readonly LongKey score_level_1 = Long(FireBaseController.score_level_1, 500, 0, int.MaxValue);
    public static readonly LongKey score_level_2 = Long(FireBaseController.score_level_2, 900, 0, int.MaxValue);
    public static readonly LongKey score_line_1 = Long(FireBaseController.score_line_1, 15, 0, LinePoints);
    public static readonly LongKey score_line_2 = Long(FireBaseController.score_line_2, 40, 0, LinePoints);
    public static readonly LongKey score_line_3 = Long(FireBaseController.score_line_3, 80, 0, LinePoints);
    public static readonly LongKey score_line_4 = Long(FireBaseController.score_line_4, 120, 0, LinePoints);
    public static readonly LongKey score_line_5 = Long(FireBaseController.score_line_5, 180, 0, LinePoints);
    public static readonly LongKey score_line_6 = Long(FireBaseController.score_line_6, 500, 0, LinePoints);
    public static readonly LongKey score_line_7 = Long(FireBaseController.score_line_7, 1000, 0, LinePoints);
    public static readonly TextKey mobile_network_ads_priority = Text(FireBaseController.mobile_network_ads_priority, "admob", ShortText);
    public static readonly LongKey admob_ratio = Long(FireBaseController.admob_ratio, 100, 0, Ratio);
    public static readonly LongKey richadx_ratio = Long(FireBaseController.richadx_ratio, 0, 0, Ratio);
    public static readonly LongKey admob_banner_ratio = Long(FireBaseController.admob_banner_ratio, 100, 0, Ratio);
    public static readonly LongKey admob_intertitial_ratio = Long(FireBaseController.admob_intertitial_ratio, 100, 0, Ratio);
    public static readonly LongKey fan_banner_ratio = Long(FireBaseController.fan_banner_ratio, 0, 0, Ratio);
    public static readonly LongKey fan_intertitial_ratio = Long(FireBaseController.fan_intertitial_ratio, 0, 0, Ratio);
    public static readonly TextKey admob_app_id = Unkeyed(BuildSettings.AdAppId);
    public static readonly TextKey admob_adt_banner_ad_id = Unkeyed(BuildSettings.BannerAdUnitId);
    public static readonly TextKey admob_banner_ad_id = Text(FireBaseController.admob_banner_ad_id, BuildSettings.BannerAdUnitId, ShortText);
    public static readonly TextKey admob_intertitial_ad_id = Text(FireBaseController.admob_intertitial_ad_id, BuildSettings.InterstitialAdUnitId, ShortText);
    public static readonly TextKey richadx_banner_id = Text(FireBaseController.richadx_banner_id, BuildSettings.ExchangeBannerUnitPath, ShortText);
    public static readonly TextKey richadx_interstitial_id = Text(FireBaseController.richadx_interstitial_id, BuildSettings.ExchangeInterstitialUnitPath, ShortText);
    public static readonly TextKey notifications = Text(FireBaseController.notifications, "", JsonList);
    public static readonly TextKey list_big_ads = Text(FireBaseController.list_big_ads, "", JsonList, MirrorForm.None);
    public static readonly TextKey list_small_ads = Text(FireBaseController.list_small_ads, "", JsonList, MirrorForm.None);
    public static readonly TextKey fan_banner_ad_id = Text(FireBaseController.fan_banner_ad_id, "", ShortText);
    public static readonly TextKey fan_intertitial_ad_id = Text(FireBaseController.fan_intertitial_ad_id, "", ShortText);
    // Seconds: the least time between two full-screen ads, and the wait on the start screen.
    public static readonly LongKey time_display_fullscreen_ads = Long(FireBaseController.time_display_fullscreen_ads, 16, 0, 900);
    public static readonly LongKey levels_display_fullscreen_ads = Long(FireBaseController.levels_display_fullscreen_ads, 0, 0, GameCount);
    public static readonly LongKey time_delay_display_ads_on_focus = Long(FireBaseController.time_delay_display_ads_on_focus, 1, 0, 60);
    // Seconds a window must stay out of focus (not minimised) before its return may bring a full-screen ad.
    public static readonly LongKey time_unfocused_for_return_ads = Long(FireBaseController.time_unfocused_for_return_ads, 30, 0, 3600);
    public static readonly LongKey number_reset_total_score = Long(FireBaseController.number_reset_total_score, 15, 1, GameCount);
    public static readonly BoolKey is_save_level = Bool(FireBaseController.is_save_level, true);
    public static readonly BoolKey is_get_pattern_exception = Bool(FireBaseController.is_get_pattern_exception, false);
    // The special-piece rule divides by the game count and by the cycle of normal and special draws,
    // so both the count and the normal part of the cycle are at least 1.
    public static readonly LongKey number_play_exception = Long(FireBaseController.number_play_exception, 3, 1, PieceCount);
    // Draws before the exception window: 0 opens the window at once (nothing divides by it).
    public static readonly LongKey number_to_create_pattern_exception = Long(FireBaseController.number_to_create_pattern_exception, 15, 0, PieceCount);
    public static readonly LongKey number_pattern_exception = Long(FireBaseController.number_pattern_exception, 3, 0, PieceCount);
    // 0 or less is how an operator switches the rate popup off, so it is a value like any other.
    public static readonly LongKey number_play_to_popup_rate = Long(FireBaseController.number_play_to_popup_rate, 20, int.MinValue, GameCount);
    public static readonly TextKey url_privacy_policy = Text(FireBaseController.url_privacy_policy, BuildSettings.PrivacyPolicyUrl, Address);
    public static readonly TextKey list_view_ads = Text(FireBaseController.list_view_ads, "", JsonList, MirrorForm.None);

    /// <summary>Every value of the record, in declaration order.</summary>
    public static IReadOnlyList<RemoteKey> All => all;

    /// <summary>The values that have a key (every value but the two build settings).</summary>
    public static IEnumerable<RemoteKey> Keyed => all.Where(k => k.Name is not null);

    internal static int BoolCount => bools;

    internal static int LongCount => longs;

    internal static int TextCount => texts;

    /// <summary>The keyed value named <paramref name="name"/>, or null.</summary>
    public static RemoteKey? Find(string name) => all.FirstOrDefault(k => k.Name == name);

    private static BoolKey Bool(string name, bool builtIn) => Add(new BoolKey(name, builtIn, bools++));

    private static LongKey Long(string name, long builtIn, long min, long max) =>
        Add(new LongKey(name, builtIn, min, max, longs++));

    private static TextKey Text(string name, string builtIn, int maxLength, MirrorForm mirror = MirrorForm.Text) =>
        Add(new TextKey(name, builtIn, maxLength, mirror, texts++));

    private static TextKey Unkeyed(string builtIn) => Add(new TextKey(null, builtIn, int.MaxValue, MirrorForm.None, texts++));

    private static T Add<T>(T key)
        where T : RemoteKey
    {
        all.Add(key);
        return key;
    }
}
