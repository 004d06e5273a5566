using System.Diagnostics;
using Tessaly.Compose;
using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>
/// Keeps the figures of how the window started and how heavy its frames are, for the debug log: when the first
/// frame was presented (from the start of the process), when the board was first drawn (the first frame after
/// the loading screen's root object, "Loading", went away), the longest frame in between, the managed memory
/// allocated by then, and the mean fill work of the frames after the first seconds of play.
/// </summary>
internal sealed class StartUpWatch
{
    // Frames after the board shows before the steady figures are counted: the board's own entrance is over.
    private const int SettleFrames = 120;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly double startedAt;
    private GameObject? loading;
    private LoadingOrvelHandler? loadingScreen;
    private bool first = true;
    private bool boardShown;
    private double lastPresent;
    private double longest;
    private long framesSinceBoard;
    private long steadyFrames;
    private double steadyFilled;
    private double windowPixels;

    public StartUpWatch()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            startedAt = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Process information can be refused; the figures then count from the watch's creation.
            startedAt = 0;
        }
    }

    /// <summary>Call after each presented frame with its fill work.</summary>
    public void Presented(GameContext ctx, double filledPixels, int windowWidth, int windowHeight)
    {
        var now = clock.Elapsed.TotalMilliseconds;
        if (first)
        {
            first = false;
            var roots = ctx.Scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                if (roots[i].name == "Loading")
                {
                    loading = roots[i];
                }
            }
            loadingScreen = loading?.GetComponentInChildren<LoadingOrvelHandler>();
            ctx.Log.Log($"start-up: first frame presented {startedAt + now:F0} ms after the process started");
        }
        else if (!boardShown)
        {
            longest = Math.Max(longest, now - lastPresent);
            if (loading is null || loading.IsDestroyed || !loading.activeSelf)
            {
                boardShown = true;
                NativeMemory.GiveBackFreed();
                // The loading screen's designed wait is the player's to see; what the board takes beyond its end is
                // the start-up's cost.
                var afterWait = loadingScreen is { WaitEndedAt: > 0 } screen
                    ? $"{Stopwatch.GetElapsedTime(screen.WaitEndedAt).TotalMilliseconds:F0} ms after the loading wait of {screen.LoadingTime * 1000:F0} ms"
                    : "no loading wait";
                ctx.Log.Log($"start-up: board shown {startedAt + now:F0} ms after the process started; longest frame "
                    + $"before it {longest:F0} ms; {GC.GetTotalAllocatedBytes() / 1048576.0:F1} MB allocated; managed heap "
                    + $"{GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} MB, {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} MB committed; "
                    + $"working set {Environment.WorkingSet / 1048576.0:F0} MB; {afterWait}");
            }
        }
        else if (++framesSinceBoard > SettleFrames)
        {
            steadyFrames++;
            steadyFilled += filledPixels;
            windowPixels = (double)windowWidth * windowHeight;
        }
        lastPresent = now;
    }

    /// <summary>The fill work of the steady frames, for the log at quitting; null before there were any.</summary>
    public string? Summary() => steadyFrames == 0 ? null
        : $"frames: filled pixels per frame in play {steadyFilled / steadyFrames:N0} ({steadyFilled / steadyFrames / windowPixels:F2}x the window) over {steadyFrames} frames";
}
