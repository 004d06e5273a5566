using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Board.Rules;

/// <summary>
/// The pattern table: the piece shapes and the difficulty levels that weight their draw.
/// </summary>
/// <remarks>
/// Every running game loads its own table (<see cref="PattemTableLoader.LoadEmbedded"/>); the draw
/// counter <see cref="count"/> belongs to the running game (<see cref="GameContext.Current"/>). The board
/// adds the piece selection that reads the game's draw stream and exception rule (PattemSelection).
/// </remarks>
public sealed class PattemTableObj
{
    /// <summary>The shapes, in authored order; each type appears at most once.</summary>
    public PattemInfor[] listPattemsInfor = [];

    /// <summary>The levels, in strictly increasing order of <see cref="LevelData.Score"/>.</summary>
    public LevelData[] levelData = [];

    /// <summary>
    /// The piece selection's draw counter of the running game: 0 when the game starts; the game
    /// controller sets it back to 0 whenever it sets up a game.
    /// </summary>
    public static int count
    {
        get => GameContext.Current.Statics<DrawCounter>().value;
        set => GameContext.Current.Statics<DrawCounter>().value = value;
    }

    /// <summary>The per-game storage of <see cref="count"/>.</summary>
    public sealed class DrawCounter
    {
        public int value;
    }
}
