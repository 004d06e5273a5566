using Tessaly.App;
using Tessaly.Board.Rules;
using Tessaly.Play;
using Tessaly.Records;

namespace Tessaly.Tests.Play;

public class ReviewScreenTests
{
    [Fact]
    public void Review_at_game_over_shows_the_turning_point_of_the_game_just_lost_beside_the_bots_placement()
    {
        using var rig = new GameRig(seed: 4).Playable();
        // First-fit placements through the drag controller until the game is over.
        while (rig.State == Orvel_MainState.State.Ingame)
        {
            var state = rig.Grid.State;
            var (tray, position) = state.FirstFit()!.Value;
            var (row, col) = state.TrayShape(tray).AnchorOf(position);
            var moves = state.Moves;
            rig.DropOn(tray, row, col);
            Assert.True(rig.Host.StepUntil(() => rig.Grid.State.Moves == moves + 1, 60));
            rig.Seconds(0.5);
        }

        Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.GameOver, 1200));
        var record = GameRecorder.Current.LastFinished!.Value.Record;
        var screen = ReviewScreen.Current!;
        rig.Play.Lost.ReviewButton();
        Assert.True(screen.IsOpen);
        Assert.Contains("turning point", screen.status.text);
        Assert.True(rig.Host.StepUntil(
            () =>
            {
                screen.WaitForWork();
                return screen.Shown;
            },
            60));

        // The finding is the review's own of the recorded game.
        var game = RecordReview.GameOf(record, out var refusal) ?? throw new InvalidOperationException(refusal);
        var expected = new LostGameReview(game.Setup).Review(game, cancel: TestContext.Current.CancellationToken);
        var shown = screen.ShownFinding!;
        Assert.Equal((expected.Index, expected.Made, expected.Alternative), (shown.Index, shown.Made, shown.Alternative));
        Assert.Contains($"move {expected.Index + 1} of {record.Moves}", screen.status.text);
        // Why, in the player's words: the pieces of the deal it left no room, or the board's shape.
        var left = RecordReview.LeftWithoutRoom(expected);
        Assert.Equal(left switch
        {
            0 => "Of all your moves, this one left the board in the worst shape",
            1 => "It left a piece of its deal no room",
            _ => $"It left {left} pieces of its deal no room",
        }, screen.why.text);
        Assert.Equal(expected.FromMade.Most == 0 ? "Yours\nno more moves" : $"Yours\n{Math.Round(expected.FromMade.Mean)} more moves", screen.captions[1].text);
        Assert.StartsWith("More moves: what a quick player lasts", screen.note.text, StringComparison.Ordinal);
        // The middle board shows the placement made in its colour, the right one the bot's.
        static ulong Lit(Tessaly.Platform.Image[] board, Tessaly.Platform.Color colour) =>
            Enumerable.Range(0, 64).Where(k => board[k].color == colour).Aggregate(0UL, (m, k) => m | (1UL << k));
        Assert.Equal(ReviewScreen.CellsOf(shown.Before, shown.Made), Lit(screen.cells[1], ReviewScreen.MadeColour));
        Assert.Equal(ReviewScreen.CellsOf(shown.Before, shown.Alternative!.Value), Lit(screen.cells[2], ReviewScreen.BotColour));
        Assert.Equal(0, screen.cells[0].Count(c => c.color == ReviewScreen.MadeColour || c.color == ReviewScreen.BotColour));

        // The back key closes it and leaves the game-over screen as it was.
        rig.Context.Input.QueueBack();
        rig.Seconds(0.1);
        Assert.False(screen.IsOpen);
        Assert.Equal(Orvel_MainState.State.GameOver, rig.State);
    }
}
