using System.Collections;
using BenchmarkDotNet.Attributes;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>
/// Starting and stopping frame routines on one behaviour, with <see cref="Background"/> other routines
/// already running in the scheduler (a busy game has a few dozen). Starting runs the routine's first step
/// at once, so every start here includes one step.
/// </summary>
[MemoryDiagnoser]
public class RoutineBench
{
    private GameContext ctx = null!;
    private Drifter owner = null!;
    private IEnumerator kept = null!;
    private Drifter crowd = null!;

    /// <summary>Routines of other behaviours running meanwhile.</summary>
    [Params(0, 200)]
    public int Background { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ctx = new GameContext(new GameContextOptions { Seed = 3 });
        using (ctx.Enter())
        {
            owner = new GameObject("owner").AddComponent<Drifter>();
            var others = new GameObject("others").AddComponent<Drifter>();
            for (var i = 0; i < Background; i++)
            {
                others.StartCoroutine(others.EveryFrame());
            }

            crowd = new GameObject("crowd").AddComponent<Drifter>();
            kept = owner.EveryFrame();
        }

        ctx.Frame(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => ctx.Dispose();

    [Benchmark(Description = "start a one-frame routine, stop it")]
    public void StartStop()
    {
        var r = owner.StartCoroutine(owner.EveryFrame());
        r.Stop();
    }

    [Benchmark(Description = "start a routine that ends in its first step")]
    public Routine StartToEnd() => owner.StartCoroutine(owner.Immediate());

    [Benchmark(Description = "start a routine waiting on a nested one, stop it")]
    public void StartNestedStop()
    {
        var r = owner.StartCoroutine(owner.Nested());
        r.Stop();
    }

    [Benchmark(Description = "resume a stopped routine, stop it again")]
    public void ResumeStop()
    {
        var r = owner.StartCoroutine(kept);
        r.Stop();
    }

    /// <summary>Per routine: start 100 on one behaviour, then StopAllCoroutines.</summary>
    [Benchmark(OperationsPerInvoke = 100, Description = "start 100, StopAllCoroutines (per routine)")]
    public void StartHundredStopAll()
    {
        for (var i = 0; i < 100; i++)
        {
            crowd.StartCoroutine(crowd.EveryFrame());
        }

        crowd.StopAllCoroutines();
    }
}
