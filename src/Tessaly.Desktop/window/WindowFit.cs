namespace Tessaly.Desktop;

/// <summary>
/// The window's first size on the screen it opens on: the size the game asks for when it fits, else the same
/// shape made smaller until it does, leaving room for the title bar and the desktop's panels.
/// </summary>
internal static class WindowFit
{
    /// <summary>Screen pixels kept free above and below the window (title bar, panels, a margin).</summary>
    public const int Margin = 64;

    /// <summary>The window size for a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>
    /// (unknown when 0 or less: the size asked for), never below <paramref name="minWidth"/> × <paramref name="minHeight"/>.</summary>
    public static (int width, int height) Fit(int screenWidth, int screenHeight, int width, int height, int minWidth, int minHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || width <= 0 || height <= 0)
        {
            return (width, height);
        }
        var scale = Math.Min(1.0, Math.Min((screenHeight - Margin) / (double)height, (screenWidth - Margin) / (double)width));
        return (Math.Max(minWidth, (int)Math.Floor(width * scale)), Math.Max(minHeight, (int)Math.Floor(height * scale)));
    }
}
