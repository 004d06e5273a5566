namespace Tessaly.Platform;

/// <summary>
/// The banner and interstitial ad network as the game's adapter uses it. Calls are made on the main thread;
/// every callback comes back on it.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network for the application <paramref name="appId"/>.</summary>
    void Initialize(string appId);

    bool IsInitialized { get; }

    /// <summary>Screen pixels per density-independent unit.</summary>
    float DeviceScale { get; }

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The single rewarded-video instance.</summary>
    IRewardedVideo RewardedVideo { get; }
}
