/*
 * Follows a piece through its drag: the press on a tray, the pickup during which it grows towards
 * the held point, the movement with the finger, and the release or flight back. Input goes through
 * the fake host's pointer, and the results are read from PlaneView, the trays and the shadow cells
 * of GroundView. The held point lies distanceTouch above the finger, so tests aim either with
 * Screen2 at a finger position or with FingerFor at a held point. Timing matters: before
 * plane.duration has passed the piece is still scaling, and a release then is refused.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Play;

namespace Tessaly.Tests.Play;

public class DragTests
{
    public enum Refusal
    {
        DimmedTray,
        EmptyTray,
        Paused,
        GameOverScreen,
    }

    [Theory]
    [InlineData(Refusal.DimmedTray)]
    [InlineData(Refusal.EmptyTray)]
    [InlineData(Refusal.Paused)]
    [InlineData(Refusal.GameOverScreen)]
    public void A_press_starts_no_drag_on_a_dimmed_or_empty_tray_or_outside_play(Refusal why)
    {
        using var rig = new GameRig().Playable();
        // Tray 1 stays empty here, which is why EmptyTray needs no case in the switch below and is
        // only chosen by the tray that is pressed.
        rig.Deal(Types.O0, null, Types.O0);
        switch (why)
        {
            case Refusal.DimmedTray:
                rig.Tray(0).state = Orvel_NextViewer.State.Hide;
                break;
            case Refusal.Paused:
                // The state is set directly, so the tray keeps a lit piece and only the state can
                // refuse the press.
                Orvel_MainState.state = Orvel_MainState.State.Pause;
                break;
            case Refusal.GameOverScreen:
                Orvel_MainState.state = Orvel_MainState.State.GameOver;
                break;
        }
        rig.PickUp(why == Refusal.EmptyTray ? 1 : 0);
        Assert.Equal(PlaneView.State.Free, rig.Plane.state);
        Assert.Empty(rig.Plane.listBlock);
        Assert.DoesNotContain("SellectPattem", rig.Sounds);
    }

    [Fact]
    public void The_pickup_grows_the_piece_from_the_tray_to_the_held_point_with_no_shadow_meanwhile()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(null, Types.O1, null);
        var finger = new Vector2(3f, 1f);
        rig.Host.PointerDown(rig.Screen2(rig.Tray(1).Position));
        rig.Host.PointerMove(rig.Screen2(finger));
        Assert.True(rig.Plane.isScaling);
        var block = rig.Plane.listBlock[0];
        // The upper bound just below the full scale shows that the growth has started but not
        // ended.
        Assert.InRange(block.transform.localScale.X, rig.Plane.scaleSmall, rig.Plane.scale - 0.01f);
        // A shadow cell that is not in use is parked at y = -100, out of view.
        Assert.All(rig.Play.GroundView.listBlockRender, c => Assert.Equal(-100f, c.transform.position.Y));
        Assert.Contains("SellectPattem", rig.Sounds);

        rig.Seconds(rig.Plane.duration + 0.03);
        Assert.False(rig.Plane.isScaling);
        Assert.Equal(rig.Plane.scale, block.transform.localScale.X, 3);
        var held = finger + new Vector2(0f, rig.Plane.distanceTouch);
        // The mean of the block positions is the piece's centre, which must sit on the held point
        // and not on the finger.
        var centre = rig.Plane.listBlock.Aggregate(Vector2.Zero, (s, b) => s + b.Position) / rig.Plane.listBlock.Count;
        Assert.Equal(held.X, centre.X, 3);
        Assert.Equal(held.Y, centre.Y, 3);
    }

    [Fact]
    public void Moving_the_finger_one_world_unit_moves_every_block_one_cell()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.I1, null, null);
        rig.PickUp(0);
        var at = new Vector2(1f, 3f);
        rig.Host.PointerMove(rig.Screen2(at));
        rig.Seconds(rig.Plane.duration + 0.05);
        var before = rig.Plane.listBlock.Select(b => b.Position).ToArray();
        rig.Host.PointerMove(rig.Screen2(at + Vector2.UnitX));
        var after = rig.Plane.listBlock.Select(b => b.Position).ToArray();
        // Cell (row, col) lies at world (col, row), so one unit to the right is one column: x
        // grows by 1 and y stays.
        for (var i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i].X + 1f, after[i].X, 3);
            Assert.Equal(before[i].Y, after[i].Y, 3);
        }
        // Neighbouring blocks of the full-size piece are one cell apart, so they can line up with
        // the board.
        Assert.Equal(1f, after[1].X - after[0].X, 3);
    }

    [Fact]
    public void A_release_during_the_pickup_is_refused_and_flies_back_from_the_held_point()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, null, null);
        rig.PickUp(0);
        var finger = new Vector2(4f, 4f);
        rig.Host.PointerMove(rig.Screen2(finger));
        Assert.True(rig.Plane.isScaling);
        // PointerUp runs a frame itself, so the positions read below already include one frame of
        // the flight back.
        rig.Host.PointerUp(rig.Screen2(finger));
        Assert.Equal(PlaneView.State.Free, rig.Plane.state);
        // The first shrink-back frame starts from the held point above the finger, not from where the
        // growing piece had got to.
        var held = finger + new Vector2(0f, rig.Plane.distanceTouch);
        var first = rig.Plane.listBlock[0].Position;
        var tray = rig.Tray(0).Position;
        // The flight back takes half the pickup's duration, and f is the share covered in one
        // frame. If the duration were 0.2 s, f would be (1/60) / 0.1, a sixth of the way from the
        // held point to the tray.
        var f = (float)(rig.Host.FrameSeconds / (rig.Plane.duration * 0.5));
        var expected = held + (tray - held) * f;
        Assert.Equal(expected.X, first.X, 2);
        Assert.Equal(expected.Y, first.Y, 2);

        rig.Seconds(rig.Plane.duration * 0.5 + 0.05);
        Assert.Empty(rig.Plane.listBlock);
        Assert.Equal(0, rig.Filled());
        // The lone block must return exactly to the tray's resting place, or the next pickup would
        // start from a shifted piece.
        Assert.Equal(rig.Tray(0).normalPos, rig.Tray(0).listBlock[0].Position);
        Assert.Equal(Orvel_NextViewer.State.Show, rig.Tray(0).state);
        Assert.DoesNotContain("SoundStop", rig.Sounds);
    }

    [Fact]
    public void Coming_back_from_the_background_hides_the_shadow_until_the_next_frame()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, null, null);
        rig.PickUp(0);
        var held = new Vector2(2f, 2f);
        rig.Host.PointerMove(rig.FingerFor(held));
        rig.Seconds(rig.Plane.duration + 0.05);
        var shadow = rig.Play.GroundView.listBlockRender[0];
        Assert.Equal(new Vector3(2f, 2f, 0f), shadow.transform.position);

        rig.Context.GoToBackground();
        rig.Context.ComeBack();
        // Read before any further step: the return itself hides the shadow, and the next frame
        // shows it again without a new pointer event.
        Assert.Equal(-100f, shadow.transform.position.Y);
        rig.Host.Step();
        Assert.Equal(new Vector3(2f, 2f, 0f), shadow.transform.position);
    }

    [Fact]
    public void With_the_bot_driving_the_real_pointer_and_its_release_are_ignored()
    {
        using var rig = new GameRig().Playable();
        rig.Deal(Types.O0, null, null);
        rig.PickUp(0);
        // Set only after the press, because the pickup here still comes from the real pointer.
        rig.Plane.isAuto = true;
        rig.Plane.faceMousePos = new Vector2(5f, 5f);
        rig.Seconds(rig.Plane.duration + 0.05);
        rig.Host.PointerMove(rig.Screen2(new Vector2(1f, 1f)));
        rig.Host.PointerUp(rig.Screen2(new Vector2(1f, 1f)));
        Assert.Equal(PlaneView.State.Drag, rig.Plane.state);
        // The piece sits on faceMousePos itself; the lift of distanceTouch above a finger is not
        // added for the bot.
        Assert.Equal(new Vector2(5f, 5f), rig.Plane.listBlock[0].Position);
        Assert.Equal(0, rig.Filled());
    }
}
