using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Services;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Services;

/// <summary>
/// The ad manager alone in a game on a fake clock, served by the embedded test network with the given
/// settings; analytics are kept in memory with collection on.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public const double Step = 1.0 / 64;

    public AdRig(TestAdSettings? settings = null, Action? configure = null)
    {
        Log = new MemoryDebugLog();
        Context = new GameContext(new GameContextOptions { Log = Log, Seed = 3 });
        Analytics = new MemoryAnalyticsService();
        Analytics.SetAnalyticsCollectionEnabled(true);
        Context.SetService<IAnalyticsService>(Analytics);
        Host = new HeadlessHost(Context, Step);
        using (Context.Enter())
        {
            Network = AdNetworks.Test(Context);
            Network.Settings = settings ?? new TestAdSettings();
            configure?.Invoke();
            var go = new GameObject("AdManager");
            go.SetActive(false);
            Manager = go.AddComponent<Orvel_AdManager>();
            go.SetActive(true);
        }
    }

    public GameContext Context { get; }

    public MemoryDebugLog Log { get; }

    public MemoryAnalyticsService Analytics { get; }

    public HeadlessHost Host { get; }

    public TestAdNetwork Network { get; }

    public Orvel_AdManager Manager { get; }

    public HeadlessDevice Device => (HeadlessDevice)Context.Device;

    public IReadOnlyList<string> Events => Analytics.Events.Select(e =>
        e.Parameters.Count == 0 ? e.Name : e.Name + ":" + e.Parameters[0].Value).ToArray();

    public T Read<T>(Func<T> read)
    {
        using (Context.Enter())
        {
            return read();
        }
    }

    public void Do(Action action)
    {
        using (Context.Enter())
        {
            action();
        }
    }

    /// <summary>Runs the frames of <paramref name="seconds"/> of real time.</summary>
    public void Wait(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Asks for a full-screen ad for <paramref name="eventName"/>.</summary>
    public void Ask(string eventName = "GameOver") => Do(() => Manager.ShowIntertitial(eventName));

    public bool Locked => Read(() => Orvel_AdManager.justShowInters);

    public float TimeScale => Context.Time.TimeScale;

    /// <summary>The error lines this test expects; any other fails it at <see cref="Dispose"/>.</summary>
    public ExpectedErrors Errors => errors ??= new ExpectedErrors(Log);

    private ExpectedErrors? errors;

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
