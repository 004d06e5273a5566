namespace Tessaly.Board.Rules;

/// <summary>One difficulty level of the pattern table.</summary>
public sealed class LevelData
{
    /// <summary>A label only.</summary>
    public Level level;

    /// <summary>The level applies while the current score is below this value.</summary>
    public int Score;

    /// <summary>
    /// One non-negative draw weight per entry of <see cref="PattemTableObj.listPattemsInfor"/>, in
    /// the same order.
    /// </summary>
    public int[] weight = [];
}
