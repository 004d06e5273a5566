using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The adapter of the second network, full-screen videos addressed by placement names. A shown video serves
/// as an interstitial: the game stands still and is silent while it plays, and full-screen ads may come
/// again 2 s after it ends. No reward is given.
/// </summary>
public sealed class VideoAdNetworkController : Behaviour
{
    public string ANDROID_GAME_ID = BuildSettings.VideoGameId;
    public string IOS_GAME_ID = BuildSettings.VideoGameId;

    private bool frozen;

    private IVideoAdNetwork Network => AdNetworks.Video(Context);

    /// <summary>Starts the network with the game id, test mode off.</summary>
    public void InitializeVideoAds() => Network.Initialize(ANDROID_GAME_ID, false);

    /// <summary>The network's readiness for <paramref name="zone"/>, passed on unchanged.</summary>
    public bool isAdsLoaded(string zone) => Network.IsReady(zone);

    /// <summary>
    /// Shows a video of <paramref name="zone"/> (the empty name: the default placement "none") and logs
    /// "ShowNetworkVideo" with the asking moment. Returns whether a video is on its way; when the network
    /// shows nothing, no result follows and the caller must not wait for one.
    /// </summary>
    public bool ShowAd(string zone, string eventName)
    {
        var placement = string.IsNullOrEmpty(zone) ? "none" : zone;
        var network = Network;
        if (!network.IsReady(placement))
        {
            return false;
        }
        // Frozen before the show, so that a video that ends at once finds the game to restore.
        Orvel_AdManager.FreezeGameForAd();
        frozen = true;
        if (!network.Show(placement, AdCallbackhandler))
        {
            frozen = false;
            Orvel_AdManager.ResumeGameAfterAd();
            return false;
        }
        FireBaseController.LogEvent("ShowNetworkVideo", "event_name", eventName);
        return true;
    }

    /// <summary>The end of a shown video, however it ended.</summary>
    public void AdCallbackhandler(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Context.Log.Log("I swear this has never happened to me before");
                break;
            case ShowResult.Skipped:
                Context.Log.Log("Ad skipped. Son, I am dissapointed in you");
                break;
            case ShowResult.Finished:
                Context.Log.Log("Ad Finished. Rewarding player...");
                break;
            default:
                return;
        }
        if (frozen)
        {
            frozen = false;
            Orvel_AdManager.ResumeGameAfterAd();
        }
        Orvel_AdManager.ClearJustShowIntersLater();
    }
}
