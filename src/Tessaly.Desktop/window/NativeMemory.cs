using System.Runtime.InteropServices;

namespace Tessaly.Desktop;

/// <summary>The C library's memory. Start-up frees a lot on worker threads (rasterised glyphs, mipmap levels,
/// decoded pictures); glibc keeps such freed memory in per-thread pools, counted in the process's resident
/// size, until asked to give it back.</summary>
internal static partial class NativeMemory
{
    /// <summary>Returns the freed memory of every pool to the system (glibc only; elsewhere nothing happens).</summary>
    public static void GiveBackFreed()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has no such call, and nothing is lost.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
