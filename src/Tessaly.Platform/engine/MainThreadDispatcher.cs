using System.Collections.Concurrent;

namespace Tessaly.Platform;

/// <summary>
/// Hands work finished on other threads (network, file I/O) to the game loop: <see cref="Post"/> may be
/// called from any thread; the actions run in order at the start of the next frame, on the main thread.
/// Nothing else crosses threads.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action action) => pending.Enqueue(action);

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame. Work that
    /// throws is reported to <paramref name="log"/> as a fault, and the rest still runs.</summary>
    internal void RunPending(IDebugLog log)
    {
        var n = pending.Count;
        while (n-- > 0 && pending.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                log.LogFault("work handed to the game's thread", ex);
            }
        }
    }

    /// <summary>As <see cref="RunPending(IDebugLog)"/>, with each failure handed to <paramref name="logError"/> as one text.</summary>
    internal void RunPending(Action<string> logError)
    {
        var n = pending.Count;
        while (n-- > 0 && pending.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                logError($"dispatched work failed: {ex}");
            }
        }
    }

    public bool HasPending => !pending.IsEmpty;
}
