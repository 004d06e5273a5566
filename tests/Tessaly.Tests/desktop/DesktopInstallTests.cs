/*
 * Runs the install-desktop and uninstall-desktop commands inside the test process and looks at the
 * files they leave below a temporary folder. Env passes that folder as XDG_DATA_HOME through the
 * environment lookup, which keeps the user's own menu entries out of the tests. The quoting tests
 * skip the commands and check the text from DesktopInstall.Entry, once against expected lines and
 * once with desktop-file-validate where it is installed.
 */
using Tessaly.App;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class DesktopInstallTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("tessaly-xdg-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    [Fact]
    public void Install_writes_the_entry_and_every_icon_size_and_uninstall_takes_back_only_those()
    {
        // Another program's entry in the same folder, so an uninstall that cleared the folder
        // instead of its own files would be noticed.
        var stranger = Path.Combine(home, "applications", "other.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(stranger)!);
        File.WriteAllText(stranger, "[Desktop Entry]\n");
        var output = new StringWriter();

        Assert.Equal(0, DesktopApp.Run(["install-desktop"], Env(output)));
        var entry = File.ReadAllText(Path.Combine(home, "applications", "tessaly.desktop"));
        Assert.StartsWith("[Desktop Entry]\n", entry);
        Assert.Contains("\nType=Application\n", entry);
        Assert.Contains("\nName=Tessaly\n", entry);
        Assert.Contains("\nIcon=tessaly\n", entry);
        Assert.Contains("\nCategories=Game;LogicGame;\n", entry);
        // Only the key is checked, as the path depends on how the tests are run. The line breaks
        // around the other patterns make them match whole lines.
        Assert.Contains("\nExec=", entry);
        foreach (var size in AppIconArt.ThemeSizes)
        {
            var icon = PngPicture.Read(Path.Combine(home, "icons", "hicolor", $"{size}x{size}", "apps", "tessaly.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // A rounded tile: clear in the corner, opaque in the middle.
            Assert.Equal(0, icon.Alpha(0, 0));
            Assert.Equal(255, icon.Alpha(size / 2, size / 2));
        }
        // Installing again replaces the files in place.
        Assert.Equal(0, DesktopApp.Run(["install-desktop"], Env(output)));

        Assert.Equal(0, DesktopApp.Run(["uninstall-desktop"], Env(output)));
        // Lists files only, so folders left empty by the uninstall do not fail this.
        Assert.Equal([stranger], Directory.GetFiles(home, "*", SearchOption.AllDirectories));
        // Nothing left to remove is not an error.
        Assert.Equal(0, DesktopApp.Run(["uninstall-desktop"], Env(output)));
    }

    /// <summary>
    /// One backslash in the path ends up as four in the entry: quoting makes it two, and the string
    /// value doubles both. The dollar sign gets one from quoting, which becomes two. A percent sign
    /// starts a field code in Exec, so it is written twice, and it needs no quotes by itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { "/opt/tessaly/tessaly" }, "/opt/tessaly/tessaly")]
    [InlineData(new[] { "/home/a b/tessaly" }, "\"/home/a b/tessaly\"")]
    [InlineData(new[] { "/usr/bin/dotnet", "/x/tessaly.dll" }, "/usr/bin/dotnet /x/tessaly.dll")]
    // Inside quotes a dollar sign and a backslash are escaped, and the backslashes escaped again as a string value.
    [InlineData(new[] { "/g/$HOME\\x/tessaly" }, "\"/g/\\\\$HOME\\\\\\\\x/tessaly\"")]
    [InlineData(new[] { "/g/100%/tessaly" }, "/g/100%%/tessaly")]
    public void The_entry_quotes_and_escapes_the_program_path(string[] launch, string exec)
    {
        // Splitting into lines makes the comparison cover the whole Exec line, so a missing quote
        // or extra text at the end fails.
        var lines = DesktopInstall.Entry(launch).Split('\n');
        Assert.Contains($"Exec={exec}", lines);
    }

    [Fact]
    public void The_entry_passes_the_desktop_validator_and_names_the_window_class()
    {
        var validator = new[] { "/usr/bin/desktop-file-validate", "/usr/local/bin/desktop-file-validate" }.FirstOrDefault(File.Exists);
        if (validator is null)
        {
            // Skip throws, so the validator is known to exist from here on.
            Assert.Skip("desktop-file-validate is not installed (apt-get install -y desktop-file-utils)");
        }
        // The program paths of the quoting cases above, each of which must still give a valid entry.
        foreach (var launch in new[] { ["/opt/tessaly/tessaly"], ["/home/a b/tessaly"], ["/usr/bin/dotnet", "/x/tessaly.dll"], new[] { "/g/100%/tessaly" } })
        {
            var entry = DesktopInstall.Entry(launch);
            // The window library names the window's class after its title.
            Assert.Contains($"\nStartupWMClass={DesktopValues.Load().title}\n", entry);
            var file = Path.Combine(home, "tessaly.desktop");
            File.WriteAllText(file, entry);
            var info = new System.Diagnostics.ProcessStartInfo(validator, [file]) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = System.Diagnostics.Process.Start(info)!;
            // The output is read before the wait, because a process blocked on a full pipe would
            // never exit.
            var said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            // Any text fails the case even with exit code 0, so warnings count as well.
            Assert.True(p.ExitCode == 0 && said.Trim().Length == 0, $"{string.Join(' ', launch)}: {said}");
        }
    }

    [Fact]
    public void Outside_freedesktop_systems_install_refuses_with_a_message()
    {
        var error = new StringWriter();
        // The data folder is given here too, so that files written in spite of the refusal would
        // land in it and be seen by the last check.
        var env = new HostEnvironment(k => k == "XDG_DATA_HOME" ? home : null, TextWriter.Null, error, IsLinux: false);
        Assert.Equal(1, DesktopApp.Run(["install-desktop"], env));
        Assert.Contains("install-desktop", error.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(home));
    }

    /// <summary>
    /// Answers null for variables other than XDG_DATA_HOME and drops error text, so tests that use
    /// it judge by exit code and files.
    /// </summary>
    private HostEnvironment Env(TextWriter output) =>
        new(k => k == "XDG_DATA_HOME" ? home : null, output, TextWriter.Null, IsLinux: true);
}
