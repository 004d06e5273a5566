namespace Tessaly.Platform;

/// <summary>The game's screen in pixels (the host's letterboxed layout) and its safe area.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 1080;

    public int height { get; set; } = 1920;

    /// <summary>The part of the screen not covered by notches or bars; the whole screen on the desktop.</summary>
    public Rect safeArea => new(0, 0, width, height);
}
