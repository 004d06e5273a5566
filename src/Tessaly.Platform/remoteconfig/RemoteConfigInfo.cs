namespace Tessaly.Platform;

/// <summary>A snapshot of what the service knows about its fetches.</summary>
/// <param name="LastFetchStatus">Outcome of the most recent fetch.</param>
/// <param name="LastFetchFailureReason">Why it failed; <see cref="FetchFailureReason.None"/> unless it did.</param>
/// <param name="FetchTime">When the last successful fetch ended; null before the first.</param>
/// <param name="TemplateVersion">The server's version of the values last fetched, when it sent one.</param>
public sealed record RemoteConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTimeOffset? FetchTime,
    string? TemplateVersion)
{
    /// <summary>The state before any fetch.</summary>
    public static RemoteConfigInfo Initial { get; } =
        new(LastFetchStatus.NoFetchYet, FetchFailureReason.None, null, null);
}
