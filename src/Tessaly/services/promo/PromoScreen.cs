using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>The promotion screen's own object: where its close control is (the bot presses it as a player
/// would).</summary>
public sealed class PromoScreen : Behaviour
{
    public Button closeButton = null!;
}
