/*
 * Checks what survives when the game goes to the background, shuts down or starts again. The
 * MemoryPreferenceStore is created outside the ScenarioGame, so a second game built on the same
 * store acts as the next start of the app. The tests look at three keys: "continue" is 1 when a
 * game was saved, "continuedata" holds that game, and "timeplay" counts games. Many steps depend
 * on the start's timetable, in which pieces are dealt at 0.7 s and the home-screen decision falls
 * at 1 s.
 */
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Tests.Scenario;

public sealed class LifecycleTests
{
    [Fact]
    public void A_long_absence_does_not_make_the_game_clock_jump()
    {
        var prefs = new MemoryPreferenceStore();
        // These two values make this a later start; with an empty store the tutorial would run
        // instead.
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 3);
        using var game = new ScenarioGame(prefs);
        game.UntilMainScene();
        game.Host.StepSeconds(0.25);

        // The order matters: the long frame has to be the first one after the return, as it is
        // when an app is resumed.
        game.Context.GoToBackground();
        game.Context.ComeBack();
        // The first frame after coming back follows five seconds away.
        game.Context.Frame(5.0);

        // 0.25 s plus one capped frame is still short of the 0.7 s deal and the 1 s home-screen decision.
        Assert.True(game.Read(() => Orvel_MainObjControl.Instant.nextViewerCtr.listView.All(t => t.listBlock.Count == 0)));
        // Had the five seconds counted in full, the clock would stand at 5.25 s, past both the
        // deal and the decision.
        Assert.Equal(Orvel_MainState.State.Home, game.State);
        Assert.True(game.Read(() => Orvel_MainObjControl.Instant.screenCtr.gridMoving));
    }

    [Theory]
    [InlineData(Orvel_MainState.State.Ingame, 1)]
    [InlineData(Orvel_MainState.State.Pause, 1)]
    [InlineData(Orvel_MainState.State.Home, 1)]      // dealt, home-screen decision not yet made
    [InlineData(Orvel_MainState.State.GameOver, 0)]
    [InlineData(Orvel_MainState.State.Waiting, 0)]
    public void Going_to_the_background_saves_a_game_that_runs_or_is_paused(Orvel_MainState.State state, int saved)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 3);
        using var game = new ScenarioGame(prefs);
        game.UntilMainScene();
        // 0.9 s falls between the deal and the decision, so there are pieces to save while the
        // state is still Home.
        game.Host.StepSeconds(0.9);
        // The state is forced rather than played to, so that the five cases differ in nothing
        // else.
        game.Read(() => Orvel_MainState.state = state);

        game.Context.GoToBackground();

        Assert.Equal(saved, prefs.GetInt("continue"));
        Assert.Equal(saved == 1, prefs.GetString("continuedata").Length > 0);
    }

    [Fact]
    public void A_restored_game_survives_leaving_again_before_the_home_screen_decision()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 3);
        prefs.SetInt("continue", 1);
        // The saved board is 64 cells, each followed by a dash: 7 filled and 57 empty. The fields
        // after it are split by plus signs, with an empty one between I1 and O1.
        prefs.SetString("continuedata", string.Concat(Enumerable.Repeat("1-", 7)) + string.Concat(Enumerable.Repeat("0-", 57)) + "+120+I1++O1");
        using (var first = new ScenarioGame(prefs))
        {
            first.UntilMainScene();
            // 0.2 s is before the deal, so the save on leaving has only the restored game to work
            // from.
            first.Host.StepSeconds(0.2);
            Assert.Equal(Orvel_MainState.State.Home, first.State);
            first.Context.Shutdown();                       // e.g. the back key on the home state
        }
        Assert.Equal(1, prefs.GetInt("continue"));
        // The board and the number must come back from the new save. The trays are not compared.
        Assert.StartsWith(string.Concat(Enumerable.Repeat("1-", 7)) + "0-", prefs.GetString("continuedata"), StringComparison.Ordinal);
        Assert.Contains("+120+", prefs.GetString("continuedata"), StringComparison.Ordinal);
    }

    [Fact]
    public void The_tutorial_board_is_not_saved_from_the_home_state()
    {
        var prefs = new MemoryPreferenceStore();
        using var game = new ScenarioGame(prefs);
        game.UntilMainScene();
        game.Host.StepSeconds(0.2);
        // This confirms that the tutorial is on; without it the 0 below could come from some other
        // cause.
        Assert.Equal(Orvel_MainState.TypePlay.Tutorial, game.Read(() => Orvel_MainState.typePlay));
        game.Context.GoToBackground();
        Assert.Equal(0, prefs.GetInt("continue"));
    }

    [Fact]
    public void A_tutorial_left_half_way_is_not_saved_and_runs_again_at_the_next_start()
    {
        var prefs = new MemoryPreferenceStore();
        // The block disposes the first game before the next one opens the same store.
        using (var first = new ScenarioGame(prefs))
        {
            // Ingame is a state that does get saved in normal play, so the empty save below is due
            // to the tutorial.
            first.Until(() => Orvel_MainState.state == Orvel_MainState.State.Ingame, 500, "Ingame");
            Assert.Equal(Orvel_MainState.TypePlay.Tutorial, first.Read(() => Orvel_MainState.typePlay));
            first.Context.Shutdown();
        }
        Assert.Equal(0, prefs.GetInt("continue"));
        Assert.Equal("", prefs.GetString("continuedata"));
        Assert.Equal(0, prefs.GetInt("timeplay"));

        // The second start runs the tutorial; the bot plays it to the hand-over, which counts the first game,
        // and a game left from there on is a normal one.
        using (var second = new ScenarioGame(prefs, new GameOptions { Autoplay = true, TimeScale = 4 }))
        {
            second.UntilMainScene();
            Assert.Equal(Orvel_MainState.TypePlay.Tutorial, second.Read(() => Orvel_MainState.typePlay));
            second.Until(() => Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Normal, 5000, "the hand-over to normal play");
            Assert.Equal(1, prefs.GetInt("timeplay"));
            // Waits until a tray holds blocks, so that the shutdown meets a normal game with
            // pieces dealt.
            second.Until(() => second.Read(() => Orvel_MainObjControl.Instant.nextViewerCtr.listView.Any(t => t.listBlock.Count > 0)), 2000, "board 3");
            second.Context.Shutdown();
        }
        Assert.Equal(1, prefs.GetInt("continue"));

        using var third = new ScenarioGame(prefs);
        third.UntilMainScene();
        Assert.Equal(Orvel_MainState.TypePlay.Normal, third.Read(() => Orvel_MainState.typePlay));
        // The start that finds a saved game raises the count from 1 to 2 as well.
        Assert.Equal(2, prefs.GetInt("timeplay"));
    }
}
