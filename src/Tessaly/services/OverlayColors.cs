using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>The colours the screens drawn over the game share (the rate popup and the promotion views):
/// the gold of stars and badges and the shadow under their texts.</summary>
internal static class OverlayColors
{
    public static readonly Color Gold = Color.FromHex("#FFD76AFF");
    public static readonly Color Shade = Color.FromHex("#140C30CC");
}
