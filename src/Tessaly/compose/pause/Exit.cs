using System.Collections;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>
/// The exit notice: a timed overlay that holds the app in the exit state for <see cref="duration"/> seconds
/// of frame time, then hands it back to the home or the game-over state.
/// </summary>
public sealed partial class Exit : Behaviour
{
    /// <summary>Seconds the notice stays.</summary>
    public float duration = 2f;

    /// <summary>The notice's own panel, shown and hidden by <see cref="SetActive"/>; the notice's object
    /// itself stays active so that its routine can run.</summary>
    public GameObject panel = null!;

    /// <summary>Shows the notice and starts its wait.</summary>
    public void StartWait(bool isHome)
    {
        SetActive(true);
        StartCoroutine(Wait(isHome));
    }

    /// <summary>Shows or hides the notice.</summary>
    public void SetActive(bool isActive) => panel.SetActive(isActive);

    /// <summary>The same as <see cref="SetActive"/>.</summary>
    public void Reset(bool isActive) => SetActive(isActive);

    private IEnumerator Wait(bool isHome)
    {
        Orvel_MainState.state = Orvel_MainState.State.Exit;
        yield return new WaitForSeconds(duration);
        Orvel_MainState.state = isHome ? Orvel_MainState.State.Home : Orvel_MainState.State.GameOver;
        SetActive(false);
    }
}
