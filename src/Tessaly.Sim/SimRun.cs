using System.Diagnostics;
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

    /// <summary>The first and one-past-last game index of this shard: the K-th of M equal slices.</summary>
    public (long first, long end) Slice =>
        ((long)Games * (ShardIndex - 1) / ShardCount, (long)Games * ShardIndex / ShardCount);

    /// <summary>The seeds this shard plays, first and last (inclusive); empty when the slice is.</summary>
    public (int first, int last)? SeedRange
    {
        get
        {
            var (first, end) = Slice;
            return end > first ? ((int)(SeedStart + first), (int)(SeedStart + end - 1)) : null;
        }
    }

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

/// <summary>Plays a request's games on its worker threads.</summary>
public static class SimRunner
{
    private const int Chunk = 16;

    /// <summary>
    /// Plays the shard's games, <paramref name="request"/>.Jobs at a time, and returns them in seed
    /// order. <paramref name="progress"/> is called now and then, from a worker, with the games done.
    /// </summary>
    public static GameResult[] Run(SimRequest request, Action<int>? progress = null, CancellationToken cancel = default)
    {
        request.Validate();
        var table = PattemTableLoader.LoadEmbedded();
        var setup = new RulesSetup(table, request.Config.Points, request.Config.ExceptionFor(request.SessionGame));
        var (first, end) = request.Slice;
        var count = (int)(end - first);
        var results = new GameResult[count];
        var next = 0;
        var done = 0;
        var maxMoves = request.MaxMoves ?? int.MaxValue;
        var workers = Math.Max(1, Math.Min(request.Jobs, (count + Chunk - 1) / Chunk));
        var threads = new Thread[workers];
        Exception? failure = null;
        for (var w = 0; w < workers; w++)
        {
            threads[w] = new Thread(() =>
            {
                try
                {
                    var game = new RulesGame(setup);
                    while (!cancel.IsCancellationRequested)
                    {
                        var start = Interlocked.Add(ref next, Chunk) - Chunk;
                        if (start >= count)
                        {
                            break;
                        }

                        var stop = Math.Min(count, start + Chunk);
                        for (var i = start; i < stop; i++)
                        {
                            results[i] = game.Play((int)(request.SeedStart + first + i), request.Bot, maxMoves);
                        }

                        progress?.Invoke(Interlocked.Add(ref done, stop - start));
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
            })
            {
                IsBackground = true,
                Name = $"simulate {w + 1}",
            };
            threads[w].Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        if (failure is not null)
        {
            throw new InvalidOperationException("a simulated game failed", failure);
        }

        cancel.ThrowIfCancellationRequested();
        return results;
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
