namespace Tessaly.Platform;

/// <summary>How <see cref="MeasurementUploadService"/> sends its events.</summary>
public sealed record AnalyticsUploadOptions
{
    /// <summary>Events per request, at most.</summary>
    public int BatchSize { get; init; } = 25;

    /// <summary>Events kept waiting, at most; the oldest go first.</summary>
    public int Capacity { get; init; } = AnalyticsUploadQueue.DefaultCapacity;

    /// <summary>The wait after the first failed request; it doubles with each further failure.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The longest wait between attempts.</summary>
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How long the service, when it stops, keeps sending what waits.</summary>
    public TimeSpan FinalSendTime { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The shortest time between two debug-log lines that count events dropped from the full queue.</summary>
    public TimeSpan DropReportInterval { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>How long one request may take.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);
}
