using System.Diagnostics;

namespace Tessaly.Tests.Desktop;

/// <summary>
/// The game's program as the tests start it: the file named by <c>TESSALY_EXECUTABLE</c> (a published build,
/// for instance the native one) when that is set, else the tessaly.dll built beside the tests, under dotnet.
/// </summary>
public static class GameProgram
{
    public const string Variable = "TESSALY_EXECUTABLE";

    /// <summary>The published executable the tests run, or null for the build beside them.</summary>
    public static string? Published { get; } = FindPublished();

    /// <summary>Why the program cannot be started here, or null when it can.</summary>
    public static string? Unavailable =>
        Published is not null || File.Exists(Path.Combine(AppContext.BaseDirectory, "tessaly.runtimeconfig.json"))
            ? null
            : "the desktop executable (tessaly.dll) was not found next to the tests";

    /// <summary>What starts the program with <paramref name="args"/>, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        ProcessStartInfo info;
        if (Published is not null)
        {
            info = new ProcessStartInfo(Published);
        }
        else
        {
            info = new ProcessStartInfo("dotnet");
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tessaly.dll"));
        }
        info.UseShellExecute = false;
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    // A name that leads nowhere fails every test that starts the program rather than quietly testing the build
    // beside the tests instead.
    private static string? FindPublished()
    {
        var named = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(named))
        {
            return null;
        }
        var full = Path.GetFullPath(named);
        return File.Exists(full) ? full : throw new FileNotFoundException($"{Variable} names {full}, which does not exist");
    }
}
