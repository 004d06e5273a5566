using System.Buffers;
using Tessaly.Board.Rules;
using Tessaly.Sim;

namespace Tessaly.Tests.Sim;

public class SimRunnerTests
{
    [Fact]
    public void More_jobs_than_cores_play_on_every_core_and_say_so()
    {
        using var root = new SimCli.TempRoot();
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, SimCli.Run(output, error, "--games", "30", "--jobs", "4000", "--out", root["out"]));
        Assert.Contains($"--jobs 4000: this machine has {Environment.ProcessorCount} cores; playing on {Math.Min(30, Environment.ProcessorCount)} threads", error.ToString());
        Assert.Contains($"on {Math.Min(30, Environment.ProcessorCount)} jobs", output.ToString());
    }

    [Fact]
    public void A_worker_that_cannot_start_is_named_and_the_started_ones_stop()
    {
        var started = 0;
        var arm = new SimArm(SimRunner.Setup(SimConfig.BuiltIn, 1), BotKind.FirstFit);
        var e = Assert.Throws<SimRunException>(() => SimRunner.Run([arm], new SeedPlan(200, 1), 3, cancel: TestContext.Current.CancellationToken, makeThread: work =>
            Interlocked.Increment(ref started) == 3 ? throw new OutOfMemoryException("Thread failed to start.") : new Thread(work)));
        Assert.Equal("--jobs 3: worker thread 3 of 3 cannot be started (Thread failed to start); ask for fewer jobs.", e.Message);
    }

    [Fact]
    public void A_thread_that_cannot_start_ends_the_command_with_one_line_and_status_1()
    {
        // Through the command: the message is the runner's, the status that of a run the machine cannot carry.
        var error = new StringWriter();
        var status = SimCommand.Guard(error, () => throw new SimRunException("--jobs 9: worker thread 5 of 9 cannot be started (x); ask for fewer jobs."));
        Assert.Equal(1, status);
        Assert.Equal("tessaly simulate: --jobs 9: worker thread 5 of 9 cannot be started (x); ask for fewer jobs.", error.ToString().Trim());
    }

    // Every worker must get games while any remain: the shard is never handed out in fewer blocks than workers.
    [Theory]
    [InlineData(16, 1, 8)]
    [InlineData(16, 2, 8)]
    [InlineData(7, 1, 8)]
    [InlineData(100, 1, 15)]
    [InlineData(100_000, 1, 15)]
    [InlineData(3, 100, 15)]
    public void Small_shards_keep_every_worker_busy(int games, int arms, int jobs)
    {
        var threads = new System.Collections.Concurrent.ConcurrentDictionary<int, int>();
        var setup = SimRunner.Setup(SimConfig.BuiltIn, 1);
        var armList = Enumerable.Range(0, arms).Select(_ => new SimArm(setup, BotKind.FirstFit)).ToList();
        var workers = SimRunner.Workers(jobs, (long)games * arms);
        // Each block waits until every worker has taken one, so a worker left without a block would hang the
        // run; the timeout turns that into a failure.
        using var waiting = new CountdownEvent(workers);
        var results = SimRunner.Run(armList, new SeedPlan(games, 1), jobs, done =>
        {
            if (threads.TryAdd(Environment.CurrentManagedThreadId, 0))
            {
                waiting.Signal();
            }

            Assert.True(waiting.Wait(TimeSpan.FromSeconds(20)), $"only {threads.Count} of {workers} workers got games");
        }, TestContext.Current.CancellationToken);
        Assert.Equal(workers, threads.Count);
        Assert.All(results, r => Assert.Equal(Enumerable.Range(1, games), r.Select(g => g.Seed)));
    }

    // The first block is held back until every other block its window allows has been played: the rows
    // still reach the writer in seed order, and no block past the window is played before the first is written.
    [Theory]
    [InlineData(40_000, 1, 2)]
    [InlineData(26_000, 2, 3)]
    public void Blocks_are_written_in_seed_order_and_never_run_past_the_window(int games, int arms, int jobs)
    {
        var setup = SimRunner.Setup(SimConfig.BuiltIn, 1);
        var armList = Enumerable.Range(0, arms).Select(_ => new SimArm(setup, BotKind.FirstFit)).ToList();
        var workers = SimRunner.Workers(jobs, (long)games * arms);
        var sink = new HeldFirstBlock(games, arms, SimRunner.BlockSize(games, workers), SimRunner.Window(workers));
        SimRunner.Play(armList, new SeedPlan(games, 1), jobs, sink, cancel: TestContext.Current.CancellationToken);
        Assert.Equal(Enumerable.Range(0, games * arms), sink.Written);
    }

    private sealed class HeldFirstBlock(int games, int arms, int block, int window) : GameSink
    {
        private readonly ManualResetEventSlim release = new();
        private int othersPlayed;
        private volatile bool firstWritten;

        public List<int> Written { get; } = [];

        public override void Add(int worker, int arm, int index, in GameResult game, IBufferWriter<byte> rows)
        {
            var position = (arm * games) + index;
            var blockNumber = (arm * ((games + block - 1) / block)) + (index / block);
            if (blockNumber >= window && !firstWritten)
            {
                // Ends the run at once: the blocks' buffers are no longer the runner's to trust.
                release.Set();
                Assert.Fail($"block {blockNumber} was played before block 0 was written (window {window})");
            }

            if (position == 0)
            {
                Assert.True(release.Wait(TimeSpan.FromSeconds(60)), "the blocks behind the first were not played");
            }
            else if (blockNumber > 0 && Interlocked.Increment(ref othersPlayed) == Math.Min((window - 1) * block, (games * arms) - block))
            {
                release.Set();
            }

            BitConverter.TryWriteBytes(rows.GetSpan(4), position);
            rows.Advance(4);
        }

        public override void Write(ReadOnlySpan<byte> bytes)
        {
            for (var i = 0; i < bytes.Length; i += 4)
            {
                Written.Add(BitConverter.ToInt32(bytes[i..]));
            }

            firstWritten = true;
        }
    }
}
