namespace Tessaly.Board;

/// <summary>
/// The pattern table: the piece shapes and the difficulty levels that weight their draw.
/// </summary>
/// <remarks>
/// Every running game loads its own table (<see cref="PattemTableLoader.LoadEmbedded"/>) and keeps
/// it for as long as the game lives, so <see cref="count"/> belongs to that one game; never share a
/// table between two games. The class is partial so that the piece selection can live in a file of
/// its own beside the data.
/// </remarks>
public sealed partial class PattemTableObj
{
    /// <summary>The shapes, in authored order; each type appears at most once.</summary>
    public PattemInfor[] listPattemsInfor = [];

    /// <summary>The levels, in strictly increasing order of <see cref="LevelData.Score"/>.</summary>
    public LevelData[] levelData = [];

    /// <summary>
    /// The piece selection's draw counter for the current game. Zero when the table is loaded; the
    /// game controller sets it back to 0 whenever it sets up a game.
    /// </summary>
    public int count;
}
