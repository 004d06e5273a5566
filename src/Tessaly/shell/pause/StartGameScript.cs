using Tessaly.Platform;

namespace Tessaly.Shell;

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

    protected internal override void Update()
    {
    }

    /// <summary>Shows or hides the panel.</summary>
    public void SetActive(bool isActive) => group.gameObject.SetActive(isActive);

    /// <summary>Hides the panel.</summary>
    public void Reset() => SetActive(false);

    /// <summary>Opens the maker's store page in the browser.</summary>
    public void MoreClick() => Context.Device.OpenUrl(moreUrl);
}
