using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Compose;

/// <summary>
/// The back key: one action per app state, at most one handled press per <see cref="Interval"/> seconds
/// of the game clock. A handled press restarts the interval even when its state has no action; an
/// ignored press does not.
/// </summary>
public sealed partial class ListenBackButton : Behaviour
{
    /// <summary>Presses this close (or closer) to the last handled one are ignored.</summary>
    public const float Interval = 0.2f;

    /// <summary>The game-clock time of the last handled press; -1 at creation.</summary>
    public float time = -1f;

    protected override void Update()
    {
        // During a replay the back key leaves it (the replay's own controls).
        if (!Context.Input.backPressed || BoardCalls.IsReplay)
        {
            return;
        }
        if (StatisticsScreen.Current is { IsOpen: true } statistics)
        {
            statistics.Close();
            return;
        }
        if (ReviewScreen.Current is { IsOpen: true } review)
        {
            review.Close();
            return;
        }
        // A full-screen ad takes the back key: once its close or skip control is there the key uses it, and
        // before that it does nothing, to the ad or to the game under it.
        if (TestAdView.Current is { FullScreen: not null } ads)
        {
            ads.DismissControl?.onClick?.Invoke();
            return;
        }
        var now = (float)Context.Time.Time;
        if (now - time <= Interval)
        {
            return;
        }
        Act();
        time = now;
    }

    private void Act()
    {
        // The promotion screen takes no back key, also when an ad request opened it over the game over or
        // the menu: the key would otherwise retry or resume under it.
        if (Orvel_SmartMoreAdsCtr.instance is { SmartMoreApp.activeInHierarchy: true })
        {
            return;
        }
        switch (Orvel_MainState.state)
        {
            case Orvel_MainState.State.Home:
                Context.Device.Quit();
                break;
            case Orvel_MainState.State.Ingame:
                Orvel_MainCanvas.Main.pauseScript.PauseGame();
                break;
            case Orvel_MainState.State.GameOver:
                // The rate popup over the game-over screen takes the key as its close control: a retry
                // under it would leave the popup over the new game and bring the game-over panel back
                // when it closes.
                if (Orvel_MainCanvas.Main.popupRate is { IsOpen: true } rate)
                {
                    rate.HandleCloseBtn();
                    break;
                }
                TryAgain(Orvel_MainCanvas.Main);
                break;
            case Orvel_MainState.State.Pause:
                // On the controls card the key is the card's back button: the menu's buttons come back.
                if (Orvel_MainCanvas.Main.pauseScript is { ControlsShown: true } pause)
                {
                    pause.ShowControls(false);
                    break;
                }
                // On the question before a restart it keeps the game.
                if (Orvel_MainCanvas.Main.pauseScript is { RestartAsked: true } asking)
                {
                    asking.CancelRestart();
                    break;
                }
                Orvel_MainCanvas.Main.pauseScript.UnPause();
                break;
            default:
                // The cross-promotion panel, the game-over screen still appearing and the exit notice take
                // no back key.
                break;
        }
    }

    private static void TryAgain(Orvel_MainCanvas main) => main.lostScript.TryAgainButton();
}
