using Tessaly.Platform;

namespace Tessaly.Shell;

/// <summary>
/// The boot object: lives for the whole run, decides once per process whether this is the app's very
/// first start (<see cref="isShowHomeAds"/>), and carries the home-screen advertising decision that the
/// game controller calls shortly after the main screen is ready.
/// </summary>
public sealed partial class Orvel_Bootrap : Behaviour
{
    /// <summary>Preference key: 0 until the first start has run, then 1.</summary>
    public const string FirstStartupKey = Settings.IsFirstStartupAppKey;

    /// <summary>The boot object of the running game; throws when there is none.</summary>
    public static Orvel_Bootrap Instant
    {
        get => Values.instant ?? throw new InvalidOperationException("the game has no boot object");
        internal set => Values.instant = value;
    }

    /// <summary>Whether the running game has a boot object.</summary>
    public static bool Exists => Values.instant is not null;

    /// <summary>False on the app's very first start, true on every later start; decided when the boot
    /// object wakes and never changed afterwards.</summary>
    public static bool isShowHomeAds
    {
        get => Values.isShowHomeAds;
        set => Values.isShowHomeAds = value;
    }

    private static Holder Values => GameContext.Current.Statics<Holder>();

    protected override void Awake()
    {
        Instant = this;
        gameObject.dontDestroyOnLoad = true;
        var prefs = Context.Prefs;
        if (prefs.GetInt(FirstStartupKey, 0) == 0)
        {
            isShowHomeAds = false;
            prefs.SetInt(FirstStartupKey, 1);
        }
        else
        {
            isShowHomeAds = true;
        }
    }

    /// <summary>
    /// The home-screen advertising decision: it may show a full-screen ad or the cross-promotion panel,
    /// and ends with the app state <c>Ingame</c>, or <c>MoreApp</c> when it showed the panel.
    /// </summary>
    public void ShowMoreApp()
    {
        var panelShown = false;
        DecideHomeScreenAds(ref panelShown);
        if (!panelShown)
        {
            Orvel_MainState.SetState(Orvel_MainState.State.Ingame);
        }
    }

    /// <summary>Does nothing: the back key has no action while the cross-promotion panel is shown.</summary>
    public void DisableMoreApp()
    {
    }

    /// <summary>Opens the privacy-policy page in the browser (http and https addresses only).</summary>
    public void PrivacyPolicy() => PrivacyPolicyPage.Open(Context);

    /// <summary>
    /// The advertising services decide here (in their own part of this class) between a full-screen ad
    /// and the cross-promotion panel; they set <paramref name="panelShown"/> (and the app state
    /// <c>MoreApp</c>) when they showed the panel. Without them nothing is shown.
    /// </summary>
    partial void DecideHomeScreenAds(ref bool panelShown);

    private sealed class Holder
    {
        public Orvel_Bootrap? instant;
        public bool isShowHomeAds;
    }
}
