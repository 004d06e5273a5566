using Tessaly.Board;
using Tessaly.Board.Rules;

namespace Tessaly.Tests.Board;

public class PieceMaskTests
{
    // The game's state takes a tray's mask from the catalogue; the trays show blocks the factory made and
    // turned. A placement and the dimming are only right while the two agree for every shape and turn.
    [Fact]
    public void The_catalogue_mask_of_every_shape_and_turn_is_the_mask_of_the_factory_blocks_so_turned()
    {
        using var h = new BoardHarness();
        var tray = h.Trays[0];
        var catalogue = h.Grid.State.Setup.Shapes;
        foreach (var info in h.Grid.State.Setup.ShapeList)
        {
            for (var turns = 0; turns < 4; turns++)
            {
                var piece = new TrayPiece(info.type, turns, 0);
                tray.ShowPiece(h.Factory.CreatePattem(info.type, tray.Position, tray.scale), piece);
                var shown = PieceMask.Of(h.Grid.Geometry, tray.listBlock);
                var expected = catalogue.Get(info.type, turns);
                Assert.True((expected.Cells, expected.RefRow, expected.RefCol, expected.Count) == (shown.Cells, shown.RefRow, shown.RefCol, shown.Count),
                    $"{info.type} turned {turns}");
                tray.SetAllBlock();
            }
        }
    }

    [Fact]
    public void A_piece_mask_is_made_once_and_again_once_after_its_blocks_are_turned()
    {
        using var h = new BoardHarness();
        var grid = h.Grid;
        h.Lay("XXXXXXX.");
        var piece = h.Piece((0, 0), (0, 1), (0, 2));
        var made = grid.Masks.Made;

        Assert.False(grid.InvalidPlacePattem(piece));
        Assert.False(grid.InvalidPoint(piece, 1, 0));
        Assert.True(grid.InvalidPoint(piece, 0, 5));
        Assert.True(grid.ValidPlaceMoreThanOne(piece));
        Assert.Equal(made + 1, grid.Masks.Made);

        // Turned upright: the cached mask no longer holds, and the queries see the new shape.
        foreach (var block in piece)
        {
            (block.indexRow, block.indexCol) = (block.indexCol, 0);
        }

        Assert.True(grid.InvalidPoint(piece, 0, 0));
        Assert.False(grid.InvalidPoint(piece, 0, 7));
        Assert.Equal(PieceMask.Of(grid.Geometry, piece).Cells, grid.ShapeOf(piece).Cells);
        Assert.Equal(made + 2, grid.Masks.Made);
    }
}
