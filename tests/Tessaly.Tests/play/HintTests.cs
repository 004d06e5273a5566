/*
 * Follows hints through their steps on a seeded board. The test works out the strong bot's move
 * from the same grid and trays, then asks by key and by button and compares the coach, the shadow
 * and the use count. Until drives the frames between the requests, because the coach's answer
 * comes from a worker.
 */
using System.Numerics;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Tests.Play;

public class HintTests
{
    // Steps frames until the coach shows `step`, letting the worker finish between them.
    private static void Until(GameRig rig, HintCoach coach, int step)
    {
        Assert.True(rig.Host.StepUntil(
            () =>
            {
                coach.WaitForSearch();
                return coach.Shown == step;
            },
            60));
    }

    [Fact]
    public void The_first_press_lights_the_strong_bots_piece_the_second_shows_its_place_and_a_placement_ends_the_hint()
    {
        using var rig = new GameRig(seed: 9).Playable();
        var coach = rig.Play.Coach!;
        var state = rig.Grid.State;
        // Read before the key is queued, so this bot and the coach's search start from the same
        // board, trays and score.
        var before = new BotPosition(state.Board, state.TrayShape(0), state.TrayShape(1), state.TrayShape(2), state.Score);
        var bot = new StrongBot(new RulesSetup(rig.Board.nextViewerCtr.pattemTableObj!, GameDefine.CurrentLinePoints,
            BoardCalls.ExceptionRule, rig.Grid.Geometry));
        var move = bot.Decide(before.Board, before.Tray0, before.Tray1, before.Tray2, before.Score);
        var (row, col) = before.Tray(move.Tray).AnchorOf(move.Position);

        rig.Context.Input.QueueKey(GameKey.Hint);
        Until(rig, coach, 1);
        Assert.Equal((move.Tray, row, col), coach.Hint);
        Assert.Equal(1, HintCoach.Used);
        var shadow = rig.Play.GroundView.listBlockRender;
        // After the first step the shadow cells are still parked at vecDown: the piece is named,
        // its place is not.
        Assert.All(shadow, c => Assert.Equal(rig.Play.GroundView.vecDown, c.transform.position));

        // The button beside the pause button asks for the second step; it is still the same hint.
        rig.Click(rig.Play.InGame.hintObj!);
        Until(rig, coach, 2);
        Assert.Equal(1, HintCoach.Used);
        var piece = rig.Tray(move.Tray).listBlock;
        // The hint's cell is that of block 0, so the others follow by their offset: a block one
        // column to its right belongs at (col + 1, row).
        var cells = piece.Select(b => new Vector2(col + b.indexCol - piece[0].indexCol, row + b.indexRow - piece[0].indexRow)).ToHashSet();
        Assert.Equal(cells, shadow.Take(piece.Count).Select(c => new Vector2(c.transform.position.X, c.transform.position.Y)).ToHashSet());

        rig.DropOn(move.Tray, row, col);
        rig.Seconds(0.5);
        Assert.Equal(0, coach.Shown);
        Assert.Null(coach.Hint);

        // A hint asked for in the new position counts again.
        rig.Context.Input.QueueKey(GameKey.Hint);
        Until(rig, coach, 1);
        Assert.Equal(2, HintCoach.Used);
    }
}
