using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>
/// The home panel: a tap anywhere that is not an on-screen control, while the app is still at home,
/// clicks, starts play and cross-fades to the in-game panel.
/// </summary>
public sealed partial class StartGameScript : Behaviour
{
    /// <summary>The panel's canvas group.</summary>
    public CanvasGroup group = null!;

    /// <summary>The maker's page in the app store, opened by <see cref="MoreClick"/>.</summary>
    public string moreUrl = "";

    protected override void Update()
    {
        var input = Context.Input;
        if (!input.pointerWentDown || Orvel_MainState.state != Orvel_MainState.State.Home || input.IsPointerOverControl())
        {
            return;
        }
        MainAudio.Main?.PlaySound(TypeAudio.SoundClick);
        Orvel_MainState.state = Orvel_MainState.State.Ingame;
        var main = Orvel_MainCanvas.Main;
        main.faderScript.SwichPanel(group, main.inGameScript.group, null);
    }

    /// <summary>Shows or hides the panel.</summary>
    public void SetActive(bool isActive) => group.gameObject.SetActive(isActive);

    /// <summary>Hides the panel.</summary>
    public void Reset() => SetActive(false);

    /// <summary>Opens the maker's store page in the browser.</summary>
    public void MoreClick()
    {
        if (!Context.Links.Open(moreUrl))
        {
            Context.Log.Log($"store address refused: {moreUrl}");
        }
    }
}
