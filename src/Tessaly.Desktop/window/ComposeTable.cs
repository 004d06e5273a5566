using System.Runtime.InteropServices;

namespace Tessaly.Desktop;

/// <summary>
/// libX11's compose table while the window opens. The window library opens an input method as it starts, and
/// libX11's own input method parses the locale's compose table for it (about 6,000 lines, read one character
/// at a time, twice): some 40 ms of the window's opening. The game takes no typed text (keys are read as keys),
/// so the window is opened with an empty table instead: XCOMPOSEFILE names an empty file for the opening and
/// gets its old value back afterwards.
/// </summary>
internal static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    /// <summary>Runs <paramref name="open"/> (the window's opening) with no compose table to read, on systems
    /// where the window library goes through libX11; elsewhere it just runs it.</summary>
    public static void Skipped(Action open)
    {
        ArgumentNullException.ThrowIfNull(open);
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || !File.Exists(Empty))
        {
            open();
            return;
        }
        // The C library's environment is the one libX11 reads; the runtime keeps a copy of its own.
        var before = GetEnv(Variable);
        var set = SetEnv(Variable, Empty, 1) == 0;
        try
        {
            open();
        }
        finally
        {
            if (set)
            {
                _ = before is null ? UnsetEnv(Variable) : SetEnv(Variable, before, 1);
            }
        }
    }

    private const string Empty = "/dev/null";

    private static string? GetEnv(string name) => Marshal.PtrToStringUTF8(GetEnvRaw(name));

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnvRaw(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
