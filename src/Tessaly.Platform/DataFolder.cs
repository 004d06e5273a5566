namespace Tessaly.Platform;

/// <summary>
/// Finds the folder that holds the game's files (<c>prefs.db</c>, <c>analytics.jsonl</c>,
/// <c>debug.log</c>) and makes sure it exists.
/// </summary>
public static class DataFolder
{
    /// <summary>Name of the preference store file inside the data folder.</summary>
    public const string PreferencesFile = "prefs.db";

    /// <summary>Name of the analytics event file inside the data folder.</summary>
    public const string AnalyticsFile = "analytics.jsonl";

    /// <summary>Name of the debug log file inside the data folder.</summary>
    public const string DebugLogFile = "debug.log";

    /// <summary>
    /// The data folder as a full path, created when missing. A non-empty
    /// <paramref name="overrideDir"/> (the host's <c>--data-dir</c>) wins; otherwise
    /// <c>%APPDATA%\Tessaly</c> on Windows, <c>$XDG_DATA_HOME/tessaly</c> elsewhere when that
    /// variable holds an absolute path, else <c>~/.local/share/tessaly</c>.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        var folder = Locate(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());
        Directory.CreateDirectory(folder);
        return folder;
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
}
