using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessaly.Desktop;

/// <summary>
/// Keeps the sound library of Linux from writing its own error lines to standard error: without a sound card
/// every attempt to open a device prints a few dozen of them, which tell a player nothing. The game notes the
/// missing device itself, in one line of the debug log. The handler is process-wide and stays in place.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static int installed;

    /// <summary>Installs the silent handler when the library is present (Linux only); returns whether it did.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref installed, 1) == 1)
        {
            return false;
        }
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return false;
        }
        // The library loads once per process, so the sound device opened later uses this same handler.
        return ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore) == 0;
    }

    // Called with a printf-style format and its arguments; the arguments are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
