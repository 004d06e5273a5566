using BenchmarkDotNet.Attributes;
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>
/// The whole game running headless with the automatic player, on one core: the main scene as the host
/// builds it (loading screen, board, trays, play, effects, services with their built-in defaults), a fixed
/// 1/60 s frame. <see cref="Frames"/> reports the time of one frame (frames per second = 1 s / that time),
/// averaged over 10 s of play that crosses moves, clears, game overs and retries. <see cref="WholeGame"/>
/// plays from wherever the previous game ended to the next game over.
/// </summary>
[MemoryDiagnoser]
public class AutoplayGameBench
{
    private const int FrameBatch = 600;

    private GameContext ctx = null!;
    private HeadlessHost host = null!;
    private GameOverCounter counter = null!;

    /// <summary>The game clock's speed while the bot plays; 10 packs ten times the moves into a frame.</summary>
    [Params(1, 10)]
    public int TimeScale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ctx = new GameContext(new GameContextOptions { Seed = 42 });
        using (ctx.Enter())
        {
            GameScene.Build(ctx, new GameOptions { Seed = 42, Autoplay = true, TimeScale = TimeScale, Games = int.MaxValue });
        }

        host = new HeadlessHost(ctx);
        if (!host.StepUntil(() => Orvel_MainState.state == Orvel_MainState.State.Ingame, maxFrames: 3600))
        {
            throw new InvalidOperationException("the game did not reach play within a minute of frames");
        }

        using (ctx.Enter())
        {
            counter = ctx.Scene.Find("GameOverCounter")?.GetComponent<GameOverCounter>()
                ?? throw new InvalidOperationException("the scene has no game-over counter");
        }

        // Past the first game's start-up work, so the measured frames are ordinary play.
        host.Step(FrameBatch);
    }

    [GlobalCleanup]
    public void Cleanup() => ctx.Dispose();

    /// <summary>Per frame.</summary>
    [Benchmark(OperationsPerInvoke = FrameBatch, Description = "one frame of autoplay")]
    public void Frames() => host.Step(FrameBatch);

    /// <summary>Per game: frames until the next game over (at most ten hours of game time).</summary>
    [Benchmark(Description = "whole game to its game over")]
    public int WholeGame()
    {
        var before = counter.GamesOver;
        if (!host.StepUntil(() => counter.GamesOver > before, maxFrames: 60 * 60 * 60 * 10 / TimeScale))
        {
            throw new InvalidOperationException("no game over within ten hours of game time");
        }

        return counter.GamesOver;
    }
}
