using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>
/// <c>--headless</c>: the same game with no window, no sound and no raylib call at all, stepping fixed
/// 1/60 s frames as fast as the machine allows. It stops after <c>--frames</c> frames, when the game asks to
/// quit (for instance after <c>--games</c> games), or on SIGTERM / Ctrl+C; without any of these it runs on.
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>Runs the game; returns the exit code. A failure inside a frame ends the run with the exception,
    /// so a scripted run never hides one.</summary>
    public static int Run(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var signals = new ShutdownSignals();
        var ctx = GameLauncher.Create(options.Game);
        try
        {
            var host = new HeadlessHost(ctx);
            long frames = 0;
            while (!signals.Requested && !ctx.Device.QuitRequested && (options.Frames is not { } limit || frames < limit))
            {
                host.Step();
                frames++;
            }
            ctx.Shutdown();
            ctx.Log.Log($"headless run ended after {frames} frames");
            return 0;
        }
        finally
        {
            ctx.Dispose();
        }
    }
}
