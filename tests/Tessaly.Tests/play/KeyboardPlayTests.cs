/*
 * Drives a round by keys alone and reads the outcome from the keyboard behaviour, the plane that
 * carries the piece, the shadow and the grid. Press feeds the keys one per frame, and Keys finds
 * the behaviour in the scene. A pickup takes the plane's duration to finish, so tests that need a
 * settled piece wait slightly longer than that.
 */
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Tests.Play;

public class KeyboardPlayTests
{
    private static void Press(GameRig rig, params GameKey[] keys)
    {
        foreach (var key in keys)
        {
            // Each key gets a frame of its own, so a later key meets the state the earlier one
            // left.
            rig.Context.Input.QueueKey(key);
            rig.Host.Step();
        }
    }

    private static KeyboardPlay Keys(GameRig rig) =>
        rig.Context.Scene.FindBehaviours<KeyboardPlay>().Single();

    [Fact]
    public void A_number_takes_its_tray_the_arrows_move_it_cell_by_cell_and_enter_drops_it_where_the_shadow_was()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(null, Types.O0, null);
        Press(rig, GameKey.Two);
        var keys = Keys(rig);
        Assert.True(keys.holding);
        // Number keys count from one and trays from zero, so Two selects tray 1.
        Assert.Equal(1, rig.Plane.selected);
        rig.Seconds(rig.Plane.duration + 0.05);
        var start = (keys.cell.R, keys.cell.C);
        Press(rig, GameKey.Left, GameKey.Left, GameKey.Up);
        // Rows grow upwards: from (3, 4), two steps left and one up give (4, 2).
        Assert.Equal((start.R + 1, start.C - 2), (keys.cell.R, keys.cell.C));
        Assert.True(rig.Plane.groundAcepted);
        var shadow = rig.Play.GroundView.listBlockRender[0].transform.position;
        Assert.Equal((keys.cell.C, keys.cell.R), ((int)shadow.X, (int)shadow.Y));

        Press(rig, GameKey.Enter);
        Assert.NotNull(rig.Grid.grid[start.R + 1, start.C - 2]);
        Assert.False(keys.holding);
        Assert.Equal(PlaneView.State.Free, rig.Plane.state);
    }

    [Fact]
    public void The_arrows_keep_the_whole_piece_on_the_board()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.I1, null, null);
        Press(rig, GameKey.One);
        var keys = Keys(rig);
        // Twelve steps each way are more than the board's eight cells, so the piece is pushed
        // against both edges wherever it started.
        for (var i = 0; i < 12; i++)
        {
            Press(rig, GameKey.Right, GameKey.Down);
        }
        rig.Seconds(rig.Plane.duration + 0.05);
        rig.Host.Step();
        Assert.True(rig.Plane.groundAcepted);
        Assert.All(rig.Play.GroundView.listBlockRender.Take(rig.Plane.listBlock.Count),
            c => Assert.True(rig.Grid.IsOnBoard((int)MathF.Round(c.transform.position.Y), (int)MathF.Round(c.transform.position.X))));
    }

    [Fact]
    public void Backspace_puts_the_piece_back_quietly_and_tab_goes_through_the_lit_trays_only()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, Types.O0, Types.O0);
        // The tray still holds a piece but is not shown, so neither Tab nor its own number may
        // take it.
        rig.Tray(1).state = Orvel_NextViewer.State.Hide;
        Press(rig, GameKey.Tab);
        Assert.Equal(0, rig.Plane.selected);
        Press(rig, GameKey.Tab);
        Assert.Equal(2, rig.Plane.selected);
        Press(rig, GameKey.Two);
        // The refused number also leaves the piece from tray 2 in hand.
        Assert.Equal(2, rig.Plane.selected);

        Press(rig, GameKey.Backspace);
        Assert.False(Keys(rig).holding);
        rig.Seconds(rig.Plane.duration);
        Assert.Equal(0, rig.Filled());
        Assert.DoesNotContain("SoundBop", rig.Sounds);
        Assert.All(rig.Tray(2).listBlock, b => Assert.NotEqual(PattemCreater.ParkedPos, b.Position));
    }

    [Fact]
    public void Enter_during_the_pickup_waits_for_it_instead_of_being_refused()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, null, null);
        Press(rig, GameKey.One, GameKey.Enter);
        // Enter comes one frame after the pickup began, so the piece is either still on its way or
        // already placed; it must not have been dropped back.
        Assert.True(rig.Plane.isScaling || rig.Filled() == 1);
        rig.Seconds(rig.Plane.duration + 0.05);
        Assert.Equal(1, rig.Filled());
    }

    [Fact]
    public void Keys_take_nothing_outside_play()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, null, null);
        Tessaly.App.Orvel_MainState.state = Tessaly.App.Orvel_MainState.State.Pause;
        Press(rig, GameKey.One);
        Assert.False(Keys(rig).holding);
        Assert.Equal(PlaneView.State.Free, rig.Plane.state);
    }
}
