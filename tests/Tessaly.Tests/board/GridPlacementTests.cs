/*
 * Pins down where Orvel_Grid lets a piece go. Each test builds its own BoardHarness, makes a piece
 * from (row, col) offsets without storing it, and asks InvalidPoint about one anchor cell or the
 * scanning methods about the whole board. InvalidPoint and InvalidPlacePattem answer true when the
 * piece does not fit, so their assertions read inverted. Cells are passed row first, but
 * PosValidPattem returns a Vector2 with the column in X and the row in Y.
 */
using System.Numerics;
using Tessaly.Board;

namespace Tessaly.Tests.Board;

public class GridPlacementTests
{
    private static readonly (int, int)[] Single = [(0, 0)];
    private static readonly (int, int)[] Row3 = [(0, 0), (0, 1), (0, 2)];

    [Fact]
    public void OneBlockFitsExactlyOnEmptyCellsAndTheLastEmptyCellIsTheOnlyPlace()
    {
        using var h = new BoardHarness();
        var one = h.Piece(Single);
        h.Put(2, 3);

        Assert.True(h.Grid.InvalidPoint(one, 2, 3));
        Assert.False(h.Grid.InvalidPoint(one, 3, 2));

        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                // (2, 3) already holds a block and (6, 5) stays empty, so the loop leaves exactly
                // one free cell.
                if ((r, c) is not ((2, 3) or (6, 5)))
                {
                    h.Put(r, c);
                }
            }
        }

        // Row 6, column 5 reads (5, 6) as a vector but (6, 5) as R and C.
        Assert.Equal(new Vector2(5, 6), h.Grid.PosValidPattem(one));
        Assert.Equal((6, 5), (h.Grid.GetPlacePattem(one).R, h.Grid.GetPlacePattem(one).C));
        Assert.False(h.Grid.ValidPlaceMoreThanOne(one));
        Assert.False(h.Grid.InvalidPlacePattem(one));
    }

    [Theory]
    // A vertical line hanging down from its reference block (offsets 0, -1, -2 after a turn).
    [InlineData(1, 4, true)]
    [InlineData(2, 4, false)]
    [InlineData(7, 4, false)]
    // The anchor itself outside the board.
    [InlineData(-1, 0, true)]
    [InlineData(8, 0, true)]
    [InlineData(3, 8, true)]
    public void BlocksBelowTheBoardOrAnAnchorOutsideItDoNotFit(int row, int col, bool invalid)
    {
        using var h = new BoardHarness();
        var hanging = h.Piece((0, 0), (-1, 0), (-2, 0));

        // At row 1 the blocks land on rows 1, 0 and -1, so the last one is off the board; at row 2
        // they land on 2, 1 and 0 and fit.
        Assert.Equal(invalid, h.Grid.InvalidPoint(hanging, row, col));
    }

    [Fact]
    public void ALeftHangingPieceIsRefusedAtColumnZero()
    {
        using var h = new BoardHarness();
        var leftward = h.Piece((0, 0), (0, -1));

        Assert.True(h.Grid.InvalidPoint(leftward, 0, 0));
        Assert.False(h.Grid.InvalidPoint(leftward, 0, 1));
        Assert.Equal(new Vector2(1, 0), h.Grid.PosValidPattem(leftward));
    }

    [Fact]
    public void AThreeBlockRowFitsInFortyEightPlacesOnAnEmptyBoard()
    {
        using var h = new BoardHarness();
        var piece = h.Piece(Row3);

        var places = 0;
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if (!h.Grid.InvalidPoint(piece, r, c))
                {
                    places++;
                    // The piece spans columns c to c + 2, so c ends at 5, which gives 8 rows × 6
                    // columns = 48 places.
                    Assert.InRange(c, 0, 5);
                }
            }
        }

        Assert.Equal(48, places);
        Assert.Equal(Vector2.Zero, h.Grid.PosValidPattem(piece));
        Assert.True(h.Grid.ValidPlaceMoreThanOne(piece));
    }

    [Fact]
    public void OnAFullBoardNothingFitsAndThePlaceReadsZero()
    {
        using var h = new BoardHarness();
        h.Lay(Enumerable.Repeat("XXXXXXXX", 8).ToArray());
        var one = h.Piece(Single);

        Assert.True(h.Grid.InvalidPlacePattem(one));
        Assert.False(h.Grid.ValidPlaceMoreThanOne(one));
        // Zero is also the answer for a real fit at (0, 0), as on the empty board above, so only
        // InvalidPlacePattem tells the two apart.
        Assert.Equal(Vector2.Zero, h.Grid.PosValidPattem(one));
        Assert.Equal((0, 0), (h.Grid.GetPlacePattem(one).R, h.Grid.GetPlacePattem(one).C));
    }

    [Fact]
    public void ABoardWithoutRowsFitsNothing()
    {
        var values = BoardValues.Load();
        // Set before the harness exists, because its constructor builds and preloads the grid from
        // these values.
        values.numberRow = 0;
        using var h = new BoardHarness(values: values);

        Assert.True(h.Grid.InvalidPlacePattem(h.Piece(Single)));
    }

    [Fact]
    public void SetAllBlockEmptiesEveryCellIntoThePool()
    {
        using var h = new BoardHarness();
        h.Lay("X.......", "......XX");
        // Taken before the call, since the cells no longer lead to the blocks afterwards. Lay
        // reads the top row first, so the single X is on row 1.
        var stored = new[] { h.Grid.grid[1, 0]!, h.Grid.grid[0, 6]!, h.Grid.grid[0, 7]! };

        h.Grid.SetAllBlock();

        Assert.All(h.Grid.grid.Cast<Orvel_CubeUnit?>(), Assert.Null);
        Assert.All(stored, b => Assert.Contains(b, h.Factory.listCube));
        Assert.All(stored, b => Assert.Equal(PattemCreater.ParkedPos, b.Position));
    }

    [Fact]
    public void IsInListTestFollowsTheReferenceBlocksOffsets()
    {
        using var h = new BoardHarness();
        var piece = h.Piece((1, 1), (1, 2), (0, 1));

        // Offsets count from element 0, here (1, 1), so with the anchor at (4, 4) the piece covers
        // (4, 4), (4, 5) and (3, 4).
        Assert.True(h.Grid.IsInListTest(4, 5, piece, 4, 4));
        Assert.True(h.Grid.IsInListTest(3, 4, piece, 4, 4));
        Assert.False(h.Grid.IsInListTest(5, 4, piece, 4, 4));
    }
}
