
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Tests.Board;

public class BoardJudgeTests
{
    private static readonly BoardGeometry Board = BoardGeometry.Standard;
    private static readonly RulesSetup Setup = RulesSetup.BuiltIn();

    // Every cell filled but the listed rectangles (row, col, rows, cols).
    private static ulong FullBut(params (int r, int c, int rows, int cols)[] holes)
    {
        var board = Board.All;
        foreach (var (r0, c0, rows, cols) in holes)
        {
            for (var r = r0; r < r0 + rows; r++)
            {
                for (var c = c0; c < c0 + cols; c++)
                {
                    board &= ~Board.Bit(r, c);
                }
            }
        }

        return board;
    }

    public static TheoryData<string, string, double> Features => new()
    {
        // The empty board: the walls make 32 edges, every line is empty, 36 places for the square.
        { "empty", "empty=1", 64 },
        { "empty", "edges=1", 32 },
        { "empty", "square=1,square-fits=1,two-squares=1", 6 + 1 + 1 },
        { "empty", "line5=1,line5-fits=1", Math.Sqrt(32) + 1 },
        { "empty", "empty-lines=1,near-lines=1,holes=1,bare2=1,bare3=1", 16 },
        // One empty cell: a hole no square covers, and its row and column one block short.
        { "one", "holes=1,bare2=1,bare3=1,near-lines=1", 1 + 1 + 1 + 2 },
        { "one", "square-fits=1,line4-fits=1,corner5-fits=1,corner7-fits=1,crowd=1", 63.0 * 63 / 64 },
        // A 3 × 3 corner: one place for the square, no room for a second.
        { "corner", "square=1,square-fits=1,two-squares=1,bare2=1,bare3=1", 2 },
        // A 3 × 4 strip: two places for the square, overlapping.
        { "strip", "square=1,two-squares=1,bare3=1", Math.Sqrt(2) },
        // Two 3 × 3 holes in opposite corners: room for two squares at once.
        { "two", "two-squares=1,square=1", 1 + Math.Sqrt(2) },
    };

    [Theory]
    [MemberData(nameof(Features))]
    public void Each_feature_counts_what_it_names(string board, string weights, double expected)
    {
        var mask = board switch
        {
            "empty" => 0UL,
            "one" => FullBut((3, 3, 1, 1)),
            "corner" => FullBut((0, 0, 3, 3)),
            "strip" => FullBut((0, 0, 3, 4)),
            _ => FullBut((0, 0, 3, 3), (5, 5, 3, 3)),
        };
        var judge = new BoardJudge(Setup, JudgeWeights.Parse(weights));
        Assert.Equal(expected, judge.Evaluate(mask), 9);
    }

    [Theory]
    [InlineData("square", Types.O2, 1)]
    [InlineData("line5", Types.I3, 1)]
    [InlineData("line4", Types.I2, 2)]
    [InlineData("corner5", Types.L1, 4)]
    [InlineData("corner7", Types.New16, 4)]
    public void The_places_of_the_large_shapes_match_the_fit_scan_on_any_board(string feature, Types type, int turns)
    {
        var judge = new BoardJudge(Setup, JudgeWeights.Parse($"{feature}=1"));
        var random = new Random(7);
        for (var n = 0; n < 300; n++)
        {
            // Boards from nearly empty to nearly full.
            var board = 0UL;
            var fill = random.NextDouble();
            for (var cell = 0; cell < 64; cell++)
            {
                board |= random.NextDouble() < fill * 0.8 ? 1UL << cell : 0;
            }

            var expected = 0.0;
            for (var t = 0; t < turns; t++)
            {
                expected += Math.Sqrt(ShapeMask.CountOf(Board.FitPositions(board, Setup.Shapes.Get(type, t))));
            }

            Assert.Equal(expected, judge.Evaluate(board), 9);
        }
    }

    [Fact]
    public void The_finer_judgement_weighs_the_chance_that_the_next_piece_fits()
    {
        var judge = new BoardJudge(Setup, JudgeWeights.Parse("room=1"));
        Assert.Equal(1, judge.Refine(0, 0), 9);
        Assert.Equal(0, judge.Refine(Board.All, 0), 9);
        // Only the single block fits a lone hole: its share of the first level's draws, which as the first
        // shape of the table also takes the draw value 0.
        var level = Setup.Levels[0].weight;
        Assert.Equal((level[0] + 1) / (double)level.Sum(), judge.Refine(FullBut((3, 3, 1, 1)), 0), 9);
    }

    [Fact]
    public void Two_large_pieces_miss_when_the_first_leaves_the_second_no_room()
    {
        var judge = new BoardJudge(Setup, JudgeWeights.Parse("pair-miss=1"));
        var late = Setup.Levels[^1].Score;
        Assert.Equal(0, judge.Refine(0, late), 9);

        // Room for one large piece, in a 3 × 3 corner, and single holes that leave every line open. The
        // piece completes no line (the last cells of its rows and columns stay empty), so every pair of
        // large pieces misses, as on a full board.
        var singles = new[] { (3, 3, 1, 1), (4, 4, 1, 1), (5, 5, 1, 1), (6, 6, 1, 1) };
        var corner = FullBut([(0, 0, 3, 3), (0, 7, 3, 1), (7, 0, 1, 3), .. singles]);
        var allMiss = judge.Refine(Board.All, late);
        Assert.True(allMiss > 0);
        Assert.Equal(allMiss, judge.Refine(corner, late), 9);

        // The same corner where the 3 × 3 square completes three rows and three columns: whatever comes
        // with the square finds room.
        var clearing = judge.Refine(FullBut([(0, 0, 3, 3), .. singles]), late);
        Assert.True(clearing < allMiss * 0.9, $"{clearing} against {allMiss}");
    }

    [Fact]
    public void Weights_read_back_what_they_write_and_refuse_unknown_names()
    {
        var text = JudgeWeights.Default.ToString();
        Assert.Equal(text, JudgeWeights.Parse(text).ToString());
        Assert.Equal(0, JudgeWeights.Parse("room=2")[Array.IndexOf(JudgeWeights.Names, "empty")]);
        Assert.Throws<FormatException>(() => JudgeWeights.Parse("roomy=1"));
        Assert.Throws<FormatException>(() => JudgeWeights.Parse("room=fast"));
        Assert.Throws<FormatException>(() => JudgeWeights.Parse("room=NaN"));
    }
}
