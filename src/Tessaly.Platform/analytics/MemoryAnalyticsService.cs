namespace Tessaly.Platform;

/// <summary>An analytics service that keeps its events in memory, for tests to read.</summary>
public sealed class MemoryAnalyticsService(TimeProvider? time = null) : IAnalyticsService
{
    private readonly object gate = new();
    private readonly List<AnalyticsEvent> events = [];
    private readonly TimeProvider time = time ?? TimeProvider.System;
    private bool collectionEnabled;

    /// <summary>The events kept so far (those logged while collection was on), in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (gate)
            {
                return events.ToArray();
            }
        }
    }

    public bool CollectionEnabled
    {
        get
        {
            lock (gate)
            {
                return collectionEnabled;
            }
        }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (gate)
        {
            collectionEnabled = enabled;
        }
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        var copy = parameters is null ? [] : (AnalyticsParameter[])parameters.Clone();
        lock (gate)
        {
            if (collectionEnabled)
            {
                events.Add(new AnalyticsEvent(time.GetUtcNow(), name, copy));
            }
        }
    }
}
