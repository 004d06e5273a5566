namespace Tessaly.Records;

/// <summary>How a recorded game was played. The numbers are written into replays and must not change.</summary>
public enum GameMode
{
    /// <summary>A game dealt from the run's stream with the values in force.</summary>
    Normal = 0,

    /// <summary>The day's deal: dealt from the calendar date (UTC) with the built-in rule values.</summary>
    Daily = 1,

    /// <summary>A game played with undo (its best and statistics stay apart from the normal ones).</summary>
    Relaxed = 2,
}
