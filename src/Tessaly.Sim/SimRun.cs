using System.Buffers;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Globalization;
using Tessaly.Board.Rules;

namespace Tessaly.Sim;

/// <summary>What one <c>tessaly simulate</c> run plays.</summary>
public sealed record SimRequest
{
    /// <summary>Games in the whole run (all shards together).</summary>
    public int Games { get; init; } = 1000;

    /// <summary>The seed of the first game; game i is played with seed SeedStart + i.</summary>
    public int SeedStart { get; init; } = 1;

    /// <summary>Worker threads.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    public BotKind Bot { get; init; } = BotKind.FirstFit;

    /// <summary>Placements after which a game stops, counted as survived; null for none.</summary>
    public int? MaxMoves { get; init; }

    /// <summary>This run's slice: shard K of M (1-based); 1 of 1 for the whole run.</summary>
    public int ShardIndex { get; init; } = 1;

    public int ShardCount { get; init; } = 1;

    /// <summary>The games' number since the app started, for the exception rule.</summary>
    public int SessionGame { get; init; } = 1;

    public SimConfig Config { get; init; } = SimConfig.BuiltIn;

    /// <summary>The seeds of this shard.</summary>
    public SeedPlan Plan => new(Games, SeedStart, ShardIndex, ShardCount);

    /// <exception cref="SimUsageException">A value is out of range.</exception>
    public void Validate()
    {
        if (Games < 1)
        {
            throw new SimUsageException("--games: must be a whole number of at least 1.");
        }

        if ((long)SeedStart + Games - 1 > int.MaxValue)
        {
            throw new SimUsageException($"--seed-start: the seeds {SeedStart} … {(long)SeedStart + Games - 1} pass the largest seed, {int.MaxValue}.");
        }

        if (Jobs < 1)
        {
            throw new SimUsageException("--jobs: must be a whole number of at least 1.");
        }

        if (MaxMoves is < 1)
        {
            throw new SimUsageException("--max-moves: must be a whole number of at least 1.");
        }

        if (ShardCount < 1 || ShardIndex < 1 || ShardIndex > ShardCount)
        {
            throw new SimUsageException($"--shard: '{ShardIndex}/{ShardCount}' is not K/M with 1 <= K <= M.");
        }

        if (SessionGame < 1)
        {
            throw new SimUsageException("--session-game: must be a whole number of at least 1.");
        }
    }

    public static string BotName(BotKind bot) => bot == BotKind.Strong ? "strong" : "first-fit";

    public static BotKind? ParseBot(string text) => text switch
    {
        "first-fit" => BotKind.FirstFit,
        "strong" => BotKind.Strong,
        _ => null,
    };
}

/// <summary>One set of settings the runner plays the seeds with.</summary>
public sealed record SimArm(RulesSetup Setup, BotKind Bot, int MaxMoves = int.MaxValue);

/// <summary>A run that could not be carried out on this machine (exit status 1); the message says why.</summary>
public sealed class SimRunException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Plays a request's games on its worker threads.</summary>
public static class SimRunner
{
    private const int MaxChunk = 16;

    private static readonly Lazy<PattemTableObj> Table = new(PattemTableLoader.LoadEmbedded);

    /// <summary>The rules a game played with <paramref name="config"/> as game <paramref name="sessionGame"/>
    /// since the app started follows.</summary>
    public static RulesSetup Setup(SimConfig config, int sessionGame) =>
        new(Table.Value, config.Points, config.ExceptionFor(sessionGame));

    /// <summary>The worker threads a run of <paramref name="games"/> games asked to use
    /// <paramref name="jobs"/> gets: never more than the machine's cores, nor than the games.</summary>
    public static int Workers(int jobs, long games) =>
        (int)Math.Max(1, Math.Min(Math.Min(jobs, Environment.ProcessorCount), games));

    /// <summary>
    /// Plays the shard's games, <paramref name="request"/>.Jobs at a time, and returns them in seed
    /// order. <paramref name="progress"/> is called now and then, from a worker, with the games done.
    /// </summary>
    public static GameResult[] Run(SimRequest request, Action<int>? progress = null, CancellationToken cancel = default)
    {
        request.Validate();
        var arm = new SimArm(Setup(request.Config, request.SessionGame), request.Bot, request.MaxMoves ?? int.MaxValue);
        return Run([arm], request.Plan, request.Jobs, progress, cancel)[0];
    }

    /// <summary>
    /// Plays the shard of <paramref name="plan"/> once for every arm, on the same seeds, and returns each
    /// arm's games in seed order.
    /// </summary>
    /// <exception cref="SimRunException">A worker thread cannot be started.</exception>
    public static GameResult[][] Run(
        IReadOnlyList<SimArm> arms,
        SeedPlan plan,
        int jobs,
        Action<int>? progress = null,
        CancellationToken cancel = default,
        Func<ThreadStart, Thread>? makeThread = null)
    {
        var sink = new KeepAll(arms.Count, plan.Count);
        Play(arms, plan, jobs, sink, progress, cancel, makeThread);
        return sink.Results;
    }

    /// <summary>
    /// Plays the shard of <paramref name="plan"/> once for every arm, on the same seeds, handing each game to
    /// <paramref name="sink"/> on the worker that played it. Games are handed to the workers in small blocks,
    /// arm by arm and in seed order, never so large that a worker waits while another still holds several
    /// games. What the sink wrote for a block goes to <see cref="GameSink.Write"/> in that order: the worker
    /// that finishes the first block not yet written writes it and every finished block after it, while the
    /// others play on. At most <see cref="Window"/> blocks are out at once, so a slow game holds back only the
    /// blocks behind it in the window, and what waits to be written stays bounded however many games remain.
    /// </summary>
    /// <exception cref="SimRunException">A worker thread cannot be started.</exception>
    public static void Play(
        IReadOnlyList<SimArm> arms,
        SeedPlan plan,
        int jobs,
        GameSink sink,
        Action<int>? progress = null,
        CancellationToken cancel = default,
        Func<ThreadStart, Thread>? makeThread = null)
    {
        var first = plan.Slice.first;
        var count = plan.Count;
        long total = (long)count * arms.Count;
        if (total == 0)
        {
            return;
        }

        var workers = Workers(jobs, total);
        var chunk = BlockSize(count, workers);
        var chunksPerArm = (count + chunk - 1) / chunk;
        var items = (long)chunksPerArm * arms.Count;
        var window = Window(workers);
        var slots = new ArrayBufferWriter<byte>?[window];
        var ready = new bool[window];
        // Guarded by gate: the next block to write, whether a worker is writing, how many wait for room, and
        // the buffers of written blocks, for the next blocks (as many as were ever out at once).
        var gate = new object();
        var spare = new Stack<ArrayBufferWriter<byte>>();
        long written = 0;
        var writing = false;
        var waiting = 0;
        long next = -1;
        var done = 0;
        Exception? failure = null;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        using var wake = stop.Token.Register(() =>
        {
            lock (gate)
            {
                Monitor.PulseAll(gate);
            }
        });
        sink.Start(workers);

        // Writes the finished blocks from the first one not yet written, unless another worker is at it.
        void WriteReady()
        {
            while (true)
            {
                int slot;
                lock (gate)
                {
                    slot = (int)(written % window);
                    if (written >= items || !ready[slot] || stop.IsCancellationRequested)
                    {
                        writing = false;
                        return;
                    }
                }

                sink.Write(slots[slot]!.WrittenSpan);
                lock (gate)
                {
                    spare.Push(slots[slot]!);
                    slots[slot] = null;
                    ready[slot] = false;
                    written++;
                    if (waiting > 0)
                    {
                        Monitor.PulseAll(gate);
                    }
                }
            }
        }

        void Work(int worker)
        {
            try
            {
                var games = new RulesGame?[arms.Count];
                var lastArm = -1;
                while (!stop.IsCancellationRequested)
                {
                    var item = Interlocked.Increment(ref next);
                    if (item >= items)
                    {
                        break;
                    }

                    ArrayBufferWriter<byte>? block;
                    lock (gate)
                    {
                        while (item >= written + window && !stop.IsCancellationRequested)
                        {
                            waiting++;
                            Monitor.Wait(gate);
                            waiting--;
                        }

                        spare.TryPop(out block);
                    }

                    if (stop.IsCancellationRequested)
                    {
                        break;
                    }

                    var a = (int)(item / chunksPerArm);
                    if (a != lastArm && lastArm >= 0)
                    {
                        sink.EndArm(worker, lastArm);
                    }

                    lastArm = a;
                    var start = (int)(item % chunksPerArm) * chunk;
                    var end = Math.Min(count, start + chunk);
                    var game = games[a] ??= new RulesGame(arms[a].Setup);
                    var slot = (int)(item % window);
                    block ??= new ArrayBufferWriter<byte>(chunk * 64);
                    block.ResetWrittenCount();
                    for (var i = start; i < end; i++)
                    {
                        sink.Add(worker, a, i, game.Play((int)(plan.SeedStart + first + i), arms[a].Bot, arms[a].MaxMoves), block);
                    }

                    bool write;
                    lock (gate)
                    {
                        slots[slot] = block;
                        ready[slot] = true;
                        write = !writing && item == written;
                        writing |= write;
                    }

                    if (write)
                    {
                        WriteReady();
                    }

                    progress?.Invoke(Interlocked.Add(ref done, end - start));
                }

                if (lastArm >= 0)
                {
                    sink.EndArm(worker, lastArm);
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
                stop.Cancel();
            }
        }

        var threads = new List<Thread>(workers);
        try
        {
            for (var w = 0; w < workers; w++)
            {
                var worker = w;
                var thread = makeThread?.Invoke(() => Work(worker)) ?? new Thread(() => Work(worker));
                thread.IsBackground = true;
                thread.Name = $"simulate {w + 1}";
                thread.Start();
                threads.Add(thread);
            }
        }
        catch (Exception e) when (e is OutOfMemoryException or ThreadStartException or InvalidOperationException)
        {
            stop.Cancel();
            foreach (var t in threads)
            {
                t.Join();
            }

            throw new SimRunException($"--jobs {jobs}: worker thread {threads.Count + 1} of {workers} cannot be started ({e.Message.TrimEnd('.')}); ask for fewer jobs.", e);
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        if (failure is IOException or UnauthorizedAccessException)
        {
            ExceptionDispatchInfo.Throw(failure);
        }

        if (failure is not null)
        {
            throw new InvalidOperationException("a simulated game failed", failure);
        }

        cancel.ThrowIfCancellationRequested();
        if (written != items)
        {
            throw new InvalidOperationException($"{items - written} blocks of games were played but not written");
        }
    }

    /// <summary>The games of a block handed to a worker, for an arm of <paramref name="count"/> games on
    /// <paramref name="workers"/> threads. Blocks of up to 16 games save the hand-out for quick games; with few
    /// games per worker each block shrinks down to one game, so that every worker has games while any remain.</summary>
    public static int BlockSize(int count, int workers) => (int)Math.Clamp(count / (workers * 4L), 1, MaxChunk);

    /// <summary>The blocks a run on <paramref name="workers"/> threads may have out at once: played or being
    /// played, and not yet written.</summary>
    public static int Window(int workers) => 1024 * workers;

    // Keeps every game, for callers that want them all at hand.
    private sealed class KeepAll(int arms, int count) : GameSink
    {
        public GameResult[][] Results { get; } = Enumerable.Range(0, arms).Select(_ => new GameResult[count]).ToArray();

        public override void Add(int worker, int arm, int index, in GameResult game, IBufferWriter<byte> block) =>
            Results[arm][index] = game;
    }
}

/// <summary>
/// Where <see cref="SimRunner.Play"/> puts the games: each game on the worker that played it, and the bytes
/// written for each block of games, in order, one block at a time.
/// </summary>
public abstract class GameSink
{
    /// <summary>Called once before the first game, with the number of worker threads.</summary>
    public virtual void Start(int workers)
    {
    }

    /// <summary>Called on worker <paramref name="worker"/> for game <paramref name="index"/> of arm
    /// <paramref name="arm"/>; what it writes to <paramref name="block"/> is written with its block's other
    /// games. Games come in no particular order across the workers.</summary>
    public abstract void Add(int worker, int arm, int index, in GameResult game, IBufferWriter<byte> block);

    /// <summary>Called on a worker that leaves arm <paramref name="arm"/> for another, and at its end.</summary>
    public virtual void EndArm(int worker, int arm)
    {
    }

    /// <summary>Called block after block in the order of the arms and seeds, with what the sink wrote for the
    /// block: on one worker at a time, the one that finished the first block not yet written.</summary>
    public virtual void Write(ReadOnlySpan<byte> bytes)
    {
    }
}

/// <summary>A progress bar with games per second on standard error, when that is a terminal.</summary>
public sealed class ProgressBar : IDisposable
{
    private readonly TextWriter writer;
    private readonly int total;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Timer? timer;
    private int done;

    public ProgressBar(TextWriter writer, int total, bool enabled)
    {
        this.writer = writer;
        this.total = total;
        if (enabled)
        {
            timer = new Timer(_ => Draw(), null, 0, 250);
        }
    }

    public void Report(int gamesDone) => Volatile.Write(ref done, gamesDone);

    public void Dispose()
    {
        if (timer is null)
        {
            return;
        }

        timer.Dispose();
        Draw();
        lock (writer)
        {
            writer.WriteLine();
        }
    }

    private void Draw()
    {
        const int Width = 30;
        var d = Volatile.Read(ref done);
        var filled = total == 0 ? Width : (int)((long)d * Width / total);
        var seconds = Math.Max(clock.Elapsed.TotalSeconds, 1e-6);
        var rate = d / seconds;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"\r[{new string('#', filled)}{new string('.', Width - filled)}] {d:N0}/{total:N0} games  {rate.ToString(rate < 10 ? "0.0" : "N0", CultureInfo.InvariantCulture)} games/s ");
        lock (writer)
        {
            writer.Write(line);
            writer.Flush();
        }
    }
}
