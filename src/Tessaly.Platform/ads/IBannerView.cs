namespace Tessaly.Platform;

/// <summary>A banner of the ad network. Every event is raised on the game's main thread.</summary>
public interface IBannerView
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    /// <summary>The banner opened an overlay (the player pressed it).</summary>
    event EventHandler? OnAdOpening;

    event EventHandler? OnAdClosed;

    /// <summary>The player left the app through the banner.</summary>
    event EventHandler? OnAdLeavingApplication;

    string AdUnitId { get; }

    AdSize Size { get; }

    AdPosition Position { get; }

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    /// <summary>Removes the banner for good; it raises nothing afterwards.</summary>
    void Destroy();
}
