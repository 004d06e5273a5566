using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The rate-the-game popup as the game-over screen calls it. The rate popup step gives it its panel;
/// until then showing it only notes the offer in the debug log.
/// </summary>
public sealed partial class Orvel_PopupRate : Behaviour
{
    /// <summary>Opens the popup.</summary>
    public void ShowPopup() => Context.Log.Log("rate popup offered");
}
