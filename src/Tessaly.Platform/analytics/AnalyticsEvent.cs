namespace Tessaly.Platform;

/// <summary>One logged analytics event.</summary>
/// <param name="Time">When the event was logged.</param>
/// <param name="Name">The event name.</param>
/// <param name="Parameters">The parameters in the order given.</param>
public sealed record AnalyticsEvent(DateTimeOffset Time, string Name, IReadOnlyList<AnalyticsParameter> Parameters);
