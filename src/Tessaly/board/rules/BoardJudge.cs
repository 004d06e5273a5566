using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tessaly.Board.Rules;

/// <summary>
/// The weights of the strong bot's board judgement, one per feature of <see cref="BoardJudge"/>, by name.
/// Written and read as <c>name=value</c> pairs separated by commas, as the tuner prints them.
/// </summary>
public sealed class JudgeWeights
{
    /// <summary>The features, in the order of <see cref="BoardJudge"/>'s feature vector.</summary>
    public static readonly string[] Names =
    [
        "empty", "edges", "holes", "bare2", "bare3",
        "square", "square-fits", "two-squares",
        "line5", "line5-fits", "line4", "line4-fits",
        "corner5", "corner5-fits", "corner7", "corner7-fits",
        "empty-lines", "near-lines", "crowd",
        "room", "mobility", "pair-miss",
    ];

    private readonly double[] values;

    public JudgeWeights(ReadOnlySpan<double> values)
    {
        if (values.Length != Names.Length)
        {
            throw new ArgumentException($"{Names.Length} weights expected, {values.Length} given", nameof(values));
        }

        this.values = values.ToArray();
    }

    /// <summary>The weights the bot plays with.</summary>
    public static JudgeWeights Default { get; } = Parse(
        "empty=1.524,edges=-2.782,holes=-4.502,bare2=-1.305,bare3=-0.549,square=-0.401,square-fits=7.164,"
        + "line5-fits=4.489,line4=-1.336,line4-fits=1.698,corner5=-1.587,corner5-fits=1.564,corner7=0.736,"
        + "corner7-fits=1,empty-lines=0.568,near-lines=0.825,crowd=-2.139,room=43.242,mobility=-5.031,pair-miss=-1000");

    /// <summary>The number of features.</summary>
    public static int Count => Names.Length;

    public double this[int feature] => values[feature];

    /// <summary>The weights as a vector in <see cref="Names"/> order.</summary>
    public ReadOnlySpan<double> Values => values;

    /// <summary>Weights from <c>name=value</c> pairs; a feature not named weighs 0.</summary>
    /// <exception cref="FormatException">An unknown name or a value that is not a finite number.</exception>
    public static JudgeWeights Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var v = new double[Names.Length];
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=');
            var name = eq < 0 ? part : part[..eq].Trim();
            var index = Array.IndexOf(Names, name);
            if (eq < 0 || index < 0)
            {
                throw new FormatException($"unknown judge weight \"{part}\" (known: {string.Join(", ", Names)})");
            }

            if (!double.TryParse(part[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
                || !double.IsFinite(value))
            {
                throw new FormatException($"judge weight \"{name}\" needs a number, not \"{part[(eq + 1)..]}\"");
            }

            v[index] = value;
        }

        return new JudgeWeights(v);
    }

    /// <summary>The non-zero weights as <c>name=value</c> pairs, which <see cref="Parse"/> reads back.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] != 0)
            {
                text.Append(text.Length > 0 ? "," : string.Empty).Append(Names[i]).Append('=')
                    .Append(values[i].ToString("0.###", CultureInfo.InvariantCulture));
            }
        }

        return text.ToString();
    }
}

/// <summary>
/// Judges boards for the strong bot: a weighted sum of features that are a few mask operations each (the
/// room left, ragged edges and holes, the places left for the large pieces, lines empty or nearly full),
/// and, for the few best boards of a deal, the chance that the next piece drawn fits.
/// </summary>
/// <remarks>Allocates nothing once made; one instance serves one thread.</remarks>
public sealed class BoardJudge
{
    private const int Empty = 0, Edges = 1, Holes = 2, Bare2 = 3, Bare3 = 4;
    private const int Square = 5, SquareFits = 6, TwoSquares = 7;
    private const int Line5 = 8, Line5Fits = 9, Line4 = 10, Line4Fits = 11;
    private const int Corner5 = 12, Corner5Fits = 13, Corner7 = 14, Corner7Fits = 15;
    private const int EmptyLines = 16, NearLines = 17, Crowd = 18;
    private const int Room = 19, Mobility = 20, PairMiss = 21;

    /// <summary>The most large shapes the pair test looks at.</summary>
    private const int MaxBig = 32;

    private readonly BoardGeometry geometry;
    private readonly double[] w;
    private readonly double[] roots = new double[65];
    private readonly int cells;
    private readonly ulong notLeft;
    private readonly ulong notRight;
    private readonly ulong leftCol;
    private readonly ulong rightCol;
    private readonly ulong bottomRow;
    private readonly ulong topRow;
    private readonly ulong[] lines;

    private readonly ShapeMask square2;
    private readonly ShapeMask square3;

    // The shapes the quick judgement probes, as runs along the rows (see RunShape).
    private readonly RunShape square2Runs;
    private readonly RunShape square3Runs;
    private readonly RunShape[] line5;
    private readonly RunShape[] line4;
    private readonly RunShape[] corner5;
    private readonly RunShape[] corner7;
    private readonly int longestRun;

    // The 3 × 3 positions that overlap a 3 × 3 put at each position.
    private readonly ulong[] squareClash = new ulong[64];

    // Every shape and turn of the catalogue, and per level the chance that the next piece is it.
    private readonly ShapeMask[] catalogue;
    private readonly double[][] levelChances;
    private readonly LevelData[] levels;

    // The large shapes (five blocks or more over at least 3 × 3, and the line of five), each distinct turn
    // once, and per level the chance that the next piece is it.
    private readonly ShapeMask[] big;
    private readonly double[][] bigChances;

    // Which groups of features have a weight: the rest are not worked out.
    private readonly bool wantBare;
    private readonly bool wantTwo;
    private readonly bool wantLines;
    private readonly bool wantMobility;
    private readonly bool wantPairs;

    public BoardJudge(RulesSetup setup, JudgeWeights? weights = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        geometry = setup.Board;
        w = (weights ?? JudgeWeights.Default).Values.ToArray();
        cells = geometry.Rows * geometry.Cols;
        for (var i = 0; i < roots.Length; i++)
        {
            roots[i] = Math.Sqrt(i);
        }

        var shapes = setup.Shapes;
        square2 = shapes.Get(Types.O1, 0);
        square3 = shapes.Get(Types.O2, 0);
        // The line of five is never turned in a tray: it only ever comes lying.
        line5 = Runs(Turns(shapes, Types.I3, 1));
        line4 = Runs(Turns(shapes, Types.I2, 2));
        corner5 = Runs(Turns(shapes, Types.L1, 4));
        corner7 = Runs(Turns(shapes, Types.New16, 4));
        square2Runs = new RunShape(geometry, square2);
        square3Runs = new RunShape(geometry, square3);
        foreach (var group in new[] { line5, line4, corner5, corner7, [square2Runs, square3Runs] })
        {
            foreach (var shape in group)
            {
                longestRun = Math.Max(longestRun, shape.Longest);
            }
        }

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

                for (var r2 = 0; r2 < geometry.Rows; r2++)
                {
                    for (var c2 = 0; c2 < geometry.Cols; c2++)
                    {
                        if (Math.Abs(r2 - r) < 3 && Math.Abs(c2 - c) < 3)
                        {
                            squareClash[(r * geometry.Cols) + c] |= geometry.Bit(r2, c2);
                        }
                    }
                }
            }
        }

        bottomRow = geometry.RowMask(0);
        topRow = geometry.RowMask(geometry.Rows - 1);
        lines = new ulong[geometry.Rows + geometry.Cols];
        for (var r = 0; r < geometry.Rows; r++)
        {
            lines[r] = geometry.RowMask(r);
        }

        for (var c = 0; c < geometry.Cols; c++)
        {
            lines[geometry.Rows + c] = geometry.ColMask(c);
        }

        wantBare = w[Bare2] != 0 || w[Bare3] != 0;
        wantTwo = w[TwoSquares] != 0;
        wantLines = w[EmptyLines] != 0 || w[NearLines] != 0;
        wantMobility = w[Mobility] != 0;
        wantPairs = w[PairMiss] != 0;

        levels = setup.Levels;
        var turns = setup.EveryTurn();
        catalogue = turns.Select(turn => turn.Mask).ToArray();
        levelChances = new double[levels.Length][];
        for (var l = 0; l < levels.Length; l++)
        {
            var drawn = PieceRules.DrawChances(levels[l].weight);

            var chances = new double[catalogue.Length];
            for (var k = 0; k < catalogue.Length; k++)
            {
                var shape = turns[k].Shape;
                chances[k] = shape < drawn.Length ? drawn[shape] * turns[k].Share : 0;
            }

            levelChances[l] = chances;
        }

        var bigList = new List<ShapeMask>();
        var bigOf = new int[catalogue.Length];
        for (var k = 0; k < catalogue.Length; k++)
        {
            bigOf[k] = -1;
            var (rows, cols) = Extent(catalogue[k].Cells);
            if (catalogue[k].Count < 5 || !((rows >= 3 && cols >= 3) || cols >= 5))
            {
                continue;
            }

            var same = bigList.FindIndex(m => m.Cells == catalogue[k].Cells);
            if (same < 0 && bigList.Count < MaxBig)
            {
                same = bigList.Count;
                bigList.Add(catalogue[k]);
            }

            bigOf[k] = same;
        }

        big = bigList.ToArray();
        bigChances = new double[levels.Length][];
        for (var l = 0; l < levels.Length; l++)
        {
            bigChances[l] = new double[big.Length];
            for (var k = 0; k < catalogue.Length; k++)
            {
                if (bigOf[k] >= 0)
                {
                    bigChances[l][bigOf[k]] += levelChances[l][k];
                }
            }
        }
    }

    /// <summary>The quick worth of a board (higher is better), judged for every board a search reaches.</summary>
    public double Evaluate(ulong board)
    {
        var all = geometry.All;
        var empty = ~board & all;
        var cols = geometry.Cols;
        var free = BitOperations.PopCount(empty);
        var filled = cells - free;
        var value = (w[Empty] * free) + (w[Crowd] * filled * filled / cells);

        // Ragged edges: filled and empty cells side by side, the walls counting as filled.
        var horizontal = BitOperations.PopCount((board ^ (board >> 1)) & notRight)
            + BitOperations.PopCount(empty & leftCol) + BitOperations.PopCount(empty & rightCol);
        var vertical = BitOperations.PopCount((board ^ (board >> cols)) & (all & ~topRow))
            + BitOperations.PopCount(empty & bottomRow) + BitOperations.PopCount(empty & topRow);
        value += w[Edges] * (horizontal + vertical);

        // Single holes: empty cells with no empty neighbour.
        var neighbours = ((empty >> 1) & notRight) | ((empty << 1) & notLeft) | (empty >> cols) | ((empty << cols) & all);
        value += w[Holes] * BitOperations.PopCount(empty & ~neighbours);

        // Runs of empty cells along the rows: bit p of runs[k] is set when cells p … p + k − 1 are empty.
        Span<ulong> runs = stackalloc ulong[longestRun + 1];
        runs[0] = all;
        for (var k = 1; k <= longestRun; k++)
        {
            runs[k] = runs[k - 1] & (empty >> (k - 1));
        }

        var squares = square3Runs.Fits(runs);
        var squareCount = BitOperations.PopCount(squares);
        value += (w[Square] * roots[squareCount]) + (squareCount > 0 ? w[SquareFits] : 0);
        if (wantBare)
        {
            // Empty cells that no empty 2 × 2 (3 × 3) square covers: room only the small pieces can use.
            value += (w[Bare2] * BitOperations.PopCount(empty & ~Cover(square2Runs.Fits(runs), square2.Cells)))
                + (w[Bare3] * BitOperations.PopCount(empty & ~Cover(squares, square3.Cells)));
        }

        if (wantTwo && squareCount > 1)
        {
            // Room for two 3 × 3 squares side by side.
            var rest = squares;
            while (rest != 0)
            {
                var p = BitOperations.TrailingZeroCount(rest);
                rest &= rest - 1;
                if ((squares & ~squareClash[p]) != 0)
                {
                    value += w[TwoSquares];
                    break;
                }
            }
        }

        value += Places(runs, line5, Line5) + Places(runs, line4, Line4)
            + Places(runs, corner5, Corner5) + Places(runs, corner7, Corner7);

        if (wantLines)
        {
            var emptyLines = 0;
            var nearLines = 0;
            foreach (var line in lines)
            {
                var gaps = BitOperations.PopCount(empty & line);
                if (gaps == BitOperations.PopCount(line))
                {
                    emptyLines++;
                }
                else if (gaps is > 0 and <= 2)
                {
                    nearLines++;
                }
            }

            value += (w[EmptyLines] * emptyLines) + (w[NearLines] * nearLines);
        }

        return value;
    }

    /// <summary>
    /// The finer worth added to <see cref="Evaluate"/> for the best few boards of a deal in a game at
    /// <paramref name="score"/>: the chance that the next piece drawn fits somewhere, and the room every
    /// shape has, each by its chance to come.
    /// </summary>
    public double Refine(ulong board, int score)
    {
        if (levels.Length == 0)
        {
            return 0;
        }

        var level = PieceRules.LevelIndex(levels, score);
        var chances = levelChances[level];
        var room = 0.0;
        var mobility = 0.0;
        for (var k = 0; k < catalogue.Length; k++)
        {
            if (chances[k] > 0)
            {
                var fits = geometry.FitPositions(board, catalogue[k]);
                if (fits != 0)
                {
                    room += chances[k];
                    if (wantMobility)
                    {
                        mobility += chances[k] * roots[BitOperations.PopCount(fits)];
                    }
                }
            }
        }

        var value = (w[Room] * room) + (w[Mobility] * mobility);
        return wantPairs ? value + (w[PairMiss] * PairMisses(board, bigChances[level])) : value;
    }

    /// <summary>
    /// The chance that the next two pieces are both large and cannot both be put on <paramref name="board"/>,
    /// in either order (a line the first completes is cleared before the second).
    /// </summary>
    private double PairMisses(ulong board, double[] chances)
    {
        Span<uint> after = stackalloc uint[MaxBig];
        var wanted = 0u;
        for (var b = 0; b < big.Length; b++)
        {
            wanted |= chances[b] > 0 ? 1u << b : 0;
        }

        for (var a = 0; a < big.Length; a++)
        {
            after[a] = 0;
            if (chances[a] <= 0)
            {
                continue;
            }

            var fits = geometry.FitPositions(board, big[a]);
            while (fits != 0 && after[a] != wanted)
            {
                var p = BitOperations.TrailingZeroCount(fits);
                fits &= fits - 1;
                var placed = board | big[a].PlacedAt(p);
                placed &= ~geometry.FullLines(placed).Cells;
                var open = wanted & ~after[a];
                while (open != 0)
                {
                    var b = BitOperations.TrailingZeroCount(open);
                    open &= open - 1;
                    if (geometry.FitsAnywhere(placed, big[b]))
                    {
                        after[a] |= 1u << b;
                    }
                }
            }
        }

        var miss = 0.0;
        for (var a = 0; a < big.Length; a++)
        {
            for (var b = 0; b < big.Length; b++)
            {
                if (((after[a] >> b) & 1) == 0 && ((after[b] >> a) & 1) == 0)
                {
                    miss += chances[a] * chances[b];
                }
            }
        }

        return miss;
    }

    private RunShape[] Runs(ShapeMask[] turns) => turns.Select(t => new RunShape(geometry, t)).ToArray();

    /// <summary>
    /// A shape as the runs of cells it covers along each row, each as its length and its offset from the
    /// shape's corner: the shape fits at position p when, for every run, the row's run of empty cells of that
    /// length starts at p + offset. A 3 × 3 square is three runs of three instead of nine single cells.
    /// </summary>
    private readonly struct RunShape
    {
        private readonly ulong positions;
        private readonly int[] lengths;
        private readonly int[] offsets;

        public RunShape(BoardGeometry geometry, in ShapeMask shape)
        {
            positions = shape.Positions;
            var lengthList = new List<int>();
            var offsetList = new List<int>();
            var cells = shape.Cells;
            while (cells != 0)
            {
                var start = BitOperations.TrailingZeroCount(cells);
                var length = 0;
                while ((start + length) % geometry.Cols != 0 || length == 0)
                {
                    if ((cells & (1UL << (start + length))) == 0)
                    {
                        break;
                    }

                    cells &= ~(1UL << (start + length));
                    length++;
                    if (start + length >= 64)
                    {
                        break;
                    }
                }

                lengthList.Add(length);
                offsetList.Add(start);
            }

            lengths = lengthList.ToArray();
            offsets = offsetList.ToArray();
            Longest = lengths.Length == 0 ? 0 : lengths.Max();
        }

        /// <summary>The longest run.</summary>
        public int Longest { get; }

        /// <summary>The positions where the shape fits, from the runs of empty cells of the board.</summary>
        public ulong Fits(ReadOnlySpan<ulong> runs)
        {
            var fits = positions;
            for (var i = 0; i < lengths.Length; i++)
            {
                fits &= runs[lengths[i]] >> offsets[i];
            }

            return fits;
        }
    }

    // Rows and columns the cells span (their lowest-leftmost corner at bit 0).
    private (int rows, int cols) Extent(ulong cells)
    {
        int rows = 0, cols = 0;
        while (cells != 0)
        {
            var bit = BitOperations.TrailingZeroCount(cells);
            cells &= cells - 1;
            rows = Math.Max(rows, (bit / geometry.Cols) + 1);
            cols = Math.Max(cols, (bit % geometry.Cols) + 1);
        }

        return (rows, cols);
    }

    private static ShapeMask[] Turns(ShapeCatalogue shapes, Types type, int turns)
    {
        var list = new List<ShapeMask>();
        for (var t = 0; t < turns; t++)
        {
            var mask = shapes.Get(type, t);
            if (!mask.IsEmpty)
            {
                list.Add(mask);
            }
        }

        return list.ToArray();
    }

    // The cells that a shape put at any of the positions covers.
    private static ulong Cover(ulong positions, ulong cells)
    {
        var covered = 0UL;
        while (cells != 0)
        {
            covered |= positions << BitOperations.TrailingZeroCount(cells);
            cells &= cells - 1;
        }

        return covered;
    }

    // The places of each turn of a shape (square-rooted) and the turns that fit at all, by their weights.
    private double Places(ReadOnlySpan<ulong> runs, RunShape[] turns, int feature)
    {
        if (w[feature] == 0 && w[feature + 1] == 0)
        {
            return 0;
        }

        var places = 0.0;
        var fitting = 0;
        for (var i = 0; i < turns.Length; i++)
        {
            var fits = BitOperations.PopCount(turns[i].Fits(runs));
            places += roots[fits];
            fitting += fits > 0 ? 1 : 0;
        }

        return (w[feature] * places) + (w[feature + 1] * fitting);
    }
}
