
using Tessaly.Compose;

namespace Tessaly.Desktop;

/// <summary>One run of the executable as the command line asked for it.</summary>
internal sealed record LaunchOptions
{
    /// <summary>What the game itself is told.</summary>
    public GameOptions Game { get; init; } = new();

    /// <summary>Run with no window and no raylib call, on fixed 1/60 s frames.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames, or null to run until the game or the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame before quitting, or null.</summary>
    public string? Screenshot { get; init; }
}
