using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Threading.Channels;

namespace Tessaly.Platform;

/// <summary>
/// Analytics written to a file (normally <c>analytics.jsonl</c> in the data folder), one JSON
/// object a line: <c>{"time": ISO-8601, "name": ..., "params": {...}}</c>.
/// <see cref="LogEvent"/> only queues the event; a background writer appends it, so a frame
/// never waits for the disk. <see cref="Flush"/> waits until everything logged before it is
/// on disk, and <see cref="Dispose"/> drains the queue before closing the file. Each event is
/// appended as one whole line in one write, so nothing buffered is lost in a crash and a line is
/// never torn by another process appending to the same file.
/// </summary>
public sealed class JsonlAnalyticsService : IAnalyticsService, IDisposable
{
    private static readonly byte[] NewLine = "\n"u8.ToArray();
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // The file is read as data, never embedded in a page, so non-ASCII text may stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Channel<object> queue =
        Channel.CreateUnbounded<object>(new UnboundedChannelOptions { SingleReader = true });
    private readonly AppendOnlyFile file;
    private readonly TimeProvider time;
    private readonly IDebugLog? log;
    private readonly Task writer;
    private volatile bool collectionEnabled;
    private int disposed;
    private long tickets;
    private bool gateGivenUp;

    /// <param name="path">The event file; created when missing, appended to otherwise.</param>
    /// <param name="time">The clock for the event times; the system clock when null.</param>
    /// <param name="log">Where write failures are reported, when given.</param>
    public JsonlAnalyticsService(string path, TimeProvider? time = null, IDebugLog? log = null)
    {
        file = new AppendOnlyFile(path);
        this.time = time ?? TimeProvider.System;
        this.log = log;
        writer = Task.Run(WriteLoopAsync);
    }

    public bool CollectionEnabled => collectionEnabled;

    /// <summary>
    /// Set before the first event: the record writes its n-th event (counted from 1, among those taken while
    /// collecting) only once <c>WriteAfter(n)</c> has ended, so that another keeper of the same events (the
    /// upload's queue) always has an event before the record does. A wait longer than
    /// <see cref="GateLimit"/> is given up for the rest of the run, with a line in the debug log: the record
    /// never stops for another keeper.
    /// </summary>
    public Func<long, CancellationToken, Task>? WriteAfter { get; set; }

    /// <summary>The longest wait for <see cref="WriteAfter"/>.</summary>
    public static readonly TimeSpan GateLimit = TimeSpan.FromSeconds(3);

    public void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!collectionEnabled)
        {
            return;
        }
        var copy = parameters is null ? [] : (AnalyticsParameter[])parameters.Clone();
        // Fails only once the service is disposed; such late events are dropped.
        queue.Writer.TryWrite(new Ticketed(Interlocked.Increment(ref tickets), new AnalyticsEvent(time.GetUtcNow(), name, copy)));
    }

    /// <summary>Blocks until every event logged before this call is written to the file.</summary>
    public void Flush() => FlushAsync().GetAwaiter().GetResult();

    /// <summary>Ends once every event logged before this call is written to the file.</summary>
    public Task FlushAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return queue.Writer.TryWrite(done) ? done.Task : writer;
    }

    /// <summary>Writes every queued event, then closes the file. Later events are dropped.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }
        queue.Writer.TryComplete();
        writer.GetAwaiter().GetResult();
    }

    private async Task WriteLoopAsync()
    {
        var buffer = new ArrayBufferWriter<byte>();
        var failed = false;
        try
        {
            while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (queue.Reader.TryRead(out var item))
                {
                    if (item is Ticketed { Event: var analyticsEvent } ticketed)
                    {
                        await WaitForGate(ticketed.Ticket).ConfigureAwait(false);
                        failed = !Try(() =>
                        {
                            buffer.ResetWrittenCount();
                            Format(analyticsEvent, buffer);
                            // One event, one whole line, one write at the end of the file.
                            file.Append(buffer.WrittenSpan);
                        }, failed);
                    }
                    else if (item is TaskCompletionSource flushed)
                    {
                        flushed.SetResult();
                    }
                }
            }
        }
        finally
        {
            Try(file.Dispose, failed);
        }
    }

    /// <summary>
    /// Runs a file operation; a failure drops that event (or batch) and is reported once per
    /// run of failures, so a full disk neither stops the writer nor floods the log.
    /// </summary>
    private bool Try(Action action, bool alreadyFailed)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            if (!alreadyFailed)
            {
                log?.LogError($"Analytics events could not be written to {file.Name}: {e.Message}");
            }
            return false;
        }
    }

    private async Task WaitForGate(long ticket)
    {
        if (WriteAfter is not { } gate || gateGivenUp)
        {
            return;
        }
        using var limit = new CancellationTokenSource(GateLimit);
        try
        {
            await gate(ticket, limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            gateGivenUp = true;
            log?.Log($"analytics: {file.Name} no longer waits for the upload queue in this run (it took longer than {GateLimit.TotalSeconds:0} s)");
        }
    }

    // An event and its number among those taken while collecting.
    private sealed record Ticketed(long Ticket, AnalyticsEvent Event);

    private static void Format(AnalyticsEvent analyticsEvent, ArrayBufferWriter<byte> buffer)
    {
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", analyticsEvent.Time.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("name", analyticsEvent.Name);
            AnalyticsParameterJson.WriteParams(json, analyticsEvent.Parameters);
            json.WriteEndObject();
        }
        buffer.Write(NewLine);
    }
}
