namespace Tessaly.Board.Rules;

/// <summary>One shape of the pattern table.</summary>
public sealed class PattemInfor
{
    /// <summary>Width and height of a shape's pattern.</summary>
    public const int Side = 5;

    /// <summary>The shape this entry defines.</summary>
    public Types type;

    /// <summary>
    /// <see cref="Side"/> × <see cref="Side"/> flags in row-major order: flag k is the cell in pattern
    /// row k / 5 and column k % 5, with row 0 the bottom row of the piece and column 0 its left
    /// column. True means the cell is a block of the shape.
    /// </summary>
    public bool[] grid = new bool[Side * Side];
}
