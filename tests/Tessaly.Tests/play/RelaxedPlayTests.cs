/*
 * Plays games on a headless rig to check relaxed mode: its undo, its separate best score, its
 * game-over screen that can still be taken back, and its place in the statistics. Each placement
 * comes from the grid state's first fit, is turned into a tray, row and column, dropped there and
 * stepped until the move count rises. A text snapshot of state and scene is the yardstick: an undo
 * must bring back the earlier text, and repeating the placement must bring back the later one. The
 * game-over classes borrow the snapshot and placing helpers of the first class.
 */
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Tests.Play;

public class RelaxedPlayTests
{
    // What the game holds and what the scene shows of it: the state whole, the blocks on the board, the trays' pieces.
    internal static string SeenOf(GameRig rig) => Seen(rig);

    internal static void PlaceOn(GameRig rig, (int Tray, int Row, int Col) p) => Place(rig, p);

    /// <summary>
    /// Two snapshots are equal only if the rules state and the drawn scene both match, so an undo
    /// that restores one without the other is caught. The saved stream is part of the text, which
    /// is why equal snapshots also promise equal later deals. The best score and the background's
    /// opacity are not in it, so tests assert those separately.
    /// </summary>
    private static string Seen(GameRig rig)
    {
        var s = rig.Grid.State;
        // Addition binds tighter than ??, so an empty cell gives null and then 0, while a block
        // with sprite 0 gives 1. Cell c is row c / 8, column c % 8: cell 19 is row 2, column 3.
        var blocks = string.Join("", Enumerable.Range(0, 64).Select(c => rig.Grid.At(c / 8, c % 8)?.GetSpriteID() + 1 ?? 0));
        var trays = string.Join(" ", Enumerable.Range(0, 3).Select(i => $"{rig.Tray(i).state}:{rig.Tray(i).listBlock.Count}"));
        return $"{s.Board:x16} {s.Score} {s.Moves} {s.Draws} {s.Stream.Save()} {string.Join(",", Enumerable.Range(0, 3).Select(s.Tray))} "
            + $"{PattemTableObj.count} {rig.Board.colorControl.count} | {blocks} | {trays} | {rig.Play.InGame.scoreInt} {rig.State}";
    }

    /// <summary>
    /// Needs a game in which some tray piece still fits: with no fit, reading Value throws. The
    /// position is converted by the shape itself, since a drop takes the row and column of its
    /// anchor.
    /// </summary>
    private static (int Tray, int Row, int Col) AnyPlacement(GameRig rig)
    {
        var state = rig.Grid.State;
        var (tray, position) = state.FirstFit()!.Value;
        var (row, col) = state.TrayShape(tray).AnchorOf(position);
        return (tray, row, col);
    }

    private static void Place(GameRig rig, (int Tray, int Row, int Col) p)
    {
        // Read before the drop, because the wait below recognises the placement by the count going
        // up by exactly one.
        var moves = rig.Grid.State.Moves;
        rig.DropOn(p.Tray, p.Row, p.Col);
        Assert.True(rig.Host.StepUntil(() => rig.Grid.State.Moves == moves + 1, 60));
        // The move is counted before the scene has come to rest, so this extra time keeps the next
        // snapshot from catching it halfway.
        rig.Seconds(RelaxedPlay.SettleSeconds + 0.5);
    }

    [Fact]
    public void Undo_puts_the_scene_back_placement_by_placement_and_the_same_placements_deal_the_same_again()
    {
        // The preference is stored before the game becomes playable, so this game starts as a
        // relaxed one.
        using var rig = new GameRig(seed: 12, stored: p => p.SetInt(RelaxedPlay.ModeKey, 1)).Playable();
        var relaxed = rig.Play.Relaxed!;
        rig.Seconds(0.2);
        Assert.True(RelaxedPlay.IsOn);
        Assert.True(rig.Play.InGame.undoObj!.activeSelf);

        // Entry 0 is the untouched start and entry k + 1 follows placement k, so five placements
        // leave six snapshots.
        var seen = new List<string> { Seen(rig) };
        var made = new List<(int, int, int)>();
        for (var k = 0; k < 5; k++)
        {
            var p = AnyPlacement(rig);
            Place(rig, p);
            made.Add(p);
            seen.Add(Seen(rig));
        }

        Assert.Equal(5, relaxed.Undoable);
        // The count-up has raised the relaxed best to the score; the undos below take it back with the score.
        rig.Seconds(1.5);
        Assert.True(rig.Grid.State.Score > 0);
        Assert.Equal(rig.Grid.State.Score, RelaxedPlay.Best);
        // Back to the start, through the key, the button and the call; one undo more does nothing.
        for (var k = 4; k >= 0; k--)
        {
            // Running k from 4 down to 0 picks button, key, call, button, key, so each way of
            // undoing is used at least once.
            switch (k % 3)
            {
                case 0:
                    rig.Context.Input.QueueKey(GameKey.Undo);
                    rig.Seconds(0.05);
                    break;
                case 1:
                    rig.Click(rig.Play.InGame.undoObj!);
                    rig.Seconds(0.05);
                    break;
                default:
                    Assert.True(relaxed.Undo());
                    break;
            }

            rig.Seconds(0.8);
            // Undoing placement k must give the snapshot taken just before it: with k = 4, the one
            // after four placements.
            Assert.True(seen[k] == Seen(rig), $"k={k}\n{seen[k]}\n{Seen(rig)}");
        }

        // With all five placements taken back there is nothing left to undo, and the call reports
        // that by returning false.
        Assert.False(relaxed.Undo());

        Assert.Equal(0, Tessaly.Records.GameRecorder.Current.Record!.Moves);
        // No best was stored for this game, so undoing to the start brings both the stored and the
        // displayed best down to 0.
        Assert.Equal((0, 0), (RelaxedPlay.Best, rig.Play.InGame.bestInt));

        // The same placements again: the same boards, scores and deals.
        for (var k = 0; k < made.Count; k++)
        {
            Place(rig, made[k]);
            Assert.Equal(seen[k + 1], Seen(rig));
        }

        // The game's record is a relaxed one and holds only the placements kept: it replays to this game.
        var record = Tessaly.Records.GameRecorder.Current.Record!;
        Assert.Equal(Tessaly.Records.GameMode.Relaxed, record.Start.Mode);
        // Ten placements were made in all, but the five undone ones must have left the record, so
        // it holds 5.
        Assert.Equal(made.Count, record.Moves);
        var verified = Tessaly.Records.RecordVerifier.Verify(record);
        Assert.True(verified.Holds, verified.Message);
    }

    [Fact]
    public void A_relaxed_game_keeps_its_own_best_and_leaves_the_normal_best_alone_and_a_normal_game_has_no_undo()
    {
        using (var rig = new GameRig(stored: p => p.SetInt(RelaxedPlay.ModeKey, 1)).Playable())
        {
            // A low normal best that the relaxed game will beat: had the relaxed score been
            // written to the normal store, the 5 would be gone.
            Settings.SetBest(5);
            rig.Seconds(0.2);
            rig.EndGameByPlacement();
            Assert.True(rig.Host.StepUntil(() => rig.State is Orvel_MainState.State.GameOver or Orvel_MainState.State.Waiting, 600));
            // Leaves time for the score's count-up to finish, since the best rises with the count.
            rig.Seconds(4);
            Assert.Equal(5, Settings.GetBest());
            Assert.True(RelaxedPlay.Best > 5, $"relaxed best {RelaxedPlay.Best}");
        }

        using (var rig = new GameRig().Playable())
        {
            rig.Seconds(0.2);
            Assert.False(RelaxedPlay.IsOn);
            Assert.False(rig.Play.InGame.undoObj!.activeSelf);
            var before = rig.Grid.State.Moves;
            Place(rig, AnyPlacement(rig));
            // The normal game is offered the undo by key and then by direct call, and both must
            // leave the one placement standing.
            rig.Context.Input.QueueKey(GameKey.Undo);
            rig.Seconds(0.8);
            Assert.False(rig.Play.Relaxed!.Undo());
            Assert.Equal(before + 1, rig.Grid.State.Moves);
        }
    }
}

public sealed class RelaxedGameOverTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so each value of the theory gets its
    /// own empty history folder. The rig is disposed when the test method returns, before Dispose
    /// deletes the folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-relaxed-end-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int Tray, int Row, int Col) FirstFit(GameRig rig)
    {
        var state = rig.Grid.State;
        var (tray, position) = state.FirstFit()!.Value;
        var (row, col) = state.TrayShape(tray).AnchorOf(position);
        return (tray, row, col);
    }

    // The game's own end events: its length and its score.
    private static int Ends(GameRig rig, string name) => rig.Analytics.Events.Count(e => e.Name == name);

    /// <summary>
    /// The value names how the final game-over screen is left. It also picks how the first end is
    /// undone: "watch" clicks the screen's button, the other two queue the key.
    /// </summary>
    [Theory]
    [InlineData("retry")]
    [InlineData("quit")]
    [InlineData("watch")]
    public void An_undo_on_the_game_over_screen_takes_the_end_back_uncounted_and_the_game_counts_once_when_it_ends(string leave)
    {
        using var rig = new GameRig(seed: 4, stored: p =>
        {
            p.SetInt(RelaxedPlay.ModeKey, 1);
            // A stored best of 7 gives the undo a floor: the best may fall back with the score,
            // but not below what earlier games had reached.
            p.SetInt(RelaxedPlay.BestKey, 7);
        }).Playable();
        var history = Tessaly.Records.GameHistory.Open(Path.Combine(folder, Tessaly.Records.HistoryStore.FileName), rig.Log, Tests.Records.RecordFixture.Start);
        // Registered before any placement, so the end of this game has a history to be kept in and
        // the emptiness checked below means something.
        rig.Context.SetService(history);
        var lost = rig.Play.Lost;
        rig.Seconds(0.2);

        // First-fit placements to the end; the game as it stood before the last one.
        string before = "";
        (int, int, int) last = default;
        var scoreBefore = 0;
        while (rig.State == Orvel_MainState.State.Ingame)
        {
            // Overwritten on each turn, so when the loop ends these three describe the game just
            // before the placement that lost it.
            before = RelaxedPlayTests.SeenOf(rig);
            scoreBefore = rig.Grid.State.Score;
            last = FirstFit(rig);
            RelaxedPlayTests.PlaceOn(rig, last);
        }
        Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.GameOver, 1200));
        var over = RelaxedPlayTests.SeenOf(rig);
        var record = Tessaly.Records.GameRecorder.Current.Record!;
        // Copied as a number because the record object itself changes: the undo below shortens it
        // to moves - 1.
        var moves = record.Moves;
        var final = rig.Grid.State.Score;
        Assert.Equal(Math.Max(7, final), RelaxedPlay.Best);

        // The end is open: nothing counted, kept or finished yet, and the screen offers the undo.
        Assert.True(lost.EndIsOpen);
        Assert.True(lost.undoButton!.activeInHierarchy);
        // The undo stands left of the retry, apart from it, and the two are centred on the panel.
        var (undoAt, retryAt) = (lost.undoButton.GetComponent<ScreenRect>()!.ScreenBounds, lost.retryRect!.ScreenBounds);
        var panelAt = lost.retryRect.transform.parent!.gameObject.GetComponent<ScreenRect>()!.ScreenBounds;
        Assert.True(undoAt.xMax < retryAt.x, $"undo {undoAt} meets retry {retryAt}");
        // (The retry may be pulsing: its resting width is its size on the canvas's scale.)
        var retryRight = retryAt.center.X + lost.retryRect.sizeDelta.X / 2f * (undoAt.width / lost.undoButton.GetComponent<ScreenRect>()!.sizeDelta.X);
        Assert.True(Math.Abs(panelAt.center.X - (undoAt.x + retryRight) / 2f) < 0.5f, $"undo {undoAt} retry {retryAt} panel {panelAt}");
        Assert.Equal((0, 0), (Ends(rig, "post_score"), Ends(rig, "level_up_time_play")));
        Assert.Empty(history.Summaries());
        Assert.False(record.Finished);
        // Its review is the game as it ended on screen.
        lost.ReviewButton();
        Assert.True(ReviewScreen.Current!.IsOpen);
        ReviewScreen.Current.Close();

        // The undo key (Ctrl+Z, the pad's left trigger) or the screen's button: back to play with the game as it
        // was before the last placement, the best with it.
        if (leave == "watch")
        {
            rig.Click(lost.undoButton!);
        }
        else
        {
            rig.Context.Input.QueueKey(GameKey.Undo);
        }
        Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.Ingame && !lost.popup.activeSelf, 120));
        rig.Seconds(0.8);
        Assert.Equal(before, RelaxedPlayTests.SeenOf(rig));
        // The snapshot does not cover the background or the group's opacity, so their return to
        // full view is checked here.
        var background = rig.Play.InGame.bgGrid;
        Assert.True(background.activeSelf && rig.Play.InGame.group.alpha == 1f);
        Assert.Equal(1f, background.GetComponent<SpriteRenderer>()!.color.a);
        Assert.Equal(moves - 1, record.Moves);
        Assert.Equal(Math.Max(7, scoreBefore), RelaxedPlay.Best);
        Assert.Equal(Math.Max(7, scoreBefore), rig.Play.InGame.bestInt);
        Assert.False(lost.EndIsOpen);

        // The same placement again ends the same game; this time it ends for good.
        RelaxedPlayTests.PlaceOn(rig, last);
        Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.GameOver, 1200));
        Assert.Equal(over, RelaxedPlayTests.SeenOf(rig));
        Assert.Equal(Math.Max(7, final), RelaxedPlay.Best);
        // The second end is still open too: reaching the screen keeps nothing, and it is leaving
        // it that files the game.
        Assert.Empty(history.Summaries());
        if (leave == "retry")
        {
            rig.Click(rig.Play.Lost.popup.transform.Find("Panel")!.Find("Retry")!.gameObject);
            Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.Ingame && rig.Grid.State.Moves == 0, 600));
        }
        else if (leave == "watch")
        {
            lost.WatchButton();
            Assert.True(rig.Host.StepUntil(() => BoardCalls.IsReplay, 600));
        }
        else
        {
            rig.Context.Shutdown();
        }

        // Counted once, kept once: the whole game with its end as it was.
        Assert.Equal((2, 2), (Ends(rig, "post_score"), Ends(rig, "level_up_time_play")));
        Assert.Equal(final, rig.Analytics.Events.First(e => e.Name == "post_score").Parameters[0].Integer);
        var kept = Assert.Single(history.Summaries());
        // The kept game has the full number of moves, including the last placement, which was made
        // twice but counts once.
        Assert.Equal((Tessaly.Records.GameMode.Relaxed, final, moves), (kept.Mode, kept.Score, kept.Moves));
        var back = history.Record(kept.Id)!;
        Assert.True(back.Finished);
        var verified = Tessaly.Records.RecordVerifier.Verify(back);
        Assert.True(verified.Holds, verified.Message);
        Assert.Equal(Math.Max(7, final), RelaxedPlay.Best);
    }
}

/// <summary>
/// Covers the layers that can lie over the game-over screen. While one is open, the undo key must
/// not reach the game beneath it.
/// </summary>
public sealed class RelaxedGameOverCoverTests
{
    [Fact]
    public void The_undo_waits_while_something_covers_the_game_over_screen_and_an_end_undone_offers_the_rate_popup_once()
    {
        using var rig = new GameRig(seed: 4, stored: p => p.SetInt(RelaxedPlay.ModeKey, 1)).Playable();
        // Set to 1 so that the first game to end already offers the rate popup.
        Tessaly.Services.FireBaseController.number_play_to_popup_rate_value = 1;
        var lost = rig.Play.Lost;
        var rate = PlayHost.Flow!.PopupRate!;
        (int, int, int) last = default;
        while (rig.State == Orvel_MainState.State.Ingame)
        {
            var state = rig.Grid.State;
            var (tray, position) = state.FirstFit()!.Value;
            var (row, col) = state.TrayShape(tray).AnchorOf(position);
            last = (tray, row, col);
            RelaxedPlayTests.PlaceOn(rig, last);
        }
        Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.GameOver, 1200));
        var over = RelaxedPlayTests.SeenOf(rig);

        // Queues the undo key and checks that the end is still open and the snapshot unchanged.
        // The text passed in names the covering layer in a failure message.
        void UndoIsRefused(string what)
        {
            rig.Context.Input.QueueKey(GameKey.Undo);
            rig.Seconds(0.1);
            Assert.True(lost.EndIsOpen && rig.State == Orvel_MainState.State.GameOver, what);
            Assert.Equal(over, RelaxedPlayTests.SeenOf(rig));
        }

        // The rate popup, offered at this end, then the review and the statistics over the screen.
        Assert.True(rate.IsOpen);
        UndoIsRefused("under the rate popup");
        rig.Context.Input.QueueBack();
        // The back key closes the popup, and the game-over screen has to be showing again before
        // the review can be opened over it.
        Assert.True(rig.Host.StepUntil(() => !rate.IsOpen && lost.popup.activeSelf, 120));
        lost.ReviewButton();
        UndoIsRefused("under the review");
        ReviewScreen.Current!.Close();
        lost.StatisticsButton();
        UndoIsRefused("under the statistics");
        Tessaly.Compose.StatisticsScreen.Current!.Close();

        // On the screen itself it takes the end back; the same placement ends the game again, without the popup.
        rig.Context.Input.QueueKey(GameKey.Undo);
        Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.Ingame && !lost.popup.activeSelf, 120));
        rig.Seconds(0.8);
        RelaxedPlayTests.PlaceOn(rig, last);
        Assert.True(rig.Host.StepUntil(() => rig.State == Orvel_MainState.State.GameOver, 1200));
        // Gives a second popup time to appear before its absence is checked. The event count then
        // confirms one offer across both ends.
        rig.Seconds(1);
        Assert.False(rate.IsOpen);
        Assert.Equal(1, rig.Analytics.Events.Count(e => e.Name == "popup_rate"));
    }
}

public class RelaxedStatisticsTests
{
    /// <summary>
    /// Builds a summary in which the id, mode, score and hints vary and everything else is held
    /// constant.
    /// </summary>
    private static Tessaly.Records.GameSummary Game(long id, Tessaly.Records.GameMode mode, int score, int hints) =>
        new(id, Tests.Records.RecordFixture.Start, Tests.Records.RecordFixture.Start, mode, null, 1, score, 10, new int[8], hints, 100, false);

    [Fact]
    public void Relaxed_games_are_counted_apart_and_never_make_the_normal_best()
    {
        var stats = Tessaly.Records.GameStatistics.From(
            [Game(1, Tessaly.Records.GameMode.Normal, 300, 0), Game(2, Tessaly.Records.GameMode.Relaxed, 900, 4), Game(3, Tessaly.Records.GameMode.Relaxed, 500, 1)],
            0, Tests.Records.RecordFixture.Start);
        // The relaxed 900 beats the normal 300 yet leaves Best at 300. Hints are summed over both
        // modes: 0 + 4 + 1 = 5.
        Assert.Equal((300, 2, 900, 5L), (stats.Best, stats.RelaxedGames, stats.BestRelaxed, stats.HintsUsed));
    }
}
