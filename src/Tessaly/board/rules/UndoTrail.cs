namespace Tessaly.Board.Rules;

/// <summary>
/// The undo of a relaxed game: the game as it stood before each placement, back to its start. An undo puts
/// the game back exactly as the snapshot holds it, the deciding stream's position included, so the deal
/// that comes after an undone placement is the deal that came before: an undo never draws anew.
/// </summary>
/// <remarks>A snapshot is a few hundred bytes, so a game of thousands of placements keeps all of them.</remarks>
public sealed class UndoTrail
{
    private readonly List<GameSnapshot> before = new();

    /// <summary>Placements that can be taken back.</summary>
    public int Count => before.Count;

    /// <summary>A new game: nothing to take back.</summary>
    public void Clear() => before.Clear();

    /// <summary>Keeps <paramref name="state"/> as it stands, just before a placement is made on it.</summary>
    public void Keep(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        before.Add(state.Snapshot());
    }

    /// <summary>Keeps <paramref name="snapshot"/>, taken of the game just before a placement.</summary>
    public void Keep(GameSnapshot snapshot) => before.Add(snapshot ?? throw new ArgumentNullException(nameof(snapshot)));

    /// <summary>The game as it stood before the last placement kept, taken off the trail; null when there is
    /// none (the start of the game).</summary>
    public GameSnapshot? Take()
    {
        if (before.Count == 0)
        {
            return null;
        }

        var last = before[^1];
        before.RemoveAt(before.Count - 1);
        return last;
    }

    /// <summary>Takes the last placement back on <paramref name="state"/>; false at the start of the game.</summary>
    public bool Undo(GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (Take() is not { } snapshot)
        {
            return false;
        }

        state.Restore(snapshot);
        return true;
    }
}
