/*
 * Checks what the player sees and hears while a piece is held over a taken cell, a free cell or
 * the trays, and while the pointer only hovers. HoldOver brings the piece of tray 0 to a board
 * position through pointer events and returns the held point, which a test gives to FingerFor
 * again to release the piece on the same spot. Every test builds its own GameRig and calls
 * Playable first, because the board takes no touches until the opening has run out.
 */
using System.Numerics;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Tests.Play;

public class BlockedDropTests
{
    // Carries tray 0's piece so that its reference block is held over (row, col) and waits for the pickup.
    private static Vector2 HoldOver(GameRig rig, int row, int col)
    {
        rig.PickUp(0);
        // Subtracting the local position of block 0 puts that block, not the piece's centre, on
        // the cell; x is the column and y the row.
        var held = new Vector2(col, row) - rig.Plane.listBlockLocalPos[0];
        rig.Host.PointerMove(rig.FingerFor(held));
        // The wait outlasts the pickup, because a release during the pickup is refused whatever
        // lies below.
        rig.Seconds(rig.Plane.duration + 0.05);
        rig.Host.PointerMove(rig.FingerFor(held));
        return held;
    }

    [Fact]
    public void Over_a_taken_cell_the_piece_is_tinted_and_its_release_bops_and_flies_back()
    {
        using var rig = new GameRig().Playable();
        rig.Fill([(3, 3)]);
        rig.Deal(Types.O0, null, null);
        var held = HoldOver(rig, 3, 3);
        Assert.True(rig.Plane.showsBlocked);
        Assert.All(rig.Plane.listBlock, b => Assert.Equal(rig.Plane.blockedTint, b.render!.color));

        rig.Host.PointerUp(rig.FingerFor(held));
        Assert.Contains("SoundBop", rig.Sounds);
        Assert.False(rig.Plane.showsBlocked);
        Assert.All(rig.Plane.listBlock, b => Assert.Equal(Color.white, b.render!.color));
    }

    [Fact]
    public void Over_a_free_cell_the_piece_keeps_its_colour_and_the_landing_cells_carry_a_ring_above_it()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, null, null);
        HoldOver(rig, 2, 5);
        Assert.False(rig.Plane.showsBlocked);
        var cell = rig.Play.GroundView.listBlockRender[0];
        Assert.Equal(new Vector2(5f, 2f), new Vector2(cell.transform.position.X, cell.transform.position.Y));
        var rim = cell.transform.GetChild(0).gameObject.GetComponent<SpriteRenderer>()!;
        Assert.True(rim.sortingOrder > rig.Plane.listBlock[0].render!.sortingOrder);
    }

    [Fact]
    public void A_piece_put_back_over_the_trays_goes_back_without_a_sound()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, null, null);
        // Row -4 lies below the board, at world (3, -4), so there is no taken cell to block the
        // piece.
        var held = HoldOver(rig, -4, 3);
        Assert.False(rig.Plane.showsBlocked);
        rig.Host.PointerUp(rig.FingerFor(held));
        Assert.DoesNotContain("SoundBop", rig.Sounds);
    }

    [Fact]
    public void A_lit_tray_under_the_pointer_grows_its_piece_and_a_dimmed_one_does_not()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, Types.O0, null);
        rig.Tray(1).state = Orvel_NextViewer.State.Hide;
        var rest = rig.Tray(0).scale;

        rig.Host.PointerMove(rig.Screen2(rig.Tray(0).Position));
        Assert.All(rig.Tray(0).listBlock, b => Assert.True(b.transform.localScale.X > rest));
        // Moving on to tray 1 must also undo the growth of tray 0.
        rig.Host.PointerMove(rig.Screen2(rig.Tray(1).Position));
        Assert.All(rig.Tray(0).listBlock, b => Assert.Equal(rest, b.transform.localScale.X));
        Assert.All(rig.Tray(1).listBlock, b => Assert.Equal(rig.Tray(1).scale, b.transform.localScale.X));
    }
}
