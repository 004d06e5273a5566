using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The ad mediation: which network serves each banner and full-screen ad, when a full-screen ad may appear,
/// and the fall-back to the game's own promotion screen when none is ready. The rest of the game talks to
/// no network directly. Full-screen ads share one interval (<c>time_display_fullscreen_ads_value</c> seconds
/// of real time between requests that pass it) and one lock (<see cref="justShowInters"/>, held while an ad
/// is on screen and 2 s after it). Every switch, ratio and interval is read from the configuration record
/// at the moment of use. The statics belong to the running game (<see cref="GameContext.Statics{T}"/>).
/// </summary>
public sealed class Orvel_AdManager : Behaviour
{
    public const string ADMOB_NETWORK = "admob";
    public const string FAN_NETWORK = "fan";

    /// <summary>How long after an ad closes or ends the lock stays on.</summary>
    public const float UnlockDelaySeconds = 2f;

    public GoogleAdsManager googleAdsManager = null!;
    public VideoAdNetworkController videoAdNetworkController = null!;

    /// <summary>The network chosen for the last interstitial request; nothing reads it.</summary>
    public TypeAd intertitialType = TypeAd.NONE;

    /// <summary>Real time of the last full-screen request that passed the interval test.</summary>
    public float timeStamp;

    /// <summary>The one ad manager of the running game, or null before it is created.</summary>
    public static Orvel_AdManager? ads
    {
        get => State.ads;
        set => State.ads = value;
    }

    /// <summary>True from the moment a network's full-screen ad is shown until 2 s after it closes or ends.
    /// While it holds, no other full-screen ad, remote-configuration fetch or ad reload starts.</summary>
    public static bool justShowInters
    {
        get => State.justShowInters;
        set => State.justShowInters = value;
    }

    private static Holder State => GameContext.Current.Statics<Holder>();

    /// <summary>Whether the device can reach the internet.</summary>
    public static bool IsInternetConnection() => GameContext.Current.Device.InternetReachable;

    public static bool IsInterstitialLoaded() => GoogleAds.isInterstitialLoaded;

    public static bool IsBannerLoaded() => GoogleAds.isbannerLoaded;

    public static bool IsBannerShowOnLoaded() => GoogleAds.isbannerOnShow;

    /// <summary>
    /// A draw over the weights <paramref name="a"/> and <paramref name="b"/>: a uniform integer
    /// 0 ≤ r &lt; a + b over the low 32 bits of each, or 0 when that sum is not positive. The first
    /// side wins when r &lt; a.
    /// </summary>
    public static long Draw(long a, long b)
    {
        var sum = unchecked((int)a + (int)b);
        return sum > 0 ? GameContext.Current.Random.Range(0, sum) : 0;
    }

    /// <summary>The banner now and the interstitial 0.1 s later.</summary>
    public void RequestAds(bool reInit)
    {
        RequestBanner(reInit);
        Context.Tweens.DelayedCall(0.1f, RequestIntertitial);
    }

    /// <summary>
    /// Draws the banner's network; for the first network the banner on screen goes, the network starts
    /// (once) and a new banner is requested. It shows when loaded (<see cref="ShowBanner"/>).
    /// </summary>
    public void RequestBanner(bool reInit)
    {
        GoogleAds.isReloadBanner = false;
        if (Draw(FireBaseController.admob_banner_ratio_value, FireBaseController.fan_banner_ratio_value)
            >= FireBaseController.admob_banner_ratio_value)
        {
            return;
        }
        try
        {
            DestroyAdmobBanner();
            googleAdsManager.InitAdmob(reInit);
            RequestAdmobBanner();
        }
        catch (Exception e)
        {
            Context.Log.Log(e.Message);
        }
    }

    /// <summary>Draws the interstitial's network and, for the first, requests one, unless one is loaded.</summary>
    public void RequestIntertitial()
    {
        if (GoogleAds.isInterstitialLoaded)
        {
            return;
        }
        GoogleAds.isReloadIntertitial = false;
        if (Draw(FireBaseController.admob_intertitial_ratio_value, FireBaseController.fan_intertitial_ratio_value)
            >= FireBaseController.admob_intertitial_ratio_value)
        {
            return;
        }
        try
        {
            googleAdsManager.InitAdmob(false);
            intertitialType = TypeAd.ADMOB;
            RequestAdmobInterstitial();
        }
        catch (Exception e)
        {
            Context.Log.Log(e.Message);
        }
    }

    /// <summary>Shows the loaded banner when banners are switched on.</summary>
    public void ShowBanner()
    {
        if (FireBaseController.display_banner_ads_value)
        {
            ShowAdmobBanner();
        }
    }

    /// <summary>
    /// The full-screen ad request of <paramref name="eventName"/> ("OnStartapp", "GameOver" or "OnFocus").
    /// A request that passes the interval test restarts it, whether or not anything shows; then, unless the
    /// lock holds: a loaded interstitial, else a ready video of the second network, else the promotion screen.
    /// </summary>
    public void ShowIntertitial(string eventName)
    {
        var now = (float)Context.Time.RealtimeSinceStartup;
        if (!FireBaseController.display_intertitial_ads_value || now - timeStamp < FireBaseController.time_display_fullscreen_ads_value)
        {
            return;
        }
        timeStamp = now;
        if (justShowInters)
        {
            return;
        }
        if (GoogleAds.isInterstitialLoaded)
        {
            justShowInters = true;
            ShowAdmobInterstitial(eventName);
            return;
        }
        if (FireBaseController.display_video_ads_value && videoAdNetworkController.isAdsLoaded(""))
        {
            justShowInters = true;
            // A video announced ready that the network then cannot show leaves nothing on screen and no
            // result to clear the lock, so the lock is cleared here.
            if (!videoAdNetworkController.ShowAd("", eventName))
            {
                justShowInters = false;
            }
            return;
        }
        if (FireBaseController.show_more_app_value && FireBaseController.display_home_ads_value
            && Orvel_SmartMoreAdsCtr.instance is { } more && more.CheckToShowSmartMoreApp())
        {
            more.ShowSmartMoreApp();
        }
    }

    public void RequestAdmobBanner() => Guard(() => googleAdsManager.RequestBanner());

    public void DestroyAdmobBanner() => Guard(() => googleAdsManager.DestroyBanner());

    public void ShowAdmobBanner() => Guard(() => googleAdsManager.ShowBanner());

    public void HideAdmobBanner() => Guard(() => googleAdsManager.HideBanner());

    public void HideAllBanner() => Guard(DestroyAdmobBanner);

    public void RequestAdmobInterstitial() => Guard(() => googleAdsManager.RequestInterstitial());

    /// <summary>Shows the loaded interstitial and logs "ShowAdmobInterstitial" with the asking moment.</summary>
    public void ShowAdmobInterstitial(string eventName) => Guard(() =>
    {
        googleAdsManager.ShowInterstitial();
        FireBaseController.LogEvent("ShowAdmobInterstitial", "event_name", eventName);
    });

    public void RequestRewardedVideo() => googleAdsManager.RequestVideoReward();

    public void ShowRewardedVideo() => googleAdsManager.ShowVideoReward();

    public bool IsRewardedVideoLoaded() => googleAdsManager.IsVideoRewardLoaded();

    public static void RequestFanBanner()
    {
    }

    public static void ShowFanBanner()
    {
    }

    public static void RequestFanIntertitial()
    {
    }

    public static void ShowFanIntertitial()
    {
    }

    /// <summary>The app's page in the store, addressed by the app's package identifier.</summary>
    public string GetRateLink() => BuildSettings.StorePageAddress + Uri.EscapeDataString(Context.Device.AppId);

    /// <summary>Opens the app's store page through the device's opener (web addresses only).</summary>
    public void Rate()
    {
        var link = GetRateLink();
        if (!Context.Links.Open(link))
        {
            Context.Log.Log("Rate: the store page could not be opened: " + link);
        }
    }

    /// <summary>
    /// A full-screen ad opens: the game's clock stops and its sound is muted. The clock's speed before the
    /// ad is kept for <see cref="ResumeGameAfterAd"/> (the automatic player runs the clock faster).
    /// </summary>
    public static void FreezeGameForAd()
    {
        var state = State;
        var ctx = GameContext.Current;
        if (!state.frozen)
        {
            state.frozen = true;
            state.scaleBeforeAd = ctx.Time.TimeScale > 0f ? ctx.Time.TimeScale : 1f;
        }
        ctx.Time.TimeScale = 0f;
        Mute(ctx, true);
    }

    /// <summary>A full-screen ad has gone: the clock runs at its speed from before the ad, and the sound
    /// follows the "sound" setting.</summary>
    public static void ResumeGameAfterAd()
    {
        var state = State;
        var ctx = GameContext.Current;
        ctx.Time.TimeScale = state.frozen ? state.scaleBeforeAd : 1f;
        state.frozen = false;
        Mute(ctx, Settings.GetSound() != 1);
    }

    // Through the sound player when the game has one, else straight on the audio device.
    private static void Mute(GameContext ctx, bool mute)
    {
        if (MainAudio.Main is { } audio)
        {
            audio.MuteSound(mute);
        }
        else
        {
            ctx.Audio.MasterVolume = mute ? 0f : 1f;
        }
    }

    /// <summary>Clears <see cref="justShowInters"/> after <see cref="UnlockDelaySeconds"/>.</summary>
    public static void ClearJustShowIntersLater() =>
        GameContext.Current.Tweens.DelayedCall(UnlockDelaySeconds, () => justShowInters = false);

    /// <summary>A second manager destroys itself; the first stays for the whole run. Both then request ads.</summary>
    protected override void Awake()
    {
        googleAdsManager ??= gameObject.GetComponent<GoogleAdsManager>() ?? gameObject.AddComponent<GoogleAdsManager>();
        videoAdNetworkController ??= gameObject.GetComponent<VideoAdNetworkController>() ?? gameObject.AddComponent<VideoAdNetworkController>();
        if (ads is not null && ads != this)
        {
            gameObject.Destroy();
        }
        else
        {
            ads = this;
            gameObject.dontDestroyOnLoad = true;
            var links = FireBaseController.Links;
            links.RequestAds = RequestAds;
            links.JustShowInters = () => justShowInters;
            links.IsInternetConnection = IsInternetConnection;
            var video = videoAdNetworkController;
            links.InitializeVideoAds = video.InitializeVideoAds;
            if (AdNetworks.Banner(Context) is TestAdNetwork test && TestAdView.Current is null)
            {
                TestAdView.Create(Context, test);
            }
        }
        RequestAds(false);
    }

    // The calls that reach a network: a failure is logged and the game goes on without that ad.
    private void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Context.Log.Log(e.Message);
        }
    }

    private sealed class Holder
    {
        public Orvel_AdManager? ads;
        public bool justShowInters;
        public bool frozen;
        public float scaleBeforeAd = 1f;
    }
}
