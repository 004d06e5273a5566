using System.Globalization;
using Tessaly.Platform;

namespace Tessaly.Shell;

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
    public static int GetBest() => ReadInt(BestKey, 0);

    public static void SetBest(int value) => Store.SetInt(BestKey, value);

    /// <summary>Games set up since installation; 0 (never played) selects the tutorial.</summary>
    public static int GetTimePlay() => ReadInt(TimePlayKey, 0);

    public static void SetTimePlay(int value) => Store.SetInt(TimePlayKey, value);

    /// <summary>Games whose length entered the average length.</summary>
    public static int GetTimePlayForDuration() => ReadInt(TimePlayDurationKey, 0);

    public static void SetTimePlayForDuration(int value) => Store.SetInt(TimePlayDurationKey, value);

    /// <summary>Running average length of a game, in whole seconds.</summary>
    public static int GetDuration_Avg() => ReadInt(DurationAvgKey, 0);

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
}
