using System.Numerics;

namespace Tessaly.Board.Rules;

/// <summary>A move of a bot: the tray to take and the mask position to put its piece at; tray −1 when
/// no piece fits.</summary>
public readonly record struct BotMove(int Tray, int Position);

/// <summary>
/// The strong bot: tries every order of the tray pieces and every placement of each, and keeps the move
/// that starts the sequence ending on the best board. A board is judged by the room it leaves (empty
/// cells, and whether the large pieces still have a place), its ragged edges and its single holes; a
/// sequence that leaves a piece with nowhere to go loses the game and ranks below every other.
/// </summary>
/// <remarks>One instance searches on one thread; it allocates nothing per move.</remarks>
public sealed class StrongBot
{
    private const double Lost = -1e9;

    private readonly BoardGeometry geometry;
    private readonly ShapeMask[] probes;
    private readonly double[] probeWeights;
    private readonly ulong notLeft;
    private readonly ulong notRight;
    private readonly ulong leftCol;
    private readonly ulong rightCol;
    private readonly ulong bottomRow;
    private readonly ulong topRow;
    private readonly ShapeMask[] pieces = new ShapeMask[3];

    public StrongBot(RulesSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        geometry = setup.Board;
        var shapes = setup.Shapes;
        // The pieces whose lack of room ends most games: the 3 × 3 square, the lines of five and four,
        // the big corners.
        var probeList = new List<ShapeMask>();
        var weights = new List<double>();
        void Probe(Types type, int turns, double weight)
        {
            var mask = shapes.Get(type, turns);
            if (!mask.IsEmpty)
            {
                probeList.Add(mask);
                weights.Add(weight);
            }
        }

        Probe(Types.O2, 0, 10);
        Probe(Types.I3, 0, 6);
        Probe(Types.I3, 1, 6);
        Probe(Types.I2, 0, 2);
        Probe(Types.I2, 1, 2);
        for (var t = 0; t < 4; t++)
        {
            Probe(Types.L1, t, 1.5);
            Probe(Types.New16, t, 1);
        }

        probes = probeList.ToArray();
        probeWeights = weights.ToArray();
        for (var r = 0; r < geometry.Rows; r++)
        {
            for (var c = 0; c < geometry.Cols; c++)
            {
                var bit = geometry.Bit(r, c);
                if (c > 0)
                {
                    notLeft |= bit;
                }
                else
                {
                    leftCol |= bit;
                }

                if (c < geometry.Cols - 1)
                {
                    notRight |= bit;
                }
                else
                {
                    rightCol |= bit;
                }
            }
        }

        bottomRow = geometry.RowMask(0);
        topRow = geometry.RowMask(geometry.Rows - 1);
    }

    /// <summary>Leaf boards judged by the latest <see cref="Decide"/>.</summary>
    public long LastLeaves { get; private set; }

    /// <summary>The best first move for the pieces in the three trays (an empty mask is an empty tray).</summary>
    public BotMove Decide(ulong board, in ShapeMask tray0, in ShapeMask tray1, in ShapeMask tray2)
    {
        pieces[0] = tray0;
        pieces[1] = tray1;
        pieces[2] = tray2;
        var remaining = 0;
        for (var i = 0; i < 3; i++)
        {
            if (!pieces[i].IsEmpty)
            {
                remaining |= 1 << i;
            }
        }

        LastLeaves = 0;
        var bestValue = double.NegativeInfinity;
        var best = new BotMove(-1, 0);
        for (var i = 0; i < 3; i++)
        {
            if ((remaining & (1 << i)) == 0 || IsRepeat(i, remaining))
            {
                continue;
            }

            var fits = geometry.FitPositions(board, pieces[i]);
            while (fits != 0)
            {
                var p = BitOperations.TrailingZeroCount(fits);
                fits &= fits - 1;
                var next = PlaceAt(board, pieces[i], p);
                var value = Search(next, remaining & ~(1 << i));
                if (value > bestValue)
                {
                    bestValue = value;
                    best = new BotMove(i, p);
                }
            }
        }

        return best;
    }

    /// <summary>The worth of a board (higher is better).</summary>
    public double Evaluate(ulong board)
    {
        var all = geometry.All;
        var empty = ~board & all;
        var cols = geometry.Cols;
        var value = 1.0 * BitOperations.PopCount(empty);

        // Ragged edges: filled and empty cells side by side, the walls counting as filled.
        var horizontal = BitOperations.PopCount((board ^ (board >> 1)) & notRight)
            + BitOperations.PopCount(empty & leftCol) + BitOperations.PopCount(empty & rightCol);
        var vertical = BitOperations.PopCount((board ^ (board >> cols)) & (all & ~topRow))
            + BitOperations.PopCount(empty & bottomRow) + BitOperations.PopCount(empty & topRow);
        value -= 0.6 * (horizontal + vertical);

        // Single holes: empty cells with no empty neighbour.
        var neighbours = ((empty >> 1) & notRight) | ((empty << 1) & notLeft) | (empty >> cols) | ((empty << cols) & all);
        value -= 3.0 * BitOperations.PopCount(empty & ~neighbours);

        for (var i = 0; i < probes.Length; i++)
        {
            if (geometry.FitsAnywhere(board, probes[i]))
            {
                value += probeWeights[i];
            }
        }

        return value;
    }

    private double Search(ulong board, int remaining)
    {
        if (remaining == 0)
        {
            LastLeaves++;
            return Evaluate(board);
        }

        var best = double.NegativeInfinity;
        for (var i = 0; i < 3; i++)
        {
            if ((remaining & (1 << i)) == 0 || IsRepeat(i, remaining))
            {
                continue;
            }

            var fits = geometry.FitPositions(board, pieces[i]);
            while (fits != 0)
            {
                var p = BitOperations.TrailingZeroCount(fits);
                fits &= fits - 1;
                var value = Search(PlaceAt(board, pieces[i], p), remaining & ~(1 << i));
                if (value > best)
                {
                    best = value;
                }
            }
        }

        if (double.IsNegativeInfinity(best))
        {
            // A piece is left with nowhere to go: the game ends here. Fewer stranded pieces rank higher.
            LastLeaves++;
            return Lost * BitOperations.PopCount((uint)remaining) + Evaluate(board);
        }

        return best;
    }

    // A piece equal to an earlier remaining one gives the same sequences; only the first is tried.
    private bool IsRepeat(int i, int remaining)
    {
        for (var j = 0; j < i; j++)
        {
            if ((remaining & (1 << j)) != 0 && pieces[j].Cells == pieces[i].Cells && pieces[j].RefRow == pieces[i].RefRow
                && pieces[j].RefCol == pieces[i].RefCol)
            {
                return true;
            }
        }

        return false;
    }

    private ulong PlaceAt(ulong board, in ShapeMask shape, int position)
    {
        var placed = board | shape.PlacedAt(position);
        return placed & ~geometry.FullLines(placed).Cells;
    }
}
