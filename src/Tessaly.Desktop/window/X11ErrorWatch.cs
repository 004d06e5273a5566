using System.Runtime.InteropServices;

namespace Tessaly.Desktop;

/// <summary>
/// Replaces Xlib's default error handler, which prints the error and ends the process on the spot. That is
/// what happens when another program destroys the game's window: the next drawing call fails, and the game
/// would end without going to the background, so an unfinished game would not be saved. With this handler
/// an error about a window or drawable marks the window as lost, and the loop shuts the game down the usual
/// way; any other error is noted for the debug log and the game runs on. One window per process, so the
/// state is process-wide.
/// </summary>
internal static unsafe class X11ErrorWatch
{
    // Error codes of the core X protocol.
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    // The parts of an XErrorEvent read here, at their offsets on 64-bit systems.
    private const int ErrorCodeOffset = 32;
    private const int RequestCodeOffset = 33;

    private static volatile bool windowLost;
    private static int errors;
    private static int lastError;

    /// <summary>Whether an X error said the game's window or its drawable is gone.</summary>
    public static bool WindowLost => windowLost;

    /// <summary>Installs the handler when the process talks to an X server through libX11 (64-bit only);
    /// returns whether it did. Call after the window is open, so that libX11 is the one already loaded.
    /// (Installed earlier, a window destroyed while the window library still waits for it to show can leave
    /// that wait hanging; left to the default handler, the process ends at once.)</summary>
    public static bool Install()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || IntPtr.Size != 8)
        {
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)
            || !NativeLibrary.TryGetExport(library, "XSetErrorHandler", out var export))
        {
            return false;
        }
        var setHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)export;
        setHandler(&OnError);
        return true;
    }

    /// <summary>The errors seen since the last call, as a line for the debug log, or null when there were none.</summary>
    public static string? TakeReport()
    {
        var count = Interlocked.Exchange(ref errors, 0);
        if (count == 0)
        {
            return null;
        }
        var last = Volatile.Read(ref lastError);
        return $"{count} X error(s), the last with code {last & 0xFF} on request {last >> 8}";
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr error)
    {
        var code = Marshal.ReadByte(error, ErrorCodeOffset);
        var request = Marshal.ReadByte(error, RequestCodeOffset);
        if (code is BadWindow or BadDrawable)
        {
            windowLost = true;
        }
        Volatile.Write(ref lastError, (request << 8) | code);
        Interlocked.Increment(ref errors);
        // Xlib ignores the value; returning at all is what keeps the process alive.
        return 0;
    }
}
