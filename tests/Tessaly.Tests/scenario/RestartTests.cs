/*
 * Checks what a restart does to the play counters, analytics, intro wave and banner ad, and when
 * it is refused. Each scenario seeds the preferences, starts a game and calls the restart code
 * directly through game.Read, then steps the clock. The stored timeplay carries on from earlier
 * runs, while the static timePlay counts set-ups within one game, so the tests rely on it starting
 * afresh for each scenario.
 */
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Tests.Scenario;

public sealed class RestartTests
{
    [Fact]
    public void A_restart_from_the_pause_menu_sets_up_a_second_game_of_the_process()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 4);
        using var game = new ScenarioGame(prefs);
        game.UntilMainScene();
        game.Until(() => Orvel_MainState.state == Orvel_MainState.State.Ingame, 500, "Ingame");
        // The intro wave has ended by now, so the restart is not refused.
        Assert.False(game.Read(() => Orvel_MainObjControl.Instant.screenCtr.gridMoving));

        game.Read(() => { Orvel_MainCanvas.Main.pauseScript.PauseGame(); return 0; });
        game.Host.StepSeconds(1);
        Assert.Equal(Orvel_MainState.State.Pause, game.State);
        game.Read(() => { Orvel_MainCanvas.Main.pauseScript.Restart(); return 0; });
        // The first set-up left timePlay at 1, so 2 means the restart has gone through.
        game.Until(() => Orvel_MainCanvas.timePlay == 2, 500, "the second set-up");

        Assert.Equal(Orvel_MainState.State.Ingame, game.State);
        // The stored 4 became 5 at the first set-up and 6 at the second.
        Assert.Equal(6, prefs.GetInt("timeplay"));
        Assert.True(game.Read(() => Orvel_MainObjControl.Instant.screenCtr.gridMoving));
        var replays = game.Analytics.Events.SelectMany(e => e.Parameters).Where(p => p.Name == "game_replay");
        // Replay numbers follow timePlay (1, 2), play numbers the stored timeplay (5, 6).
        Assert.Equal(["Replay Game 1", "Replay Game 2"], replays.Select(p => p.Text));
        var plays = game.Analytics.Events.SelectMany(e => e.Parameters).Where(p => p.Name == "game_play");
        Assert.Equal(["Play Game 5", "Play Game 6"], plays.Select(p => p.Text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ad_reload_ten_seconds_after_a_restart_waits_for_no_full_screen_ad_being_open(bool locked)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 4);
        using var game = new ScenarioGame(prefs);
        game.UntilMainScene();
        game.Until(() => Orvel_MainState.state == Orvel_MainState.State.Ingame, 500, "Ingame");
        game.Host.StepSeconds(2);
        object Banner() => game.Read(() => AdNetworks.Test(game.Context).Banners.Single());
        var first = Banner();

        // The lock is set in the same Read as the reset, so no frame passes between them.
        game.Read(() => { Orvel_MainCanvas.Main.Reset(true); Orvel_AdManager.justShowInters = locked; return 0; });
        // Stops at 9.5 s, just short of the reload; one more second passes the ten.
        game.Host.StepSeconds(9.5);
        Assert.Same(first, Banner());
        // A reload replaces the banner; under the lock the one on screen stays.
        game.Host.StepSeconds(1);
        Assert.Equal(locked, ReferenceEquals(first, Banner()));
    }

    [Fact]
    public void A_restart_is_refused_while_the_intro_wave_is_being_started()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 4);
        using var game = new ScenarioGame(prefs);
        game.UntilMainScene();

        // Called as soon as the main scene is up, without waiting for Ingame, so the wave is still
        // starting.
        game.Read(() => { Orvel_MainCanvas.Main.pauseScript.Restart(); return 0; });
        game.Host.StepSeconds(2);

        // Both counters stay at their first set-up values, 1 and 4 + 1 = 5, which shows no second
        // set-up ran.
        Assert.Equal(1, game.Read(() => Orvel_MainCanvas.timePlay));
        Assert.Equal(5, prefs.GetInt("timeplay"));
    }
}
