namespace Tessaly.Platform;

/// <summary>The ad network's one rewarded-video instance. Every event is raised on the game's main thread.</summary>
public interface IRewardedVideo
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    event EventHandler? OnAdOpening;

    event EventHandler? OnAdStarted;

    event EventHandler<Reward>? OnAdRewarded;

    event EventHandler? OnAdClosed;

    event EventHandler? OnAdLeavingApplication;

    void LoadAd(AdRequest request, string adUnitId);

    bool IsLoaded();

    void Show();
}
