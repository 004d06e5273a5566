using BenchmarkDotNet.Attributes;
using Tessaly.App;
using Tessaly.Board.Rules;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Records;

namespace Tessaly.Bench;

/// <summary>
/// What recording the games costs. <see cref="Frames"/>: one frame of the whole headless game with the bot
/// playing at ten times the clock (moves, clears, game overs and retries in every batch), with the recording
/// on (each placement added, each finished game written to a history.db in a temporary folder) and off.
/// <see cref="Keep"/>: one game of 500 placements written to history.db in its transaction;
/// <see cref="Encode"/>: that game as replay text.
/// </summary>
[MemoryDiagnoser]
public class RecordingBench
{
    private const int FrameBatch = 600;

    private GameContext ctx = null!;
    private HeadlessHost host = null!;
    private string folder = null!;
    private HistoryStore store = null!;
    private GameRecord longGame = null!;

    /// <summary>Whether the games are recorded.</summary>
    [Params(false, true)]
    public bool Recording { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("tessaly-recording-bench-").FullName;
        ctx = new GameContext(new GameContextOptions { Seed = 42 });
        ctx.SetService(GameHistory.Open(Path.Combine(folder, HistoryStore.FileName), ctx.Log, DateTimeOffset.Now));
        using (ctx.Enter())
        {
            ctx.Prefs.SetInt(Settings.TimePlayKey, 1);
            GameRecorder.Current.Enabled = Recording;
            GameScene.Build(ctx, new GameOptions { Seed = 42, Autoplay = true, TimeScale = 10, Games = int.MaxValue });
        }
        host = new HeadlessHost(ctx);
        if (!host.StepUntil(() => Orvel_MainState.state == Orvel_MainState.State.Ingame, maxFrames: 3600))
        {
            throw new InvalidOperationException("the game did not reach play within a minute of frames");
        }
        host.Step(FrameBatch);

        store = HistoryStore.Open(Path.Combine(folder, "keep.db"), _ => { }, DateTimeOffset.Now);
        longGame = BotRecorder.Play(new RecordStart { Seed = 1, StartedAt = DateTimeOffset.Now }, BotKind.Strong, maxMoves: 500, tenthsPerMove: 31);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ctx.Dispose();
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Per frame.</summary>
    [Benchmark(OperationsPerInvoke = FrameBatch, Description = "one frame of autoplay (x10 clock)")]
    public void Frames() => host.Step(FrameBatch);

    /// <summary>One finished game of 500 placements written to history.db.</summary>
    [Benchmark(Description = "keep a 500-move game in history.db")]
    public long Keep() => store.Add(longGame, setBest: false);

    /// <summary>One game of 500 placements as replay text.</summary>
    [Benchmark(Description = "replay text of a 500-move game")]
    public int Encode() => ReplayCodec.ToText(longGame).Length;
}
