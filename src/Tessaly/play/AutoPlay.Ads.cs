
using Tessaly.Services;

namespace Tessaly.Play;

// The bot treats ads as a player would: once a full-screen ad offers its close or skip control, it uses it.
// This runs in the frame call, which goes on while an ad has stopped the game's clock.
public sealed partial class AutoPlay
{
    protected override void Update()
    {
        if (TestAdView.Current?.DismissControl is { } control)
        {
            control.onClick?.Invoke();
        }
    }
}
