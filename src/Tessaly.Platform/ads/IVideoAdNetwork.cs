namespace Tessaly.Platform;

/// <summary>
/// The second network: full-screen videos addressed by placement names. Calls are made on the main thread;
/// the result callback comes back on it.
/// </summary>
public interface IVideoAdNetwork
{
    void Initialize(string gameId, bool testMode);

    bool IsInitialized { get; }

    /// <summary>Whether a video is ready for <paramref name="placement"/>.</summary>
    bool IsReady(string placement);

    /// <summary>Shows a video of <paramref name="placement"/>; <paramref name="result"/> follows when it ends.
    /// Returns false, and no result follows, when nothing could be shown.</summary>
    bool Show(string placement, Action<ShowResult>? result);
}
