
/*
 * Checks the line preview: CheckGridFillTest recolours old blocks in the lines a hovering piece
 * would complete and records them in listFill, and TurnOffAllFillLine puts their colours back and
 * empties that list. The preview tests lay a board, preview, then restore, since the restore works
 * from what the preview recorded. The last two tests check the row and column predicates, which
 * treat one given cell as filled.
 */
namespace Tessaly.Tests.Board;

public class LinePreviewTests
{
    [Fact]
    public void PreviewRecoloursOnlyTheOldBlocksOfTheLinesThePieceWouldCompleteAndRestoresThem()
    {
        using var h = new BoardHarness();
        // Column 2 misses rows 0 and 1; row 0 misses columns 2 and 7.
        h.Lay(
            "..1.....",
            "..1.....",
            "..1.....",
            "..1.....",
            "..1.....",
            "..1.....",
            "........",
            "22.2222.");
        var piece = h.Piece((0, 0), (1, 0));
        var hover = h.Objects.colorControl.GetSpriteData(6);

        // At (0, 2) the piece fills (0, 2) and (1, 2): column 2 completes, row 0 does not.
        h.Grid.CheckGridFillTest(piece, 0, 2, hover);
        // Column 2 has eight cells and the piece would supply two, so the six old blocks in rows 2
        // to 7 are recorded.
        Assert.Equal(6, h.Grid.listFill.Count);
        Assert.All(h.Grid.listFill, f => Assert.Equal(2, f.cubeCol));
        Assert.All(h.Grid.listFill, f => Assert.Same(hover, h.Grid.grid[f.cubeRow, f.cubeCol]!.myData));
        Assert.Equal(2, h.Grid.grid[0, 0]!.GetSpriteID());

        h.Grid.TurnOffAllFillLine();
        Assert.Empty(h.Grid.listFill);
        var restored = h.Grid.grid[7, 2]!;
        Assert.Equal(1, restored.GetSpriteID());
        // The data and the drawn sprite are separate, so restoring only myData would leave the
        // hover colour on screen.
        Assert.Same(restored.myData!.sprite, restored.render!.sprite);
    }

    [Fact]
    public void ABlockInAPreviewedRowAndColumnEndsWithItsOriginalColour()
    {
        using var h = new BoardHarness();
        // Row 0 and column 0 both miss only (0, 1) and (1, 0); the crossing block (0, 0) is old.
        h.Lay(
            "3.......",
            "3.......",
            "3.......",
            "3.......",
            "3.......",
            "3.......",
            "........",
            "4.444444");
        // Colour 5 differs from the row's 4 and the column's 3, so a restore from a neighbour's
        // colour would show.
        h.Put(0, 0, 5);
        var piece = h.Piece((0, 0), (1, -1));
        var hover = h.Objects.colorControl.GetSpriteData(6);

        h.Grid.CheckGridFillTest(piece, 0, 1, hover);
        // The crossing block is recorded once for its row and once for its column; neither record
        // may bring back the hover colour.
        Assert.Equal(2, h.Grid.listFill.Count(f => (f.cubeRow, f.cubeCol) == (0, 0)));

        h.Grid.TurnOffAllFillLine();
        var crossing = h.Grid.grid[0, 0]!;
        Assert.Equal(5, crossing.GetSpriteID());
        Assert.Same(crossing.myData!.sprite, crossing.render!.sprite);
    }

    [Fact]
    public void RestoreSkipsACellThatNoLongerHoldsTheRecordedBlock()
    {
        using var h = new BoardHarness();
        h.Lay("1111111.");
        var piece = h.Piece((0, 0));
        h.Grid.CheckGridFillTest(piece, 0, 7, h.Objects.colorControl.GetSpriteData(6));

        // Cell (0, 0) gets a different block and (0, 1) becomes empty; the restore must pass over
        // both and still reach (0, 2).
        h.Grid.grid[0, 0] = null;
        var newcomer = h.Put(0, 0, 3);
        h.Grid.grid[0, 1] = null;
        h.Grid.TurnOffAllFillLine();

        Assert.Equal(3, newcomer.GetSpriteID());
        Assert.Equal(1, h.Grid.grid[0, 2]!.GetSpriteID());
    }

    [Theory]
    [InlineData("XXX.XXXX", 3, true)]
    [InlineData("XXXXXXXX", 3, true)]
    [InlineData("XXX.XXX.", 3, false)]
    [InlineData("........", 0, false)]
    public void RowFillWithIgnoresOnlyTheGivenColumn(string row, int col, bool expected)
    {
        using var h = new BoardHarness();
        h.Lay(row);

        Assert.Equal(expected, h.Grid.IsRowFillWith(0, col));
    }

    [Fact]
    public void ColFillWithIgnoresOnlyTheGivenRow()
    {
        using var h = new BoardHarness();
        // Lay takes the top row first, so the gap at index 5 is row 7 - 5 = 2.
        h.Lay("X", "X", "X", "X", "X", ".", "X", "X");

        Assert.True(h.Grid.IsColFillWith(2, 0));
        Assert.False(h.Grid.IsColFillWith(3, 0));
    }
}
