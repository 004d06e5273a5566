/*
 * Runs whole headless games and checks the records made of them, then plays records back and
 * checks the replay. In the first class a ScenarioGame with the autoplay bot plays to its end or
 * is sent to the background, and the record is compared with the log, the analytics events, the
 * history or a second run. In the second class a record made by BotRecorder is passed in as an
 * option and a ReplayDriver found in the scene plays it. Both use game.Until to run on until a
 * condition holds, with a limit, and game.Read to look at or change the game's state. What carries
 * over from one run to another is the preference store handed to both.
 */
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Records;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Records;

/// <summary>The whole game, played headless by the autoplay bot, records what it plays.</summary>
public sealed class GameRecordingTests
{
    /// <summary>
    /// With these two values set, a start goes straight to a normal game; an empty store would
    /// bring the tutorial first.
    /// </summary>
    private static MemoryPreferenceStore PastTheTutorial()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 1);
        return prefs;
    }

    private static GameRecord PlayOne(ScenarioGame game)
    {
        AutoPlay? bot = null;
        game.Until(() =>
        {
            // The bot may not be in the scene at the first polls, so it is looked up until found
            // and then kept. Each poll then waits for its search before asking for the quit.
            bot ??= game.Context.Scene.Roots.Select(r => r.GetComponentInChildren<AutoPlay>()).FirstOrDefault(b => b is not null);
            bot?.WaitForSearch();
            return game.Context.Device.QuitRequested;
        }, 400_000, "the quit after one game");
        // LastFinished is null until a game has ended, so a run that quit without finishing one
        // fails here.
        return Assert.NotNull(game.Read(() => GameRecorder.Current.LastFinished)).Record;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(5, true)]
    public void A_game_played_to_its_end_is_recorded_and_its_record_verifies(int seed, bool strong)
    {
        // Games = 1 makes the program ask to quit after one game, which is what PlayOne waits for;
        // the time scale shortens the run.
        using var game = new ScenarioGame(PastTheTutorial(), new GameOptions { Autoplay = true, TimeScale = 8, Games = 1, StrongBot = strong }, seed);
        var record = PlayOne(game);

        // Exactly one such line may be logged; its score and moves must be those of the record.
        var line = Assert.Single(game.Log.Lines, l => l.StartsWith("game over 1:", StringComparison.Ordinal));
        Assert.Equal($"game over 1: score {record.Score}, moves {record.Moves}", line);
        Assert.True(record.Finished);
        Assert.Equal((seed, GameMode.Normal), (record.Start.Seed, record.Start.Mode));
        // The record goes to text and back before it is verified, so a loss in the codec shows as
        // well as a fault in the recording.
        var outcome = RecordVerifier.Verify(ReplayCodec.FromText(ReplayCodec.ToText(record)));
        Assert.True(outcome.Holds, outcome.Message);
        // Game time runs on with the placements.
        Assert.True(record.Placements[^1].GameTime > record.Placements[0].GameTime);
    }

    [Fact]
    public void The_statistics_of_history_db_agree_with_the_post_score_events()
    {
        var folder = Directory.CreateTempSubdirectory("tessaly-stats-agree-").FullName;
        try
        {
            // The game is disposed at the end of this block, before the finally deletes the folder
            // that holds its history file.
            using (var game = new ScenarioGame(PastTheTutorial(), new GameOptions { Autoplay = true, TimeScale = 8, Games = 6 }, 21))
            {
                // Set before the game is run on, so that the first of the six games is kept too.
                game.Context.SetService(GameHistory.Open(Path.Combine(folder, HistoryStore.FileName), game.Log, RecordFixture.Start));
                game.Until(() => game.Context.Device.QuitRequested, 400_000, "the quit after six games");
                // The analytics events are a second account of the same games, sent apart from the
                // history, and the scores are compared in the order played.
                var posted = game.Analytics.Events.Where(e => e.Name == "post_score" && e.Parameters[0].Name == "score")
                    .Select(e => (int)e.Parameters[0].Integer).ToArray();
                var stats = game.Read(() => GameHistory.Current!.Statistics(RecordFixture.Start));

                // Six games are required first, because the median below takes places 2 and 3 of
                // the sorted scores as the middle pair.
                Assert.Equal(6, posted.Length);
                Assert.Equal(posted.Length, stats.GamesPlayed);
                Assert.Equal(posted, stats.LastScores);
                Assert.Equal(posted.Max(), stats.Best);
                // The two averages may be summed in different ways, so they are compared to six
                // decimals.
                Assert.Equal(posted.Average(), stats.MeanRecent, 6);
                var sorted = posted.Order().ToArray();
                Assert.Equal((sorted[2] + sorted[3]) / 2.0, stats.MedianRecent);
                Assert.Equal(posted.Length, stats.Histogram.Sum(b => b.Games));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_restored_game_carries_on_its_record_and_deals_on_from_where_it_was()
    {
        var prefs = PastTheTutorial();
        IReadOnlyList<RecordedPlacement> before;
        using (var first = new ScenarioGame(prefs, new GameOptions { Autoplay = true, TimeScale = 8 }, 3))
        {
            // Also waits for the Ingame state, so the game is sent to the background in the middle
            // of play and not over a menu or an end screen.
            first.Until(() => first.Read(() => GameRecorder.Current.Record?.Moves >= 7 && Orvel_MainState.state == Orvel_MainState.State.Ingame),
                100_000, "seven placements");
            // A copy, since the list may go on growing while the game runs.
            before = first.Read(() => GameRecorder.Current.Record!.Placements.ToArray());
            // Going to the background is what saves the game; the key shows that its record was
            // saved along with it.
            first.Context.GoToBackground();
            Assert.True(first.Prefs.HasKey(GameRecorder.SavedRecordKey));
        }

        // Another start on the same installation, with another seed: the saved game comes back with its record.
        using var second = new ScenarioGame(prefs, new GameOptions { Autoplay = true, TimeScale = 8, Games = 1 }, 99);
        // The same preference store carries the save over. The record must begin with the earlier
        // placements and then go on.
        var record = PlayOne(second);
        Assert.Equal(before, record.Placements.Take(before.Count));
        Assert.True(record.Moves > before.Count);
        // The first seed stays in the record. Had the game dealt on from seed 99, the placements
        // after the restore would not fit seed 3 and the check below would fail.
        Assert.Equal(3, record.Start.Seed);
        var outcome = RecordVerifier.Verify(record);
        Assert.True(outcome.Holds, outcome.Message);
    }

    [Fact]
    public void A_daily_date_deals_alike_on_fresh_installations_and_leaves_the_best_alone()
    {
        var date = new DateOnly(2027, 1, 4);
        var records = new List<GameRecord>();
        // The two runs have different seeds, so equal deals can come from the date alone.
        foreach (var seed in (int[])[11, 12])
        {
            // Fresh installations: the daily deal is played at once, without the tutorial first.
            using var game = new ScenarioGame(new MemoryPreferenceStore(), new GameOptions { Autoplay = true, TimeScale = 8, Games = 1, Daily = date }, seed);
            records.Add(PlayOne(game));
            Assert.Equal(0, game.Read(Settings.GetBest));
        }
        // GameTime is set to 0 on both sides, so the runs are compared by what was placed and
        // where, not by when.
        Assert.Equal(records[0].Placements.Select(p => p with { GameTime = 0 }), records[1].Placements.Select(p => p with { GameTime = 0 }));
        Assert.Equal(records[0].Score, records[1].Score);
        Assert.Equal((GameMode.Daily, date, DailyDeal.Seed(date)), (records[0].Start.Mode, records[0].Start.DailyDate, records[0].Start.Seed));
        Assert.True(RecordVerifier.Verify(records[0]).Holds);
    }
}

/// <summary>A record played back in the whole game ends as it was played.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Gives null when no root holds a driver. It is looked up afresh at each call, as a replay
    /// that is set up again has another driver.
    /// </summary>
    private static ReplayDriver? Driver(ScenarioGame game) =>
        game.Context.Scene.Roots.Select(r => r.GetComponentInChildren<ReplayDriver>()).FirstOrDefault(d => d is not null);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replay_plays_the_game_to_its_recorded_end_also_after_steps_back(bool stepBack)
    {
        var record = BotRecorder.Play(RecordFixture.StartOf(4), Tessaly.Board.Rules.BotKind.FirstFit, tenthsPerMove: 25);
        var prefs = new MemoryPreferenceStore();
        using var game = new ScenarioGame(prefs, new GameOptions { Replay = record }, 77);
        ReplayDriver? driver = null;
        // Without a step back this is true from the start and the block below is skipped. With
        // one, the check after the run proves that the step did take place.
        var stepped = !stepBack;
        game.Until(() =>
        {
            driver ??= Driver(game);
            // Waits until six placements are played and none is moving, so the jump back to 2
            // starts from a settled board.
            if (!stepped && driver is { Next: 6, Moving: false })
            {
                // Read wants a value back, so an action run through it returns a 0 that nobody
                // uses.
                game.Read(() =>
                {
                    driver.SetSpeed(16f);
                    driver.GoTo(2);
                    return 0;
                });
                stepped = true;
            }
            // A log line with "replay:" also ends the wait, so a replay that reports trouble fails
            // at the next check and not at the limit.
            return game.State == Orvel_MainState.State.GameOver || game.Log.Lines.Any(l => l.Contains("replay:", StringComparison.Ordinal));
        }, 200_000, "the replay's game over");
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("replay:", StringComparison.Ordinal));
        Assert.True(stepped);
        Assert.Equal(record.Score, game.Read(() => PlayHost.RequiredFlow.InGameScript.scoreInt));
        // Next counts the placements played, so at the end it equals the record's moves, also
        // after going back to 2.
        Assert.Equal(record.Moves, driver!.Next);
        // Nothing of the player's changed: no game counted, kept or saved, no score posted.
        Assert.Null(game.Read(() => GameRecorder.Current.LastFinished));
        Assert.DoesNotContain("post_score", game.EventNames);
        Assert.Equal(0, game.Read(Settings.GetBest));
        // In a game of the player's this would save it to be continued; a replay must leave
        // nothing to continue.
        game.Context.GoToBackground();
        Assert.Equal(0, game.Read(Settings.GetContinue));
    }

    [Fact]
    public void A_step_back_from_the_end_sets_the_replay_up_again_on_the_placement_before()
    {
        var record = BotRecorder.Play(RecordFixture.StartOf(6), Tessaly.Board.Rules.BotKind.FirstFit, tenthsPerMove: 25);
        using var game = new ScenarioGame(new MemoryPreferenceStore(), new GameOptions { Replay = record }, 5);
        game.Until(() => game.State == Orvel_MainState.State.GameOver, 200_000, "the replay's end");
        var first = Driver(game)!;
        game.Read(() =>
        {
            first.StepBack();
            return 0;
        });
        ReplayDriver? second = null;
        var sawBefore = false;
        game.Until(() =>
        {
            // Stepping back from the end is expected to bring a new driver, so the first one,
            // still at its end, does not count.
            second = Driver(game);
            // Remembered once seen, because the new driver soon plays the last placement and moves
            // on.
            sawBefore |= second is not null && second != first && second.Next == record.Moves - 1;
            // The game-over state alone would not do: it is already set from the first time
            // through.
            return sawBefore && game.State == Orvel_MainState.State.GameOver;
        }, 200_000, "the replay set up again and played to its end");
        Assert.Equal(record.Moves, second!.Next);
        Assert.Equal(record.Score, game.Read(() => PlayHost.RequiredFlow.InGameScript.scoreInt));
    }

    [Fact]
    public void Leaving_a_watched_replay_sets_up_a_new_game_of_the_players()
    {
        var record = BotRecorder.Play(RecordFixture.StartOf(8), Tessaly.Board.Rules.BotKind.FirstFit, tenthsPerMove: 25);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 1);
        using var game = new ScenarioGame(prefs, new GameOptions { Replay = record }, 5);
        // Set before leaving, so that the back press leads to a new game.
        game.Read(() => GameRecorder.Current.LeaveReplayToPlay = true);
        game.Until(() => Driver(game) is { Next: 3, Moving: false }, 200_000, "three placements played back");
        game.Read(() =>
        {
            Driver(game)!.SetPaused(true);
            return 0;
        });
        game.Host.PressBack();
        // Three things together mark the new game: the board is no longer a replay's, a fresh
        // record has no moves, and play is on.
        game.Until(() => game.Read(() => !BoardCalls.IsReplay && GameRecorder.Current.Record is { Moves: 0 }
            && Orvel_MainState.state == Orvel_MainState.State.Ingame), 20_000, "a new game after the replay");
        Assert.Null(Driver(game));
        Assert.Equal(0, game.Read(() => PlayHost.RequiredFlow.InGameScript.scoreInt));
        // The replay was left while paused; the new game must run at normal speed all the same.
        Assert.Equal(1f, game.Read(() => game.Context.Time.TimeScale));
    }
}
