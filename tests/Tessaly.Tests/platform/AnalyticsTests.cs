/*
 * Tests the analytics services by logging events and reading back what was kept: JSON lines in a
 * temporary file for JsonlAnalyticsService, a list for MemoryAnalyticsService. Collection starts
 * switched off, so each test enables it before the events it expects to find. The file is read
 * only after a Flush or a Dispose, because until then an event need not be on disk.
 */
using System.Text.Json;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class AnalyticsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-analytics-").FullName;

    private string FilePath => Path.Combine(folder, DataFolder.AnalyticsFile);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Parsing line by line is itself a check: an event broken over two lines, or two events mixed
    /// in one, would throw here.
    /// </summary>
    private List<JsonElement> ReadLines() =>
        File.ReadAllLines(FilePath).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();

    [Fact]
    public void Every_event_becomes_one_complete_json_line_once_disposed()
    {
        // A clock that stands still gives all 405 events the same time, so the exact text can be
        // compared, down to its seven decimals.
        var clock = new FixedClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));
        using (var analytics = new JsonlAnalyticsService(FilePath, clock))
        {
            analytics.SetAnalyticsCollectionEnabled(true);
            analytics.LogEvent("app_started");
            analytics.LogEvent("level_up_time_play", new AnalyticsParameter("duration", 95 / 60.0));
            // Four billion is beyond the range of an int, so this shows that a long is written
            // whole.
            analytics.LogEvent(AnalyticsNames.EventPostScore, new AnalyticsParameter(AnalyticsNames.ParameterScore, 4_000_000_000L));
            // The quotes and the line break have to be escaped, or this event would not stay one
            // valid line.
            analytics.LogEvent("click_more_app", new AnalyticsParameter("app_title", "Tessaly \"2\"\nÉdition ✓"));
            // JSON has no number for NaN; the service is expected to write null and keep the
            // event.
            analytics.LogEvent("odd", new AnalyticsParameter("nan", double.NaN), new AnalyticsParameter("text", "x"));
            // A burst from several threads: nothing lost, nothing interleaved.
            Parallel.For(0, 400, i => analytics.LogEvent("burst", new AnalyticsParameter("i", i)));
        }

        var lines = ReadLines();
        // Five single events and the burst of 400.
        Assert.Equal(405, lines.Count);
        Assert.All(lines, line => Assert.Equal("2026-03-04T05:06:07.0000000+00:00", line.GetProperty("time").GetString()));
        // Parallel.For starts after these five calls and returns when its own are done, so the
        // first five lines have a fixed order.
        Assert.Equal(["app_started", "level_up_time_play", "post_score", "click_more_app", "odd"],
            lines.Take(5).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(JsonValueKind.Object, lines[0].GetProperty("params").ValueKind);
        // An event without parameters still carries an empty params object, so readers need not
        // test for a missing one.
        Assert.Empty(lines[0].GetProperty("params").EnumerateObject());
        Assert.Equal(95 / 60.0, lines[1].GetProperty("params").GetProperty("duration").GetDouble());
        Assert.Equal(4_000_000_000L, lines[2].GetProperty("params").GetProperty("score").GetInt64());
        Assert.Equal("Tessaly \"2\"\nÉdition ✓", lines[3].GetProperty("params").GetProperty("app_title").GetString());
        Assert.Equal(JsonValueKind.Null, lines[4].GetProperty("params").GetProperty("nan").ValueKind);
        // The threads log in no fixed order, so the numbers are sorted first; a lost or doubled
        // event would still show.
        Assert.Equal(Enumerable.Range(0, 400),
            lines.Skip(5).Select(l => l.GetProperty("params").GetProperty("i").GetInt32()).Order());
    }

    [Fact]
    public void Flush_puts_earlier_events_on_disk_and_a_new_service_appends()
    {
        using (var first = new JsonlAnalyticsService(FilePath))
        {
            first.SetAnalyticsCollectionEnabled(true);
            first.LogEvent("one");
            first.Flush();
            // Read while the service is still open, so the line is there because of Flush and not
            // because of Dispose.
            Assert.Single(File.ReadAllLines(FilePath));
        }

        var second = new JsonlAnalyticsService(FilePath);
        second.SetAnalyticsCollectionEnabled(true);
        second.LogEvent("two");
        second.Dispose();
        // Disposing twice must do no harm.
        second.Dispose();
        // Late events and flushes after disposal are dropped quietly.
        second.LogEvent("late");
        second.Flush();

        Assert.Equal(["one", "two"], ReadLines().Select(l => l.GetProperty("name").GetString()));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("jsonl")]
    public void Events_logged_while_collection_is_off_are_dropped(string kind)
    {
        var memory = new MemoryAnalyticsService();
        var jsonl = kind == "jsonl" ? new JsonlAnalyticsService(FilePath) : null;
        // Both kinds go through the same calls on the interface, so they have to agree on when an
        // event counts.
        IAnalyticsService analytics = jsonl is null ? memory : jsonl;

        Assert.False(analytics.CollectionEnabled);
        analytics.LogEvent("before");
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("during", new AnalyticsParameter("n", 1L));
        analytics.SetAnalyticsCollectionEnabled(false);
        analytics.LogEvent("after");

        if (jsonl is not null)
        {
            // Disposing completes the file before it is read.
            jsonl.Dispose();
            Assert.Equal(["during"], ReadLines().Select(l => l.GetProperty("name").GetString()));
        }
        else
        {
            var only = Assert.Single(memory.Events);
            Assert.Equal("during", only.Name);
            Assert.Equal([new AnalyticsParameter("n", 1L)], only.Parameters);
        }
    }

    /// <summary>
    /// Hands out one fixed UTC time, for tests that compare timestamps.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
