namespace Tessaly.Play;

/// <summary>
/// The stored values the play screens read and write, in the current game's preference store.
/// </summary>
internal static class PlayStore
{
    public const string BestKey = "best";

    /// <summary>The stored best score; a missing key reads as 0 and is written back.</summary>
    public static int GetBest()
    {
        var prefs = GameContext.Current.Prefs;
        if (!prefs.HasKey(BestKey))
        {
            prefs.SetInt(BestKey, 0);
        }
        return prefs.GetInt(BestKey, 0);
    }

    public static void SetBest(int value) => GameContext.Current.Prefs.SetInt(BestKey, value);
}
