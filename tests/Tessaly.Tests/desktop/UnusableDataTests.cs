/*
 * Runs the desktop program inside the test process on data it cannot use, and checks its exit code
 * and error output. Each case breaks either the preference file or the folder path, under both the
 * prefs command and a headless run. Every case works in its own temporary folder, which Dispose
 * deletes.
 */
using Tessaly.Desktop;
using Tessaly.Platform;

namespace Tessaly.Tests.Desktop;

public sealed class UnusableDataTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-unusable-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A data folder that is a file, or a preference store that is not a database: one line, exit code 1.
    [Theory]
    [InlineData("store", "prefs", "cannot be used")]
    [InlineData("store", "--headless --frames 1", "cannot be used")]
    [InlineData("folder", "prefs", "tessaly: ")]
    [InlineData("folder", "--headless --frames 1", "tessaly: ")]
    public void An_unusable_data_folder_or_store_ends_the_run_with_one_clear_line(string broken, string command, string message)
    {
        var dataDir = folder;
        if (broken == "store")
        {
            File.WriteAllText(Path.Combine(folder, DataFolder.PreferencesFile), "this is not a database, only some text in a file");
        }
        else
        {
            dataDir = Path.Combine(folder, "plain-file");
            // The path now names an existing file, so no folder can be opened or created there.
            File.WriteAllText(dataDir, "");
        }
        var error = new StringWriter();
        var args = command.Split(' ').Concat(["--data-dir", dataDir]).ToArray();
        var code = DesktopApp.Run(args, new HostEnvironment(_ => null, new StringWriter(), error, IsLinux: true));
        Assert.Equal(1, code);
        // Trailing line breaks are dropped so that they do not count as a line; a stack trace
        // would still give several entries.
        var lines = error.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("tessaly: ", lines[0]);
        Assert.Contains(message, lines[0]);
    }
}
