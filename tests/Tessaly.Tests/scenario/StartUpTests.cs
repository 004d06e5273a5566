/*
 * Starts the game headless on a fake clock and checks what a start leads to: which scene is up,
 * whether the tutorial or a normal game runs, when the board takes touches and what the preference
 * store carries over. Tests build a game, step it until the main scene is set up, then read static
 * game state through Read, which makes that game's context current. StartedBefore gives the
 * preferences of an installation past its first start; with an empty store the tutorial runs. Two
 * games sharing one store are successive starts, so the first has to end before the second is
 * built.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Tests.Scenario;

public sealed class StartUpTests
{
    [Fact]
    public void A_fresh_installation_opens_on_the_loading_screen_and_starts_the_tutorial()
    {
        using var game = new ScenarioGame();
        // The object is fetched before any frame runs, so that its destruction can be checked on
        // this same reference once the main scene has replaced it.
        var boot = game.Read(() => game.Context.Scene.Find("Loading"));
        Assert.NotNull(boot);

        game.UntilMainScene();

        // The loading screen took the first start's loading time and is gone; the persistent objects stay.
        Assert.True(game.Read(() => boot!.IsDestroyed));
        Assert.Null(game.Read(() => game.Context.Scene.Find("BootCamera")));
        Assert.True(game.Read(() => Orvel_Bootrap.Exists && !Orvel_Bootrap.isShowHomeAds));
        Assert.Equal(1, game.Prefs.GetInt("is_first_startup_app"));
        Assert.Equal(Orvel_MainState.TypePlay.Tutorial, game.Read(() => Orvel_MainState.typePlay));
        // The tutorial's game is counted when it hands over to normal play, not while it runs.
        Assert.Equal(0, game.Prefs.GetInt("timeplay"));
        // The tutorial lays its own first board: no intro wave.
        Assert.False(game.Read(() => Orvel_MainObjControl.Instant.screenCtr.gridMoving));
        // Empty cells come through the nullable cast as null, so a single filled cell is enough to
        // prove that a board was laid.
        Assert.True(game.Read(() => Orvel_MainObjControl.Instant.grid.grid.Cast<Orvel_CubeUnit?>().Any(c => c is not null)));
        Assert.Equal(["app_started", "level_up", "level_up"], game.EventNames);
        // Skip(1) passes over app_started, which leaves the two level_up events in the order they
        // were logged.
        Assert.Equal(["Play Game 1", "Replay Game 1"], game.Analytics.Events.Skip(1).Select(e => e.Parameters[0].Text));
    }

    [Fact]
    public void The_board_becomes_playable_only_after_the_home_screen_decision()
    {
        var prefs = StartedBefore();
        using var game = new ScenarioGame(prefs);
        game.UntilMainScene();
        // Taken after the first game is set up, so the delay is measured from there and not from
        // the boot.
        var setUpAt = game.Read(() => game.Context.Time.Time);

        Assert.Equal(Orvel_MainState.State.Home, game.State);
        // The limit of 500 frames is about 7.8 s, far beyond the expected delay; the range below
        // then allows two frames of lateness.
        game.Until(() => Orvel_MainState.state == Orvel_MainState.State.Ingame, 500, "Ingame");

        // time_delay_display_ads_on_focus is 1 s by default.
        Assert.InRange(game.Read(() => game.Context.Time.Time) - setUpAt, 1.0, 1.0 + 2 * ScenarioGame.Step);
    }

    [Fact]
    public void A_dealt_tray_ignores_touches_until_the_home_screen_decision_has_run()
    {
        using var game = new ScenarioGame(StartedBefore());
        game.UntilMainScene();
        // The trays are dealt 0.7 s after set-up and the home screen decision comes at 1 s, so 0.8
        // s falls between them: trays filled, state still Home.
        game.Host.StepSeconds(0.8);
        Assert.False(TraysEmpty(game));
        var tray = game.Read(() => game.Context.MainCamera!.WorldToScreenPoint(
            Orvel_MainObjControl.Instant.nextViewerCtr.listView[1].transform.position));
        var at = new Vector2(tray.X, tray.Y);

        game.Host.Tap(at);
        Assert.Equal(Orvel_MainState.State.Home, game.State);
        // Played keeps the sounds of the whole run, so this has to be checked before the second
        // tap. That tap, at the same point, proves the first one was aimed at a tray.
        Assert.DoesNotContain(game.Audio.Played, p => p.clip == nameof(TypeAudio.SellectPattem));

        game.Until(() => Orvel_MainState.state == Orvel_MainState.State.Ingame, 500, "Ingame");
        game.Host.Tap(at);
        Assert.Contains(game.Audio.Played, p => p.clip == nameof(TypeAudio.SellectPattem));
    }

    [Fact]
    public void A_later_start_plays_the_intro_wave_and_deals_the_trays_0_7_seconds_after_set_up()
    {
        var prefs = StartedBefore();
        using var game = new ScenarioGame(prefs);
        game.UntilMainScene();

        Assert.Equal(Orvel_MainState.TypePlay.Normal, game.Read(() => Orvel_MainState.typePlay));
        Assert.True(game.Read(() => Orvel_MainObjControl.Instant.screenCtr.gridMoving));
        Assert.Contains(game.Audio.Played, p => p.clip == nameof(TypeAudio.StartGame));
        Assert.True(TraysEmpty(game));
        game.Host.StepSeconds(0.6);
        Assert.True(TraysEmpty(game));
        // 0.6 s is short of the 0.7 s deal and 0.6 + 0.15 = 0.75 s is just past it, which pins the
        // moment from both sides.
        game.Host.StepSeconds(0.15);
        Assert.False(TraysEmpty(game));
        // StartedBefore stores a count of 1 and this normal game adds one; the tutorial start
        // above leaves the count at 0.
        Assert.Equal(2, prefs.GetInt("timeplay"));
    }

    [Fact]
    public void An_unfinished_game_is_saved_on_quitting_and_restored_without_the_intro_at_the_next_start()
    {
        var prefs = StartedBefore();
        int[] dealt;
        // The block disposes the first game before the second is built on the same store.
        using (var first = new ScenarioGame(prefs))
        {
            first.UntilMainScene();
            first.Until(() => Orvel_MainState.state == Orvel_MainState.State.Ingame, 500, "Ingame");
            // Read before the shutdown, as these are the tray types the next start has to bring
            // back.
            dealt = TrayTypes(first);

            // The host quits through Shutdown, which goes to the background first.
            first.Read(() => { first.Context.Shutdown(); return 0; });
        }
        Assert.Equal(1, prefs.GetInt("continue"));
        Assert.NotEqual("", prefs.GetString("continuedata"));

        using var second = new ScenarioGame(prefs);
        second.UntilMainScene();

        Assert.False(second.Read(() => Orvel_MainObjControl.Instant.screenCtr.gridMoving));
        Assert.DoesNotContain(second.Audio.Played, p => p.clip == nameof(TypeAudio.StartGame));
        Assert.Equal(dealt, TrayTypes(second));
        // The restoring start clears the flag that quitting had set to 1.
        Assert.Equal(0, prefs.GetInt("continue"));
    }

    [Fact]
    public void A_start_straight_into_the_main_scene_makes_its_own_boot_object()
    {
        // The main scene is built directly, without the boot and loading scenes that ScenarioGame
        // goes through.
        using var ctx = new GameContext(new GameContextOptions { Prefs = StartedBefore() });
        var host = new HeadlessHost(ctx, ScenarioGame.Step);
        MainSceneObjects scene;
        using (ctx.Enter())
        {
            scene = MainSceneBuilder.Build(ctx, new GameOptions());
            Assert.True(Orvel_Bootrap.Exists);
            Assert.Same(scene.Registry, Orvel_MainObjControl.Instant);
            Assert.Same(scene.Controller, Orvel_MainCanvas.Main);
            Assert.Same(scene.Camera, ctx.MainCamera);
            Assert.Equal(1, Orvel_MainCanvas.timePlay);
        }

        // Just over three frames past the 1 s delay of the home screen decision.
        host.StepSeconds(1.05);

        using (ctx.Enter())
        {
            Assert.Equal(Orvel_MainState.State.Ingame, Orvel_MainState.state);
            Assert.Equal(60, ctx.Time.TargetFrameRate);
        }
    }

    [Theory]
    // Localization on: the saved language stays and the notification text is its phrase.
    [InlineData("TRUE", "French", "Vous nous manquez ! Touchez ici pour continuer avec Tessaly")]
    // Localization off: the first fetch switches back to the default language.
    [InlineData("FALSE", "English", null)]
    public void The_first_fetch_of_a_start_reaches_the_localization_manager(
        string enableLocalize, string language, string? dayContent)
    {
        var prefs = StartedBefore();
        // Both values have to be stored before the game is built, because its start reads them.
        prefs.SetString(Localizer.LanguageKey, "French");
        prefs.SetString("enable_localize", enableLocalize);
        using var game = new ScenarioGame(prefs);
        game.UntilMainScene();

        Assert.True(game.Read(() => LocalizationManager.Instance is { gameObject.dontDestroyOnLoad: true }));
        Assert.Equal(language, game.Read(() => LocalizationManager.Instance!.localizer!.CurrentLanguage));
        Assert.Equal(language, prefs.GetString(Localizer.LanguageKey));
        if (dayContent is not null)
        {
            Assert.Equal(dayContent, game.Read(() => FireBaseController.notify_day_content_value));
        }
    }

    private static MemoryPreferenceStore StartedBefore()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 1);
        return prefs;
    }

    /// <summary>
    /// True only when every tray is empty, so a false result means that at least one tray has been
    /// dealt.
    /// </summary>
    private static bool TraysEmpty(ScenarioGame game) => game.Read(() =>
        Orvel_MainObjControl.Instant.nextViewerCtr.listView.All(t => t.listBlock.Count == 0));

    /// <summary>
    /// Keeps the order of the trays, so comparing two results also compares which type lies in
    /// which tray.
    /// </summary>
    private static int[] TrayTypes(ScenarioGame game) => game.Read(() =>
        Orvel_MainObjControl.Instant.nextViewerCtr.listView.Select(t => (int)t.myType).ToArray());
}
