using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Tessaly.Tests.Platform;

/// <summary>
/// A collection server on the loopback address that speaks just enough HTTP/1.1 to misbehave on purpose:
/// each request is answered by the next scripted <see cref="CollectorMode"/>, else by <see cref="Mode"/>.
/// Every request it read is kept (path, method, body, how it was answered), so a test can tell the events
/// it received from those it answered 2xx.
/// </summary>
internal sealed class LoopbackCollector : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private readonly List<Received> received = [];
    private readonly Queue<CollectorMode> script = new();
    private readonly Task loop;
    private long endlessBytes;

    public LoopbackCollector(CollectorMode mode = CollectorMode.Accept)
    {
        Mode = mode;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    /// <summary>The collection address (<c>/collect</c>); a redirect to <see cref="Elsewhere"/> is answered there too.</summary>
    public Uri Address => new($"http://127.0.0.1:{Port}/collect");

    public string Elsewhere => $"http://127.0.0.1:{Port}/elsewhere";

    /// <summary>How a request is answered when nothing is scripted.</summary>
    public CollectorMode Mode { get; set; }

    /// <summary>The status of a <see cref="CollectorMode.Redirect"/> answer.</summary>
    public int RedirectStatus { get; set; } = 302;

    /// <summary>The <c>Location</c> of a redirect; <see cref="Elsewhere"/> unless set.</summary>
    public string? Location { get; set; }

    /// <summary>The status of a <see cref="CollectorMode.Busy"/> answer (429 or 503) and its <c>Retry-After</c> seconds.</summary>
    public int BusyStatus { get; set; } = 429;

    public int RetryAfterSeconds { get; set; } = 1;

    /// <summary>Bytes of endless answers written before the client stopped taking them.</summary>
    public long EndlessBytes => Interlocked.Read(ref endlessBytes);

    public IReadOnlyList<Received> Requests
    {
        get
        {
            lock (gate)
            {
                return received.ToArray();
            }
        }
    }

    /// <summary>The events of the requests answered 2xx, in arrival order.</summary>
    public IReadOnlyList<JsonElement> Delivered => Requests.Where(r => r.Answer is CollectorMode.Accept or CollectorMode.Endless)
        .SelectMany(r => r.Events).ToArray();

    /// <summary>Answers the next requests with these modes, in order, before going back to <see cref="Mode"/>.</summary>
    public void Script(params CollectorMode[] modes)
    {
        lock (gate)
        {
            foreach (var m in modes)
            {
                script.Enqueue(m);
            }
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds, re-checking after every request.</summary>
    public bool WaitUntil(Func<LoopbackCollector, bool> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        lock (gate)
        {
            while (!condition(this))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            loop.Wait(2000);
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stop.Token);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(socket));
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        using var _ = socket;
        var token = stop.Token;
        try
        {
            await using var stream = new NetworkStream(socket, ownsSocket: false);
            while (!token.IsCancellationRequested)
            {
                var request = await ReadRequestAsync(stream, token);
                if (request is null)
                {
                    return;
                }
                CollectorMode mode;
                lock (gate)
                {
                    mode = script.Count > 0 ? script.Dequeue() : Mode;
                    received.Add(request with { Answer = mode });
                    Monitor.PulseAll(gate);
                }
                switch (mode)
                {
                    case CollectorMode.Accept:
                        await WriteAsync(stream, "HTTP/1.1 204 No Content\r\nContent-Length: 0\r\n\r\n", token);
                        break;
                    case CollectorMode.Redirect:
                        await WriteAsync(stream, $"HTTP/1.1 {RedirectStatus} Moved\r\nLocation: {Location ?? Elsewhere}\r\nContent-Length: 0\r\n\r\n", token);
                        break;
                    case CollectorMode.Busy:
                        await WriteAsync(stream, $"HTTP/1.1 {BusyStatus} Busy\r\nRetry-After: {RetryAfterSeconds}\r\nContent-Length: 0\r\n\r\n", token);
                        break;
                    case CollectorMode.Hang:
                        await Task.Delay(Timeout.Infinite, token);
                        return;
                    case CollectorMode.Reset:
                        socket.LingerState = new LingerOption(true, 0);
                        return;
                    case CollectorMode.Endless:
                        await WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nTransfer-Encoding: chunked\r\n\r\n", token);
                        var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('x', 0x10000) + "\r\n");
                        while (true)
                        {
                            await stream.WriteAsync(chunk, token);
                            Interlocked.Add(ref endlessBytes, chunk.Length);
                        }
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private static async Task WriteAsync(Stream stream, string text, CancellationToken token) =>
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), token);

    private static async Task<Received?> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, token) == 0 || head.Count > 65536)
            {
                return null;
            }
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var length = 0;
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(line[(colon + 1)..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, token);
        JsonElement? json = length > 0 ? JsonDocument.Parse(body).RootElement.Clone() : null;
        return new Received(first[0], first[1], json, CollectorMode.Accept);
    }
}

public enum CollectorMode
{
    /// <summary>204 No Content.</summary>
    Accept,

    /// <summary><see cref="LoopbackCollector.RedirectStatus"/> with a <c>Location</c>.</summary>
    Redirect,

    /// <summary>Reads the request and never answers.</summary>
    Hang,

    /// <summary>Reads the request (so it may count the events), then resets the connection.</summary>
    Reset,

    /// <summary>200 with a body that never ends.</summary>
    Endless,

    /// <summary><see cref="LoopbackCollector.BusyStatus"/> with <c>Retry-After</c>.</summary>
    Busy,
}

/// <summary>One request the collector read, and how it answered it.</summary>
internal sealed record Received(string Method, string Path, JsonElement? Body, CollectorMode Answer)
{
    public IReadOnlyList<JsonElement> Events => Body is { } b && b.TryGetProperty("events", out var e) ? e.EnumerateArray().ToArray() : [];
}
