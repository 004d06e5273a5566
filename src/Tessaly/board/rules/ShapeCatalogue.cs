namespace Tessaly.Board.Rules;

/// <summary>
/// Every shape of the pattern table in each of its four quarter turns, as masks on one board. Cell k of a
/// shape's 5 × 5 pattern is the block at (row k / 5, col k mod 5); the first block is the reference
/// block, and a quarter turn takes an offset (r, c) to (−c, r), as a tray turns a piece.
/// </summary>
public sealed class ShapeCatalogue
{
    /// <summary>Quarter turns a piece can take.</summary>
    public const int TurnCount = 4;

    private const int TypeCount = 32;

    private readonly ShapeMask[] masks = new ShapeMask[TypeCount * TurnCount];

    public ShapeCatalogue(BoardGeometry board, PattemInfor[] shapes)
    {
        Board = board;
        Span<int> rows = stackalloc int[PattemInfor.Side * PattemInfor.Side];
        Span<int> cols = stackalloc int[PattemInfor.Side * PattemInfor.Side];
        var seen = new bool[TypeCount];
        foreach (var shape in shapes)
        {
            var t = (int)shape.type;
            if (t < 0 || t >= TypeCount || seen[t])
            {
                continue;
            }

            seen[t] = true;
            var n = 0;
            for (var k = 0; k < shape.grid.Length; k++)
            {
                if (shape.grid[k])
                {
                    rows[n] = k / PattemInfor.Side;
                    cols[n] = k % PattemInfor.Side;
                    n++;
                }
            }

            if (n == 0)
            {
                continue;
            }

            var r0 = rows[0];
            var c0 = cols[0];
            for (var i = 0; i < n; i++)
            {
                rows[i] -= r0;
                cols[i] -= c0;
            }

            for (var turn = 0; turn < TurnCount; turn++)
            {
                masks[(t * TurnCount) + turn] = ShapeMask.FromOffsets(board, rows[..n], cols[..n]);
                for (var i = 0; i < n; i++)
                {
                    (rows[i], cols[i]) = (-cols[i], rows[i]);
                }
            }
        }
    }

    /// <summary>The board the masks are laid out for.</summary>
    public BoardGeometry Board { get; }

    /// <summary>Shape <paramref name="type"/> after <paramref name="turns"/> quarter turns (an empty mask
    /// for a type the table does not define).</summary>
    public ref readonly ShapeMask Get(Types type, int turns) => ref masks[((int)type * TurnCount) + (turns & 3)];

    /// <summary>Whether a tray turns pieces of <paramref name="type"/>: every shape but O0, O1 and I3.</summary>
    public static bool IsTurned(Types type) => type is not (Types.O0 or Types.O1 or Types.I3);

    /// <summary>The quarter turns a tray gives a new piece: none for O0, O1 and I3 (and no draw), else
    /// 0 … 3, equally likely.</summary>
    public static int DrawTurns(Types type, RulesRandom random) => IsTurned(type) ? random.Range(0, TurnCount) : 0;
}
