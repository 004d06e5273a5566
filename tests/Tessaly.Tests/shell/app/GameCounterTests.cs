/*
 * Checks how loading a game is counted, reported to analytics and used to choose the tutorial. The
 * canvas controller works against an in-memory preference store and analytics service, both handed
 * to the GameContext before it is entered. Two counts are kept apart: the play count lives under
 * "timeplay" in the store, while the replay count is static state that belongs to the entered
 * context. The tests seed the store, call the controller and read back the store, the recorded
 * events or the static state.
 */
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Tests.Shell.App;

public sealed class GameCounterTests : IDisposable
{
    private readonly MemoryPreferenceStore prefs = new();
    private readonly MemoryAnalyticsService analytics = new();
    private readonly GameContext ctx;
    private readonly GameContext.Scope scope;
    private readonly Orvel_MainCanvas controller;

    public GameCounterTests()
    {
        ctx = new GameContext(new GameContextOptions { Prefs = prefs });
        analytics.SetAnalyticsCollectionEnabled(true);
        ctx.SetService<IAnalyticsService>(analytics);
        scope = ctx.Enter();
        controller = new GameObject("canvas").AddComponent<Orvel_MainCanvas>();
    }

    public void Dispose()
    {
        // The scope is left before its context is disposed, the reverse of the order in which they
        // were made.
        scope.Dispose();
        ctx.Dispose();
    }

    /// <summary>
    /// A milestone is logged when the new count is above it, so a stored 10 becomes 11 and logs 10,
    /// while a stored 499 becomes 500 and still logs 300. Above 500 two events are expected, 500
    /// first and then 300; the lower rows expect just the highest milestone passed.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(9, new string[0])]
    [InlineData(10, new[] { "play_game_over_10" })]
    [InlineData(20, new[] { "play_game_over_20" })]
    [InlineData(21, new[] { "play_game_over_20" })]
    [InlineData(50, new[] { "play_game_over_50" })]
    [InlineData(100, new[] { "play_game_over_100" })]
    [InlineData(200, new[] { "play_game_over_200" })]
    [InlineData(300, new[] { "play_game_over_300" })]
    [InlineData(499, new[] { "play_game_over_300" })]
    [InlineData(500, new[] { "play_game_over_500", "play_game_over_300" })]
    [InlineData(12345, new[] { "play_game_over_500", "play_game_over_300" })]
    public void Load_counts_the_game_and_logs_the_milestones_of_the_new_count(int before, string[] milestones)
    {
        // Zero is left unwritten, so that row also proves that a missing key counts as no games
        // played.
        if (before > 0)
        {
            prefs.SetInt("timeplay", before);
        }

        controller.Load();

        Assert.Equal(before + 1, prefs.GetInt("timeplay"));
        var names = analytics.Events.Select(e => e.Name).ToArray();
        // The order matters: the play count event comes first, then the milestones, then the
        // replay count event.
        Assert.Equal(["level_up", .. milestones, "level_up"], names);
        var first = Assert.Single(analytics.Events[0].Parameters);
        Assert.Equal(("game_play", $"Play Game {before + 1}"), (first.Name, first.Text));
        var last = Assert.Single(analytics.Events[^1].Parameters);
        Assert.Equal(("game_replay", "Replay Game 1"), (last.Name, last.Text));
    }

    [Fact]
    public void The_replay_count_belongs_to_the_process_and_the_play_count_to_the_store()
    {
        prefs.SetInt("timeplay", 7);
        controller.Load();
        controller.Load();

        // Two loads take the stored count from 7 to 9, but the replay count starts from 0 and
        // reaches 2.
        Assert.Equal(2, Orvel_MainCanvas.timePlay);
        Assert.Equal(9, prefs.GetInt("timeplay"));
        var replays = analytics.Events.Where(e => e.Parameters.Any(p => p.Name == "game_replay"))
            .Select(e => e.Parameters[0].Text);
        Assert.Equal(["Replay Game 1", "Replay Game 2"], replays);

        // Another game (another process, as far as the game can tell) starts counting again.
        using var other = new GameContext(new GameContextOptions { Prefs = prefs });
        // Entering the second context inside the first redirects the static members to it until
        // the block ends. The store is shared, yet the replay count, the loaded flag and the state
        // start afresh.
        using (other.Enter())
        {
            Assert.Equal(0, Orvel_MainCanvas.timePlay);
            Assert.False(Orvel_MainCanvas.firstLoaded);
            Assert.Equal(Orvel_MainState.State.Home, Orvel_MainState.state);
        }
    }

    /// <summary>
    /// A stored count of zero or less selects the tutorial; from 1 on, the game is a normal one.
    /// </summary>
    [Theory]
    [InlineData(0, Orvel_MainState.TypePlay.Tutorial)]
    [InlineData(-3, Orvel_MainState.TypePlay.Tutorial)]
    [InlineData(1, Orvel_MainState.TypePlay.Normal)]
    public void The_tutorial_is_chosen_only_before_the_first_game_ever(int stored, Orvel_MainState.TypePlay expected)
    {
        prefs.SetInt("timeplay", stored);

        controller.CheckPreloadTutorial();

        Assert.Equal(expected, Orvel_MainState.typePlay);
    }

    [Fact]
    public void App_state_values_are_fixed()
    {
        Assert.Equal(
            [0, 1, 2, 3, 4, 5, 6, 7],
            new[]
            {
                Orvel_MainState.State.Home, Orvel_MainState.State.Ingame, Orvel_MainState.State.GameOver,
                Orvel_MainState.State.Pause, Orvel_MainState.State.Waiting, Orvel_MainState.State.MoreApp,
                Orvel_MainState.State.ShowReward, Orvel_MainState.State.Exit,
            }.Select(s => (int)s));
        Assert.Equal(1, (int)Orvel_MainState.TypePlay.Tutorial);
        Orvel_MainState.SetState(Orvel_MainState.State.Waiting);
        Assert.Equal(Orvel_MainState.State.Waiting, Orvel_MainState.GetState);
        // Setting the state leaves the play type alone, which is Normal in a new context.
        Assert.Equal(Orvel_MainState.TypePlay.Normal, Orvel_MainState.typePlay);
    }
}
