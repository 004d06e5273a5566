using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The adapter of the banner and interstitial network: banners in two formats, interstitials and the
/// rewarded video. It turns the network's callbacks (always on the main thread) into the flags and
/// follow-up actions the mediation relies on. One per run, made by <see cref="GoogleAdsManager.InitAdmob"/>.
/// The static flags belong to the running game (<see cref="GameContext.Statics{T}"/>).
/// </summary>
public sealed class GoogleAds
{
    public string _bannerId = "";
    public string _interstitialId = "";
    public string _videorewardId = "";
    public string _nativeAdsId = "";

    public IBannerView? banner;
    public IInterstitialAd? interstitial;
    public IRewardedVideo rewardBasedVideo;

    public bool isVideoLoaded;
    public bool isNativeAdLoaded;
    public bool handleRewardedVideoSet;

    private readonly IAdNetwork network;

    public GoogleAds(IAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        this.network = network;
        rewardBasedVideo = network.RewardedVideo;
        if (!isInited)
        {
            isbannerLoaded = false;
            isbannerOnShow = false;
            isInterstitialLoaded = false;
            isShowOnLoaded = false;
        }
    }

    // Offered to subscribers, as the adapter always has, but raised by nothing.
#pragma warning disable CS0067
    public event Action? OnAdFailedToLoad;
    public event Action? OnInterstitialAdFailedToLoad;
    public event Action? OnInterstitialClosed;
#pragma warning restore CS0067
    public event Action? OnInterstitialOpening;
    public event Action? VideoFailedToLoad;
    public event Action? VideoStarted;
    public event Action? VideoOpened;
    public event Action<string, double>? VideoRewarded;

    public static bool isbannerLoaded { get => Flags.isbannerLoaded; set => Flags.isbannerLoaded = value; }
    public static bool isbannerOnShow { get => Flags.isbannerOnShow; set => Flags.isbannerOnShow = value; }
    public static bool isShowOnLoaded { get => Flags.isShowOnLoaded; set => Flags.isShowOnLoaded = value; }
    public static bool onClickAds { get => Flags.onClickAds; set => Flags.onClickAds = value; }
    public static bool isInterstitialLoaded { get => Flags.isInterstitialLoaded; set => Flags.isInterstitialLoaded = value; }
    public static bool isReloadBanner { get => Flags.isReloadBanner; set => Flags.isReloadBanner = value; }
    public static bool isReloadIntertitial { get => Flags.isReloadIntertitial; set => Flags.isReloadIntertitial = value; }
    public static bool isInited { get => Flags.isInited; set => Flags.isInited = value; }

    public string BannerId { set => _bannerId = value; }
    public string InterstitialId { set => _interstitialId = value; }
    public string VideoRewardId { set => _videorewardId = value; }

    private static State Flags => GameContext.Current.Statics<State>();

    private static GameContext Context => GameContext.Current;

    /// <summary>A request that names this machine as a test device, so only test ads are served.</summary>
    public static AdRequest CreateAdRequest() =>
        new AdRequest.Builder().AddTestDevice(AdRequest.TestDeviceSimulator).Build();

    /// <summary>
    /// A new banner. The mirrored ratios "smart_banner_ratio" and "adt_banner_ratio" draw its format: the
    /// anchored adaptive one (as wide as the safe area, at the bottom) or the smart one at
    /// <paramref name="position"/>.
    /// </summary>
    public void RequestBanner(AdPosition position)
    {
        var prefs = Context.Prefs;
        var smart = prefs.GetInt(FireBaseController.smart_banner_ratio, 0);
        var adaptive = prefs.GetInt(FireBaseController.adt_banner_ratio, 0);
        var sum = unchecked(smart + adaptive);
        var r = sum > 0 ? Context.Random.Range(0, sum) : 0;
        if (r < adaptive)
        {
            var screen = Context.Screen;
            var width = screen.safeArea.width > 0 ? screen.safeArea.width : screen.width;
            var units = (int)(width / network.DeviceScale);
            var size = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(units);
            banner = network.CreateBanner(FireBaseController.admob_adt_banner_ad_id_value, size, AdPosition.Bottom);
        }
        else
        {
            banner = network.CreateBanner(FireBaseController.admob_banner_ad_id_value, AdSize.SmartBanner, position);
        }
        banner.OnAdFailedToLoad += (_, e) => Banner_OnAdFailedToLoad(e.Message);
        banner.OnAdLoaded += (_, _) => Banner_OnAdLoaded();
        banner.OnAdOpening += (_, _) => Banner_OnAdOpening();
        banner.OnAdLeavingApplication += (_, _) => OnBannerAdLeavingApp();
        banner.LoadAd(CreateAdRequest());
    }

    public void ShowBanner()
    {
        if (isbannerLoaded)
        {
            isShowOnLoaded = true;
            banner?.Show();
        }
    }

    public void HideBanner()
    {
        isShowOnLoaded = false;
        banner?.Hide();
    }

    /// <summary>Removes the banner; with none made yet this fails, as the mediation expects.</summary>
    public void DestroyBanner()
    {
        isbannerLoaded = false;
        isShowOnLoaded = false;
        if (banner is null)
        {
            throw new InvalidOperationException("there is no banner to destroy");
        }
        banner.Destroy();
    }

    /// <summary>
    /// A new interstitial, unless one is loaded. A request while one loads drops the earlier object; the
    /// dropped object's load results are ignored, so <see cref="isInterstitialLoaded"/> always speaks of the
    /// interstitial that <see cref="ShowInterstitial"/> shows (an earlier object's late "loaded" would
    /// otherwise let the mediation take its lock for an ad that never opens, and keep it for the run).
    /// </summary>
    public void RequestInterstitial()
    {
        if (isInterstitialLoaded)
        {
            return;
        }
        var ad = network.CreateInterstitial(_interstitialId);
        interstitial = ad;
        ad.OnAdClosed += (_, _) => Interstitial_OnAdClosed();
        ad.OnAdFailedToLoad += (_, e) =>
        {
            if (interstitial == ad)
            {
                Interstitial_OnAdFailedToLoad(e.Message);
            }
        };
        ad.OnAdOpening += (_, _) => Interstitial_OnAdOpening();
        ad.OnAdLoaded += (_, _) =>
        {
            if (interstitial == ad)
            {
                Interstitial_OnAdLoaded();
            }
        };
        ad.OnAdLeavingApplication += (_, _) => OnIntersAdLeavingApp();
        ad.LoadAd(CreateAdRequest());
    }

    public bool IsInterstitialLoaded() => isInterstitialLoaded;

    public void ShowInterstitial()
    {
        if (isInterstitialLoaded)
        {
            interstitial?.Show();
            isInterstitialLoaded = false;
        }
    }

    public void DestroyInterstitial() => interstitial?.Destroy();

    public void RequestRewardBasedVideo()
    {
        if (isVideoLoaded)
        {
            return;
        }
        if (!handleRewardedVideoSet)
        {
            handleRewardedVideoSet = true;
            rewardBasedVideo.OnAdLoaded += (_, _) => isVideoLoaded = true;
            rewardBasedVideo.OnAdFailedToLoad += (_, _) =>
            {
                isVideoLoaded = false;
                VideoFailedToLoad?.Invoke();
            };
            rewardBasedVideo.OnAdOpening += (_, _) => VideoOpened?.Invoke();
            rewardBasedVideo.OnAdStarted += (_, _) => VideoStarted?.Invoke();
            rewardBasedVideo.OnAdRewarded += (_, reward) => VideoRewarded?.Invoke(reward.Type, reward.Amount);
            rewardBasedVideo.OnAdClosed += (_, _) =>
            {
                isVideoLoaded = false;
                RequestRewardBasedVideo();
            };
        }
        rewardBasedVideo.LoadAd(CreateAdRequest(), _videorewardId);
    }

    public void ShowVideo()
    {
        if (isVideoLoaded)
        {
            rewardBasedVideo.Show();
        }
    }

    public void Banner_OnAdLoaded()
    {
        isbannerLoaded = true;
        Orvel_AdManager.ads?.ShowBanner();
    }

    public void Banner_OnAdFailedToLoad(string message)
    {
        Context.Log.Log("Banner_OnAdFailedToLoad");
        isbannerLoaded = false;
        isShowOnLoaded = false;
        if (!isReloadBanner)
        {
            isReloadBanner = true;
        }
    }

    public void Banner_OnAdOpening() => isbannerOnShow = true;

    public void OnBannerAdLeavingApp()
    {
        Context.Log.Log("OnBannerAdLeavingApp");
        onClickAds = true;
        FireBaseController.LogEvent("OnBannerAdLeavingApp");
    }

    public void Interstitial_OnAdLoaded()
    {
        isInterstitialLoaded = true;
        LoadMoreAppListsIfNeeded();
    }

    public void Interstitial_OnAdFailedToLoad(string message)
    {
        isInterstitialLoaded = false;
        if (!isReloadIntertitial)
        {
            isReloadIntertitial = true;
            Orvel_AdManager.RequestFanIntertitial();
        }
        LoadMoreAppListsIfNeeded();
    }

    /// <summary>The game stands still and is silent while the ad is on screen.</summary>
    public void Interstitial_OnAdOpening()
    {
        Orvel_AdManager.FreezeGameForAd();
        OnInterstitialOpening?.Invoke();
    }

    /// <summary>The game runs and sounds again, the next interstitial is requested, and full-screen ads may
    /// come again 2 s later.</summary>
    public void Interstitial_OnAdClosed()
    {
        Orvel_AdManager.ResumeGameAfterAd();
        isInterstitialLoaded = false;
        Orvel_AdManager.ads?.RequestIntertitial();
        Orvel_AdManager.ClearJustShowIntersLater();
    }

    public void OnIntersAdLeavingApp()
    {
        Context.Log.Log("OnIntersAdLeavingApp");
        onClickAds = true;
        FireBaseController.LogEvent("OnIntersAdLeavingApp");
    }

    private static void LoadMoreAppListsIfNeeded()
    {
        if (Orvel_SmartMoreAdsCtr.instance is { isLoaded: false } more)
        {
            more.LoadAdsFromFirebase();
        }
    }

    private sealed class State
    {
        public bool isbannerLoaded;
        public bool isbannerOnShow;
        public bool isShowOnLoaded;
        public bool onClickAds;
        public bool isInterstitialLoaded;
        public bool isReloadBanner;
        public bool isReloadIntertitial;
        public bool isInited;
    }
}
