using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class AnalyticsUploadTests : IDisposable
{
    private static readonly AnalyticsUploadOptions Quick = new()
    {
        FirstRetryDelay = TimeSpan.FromMilliseconds(50),
        MaxRetryDelay = TimeSpan.FromMilliseconds(200),
        FinalSendTime = TimeSpan.FromMilliseconds(200),
        RequestTimeout = TimeSpan.FromSeconds(2),
    };

    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-upload-").FullName;
    private readonly int port = FreePort();

    private string QueuePath => Path.Combine(folder, "analytics-queue.db");

    private Uri Endpoint => new($"http://127.0.0.1:{port}/collect");

    [Fact]
    public void Events_wait_while_the_server_is_down_and_arrive_in_order_and_in_batches_after_a_restart()
    {
        var log = new MemoryDebugLog();
        using (var first = Service(log))
        {
            for (var i = 0; i < 30; i++)
            {
                first.LogEvent("level_up", new AnalyticsParameter("game_play", "Play Game " + i));
            }
            Assert.True(SpinWait.SpinUntil(() => log.Lines.Any(l => l.Contains("failed", StringComparison.Ordinal)), 10_000));
        }

        using var server = new Collector(port);
        using var second = Service(log);
        second.LogEvent("post_score", new AnalyticsParameter("score", 42L), new AnalyticsParameter("ratio", 0.5));
        Assert.True(SpinWait.SpinUntil(() => server.Events.Count == 31, 10_000), $"{server.Events.Count} events arrived");

        Assert.All(server.Bodies, b => Assert.InRange(b.GetProperty("events").GetArrayLength(), 1, 25));
        Assert.Single(server.Bodies.Select(b => b.GetProperty("client_id").GetString()).Distinct());
        Assert.Equal(Enumerable.Range(0, 30).Select(i => "Play Game " + i),
            server.Events.Take(30).Select(e => e.GetProperty("params").GetProperty("game_play").GetString()));
        var last = server.Events[30];
        Assert.Equal("post_score", last.GetProperty("name").GetString());
        Assert.Equal(42, last.GetProperty("params").GetProperty("score").GetInt64());
        Assert.Equal(0.5, last.GetProperty("params").GetProperty("ratio").GetDouble());
    }

    [Theory]
    [InlineData("level_up", "score", 10, true)]
    [InlineData("users_retention_day_01", "x1", 100, true)]
    [InlineData("1st_event", "score", 1, false)]
    [InlineData("bad-name", "score", 1, false)]
    [InlineData("ok", "_private", 1, false)]
    [InlineData("a234567890123456789012345678901234567890", "p", 1, true)]
    [InlineData("a2345678901234567890123456789012345678901", "p", 1, false)]
    [InlineData("ok", "text", 101, false)]
    public void Events_that_break_the_collection_rules_are_logged_and_never_sent(string name, string parameter, int textLength, bool sent)
    {
        var log = new MemoryDebugLog();
        using var server = new Collector(port);
        using (var service = Service(log))
        {
            service.LogEvent(name, new AnalyticsParameter(parameter, new string('x', textLength)));
            service.LogEvent("marker");
            Assert.True(SpinWait.SpinUntil(() => server.Events.Any(e => e.GetProperty("name").GetString() == "marker"), 10_000));
        }
        Assert.Equal(sent, server.Events.Any(e => e.GetProperty("name").GetString() == name));
        Assert.Equal(!sent, log.Lines.Any(l => l.Contains($"\"{name}\" is kept locally", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_long_outage_drops_the_oldest_events_beyond_the_bound_and_counts_them_in_the_debug_log()
    {
        var log = new MemoryDebugLog();
        var small = Quick with { Capacity = 5 };
        using (var down = new MeasurementUploadService(Endpoint, "client-1", QueuePath, log, small))
        {
            down.SetAnalyticsCollectionEnabled(true);
            for (var i = 0; i < 8; i++)
            {
                down.LogEvent("e" + i);
                // One at a time, so the bound is met event by event.
                Assert.True(SpinWait.SpinUntil(() => down.Dropped == Math.Max(0, i - 4) && log.Lines.Count > 0, 10_000));
            }
            Assert.Equal(3, down.Dropped);
        }
        Assert.Contains(log.Lines, l => l.Contains("dropped the 1 oldest (3 in this run)", StringComparison.Ordinal));

        using var server = new Collector(port);
        using var up = new MeasurementUploadService(Endpoint, "client-1", QueuePath, log, small);
        Assert.True(SpinWait.SpinUntil(() => server.Events.Count == 5, 10_000));
        Assert.Equal(["e3", "e4", "e5", "e6", "e7"], server.Events.Select(e => e.GetProperty("name").GetString()));
    }

    [Fact]
    public void The_queue_keeps_the_newest_events_and_reports_how_many_it_dropped()
    {
        using var queue = new AnalyticsUploadQueue(QueuePath, capacity: 3);
        Assert.Equal(0, queue.Add(["a", "b"]));
        Assert.Equal(2, queue.Add(["c", "d", "e"]));
        Assert.Equal(["c", "d", "e"], queue.Peek(10).Select(e => e.Body));
        queue.RemoveThrough(queue.Peek(1)[0].Id);
        Assert.Equal(["d", "e"], queue.Peek(10).Select(e => e.Body));
    }

    [Fact]
    public void An_address_that_is_not_a_web_address_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new MeasurementUploadService(new Uri("file:///tmp/x"), "id", QueuePath));
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    private MeasurementUploadService Service(IDebugLog log)
    {
        var service = new MeasurementUploadService(Endpoint, "client-1", QueuePath, log, Quick);
        service.SetAnalyticsCollectionEnabled(true);
        return service;
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A collection server on the loopback address that keeps every body it is sent.</summary>
    private sealed class Collector : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly ConcurrentQueue<JsonElement> bodies = new();
        private readonly Task loop;

        public Collector(int port)
        {
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            loop = Task.Run(RunAsync);
        }

        public IReadOnlyList<JsonElement> Bodies => bodies.ToArray();

        public IReadOnlyList<JsonElement> Events => Bodies.SelectMany(b => b.GetProperty("events").EnumerateArray()).ToArray();

        public void Dispose()
        {
            listener.Stop();
            listener.Close();
            try
            {
                loop.Wait(2000);
            }
            catch (AggregateException)
            {
            }
        }

        private async Task RunAsync()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                using (var reader = new StreamReader(context.Request.InputStream))
                {
                    bodies.Enqueue(JsonDocument.Parse(await reader.ReadToEndAsync()).RootElement.Clone());
                }
                context.Response.StatusCode = 204;
                context.Response.Close();
            }
        }
    }
}
