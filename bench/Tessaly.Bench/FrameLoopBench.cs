using BenchmarkDotNet.Attributes;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>
/// One frame of the engine (<see cref="GameContext.Frame"/>) over a scene of 200 objects in 20 trees of 10,
/// each with a sprite and a behaviour that moves it; 50 endless frame routines (half every frame, half on a
/// short timed wait) and 50 endless ping-pong tweens. The steady state should allocate nothing.
/// The empty scene shows the fixed cost of a frame.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private const double Step = 1.0 / 60.0;

    private GameContext busy = null!;
    private GameContext empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        busy = new GameContext(new GameContextOptions { Seed = 7 });
        using (busy.Enter())
        {
            var drifters = new List<Drifter>();
            for (var tree = 0; tree < 20; tree++)
            {
                var root = MakeObject($"tree {tree}", null, drifters);
                for (var i = 1; i < 10; i++)
                {
                    MakeObject($"leaf {tree}.{i}", root.transform, drifters);
                }
            }

            for (var i = 0; i < 50; i++)
            {
                var d = drifters[i * 4];
                d.StartCoroutine(i % 2 == 0 ? d.EveryFrame() : d.Timed());
            }

            for (var i = 0; i < 50; i++)
            {
                var d = drifters[(i * 4) + 1];
                busy.Tweens.Value(0f, 1f, 0.5f + (i * 0.01f), v => d.Driven = v)
                    .SetEase(Ease.InOutSine)
                    .SetLoops(-1, LoopType.PingPong);
            }
        }

        empty = new GameContext(new GameContextOptions { Seed = 7 });

        // The first frames run every Start; the measured frames are steady ones.
        for (var i = 0; i < 3; i++)
        {
            busy.Frame(Step);
            empty.Frame(Step);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        busy.Dispose();
        empty.Dispose();
    }

    [Benchmark(Baseline = true, Description = "frame, 200 objects + 50 routines + 50 tweens")]
    public void BusyFrame() => busy.Frame(Step);

    [Benchmark(Description = "frame, empty scene")]
    public void EmptyFrame() => empty.Frame(Step);

    private static GameObject MakeObject(string name, Transform? parent, List<Drifter> drifters)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }

        go.AddComponent<SpriteRenderer>();
        drifters.Add(go.AddComponent<Drifter>());
        return go;
    }
}
