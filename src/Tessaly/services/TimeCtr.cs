using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// Measures how long a game lasts, on the game clock (so time under a full-screen ad, when the clock stands
/// still, does not count), and answers the app's return to the foreground: the game's length is then not
/// measured, and after enough games and time a full-screen ad or the promotion screen may show.
/// The game controller marks the start of every game (<see cref="durationPlay"/>, <see cref="isPaused"/>).
/// </summary>
public sealed class TimeCtr : Behaviour
{
    /// <summary>Game-clock reading at the set-up of the current game, in seconds.</summary>
    public float durationPlay;

    /// <summary>The app came back from the background during the current game, so its length is not logged.</summary>
    public bool isPaused;

    /// <summary>Real time of the last return to the app that passed its interval test (0 at start).</summary>
    public static float timeStamp
    {
        get => GameContext.Current.Statics<Holder>().timeStamp;
        set => GameContext.Current.Statics<Holder>().timeStamp = value;
    }

    /// <summary>
    /// Logs the length of the game that has just ended, in minutes, then the average over every measured
    /// game: "level_up_time_play" with "duration", then with "duration_avg". A game during which the app
    /// went to the background is not measured and leaves the average as it was. <paramref name="endedAt"/> is
    /// the game-clock time the game ended (now when null).
    /// </summary>
    public void LogDurationPlay(double? endedAt = null)
    {
        if (isPaused)
        {
            return;
        }
        var n = Settings.GetTimePlayForDuration();
        // Counts stay at the largest 32-bit value rather than wrapping.
        Settings.SetTimePlayForDuration(Settings.AddCount(n, 1));
        var d = (int)MathF.Round((float)(endedAt ?? Context.Time.Time) - durationPlay, MidpointRounding.ToEven);
        var avg = (float)((long)Settings.GetDuration_Avg() * n + d) / ((long)n + 1);
        Settings.SetDuration_Avg((int)MathF.Round(avg, MidpointRounding.ToEven));
        FireBaseController.LogEvent("level_up_time_play", "duration", d / 60f);
        FireBaseController.LogEvent("level_up_time_play", "duration_avg", avg / 60f);
    }

    /// <summary>
    /// The return rule, on a return to the foreground: the game's length is no longer measured; unless the
    /// player left through an ad, too few games have been set up, an ad was just shown or the last return
    /// was too recent, a draw opens the promotion screen (during play) or asks for a full-screen ad.
    /// A desktop window that was only out of focus (the player looked at another window and came back)
    /// counts as a return only after <c>time_unfocused_for_return_ads_value</c> seconds; a minimised or
    /// hidden window always does.
    /// </summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            return;
        }
        isPaused = true;
        var absence = Context.LastAbsence;
        if (!absence.WasHidden && absence.Seconds < FireBaseController.time_unfocused_for_return_ads_value)
        {
            return;
        }
        if (GoogleAds.onClickAds)
        {
            return;
        }
        if (Settings.GetTimePlay() < FireBaseController.levels_display_fullscreen_ads_value || Orvel_AdManager.justShowInters)
        {
            return;
        }
        var now = (float)Context.Time.RealtimeSinceStartup;
        if (now - timeStamp < FireBaseController.time_display_fullscreen_ads_value)
        {
            return;
        }
        timeStamp = now;
        var r = Orvel_AdManager.Draw(FireBaseController.home_ads_ratio_value, FireBaseController.mobile_network_ads_ratio_value);
        if (FireBaseController.show_more_app_value && r < FireBaseController.home_ads_ratio_value
            && Orvel_MainState.state == Orvel_MainState.State.Ingame
            && Orvel_SmartMoreAdsCtr.instance is { } more && more.CheckToShowSmartMoreApp())
        {
            more.ShowSmartMoreApp();
            Orvel_MainState.state = Orvel_MainState.State.MoreApp;
            return;
        }
        if (Orvel_AdManager.ads is { } ads
            && (Orvel_AdManager.IsInterstitialLoaded() || ads.videoAdNetworkController.isAdsLoaded(""))
            && FireBaseController.display_intertitial_ads_value)
        {
            ads.ShowIntertitial("OnFocus");
        }
    }

    private sealed class Holder
    {
        public float timeStamp;
    }
}
