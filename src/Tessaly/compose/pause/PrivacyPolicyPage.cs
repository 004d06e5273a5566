using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Compose;

/// <summary>The privacy-policy page, opened from the pause menu and from the boot object.</summary>
internal static class PrivacyPolicyPage
{
    /// <summary>Opens the configured address in the browser. The address comes from remote configuration:
    /// only absolute http and https addresses are opened; anything else is refused and logged. Without a
    /// browser the address is shown and copied (<see cref="LinkOpener"/>).</summary>
    public static void Open(GameContext context)
    {
        var url = FireBaseController.url_privacy_policy_value;
        if (!SafeUrl.TryParseHttp(url, out _))
        {
            context.Log.Log($"privacy policy address refused: {url}");
            return;
        }
        context.Links.Open(url);
    }
}
