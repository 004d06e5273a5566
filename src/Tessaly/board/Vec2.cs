namespace Tessaly.Board;

/// <summary>
/// An integer cell coordinate. On the board <see cref="R"/> is a row and <see cref="C"/> a column;
/// the shape catalogue stores offsets in it the other way round (<see cref="R"/> = column offset,
/// <see cref="C"/> = row offset) and undoes the swap when it makes blocks.
/// </summary>
public sealed class Vec2
{
    public int R;
    public int C;

    /// <summary>The coordinate (0, 0).</summary>
    public Vec2()
    {
    }

    public Vec2(int r, int c)
    {
        R = r;
        C = c;
    }

    public override string ToString() => $"({R}, {C})";
}
