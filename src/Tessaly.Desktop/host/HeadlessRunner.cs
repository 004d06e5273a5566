using System.Data.Common;
using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>
/// <c>--headless</c>: the same game with no window, no sound and no raylib call at all, stepping fixed
/// 1/60 s frames as fast as the machine allows. It stops after <c>--frames</c> frames, when the game asks to
/// quit (for instance after <c>--games</c> games), or on SIGTERM / Ctrl+C; without any of these it runs on.
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>Runs the game; returns the exit code. A failure inside a frame ends the run, so a scripted run
    /// never hides one: a fault of the game's code with one sentence on standard error and its trace in the debug
    /// log; a store or a file that stops taking writes (a full disk) with one line on <paramref name="error"/>
    /// (standard error when null). Either way the unfinished game has still been tried to save, and the exit code
    /// is 1; so it is for a game that cannot go on (its start stopped half way).</summary>
    public static int Run(LaunchOptions options, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        error ??= Console.Error;
        using var signals = ShutdownSignals.ForLoop();
        var ctx = GameLauncher.Create(options.Game);
        try
        {
            var host = new HeadlessHost(ctx);
            long frames = 0;
            var code = 0;
            try
            {
                while (!signals.Requested && !ctx.Device.QuitRequested && ctx.Failure is null
                    && (options.Frames is not { } limit || frames < limit))
                {
                    host.Step();
                    frames++;
                }
                if (ctx.Failure is { } failure)
                {
                    error.WriteLine(GameLauncher.FailureLine(failure));
                    code = 1;
                }
            }
            catch (Exception e) when (e is DbException or IOException)
            {
                error.WriteLine($"tessaly: the game stopped after {frames} frames: {GameLauncher.Describe(e)}");
                code = 1;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A fault of the game's own code still ends a scripted run, so it is never hidden: one sentence on
                // standard error, the trace in the debug log.
                ctx.Log.LogFault($"frame {frames + 1}", e, survived: false);
                code = 1;
            }
            if (!GameLauncher.ShutDown(ctx, error))
            {
                return 1;
            }
            ctx.Log.Log($"headless run ended after {frames} frames");
            return code;
        }
        finally
        {
            ctx.Dispose();
        }
    }
}
