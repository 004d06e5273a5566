/*
 * These tests make the preference store refuse writes at chosen moments and check what the game
 * reports and what ends up stored. RefusingStore refuses while its Refusal is set. Used bare, its
 * refusal during the start fails the game; wrapped in GuardedPreferenceStore, it lets play go on
 * with the refused values held back. GameLauncher.ShutDown is the last chance to write those
 * values, and its result and error text tell whether that worked.
 */
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Desktop;
using Tessaly.Platform;
using Tessaly.Tests.Platform;

namespace Tessaly.Tests.Desktop;

/// <summary>A store that stops taking writes while the game runs: a start that stops half way ends the game,
/// and what the store refused is tried again on the way out.</summary>
public sealed class StoreFailureTests
{
    [Fact]
    public void A_start_that_stops_half_way_fails_the_game_and_the_quit_saves_nothing_of_the_unbuilt_board()
    {
        // Given to the context without a guard, so the refused write reaches the scene's start and
        // becomes ctx.Failure.
        var store = new RefusingStore();
        var log = new MemoryDebugLog();
        using var ctx = new GameContext(new GameContextOptions { Prefs = store, Log = log, Seed = 3 });
        using (ctx.Enter())
        {
            GameScene.Build(ctx, new GameOptions());
        }
        // The disk fills up while the main scene loads: its activation writes the first settings of the game.
        store.Refusal = RefusingStore.Full;
        var host = new HeadlessHost(ctx);
        Assert.True(host.StepUntil(() => ctx.Failure is not null, 2000), "the failed start was never noticed");
        Assert.Equal(SceneLoadOperation.FailedStart, ctx.Failure!.What);
        Assert.Equal("tessaly: the game could not start: the preference store cannot be written (database or disk is full)",
            GameLauncher.FailureLine(ctx.Failure));

        // The store takes writes again by the time the game quits: a board that was never set up is not stored.
        store.Refusal = null;
        var error = new StringWriter();
        // A failed start does not make the shutdown itself fail: it returns true and prints
        // nothing, as no write is refused any more.
        Assert.True(GameLauncher.ShutDown(ctx, error));
        Assert.Equal("", error.ToString());
        Assert.False(store.HasKey(Settings.ContinueDataKey));
    }

    [Fact]
    public void A_disk_that_fills_up_during_play_is_reported_once_and_the_games_go_on_counting()
    {
        var inner = new RefusingStore();
        var log = new MemoryDebugLog();
        var store = new GuardedPreferenceStore(inner, log);
        using var ctx = new GameContext(new GameContextOptions { Prefs = store, Log = log, Seed = 5 });
        ctx.SetService<IAnalyticsService>(new MemoryAnalyticsService());
        using (ctx.Enter())
        {
            GameScene.Build(ctx, new GameOptions { Autoplay = true, TimeScale = 8, Games = 3 });
        }
        var host = new HeadlessHost(ctx, 1.0 / 64);
        // The refusal is set only after the main scene is up, so it strikes during play and not
        // during the start tested above.
        Assert.True(host.StepUntil(() => Orvel_MainCanvas.Exists, 2000), "the main scene never started");
        inner.Refusal = RefusingStore.Full;

        Assert.True(host.StepUntil(() => ctx.Device.QuitRequested, 200_000), "the three games never ended");
        Assert.Null(ctx.Failure);
        // The guard answers with the count of three games while the store beneath still has none,
        // so reads during play must come from the values held back.
        Assert.Equal(3, store.GetInt(Settings.TimePlayKey));
        Assert.Equal(0, inner.GetInt(Settings.TimePlayKey));
        // Many writes are refused over three games, yet the log must hold this one error.
        Assert.Equal(
            ["the preference store cannot be written (database or disk is full); the game plays on, and what it cannot keep now is tried again when it ends"],
            log.Errors);
    }

    /// <summary>
    /// Two settings are at stake: the best score written here, and the saved game that SavesOnPause
    /// writes during the shutdown. With the disk still full both are lost, hence "2 settings not
    /// kept"; once it is freed, both must reach the inner store.
    /// </summary>
    [Theory]
    [InlineData(false, "tessaly: the game's progress could not be saved (2 settings not kept): the preference store cannot be written (database or disk is full)")]
    [InlineData(true, "")]
    public void Writes_refused_during_play_are_tried_again_on_the_way_out(bool freedBeforeQuit, string reported)
    {
        var inner = new RefusingStore();
        var store = new GuardedPreferenceStore(inner, new MemoryDebugLog());
        using var ctx = new GameContext(new GameContextOptions { Prefs = store });
        using (ctx.Enter())
        {
            new GameObject("saver").AddComponent<SavesOnPause>();
        }
        inner.Refusal = RefusingStore.Full;
        // Written while the disk is full, so 120 exists only in the guard until the shutdown tries
        // it again.
        store.SetInt(Settings.BestKey, 120);
        if (freedBeforeQuit)
        {
            inner.Refusal = null;
        }
        var error = new StringWriter();
        Assert.Equal(freedBeforeQuit, GameLauncher.ShutDown(ctx, error));
        Assert.Equal(reported, error.ToString().Trim());
        // Read from the inner store, because the guard would also answer with values that were
        // never written.
        Assert.Equal(freedBeforeQuit ? "a saved game" : "", inner.GetString(Settings.ContinueDataKey));
        Assert.Equal(freedBeforeQuit ? 120 : 0, inner.GetInt(Settings.BestKey));
    }

    /// <summary>
    /// Stands for game code that saves when paused. Nothing in the test pauses the game, so its
    /// write shows that ShutDown sends the pause before the final attempt to store.
    /// </summary>
    private sealed class SavesOnPause : Behaviour
    {
        protected internal override void OnApplicationPause(bool pauseStatus)
        {
            if (pauseStatus)
            {
                Context.Prefs.SetString(Settings.ContinueDataKey, "a saved game");
            }
        }
    }
}
