using System.Globalization;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Everything the game keeps between runs, on the running game's preference store
/// (<see cref="GameContext.Prefs"/>). One read accessor and one write operation per key; no state and no
/// caching of its own: every call goes to the store at once.
/// <para>
/// Reads of keys with a default create the entry with that default the first time (has-key, write, read);
/// <see cref="GetTypeMove"/> and <see cref="GetTime"/> only read. Writes store the given value unchanged:
/// comparisons (a new best above the old one, ...) are the caller's.
/// </para>
/// <para>
/// The counts and totals (best score, games played, game lengths) are read with their type and range
/// checked: a negative count, or one stored as text, is damaged; it is logged and replaced in the store by
/// the nearest sound value (a number in a text is kept, cut to the 32-bit range; anything else becomes 0).
/// </para>
/// <para>
/// This class is also the index of every key the game stores: the key constants below include those
/// that other components read and write in the store directly.
/// </para>
/// </summary>
public static partial class Settings
{
    // Keys read and written through this class.
    public const string BestKey = "best";
    public const string TimePlayKey = "timeplay";
    public const string TimePlayDurationKey = "timeplayduration";
    public const string DurationAvgKey = "durationavg";
    public const string SoundKey = "sound";
    public const string ContinueKey = "continue";
    public const string ContinueDataKey = "continuedata";
    public const string LevelKey = "level";
    public const string MaxLevelKey = "maxlevel";
    public const string MusicKey = "music";
    public const string ThemeKey = "theme";
    public const string TypeMoveKey = "typemove";
    public const string TimeKey = "time";

    /// <summary>Prefix of the star keys: "star" followed by the decimal index.</summary>
    public const string StarKeyPrefix = "star";

    // Keys other components keep in the store directly.
    public const string IsFirstStartupAppKey = "is_first_startup_app";
    public const string PostScoreNumberKey = "POST_SCORE_NUMBER_KEY";
    public const string ScoreTotalKey = "SCORE_TOTAL_KEY";
    public const string RateInPopupKey = "rate_inpopup_key";
    public const string FirstTimeStampKey = "FIRST_TIME_STAMP_KEY";
    public const string LastTimeStampKey = "LAST_TIME_STAMP_KEY";
    public const string AnalyticsClientIdKey = "analytics_client_id";
    public const string ListMoreAppClickedKey = "LIST_MORE_APP_CLICKED_KEY";

    /// <summary>Prefix of the start-hour history: followed by the decimal index 0 to 19.</summary>
    public const string StartupAgoSessionKeyPrefix = "startup_ago_session_";

    /// <summary>The key of star number <paramref name="index"/> ("star3" for 3).</summary>
    public static string StarKey(int index) => StarKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of the start-hour entry <paramref name="index"/> ("startup_ago_session_0" for 0).</summary>
    public static string StartupAgoSessionKey(int index) =>
        StartupAgoSessionKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    private static IPreferenceStore Store => GameContext.Current.Prefs;

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Best score ever reached; 0 written back when absent.</summary>
    public static int GetBest() => ReadCount(BestKey, 0);

    public static void SetBest(int value) => Store.SetInt(BestKey, value);

    /// <summary>Games set up since installation; 0 (never played) selects the tutorial.</summary>
    public static int GetTimePlay() => ReadCount(TimePlayKey, 0);

    public static void SetTimePlay(int value) => Store.SetInt(TimePlayKey, value);

    /// <summary>Games whose length entered the average length.</summary>
    public static int GetTimePlayForDuration() => ReadCount(TimePlayDurationKey, 0);

    public static void SetTimePlayForDuration(int value) => Store.SetInt(TimePlayDurationKey, value);

    /// <summary>Running average length of a game, in whole seconds.</summary>
    public static int GetDuration_Avg() => ReadCount(DurationAvgKey, 0);

    public static void SetDuration_Avg(int value) => Store.SetInt(DurationAvgKey, value);

    /// <summary>1 = sound on, 0 = sound off; 1 written back when absent.</summary>
    public static int GetSound() => ReadInt(SoundKey, 1);

    public static void SetSound(int value) => Store.SetInt(SoundKey, value);

    /// <summary>1 when <see cref="GetContinueData"/> holds an unfinished game to restore.</summary>
    public static int GetContinue() => ReadInt(ContinueKey, 0);

    public static void SetContinue(int value) => Store.SetInt(ContinueKey, value);

    /// <summary>The saved unfinished game; the empty text written back when absent.</summary>
    public static string GetContinueData()
    {
        if (!Store.HasKey(ContinueDataKey))
        {
            SetContinueData("");
        }
        return Store.GetString(ContinueDataKey, "");
    }

    public static void SetContinueData(string value) => Store.SetString(ContinueDataKey, value);

    public static int GetLevel() => ReadInt(LevelKey, 1);

    public static void SetLevel(int value) => Store.SetInt(LevelKey, value);

    public static int GetMaxLevel() => ReadInt(MaxLevelKey, 1);

    public static void SetMaxLevel(int value) => Store.SetInt(MaxLevelKey, value);

    public static int GetMusic() => ReadInt(MusicKey, 1);

    public static void SetMusic(int value) => Store.SetInt(MusicKey, value);

    /// <summary>The look chosen in the pause menu (0 the night look, 1 day, 2 high contrast); 0 when absent.</summary>
    public static int GetTheme() => Store.GetInt(ThemeKey, 0);

    public static void SetTheme(int value) => Store.SetInt(ThemeKey, value);

    /// <summary>Read with default 0; creates no entry.</summary>
    public static int GetTypeMove() => Store.GetInt(TypeMoveKey, 0);

    public static void SetTypeMove(int value) => Store.SetInt(TypeMoveKey, value);

    /// <summary>Read with default 0; creates no entry.</summary>
    public static int GetTime() => Store.GetInt(TimeKey, 0);

    public static void SetTime(int value) => Store.SetInt(TimeKey, value);

    /// <summary>Star count of entry <paramref name="index"/>; 1 written back when absent.</summary>
    public static int GetStar(int index) => ReadInt(StarKey(index), 1);

    /// <summary>Stores the star count <paramref name="value"/> of entry <paramref name="index"/>.</summary>
    public static void SetStar(int value, int index) => Store.SetInt(StarKey(index), value);

    private static int ReadInt(string key, int absentDefault)
    {
        var store = Store;
        if (!store.HasKey(key))
        {
            store.SetInt(key, absentDefault);
        }
        return store.GetInt(key, 0);
    }

    /// <summary>
    /// The count stored under <paramref name="key"/>, never below 0: absent, it is created with
    /// <paramref name="absentDefault"/>; damaged (negative, or not stored as an integer), it is logged and
    /// replaced by the nearest sound value. Used for every stored count and total the game does arithmetic on.
    /// </summary>
    public static int ReadCount(string key, int absentDefault)
    {
        var store = Store;
        if (!store.HasKey(key))
        {
            store.SetInt(key, absentDefault);
            return absentDefault;
        }
        // An integer entry reads the same whatever the default; a text entry returns the default given.
        var value = store.GetInt(key, int.MinValue);
        if (value != store.GetInt(key, int.MaxValue))
        {
            var text = store.GetString(key, "");
            if (text.Length == 0)
            {
                // Not a text either: an integer beyond 32 bits or a value of another kind, as the store lists it.
                text = store.All().FirstOrDefault(e => e.Key == key).Value ?? "";
            }
            var sound = long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
                ? (int)Math.Clamp(number, 0L, int.MaxValue)
                : 0;
            return Repair(key, $"'{Shorten(text)}', not a 32-bit integer", sound);
        }
        return value < 0 ? Repair(key, $"{Decimal(value)}, a negative count", 0) : value;
    }

    /// <summary><paramref name="count"/> + <paramref name="step"/>, held at the largest 32-bit count instead of
    /// wrapping to a negative one (a count stored as 32 bits cannot go further).</summary>
    public static int AddCount(int count, int step) =>
        (int)Math.Clamp((long)count + step, int.MinValue, int.MaxValue);

    private static int Repair(string key, string found, int sound)
    {
        GameContext.Current.Log.LogError($"stored \"{key}\" holds {found}; it is replaced by {Decimal(sound)}");
        Store.SetInt(key, sound);
        return sound;
    }

    private static string Decimal(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Shorten(string text) => (text.Length <= 40 ? text : text[..40] + "...").ReplaceLineEndings(" ");
}
