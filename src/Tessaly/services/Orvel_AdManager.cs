using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The ad manager as the rest of the game calls it. This build shows no ads: requests and show calls are
/// accepted and do nothing, so every caller runs as it would with ads switched off. The ad mediation
/// step replaces these bodies.
/// </summary>
public sealed partial class Orvel_AdManager : Behaviour
{
    /// <summary>The one ad manager of the running game, or null before it is created.</summary>
    public static Orvel_AdManager? ads
    {
        get => GameContext.Current.Statics<Holder>().ads;
        set => GameContext.Current.Statics<Holder>().ads = value;
    }

    /// <summary>Whether a full-screen ad was just shown, so the next return to the app is its closing.</summary>
    public static bool justShowInters
    {
        get => GameContext.Current.Statics<Holder>().justShowInters;
        set => GameContext.Current.Statics<Holder>().justShowInters = value;
    }

    /// <summary>Whether the device can reach the internet.</summary>
    public static bool IsInternetConnection() => GameContext.Current.Device.InternetReachable;

    /// <summary>Requests the banner and full-screen ads (with <paramref name="isFirst"/> at start-up); accepted
    /// and ignored in this build.</summary>
    public void RequestAds(bool isFirst)
    {
    }

    /// <summary>Shows a full-screen ad for the named moment when pacing allows; none in this build.</summary>
    public void ShowIntertitial(string eventName)
    {
    }

    /// <summary>Opens the store page for rating the game; this build has no store page and does nothing.</summary>
    public void Rate()
    {
    }

    protected override void Awake()
    {
        if (ads is not null && ads != this)
        {
            gameObject.Destroy();
            return;
        }
        ads = this;
        gameObject.dontDestroyOnLoad = true;
        FireBaseController.Links.RequestAds = RequestAds;
        FireBaseController.Links.JustShowInters = () => justShowInters;
        FireBaseController.Links.IsInternetConnection = IsInternetConnection;
    }

    private sealed class Holder
    {
        public Orvel_AdManager? ads;
        public bool justShowInters;
    }
}
