using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessaly.Tests.Desktop;

/// <summary>
/// A private X display for the window tests: an Xvfb server on a display number it chooses, started once for
/// the test class and stopped afterwards; the game runs as <see cref="GameProgram"/> starts it.
/// <see cref="Unavailable"/> says why the tests must skip when there is no Xvfb or no built executable.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    public VirtualDisplay()
    {
        XdoToolPath = FindOnPath("xdotool");
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Unavailable = "Xvfb is not installed (apt-get install -y xvfb)";
            return;
        }
        if (GameProgram.Unavailable is { } missing)
        {
            Unavailable = missing;
            return;
        }
        // Xvfb picks a free display number itself and writes it to its output: it knows a lock file left by a
        // server that died (and reuses that number), which a check for the file here cannot tell.
        var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        var process = Process.Start(info)!;
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out var number) && !process.HasExited)
        {
            server = process;
            Display = $":{number}";
        }
        else
        {
            Stop(process);
        }
        if (server is null)
        {
            Unavailable = "no Xvfb display could be started";
        }
    }

    /// <summary>The display name (":57"), or null when unavailable.</summary>
    public string? Display { get; }

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public string? Unavailable { get; }

    /// <summary>The xdotool program, or null when it is not installed.</summary>
    public string? XdoToolPath { get; }

    /// <summary>Starts the executable on the display with the given arguments.</summary>
    public Process Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>Starts the executable on the display with the given arguments and extra environment variables.</summary>
    public Process Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = GameProgram.StartInfo(args);
        info.Environment["DISPLAY"] = Display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }
        var process = Process.Start(info)!;
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>Runs xdotool with the given arguments on the display and waits for it.</summary>
    public int XdoTool(params string[] args) => Tool(XdoToolPath!, args);

    public void Dispose()
    {
        if (server is not null)
        {
            Stop(server);
        }
    }

    private int Tool(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["DISPLAY"] = Display;
        using var p = Process.Start(info)!;
        p.WaitForExit(30_000);
        return p.HasExited ? p.ExitCode : -1;
    }

    // Ended with SIGTERM, so that the server removes its lock file and socket; a killed server leaves them behind.
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                _ = kill(p.Id, SigTerm);
                if (!p.WaitForExit(5000))
                {
                    p.Kill();
                    p.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
        }
        p.Dispose();
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
