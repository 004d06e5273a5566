using System.Buffers;
using System.Net;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Threading.Channels;

namespace Tessaly.Platform;

/// <summary>
/// Uploads analytics events to a collection address in the measurement-protocol body shape
/// <c>{"client_id": ..., "events": [{"name": ..., "params": {...}}, ...]}</c>, at most
/// <see cref="AnalyticsUploadOptions.BatchSize"/> events a POST.
/// <para>
/// <see cref="LogEvent"/> only checks the event against <see cref="AnalyticsNameRules"/> and hands it to a
/// background worker, so a frame never waits for the disk or the network. An event that breaks a rule is
/// written to the debug log and not sent. The worker keeps waiting events in an
/// <see cref="AnalyticsUploadQueue"/> (a SQLite file, so they survive a restart; the oldest are dropped
/// beyond its capacity, and each drop is counted in the debug log), sends them oldest first, and after a
/// failed request waits a growing time (doubling up to a limit) before it tries again. A batch the server
/// refuses as malformed (a 4xx answer other than 408 and 429) would be refused for ever: it is logged and
/// dropped so the events behind it still go.
/// </para>
/// </summary>
public sealed class MeasurementUploadService : IAnalyticsService, IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Channel<string> incoming = Channel.CreateUnbounded<string>();
    private readonly Uri endpoint;
    private readonly string clientId;
    private readonly IDebugLog? log;
    private readonly AnalyticsUploadOptions options;
    private readonly HttpClient http;
    private readonly AnalyticsUploadQueue queue;
    private readonly CancellationTokenSource stop = new();
    private readonly Task worker;
    private volatile bool collectionEnabled;
    private long sent;
    private long dropped;
    private int disposed;

    /// <param name="endpoint">The collection address: absolute http or https.</param>
    /// <param name="clientId">The installation's id, sent with every request.</param>
    /// <param name="queuePath">The SQLite file of the waiting events.</param>
    /// <param name="handler">The HTTP handler (tests); the default one when null.</param>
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
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.Timeout = this.options.RequestTimeout;
        worker = Task.Run(RunAsync);
    }

    public bool CollectionEnabled => collectionEnabled;

    /// <summary>Events delivered so far in this run.</summary>
    public long Sent => Interlocked.Read(ref sent);

    /// <summary>Events dropped from the full queue so far in this run.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    public void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!collectionEnabled)
        {
            return;
        }
        parameters ??= [];
        if (AnalyticsNameRules.Violation(name, parameters) is { } why)
        {
            log?.Log($"analytics: \"{name}\" is kept locally and not uploaded: {why}");
            return;
        }
        incoming.Writer.TryWrite(Format(name, parameters));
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
            stop.Cancel();
            worker.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is OperationCanceledException or AggregateException)
        {
        }
        queue.Dispose();
        http.Dispose();
        stop.Dispose();
    }

    /// <summary>One event as the body's events list carries it.</summary>
    public static string Format(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            AnalyticsParameterJson.WriteParams(json, parameters);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private async Task RunAsync()
    {
        var token = stop.Token;
        var failures = 0;
        var retryAt = DateTime.MinValue;
        try
        {
            while (true)
            {
                MoveIncoming();
                var wait = retryAt - DateTime.UtcNow;
                var batch = wait > TimeSpan.Zero ? [] : queue.Peek(options.BatchSize);
                if (batch.Count == 0)
                {
                    // Stopping, with nothing left to send or while backing off.
                    if (incoming.Reader.Completion.IsCompleted)
                    {
                        return;
                    }
                    // Wake for new events, the end of a back-off, or the stop.
                    var more = incoming.Reader.WaitToReadAsync(token).AsTask();
                    if (wait > TimeSpan.Zero)
                    {
                        await Task.WhenAny(more, Task.Delay(wait, token)).ConfigureAwait(false);
                    }
                    else
                    {
                        await more.ConfigureAwait(false);
                    }
                    token.ThrowIfCancellationRequested();
                    continue;
                }
                var outcome = await SendAsync(batch, token).ConfigureAwait(false);
                if (outcome == Outcome.Failed)
                {
                    failures++;
                    var delay = RetryDelay(failures);
                    retryAt = DateTime.UtcNow + delay;
                    if (failures == 1 || failures % 10 == 0)
                    {
                        log?.Log($"analytics: upload to {endpoint.Host} failed ({failures} in a row, {queue.Count} events waiting); next try in {delay.TotalSeconds:0} s");
                    }
                    continue;
                }
                if (failures > 0)
                {
                    log?.Log($"analytics: upload to {endpoint.Host} works again");
                }
                failures = 0;
                retryAt = DateTime.MinValue;
                queue.RemoveThrough(batch[^1].Id);
                if (outcome == Outcome.Delivered)
                {
                    Interlocked.Add(ref sent, batch.Count);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or InvalidOperationException)
        {
            log?.LogError("analytics: the upload stopped, its queue file cannot be used: " + e.Message);
        }
        finally
        {
            // Whatever arrived before the stop waits in the file for the next run.
            Try(MoveIncoming);
        }
    }

    private void MoveIncoming()
    {
        var list = new List<string>();
        while (incoming.Reader.TryRead(out var body))
        {
            list.Add(body);
        }
        if (list.Count == 0)
        {
            return;
        }
        var n = queue.Add(list);
        if (n > 0)
        {
            var total = Interlocked.Add(ref dropped, n);
            log?.Log($"analytics: upload queue full ({queue.Capacity} events); dropped the {n} oldest ({total} in this run)");
        }
    }

    private async Task<Outcome> SendAsync(IReadOnlyList<(long Id, string Body)> batch, CancellationToken token)
    {
        var body = new StringBuilder("{\"client_id\":").Append(JsonSerializer.Serialize(clientId)).Append(",\"events\":[");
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
            using var content = new StringContent(body.ToString(), Encoding.UTF8, "application/json");
            using var response = await http.PostAsync(endpoint, content, token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                return Outcome.Delivered;
            }
            var code = (int)response.StatusCode;
            if (code is >= 400 and < 500 && response.StatusCode is not (HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests))
            {
                log?.Log($"analytics: {endpoint.Host} refused {batch.Count} events with {code}; they are dropped");
                return Outcome.Refused;
            }
            return Outcome.Failed;
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return Outcome.Failed;
        }
    }

    private TimeSpan RetryDelay(int failures)
    {
        var ticks = options.FirstRetryDelay.Ticks * Math.Pow(2, Math.Min(failures - 1, 30));
        return TimeSpan.FromTicks((long)Math.Min(ticks, options.MaxRetryDelay.Ticks));
    }

    private void Try(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException or IOException)
        {
            log?.LogError("analytics: the upload queue could not be written: " + e.Message);
        }
    }

    private enum Outcome
    {
        Delivered,
        Refused,
        Failed,
    }
}
