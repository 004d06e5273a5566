using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Tests.Play;

public class RelaxedPlayTests
{
    // What the game holds and what the scene shows of it: the state whole, the blocks on the board, the trays' pieces.
    private static string Seen(GameRig rig)
    {
        var s = rig.Grid.State;
        var blocks = string.Join("", Enumerable.Range(0, 64).Select(c => rig.Grid.At(c / 8, c % 8)?.GetSpriteID() + 1 ?? 0));
        var trays = string.Join(" ", Enumerable.Range(0, 3).Select(i => $"{rig.Tray(i).state}:{rig.Tray(i).listBlock.Count}"));
        return $"{s.Board:x16} {s.Score} {s.Moves} {s.Draws} {s.Stream.Save()} {string.Join(",", Enumerable.Range(0, 3).Select(s.Tray))} "
            + $"{PattemTableObj.count} {rig.Board.colorControl.count} | {blocks} | {trays} | {rig.Play.InGame.scoreInt} {rig.State}";
    }

    private static (int Tray, int Row, int Col) AnyPlacement(GameRig rig)
    {
        var state = rig.Grid.State;
        var (tray, position) = state.FirstFit()!.Value;
        var (row, col) = state.TrayShape(tray).AnchorOf(position);
        return (tray, row, col);
    }

    private static void Place(GameRig rig, (int Tray, int Row, int Col) p)
    {
        var moves = rig.Grid.State.Moves;
        rig.DropOn(p.Tray, p.Row, p.Col);
        Assert.True(rig.Host.StepUntil(() => rig.Grid.State.Moves == moves + 1, 60));
        rig.Seconds(RelaxedPlay.SettleSeconds + 0.5);
    }

    [Fact]
    public void Undo_puts_the_scene_back_placement_by_placement_and_the_same_placements_deal_the_same_again()
    {
        using var rig = new GameRig(seed: 12, stored: p => p.SetInt(RelaxedPlay.ModeKey, 1)).Playable();
        var relaxed = rig.Play.Relaxed!;
        rig.Seconds(0.2);
        Assert.True(RelaxedPlay.IsOn);
        Assert.True(rig.Play.InGame.undoObj!.activeSelf);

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
        // Back to the start, through the key, the button and the call; one undo more does nothing.
        for (var k = 4; k >= 0; k--)
        {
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
            Assert.True(seen[k] == Seen(rig), $"k={k}\n{seen[k]}\n{Seen(rig)}");
        }

        Assert.False(relaxed.Undo());

        Assert.Equal(0, Tessaly.Records.GameRecorder.Current.Record!.Moves);

        // The same placements again: the same boards, scores and deals.
        for (var k = 0; k < made.Count; k++)
        {
            Place(rig, made[k]);
            Assert.Equal(seen[k + 1], Seen(rig));
        }

        // The game's record is a relaxed one and holds only the placements kept: it replays to this game.
        var record = Tessaly.Records.GameRecorder.Current.Record!;
        Assert.Equal(Tessaly.Records.GameMode.Relaxed, record.Start.Mode);
        Assert.Equal(made.Count, record.Moves);
        var verified = Tessaly.Records.RecordVerifier.Verify(record);
        Assert.True(verified.Holds, verified.Message);
    }

    [Fact]
    public void A_relaxed_game_keeps_its_own_best_and_leaves_the_normal_best_alone_and_a_normal_game_has_no_undo()
    {
        using (var rig = new GameRig(stored: p => p.SetInt(RelaxedPlay.ModeKey, 1)).Playable())
        {
            Settings.SetBest(5);
            rig.Seconds(0.2);
            rig.EndGameByPlacement();
            Assert.True(rig.Host.StepUntil(() => rig.State is Orvel_MainState.State.GameOver or Orvel_MainState.State.Waiting, 600));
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
            rig.Context.Input.QueueKey(GameKey.Undo);
            rig.Seconds(0.8);
            Assert.False(rig.Play.Relaxed!.Undo());
            Assert.Equal(before + 1, rig.Grid.State.Moves);
        }
    }
}

public class RelaxedStatisticsTests
{
    private static Tessaly.Records.GameSummary Game(long id, Tessaly.Records.GameMode mode, int score, int hints) =>
        new(id, Tests.Records.RecordFixture.Start, Tests.Records.RecordFixture.Start, mode, null, 1, score, 10, new int[8], hints, 100, false);

    [Fact]
    public void Relaxed_games_are_counted_apart_and_never_make_the_normal_best()
    {
        var stats = Tessaly.Records.GameStatistics.From(
            [Game(1, Tessaly.Records.GameMode.Normal, 300, 0), Game(2, Tessaly.Records.GameMode.Relaxed, 900, 4), Game(3, Tessaly.Records.GameMode.Relaxed, 500, 1)],
            0, Tests.Records.RecordFixture.Start);
        Assert.Equal((300, 2, 900, 5L), (stats.Best, stats.RelaxedGames, stats.BestRelaxed, stats.HintsUsed));
    }
}
