using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;

namespace Tessaly.Tests.Scenario;

/// <summary>
/// One run of the whole game as the host starts it (boot scene, loading screen, main scene), headless on
/// a fake clock. Runs sharing a <see cref="MemoryPreferenceStore"/> are starts of the same installation.
/// </summary>
internal sealed class ScenarioGame : IDisposable
{
    /// <summary>Steps of 1/64 s add up exactly, so waits end on predictable frames.</summary>
    public const double Step = 1.0 / 64;

    /// <param name="step">Seconds of one frame; a long one stands for a slow machine.</param>
    /// <param name="services">Sets the game's services before its scene is built (as the host does).</param>
    public ScenarioGame(MemoryPreferenceStore? prefs = null, GameOptions? options = null, int seed = 7, double step = Step,
        Action<GameContext>? services = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Analytics = new MemoryAnalyticsService();
        Log = new MemoryDebugLog();
        Errors = new ExpectedErrors(Log);
        Audio = new SilentAudioBackend();
        Context = new GameContext(new GameContextOptions { Prefs = Prefs, Log = Log, Seed = seed, Audio = Audio });
        Context.SetService<IAnalyticsService>(Analytics);
        services?.Invoke(Context);
        Host = new HeadlessHost(Context, step);
        using (Context.Enter())
        {
            GameScene.Build(Context, options ?? new GameOptions());
        }
    }

    public MemoryPreferenceStore Prefs { get; }

    public MemoryAnalyticsService Analytics { get; }

    public MemoryDebugLog Log { get; }

    /// <summary>The error lines this test expects; any other fails it at <see cref="Dispose"/>.</summary>
    public ExpectedErrors Errors { get; }

    public SilentAudioBackend Audio { get; }

    public GameContext Context { get; }

    public HeadlessHost Host { get; }

    public HeadlessDevice Device => (HeadlessDevice)Context.Device;

    /// <summary>Reads game state with this game current on the thread.</summary>
    public T Read<T>(Func<T> read)
    {
        using (Context.Enter())
        {
            return read();
        }
    }

    public bool MainSceneActive => Read(() => Orvel_MainCanvas.Exists);

    public Orvel_MainState.State State => Read(() => Orvel_MainState.state);

    public IReadOnlyList<string> EventNames => Analytics.Events.Select(e => e.Name).ToArray();

    /// <summary>Steps until the main scene has taken over from the loading screen.</summary>
    /// <summary>Steps until the main scene is up and its first game set up (a couple of frames after it wakes).</summary>
    public void UntilMainScene() =>
        Assert.True(Host.StepUntil(() => Orvel_MainCanvas.Exists && Orvel_MainCanvas.firstLoaded, 2000), "the main scene never started");

    public void Until(Func<bool> condition, int maxFrames = 20_000, string what = "condition") =>
        Assert.True(Host.StepUntil(condition, maxFrames), $"{what} never held");

    public void Dispose()
    {
        try
        {
            Errors.Verify();
        }
        finally
        {
            Context.Dispose();
        }
    }
}
