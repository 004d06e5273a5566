using Tessaly.Board.Rules;

namespace Tessaly.Records;

/// <summary>
/// The record of one game: how it started, each placement in order, the hints asked for, and, once the game
/// is over, its final score and end. The game in play adds to it as it goes (<see cref="Add"/>); a record is
/// written as a replay by <see cref="ReplayCodec"/> and proven by <see cref="RecordVerifier"/>.
/// </summary>
/// <remarks>Not thread-safe: the game that plays it owns it.</remarks>
public sealed class GameRecord
{
    private readonly List<RecordedPlacement> placements;

    public GameRecord(RecordStart start)
        : this(start, [])
    {
    }

    internal GameRecord(RecordStart start, List<RecordedPlacement> placements)
    {
        Start = start ?? throw new ArgumentNullException(nameof(start));
        this.placements = placements;
    }

    public RecordStart Start { get; }

    /// <summary>The placements in the order they were made.</summary>
    public IReadOnlyList<RecordedPlacement> Placements => placements;

    /// <summary>Placements made: the game's moves.</summary>
    public int Moves => placements.Count;

    /// <summary>The score after the last placement, as the game counted it.</summary>
    public int Score { get; set; }

    /// <summary>Hints the player asked for during the game.</summary>
    public int HintsUsed { get; set; }

    /// <summary>Whether the game is over (no remaining piece fitted after the last placement).</summary>
    public bool Finished { get; private set; }

    /// <summary>When the game ended on the player's clock (the start for a game not over).</summary>
    public DateTimeOffset EndedAt { get; private set; }

    /// <summary>Game time of the whole game, in tenths of a second (the last placement's for a game not over).</summary>
    public int GameTime { get; private set; }

    /// <summary>Adds a placement and the score after it.</summary>
    /// <exception cref="InvalidOperationException">The game is over.</exception>
    public void Add(RecordedPlacement placement, int scoreAfter)
    {
        if (Finished)
        {
            throw new InvalidOperationException("the recorded game is over; no placement can follow");
        }
        placements.Add(Checked(placement, placements.Count));
        Score = scoreAfter;
        GameTime = Math.Max(GameTime, placement.GameTime);
    }

    /// <summary>Takes the last placement back (an undo), with the score before it; false when there is none.</summary>
    public bool RemoveLast(int scoreBefore)
    {
        if (placements.Count == 0 || Finished)
        {
            return false;
        }
        placements.RemoveAt(placements.Count - 1);
        Score = scoreBefore;
        return true;
    }

    /// <summary>The game is over with <paramref name="score"/> at <paramref name="endedAt"/>, after
    /// <paramref name="gameTime"/> tenths of a second of play.</summary>
    public void Finish(int score, DateTimeOffset endedAt, int gameTime)
    {
        Score = score;
        EndedAt = endedAt;
        GameTime = Math.Max(gameTime, GameTime);
        Finished = true;
    }

    /// <summary>A record read back from a replay.</summary>
    internal static GameRecord Read(RecordStart start, List<RecordedPlacement> placements, int score, int hints,
        bool finished, DateTimeOffset endedAt, int gameTime) =>
        new(start, placements)
        {
            Score = score,
            HintsUsed = hints,
            Finished = finished,
            EndedAt = endedAt,
            GameTime = gameTime,
        };

    /// <summary>A copy that the copy's owner may go on adding to.</summary>
    public GameRecord Copy() => Read(Start, [.. placements], Score, HintsUsed, Finished, EndedAt, GameTime);

    /// <summary>A copy with placement <paramref name="index"/> replaced (to see a changed record refused).</summary>
    public GameRecord With(int index, RecordedPlacement placement)
    {
        var copy = Copy();
        copy.placements[index] = copy.Checked(placement, index);
        return copy;
    }

    // A placement the record can hold: on the board, a turn only for a shape the trays turn, a tray its deal
    // has not used yet (a deal is three placements, one from each tray), and a game time no earlier than the
    // placement before it.
    private RecordedPlacement Checked(RecordedPlacement placement, int index)
    {
        if (placement.Slot is < 0 or > 2 || placement.Cell is < 0 or > 63 || placement.Turn is < 0 or > 3
            || placement.Lines < 0 || (int)placement.Piece is < 0 or > 31
            || (placement.Turn != 0 && !ShapeCatalogue.IsTurned(placement.Piece)))
        {
            throw new ArgumentOutOfRangeException(nameof(placement), placement, "not a placement on the board");
        }
        for (var i = index / 3 * 3; i < Math.Min(placements.Count, (index / 3 * 3) + 3); i++)
        {
            if (i != index && placements[i].Slot == placement.Slot)
            {
                throw new ArgumentException($"tray {placement.Slot + 1} was already taken in this deal (placement {i + 1})", nameof(placement));
            }
        }
        var earliest = index > 0 ? placements[index - 1].GameTime : 0;
        return placement.GameTime < earliest ? placement with { GameTime = earliest } : placement;
    }
}
