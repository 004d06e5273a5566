namespace Tessaly.Platform;

/// <summary>A full-screen ad of the ad network. Every event is raised on the game's main thread.</summary>
public interface IInterstitialAd
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    event EventHandler? OnAdOpening;

    event EventHandler? OnAdClosed;

    event EventHandler? OnAdLeavingApplication;

    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();

    /// <summary>Drops the ad; it raises nothing afterwards.</summary>
    void Destroy();
}
