using Tessaly.Board.Rules;

namespace Tessaly.Compose;

/// <summary>
/// What the player or operator asked of a run, as the game sees it. The host fills it from the command
/// line; the scene builder reads it once when it builds the game.
/// </summary>
public sealed record GameOptions
{
    /// <summary>The seed of the game's random source (the host picks one when none was given).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Whether the automatic player plays instead of the person at the pointer.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The automatic player's clock speed factor (rounded to a whole number, at least 1); the game
    /// clock runs at normal speed when the automatic player is off.</summary>
    public float TimeScale { get; init; } = 1f;

    /// <summary>With <see cref="Autoplay"/>: the strong bot chooses the moves (it searches each deal),
    /// instead of the first-fit one.</summary>
    public bool StrongBot { get; init; }

    /// <summary>How many games to play before quitting, or null for no limit.</summary>
    public int? Games { get; init; }

    /// <summary>Where remote configuration is read from (http/https address or file path), or null for the
    /// built-in values only.</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>Where analytics events are uploaded (an http or https address), or null for the build setting.</summary>
    public string? AnalyticsUrl { get; init; }

    /// <summary>How the embedded test ad network behaves (latency, fill rate, failure mode), or null for its defaults.</summary>
    public Tessaly.Platform.TestAdSettings? TestAds { get; init; }

    /// <summary>The date of the daily deal the first game plays (past the tutorial), or null for a normal game.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>A recorded game the window plays back, instead of a game (the back key quits), or null.</summary>
    public Records.GameRecord? Replay { get; init; }

    /// <summary>The folder with the game's files, or null when the game keeps nothing on disk.</summary>
    public string? DataDir { get; init; }
}
