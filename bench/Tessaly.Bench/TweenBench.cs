using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>
/// Creating tweens and delayed calls the way the game does (configured fluently right after creation).
/// Each invocation makes 100, kills them and runs one tween pass so the manager drops them again; the
/// numbers are per tween and include that share of the pass.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Batch = 100;

    private readonly Tween[] made = new Tween[Batch];
    private GameContext ctx = null!;
    private Transform target = null!;
    private float sink;

    [GlobalSetup]
    public void Setup()
    {
        ctx = new GameContext(new GameContextOptions { Seed = 5 });
        using (ctx.Enter())
        {
            target = new GameObject("target").transform;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => ctx.Dispose();

    [Benchmark(OperationsPerInvoke = Batch, Description = "Value tween + SetEase + SetLoops + OnComplete")]
    public void ValueTween()
    {
        var tweens = ctx.Tweens;
        for (var i = 0; i < Batch; i++)
        {
            made[i] = tweens.Value(0f, 1f, 0.3f, v => sink = v)
                .SetEase(Ease.OutBack)
                .SetLoops(2, LoopType.PingPong)
                .OnComplete(() => sink = 0f);
        }

        Drop();
    }

    [Benchmark(OperationsPerInvoke = Batch, Description = "move tween (To on a Vector3) + SetDelay")]
    public void MoveTween()
    {
        var tweens = ctx.Tweens;
        var t = target;
        for (var i = 0; i < Batch; i++)
        {
            made[i] = tweens.To(() => t.localPosition, p => t.localPosition = p, new Vector3(1f, 2f, 0f), 0.25f)
                .SetDelay(0.1f)
                .SetTarget(t);
        }

        Drop();
    }

    [Benchmark(OperationsPerInvoke = Batch, Description = "DelayedCall on real time")]
    public void DelayedCall()
    {
        var tweens = ctx.Tweens;
        for (var i = 0; i < Batch; i++)
        {
            made[i] = tweens.DelayedCall(0.7f, () => sink++).SetRealTime();
        }

        Drop();
    }

    private void Drop()
    {
        foreach (var t in made)
        {
            t.Kill();
        }

        ctx.Tweens.Tick();
    }
}
