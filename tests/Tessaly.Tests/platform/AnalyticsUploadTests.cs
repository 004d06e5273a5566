/*
 * Checks the analytics upload service and its on-disk queue by logging events and looking at what
 * reaches a collection server. Two servers stand at the far end: FakeCollector takes the place of
 * the HTTP handler and can be switched between down and up, while Collector listens on a real
 * loopback port. Uploads run apart from the test thread, so the tests wait for a condition with a
 * time bound instead of asserting at once. Tests that restart the service open the same queue file
 * again, which is how the second instance comes to hold the first one's events.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class AnalyticsUploadTests : IDisposable
{
    /// <summary>
    /// Shared by the tests and never changed: the outage test needs a smaller capacity and makes
    /// its own copy through a with expression.
    /// </summary>
    private static readonly AnalyticsUploadOptions Quick = new()
    {
        FirstRetryDelay = TimeSpan.FromMilliseconds(50),
        MaxRetryDelay = TimeSpan.FromMilliseconds(200),
        FinalSendTime = TimeSpan.FromMilliseconds(200),
        RequestTimeout = TimeSpan.FromSeconds(2),
    };

    // Waits on the upload worker end when the condition holds; the bound only stops a broken build
    // from hanging the run, so it is generous for a loaded machine.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no two of
    /// them share a queue file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-upload-").FullName;

    private string QueuePath => Path.Combine(folder, "analytics-queue.db");

    // Served by a FakeCollector: nothing goes over a socket.
    private static Uri Endpoint => new("http://collector.test/collect");

    [Fact]
    public void Events_wait_while_the_server_is_down_and_arrive_in_order_and_in_batches_after_a_restart()
    {
        var log = new MemoryDebugLog();
        var collector = new FakeCollector();
        using (var first = Service(log, collector))
        {
            // Thirty events are more than the 25 allowed in one batch, so the later delivery has
            // to split them.
            for (var i = 0; i < 30; i++)
            {
                first.LogEvent("level_up", new AnalyticsParameter("game_play", "Play Game " + i));
            }
            // A logged failure proves that an upload was really tried during the outage; without
            // this wait the service could be disposed before its first attempt.
            Assert.True(Until(() => log.Lines.Any(l => l.Contains("failed", StringComparison.Ordinal))));
        }
        Assert.Empty(collector.Bodies);

        // The server comes up only after the first service is disposed, so the waiting events can
        // reach it only by way of the queue file.
        collector.Up = true;
        using var second = Service(log, collector);
        second.LogEvent("post_score", new AnalyticsParameter("score", 42L), new AnalyticsParameter("ratio", 0.5));
        // 30 events from the first run and one from the second make 31.
        Assert.True(collector.WaitUntil(c => c.Events.Count == 31), $"{collector.Events.Count} events arrived");

        Assert.All(collector.Bodies, b => Assert.InRange(b.GetProperty("events").GetArrayLength(), 1, 25));
        Assert.Single(collector.Bodies.Select(b => b.GetProperty("client_id").GetString()).Distinct());
        // Events joins the batches in the order they arrived, so this checks the order inside each
        // batch and across the batches. The event logged after the restart must then be last, at
        // index 30.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => "Play Game " + i),
            collector.Events.Take(30).Select(e => e.GetProperty("params").GetProperty("game_play").GetString()));
        var last = collector.Events[30];
        Assert.Equal("post_score", last.GetProperty("name").GetString());
        // GetInt64 and GetDouble throw on a JSON string, so these lines also check that numbers
        // are sent as numbers.
        Assert.Equal(42, last.GetProperty("params").GetProperty("score").GetInt64());
        Assert.Equal(0.5, last.GetProperty("params").GetProperty("ratio").GetDouble());
    }

    [Fact]
    public void Events_are_posted_as_json_to_a_real_collection_server()
    {
        using var server = Collector.Start(out var port);
        var endpoint = new Uri($"http://127.0.0.1:{port}/collect");
        // No handler is passed here, so the request goes through the real HTTP stack. The inner
        // using block closes the service while the server, declared before it, is still listening.
        using (var service = new MeasurementUploadService(endpoint, "client-1", QueuePath, new MemoryDebugLog(), Quick))
        {
            service.SetAnalyticsCollectionEnabled(true);
            service.LogEvent("level_up", new AnalyticsParameter("score", 7L));
            Assert.True(Until(() => server.Events.Count == 1));
        }
        var request = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/collect", "application/json"), request);
        Assert.Equal("client-1", server.Bodies[0].GetProperty("client_id").GetString());
        Assert.Equal(7, server.Events[0].GetProperty("params").GetProperty("score").GetInt64());
    }

    /// <summary>
    /// Each row gives an event name, a parameter name, the length of the text value and whether the
    /// event may be sent. The rows sit on the edges of the rules: a name of 40 characters passes
    /// and one of 41 does not, a text of 100 passes and one of 101 does not, and a leading digit, a
    /// hyphen and a leading underscore are each refused.
    /// </summary>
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
        var collector = new FakeCollector { Up = true };
        using (var service = Service(log, collector))
        {
            service.LogEvent(name, new AnalyticsParameter(parameter, new string('x', textLength)));
            // A valid event logged second acts as a fence: events arrive in order, so once the
            // marker is there, an event missing before it was not merely late.
            service.LogEvent("marker");
            Assert.True(collector.WaitUntil(c => c.Events.Any(e => e.GetProperty("name").GetString() == "marker")));
        }
        // Exactly one of the two outcomes must hold: the event arrived, or the log says it was
        // kept locally.
        Assert.Equal(sent, collector.Events.Any(e => e.GetProperty("name").GetString() == name));
        Assert.Equal(!sent, log.Lines.Any(l => l.Contains($"\"{name}\" is kept locally", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_long_outage_drops_the_oldest_events_beyond_the_bound_and_counts_them_in_the_debug_log()
    {
        var log = new MemoryDebugLog();
        var small = Quick with { Capacity = 5 };
        var collector = new FakeCollector();
        using (var down = new MeasurementUploadService(Endpoint, "client-1", QueuePath, log, small, collector))
        {
            down.SetAnalyticsCollectionEnabled(true);
            for (var i = 0; i < 8; i++)
            {
                // With room for 5, the events at index 0 to 4 fit and each later one pushes out
                // one more: index 5 gives 1 dropped, index 7 gives 3.
                down.LogEvent("e" + i);
                // One at a time, so the bound is met event by event.
                Assert.True(Until(() => down.Dropped == Math.Max(0, i - 4) && log.Lines.Count > 0));
            }
            Assert.Equal(3, down.Dropped);
        }
        // The last overflow removed one event and brought the total to 3. Had the events been
        // queued in bulk, one message could have covered several drops and the text would differ.
        Assert.Contains(log.Lines, l => l.Contains("dropped the 1 oldest (3 in this run)", StringComparison.Ordinal));

        collector.Up = true;
        // Nothing is logged on this instance and collection is not switched on, so what arrives
        // comes from the stored queue alone.
        using var up = new MeasurementUploadService(Endpoint, "client-1", QueuePath, log, small, collector);
        Assert.True(collector.WaitUntil(c => c.Events.Count == 5));
        Assert.Equal(["e3", "e4", "e5", "e6", "e7"], collector.Events.Select(e => e.GetProperty("name").GetString()));
    }

    [Fact]
    public void The_queue_keeps_the_newest_events_and_reports_how_many_it_dropped()
    {
        using var queue = new AnalyticsUploadQueue(QueuePath, capacity: 3);
        Assert.Equal(0, queue.Add(["a", "b"]));
        // Two events are held and three are added, five in all against a capacity of 3, so the
        // oldest two, a and b, go.
        Assert.Equal(2, queue.Add(["c", "d", "e"]));
        Assert.Equal(["c", "d", "e"], queue.Peek(10).Select(e => e.Body));
        // Removes everything up to and including the first entry, here only c, as a batch is
        // cleared once it has been delivered.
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
        // Pooled SQLite connections keep the database file open after they are closed, and an open
        // file can stop the folder from being deleted on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The caller owns the service and must dispose it. The client id is fixed, so a service opened
    /// again on the same queue reports as the same client.
    /// </summary>
    private MeasurementUploadService Service(IDebugLog log, FakeCollector collector)
    {
        var service = new MeasurementUploadService(Endpoint, "client-1", QueuePath, log, Quick, collector);
        service.SetAnalyticsCollectionEnabled(true);
        return service;
    }

    /// <summary>
    /// Returns false when the time runs out instead of throwing, so callers wrap it in Assert.True.
    /// </summary>
    private static bool Until(Func<bool> condition) => SpinWait.SpinUntil(condition, Patience);

    /// <summary>
    /// A collection server in memory: while down every request fails as a refused connection does; while up
    /// it keeps every body and answers 204. Waiters wake on each request instead of polling a clock.
    /// </summary>
    private sealed class FakeCollector : HttpMessageHandler
    {
        /// <summary>
        /// Guards the list of bodies and is also the monitor that WaitUntil sleeps on, so a new
        /// body and its signal belong to one step.
        /// </summary>
        private readonly object gate = new();
        private readonly List<JsonElement> bodies = [];
        /// <summary>
        /// Written by the test thread and read by the sending thread without the lock, hence
        /// volatile.
        /// </summary>
        private volatile bool up;

        public bool Up
        {
            get => up;
            set => up = value;
        }

        /// <summary>
        /// Gives a copy taken under the lock, so a test can walk through it while more requests
        /// come in.
        /// </summary>
        public IReadOnlyList<JsonElement> Bodies
        {
            get
            {
                lock (gate)
                {
                    return bodies.ToArray();
                }
            }
        }

        public IReadOnlyList<JsonElement> Events => Bodies.SelectMany(b => b.GetProperty("events").EnumerateArray()).ToArray();

        /// <summary>Waits until <paramref name="condition"/> holds, re-checking after every request.</summary>
        public bool WaitUntil(Func<FakeCollector, bool> condition)
        {
            var deadline = DateTime.UtcNow + Patience;
            // The condition is checked while the lock is held, so no body can slip in between the
            // check and the wait. Conditions read Bodies, which takes the same lock again; that
            // works because a monitor may be re-entered by its own thread.
            lock (gate)
            {
                while (!condition(this))
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero)
                    {
                        return false;
                    }
                    // Wait gives up the lock while it sleeps, which lets SendAsync store a body,
                    // and takes it back before the condition is checked again.
                    Monitor.Wait(gate, left);
                }
                return true;
            }
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            if (!up)
            {
                throw new HttpRequestException("connection refused");
            }
            // The body is read before the lock is taken because C# does not allow an await inside
            // a lock.
            var text = await request.Content!.ReadAsStringAsync(token);
            lock (gate)
            {
                // Clone makes an element that does not depend on the lifetime of its JsonDocument.
                bodies.Add(JsonDocument.Parse(text).RootElement.Clone());
                Monitor.PulseAll(gate);
            }
            return new HttpResponseMessage(HttpStatusCode.NoContent);
        }
    }

    /// <summary>A collection server on the loopback address that keeps every body it is sent.</summary>
    private sealed class Collector : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly ConcurrentQueue<JsonElement> bodies = new();
        private readonly ConcurrentQueue<(string, string, string)> requests = new();
        private readonly Task loop;

        private Collector(int port)
        {
            // HttpListener needs a prefix that ends in a slash; this one covers every path, so
            // /collect is served too.
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            // Started after the listener, since RunAsync ends at once when IsListening is false.
            loop = Task.Run(RunAsync);
        }

        /// <summary>A server on a free loopback port; a port taken between the probe and the start (other
        /// test runs share the machine) is given up for another.</summary>
        public static Collector Start(out int port)
        {
            // Attempts 0 to 19 may lose their port and go round again; a failure at attempt 20 is
            // passed to the caller.
            for (var attempt = 0; ; attempt++)
            {
                // Port 0 asks the system for any free port. The probe has to be stopped before the
                // listener can take that port.
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                port = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
                try
                {
                    return new Collector(port);
                }
                catch (HttpListenerException) when (attempt < 20)
                {
                }
            }
        }

        public IReadOnlyList<JsonElement> Bodies => bodies.ToArray();

        /// <summary>Method, path and media type of each request.</summary>
        public IReadOnlyList<(string, string, string)> Requests => requests.ToArray();

        public IReadOnlyList<JsonElement> Events => Bodies.SelectMany(b => b.GetProperty("events").EnumerateArray()).ToArray();

        public void Dispose()
        {
            // Stopping the listener ends the pending GetContextAsync in RunAsync, which lets the
            // loop return.
            listener.Stop();
            listener.Close();
            try
            {
                // Waits two seconds at most. Wait wraps a failure of the loop in an
                // AggregateException, which is swallowed so that cleaning up does not hide the
                // result of the test.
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
                    // A listener that is stopped or closed shows up as one of these exceptions,
                    // depending on the moment, and is the normal end of the loop.
                    return;
                }
                var req = context.Request;
                // Recorded before the body, so a test that has seen an event also finds its
                // request. Cutting at the semicolon turns "application/json; charset=utf-8" into
                // "application/json".
                requests.Enqueue((req.HttpMethod, req.Url?.AbsolutePath ?? "", req.ContentType?.Split(';')[0] ?? ""));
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
