namespace Tessaly.Platform;

/// <summary>
/// One-way event reporting. Logging never blocks and never fails towards the caller; events
/// logged while collection is off are dropped. Collection starts off, and the game switches it
/// on once its services are up.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Whether events are currently kept.</summary>
    bool CollectionEnabled { get; }

    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Logs <paramref name="name"/> with its parameters, in the order given.</summary>
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
