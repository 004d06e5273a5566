using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Compose;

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
    /// The home-screen advertising decision, once a run shortly after the main screen is ready. From the
    /// second start on (and with home ads on), a draw between the promotion and the ad networks may open the
    /// promotion screen (when it has something to show); otherwise a loaded full-screen ad is asked for with
    /// "OnStartapp"; otherwise, with the promotion switched on, its screen opens even with nothing new on it.
    /// Ends with the app state <c>MoreApp</c> when the screen opened, <c>Ingame</c> otherwise.
    /// </summary>
    public void ShowMoreApp()
    {
        if (isShowHomeAds && FireBaseController.display_home_ads_value)
        {
            var promo = Orvel_SmartMoreAdsCtr.instance;
            var homeRatio = FireBaseController.home_ads_ratio_value;
            var r = Draw(homeRatio, FireBaseController.mobile_network_ads_ratio_value);
            if (FireBaseController.show_more_app_value && r < homeRatio && promo?.CheckToShowSmartMoreApp() == true)
            {
                promo.ShowSmartMoreApp();
                Orvel_MainState.SetState(Orvel_MainState.State.MoreApp);
                return;
            }
            var ads = Orvel_AdManager.ads;
            var adReady = Orvel_AdManager.IsInterstitialLoaded() || ads?.videoAdNetworkController?.isAdsLoaded("") == true;
            if (adReady && FireBaseController.display_intertitial_ads_value)
            {
                ads?.ShowIntertitial("OnStartapp");
            }
            else if (FireBaseController.show_more_app_value && promo is not null)
            {
                promo.ShowSmartMoreApp();
                Orvel_MainState.SetState(Orvel_MainState.State.MoreApp);
                return;
            }
        }
        Orvel_MainState.SetState(Orvel_MainState.State.Ingame);
    }

    /// <summary>Does nothing: the back key has no action while the cross-promotion panel is shown.</summary>
    public void DisableMoreApp()
    {
    }

    /// <summary>Opens the privacy-policy page in the browser (http and https addresses only).</summary>
    public void PrivacyPolicy() => PrivacyPolicyPage.Open(Context);

    /// <summary>The draw between two weights: a uniform integer in [0, a + b) over the weights' low 32 bits,
    /// 0 when they add up to nothing.</summary>
    private long Draw(long a, long b)
    {
        var sum = (long)(int)a + (int)b;
        return sum <= 0 ? 0 : Context.Random.Range(0, (int)Math.Min(sum, int.MaxValue));
    }

    private sealed class Holder
    {
        public Orvel_Bootrap? instant;
        public bool isShowHomeAds;
    }
}
