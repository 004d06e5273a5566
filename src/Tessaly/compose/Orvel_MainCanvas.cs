using System.Collections;
using System.Globalization;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Records;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Compose;

/// <summary>
/// The game controller, root of the game screen: prepares the main scene once (<see cref="Preload"/>),
/// sets up every game (<see cref="Reset"/>), counts games for analytics and schedules the home-screen
/// advertising decision. Its references are wired by the scene builder; the builder calls
/// <see cref="Preload"/> and then <c>Reset(false)</c> once every object of the main scene exists and
/// before the scene's first frame.
/// </summary>
public sealed partial class Orvel_MainCanvas : Behaviour, IPlayFlow
{
    /// <summary>Opacity of the dimming overlay when fully shown.</summary>
    public const float BlurAlpha = 0.75f;

    /// <summary>Seconds the dimming overlay takes to fade in or out.</summary>
    public const float BlurFadeSeconds = 0.2f;

    /// <summary>Seconds between the set-up of a game (not the first of the process) and its ad request.</summary>
    public const float RequestAdsDelaySeconds = 10f;

    /// <summary>Seconds of frame time between the intro wave's start and the first deal.</summary>
    public const float FirstDealDelaySeconds = 0.7f;

    public Orvel_InGameScript inGameScript = null!;
    public Orvel_LostScript lostScript = null!;
    public Orvel_PauseScript pauseScript = null!;
    public Orvel_PopupRate popupRate = null!;
    public FaderControl faderScript = null!;
    public TimeCtr timeCtr = null!;

    /// <summary>The full-screen dimming overlay; its opacity is the <see cref="CanvasGroup"/> on it.</summary>
    public GameObject blur = null!;

    /// <summary>The game controller of the running game; throws when its main scene has none.</summary>
    public static Orvel_MainCanvas Main
    {
        get => Values.main ?? throw new InvalidOperationException("the main scene has no game controller");
        internal set
        {
            Values.main = value;
            PlayHost.Flow = value;
        }
    }

    /// <summary>The same as <see cref="Main"/>.</summary>
    public static Orvel_MainCanvas mainCanvas => Main;

    /// <summary>Whether the running game has a game controller.</summary>
    public static bool Exists => Values.main is not null;

    /// <summary>Games set up since the process started (not stored); the app state keeps the count.</summary>
    public static int timePlay
    {
        get => Orvel_MainState.gamesSinceStart;
        set => Orvel_MainState.gamesSinceStart = value;
    }

    /// <summary>False until the first game of the process has been set up.</summary>
    public static bool firstLoaded
    {
        get => Values.firstLoaded;
        set => Values.firstLoaded = value;
    }

    Orvel_InGameScript IPlayFlow.InGameScript => inGameScript;

    Orvel_LostScript IPlayFlow.LostScript => lostScript;

    void IPlayFlow.PauseGame() => pauseScript.PauseGame();

    void IPlayFlow.UnPause() => pauseScript.UnPause();

    void IPlayFlow.SoundClick() => pauseScript.SoundClick();

    void IPlayFlow.Restart() => pauseScript.Restart();

    FaderControl IPlayFlow.Fader => faderScript;

    TimeCtr? IPlayFlow.TimeCtr => timeCtr;

    Orvel_PopupRate? IPlayFlow.PopupRate => popupRate;

    private static Holder Values => GameContext.Current.Statics<Holder>();

    protected override void Awake() => Main = this;

    protected override void Update()
    {
        // Any press hides the overlay at once, whatever the app state.
        if (Context.Input.GetMouseButtonDown(0) && blur is not null && blur.activeSelf)
        {
            blur.SetActive(false);
        }
    }

    /// <summary>
    /// One-time preparation of the main scene: the play type, the board objects' preload, the tutorial's
    /// first board, the panels and the sound switch; the first game set up after it plans the delayed home-screen
    /// advertising decision.
    /// </summary>
    public void Preload()
    {
        CheckPreloadTutorial();
        Orvel_MainObjControl.Instant.Preload();
        if (Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Tutorial)
        {
            Orvel_MainObjControl.Instant.tutorial.Show();
        }
        inGameScript.SetActive(false);
        lostScript.Preload();
        pauseScript.CheckSound();
        pauseScript.CheckMusic();
        pauseScript.CheckTheme();
        homeDecisionDue = true;
    }

    // Set by the preload: the next game set up plans the delayed home-screen decision.
    private bool homeDecisionDue;

    /// <summary>Sets up a new game: <paramref name="isIngame"/> false for the first game after start-up,
    /// true for every restart (from the pause menu or the game-over screen).</summary>
    public void Reset(bool isIngame)
    {
        if (isIngame)
        {
            Orvel_MainState.state = Orvel_MainState.State.Ingame;
            faderScript.FadeInPanel(inGameScript.group, null);
        }
        else
        {
            inGameScript.group.alpha = 1f;
            inGameScript.SetActive(true);
        }
        PattemTableObj.count = 0;
        var restored = GameRecording.SavedGameAhead();
        if (Orvel_MainObjControl.Exists)
        {
            Orvel_MainObjControl.Instant.grid.StartGame();
        }
        if (Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Normal)
        {
            // Each game is dealt from its own seed, so a game does not depend on what came before it.
            DealStream.Current.StartGame();
        }
        inGameScript.Reset();
        lostScript.Reset();
        pauseScript.SetActive(false);
        timeCtr.isPaused = false;
        timeCtr.durationPlay = (float)Context.Time.Time;
        var replay = GameRecording.ReplayAhead;
        EffectGrid();
        if (!replay)
        {
            Load();
        }
        GameRecording.SetUp(restored, Orvel_MainObjControl.Exists ? Orvel_MainObjControl.Instant.nextViewerCtr?.pattemTableObj : null, inGameScript);
        if (firstLoaded)
        {
            // No reload while a full-screen ad holds the lock: it would replace the banner and the
            // interstitial under the open ad.
            Context.Tweens.DelayedCall(RequestAdsDelaySeconds, () =>
            {
                if (!Orvel_AdManager.justShowInters)
                {
                    Orvel_AdManager.ads?.RequestAds(false);
                }
            });
        }
        if (homeDecisionDue)
        {
            // The home-screen decision, a while after the scene's first game is set up.
            homeDecisionDue = false;
            var delay = (float)FireBaseController.time_delay_display_ads_on_focus_value;
            Context.Tweens.DelayedCall(delay, () => Orvel_Bootrap.Instant.ShowMoreApp());
        }
        firstLoaded = true;
    }

    /// <summary>Play type Tutorial before the first game ever (no game counted yet), Normal otherwise.</summary>
    public void CheckPreloadTutorial()
    {
        // A start on a daily deal or a replay plays it at once, tutorial or not.
        Orvel_MainState.typePlay = Settings.GetTimePlay() <= 0 && GameRecorder.Current.NextDaily is null && GameRecorder.Current.NextReplay is null
            ? Orvel_MainState.TypePlay.Tutorial
            : Orvel_MainState.TypePlay.Normal;
    }

    /// <summary>Puts the first pieces on the board: nothing in the tutorial (it builds its own boards),
    /// the saved unfinished game when there is one, otherwise the intro wave and, 0.7 s later, the
    /// first deal.</summary>
    public void EffectGrid()
    {
        if (Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Tutorial)
        {
            return;
        }
        var registry = Orvel_MainObjControl.Instant;
        if (Settings.GetContinue() != 0 && !GameRecording.DailyAhead)
        {
            registry.grid.LoadDataSave();
            return;
        }
        registry.screenCtr.StartAnim();
        StartCoroutine(loadPattemDelay());
    }

    /// <summary>Raises the game counters and logs their analytics events.</summary>
    public void Load()
    {
        // Held at the largest count: wrapping to a negative count would bring the tutorial back.
        var count = Settings.AddCount(Settings.GetTimePlay(), 1);
        // The tutorial's game is stored as played when it hands over to normal play (Tutorial.Next): a
        // tutorial left before that is not saved, and the next start runs it again.
        if (Orvel_MainState.typePlay != Orvel_MainState.TypePlay.Tutorial)
        {
            Settings.SetTimePlay(count);
        }
        FireBaseController.LogEvent(AnalyticsNames.EventLevelUp, "game_play", "Play Game " + Decimal(count));
        if (count > 500)
        {
            FireBaseController.LogEvent("play_game_over_500");
        }
        var milestone = MilestoneEvent(count);
        if (milestone is not null)
        {
            FireBaseController.LogEvent(milestone);
        }
        timePlay += 1;
        FireBaseController.LogEvent(AnalyticsNames.EventLevelUp, "game_replay", "Replay Game " + Decimal(timePlay));
    }

    /// <summary>The milestone event for the stored game count, the highest that applies, or null.
    /// ("play_game_over_500" is logged on its own, besides this one.)</summary>
    public static string? MilestoneEvent(int count) => count switch
    {
        > 300 => "play_game_over_300",
        > 200 => "play_game_over_200",
        > 100 => "play_game_over_100",
        > 50 => "play_game_over_50",
        > 20 => "play_game_over_20",
        > 10 => "play_game_over_10",
        _ => null,
    };

    /// <summary>Shows the dimming overlay and fades it in.</summary>
    public void FadeIn()
    {
        var group = BlurGroup;
        blur.SetActive(true);
        Context.Tweens.KillTweensOf(group);
        Context.Tweens.To(() => group.alpha, a => group.alpha = a, BlurAlpha, BlurFadeSeconds).SetTarget(group);
    }

    /// <summary>Fades the dimming overlay out and hides it when the fade ends.</summary>
    public void FadeOut()
    {
        var group = BlurGroup;
        Context.Tweens.KillTweensOf(group);
        Context.Tweens.To(() => group.alpha, a => group.alpha = a, 0f, BlurFadeSeconds)
            .SetTarget(group)
            .OnComplete(() => blur.SetActive(false));
    }

    private CanvasGroup BlurGroup => blur.GetComponent<CanvasGroup>() ?? blur.AddComponent<CanvasGroup>();

    private IEnumerator loadPattemDelay()
    {
        yield return new WaitForSeconds(FirstDealDelaySeconds);
        Orvel_MainObjControl.Instant.nextViewerCtr.GetNewPattems();
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed class Holder
    {
        public Orvel_MainCanvas? main;
        public bool firstLoaded;
    }
}
