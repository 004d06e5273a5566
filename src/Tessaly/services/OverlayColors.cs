using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>The colours the screens drawn over the game share (the rate popup and the promotion views): the gold
/// of stars and badges and the shadow under their texts, which every layer's screens share (shell.json), and the
/// tint of their close controls and the dimming behind them, as services.json gives them.</summary>
internal static class OverlayColors
{
    private static ServiceValues.OverlayValues V => ServiceValues.Current.overlay;

    public static Color Gold => UiParts.Gold;

    public static Color Shade => UiParts.Shade;

    /// <summary>Tints the plain round button (<see cref="Tessaly.App.ArtBook.PlainButtonRound"/>), so that a close
    /// control looks the same in every look.</summary>
    public static Color CloseTint => Color.FromHex(V.closeTint);

    /// <summary>Behind the rate popup.</summary>
    public static Color PopupBackdrop => Color.FromHex(V.popupBackdrop);

    /// <summary>Behind the promotion screen.</summary>
    public static Color PromoBackdrop => Color.FromHex(V.promoBackdrop);
}
