namespace Tessaly.Desktop;

/// <summary>
/// The game's screen for a window's shape. A window as tall as it is wide, or taller, shows the tall screen the
/// game is drawn for, letterboxed into it. A wider window gets a screen of its own shape, as high as the tall
/// screen, which the game arranges for its width (the board beside the trays); it fills the window.
/// </summary>
internal static class ScreenShape
{
    /// <summary>The screen for a <paramref name="windowWidth"/> × <paramref name="windowHeight"/> window, the
    /// tall screen being <paramref name="tallWidth"/> × <paramref name="tallHeight"/>; a window with no area
    /// (minimised) keeps the tall screen.</summary>
    public static (int width, int height) For(int windowWidth, int windowHeight, int tallWidth, int tallHeight)
    {
        if (windowWidth <= windowHeight || windowHeight <= 0)
        {
            return (tallWidth, tallHeight);
        }
        var width = (int)Math.Round(tallHeight * (double)windowWidth / windowHeight);
        return (Math.Max(width, tallHeight + 1), tallHeight);
    }
}
