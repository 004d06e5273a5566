namespace Tessaly.Platform;

/// <summary>
/// A banner size in density-independent units. The smart banner spans the screen's width and takes a height
/// that suits the screen's height; the anchored adaptive banner is as wide as asked and a little taller on
/// wider screens.
/// </summary>
public readonly record struct AdSize(AdSizeKind Kind, int Width, int Height)
{
    /// <summary>The full-width banner whose height follows the screen height (width and height 0: decided
    /// by the network when the banner is placed).</summary>
    public static AdSize SmartBanner { get; } = new(AdSizeKind.Smart, 0, 0);

    /// <summary>The anchored adaptive banner for the current orientation and <paramref name="width"/> units:
    /// 15 % of the width high, at least 50 and at most 90 units.</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        var w = Math.Max(width, 1);
        return new AdSize(AdSizeKind.AnchoredAdaptive, w, Math.Clamp(w * 15 / 100, 50, 90));
    }

    /// <summary>The smart banner's height for a screen <paramref name="screenHeight"/> units high.</summary>
    public static int SmartBannerHeight(int screenHeight) => screenHeight switch
    {
        <= 400 => 32,
        <= 720 => 50,
        _ => 90,
    };
}
