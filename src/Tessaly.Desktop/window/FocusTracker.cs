namespace Tessaly.Desktop;

/// <summary>
/// Maps the window's focus onto the app's background state: losing focus or being minimised sends the app to
/// the background, getting focus back brings it back. A window that has never had focus (a display with no
/// window manager) counts as in front until it is minimised.
/// </summary>
internal sealed class FocusTracker
{
    private bool everFocused;
    private bool inFront = true;

    /// <summary>The change this frame's window state makes, if any.</summary>
    public LifecycleChange Observe(bool focused, bool minimized)
    {
        everFocused |= focused;
        var front = !minimized && (focused || !everFocused);
        if (front == inFront)
        {
            return LifecycleChange.None;
        }
        inFront = front;
        return front ? LifecycleChange.ComeBack : LifecycleChange.GoToBackground;
    }
}
