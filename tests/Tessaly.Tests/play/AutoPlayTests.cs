/*
 * Drives the self-playing bot on a GameRig and checks which tray it takes, where it drops the
 * piece and when it acts. Most tests switch the bot on through the rig and step frames for a set
 * time or until a state is reached, with a frame cap so a stuck game fails. Two make the rig
 * playable without it and add an AutoPlay component themselves. Hand-filled boards decide which
 * pieces fit: O1 needs a 2 x 2 room, while O0 still finds a place on the checkerboard.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Tests.Play;

public class AutoPlayTests
{
    // Row 0 full but (0, 0), a checkerboard above: no line is full and no 2 x 2 room exists.
    private static void Checkerboard(GameRig rig)
    {
        rig.Fill(GameRig.Row(0, 0));
        for (var r = 1; r < 8; r++)
        {
            // Rows 1 to 7 get four filled cells each, and any 2 x 2 square within them covers two
            // of those.
            rig.Fill(GameRig.Row(r).Where(p => (p.r + p.c) % 2 == 1));
        }
    }

    [Fact]
    public void On_an_empty_board_the_first_piece_goes_to_the_first_cell_where_it_fits()
    {
        using var rig = new GameRig(autoplay: true);
        Assert.True(rig.Host.StepUntil(() => rig.Plane.state == PlaneView.State.Drag, 200));
        var tray = rig.Tray(0);
        var piece = tray.listBlock;
        // Asked while the piece is still carried and the board empty, so this is the place the bot
        // should choose too.
        var place = rig.Grid.GetPlacePattem(piece);
        // A shape whose first block cannot lie at (0, 0) is held only to the cell comparison
        // below.
        if (!rig.Grid.InvalidPoint(piece, 0, 0))
        {
            Assert.Equal((0, 0), (place.R, place.C));
        }
        // Blocks are placed by their offset from the first one. With a place of (2, 3), a block
        // one row below the first lands on (3, 3).
        var cells = piece.Select(b => (place.R + b.indexRow - piece[0].indexRow, place.C + b.indexCol - piece[0].indexCol)).ToHashSet();
        Assert.True(rig.Host.StepUntil(() => rig.Filled() > 0, 200));
        rig.Seconds(0.5);
        var filled = Enumerable.Range(0, 64).Select(i => (i / 8, i % 8)).Where(p => rig.Grid.grid[p.Item1, p.Item2] is not null).ToHashSet();
        Assert.Equal(cells, filled);
        Assert.Equal(Orvel_NextViewer.State.Null, rig.Tray(0).state);
    }

    [Fact]
    public void A_dimmed_first_tray_is_passed_over_for_the_next_that_fits()
    {
        using var rig = new GameRig().Playable();
        Checkerboard(rig);
        // O1 has no room, so tray 0 is dimmed and tray 1 is the first usable one. The second deal
        // dims trays 0 and 1, leaving tray 2.
        rig.Deal(Types.O1, Types.O0, Types.O0);
        Assert.Equal(Orvel_NextViewer.State.Hide, rig.Tray(0).state);
        var bot = new GameObject("Bot").AddComponent<AutoPlay>();
        bot.grid = rig.Grid;
        bot.nextViewerCtr = rig.Board.nextViewerCtr;
        bot.planeView = rig.Plane;
        Assert.Equal(1, bot.ChooseTray());
        rig.Deal(Types.O1, Types.O1, Types.O0);
        Assert.Equal(Orvel_NextViewer.State.Hide, rig.Tray(1).state);
        Assert.Equal(2, bot.ChooseTray());
    }

    [Fact]
    public void With_no_usable_piece_and_an_empty_last_tray_the_bot_skips_the_move()
    {
        using var rig = new GameRig(autoplay: true);
        // After the first deal (0.7 s), before the bot's first move (1 s).
        rig.Seconds(0.8);
        Checkerboard(rig);
        rig.Deal(Types.O1, Types.O1, null);
        // Runs well past the bot's first move at 1 s, so it has had its chance to act and must
        // have passed without an error.
        rig.Seconds(3.5);
        Assert.Equal(0, rig.Play.AutoPlay!.Moves);
        Assert.Equal(PlaneView.State.Free, rig.Plane.state);
        Assert.Empty(rig.Log.Errors);

        // Once a usable piece is back, the bot plays it.
        rig.Deal(Types.O0, null, null);
        Assert.True(rig.Host.StepUntil(() => rig.Play.AutoPlay.Moves == 1, 400));
    }

    [Fact]
    public void After_a_game_over_the_bot_presses_retry_10_7_s_after_the_drop_and_plays_on()
    {
        using var rig = new GameRig(autoplay: true);
        // After the first deal (0.7 s), before the bot's first move (1 s).
        rig.Seconds(0.8);
        Checkerboard(rig);
        // O0 is the only piece that fits, so its drop ends the game. Even if it fills (0, 0) and
        // row 0 is cleared, O1 finds no room: of any two neighbours in row 1, one is filled.
        rig.Deal(Types.O0, Types.O1, null);
        Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.GameOver, 300));
        var dropped = rig.Context.Time.Time;
        Assert.True(rig.Host.StepUntil(() => rig.Play.Lost.starEffecrt.activeSelf, 600));
        // The star effect going off marks the moment retry is pressed, so it must first be seen
        // on.
        Assert.True(rig.Host.StepUntil(() => !rig.Play.Lost.starEffecrt.activeSelf, 1200));
        var pressed = rig.Context.Time.Time;
        // Both times are game time, compared after rounding to one decimal.
        Assert.Equal(10.7, pressed - dropped, 1);
        Assert.Contains("Wait game over", rig.Log.Lines);

        Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.Ingame, 120));
        // Read after the restart, so only moves of the new game can raise it.
        var moves = rig.Play.AutoPlay!.Moves;
        Assert.True(rig.Host.StepUntil(() => rig.Play.AutoPlay.Moves > moves && rig.Filled() > 0, 600));
    }

    [Fact]
    public void The_bot_speeds_up_the_whole_game_clock()
    {
        using var rig = new GameRig(autoplay: true, timeScale: 4);
        rig.Host.Step();
        Assert.Equal(4f, rig.Context.Time.TimeScale);
        // The home-screen decision (1 s of game time) and the bot's first pickup (1 s) come after a
        // quarter of a second.
        rig.Seconds(0.22);
        Assert.Equal(Orvel_MainState.State.Home, rig.State);
        Assert.Equal(PlaneView.State.Free, rig.Plane.state);
        // At four times the speed 0.22 s is 0.88 s of game time, just short of 1 s; these 0.05 s
        // bring it to 1.08 s, just past.
        rig.Seconds(0.05);
        Assert.Equal(Orvel_MainState.State.Ingame, rig.State);
        Assert.Equal(PlaneView.State.Drag, rig.Plane.state);
    }

    [Fact]
    public void In_the_tutorial_the_bot_drops_into_the_gap_the_tutorial_admits()
    {
        using var rig = new GameRig(firstStart: true, autoplay: true);
        Assert.True(rig.Host.StepUntil(() => rig.Play.Tutorial.state == Tutorial.State.Step3, 1200));
        Assert.Equal(2, rig.Play.AutoPlay!.Moves);
        Assert.Equal(Orvel_MainState.TypePlay.Normal, Orvel_MainState.typePlay);
        // The two moves earn the same amount, so the score is twice that of one.
        Assert.Equal(2 * (GameDefine.GetScore(3) + 3), rig.Play.InGame.scoreInt);
    }

    [Fact]
    public void The_bot_carrying_the_tutorial_piece_hides_the_finger_as_a_press_would()
    {
        using var rig = new GameRig(firstStart: true, autoplay: true);
        // Checked before any frame runs, so the later check shows the finger was hidden and not
        // simply missing.
        Assert.True(rig.Play.Tutorial.finger.activeSelf);
        Assert.True(rig.Host.StepUntil(() => rig.Plane.state == PlaneView.State.Drag, 600));
        Assert.False(rig.Play.Tutorial.finger.activeSelf);
    }

    // The bot's piece is carried above the board: passing over filled cells on its way it never shows the
    // "cannot go" look (nor a landing shadow of its own there), and it is set down where it was taken.
    [Fact]
    public void The_bots_piece_crosses_filled_cells_without_the_cannot_go_look()
    {
        using var rig = new GameRig().Playable();
        // Rows 0 to 5 as a checkerboard (no room for a 2 x 2 square), rows 6 and 7 empty: the square goes to
        // row 6, past every filled row.
        for (var r = 0; r < 6; r++)
        {
            rig.Fill(GameRig.Row(r).Where(p => (p.r + p.c) % 2 == 1));
        }
        rig.Deal(Types.O1, Types.O1, Types.O1);
        var before = rig.Filled();
        new GameObject("Bot").AddComponent<AutoPlay>();
        var framesOverFilled = 0;
        // The condition is evaluated while stepping, so the asserts inside it watch the piece
        // during the flight and not only at its end.
        Assert.True(rig.Host.StepUntil(() =>
        {
            Assert.False(rig.Plane.showsBlocked, "the carried piece showed the \"cannot go\" look");
            if (rig.Plane.state == PlaneView.State.Drag && !rig.Plane.isScaling && rig.Plane.listBlock.Any(b =>
            {
                // Y is the row and X the column, rounded to the nearest cell: a block at X 2.4, Y
                // 3.6 is over row 4, column 2. Positions off the board are left out before the
                // grid is indexed.
                var (r, c) = ((int)MathF.Round(b.Position.Y), (int)MathF.Round(b.Position.X));
                return r is >= 0 and < 8 && c is >= 0 and < 8 && rig.Grid.grid[r, c] is not null;
            }))
            {
                framesOverFilled++;
                Assert.False(rig.Plane.groundAcepted, "the carried piece showed a landing over filled cells");
            }
            return rig.Filled() > before;
        }, 600));
        // Without this the test would pass even if the piece had never crossed a filled cell.
        Assert.True(framesOverFilled > 5, $"the piece passed over filled cells in {framesOverFilled} frames only");
        Assert.Equal(before + 4, rig.Filled());
        // Row 6 is the first with 2 x 2 room, so the square starts at its first column. It
        // completes no line, so all four cells remain.
        Assert.NotNull(rig.Grid.grid[6, 0]);
    }
}
