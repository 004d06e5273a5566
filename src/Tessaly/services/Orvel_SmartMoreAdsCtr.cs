using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The cross-promotion lists as the rest of the game calls them. This build carries no promoted apps:
/// the lists stay empty and rotating them does nothing. The cross-promotion step replaces these bodies.
/// </summary>
public sealed partial class Orvel_SmartMoreAdsCtr : Behaviour
{
    /// <summary>The one controller of the running game, or null before it is created.</summary>
    public static Orvel_SmartMoreAdsCtr? instance
    {
        get => GameContext.Current.Statics<Holder>().instance;
        set => GameContext.Current.Statics<Holder>().instance = value;
    }

    /// <summary>Whether the lists have been loaded.</summary>
    public bool isLoaded;

    /// <summary>Marks the lists as loaded; this build has no promoted apps to read into them.</summary>
    public void LoadAdsFromFirebase() => isLoaded = true;

    /// <summary>Rotates the items of the list shown on the game-over screen; with empty lists, nothing.</summary>
    public void ChangeListViewAds()
    {
    }

    /// <summary>Whether the full-screen promotion has something to show; never with empty lists.</summary>
    public bool CheckToShowSmartMoreApp() => false;

    /// <summary>Opens the full-screen promotion; with empty lists there is nothing to open.</summary>
    public void ShowSmartMoreApp() => Context.Log.Log("promotion screen: no promoted apps to show");

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            gameObject.Destroy();
            return;
        }
        instance = this;
        gameObject.dontDestroyOnLoad = true;
        FireBaseController.Links.LoadMoreAppListsIfNotLoaded = () =>
        {
            if (!isLoaded)
            {
                LoadAdsFromFirebase();
            }
        };
    }

    private sealed class Holder
    {
        public Orvel_SmartMoreAdsCtr? instance;
    }
}
