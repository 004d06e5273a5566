using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// A home-screen trigger for the promotion screen: 3.6 s after it starts it opens the screen once a run (or
/// every time, when the controller allows it) if the lists are loaded. The back key closes its own view, and
/// quits the app when that view is not shown.
/// </summary>
public sealed class TestMoreApp : Behaviour
{
    public const float ShowDelay = 3.6f;

    /// <summary>The view this trigger closes with the back key.</summary>
    public GameObject? moreAppView;

    /// <summary>Whether the trigger has shown the screen in this run.</summary>
    public static bool isShowedMoreAppInHome
    {
        get => GameContext.Current.Statics<Holder>().shown;
        set => GameContext.Current.Statics<Holder>().shown = value;
    }

    protected override void Start() => Context.Tweens.DelayedCall(ShowDelay, () =>
    {
        if (Orvel_SmartMoreAdsCtr.instance is { isLoaded: true } ctr && (ctr.allowMoreAppAppearManyTime || !isShowedMoreAppInHome))
        {
            ShowMoreApp();
        }
    });

    protected override void Update()
    {
        if (!Context.Input.backPressed)
        {
            return;
        }
        if (moreAppView is { activeSelf: true })
        {
            moreAppView.SetActive(false);
        }
        else
        {
            Context.Device.Quit();
        }
    }

    public void ShowMoreApp()
    {
        Orvel_SmartMoreAdsCtr.instance?.ShowSmartMoreApp();
        isShowedMoreAppInHome = true;
    }

    private sealed class Holder
    {
        public bool shown;
    }
}
