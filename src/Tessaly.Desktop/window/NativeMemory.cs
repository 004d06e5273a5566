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

    /// <summary>
    /// Has the C library map every block of 1 MB or more on its own and unmap it when freed (glibc only). Left to
    /// itself, glibc raises that bound to the largest block freed so far, and from then on serves such blocks
    /// from the pool of whichever thread asks: a decoder's buffers of tens of megabytes (a large downloaded
    /// picture) then stay in the process after every decode, once in each worker thread's pool, and growing
    /// a buffer copies it instead of remapping it.
    /// </summary>
    public static void MapLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = Mallopt(MmapThreshold, 1 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it maps large blocks on its own anyway.
        }
    }

    private const int MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
