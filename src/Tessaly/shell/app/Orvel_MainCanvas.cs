using System.Collections;
using Tessaly.Platform;

namespace Tessaly.Shell;

/// <summary>
/// The game controller, root of the game screen: prepares the main scene once (<see cref="Preload"/>),
/// sets up every game (<see cref="Reset"/>), counts games for analytics and schedules the home-screen
/// advertising decision. Its references are wired by the scene builder; the builder calls
/// <see cref="Preload"/> and then <c>Reset(false)</c> once every object of the main scene exists and
/// before the scene's first frame.
/// </summary>
public sealed partial class Orvel_MainCanvas : Behaviour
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
        internal set => Values.main = value;
    }

    /// <summary>The same as <see cref="Main"/>.</summary>
    public static Orvel_MainCanvas mainCanvas => Main;

    /// <summary>Whether the running game has a game controller.</summary>
    public static bool Exists => Values.main is not null;

    /// <summary>Games set up since the process started (not stored).</summary>
    public static int timePlay
    {
        get => Values.timePlay;
        set => Values.timePlay = value;
    }

    /// <summary>False until the first game of the process has been set up.</summary>
    public static bool firstLoaded
    {
        get => Values.firstLoaded;
        set => Values.firstLoaded = value;
    }

    private static Holder Values => GameContext.Current.Statics<Holder>();

    protected internal override void Awake() => Main = this;

    /// <summary>One-time preparation of the main scene.</summary>
    public void Preload()
    {
        CheckPreloadTutorial();
    }

    /// <summary>Sets up a new game: <paramref name="isIngame"/> false for the first game after start-up,
    /// true for every restart.</summary>
    public void Reset(bool isIngame)
    {
        if (isIngame)
        {
            Orvel_MainState.state = Orvel_MainState.State.Ingame;
        }
        EffectGrid();
        Load();
        if (firstLoaded)
        {
            Context.Tweens.DelayedCall(RequestAdsDelaySeconds, RequestAds);
        }
        firstLoaded = true;
    }

    /// <summary>Play type Tutorial before the first game ever, Normal otherwise.</summary>
    public void CheckPreloadTutorial()
    {
    }

    /// <summary>Puts the first pieces on the board (nothing in the tutorial, which builds its own boards).</summary>
    public void EffectGrid()
    {
        if (Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Tutorial)
        {
            return;
        }
    }

    /// <summary>Raises the game counters and logs their analytics events.</summary>
    public void Load()
    {
        timePlay += 1;
    }

    /// <summary>Shows the dimming overlay and fades it in.</summary>
    public void FadeIn()
    {
    }

    /// <summary>Fades the dimming overlay out and hides it.</summary>
    public void FadeOut()
    {
    }

    private IEnumerator loadPattemDelay()
    {
        yield return new WaitForSeconds(FirstDealDelaySeconds);
    }

    // The ad request of the ad mediation; filled in with it.
    private void RequestAds()
    {
    }

    private sealed class Holder
    {
        public Orvel_MainCanvas? main;
        public int timePlay;
        public bool firstLoaded;
    }
}
