using Tessaly.Desktop;
using Tessaly.Sim;

namespace Tessaly.Tests.Sim;

/// <summary>Runs <c>tessaly simulate …</c> in the test process, as the executable parses it, with the plots in
/// the game's display face.</summary>
internal static class SimCli
{
    /// <summary>Runs the command line <paramref name="args"/> after <c>simulate</c>, on three worker threads unless
    /// it names its own.</summary>
    public static int Run(params string[] args) => Run(new StringWriter(), args);

    public static int Run(StringWriter error, params string[] args) => Run(new StringWriter(), error, args);

    public static int Run(StringWriter output, StringWriter error, params string[] args)
    {
        var command = SimCommand.Create(output, error, () => false, weight => DisplayFace.Read(weight));
        var root = new System.CommandLine.RootCommand { command };
        // A few worker threads each, so that these tests leave cores to the timed ones running beside them.
        if (!args.Contains("--jobs") && args.FirstOrDefault() != "merge")
        {
            args = [.. args, "--jobs", "3"];
        }

        var parsed = root.Parse(["simulate", .. args]);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                error.WriteLine(e.Message);
            }

            return SimCommand.UsageError;
        }

        return parsed.Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>A temporary folder, removed when disposed.</summary>
    public sealed class TempRoot : IDisposable
    {
        public TempRoot() => Path = Directory.CreateTempSubdirectory("tessaly-sim-").FullName;

        public string Path { get; }

        public string this[string name] => System.IO.Path.Combine(Path, name);

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>Asserts that two folders hold the same files, byte for byte.</summary>
    public static void AssertSameFiles(string expected, string actual)
    {
        var names = Directory.GetFiles(expected).Select(System.IO.Path.GetFileName).Order().ToList();
        Assert.Equal(names, Directory.GetFiles(actual).Select(System.IO.Path.GetFileName).Order().ToList());
        foreach (var file in names)
        {
            Assert.True(File.ReadAllBytes(System.IO.Path.Combine(expected, file!)).AsSpan()
                .SequenceEqual(File.ReadAllBytes(System.IO.Path.Combine(actual, file!))), $"{file} differs");
        }
    }

    /// <summary>Copies a folder's files into a new folder.</summary>
    public static string Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            File.Copy(f, System.IO.Path.Combine(to, System.IO.Path.GetFileName(f)));
        }

        return to;
    }
}
