namespace Tessaly.Platform;

/// <summary>The outcome of the most recent fetch of remote configuration values.</summary>
public enum LastFetchStatus
{
    /// <summary>The last fetch ended with values (new, unchanged or served from the cache).</summary>
    Success,

    /// <summary>The last fetch ended without values; see the failure reason.</summary>
    Failure,

    /// <summary>A fetch is under way.</summary>
    Pending,

    /// <summary>No fetch was ever started.</summary>
    NoFetchYet,
}
