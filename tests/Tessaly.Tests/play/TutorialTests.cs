/*
 * Plays the tutorial's three boards on a headless GameRig and checks what is laid, what may be
 * dropped where, how it scores, and how a normal game takes over. A rig made with firstStart
 * begins on board 1; DropOn then puts the middle tray's piece on a cell, and waiting brings the
 * next board. Later boards can be reached just by solving the earlier ones, so many tests begin
 * with the same drops. The mode is read from the static Orvel_MainState.typePlay, the best from
 * Settings, and the rest from the rig.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Tests.Play;

public class TutorialTests
{
    // The praise picture on screen, or "" when none is shown.
    private static string Praise(GameRig rig)
    {
        // The pictures are children of the score controller that are switched on and off, so
        // inactive ones are left out. SingleOrDefault throws if two praises show at once, which
        // makes that a test failure as well.
        var pool = rig.Play.ScoreCtr.transform;
        return Enumerable.Range(0, pool.childCount)
            .Select(i => pool.GetChild(i).gameObject)
            .Where(go => go.activeSelf)
            .Select(go => go.GetComponent<SpriteRenderer>()?.sprite?.name ?? "")
            .SingleOrDefault(n => n.StartsWith("Praise", StringComparison.Ordinal)) ?? "";
    }

    [Fact]
    public void A_first_start_lays_board_one_with_a_piece_in_the_middle_tray_only()
    {
        using var rig = new GameRig(firstStart: true);
        Assert.Equal(Orvel_MainState.TypePlay.Tutorial, Orvel_MainState.typePlay);
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                // Columns 2 to 4 are full but for row 3: 3 columns of 7 cells make 21, and the gap
                // is the three cells of row 3.
                var filled = c is >= 2 and <= 4 && r != 3;
                Assert.Equal(filled, rig.Grid.grid[r, c] is not null);
                if (filled)
                {
                    Assert.Equal(Tutorial.PaletteIndex(r, c), rig.Grid.grid[r, c]!.myData!.ID);
                }
            }
        }
        // Two fixed values beside the PaletteIndex comparison, so a change in that function cannot
        // pass by changing both sides alike.
        Assert.Equal(1, rig.Grid.grid[0, 4]!.myData!.ID);
        Assert.Equal(3, rig.Grid.grid[7, 2]!.myData!.ID);
        Assert.Equal(Orvel_NextViewer.State.Null, rig.Tray(0).state);
        Assert.Equal(Orvel_NextViewer.State.Show, rig.Tray(1).state);
        Assert.Equal(Orvel_NextViewer.State.Null, rig.Tray(2).state);
        Assert.Equal(Types.I1, rig.Tray(1).myType);
        Assert.Empty(rig.Tray(0).listBlock);
        Assert.True(rig.Play.Tutorial.finger.activeSelf);
    }

    // The world point of the fingertip: the finger picture's pivot.
    private static Vector2 Tip(GameRig rig)
    {
        var p = rig.Play.Tutorial.finger.GetComponentInChildren<SpriteRenderer>()!.transform.position;
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(1, 3f, 3f)]
    [InlineData(2, 2f, 4f)]
    public void The_fingertip_rests_on_the_point_the_board_shows(int board, float x, float y)
    {
        using var rig = new GameRig(firstStart: true).Playable();
        // Board 2 comes after board 1 is solved: the piece goes into the gap at row 3 from column
        // 2, and the wait lets the next board be laid.
        if (board == 2)
        {
            rig.DropOn(1, 3, 2);
            rig.Seconds(1.5);
        }
        var target = new Vector2(x, y);
        // The finger moves and presses in a loop, so no one frame is sure to show it on the
        // target; the smallest distance over the loop is what counts.
        var nearest = float.MaxValue;
        // One whole loop of the finger: it reaches the target and presses there at both scales.
        for (var frame = 0; frame < 200; frame++)
        {
            rig.Host.Step();
            nearest = Math.Min(nearest, Vector2.Distance(Tip(rig), target));
        }
        Assert.True(nearest < 1e-3f, $"the tip came no nearer than {nearest} to {target}");
    }

    [Fact]
    public void A_tutorial_run_again_after_being_left_shows_and_keeps_no_best()
    {
        // What a tutorial left after board 1 stores: its count-up's best, and no game counted.
        using var rig = new GameRig(firstStart: true, stored: p => Settings.SetBest(GameDefine.GetScore(3) + 3));
        // The stored best alone does not end the tutorial: it starts again, and the left-over
        // points are cleared both on screen and in the settings.
        Assert.Equal(Orvel_MainState.TypePlay.Tutorial, Orvel_MainState.typePlay);
        Assert.Equal("0", rig.Play.InGame.bestTxt.text);
        Assert.Equal(0, Settings.GetBest());
    }

    [Fact]
    public void A_drop_beside_the_gap_is_refused_and_the_finger_resumes_where_it_stopped()
    {
        using var rig = new GameRig(firstStart: true).Playable();
        rig.Seconds(0.6);
        var finger = rig.Play.Tutorial.finger;
        rig.PickUp(1);
        Assert.False(finger.activeSelf);
        // Taken at the moment of the pick-up, to compare after the release. The tolerances below
        // leave room for the finger moving on during the release itself.
        var stoppedAt = finger.transform.position;
        var stoppedScale = finger.transform.localScale;

        // The piece's origin is set back by its first block's offset, so that this block, not the
        // origin, lies over (5, 3).
        var held = new Vector2(5f, 3f) - rig.Plane.listBlockLocalPos[0];
        rig.Host.PointerMove(rig.FingerFor(held));
        // Holds still a little longer than the plane's duration, so the look for this spot has
        // settled before it is read.
        rig.Seconds(rig.Plane.duration + 0.05);
        // The piece fits there, but it is not the gap: it shows the look of a spot where it cannot go.
        Assert.False(rig.Plane.groundAcepted);
        Assert.True(rig.Plane.showsBlocked);
        rig.Host.PointerUp(rig.FingerFor(held));
        Assert.True(finger.activeSelf);
        Assert.Empty(rig.Grid.listFill);
        Assert.True(Vector3.Distance(stoppedAt, finger.transform.position) < 0.15f);
        Assert.True(Math.Abs(stoppedScale.X - finger.transform.localScale.X) < 0.02f);
        rig.Seconds(0.5);
        // The refused drop must change nothing: the 21 cells are as before and the piece is back
        // in its tray.
        Assert.Equal(21, rig.Filled());
        Assert.Equal(Orvel_NextViewer.State.Show, rig.Tray(1).state);
    }

    [Fact]
    public void The_three_boards_score_as_the_lines_and_hand_over_to_a_normal_game()
    {
        using var rig = new GameRig(firstStart: true).Playable();
        // A drop earns one point for each cell laid plus GetScore of the lines cleared. Three
        // cells that fill three columns give GetScore(3) + 3.
        var three = GameDefine.GetScore(3) + 3;
        // The tutorial has no pause: its button is hidden until the first real game.
        Assert.False(rig.Play.InGame.pauseObj.activeSelf);
        // One short caption a board says what to do.
        string? Caption() => rig.Play.InGame.tutorialCaption is { gameObject.activeSelf: true } c ? c.text : null;
        Assert.Equal("Drag the piece into the gap", Caption());

        rig.DropOn(1, 3, 2);
        // The 21 cells and the 3 dropped ones are exactly columns 2 to 4, so clearing these
        // columns empties the board.
        Assert.Equal(0, rig.Filled());
        Assert.Equal(three, rig.Play.InGame.scoreInt);
        // In the tutorial the trays stay empty after a drop until the next board brings its piece.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(Orvel_NextViewer.State.Null, rig.Tray(i).state));
        rig.Seconds(0.3);
        Assert.Equal("PraiseExcellent", Praise(rig));

        rig.Seconds(1.2);
        Assert.Equal(21, rig.Filled());
        Assert.Equal(Orvel_NextViewer.State.Show, rig.Tray(1).state);
        Assert.True(rig.Play.Tutorial.finger.activeSelf);
        Assert.Equal("Fill a row or a column to clear it", Caption());
        // The new piece may still be moving into its tray, so wait for it to stop before picking
        // it up.
        Assert.True(rig.Host.StepUntil(() => !rig.Tray(1).isMoving, 60));
        // Turned once, the straight three hangs down from its reference block.
        rig.DropOn(1, 5, 2);
        Assert.Equal(0, rig.Filled());
        Assert.Equal(2 * three, rig.Play.InGame.scoreInt);
        // The mode turns normal with board 2's clear, before board 3 is laid, so the checks below
        // run in a normal game on an empty board.
        Assert.Equal(Orvel_MainState.TypePlay.Normal, Orvel_MainState.typePlay);
        // The count-up has ended before board 3 comes: the tutorial's points are no best, on screen or stored.
        Assert.True(rig.Host.StepUntil(() => !rig.Play.InGame.scoreRuning, 120));
        Assert.Equal(0, rig.Filled());
        Assert.Equal("0", rig.Play.InGame.bestTxt.text);
        Assert.Equal(0, Settings.GetBest());

        rig.Seconds(0.1);
        // Board 3 has 24 cells: rows 3 and 4 and columns 3 and 4 cover 8 * 4 - 4 = 28 cells, less
        // the square gap of 4.
        Assert.True(rig.Host.StepUntil(() => rig.Filled() == 24, 60));
        Assert.Equal(24, rig.Filled());
        Assert.Equal("0", rig.Play.InGame.scoreTxt.text);
        Assert.Equal(0, Settings.GetBest());
        Assert.Equal("0", rig.Play.InGame.bestTxt.text);
        Assert.False(rig.Play.Tutorial.finger.activeSelf);
        Assert.True(rig.Play.InGame.pauseObj.activeSelf);
        Assert.Equal(Types.O1, rig.Tray(1).myType);
        Assert.True(rig.Host.StepUntil(() => !rig.Tray(1).isMoving, 60));
        Assert.Equal("Now it is a real game: clear lines to score", Caption());

        rig.DropOn(1, 3, 3);
        Assert.Equal(0, rig.Filled());
        // The square fills two rows and two columns at once, hence GetScore(4) + 4. The tutorial's
        // 2 * three is not in the sum, since the score began again at 0.
        Assert.Equal(GameDefine.GetScore(4) + 4, rig.Play.InGame.scoreInt);
        // From here on the trays are dealt as in a normal game, where the tutorial left them
        // empty.
        Assert.All(Enumerable.Range(0, 3), i => Assert.NotEqual(Orvel_NextViewer.State.Null, rig.Tray(i).state));
        rig.Seconds(0.3);
        // The real game's first points take the caption away.
        Assert.Null(Caption());
        Assert.Equal("PraisePerfect", Praise(rig));
        rig.Seconds(2);
        Assert.Equal((GameDefine.GetScore(4) + 4).ToString(), rig.Play.InGame.bestTxt.text);
    }

    [Fact]
    public void The_square_of_board_three_may_go_anywhere_it_fits()
    {
        using var rig = new GameRig(firstStart: true).Playable();
        rig.DropOn(1, 3, 2);
        rig.Seconds(1.5);
        rig.DropOn(1, 5, 2);
        rig.Seconds(1.5);
        Assert.True(rig.Host.StepUntil(() => !rig.Tray(1).isMoving, 60));
        rig.DropOn(1, 0, 0);
        // At the corner the square completes no line, so 24 + 4 cells stay and the score is one
        // point a cell. The game accepts the spot although it is not the gap.
        Assert.Equal(28, rig.Filled());
        Assert.Equal(4, rig.Play.InGame.scoreInt);
    }

    [Fact]
    public void A_second_start_shows_no_tutorial()
    {
        using var rig = new GameRig().Playable();
        Assert.Equal(Orvel_MainState.TypePlay.Normal, Orvel_MainState.typePlay);
        // Without firstStart the board begins empty, the finger is hidden and all three trays hold
        // a piece.
        Assert.Equal(0, rig.Filled());
        Assert.False(rig.Play.Tutorial.finger.activeSelf);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(Orvel_NextViewer.State.Show, rig.Tray(i).state));
    }
}
