namespace Tessaly.Platform;

/// <summary>The game's screen in pixels (the host's letterboxed layout) and its safe area.</summary>
public sealed class ScreenInfo
{
    /// <summary>The tall screen the game is drawn for; a host may give a wider one (a wide window).</summary>
    public const int TallWidth = 1080;
    public const int TallHeight = 1920;

    public int width { get; set; } = TallWidth;

    public int height { get; set; } = TallHeight;

    /// <summary>The part of the screen not covered by notches or bars; the whole screen on the desktop.</summary>
    public Rect safeArea => new(0, 0, width, height);
}
