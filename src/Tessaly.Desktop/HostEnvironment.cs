namespace Tessaly.Desktop;

/// <summary>
/// What the executable reads from and writes to the process around it. <see cref="System"/> is the real
/// process; tests pass their own variables and writers.
/// </summary>
/// <param name="DisplayAnswers">Whether an X11 display (a DISPLAY value) answers; the real check through libX11
/// when null.</param>
/// <param name="Window">The window opened (hidden) before the command line was read, for the game to take over;
/// null: the game opens its own.</param>
/// <param name="IsWindows">Whether this is Windows (its own data folder, named so in the help).</param>
internal sealed record HostEnvironment(
    Func<string, string?> GetVariable,
    TextWriter Out,
    TextWriter Error,
    bool IsLinux,
    Func<string, bool>? DisplayAnswers = null,
    EarlyWindow? Window = null,
    bool IsWindows = false)
{
    public static HostEnvironment System => new(
        Environment.GetEnvironmentVariable,
        Console.Out,
        Console.Error,
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
        IsWindows: OperatingSystem.IsWindows());

    /// <summary>Whether a window can be opened: on Linux and the BSDs that needs an X11 display. The window
    /// library speaks X11 only, so a Wayland session counts through its X11 server (which sets DISPLAY);
    /// other systems always have a desktop.</summary>
    public bool HasDisplay => !IsLinux || !string.IsNullOrEmpty(GetVariable("DISPLAY"));

    /// <summary>Whether a window can really be opened: <see cref="HasDisplay"/>, and on Linux and the BSDs the
    /// display named by DISPLAY answers (a stale DISPLAY names a server that is gone).</summary>
    public bool DisplayIsUsable()
    {
        if (!HasDisplay)
        {
            return false;
        }
        if (!IsLinux)
        {
            return true;
        }
        var display = GetVariable("DISPLAY")!;
        return DisplayAnswers?.Invoke(display) ?? DisplayProbe.Answers(display, DisplayProbe.DefaultTimeout);
    }
}
