using System.Collections.Concurrent;
using Tessaly.App;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessaly.Desktop;

/// <summary>
/// Opens the window before the command line is read: opening a window (the display connection, the GL context,
/// the software renderer's start) is the longest step of a start, so the process's main thread does it first,
/// hidden, while a worker reads the command line and runs the usual checks. When the command line asks for the
/// window and the checks pass, the window host takes the hidden window over on the main thread and shows it;
/// otherwise it is closed without ever having been shown, and the run ends as it would have without it.
/// </summary>
internal sealed class EarlyWindow
{
    private readonly BlockingCollection<Action> windowThreadWork = new();
    private bool taken;

    /// <summary>The values the window was opened with (set before the window opens, so before anything can
    /// take it over), or null when they could not be read and no window was opened.</summary>
    public DesktopValues? Values { get; private set; }

    /// <summary>The flags every window of the game is opened with. No multisampling: the pictures carry their
    /// own anti-aliased edges, and a multisampled window costs a software renderer more than a whole frame of
    /// drawing. Always running: a minimised window would otherwise stop the loop inside raylib, where neither
    /// the minimising nor SIGTERM / Ctrl+C could be seen until the window came back.</summary>
    public const R.ConfigFlags Flags = R.ConfigFlags.ResizableWindow | R.ConfigFlags.AlwaysRunWindow;

    /// <summary>
    /// Runs the executable as <see cref="DesktopApp.Run"/> does, with the window opened (hidden) on this thread
    /// while <paramref name="args"/> are read on a worker. Call on the main thread, only when a display answers.
    /// </summary>
    public static int Run(string[] args, HostEnvironment env)
    {
        var window = new EarlyWindow();
        var run = new Task<int>(() =>
        {
            try
            {
                return DesktopApp.Run(args, env with { Window = window });
            }
            finally
            {
                window.windowThreadWork.CompleteAdding();
            }
        }, TaskCreationOptions.LongRunning);
        RL.SetTraceLogLevel(R.TraceLogLevel.Warning);
        run.Start(TaskScheduler.Default);
        try
        {
            window.Values = DesktopValues.Load();
        }
        catch (DesignerValuesException)
        {
            // A broken build: no window opens early, and the window host, reading them again, reports it.
        }
        if (window.Values is { } values)
        {
            // Started only now: beside the window's values they would slow their reading down.
            StartUpWarming.Begin();
            RL.SetConfigFlags(Flags | R.ConfigFlags.HiddenWindow);
            ComposeTable.Skipped(() => RL.InitWindow(values.windowWidth, values.windowHeight, values.title));
        }
        foreach (var work in window.windowThreadWork.GetConsumingEnumerable())
        {
            work();
        }
        if (!window.taken && RL.IsWindowReady())
        {
            RL.CloseWindow();
        }
        return run.GetAwaiter().GetResult();
    }

    /// <summary>Runs <paramref name="show"/> on the thread that opened the window (the window's drawing thread)
    /// and returns its result, or throws its failure. <paramref name="show"/> shows the window and owns it from
    /// then on, closing included.</summary>
    public int Take(Func<int> show)
    {
        ArgumentNullException.ThrowIfNull(show);
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        windowThreadWork.Add(() =>
        {
            taken = true;
            try
            {
                done.SetResult(show());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }
}
