namespace Tessaly.Records;

/// <summary>One recorded game as <c>history.db</c> lists it (its summary columns, without the record).</summary>
/// <param name="LineCounts">Placements that cleared 1 … 7 lines at once (index 0 … 6) and 8 or more (index 7).</param>
/// <param name="GameTime">Game time played, in tenths of a second.</param>
/// <param name="SetBest">The game raised its mode's best score.</param>
public sealed record GameSummary(
    long Id,
    DateTimeOffset Started,
    DateTimeOffset Ended,
    GameMode Mode,
    DateOnly? DailyDate,
    int Seed,
    int Score,
    int Moves,
    int[] LineCounts,
    int HintsUsed,
    int GameTime,
    bool SetBest)
{
    /// <summary>Lines cleared at once, counted as the summary columns count them, for <paramref name="record"/>.</summary>
    public static int[] CountLines(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var counts = new int[8];
        foreach (var p in record.Placements)
        {
            if (p.Lines > 0)
            {
                counts[Math.Min(p.Lines, 8) - 1]++;
            }
        }
        return counts;
    }
}
