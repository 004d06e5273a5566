using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tessaly.Tests.Packaging;

/// <summary>
/// The game as players get it: published with one of the repository's profiles into a folder of its own, once
/// per test run and profile, and run as that published file. Publishes are made one after another, since the
/// profiles share the intermediate files of the projects they build.
/// </summary>
internal static class PublishedBuild
{
    private static readonly ConcurrentDictionary<string, Lazy<(string? folder, string log)>> Builds = new();
    private static readonly object Serial = new();

    /// <summary>The repository's root folder (the one holding the solution), or null outside a checkout.</summary>
    public static string? RepoRoot { get; } = FindRoot();

    private static readonly string Root = Path.Combine(Path.GetTempPath(), $"tessaly-published-{Environment.ProcessId}");

    static PublishedBuild() =>
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };

    /// <summary>The folder <paramref name="profile"/> published into; the test fails with the publish's
    /// output when it could not be made, and is skipped outside a checkout.</summary>
    public static string Folder(string profile)
    {
        if (RepoRoot is null)
        {
            Assert.Skip("the repository's sources are not above the test folder, so nothing can be published");
        }
        var (folder, log) = Builds.GetOrAdd(profile, p => new Lazy<(string?, string)>(() => Publish(p))).Value;
        Assert.True(folder is not null, $"dotnet publish -p:PublishProfile={profile} failed:\n{log}");
        return folder!;
    }

    /// <summary>Runs <paramref name="program"/> with <paramref name="args"/> and waits for it (at most a few
    /// minutes, a guard against a hang): its exit code and what it wrote to each stream.</summary>
    public static (int code, string output, string error) Run(string program, IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null, int timeoutMs = 300_000)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }
        using var p = Process.Start(info)!;
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"{program} {string.Join(' ', args)} did not end:\n{output.Result}\n{error.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>The program <paramref name="name"/> on PATH (or in the system's own folders), or null.</summary>
    public static string? Tool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(["/usr/local/bin", "/usr/bin", "/bin", "/usr/sbin", "/sbin"])
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    private static (string? folder, string log) Publish(string profile)
    {
        lock (Serial)
        {
            var folder = Path.Combine(Root, profile);
            Directory.CreateDirectory(folder);
            // The test host's own build settings must not leak into the publish.
            var environment = Environment.GetEnvironmentVariables().Keys.Cast<string>()
                .Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase))
                .ToDictionary(k => k, _ => (string?)null);
            environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            // The native profile refuses trim and ahead-of-time warnings; as in CI, the package tests take the
            // build with them (they are about the package), and the native build's own tests name them.
            string[] lenient = profile.EndsWith("-native", StringComparison.Ordinal) ? ["-p:TreatWarningsAsErrors=false"] : [];
            var (code, output, error) = Run("dotnet",
                ["publish", Path.Combine(RepoRoot!, "src", "Tessaly.Desktop"), $"-p:PublishProfile={profile}", .. lenient, "-o", folder, "-nologo"],
                environment, RepoRoot, timeoutMs: 900_000);
            return (code == 0 ? folder : null, output + error);
        }
    }

    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tessaly.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "src", "Tessaly.Desktop")))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}
