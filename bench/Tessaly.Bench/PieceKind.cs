namespace Tessaly.Bench;

/// <summary>Which shape of the pattern table a board benchmark uses.</summary>
public enum PieceKind
{
    /// <summary>The shape with the fewest blocks (a single block).</summary>
    Smallest,

    /// <summary>The shape with the most blocks.</summary>
    Largest,

    /// <summary>The shape that spans most cells in one direction.</summary>
    Longest,
}
