/*
 * Checks the rules model that plays on a 64-bit board, where each cell is one bit: fit tests,
 * turned shapes, full lines, points, weighted chances, the seeded random stream, whole games and
 * the strong bot. BoardGeometry answers questions about a board for a ShapeMask, which holds a
 * shape's cells and its reference block. Fits are expressed in two ways that have to agree, as the
 * row and column of the reference block and as a bit position made from them by PositionOf.
 * Expected results come from small hand-made boards or from slow, plain counting in the test
 * itself.
 */
using System.Numerics;
using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Tests.Board;

public class RulesModelTests
{
    private static readonly BoardGeometry Board = BoardGeometry.Standard;

    /// <summary>
    /// Offsets are rows and columns counted from the reference block and may be negative; they need
    /// not start at the lowest or leftmost cell.
    /// </summary>
    private static ShapeMask Piece(params (int r, int c)[] offsets) =>
        ShapeMask.FromOffsets(Board, offsets.Select(o => o.r).ToArray(), offsets.Select(o => o.c).ToArray());

    private static ulong Cells(params (int r, int c)[] cells) => cells.Aggregate(0UL, (m, x) => m | Board.Bit(x.r, x.c));

    [Fact]
    public void Fit_scans_follow_the_board_rules()
    {
        var single = Piece((0, 0));
        // With a single empty cell there is one possible answer, so the first place and the number
        // of fits can both be checked exactly.
        var oneHole = Board.All & ~Board.Bit(5, 3);
        Assert.True(Board.FirstPlace(oneHole, single, out var r, out var c));
        Assert.Equal((5, 3), (r, c));
        Assert.Equal(1, ShapeMask.CountOf(Board.FitPositions(oneHole, single)));

        // Three in a row, reference block leftmost: columns 0 … 5 of every row.
        var three = Piece((0, 0), (0, 1), (0, 2));
        Assert.Equal(48, ShapeMask.CountOf(Board.FitPositions(0, three)));
        Assert.True(Board.FirstPlace(0, three, out r, out c));
        Assert.Equal((0, 0), (r, c));
        Assert.False(Board.InvalidPoint(0, three, 7, 5));
        // From column 6 the third block would stand in column 8, one beyond the board.
        Assert.True(Board.InvalidPoint(0, three, 7, 6));

        // A line hanging down from its reference block (negative offsets after a turn) needs two rows below.
        var hanging = Piece((0, 0), (-1, 0), (-2, 0));
        Assert.True(Board.InvalidPoint(0, hanging, 1, 0));
        Assert.False(Board.InvalidPoint(0, hanging, 2, 0));
        Assert.True(Board.FirstPlace(0, hanging, out r, out c));
        Assert.Equal((2, 0), (r, c));

        // A filled cell under any block refuses the place; the anchor itself off the board always does.
        Assert.True(Board.InvalidPoint(Board.Bit(0, 0), hanging, 2, 0));
        Assert.True(Board.InvalidPoint(0, single, -1, 0));
        Assert.True(Board.InvalidPoint(0, single, 0, 8));
        Assert.False(Board.FitsAnywhere(Board.All, single));
    }

    [Fact]
    public void Fit_positions_agree_with_a_cell_by_cell_scan_on_random_boards()
    {
        var random = new Random(5);
        var shapes = new ShapeCatalogue(Board, PattemTableLoader.LoadEmbedded().listPattemsInfor);
        for (var n = 0; n < 200; n++)
        {
            // Combining two random words with AND leaves about a quarter of the cells filled, so
            // that both fits and refusals come up.
            var board = (ulong)random.NextInt64() & (ulong)random.NextInt64();
            var type = (Types)random.Next(32);
            var turns = random.Next(4);
            var shape = shapes.Get(type, turns);
            var fits = Board.FitPositions(board, shape);
            // Anchors from -3 to 10 reach past all four edges, where a shape shifted as plain bits
            // could wrap into a neighbouring row.
            for (var row = -3; row < 11; row++)
            {
                for (var col = -3; col < 11; col++)
                {
                    // PositionOf turns the anchor into the bit index used by FitPositions,
                    // negative when there is no such place. That has to be tested before the shift
                    // below, since C# takes the shift count of a ulong modulo 64.
                    var p = shape.PositionOf(row, col);
                    var expected = p >= 0 && CellsFit(board, shape, p);
                    Assert.Equal(expected, !Board.InvalidPoint(board, shape, row, col));
                    Assert.Equal(expected, p >= 0 && (fits & (1UL << p)) != 0);
                }
            }
        }

        static bool CellsFit(ulong board, ShapeMask shape, int p)
        {
            // Every block on the board (no wrap into the next row) and on an empty cell.
            var (row, col) = shape.AnchorOf(p);
            // Clearing the lowest set bit on each pass makes the loop run once for each block of
            // the shape.
            for (var bits = shape.Cells; bits != 0; bits &= bits - 1)
            {
                var k = BitOperations.TrailingZeroCount(bits);
                // Bit k stands at row k / 8 and column k % 8 of the shape's own mask; taking off
                // the reference row and column gives the offset from the anchor. With the
                // reference at row 2, a block at mask row 0 lies two rows below the anchor.
                var r = row - shape.RefRow + (k / 8);
                var c = col - shape.RefCol + (k % 8);
                if (r is < 0 or > 7 || c is < 0 or > 7 || (board & Board.Bit(r, c)) != 0)
                {
                    return false;
                }
            }

            return true;
        }
    }

    [Fact]
    public void A_quarter_turn_hangs_a_row_down_from_its_reference_block()
    {
        var shapes = new ShapeCatalogue(Board, PattemTableLoader.LoadEmbedded().listPattemsInfor);
        var once = shapes.Get(Types.I1, 1);
        // The mask is held against row 0 and column 0, so the turned row covers rows 0 to 2. Its
        // reference block is the top one, at row 2, and the others have negative offsets from it.
        Assert.Equal(Cells((0, 0), (1, 0), (2, 0)), once.Cells);
        Assert.Equal((2, 0), (once.RefRow, once.RefCol));
        // Two quarter turns give the same cells again, but the reference block is now the
        // right-hand end, so the same anchor covers other board cells.
        Assert.Equal(shapes.Get(Types.I1, 0).Cells, shapes.Get(Types.I1, 2).Cells);
        Assert.Equal((0, 2), (shapes.Get(Types.I1, 2).RefRow, shapes.Get(Types.I1, 2).RefCol));
        Assert.False(ShapeCatalogue.IsTurned(Types.I3));
        Assert.True(ShapeCatalogue.IsTurned(Types.I2));
    }

    [Fact]
    public void Full_lines_are_every_full_row_and_column_at_once()
    {
        var row3 = Board.RowMask(3);
        var col5 = Board.ColMask(5);
        // The extra cell (0, 0) lies in neither line and must stay out of Cells. The crossing (3,
        // 5) belongs to both lines, so the mask has 8 + 8 - 1 = 15 cells.
        var lines = Board.FullLines(row3 | col5 | Board.Bit(0, 0));
        Assert.Equal(2, lines.Count);
        Assert.True(lines.HasRow(3) && lines.HasCol(5) && !lines.HasRow(0));
        Assert.Equal(row3 | col5, lines.Cells);
        Assert.Equal(16, Board.FullLines(Board.All).Count);
        // The hole at (4, 4) breaks one row and one column, which leaves 14 of the 16 lines.
        Assert.Equal(0, Board.FullLines(Board.All & ~Board.Bit(4, 4)).Count - 14);
    }

    /// <summary>
    /// Counts of 8 and -1 give the same 1000 as 7 lines and do not throw.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 15)]
    [InlineData(7, 1000)]
    [InlineData(8, 1000)]
    [InlineData(-1, 1000)]
    public void Line_points_follow_the_table(int lines, int points) =>
        Assert.Equal(points, RulesSetup.BuiltInPoints.Points(lines));

    [Theory]
    [InlineData(new[] { 2, 3, 5 })]
    [InlineData(new[] { 0, 4 })]
    [InlineData(new[] { 0, 0, 3, 0, 1, 0 })]
    [InlineData(new[] { 7, 0, 0 })]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 0, 0 })]
    public void The_chances_of_a_weighted_draw_are_those_of_every_draw_value_counted(int[] weights)
    {
        var sum = weights.Sum();
        var won = new int[weights.Length];
        // Trying each r from 0 to sum - 1 once gives exact chances without random draws. Math.Max
        // turns a sum of zero into a single draw with r = 0 and keeps the division below defined.
        for (var r = 0; r < Math.Max(sum, 1); r++)
        {
            won[PieceRules.PickWeighted(weights, r)]++;
        }

        var chances = PieceRules.DrawChances(weights);
        for (var i = 0; i < weights.Length; i++)
        {
            Assert.Equal(won[i] / (double)Math.Max(sum, 1), chances[i], 12);
        }
    }

    [Fact]
    public void The_deciding_stream_repeats_for_a_seed_and_keeps_to_its_range()
    {
        var a = new RulesRandom(42);
        var b = new RulesRandom(7);
        // b starts from another seed, so equal values afterwards show that Reseed replaces the
        // whole state.
        b.Reseed(42);
        var seen = new bool[6];
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Range(0, 6);
            Assert.Equal(x, b.Range(0, 6));
            seen[x] = true;
        }

        Assert.All(seen, Assert.True);
        // An empty or reversed range gives its lower bound.
        Assert.Equal(3, a.Range(3, 3));
        Assert.Equal(3, a.Range(3, -5));
        // The width of this range is 2^32 - 1, more than an int can hold; the upper bound remains
        // exclusive.
        Assert.InRange(a.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
        // The first game uses the seed unchanged, so a run and a single game can be compared by
        // the same number.
        Assert.Equal(42, RulesRandom.GameSeed(42, 1));
        Assert.NotEqual(RulesRandom.GameSeed(42, 2), RulesRandom.GameSeed(42, 3));
    }

    [Fact]
    public void A_game_is_the_same_for_its_seed_and_ends_only_when_no_piece_fits()
    {
        var setup = RulesSetup.BuiltIn();
        var game = new RulesGame(setup);
        var first = game.Play(12, BotKind.FirstFit);
        var again = new RulesGame(setup).Play(12, BotKind.FirstFit);
        // Record equality compares a collection by reference, so LineCounts is emptied on both
        // sides here and its contents are compared on the next line.
        Assert.Equal(first with { LineCounts = [] }, again with { LineCounts = [] });
        Assert.Equal(first.LineCounts, again.LineCounts);
        Assert.True(game.IsOver);
        for (var i = 0; i < 3; i++)
        {
            // The end is confirmed from the board itself: each of the three tray places is empty
            // or holds a piece that fits nowhere.
            Assert.True(!game.HasPiece(i) || !setup.Board.FitsAnywhere(game.Board, game.TrayShape(i)));
        }

        // The same object is used again after its game has ended, so Play has to start afresh from
        // the seed to reach five moves.
        var capped = game.Play(12, BotKind.FirstFit, maxMoves: 5);
        Assert.True(capped.Capped);
        Assert.Equal(5, capped.Moves);
    }

    [Fact]
    public void The_strong_bot_orders_the_pieces_so_that_all_of_them_find_room()
    {
        // Full but for a 3 x 3 corner: the single block in tray 0 fits only in the corner, where it would
        // leave the square no room; the square first clears three rows and three columns.
        var shapes = new ShapeCatalogue(Board, PattemTableLoader.LoadEmbedded().listPattemsInfor);
        var hole = Cells((0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2), (2, 0), (2, 1), (2, 2));
        var board = Board.All & ~hole;
        var bot = new StrongBot(RulesSetup.BuiltIn());
        var single = shapes.Get(Types.O0, 0);
        var square = shapes.Get(Types.O2, 0);

        // The third tray place is passed as default, which stands for no piece.
        var move = bot.Decide(board, single, square, default);
        Assert.Equal(1, move.Tray);
        // The move is replayed as the rules do it: place the piece, find the full lines on the
        // resulting board, then remove them all with one mask.
        var next = board | square.PlacedAt(move.Position);
        next &= ~Board.FullLines(next).Cells;
        Assert.True(Board.FitsAnywhere(next, single));

        // When no piece has a place, a Tray of -1 says that there is no move.
        Assert.Equal(-1, bot.Decide(Board.All, single, default, default).Tray);
    }
}
