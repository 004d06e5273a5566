using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>The colours the screens drawn over the game share (the rate popup and the promotion views), as
/// services.json gives them: the gold of stars and badges, the shadow under their texts, the tint of their close
/// controls and the dimming behind them.</summary>
internal static class OverlayColors
{
    private static ServiceValues.OverlayValues V => ServiceValues.Current.overlay;

    public static Color Gold => Color.FromHex(V.gold);

    public static Color Shade => Color.FromHex(V.shade);

    /// <summary>Tints the plain round button (<see cref="Tessaly.App.ArtBook.PlainButtonRound"/>), so that a close
    /// control looks the same in every look.</summary>
    public static Color CloseTint => Color.FromHex(V.closeTint);

    /// <summary>Behind the rate popup.</summary>
    public static Color PopupBackdrop => Color.FromHex(V.popupBackdrop);

    /// <summary>Behind the promotion screen.</summary>
    public static Color PromoBackdrop => Color.FromHex(V.promoBackdrop);
}
