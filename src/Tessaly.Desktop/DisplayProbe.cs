using System.Runtime.InteropServices;

namespace Tessaly.Desktop;

/// <summary>
/// Checks that an X11 display answers before the window library opens it: the window library ends the
/// process with a segmentation fault on a display that is not there (a stale DISPLAY), and waits for good on
/// one that never answers. The check opens and closes one connection through libX11 on a thread of its own,
/// and gives up after a timeout.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>How long a display may take to answer before it counts as not there.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Whether the X11 display <paramref name="display"/> (a DISPLAY value) accepts a connection within
    /// <paramref name="timeout"/>. False as well when libX11 cannot be loaded, since the window library needs it.</summary>
    public static bool Answers(string display, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(display);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            return false;
        }
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            return false;
        }
        var answered = 0;
        var thread = new Thread(() => answered = Connect(display, open, close) ? 1 : -1)
        {
            // A connection that never answers keeps its thread waiting; it must not keep the process alive.
            IsBackground = true,
            Name = "display probe",
        };
        thread.Start();
        return thread.Join(timeout) && Volatile.Read(ref answered) == 1;
    }

    private static unsafe bool Connect(string display, IntPtr open, IntPtr close)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            if (connection == IntPtr.Zero)
            {
                return false;
            }
            ((delegate* unmanaged<IntPtr, int>)close)(connection);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
