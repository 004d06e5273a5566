using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Sim;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Sim;

/// <summary>The game and the simulator read served values alike, so that they play the same games.</summary>
public sealed class ServedValuesTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("tessaly-served-");

    public void Dispose() => root.Delete(recursive: true);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Line_points_served_with_white_space_give_the_same_game_headless_and_in_simulate(int seed)
    {
        var config = Path.Combine(root.FullName, "config.json");
        File.WriteAllText(config, """{"entries": {"score_line_1": " 0", "score_line_2": " 0", "score_line_3": " 0"}}""");

        var served = SimConfig.Load(config);
        Assert.Equal((0L, 0L, 0L, 120L), (served.Points.Line1, served.Points.Line2, served.Points.Line3, served.Points.Line4));
        var model = new RulesGame(new RulesSetup(PattemTableLoader.LoadEmbedded(), served.Points, served.ExceptionFor(1)))
            .Play(seed, BotKind.FirstFit);

        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 1);
        // As the host sets it up for --remote-config, with the fetch held back until the test lets it end: the
        // bot's first move must wait for the served values however late they come.
        using var remote = new HeldRemoteConfig(new RestRemoteConfigService(config));
        using var game = new ScenarioGame(prefs, new GameOptions { Autoplay = true, TimeScale = 8, Games = 1, RemoteConfig = config }, seed,
            services: c => c.SetService<IRemoteConfigService>(remote));
        game.Host.StepUntil(() => game.MainSceneActive, 3000);
        Assert.False(game.MainSceneActive, "the game started before its served values had come");
        remote.Release();
        // The fetch now ends on a pool thread, which a busy machine may start late: frames go on (a little apart,
        // so that they do not run out first) until the loading screen lets the game in.
        var since = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!game.MainSceneActive && System.Diagnostics.Stopwatch.GetElapsedTime(since) < TimeSpan.FromMinutes(2))
        {
            game.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(game.MainSceneActive, "the game never started once its served values had come");
        game.Until(() => game.Context.Device.QuitRequested, 400_000, "the quit after one game");

        var line = Assert.Single(game.Log.Lines, l => l.StartsWith("game over 1:", StringComparison.Ordinal));
        Assert.Equal($"game over 1: score {model.Score}, moves {model.Moves}", line);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
    }

    /// <summary>A remote configuration whose fetches end only once <see cref="Release"/> has been called.</summary>
    private sealed class HeldRemoteConfig(RestRemoteConfigService inner) : IRemoteConfigService, IDisposable
    {
        private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public RemoteConfigInfo Info => inner.Info;

        public IReadOnlyList<string> Keys => inner.Keys;

        public DependencyStatus CheckDependencies() => inner.CheckDependencies();

        public Task<DependencyStatus> FixDependenciesAsync() => inner.FixDependenciesAsync();

        public void SetDefaults(IDictionary<string, object> defaults) => inner.SetDefaults(defaults);

        public async Task FetchAsync(TimeSpan cacheExpiration)
        {
            await released.Task.ConfigureAwait(false);
            await inner.FetchAsync(cacheExpiration).ConfigureAwait(false);
        }

        public Task<bool> ActivateAsync() => inner.ActivateAsync();

        public ConfigValue GetValue(string key) => inner.GetValue(key);

        public void Release() => released.TrySetResult();

        public void Dispose() => inner.Dispose();
    }
}
