using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// Starts the banner and interstitial network once and forwards the mediation's calls to its adapter.
/// The network is the game's registered <see cref="IAdNetwork"/>, or the embedded test network.
/// </summary>
public sealed class GoogleAdsManager : Behaviour
{
    /// <summary>The adapter, made by <see cref="InitAdmob"/>.</summary>
    public GoogleAds? googleAds;

    /// <summary>Where smart banners sit.</summary>
    public AdPosition BannerPosition = AdPosition.Bottom;

    /// <summary>Whether the network has been started in this run.</summary>
    public static bool isInitGoogleAdmob
    {
        get => GameContext.Current.Statics<Holder>().isInit;
        set => GameContext.Current.Statics<Holder>().isInit = value;
    }

    /// <summary>The one-time start: the network with the configured application id, then the adapter with
    /// the banner and interstitial ids of this moment. <paramref name="reInit"/> has no effect.</summary>
    public void InitAdmob(bool reInit)
    {
        if (isInitGoogleAdmob)
        {
            return;
        }
        var bannerId = FireBaseController.admob_banner_ad_id_value;
        var interstitialId = FireBaseController.admob_intertitial_ad_id_value;
        var network = AdNetworks.Banner(Context);
        network.Initialize(FireBaseController.admob_app_id_value);
        isInitGoogleAdmob = true;
        googleAds = new GoogleAds(network)
        {
            BannerId = bannerId,
            InterstitialId = interstitialId,
        };
        googleAds.OnInterstitialClosed += Interstitial_OnAdClosed;
        googleAds.OnInterstitialOpening += Interstitial_OnAdOpening;
    }

    public void RequestBanner() => Adapter.RequestBanner(BannerPosition);

    public void ShowBanner() => Adapter.ShowBanner();

    public void HideBanner() => Adapter.HideBanner();

    /// <summary>Takes the banner down; before the network has started there is none to take down.</summary>
    public void DestroyBanner() => googleAds?.DestroyBanner();

    public void RequestInterstitial() => Adapter.RequestInterstitial();

    public void ShowInterstitial() => Adapter.ShowInterstitial();

    public void RequestVideoReward() => Adapter.RequestRewardBasedVideo();

    public void ShowVideoReward() => Adapter.ShowVideo();

    public bool IsVideoRewardLoaded() => googleAds?.isVideoLoaded ?? false;

    public void VideoRewardCompleted(string type, double amount)
    {
    }

    public void Interstitial_OnAdClosed()
    {
    }

    public void Interstitial_OnAdOpening()
    {
    }

    public void Googleads_OnInterstitialOpening()
    {
    }

    public void Googleads_VideoFailedToLoad()
    {
    }

    private GoogleAds Adapter =>
        googleAds ?? throw new InvalidOperationException("the ad network has not been started");

    private sealed class Holder
    {
        public bool isInit;
    }
}
