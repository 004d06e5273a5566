using System.Buffers;
using System.Net;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Threading.Channels;

namespace Tessaly.Platform;

/// <summary>
/// Uploads analytics events to a collection address in the measurement-protocol body shape
/// <c>{"client_id": ..., "events": [{"event_id": ..., "name": ..., "params": {...}}, ...]}</c>, at most
/// <see cref="AnalyticsUploadOptions.BatchSize"/> events a POST.
/// <para>
/// <see cref="LogEvent"/> only checks the event against <see cref="AnalyticsNameRules"/>, gives it its id and
/// hands it to a background worker, so a frame never waits for the disk or the network. An event that breaks
/// a rule is written to the debug log and not sent. The worker writes arriving events to an
/// <see cref="AnalyticsUploadQueue"/> at once, also while a request is in flight (a SQLite file, so they
/// survive a restart or a killed process; the oldest are dropped beyond its capacity, counted in the debug
/// log at most once a <see cref="AnalyticsUploadOptions.DropReportInterval"/>), and sends them oldest first.
/// </para>
/// <para>
/// A request counts as delivered only on a 2xx answer. Redirects are not followed: a 3xx, like any other
/// failure of the request (no connection, a reset, no answer in time, an address the runtime rejects), is
/// a failed attempt, and the events stay queued; the worker then waits a growing time (doubling up to a
/// limit, and at least what a 429 or 503 asks in <c>Retry-After</c>) before it tries again. Only the
/// answer's status line and headers are read. A batch the server refuses as malformed (a 4xx answer other
/// than 408 and 429) would be refused for ever: it is logged and dropped so the events behind it still go.
/// An event's id stays with it across retries and restarts, so a collector can drop the repeats a lost
/// answer causes. Nothing but <see cref="Dispose"/> ends the worker.
/// </para>
/// </summary>
public sealed class MeasurementUploadService : IAnalyticsService, IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // The longest Retry-After honoured: a day, beyond which the events simply wait for the next run.
    private static readonly TimeSpan LongestRetryAfter = TimeSpan.FromDays(1);

    private readonly Channel<Arrived> incoming;
    private readonly Uri endpoint;
    private readonly string clientId;
    private readonly IDebugLog? log;
    private readonly AnalyticsUploadOptions options;
    private readonly HttpClient http;
    private readonly AnalyticsUploadQueue queue;
    private readonly CancellationTokenSource stop = new();
    private readonly Task worker;
    // Events taken from the channel that the queue file has not taken yet (it failed); oldest first.
    private readonly List<Arrived> unstored = [];
    // Tickets number the events in the order LogEvent took them; every ticket up to storedThrough is in the
    // queue file, or never will be (refused by the rules, dropped from the full queue).
    private long tickets;
    private long storedThrough;
    private TaskCompletionSource advanced = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task<bool>? arrival;
    private volatile bool collectionEnabled;
    private long sent;
    private long dropped;
    private long droppedUnreported;
    private long lastDropReport = long.MinValue;
    private string? storeFailure;
    private int disposed;

    /// <param name="endpoint">The collection address: absolute http or https.</param>
    /// <param name="clientId">The installation's id, sent with every request.</param>
    /// <param name="queuePath">The SQLite file of the waiting events.</param>
    /// <param name="handler">The HTTP handler (tests); when null, one that follows no redirect.</param>
    public MeasurementUploadService(Uri endpoint, string clientId, string queuePath, IDebugLog? log = null,
        AnalyticsUploadOptions? options = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        ArgumentException.ThrowIfNullOrEmpty(clientId);
        if (!SafeUrl.TryParseHttp(endpoint.OriginalString, out var checkedUri))
        {
            throw new ArgumentException("the collection address must be an absolute http or https address", nameof(endpoint));
        }
        this.endpoint = checkedUri;
        this.clientId = clientId;
        this.log = log;
        this.options = options ?? new AnalyticsUploadOptions();
        queue = new AnalyticsUploadQueue(queuePath, this.options.Capacity);
        // Bounded like the queue file: when even the file cannot take them, the oldest go first here too.
        incoming = Channel.CreateBounded<Arrived>(
            new BoundedChannelOptions(this.options.Capacity) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true },
            a =>
            {
                if (a.Body is not null)
                {
                    Interlocked.Increment(ref droppedUnreported);
                }
            });
        http = handler is null ? new HttpClient(DefaultHandler(this.options)) : new HttpClient(handler, disposeHandler: false);
        http.Timeout = this.options.RequestTimeout;
        worker = Task.Run(RunAsync);
    }

    public bool CollectionEnabled => collectionEnabled;

    /// <summary>Events delivered so far in this run.</summary>
    public long Sent => Interlocked.Read(ref sent);

    /// <summary>Events dropped from the full queue so far in this run.</summary>
    public long Dropped => Interlocked.Read(ref dropped) + Interlocked.Read(ref droppedUnreported);

    public void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!collectionEnabled)
        {
            return;
        }
        parameters ??= [];
        var ticket = Interlocked.Increment(ref tickets);
        if (AnalyticsNameRules.Violation(name, parameters) is { } why)
        {
            log?.Log($"analytics: \"{name}\" is kept locally and not uploaded: {why}");
            incoming.Writer.TryWrite(new Arrived(ticket, null));
            return;
        }
        incoming.Writer.TryWrite(new Arrived(ticket, Format(NewEventId(), name, parameters)));
    }

    /// <summary>
    /// Ends once the <paramref name="ticket"/>-th event this service was given while collecting is in the queue
    /// file (or never will be: refused by the rules, dropped, or the service stopped). The local record waits
    /// for it before it writes the same event, so that a killed game never has an event in its record that its
    /// queue lost.
    /// </summary>
    public async Task WhenStored(long ticket, CancellationToken token = default)
    {
        while (Interlocked.Read(ref storedThrough) < ticket)
        {
            var next = Volatile.Read(ref advanced).Task;
            if (Interlocked.Read(ref storedThrough) >= ticket)
            {
                return;
            }
            await next.WaitAsync(token).ConfigureAwait(false);
        }
    }

    private void Advance(long through)
    {
        if (through <= Interlocked.Read(ref storedThrough))
        {
            return;
        }
        Interlocked.Exchange(ref storedThrough, through);
        Interlocked.Exchange(ref advanced, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
    }

    /// <summary>
    /// Stops the worker after a last short chance (<see cref="AnalyticsUploadOptions.FinalSendTime"/>) to
    /// deliver what waits, unless it is backing off; events not delivered stay in the queue file for the
    /// next run.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }
        incoming.Writer.TryComplete();
        try
        {
            worker.Wait(options.FinalSendTime);
        }
        catch (AggregateException)
        {
        }
        stop.Cancel();
        try
        {
            worker.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
        }
        // Nothing more will be stored: no one waits for it.
        Advance(long.MaxValue);
        queue.Dispose();
        http.Dispose();
        stop.Dispose();
    }

    /// <summary>A new event id: unique (random), and in the order events were made.</summary>
    public static string NewEventId() => Guid.CreateVersion7().ToString("N");

    /// <summary>One event as the body's events list carries it.</summary>
    public static string Format(string eventId, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("event_id", eventId);
            json.WriteString("name", name);
            AnalyticsParameterJson.WriteParams(json, parameters);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static SocketsHttpHandler DefaultHandler(AnalyticsUploadOptions options) => new()
    {
        // A redirected POST either loses its body (301-303: a GET whose 200 would count as delivered) or takes
        // the events and the client id to another host (307/308).
        AllowAutoRedirect = false,
        ConnectTimeout = options.RequestTimeout,
        MaxResponseHeadersLength = 16,
        // The body of an answer is never read; closing a connection beats draining a large one.
        MaxResponseDrainSize = 16 * 1024,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
    };

    private async Task RunAsync()
    {
        var token = stop.Token;
        var failures = 0;
        try
        {
            while (true)
            {
                TimeSpan wait;
                try
                {
                    Store();
                    var batch = queue.Peek(options.BatchSize);
                    if (batch.Count == 0)
                    {
                        // Stopping with nothing left to send.
                        if (incoming.Reader.Completion.IsCompleted && unstored.Count == 0)
                        {
                            return;
                        }
                        await Arrival(token).ConfigureAwait(false);
                        continue;
                    }
                    var attempt = await StoringWhile(SendAsync(batch, token), token).ConfigureAwait(false);
                    if (attempt.Outcome != Outcome.Failed)
                    {
                        if (failures > 0)
                        {
                            log?.Log($"analytics: upload to {endpoint.Host} works again");
                        }
                        failures = 0;
                        queue.RemoveThrough(batch[^1].Id);
                        if (attempt.Outcome == Outcome.Delivered)
                        {
                            Interlocked.Add(ref sent, batch.Count);
                        }
                        continue;
                    }
                    failures++;
                    wait = RetryDelay(failures);
                    if (attempt.RetryAfter is { } asked && asked > wait)
                    {
                        wait = asked;
                    }
                    if (failures == 1 || failures % 10 == 0)
                    {
                        log?.Log($"analytics: upload to {endpoint.Host} failed ({attempt.Why}; {failures} in a row, {queue.Count} events waiting); next try in {wait.TotalSeconds:0} s");
                    }
                }
                catch (OperationCanceledException) when (token.IsCancellationRequested)
                {
                    throw;
                }
                catch (Exception e)
                {
                    // The queue file failed (or something no one foresaw): events wait in memory meanwhile,
                    // and the file is tried again after the same growing pauses.
                    failures++;
                    wait = RetryDelay(failures);
                    ReportStoreFailure(e);
                }
                // Stopping while backing off: what waits stays for the next run.
                if (incoming.Reader.Completion.IsCompleted)
                {
                    return;
                }
                await StoringWhile(Pause(wait, token), token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // Whatever arrived before the stop waits in the file for the next run.
            try
            {
                Store();
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                ReportStoreFailure(e);
            }
            ReportDrops(force: true);
        }
    }

    /// <summary>Ends when <paramref name="task"/> does, writing arriving events to the queue meanwhile.</summary>
    private async Task<T> StoringWhile<T>(Task<T> task, CancellationToken token)
    {
        while (!task.IsCompleted)
        {
            var more = Arrival(token);
            await Task.WhenAny(task, more).ConfigureAwait(false);
            if (more.IsCompletedSuccessfully && !more.Result)
            {
                // Stopping: nothing more can arrive.
                break;
            }
            if (more.IsCompleted)
            {
                try
                {
                    Store();
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    ReportStoreFailure(e);
                }
            }
        }
        return await task.ConfigureAwait(false);
    }

    /// <summary>Ends when events can be read or the channel is completed; one wait is shared until it ends.</summary>
    private Task<bool> Arrival(CancellationToken token)
    {
        if (arrival is null || arrival.IsCompleted)
        {
            arrival = incoming.Reader.WaitToReadAsync(token).AsTask();
        }
        return arrival;
    }

    /// <summary>A back-off that also ends when the service stops.</summary>
    private async Task<bool> Pause(TimeSpan wait, CancellationToken token)
    {
        await Task.WhenAny(Task.Delay(wait, token), incoming.Reader.Completion).ConfigureAwait(false);
        token.ThrowIfCancellationRequested();
        return true;
    }

    /// <summary>Moves the arrived events into the queue file; on failure they wait in memory (bounded).</summary>
    private void Store()
    {
        while (incoming.Reader.TryRead(out var arrived))
        {
            unstored.Add(arrived);
        }
        if (unstored.Count > options.Capacity)
        {
            var over = unstored.Count - options.Capacity;
            Interlocked.Add(ref droppedUnreported, unstored.Take(over).Count(a => a.Body is not null));
            unstored.RemoveRange(0, over);
        }
        if (unstored.Count > 0)
        {
            var bodies = unstored.Where(a => a.Body is not null).Select(a => a.Body!).ToList();
            var n = queue.Add(bodies);
            var last = unstored[^1].Ticket;
            unstored.Clear();
            Advance(last);
            Interlocked.Add(ref droppedUnreported, n);
            if (storeFailure is not null)
            {
                storeFailure = null;
                log?.Log("analytics: the upload queue file takes events again");
            }
        }
        ReportDrops(force: false);
    }

    /// <summary>At most one line a <see cref="AnalyticsUploadOptions.DropReportInterval"/> with the events
    /// dropped since the last one.</summary>
    private void ReportDrops(bool force)
    {
        var now = Environment.TickCount64;
        if (Interlocked.Read(ref droppedUnreported) == 0
            || (!force && lastDropReport != long.MinValue && now - lastDropReport < (long)options.DropReportInterval.TotalMilliseconds))
        {
            return;
        }
        var n = Interlocked.Exchange(ref droppedUnreported, 0);
        var total = Interlocked.Add(ref dropped, n);
        lastDropReport = now;
        log?.Log($"analytics: upload queue full ({queue.Capacity} events); dropped the {n} oldest ({total} in this run)");
    }

    private void ReportStoreFailure(Exception e)
    {
        var why = LogText.Clip(e.Message);
        if (why != storeFailure)
        {
            storeFailure = why;
            log?.LogError($"analytics: the upload queue file cannot be used ({why}); events wait in memory and it is tried again");
        }
    }

    private async Task<Attempt> SendAsync(IReadOnlyList<(long Id, string Body)> batch, CancellationToken token)
    {
        var body = new StringBuilder("{\"client_id\":").Append('"').Append(JsonEncodedText.Encode(clientId).ToString()).Append('"').Append(",\"events\":[");
        for (var i = 0; i < batch.Count; i++)
        {
            if (i > 0)
            {
                body.Append(',');
            }
            body.Append(batch[i].Body);
        }
        body.Append("]}");
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint)
            {
                Content = new StringContent(body.ToString(), Encoding.UTF8, "application/json"),
            };
            // Headers only: the answer's body is never read, so an endless one costs nothing.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                return new Attempt(Outcome.Delivered);
            }
            if (code is >= 300 and < 400)
            {
                // As sent, also when it is no address at all.
                var to = response.Headers.NonValidated.TryGetValues("Location", out var location)
                    ? LogText.Clip(location.ToString())
                    : "nowhere (no Location)";
                return new Attempt(Outcome.Failed, $"answered {code}, a redirect to {to}, which is not followed");
            }
            if (code is >= 400 and < 500 && response.StatusCode is not (HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests))
            {
                log?.Log($"analytics: {endpoint.Host} refused {batch.Count} events with {code}; they are dropped");
                return new Attempt(Outcome.Refused);
            }
            var retryAfter = response.StatusCode is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable
                ? RetryAfter(response)
                : null;
            var asked = retryAfter is { } r ? $", Retry-After {r.TotalSeconds:0} s" : "";
            return new Attempt(Outcome.Failed, $"answered {code}{asked}", retryAfter);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            throw;
        }
        catch (TaskCanceledException)
        {
            return new Attempt(Outcome.Failed, $"no answer within {options.RequestTimeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            // Every failure of a request (refused, reset, a header the runtime rejects) is a failed attempt.
            return new Attempt(Outcome.Failed, LogText.Clip(e.Message));
        }
    }

    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        var asked = header?.Delta ?? (header?.Date is { } date ? date - DateTimeOffset.UtcNow : null);
        if (asked is not { } wait || wait <= TimeSpan.Zero)
        {
            return null;
        }
        return wait < LongestRetryAfter ? wait : LongestRetryAfter;
    }

    private TimeSpan RetryDelay(int failures)
    {
        var ticks = options.FirstRetryDelay.Ticks * Math.Pow(2, Math.Min(failures - 1, 30));
        return TimeSpan.FromTicks((long)Math.Min(ticks, options.MaxRetryDelay.Ticks));
    }

    private enum Outcome
    {
        Delivered,
        Refused,
        Failed,
    }

    /// <summary>An event as it reaches the worker: its ticket, and its body (null: refused by the rules).</summary>
    private readonly record struct Arrived(long Ticket, string? Body);

    private readonly record struct Attempt(Outcome Outcome, string Why = "", TimeSpan? RetryAfter = null);
}
