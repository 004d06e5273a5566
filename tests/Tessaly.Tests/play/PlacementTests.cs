/*
 * Checks what happens between picking a piece up and its landing: the cell chosen, the shadow, the
 * line preview, the sounds, the score and the way back to the tray. Most tests fill cells, deal
 * known pieces and then either hold one with HoldAt or drop it at once with DropOn. The plane
 * holds the piece and its landing cell, the grid holds the stored blocks and the previewed line in
 * listFill, and each test compares these with the trays. A null tray in a deal is empty, so the
 * number of pieces dealt decides whether a drop brings new ones.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Tests.Play;

public class PlacementTests
{
    // Holds tray 0's piece with its reference block drawn exactly at the world point given, the pointer
    // standing still, and returns after the pickup.
    private static void HoldAt(GameRig rig, Vector2 reference, int tray = 0)
    {
        rig.PickUp(tray);
        // Block 0 is drawn at the piece's position plus its local offset, so the offset is taken
        // off to find where the piece must be. It can be read only after the pickup, when the
        // plane has the blocks.
        var held = reference - rig.Plane.listBlockLocalPos[0];
        rig.Host.PointerMove(rig.FingerFor(held));
        // Slightly longer than the pickup, so the piece has reached its full size and place.
        rig.Seconds(rig.Plane.duration + 0.05);
    }

    /// <summary>
    /// Halves round to the even number: 2.5 gives column 2 while 3.5 gives row 4. So -0.5 still
    /// lands in column 0, but -0.6 gives -1 and 7.6 gives row 8, both off the board. The cell is
    /// reported even when the piece does not fit.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3.5f, true, 4, 2)]
    [InlineData(3.5f, 2.5f, true, 2, 4)]
    [InlineData(0.49f, 6.51f, true, 7, 0)]
    [InlineData(-0.5f, 1f, true, 1, 0)]
    [InlineData(-0.6f, 1f, false, 1, -1)]
    [InlineData(4f, 7.6f, false, 8, 4)]
    public void The_landing_cell_is_the_rounded_reference_block_position(float x, float y, bool fits, int row, int col)
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, null, null);
        HoldAt(rig, new Vector2(x, y));
        Assert.Equal(row, rig.Plane.cellAcepted.R);
        Assert.Equal(col, rig.Plane.cellAcepted.C);
        Assert.Equal(fits, rig.Plane.groundAcepted);
        var shadow = rig.Play.GroundView.listBlockRender.Select(c => c.transform.position).ToList();
        // A fitting single block has exactly one shadow cell, with x as the column and y as the
        // row. For a rejected one, whatever cells exist are parked at y = -100.
        Assert.Equal(fits ? new[] { new Vector3(col, row, 0f) } : shadow.Select(_ => new Vector3(0f, -100f, 0f)), shadow);
    }

    [Fact]
    public void A_piece_off_the_board_is_sent_back_on_release()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, null, null);
        HoldAt(rig, new Vector2(-0.7f, 3f));
        Assert.False(rig.Plane.groundAcepted);
        Assert.Empty(rig.Grid.listFill);
        rig.Host.PointerUp(rig.Host.Context.Input.pointerPosition);
        rig.Seconds(0.3);
        Assert.Equal(0, rig.Filled());
        Assert.Equal(Orvel_NextViewer.State.Show, rig.Tray(0).state);
    }

    [Fact]
    public void A_piece_held_while_the_back_key_opens_the_pause_menu_is_sent_back_on_release()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, null, null);
        HoldAt(rig, new Vector2(3f, 3f));
        Assert.True(rig.Plane.groundAcepted);
        // The pointer is still down here, so the release below comes while the game is paused,
        // over a cell that would otherwise accept the piece.
        rig.Host.PressBack();
        rig.Seconds(0.1);
        Assert.Equal(Orvel_MainState.State.Pause, rig.State);
        rig.Host.PointerUp(rig.Host.Context.Input.pointerPosition);
        rig.Seconds(0.3);
        Assert.Equal(0, rig.Filled());
        Assert.Equal(0, rig.Play.InGame.scoreInt);
        Assert.Equal(Orvel_NextViewer.State.Show, rig.Tray(0).state);
    }

    [Fact]
    public void A_line_preview_under_the_pause_menu_is_undone_when_the_held_piece_is_sent_back()
    {
        using var rig = new GameRig().Playable();
        rig.Fill(GameRig.Row(2, 5));
        rig.Deal(Types.O0, null, null);
        HoldAt(rig, new Vector2(5f, 2f));
        // The seven stored blocks of the row are listed, without the held one that would complete
        // it.
        Assert.Equal(7, rig.Grid.listFill.Count);
        var piece = rig.Plane.listBlock[0].myData!;
        // The filled blocks have ID 0. A held piece with the same ID would let the last check pass
        // even if the preview's colour were never taken back.
        Assert.NotEqual(0, piece.ID);
        rig.Host.PressBack();
        rig.Seconds(0.1);
        Assert.Equal(Orvel_MainState.State.Pause, rig.State);
        rig.Host.PointerUp(rig.Host.Context.Input.pointerPosition);
        rig.Seconds(0.3);

        Assert.Empty(rig.Grid.listFill);
        Assert.All(GameRig.Row(2, 5), cell => Assert.Equal(0, rig.Grid.grid[cell.r, cell.c]!.GetSpriteID()));
    }

    [Fact]
    public void Releasing_over_the_shadow_puts_the_piece_exactly_there()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.I1, Types.O1, null);
        // Rounds to row 5, column 3 for the reference block, clear of the halves.
        HoldAt(rig, new Vector2(3.3f, 4.8f));
        var shadow = rig.Play.GroundView.listBlockRender.Take(3).Select(c => c.transform.position).ToList();
        rig.Host.PointerUp(rig.Host.Context.Input.pointerPosition);
        // The grid owns the blocks as soon as the pointer is released, whereas their drawn
        // positions are checked only after half a second.
        Assert.Equal(3, rig.Filled());
        foreach (var p in shadow)
        {
            var block = rig.Grid.grid[(int)p.Y, (int)p.X];
            Assert.NotNull(block);
            Assert.Equal((int)p.Y, block!.row);
            Assert.Equal((int)p.X, block.col);
        }
        rig.Seconds(0.5);
        Assert.All(shadow, p => Assert.Equal(new Vector2(p.X, p.Y), rig.Grid.grid[(int)p.Y, (int)p.X]!.Position));
        Assert.Empty(rig.Plane.listBlock);
        // Tray 0 stays empty because tray 1 still has its piece; with no piece left a new deal
        // would have filled it.
        Assert.Equal(Orvel_NextViewer.State.Null, rig.Tray(0).state);
        // One point for each of the three blocks, and no line.
        Assert.Equal(3, rig.Play.InGame.scoreInt);
        Assert.Equal("SoundStop", rig.Sounds[^1]);
    }

    [Fact]
    public void Clear_sounds_cycle_over_five_and_a_plain_drop_plays_the_stop_sound()
    {
        using var rig = new GameRig().Playable();
        var expected = new List<string>();
        // Six clears show the wrap: rounds 0 to 4 play the plain name and then suffixes 1 to 4,
        // and round 5 plays the plain name again.
        for (var i = 0; i < 6; i++)
        {
            rig.Fill(GameRig.Row(0, 3));
            rig.Deal(Types.O0, Types.O0, null);
            rig.DropOn(0, 0, 3);
            expected.Add(i % 5 == 0 ? "SoundCollect" : $"SoundCollect_{i % 5}");
            rig.Seconds(0.5);
        }
        rig.Deal(Types.O0, Types.O0, null);
        rig.DropOn(0, 5, 5);
        expected.Add("SoundStop");
        // Other sounds, such as those of a pickup, are left out, so only the order of the landing
        // sounds counts.
        var drops = rig.Sounds.Where(s => s.StartsWith("SoundCollect", StringComparison.Ordinal) || s == "SoundStop").ToList();
        Assert.Equal(expected, drops);
    }

    [Fact]
    public void The_last_piece_of_three_brings_a_new_deal_in_the_same_frame()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, null, null);
        rig.DropOn(0, 2, 2);
        // No frame is stepped after the drop, so the new deal has to be there already.
        Assert.All(Enumerable.Range(0, 3), i => Assert.NotEqual(Orvel_NextViewer.State.Null, rig.Tray(i).state));
        Assert.All(Enumerable.Range(0, 3), i => Assert.NotEmpty(rig.Tray(i).listBlock));
    }

    [Fact]
    public void A_drop_that_leaves_no_room_opens_the_game_over_before_the_clear_sound()
    {
        using var rig = new GameRig().Playable();
        // Row 0 full but (0, 0); above it a checkerboard, so no line is full and no 2 x 2 room exists.
        // The single block completes row 0; the square still fits nowhere.
        rig.Fill(GameRig.Row(0, 0));
        for (var r = 1; r < 8; r++)
        {
            // Any two neighbours in these rows include a filled cell, and a 2 x 2 square always
            // covers two neighbours in row 1 or higher. It therefore fits nowhere, even with row 0
            // cleared.
            rig.Fill(GameRig.Row(r).Where(p => (p.r + p.c) % 2 == 1));
        }
        rig.Deal(Types.O0, Types.O1, null);
        rig.DropOn(0, 0, 0);
        Assert.Equal(Orvel_MainState.State.Waiting, rig.State);
        var lose = rig.Sounds.LastIndexOf("SoundLose");
        var clear = rig.Sounds.LastIndexOf("SoundCollect");
        // LastIndexOf gives -1 for a sound never played, so the first condition is needed: without
        // it a missing SoundLose would pass as the earlier one.
        Assert.True(lose >= 0 && clear > lose, string.Join(",", rig.Sounds));
    }

    [Fact]
    public void The_line_preview_is_redrawn_only_when_the_landing_cell_changes()
    {
        using var rig = new GameRig().Playable();
        rig.Fill(GameRig.Row(2, 5));
        rig.Deal(Types.O0, null, null);
        HoldAt(rig, new Vector2(5.2f, 2.1f));
        Assert.Equal(7, rig.Grid.listFill.Count);
        var piece = rig.Plane.listBlock[0].myData!;
        Assert.Same(piece, rig.Grid.grid[2, 0]!.myData);

        // A mark on a previewed block survives moves within the cell and goes with a redraw.
        var mark = rig.Board.colorControl.GetSpriteData(3);
        rig.Grid.grid[2, 0]!.SetSprite(mark);
        // (4.7, 1.6) rounds to row 2, column 5, the same cell as (5.2, 2.1), so the mark must
        // stay.
        rig.Host.PointerMove(rig.FingerFor(new Vector2(4.7f, 1.6f) - rig.Plane.listBlockLocalPos[0]));
        Assert.Same(mark, rig.Grid.grid[2, 0]!.myData);

        // Row 4 is empty, so there is no line to preview and the blocks of row 2 get their own
        // data back.
        rig.Host.PointerMove(rig.FingerFor(new Vector2(5f, 4f) - rig.Plane.listBlockLocalPos[0]));
        Assert.Empty(rig.Grid.listFill);
        Assert.Equal(0, rig.Grid.grid[2, 0]!.myData!.ID);
        rig.Host.PointerMove(rig.FingerFor(new Vector2(5f, 2f) - rig.Plane.listBlockLocalPos[0]));
        Assert.Same(piece, rig.Grid.grid[2, 0]!.myData);
    }

    [Fact]
    public void The_next_piece_over_the_cell_of_the_last_drop_draws_its_own_preview()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, Types.O0, null);
        rig.DropOn(0, 4, 4);
        rig.Seconds(0.5);
        // Empties the board but leaves the plane as the first drop left it. If the last landing
        // cell were still remembered, the second piece would seem not to have moved and its
        // preview would be skipped.
        rig.Grid.SetAllBlock();
        rig.Fill(GameRig.Row(4, 4));
        HoldAt(rig, new Vector2(4f, 4f), 1);
        Assert.Equal(7, rig.Grid.listFill.Count);
    }

    [Fact]
    public void A_quick_second_pickup_during_the_fly_back_keeps_the_new_piece()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, Types.I1, null);
        HoldAt(rig, new Vector2(-3f, 3f));
        rig.Host.PointerUp(rig.Host.Context.Input.pointerPosition);
        // The first piece is still flying back when the second is picked up.
        Assert.True(rig.Plane.isScaling);
        rig.PickUp(1);
        // Only the three blocks of the new piece: the returning block is no longer among them.
        Assert.Equal(3, rig.Plane.listBlock.Count);
        rig.Seconds(rig.Plane.duration + 0.1);
        // By now the flight back would have ended, and its end must not empty the plane or free
        // it.
        Assert.Equal(3, rig.Plane.listBlock.Count);
        Assert.Equal(PlaneView.State.Drag, rig.Plane.state);
        Assert.Equal(rig.Tray(0).normalPos, rig.Tray(0).listBlock[0].Position);
        // While a piece is held, its tray's own blocks are parked below the board.
        Assert.All(rig.Tray(1).listBlock, b => Assert.Equal(-100f, b.Position.Y));
    }

    [Fact]
    public void A_line_worth_no_points_is_still_cleared_and_its_stale_preview_harms_nothing()
    {
        using var rig = new GameRig().Playable();
        FireBaseController.score_line_1_value = 0;
        // A game keeps the rule values it started with: this one is played with the new points.
        BoardCalls.GameRules = (GameDefine.CurrentLinePoints, BoardCalls.ExceptionRule);
        rig.Fill(GameRig.Row(0, 3));
        rig.Deal(Types.O0, Types.O0, null);
        rig.DropOn(0, 0, 3);
        Assert.Equal(0, rig.Filled());
        // Only the placed block counts, as the line is worth zero.
        Assert.Equal(1, rig.Play.InGame.scoreInt);
        // The sound follows the points, not the clearing: a line worth nothing sounds like a plain
        // drop.
        Assert.Equal("SoundStop", rig.Sounds[^1]);
        rig.Seconds(0.5);

        // The next piece lands where the cleared row was: the recorded cells now hold other blocks or none.
        rig.Fill(new[] { (0, 0), (0, 1) });
        var kept = rig.Grid.grid[0, 0]!.myData;
        rig.PickUp(1);
        rig.Host.PointerMove(rig.FingerFor(new Vector2(6f, 6f) - rig.Plane.listBlockLocalPos[0]));
        rig.Seconds(rig.Plane.duration + 0.05);
        // Far off the board, so the small offset of the reference block does not matter. Leaving
        // it must neither recolour the new block at (0, 0) nor trip over the empty cell at (0, 3).
        rig.Host.PointerMove(rig.FingerFor(new Vector2(-4f, 6f)));
        Assert.Same(kept, rig.Grid.grid[0, 0]!.myData);
        Assert.Null(rig.Grid.grid[0, 3]);
    }
    [Fact]
    public void Every_shadow_cell_shown_carries_the_colour_of_the_piece_held()
    {
        using var rig = new GameRig().Playable();
        var ground = rig.Play.GroundView;
        var factory = rig.Board.pattemCreater;
        var square = factory.CreatePattem(Types.O1, new Vector2(3f, 3f), 1f);
        var single = factory.CreatePattem(Types.O0, new Vector2(3f, 3f), 1f);
        var a = rig.Board.colorControl.GetSpriteData(1);
        var b = rig.Board.colorControl.GetSpriteData(2);
        // With equal sprites the final check could not tell an updated cell from a stale one.
        Assert.NotSame(a.sprite, b.sprite);

        // Four cells in one colour, one cell in another, then four cells in that other colour: the cells
        // that sat out the middle shadow show the new colour too.
        ground.SetPattem(square, 2, 2, a);
        // Uses one cell only, so the other three keep the first colour until they are shown again.
        ground.SetPattem(single, 2, 2, b);
        ground.SetPattem(square, 2, 2, b);
        Assert.All(ground.listBlockRender.Take(square.Count), cell => Assert.Same(b.sprite, cell.sprite));
    }
}
