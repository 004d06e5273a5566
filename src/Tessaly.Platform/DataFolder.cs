using System.Runtime.InteropServices;

namespace Tessaly.Platform;

/// <summary>
/// Finds the folder that holds the game's files (<c>prefs.db</c>, <c>analytics.jsonl</c>,
/// <c>debug.log</c>), makes sure it exists, and keeps it to one running game at a time.
/// </summary>
public static class DataFolder
{
    /// <summary>Name of the preference store file inside the data folder.</summary>
    public const string PreferencesFile = "prefs.db";

    /// <summary>Name of the analytics event file inside the data folder.</summary>
    public const string AnalyticsFile = "analytics.jsonl";

    /// <summary>Name of the file inside the data folder that keeps the generated pictures between starts.</summary>
    public const string ArtCacheFile = "art.cache";

    /// <summary>Name of the debug log file inside the data folder.</summary>
    public const string DebugLogFile = "debug.log";

    /// <summary>The analytics events waiting for upload (SQLite).</summary>
    public const string AnalyticsQueueFile = "analytics-queue.db";

    /// <summary>Name of the file a running game holds locked inside the data folder.</summary>
    public const string LockFile = "tessaly.lock";

    /// <summary>
    /// The data folder as a full path, created when missing. A non-empty
    /// <paramref name="overrideDir"/> (the host's <c>--data-dir</c>) wins; otherwise
    /// <c>%APPDATA%\Tessaly</c> on Windows, <c>$XDG_DATA_HOME/tessaly</c> elsewhere when that
    /// variable holds an absolute path, else <c>~/.local/share/tessaly</c>.
    /// </summary>
    /// <exception cref="DataFolderException">The path names something that is not a folder, or the folder
    /// cannot be created.</exception>
    public static string Resolve(string? overrideDir)
    {
        var folder = Find(overrideDir);
        var named = Named(overrideDir, folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var blocking = NearestExisting(folder);
            var reason = blocking is not null && File.Exists(blocking) ? $"{blocking} is not a folder" : Reason(e);
            throw new DataFolderException($"{named} cannot be created ({reason})", e);
        }
        return folder;
    }

    /// <summary>
    /// The data folder <see cref="Resolve"/> would use, as a full path, without making it: for the commands that
    /// only read what a game stored. It may not exist yet.
    /// </summary>
    /// <exception cref="DataFolderException">The path names something that is not a folder.</exception>
    public static string Find(string? overrideDir)
    {
        var folder = Locate(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());
        if (File.Exists(folder) || (!Directory.Exists(folder) && Path.Exists(folder)))
        {
            throw new DataFolderException($"{Named(overrideDir, folder)} is not a folder");
        }
        return folder;
    }

    private static string Named(string? overrideDir, string folder) =>
        string.IsNullOrWhiteSpace(overrideDir) ? $"the data folder {folder}" : $"--data-dir: '{overrideDir}'";

    /// <summary>
    /// Takes the folder for one running game: an advisory lock on <see cref="LockFile"/>, held until the
    /// returned object is disposed. The system drops the lock when the process ends in any way, so a crash
    /// never leaves the folder taken.
    /// <para>A folder or a dangling link where the lock file belongs is set aside (renamed) so that a lock file
    /// can be made, and <paramref name="report"/> is told in one line.</para>
    /// </summary>
    /// <exception cref="DataFolderException">Another running game holds the folder, or the folder cannot be
    /// written.</exception>
    public static IDisposable Lock(string folder, Action<string>? report = null)
    {
        var path = Path.Combine(folder, LockFile);
        if (SideFile.NotAFile(path) is { } what)
        {
            try
            {
                var aside = SideFile.SetAside(path);
                report?.Invoke($"the lock file {path} was {what}; it is set aside as {Path.GetFileName(aside)} and a new one is made");
            }
            catch (IOException e)
            {
                throw new DataFolderException($"the data folder {folder} cannot be used: its lock file {LockFile} is {what} and cannot be set aside ({Reason(e)})", e);
            }
        }
        try
        {
            // FileShare.None is an exclusive advisory lock (flock on Unix) that a second open refuses at once.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            // The runtime can be told to skip its flock (DOTNET_SYSTEM_IO_DISABLEFILELOCKING); the lock is taken
            // here as well, which is a no-op when the runtime already holds it on this descriptor.
            if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || OperatingSystem.IsMacOS())
                && Flock((int)stream.SafeFileHandle.DangerousGetHandle(), LockExclusive | LockNonBlocking) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                stream.Dispose();
                throw new IOException(Marshal.GetPInvokeErrorMessage(errno), errno);
            }
            return stream;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFolderException($"the data folder {folder} cannot be written ({Reason(e)})", e);
        }
        catch (IOException e) when (IsHeldByOther(e))
        {
            throw new DataFolderException($"the data folder {folder} is in use by another running game", e);
        }
        catch (IOException e)
        {
            throw new DataFolderException($"the data folder {folder} cannot be written ({Reason(e)})", e);
        }
    }

    /// <summary>The folder <see cref="Resolve"/> would use, without touching the disk.</summary>
    internal static string Locate(string? overrideDir, Func<string, string?> environment, bool windows)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }
        if (windows)
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrEmpty(appData))
            {
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            }
            return Path.Combine(appData, "Tessaly");
        }
        // A relative XDG_DATA_HOME is invalid by the base-directory rules and is ignored.
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
        {
            return Path.Combine(dataHome, "tessaly");
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return Path.Combine(home, ".local", "share", "tessaly");
    }

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    private static string? NearestExisting(string path)
    {
        for (var p = Path.GetDirectoryName(path); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (Path.Exists(p))
            {
                return p;
            }
        }
        return null;
    }

    // The exclusive open was refused because another open holds the lock (EWOULDBLOCK on Linux and the BSDs,
    // a sharing or lock violation on Windows).
    private static bool IsHeldByOther(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    // The system's words for a failure, without the path that .NET puts into its messages.
    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        FileNotFoundException or DirectoryNotFoundException => "no file can be made in it",
        IOException when !OperatingSystem.IsWindows() && e.HResult is > 0 and < 4096 =>
            Marshal.GetPInvokeErrorMessage(e.HResult).ToLowerInvariant(),
        _ => e.Message,
    };
}

/// <summary>The data folder cannot be used; the message says why in one line.</summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
