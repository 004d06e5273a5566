using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>
/// The game's side of each window frame. The window's focus decides first whether the app goes to the
/// background or comes back (<see cref="FocusTracker"/>); then, while the app is in front, this frame's input
/// is fed and one game frame runs. In the background the game stands still, as a phone app does: no frame
/// runs and no time passes for it, so what it saved on the way there stays its latest state, and its timers
/// and animations carry on from where they stopped. The frame that follows a return counts one frame of the
/// target rate at most, however long the window's own loop took meanwhile. The return tells the game how the
/// window was away (<see cref="Absence"/>): minimised or hidden at any moment, or only out of focus, and for how
/// many seconds of real time.
/// </summary>
internal sealed class FrameDriver(GameContext context)
{
    private readonly FocusTracker focus = new();
    private double away;
    private bool hidden;

    /// <summary>
    /// One window frame after <paramref name="seconds"/> of real time: the focus change, then (in front only)
    /// <paramref name="feedInput"/> and the game's frame. A failure inside the game's frame is written to the
    /// debug log and the game runs on. Returns whether a game frame ran.
    /// </summary>
    public bool Run(bool focused, bool minimized, double seconds, Action feedInput)
    {
        ArgumentNullException.ThrowIfNull(feedInput);
        var change = focus.Observe(focused, minimized);
        switch (change)
        {
            case LifecycleChange.GoToBackground:
                context.Log.Log(minimized ? "window minimised: the game goes to the background" : "window lost focus: the game goes to the background");
                away = 0;
                hidden = minimized;
                context.GoToBackground();
                break;
            case LifecycleChange.ComeBack:
                away += seconds;
                context.Log.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"window in front again after {away:0.0} s {(hidden ? "minimised" : "out of focus")}: the game comes back"));
                context.ComeBack(new Absence(hidden, away));
                seconds = Math.Min(seconds, OneFrame());
                break;
            default:
                if (context.IsInBackground)
                {
                    away += seconds;
                    hidden |= minimized;
                }
                break;
        }
        if (context.IsInBackground)
        {
            return false;
        }
        feedInput();
        try
        {
            context.Frame(seconds);
        }
        catch (Exception e)
        {
            context.Log.LogFault($"frame {context.Time.FrameCount}", e);
        }
        return true;
    }

    private double OneFrame() => 1.0 / (context.Time.TargetFrameRate > 0 ? context.Time.TargetFrameRate : 60);
}
