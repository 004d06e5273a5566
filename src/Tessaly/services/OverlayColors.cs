using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>The colours the screens drawn over the game share (the rate popup and the promotion views):
/// the gold of stars and badges, the shadow under their texts and the tint of their close controls.</summary>
internal static class OverlayColors
{
    public static readonly Color Gold = Color.FromHex("#FFD76AFF");
    public static readonly Color Shade = Color.FromHex("#140C30CC");

    /// <summary>Tints the plain round button (<see cref="Tessaly.App.ArtBook.PlainButtonRound"/>), so that a close
    /// control looks the same in every look.</summary>
    public static readonly Color CloseTint = Color.FromHex("#E8547AFF");
}
