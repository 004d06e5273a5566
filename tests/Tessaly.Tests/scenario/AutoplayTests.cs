/*
 * Lets the autoplay bot play whole games in a ScenarioGame and checks what they leave behind:
 * stored preferences, analytics events in order, game-over log lines and the quit request. Each
 * test sets the number of games and the time scale in GameOptions, then runs frames until the
 * device reports the quit, with a limit so that a stuck game fails. The time-scale test repeats
 * one seed at different speeds and compares the scores. The last test makes the test ad networks
 * fail, to see that the bot still gets to the end.
 */
using System.Globalization;
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Tests.Scenario;

public sealed class AutoplayTests
{
    [Fact]
    public void Three_unattended_games_from_a_fresh_installation_leave_their_counts_scores_and_events()
    {
        // No preference store is passed in, so the run starts with the tutorial, as the check
        // below confirms before the long wait.
        using var game = new ScenarioGame(options: new GameOptions { Autoplay = true, TimeScale = 8, Games = 3 });
        game.UntilMainScene();
        Assert.Equal(Orvel_MainState.TypePlay.Tutorial, game.Read(() => Orvel_MainState.typePlay));

        game.Until(() => game.Context.Device.QuitRequested, 200_000, "the quit after three games");

        Assert.Equal(Orvel_MainState.State.GameOver, game.State);
        Assert.Equal(Orvel_MainState.TypePlay.Normal, game.Read(() => Orvel_MainState.typePlay));
        var events = game.Analytics.Events;
        // A post_score event carries either "score" or "score_avg", so filtering on the event name
        // alone would find six entries for three games.
        var scores = events.Where(e => e.Name == "post_score" && e.Parameters[0].Name == "score")
            .Select(e => e.Parameters[0].Integer).ToArray();
        Assert.Equal(3, scores.Length);
        Assert.Equal(3, game.Prefs.GetInt("timeplay"));
        Assert.Equal(3, game.Prefs.GetInt("POST_SCORE_NUMBER_KEY"));
        // The running total is stored as text, unlike the other counts, so it is compared as an
        // invariant-culture string.
        Assert.Equal(scores.Sum().ToString(CultureInfo.InvariantCulture), game.Prefs.GetString("SCORE_TOTAL_KEY"));
        Assert.Equal(scores.Max(), game.Prefs.GetInt("best"));
        Assert.Equal(0, game.Prefs.GetInt("continue"));

        // Per game: the two set-up events, then at its end the length and the average length, the score and
        // the running average; a game-over interstitial, when one showed, right after those.
        var expected = new List<(string, string, string)> { ("app_started", "", "") };
        // The average is a whole-number division: scores of 10 and 15 give 25 / 2 = 12.
        long total = 0;
        for (var n = 1; n <= 3; n++)
        {
            total += scores[n - 1];
            expected.Add(("level_up", "game_play", $"Play Game {n}"));
            expected.Add(("level_up", "game_replay", $"Replay Game {n}"));
            expected.Add(("level_up_time_play", "duration", ""));
            expected.Add(("level_up_time_play", "duration_avg", ""));
            expected.Add(("post_score", "score", scores[n - 1].ToString(CultureInfo.InvariantCulture)));
            expected.Add(("post_score", "score_avg", (total / n).ToString(CultureInfo.InvariantCulture)));
        }
        // Events are flattened to name, first parameter and value. Values of kind Number, such as
        // the durations, are blanked because they depend on how long play took; an event without
        // parameters gets two blanks.
        var logged = events.Select(e => e.Parameters.Count == 0
            ? (e.Name, "", "")
            : (e.Name, e.Parameters[0].Name, e.Parameters[0].Kind == AnalyticsParameterKind.Number ? "" : e.Parameters[0].Value.ToString()!)).ToList();
        // The index is kept with each interstitial so that the entry just before it can be looked
        // at. How many show is left open, but there must be at least one, or the checks on them
        // would test nothing.
        var ads = logged.Select((e, i) => (e, i)).Where(x => x.e.Item1 == "ShowAdmobInterstitial").ToList();
        Assert.NotEmpty(ads);
        Assert.All(ads, x =>
        {
            Assert.Equal(("ShowAdmobInterstitial", "event_name", "GameOver"), x.e);
            Assert.Equal(("post_score", "score_avg"), (logged[x.i - 1].Item1, logged[x.i - 1].Item2));
        });
        // Interstitials are taken out first, which leaves a sequence that has to match exactly,
        // with 1 + 3 × 6 = 19 entries.
        Assert.Equal(expected, logged.Where(e => e.Item1 != "ShowAdmobInterstitial").ToList());
    }

    // The bot's scores for one seed: the same at every time scale and frame length. At a high scale the bot
    // retries while the old game-over sequence still runs (its count-up takes a frame a tick), so a step of it
    // left running would end the next game at once with score 0, or cut the game-over count short.
    [Theory]
    [InlineData(40f, ScenarioGame.Step)]
    [InlineData(40f, 0.25)]
    [InlineData(100f, ScenarioGame.Step)]
    public void Every_time_scale_plays_the_same_whole_games(float timeScale, double step)
    {
        // Each call builds its own game with seed 11, so two runs differ only in time scale and
        // frame length.
        static long[] Scores(float timeScale, double step)
        {
            using var game = new ScenarioGame(options: new GameOptions { Autoplay = true, TimeScale = timeScale, Games = 4 }, seed: 11, step: step);
            game.Until(() => game.Context.Device.QuitRequested, 100_000, "the quit after four games");
            var scores = game.Analytics.Events.Where(e => e.Name == "post_score" && e.Parameters[0].Name == "score")
                .Select(e => e.Parameters[0].Integer).ToArray();
            // The line goes on with the game's moves: ", moves N".
            var over = game.Log.Lines.Where(l => l.StartsWith("game over ", StringComparison.Ordinal))
                .Select(l => l.Split(',')[0]).ToArray();
            // Cutting the line at its first comma leaves, for example, "game over 2: score 120".
            // Log and events must agree in number, order and score.
            Assert.Equal(scores.Select((s, i) => $"game over {i + 1}: score {s}"), over);
            return scores;
        }

        var reference = Scores(4f, ScenarioGame.Step);
        // The reference is checked before it is compared: two runs that were cut short in the same
        // way would otherwise count as equal.
        Assert.Equal(4, reference.Length);
        Assert.DoesNotContain(0L, reference);
        Assert.Equal(reference, Scores(timeScale, step));
    }

    [Fact]
    public void The_quit_of_an_unattended_run_leaves_no_unfinished_game_behind()
    {
        using var game = new ScenarioGame(options: new GameOptions { Autoplay = true, TimeScale = 8, Games = 1 });
        game.Until(() => game.Context.Device.QuitRequested, 100_000, "the quit after one game");

        // A shutdown can save a game in progress, so this is the step that would leave "continue"
        // at 1 had the bot begun a second game. The count of 1 below says the same.
        game.Context.Shutdown();

        Assert.Equal(0, game.Prefs.GetInt("continue"));
        Assert.Equal(1, game.Prefs.GetInt("timeplay"));
    }

    [Theory]
    [InlineData(TestAdFailure.BannerNetworkNoFill, true)]
    [InlineData(TestAdFailure.VideoCannotShow, false)]
    public void Unattended_games_get_past_every_video_the_second_network_offers_or_fails_to_show(TestAdFailure failure, bool shown)
    {
        using var game = new ScenarioGame(options: new GameOptions { Autoplay = true, TimeScale = 8, Games = 4 });
        // The first network gets no fill in both cases, so that the second one gets its turn. The
        // show failure is held back at first, because a video has to become ready before it can
        // fail to show.
        game.Read(() => Tessaly.Services.AdNetworks.Test(game.Context)).Settings = new TestAdSettings
        {
            Failure = failure == TestAdFailure.VideoCannotShow ? TestAdFailure.BannerNetworkNoFill : failure,
        };
        // The video network is ready before the first game over that passes the interval.
        game.Until(() => game.Read(() => Tessaly.Services.AdNetworks.Video(game.Context).IsReady("")), 20_000, "a ready video");
        if (failure == TestAdFailure.VideoCannotShow)
        {
            var network = game.Read(() => Tessaly.Services.AdNetworks.Test(game.Context));
            // Both flags are set together; replacing the first with the second would let the first
            // network fill again.
            network.Settings = network.Settings with { Failure = TestAdFailure.BannerNetworkNoFill | TestAdFailure.VideoCannotShow };
        }

        game.Until(() => game.Context.Device.QuitRequested, 200_000, "the quit after four games");

        Assert.Equal(shown, game.EventNames.Contains("ShowNetworkVideo"));
        Assert.DoesNotContain("ShowAdmobInterstitial", game.EventNames);
        // The flag must be down again at the end, also when the video failed to show.
        Assert.False(game.Read(() => Tessaly.Services.Orvel_AdManager.justShowInters));
    }
}
