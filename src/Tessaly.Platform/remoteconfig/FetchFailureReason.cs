namespace Tessaly.Platform;

/// <summary>Why the last fetch of remote configuration values failed.</summary>
public enum FetchFailureReason
{
    /// <summary>The last fetch did not fail.</summary>
    None,

    /// <summary>No address is configured, so nothing can be fetched.</summary>
    NoAddress,

    /// <summary>The address could not be reached or read, or the server answered with an error status.</summary>
    Unreachable,

    /// <summary>No answer came within the configured time.</summary>
    Timeout,

    /// <summary>The answer was not a configuration document.</summary>
    InvalidResponse,
}
