using System.Collections;
using Tessaly.Platform;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Platform.Engine;

/// <summary>A bare game with a headless host and a shared event log for ordering tests.</summary>
internal sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        Context = new GameContext();
        Host = new HeadlessHost(Context);
        Scope = Context.Enter();
    }

    public GameContext Context { get; }

    public HeadlessHost Host { get; }

    public List<string> Events { get; } = new();

    private GameContext.Scope Scope { get; }

    public Probe AddProbe(string name = "probe")
    {
        // Built inactive and wired before it wakes, as the scene builders do.
        var go = new GameObject(name);
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.events = Events;
        go.SetActive(true);
        return p;
    }

    /// <summary>The error lines this test expects; any other fails it at <see cref="Dispose"/>.</summary>
    public ExpectedErrors Errors => errors ??= new ExpectedErrors((MemoryDebugLog)Context.Log);

    private ExpectedErrors? errors;

    public void Dispose()
    {
        try
        {
            Errors.Verify();
        }
        finally
        {
            Scope.Dispose();
            Context.Dispose();
        }
    }

    /// <summary>Logs its lifecycle calls and the frame they happen in.</summary>
    internal sealed class Probe : Behaviour
    {
        public List<string> events = new();

        private long Frame => Context.Time.FrameCount;

        protected internal override void Awake() => events.Add("awake");

        protected internal override void Start() => events.Add($"start@{Frame}");

        protected internal override void Update() => events.Add($"update@{Frame}");

        protected internal override void OnApplicationPause(bool pauseStatus) => events.Add($"pause:{pauseStatus}");

        public IEnumerator Steps(string tag, object? wait, int count)
        {
            for (var i = 0; i < count; i++)
            {
                events.Add($"{tag}{i}@{Frame}");
                yield return wait;
            }
            events.Add($"{tag}-end@{Frame}");
        }
    }
}
