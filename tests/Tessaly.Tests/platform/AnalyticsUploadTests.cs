/*
 * Tests the analytics upload from logged event to collector: events go into a queue file, a
 * background worker posts them in batches, and a failed batch stays queued for a later try.
 * FakeCollector replaces the HTTP handler where only the outcome matters, and LoopbackCollector
 * answers over a real connection where redirects, lost answers or endless bodies matter. Since the
 * worker runs on its own, tests wait for a condition before they assert. Services opened one after
 * another on the same queue path play a restart of the program, so the first must be disposed
 * before the next starts.
 */
using System.Net;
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
        // Long enough that a loopback answer on a loaded machine is never taken for a lost one; the cases of a
        // collector that does not answer set their own.
        RequestTimeout = TimeSpan.FromSeconds(30),
    };

    // Waits on the upload worker end when the condition holds; the bound only stops a broken build
    // from hanging the run, so it is generous for a loaded machine.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The field initialiser runs for each test case, so no case finds another's queue file.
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
        // The block's end disposes the first service before the second opens the same queue file.
        using (var first = Service(log, collector))
        {
            for (var i = 0; i < 30; i++)
            {
                first.LogEvent("level_up", new AnalyticsParameter("game_play", "Play Game " + i));
            }
            // Proves that a send was really tried and failed before the restart, not merely that
            // nothing had been sent yet.
            Assert.True(Until(() => log.Lines.Any(l => l.Contains("failed", StringComparison.Ordinal))));
        }
        Assert.Empty(collector.Bodies);

        collector.Up = true;
        using var second = Service(log, collector);
        second.LogEvent("post_score", new AnalyticsParameter("score", 42L), new AnalyticsParameter("ratio", 0.5));
        // The 30 events from before the restart plus the new one make 31.
        Assert.True(collector.WaitUntil(c => c.Events.Count == 31), $"{collector.Events.Count} events arrived");

        // With at most 25 events to a body, 31 events need at least two requests.
        Assert.All(collector.Bodies, b => Assert.InRange(b.GetProperty("events").GetArrayLength(), 1, 25));
        Assert.Single(collector.Bodies.Select(b => b.GetProperty("client_id").GetString()).Distinct());
        Assert.Equal(Enumerable.Range(0, 30).Select(i => "Play Game " + i),
            collector.Events.Take(30).Select(e => e.GetProperty("params").GetProperty("game_play").GetString()));
        var last = collector.Events[30];
        Assert.Equal("post_score", last.GetProperty("name").GetString());
        Assert.Equal(42, last.GetProperty("params").GetProperty("score").GetInt64());
        Assert.Equal(0.5, last.GetProperty("params").GetProperty("ratio").GetDouble());
    }

    [Fact]
    public void Events_are_posted_as_json_to_a_real_collection_server_each_with_its_own_id()
    {
        using var server = new LoopbackCollector();
        using (var service = new MeasurementUploadService(server.Address, "client-1", QueuePath, new MemoryDebugLog(), Quick))
        {
            service.SetAnalyticsCollectionEnabled(true);
            service.LogEvent("level_up", new AnalyticsParameter("score", 7L));
            service.LogEvent("level_up", new AnalyticsParameter("score", 7L));
            Assert.True(server.WaitUntil(c => c.Delivered.Count == 2));
        }
        var request = server.Requests[0];
        Assert.Equal(("POST", "/collect"), (request.Method, request.Path));
        Assert.Equal("client-1", request.Body!.Value.GetProperty("client_id").GetString());
        Assert.Equal(7, server.Delivered[0].GetProperty("params").GetProperty("score").GetInt64());
        // Two equal events are still two events to a collector that drops repeats.
        Assert.Equal(2, server.Delivered.Select(EventId).Distinct().Count());
    }

    /// <summary>
    /// A null location leaves the server to redirect to its own Elsewhere address; the last two
    /// rows give targets that are not a usable web address.
    /// </summary>
    [Theory]
    [InlineData(301, null)]
    [InlineData(302, null)]
    [InlineData(303, null)]
    [InlineData(307, null)]
    [InlineData(308, null)]
    [InlineData(302, "file:///etc/passwd")]
    [InlineData(307, "http://[not an address")]
    public void A_redirect_is_never_followed_and_the_events_wait_for_the_collection_address(int status, string? location)
    {
        var log = new MemoryDebugLog();
        using var server = new LoopbackCollector(CollectorMode.Redirect) { RedirectStatus = status, Location = location };
        var ids = new List<string>();
        using (var service = new MeasurementUploadService(server.Address, "client-1", QueuePath, log, Quick))
        {
            // Thirty events exceed the batch limit of 25, so order is checked across batches as
            // well.
            service.SetAnalyticsCollectionEnabled(true);
            for (var i = 0; i < 30; i++)
            {
                service.LogEvent("e" + i);
            }
            // Retried after the redirect: the worker is still alive and has not dropped the batch.
            Assert.True(server.WaitUntil(c => c.Requests.Count >= 3));
            // A redirect must not count as delivery, even after several tries.
            Assert.Equal(0, service.Sent);
            server.Mode = CollectorMode.Accept;
            Assert.True(server.WaitUntil(c => c.Delivered.Count == 30), $"{server.Delivered.Count} of 30 events delivered");
        }
        // Clients that follow a 301, 302 or 303 usually turn the POST into a GET, while 307 and
        // 308 keep the method, so both method and path are checked.
        Assert.All(server.Requests, r => Assert.Equal(("POST", "/collect"), (r.Method, r.Path)));
        Assert.Equal(Enumerable.Range(0, 30).Select(i => "e" + i), server.Delivered.Select(e => e.GetProperty("name").GetString()));
        // The first failure of the run says why, Location and all.
        var line = log.Lines.First(l => l.Contains("failed", StringComparison.Ordinal));
        Assert.Contains($"answered {status}, a redirect to {location ?? server.Elsewhere}, which is not followed", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Events_that_arrive_during_a_request_are_in_the_queue_file_before_it_ends()
    {
        using var server = new LoopbackCollector(CollectorMode.Hang);
        // The request outlasts the wait below.
        var slow = Quick with { RequestTimeout = TimeSpan.FromMinutes(5) };
        using var service = new MeasurementUploadService(server.Address, "client-1", QueuePath, new MemoryDebugLog(), slow);
        service.SetAnalyticsCollectionEnabled(true);
        service.LogEvent("first");
        // The first request must be under way before more is logged, or the later events could
        // travel in it and the test would show nothing.
        Assert.True(server.WaitUntil(c => c.Requests.Count == 1));
        for (var i = 0; i < 40; i++)
        {
            service.LogEvent("during");
        }
        // A killed process keeps what the file holds: the batch in flight and everything that came after it.
        Assert.True(Until(() => QueuedCount() == 41), $"{QueuedCount()} of 41 events in the queue file");
    }

    [Fact]
    public async Task The_local_record_writes_an_event_only_once_the_upload_queue_holds_it()
    {
        var log = new MemoryDebugLog();
        var recordPath = Path.Combine(folder, "analytics.jsonl");
        var queueHeld = new List<int>();
        using var upload = Service(log, new FakeCollector());
        var record = new JsonlAnalyticsService(recordPath, log: log);
        record.SetAnalyticsCollectionEnabled(true);
        // What the queue file holds at the moment the record is allowed to write each event.
        record.WriteAfter = async (n, token) =>
        {
            await upload.WhenStored(n, token);
            queueHeld.Add(QueuedCount());
        };
        using (var both = new TeeAnalyticsService(record, upload))
        {
            both.LogEvent("first");
            both.LogEvent("bad-name");
            both.LogEvent("third");
            // Waits for the record to work through its events, so that queueHeld is complete
            // before it is checked.
            await record.FlushAsync();
        }
        Assert.Equal(3, File.ReadAllLines(recordPath).Length);
        // Each event is queued before it is recorded (the collector is down, so the queue only grows); the one
        // the collection's rules refuse is never queued, and does not hold the record up.
        Assert.Equal(3, queueHeld.Count);
        // The first two counts are lower bounds because later events may already be queued when
        // the gate opens. By the third, "first" and "third" are in and "bad-name" is refused,
        // which makes exactly 2.
        Assert.True(queueHeld[0] >= 1 && queueHeld[1] >= 1 && queueHeld[2] == 2, string.Join(", ", queueHeld));
    }

    [Fact]
    public void A_record_whose_gate_never_opens_gives_it_up_and_writes_on()
    {
        var log = new MemoryDebugLog();
        var recordPath = Path.Combine(folder, "analytics.jsonl");
        // The delay has no end of its own; only cancelling its token finishes it.
        using (var record = new JsonlAnalyticsService(recordPath, log: log) { WriteAfter = (_, token) => Task.Delay(Timeout.Infinite, token) })
        {
            record.SetAnalyticsCollectionEnabled(true);
            record.LogEvent("a");
            record.LogEvent("b");
        }
        Assert.Equal(2, File.ReadAllLines(recordPath).Length);
        // Two events but a single line: the gate is given up once for the whole record, not waited
        // for again at each event.
        Assert.Single(log.Lines, l => l.Contains("no longer waits for the upload queue", StringComparison.Ordinal));
    }

    [Fact]
    public void A_collector_that_counts_a_batch_and_then_loses_the_answer_sees_the_same_ids_again()
    {
        using var server = new LoopbackCollector(CollectorMode.Reset);
        using (var service = new MeasurementUploadService(server.Address, "client-1", QueuePath, new MemoryDebugLog(), Quick))
        {
            service.SetAnalyticsCollectionEnabled(true);
            for (var i = 0; i < 10; i++)
            {
                service.LogEvent("e" + i);
            }
            // A second request means that the first batch, whose answer was lost, has been tried
            // again.
            Assert.True(server.WaitUntil(c => c.Requests.Count >= 2));
            server.Mode = CollectorMode.Accept;
            Assert.True(server.WaitUntil(c => c.Delivered.Count == 10));
        }
        // Takes in the requests whose answers were lost as well as the accepted ones.
        var all = server.Requests.SelectMany(r => r.Events).Select(EventId).ToArray();
        Assert.True(all.Length > 10);
        // An id made anew for each try would give more than ten distinct values here, and the
        // collector could not recognise the repeats.
        Assert.Equal(10, all.Distinct().Count());
        Assert.Equal(all.Distinct().Order(), server.Delivered.Select(EventId).Order());
    }

    [Fact]
    public void An_endless_answer_is_not_read()
    {
        using var server = new LoopbackCollector(CollectorMode.Endless);
        using (var service = new MeasurementUploadService(server.Address, "client-1", QueuePath, new MemoryDebugLog(), Quick))
        {
            service.SetAnalyticsCollectionEnabled(true);
            service.LogEvent("a");
            // Sent rises although the body never ends, so the batch must be settled without
            // waiting for the whole answer.
            Assert.True(Until(() => service.Sent == 1));
            // A second event shows that the worker is free again after the unread answer.
            service.LogEvent("b");
            Assert.True(Until(() => service.Sent == 2));
        }
        // One request for each event: an unread answer must not lead to a retry.
        Assert.Equal(2, server.Requests.Count);
        // What the sockets' buffers took, not the gigabytes an answer read to its end would be.
        Assert.InRange(server.EndlessBytes, 0, 32 << 20);
    }

    [Theory]
    [InlineData(429)]
    [InlineData(503)]
    public void A_busy_collector_is_asked_again_no_sooner_than_its_retry_after(int status)
    {
        var log = new MemoryDebugLog();
        using var server = new LoopbackCollector { BusyStatus = status, RetryAfterSeconds = 1 };
        // Only the first request is answered as busy; the retry is accepted, which gives the two
        // requests counted below.
        server.Script(CollectorMode.Busy);
        var started = DateTime.UtcNow;
        using (var service = new MeasurementUploadService(server.Address, "client-1", QueuePath, log, Quick))
        {
            service.SetAnalyticsCollectionEnabled(true);
            service.LogEvent("a");
            Assert.True(server.WaitUntil(c => c.Delivered.Count == 1));
        }
        var gap = DateTime.UtcNow - started;
        Assert.Equal(2, server.Requests.Count);
        // Quick's own retry delay stops at 200 ms, far below this bound, so the wait has to come
        // from Retry-After. The 50 ms under a full second leave room for clock and timer rounding.
        Assert.True(gap >= TimeSpan.FromSeconds(0.95), $"asked again after {gap.TotalMilliseconds:0} ms");
        Assert.Contains(log.Lines, l => l.Contains($"answered {status}, Retry-After 1 s", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows sit on the edges of the rules: an event name of 40 characters passes and one of 41
    /// fails, a text of 100 passes and one of 101 fails. A leading digit, a hyphen and a
    /// parameter's leading underscore are refused.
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
            // A valid event logged afterwards. Events arrive in order, so once the marker is in,
            // an absent earlier event was refused and is not merely late.
            service.LogEvent("marker");
            Assert.True(collector.WaitUntil(c => c.Events.Any(e => e.GetProperty("name").GetString() == "marker")));
        }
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
                // With room for 5, e0 to e4 drop nothing; at i = 5 the expected count is 5 - 4 =
                // 1, and at i = 7 it is 3.
                down.LogEvent("e" + i);
                // One at a time, so the bound is met event by event.
                Assert.True(Until(() => down.Dropped == Math.Max(0, i - 4) && log.Lines.Count > 0));
            }
            Assert.Equal(3, down.Dropped);
        }
        // The first drop is told at once; the rest within the minute wait for one line, here at the stop.
        Assert.Equal(["dropped the 1 oldest (1 in this run)", "dropped the 2 oldest (3 in this run)"],
            log.Lines.Where(l => l.Contains("dropped", StringComparison.Ordinal)).Select(l => l[l.IndexOf("dropped", StringComparison.Ordinal)..]));

        collector.Up = true;
        // Nothing is logged and collection is not switched on here, yet the service is expected to
        // send what the file already holds.
        using var up = new MeasurementUploadService(Endpoint, "client-1", QueuePath, log, small, collector);
        Assert.True(collector.WaitUntil(c => c.Events.Count == 5));
        Assert.Equal(["e3", "e4", "e5", "e6", "e7"], collector.Events.Select(e => e.GetProperty("name").GetString()));
    }

    [Fact]
    public void The_queue_keeps_the_newest_events_and_reports_how_many_it_dropped()
    {
        using var queue = new AnalyticsUploadQueue(QueuePath, capacity: 3);
        Assert.Equal(0, queue.Add(["a", "b"]));
        // Two held and three added make five, two over the capacity of 3, so "a" and "b" go.
        Assert.Equal(2, queue.Add(["c", "d", "e"]));
        Assert.Equal(["c", "d", "e"], queue.Peek(10).Select(e => e.Body));
        // Peek leaves the events in place; they go only when removed up to and including an id,
        // here that of the oldest, "c".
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
        // Pooled connections can keep the queue file open after their owners are disposed, which
        // would stop the folder's deletion on systems that lock open files.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Uses the same client id and queue file at each call, so a second service carries on where a
    /// disposed one stopped.
    /// </summary>
    private MeasurementUploadService Service(IDebugLog log, FakeCollector collector)
    {
        var service = new MeasurementUploadService(Endpoint, "client-1", QueuePath, log, Quick, collector);
        service.SetAnalyticsCollectionEnabled(true);
        return service;
    }

    /// <summary>
    /// Polls the condition, possibly many times, and gives false once Patience has run out.
    /// Conditions should therefore only read.
    /// </summary>
    private static bool Until(Func<bool> condition) => SpinWait.SpinUntil(condition, Patience);

    private static string EventId(JsonElement e) => e.GetProperty("event_id").GetString()!;

    /// <summary>
    /// Opens the file through a queue of its own, beside the running service, so it counts what has
    /// been stored and not what the service still holds in memory.
    /// </summary>
    private int QueuedCount()
    {
        using var queue = new AnalyticsUploadQueue(QueuePath);
        return queue.Count;
    }

    /// <summary>
    /// A collection server in memory: while down every request fails as a refused connection does; while up
    /// it keeps every body and answers 204. Waiters wake on each request instead of polling a clock.
    /// </summary>
    private sealed class FakeCollector : HttpMessageHandler
    {
        /// <summary>
        /// Guards the list of bodies and is also the monitor that WaitUntil sleeps on and SendAsync
        /// pulses.
        /// </summary>
        private readonly object gate = new();
        private readonly List<JsonElement> bodies = [];
        /// <summary>
        /// Set by the test's thread and read by the sender's without the lock, so volatile makes
        /// the change visible.
        /// </summary>
        private volatile bool up;

        public bool Up
        {
            get => up;
            set => up = value;
        }

        public IReadOnlyList<JsonElement> Bodies
        {
            get
            {
                lock (gate)
                {
                    // A copy, so callers can go through it while further requests arrive.
                    return bodies.ToArray();
                }
            }
        }

        /// <summary>
        /// Flattened in order of arrival, then by place within the batch; the order checks rely on
        /// this.
        /// </summary>
        public IReadOnlyList<JsonElement> Events => Bodies.SelectMany(b => b.GetProperty("events").EnumerateArray()).ToArray();

        /// <summary>Waits until <paramref name="condition"/> holds, re-checking after every request.</summary>
        public bool WaitUntil(Func<FakeCollector, bool> condition)
        {
            var deadline = DateTime.UtcNow + Patience;
            lock (gate)
            {
                // The check runs under the gate, so a request cannot slip in unnoticed between it
                // and the wait. The condition may read Bodies and Events because the same thread
                // can take this lock again.
                while (!condition(this))
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero)
                    {
                        return false;
                    }
                    // Wait lets go of the gate while it sleeps, which lets SendAsync add a body,
                    // and takes it back before the next check. Only a request or the deadline
                    // wakes it, so the condition should depend on this collector's requests.
                    Monitor.Wait(gate, left);
                }
                return true;
            }
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            // Fails before the body is read, so refused requests leave no trace in Bodies.
            if (!up)
            {
                throw new HttpRequestException("connection refused");
            }
            // Read before taking the gate, since C# does not allow an await inside a lock.
            var text = await request.Content!.ReadAsStringAsync(token);
            lock (gate)
            {
                // Clone makes the stored element independent of the document it was parsed from.
                bodies.Add(JsonDocument.Parse(text).RootElement.Clone());
                Monitor.PulseAll(gate);
            }
            // Waiters are woken before this answer goes back, so a test may see an event here
            // before the service has counted it as sent.
            return new HttpResponseMessage(HttpStatusCode.NoContent);
        }
    }
}
