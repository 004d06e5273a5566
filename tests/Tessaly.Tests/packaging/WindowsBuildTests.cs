using System.IO.Compression;
using System.Text.RegularExpressions;
using Tessaly.Tests.Desktop;

namespace Tessaly.Tests.Packaging;

/// <summary>
/// The Windows download (packaging/build-windows-zip.sh), unpacked as a player would and run under Wine in a
/// Wine folder of its own: the same program as on Linux, with the same games for the same seed.
/// </summary>
public sealed partial class WindowsBuildTests : IClassFixture<WindowsBuildTests.Unpacked>, IDisposable
{
    private readonly Unpacked build;
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-windows-").FullName;

    public WindowsBuildTests(Unpacked build) => this.build = build;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The zip, unpacked once for the class, and the Wine folder the program runs in.</summary>
    public sealed class Unpacked : IDisposable
    {
        private readonly Lazy<string> program;

        public Unpacked()
        {
            Wine = PublishedBuild.Tool("wine");
            Prefix = Directory.CreateTempSubdirectory("tessaly-wine-").FullName;
            program = new(Unpack);
        }

        public string? Wine { get; }

        public string Prefix { get; }

        /// <summary>tessaly.exe as unpacked from the zip.</summary>
        public string Program => program.Value;

        public (int code, string output, string error) Run(IEnumerable<string> args, string? display = null) =>
            Wined([Program, .. args], display);

        private (int code, string output, string error) Wined(IEnumerable<string> args, string? display) =>
            PublishedBuild.Run(Wine!, args, new Dictionary<string, string?>
            {
                ["WINEPREFIX"] = Prefix,
                ["WINEDEBUG"] = "-all",
                // No web engine is wanted in the fresh Wine folder, so none is offered for download; and a program
                // that fails ends with its exit code instead of starting Wine's debugger, which outlives the test.
                ["WINEDLLOVERRIDES"] = "mshtml=;winedbg.exe=d",
                ["DISPLAY"] = display,
                ["WAYLAND_DISPLAY"] = null,
            });

        private string Unpack()
        {
            var published = PublishedBuild.Folder("win-x64");
            var output = Path.Combine(Prefix, "download");
            var (code, zip, error) = PublishedBuild.Run(Path.Combine(PublishedBuild.RepoRoot!, "packaging", "build-windows-zip.sh"),
                ["--folder", published, "--out", output]);
            Assert.True(code == 0, zip + error);
            Assert.Matches(@"/tessaly_\d+\.\d+\.\d+_win-x64\.zip$", zip.Trim());
            // The Wine folder is set up without a display, so that no installer window can wait for an answer.
            var boot = Wined(["wineboot", "--init"], display: null);
            Assert.True(boot.code == 0, boot.output + boot.error);
            var into = Path.Combine(Prefix, "drive_c", "Games");
            ZipFile.ExtractToDirectory(zip.Trim(), into);
            return Path.Combine(into, "tessaly", "tessaly.exe");
        }

        public void Dispose()
        {
            // The Wine folder's own server lingers a few seconds after its last program: ended before the
            // folder goes.
            if (Wine is not null && PublishedBuild.Tool("wineserver") is { } server)
            {
                PublishedBuild.Run(server, ["-k"], new Dictionary<string, string?> { ["WINEPREFIX"] = Prefix }, timeoutMs: 60_000);
            }
            Directory.Delete(Prefix, recursive: true);
        }
    }

    private void NeedWine()
    {
        if (build.Wine is null)
        {
            Assert.Skip("Wine is not installed (apt-get install -y wine wine64)");
        }
        if (PublishedBuild.Tool("zip") is null)
        {
            Assert.Skip("zip is not installed (apt-get install -y zip), so the download cannot be made");
        }
    }

    // Wine sees the machine's files on its drive Z:.
    private static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    [Fact]
    public void Under_Wine_it_prints_its_version_plays_the_Linux_games_and_lists_its_preferences()
    {
        NeedWine();
        var version = build.Run(["--version"]);
        Assert.True(version.code == 0, version.error);
        Assert.Matches(@"^\d+\.\d+\.\d+", version.output.Trim());

        var windows = Path.Combine(folder, "windows");
        var linux = Path.Combine(folder, "linux");
        string[] games = ["--headless", "--autoplay", "--games", "3", "--seed", "7"];
        var run = build.Run([.. games, "--data-dir", WindowsPath(windows)]);
        Assert.True(run.code == 0, run.output + run.error);
        var native = PublishedBuild.Run(Path.Combine(PublishedBuild.Folder("linux-x64"), "tessaly"), [.. games, "--data-dir", linux]);
        Assert.True(native.code == 0, native.error);
        var played = GameOvers(windows);
        Assert.Equal(3, played.Length);
        Assert.Equal(GameOvers(linux), played);

        var prefs = build.Run(["prefs", "--data-dir", WindowsPath(windows)]);
        Assert.True(prefs.code == 0, prefs.error);
        var best = played.Max(g => int.Parse(ScoreOf().Match(g).Groups[1].Value));
        Assert.Contains($"best={best}", prefs.output.Split('\n').Select(l => l.TrimEnd('\r')));
    }

    [Fact]
    public void Under_Wine_the_window_shows_the_same_board_as_on_Linux()
    {
        NeedWine();
        using var display = new VirtualDisplay();
        if (display.Display is null)
        {
            Assert.Skip(display.Unavailable ?? "no virtual display");
        }
        string[] args = ["--frames", "300", "--seed", "3"];
        var windowsShot = Path.Combine(folder, "windows.png");
        // A window start under Wine on a heavily loaded machine has been seen to end early once in a whole run and
        // pass alone; a second start in a fresh data folder tells that apart from a build that never opens. The
        // failure names the exit code and the game's own log of both starts.
        var failures = new List<string>();
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            var data = Path.Combine(folder, "w" + attempt);
            var run = build.Run([.. args, "--data-dir", WindowsPath(data), "--screenshot", WindowsPath(windowsShot)], display.Display);
            if (run.code == 0)
            {
                break;
            }
            var log = Path.Combine(data, "debug.log");
            failures.Add($"start {attempt}: exit {run.code}\n{string.Join('\n', run.error.Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)))}\n"
                + (File.Exists(log) ? File.ReadAllText(log) : "(no debug.log)"));
        }
        Assert.True(failures.Count < 2, string.Join("\n", failures));
        var linuxShot = Path.Combine(folder, "linux.png");
        var native = PublishedBuild.Run(Path.Combine(PublishedBuild.Folder("linux-x64"), "tessaly"),
            [.. args, "--data-dir", Path.Combine(folder, "l"), "--screenshot", linuxShot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        Assert.True(native.code == 0, native.error);

        var (onWine, onLinux) = (PngPicture.Read(windowsShot), PngPicture.Read(linuxShot));
        Assert.Equal((onLinux.Width, onLinux.Height), (onWine.Width, onWine.Height));
        // The middle of each of the 64 cells of the board: the same blocks in both, bar a cell or two under
        // the tutorial's moving hand; and the board holds blocks of several colours, not an empty picture.
        // The board's place in the 540 x 960 layout, scaled to the window the picture is of.
        var scale = onLinux.Width / 540.0;
        var cells = Enumerable.Range(0, 64).Select(i => (x: (int)(scale * (68 + 57.5 * (i % 8))), y: (int)(scale * (248 + 57.5 * (i / 8))))).ToArray();
        var same = cells.Count(c => Near(onWine.Rgb(c.x, c.y), onLinux.Rgb(c.x, c.y)));
        Assert.True(same >= 60, $"only {same} of the 64 cells look alike");
        Assert.True(cells.Select(c => onWine.Rgb(c.x, c.y) & 0xF0F0F0).Distinct().Count() >= 4, "the board shows no blocks");
    }

    private static bool Near(int a, int b) =>
        Math.Abs((a >> 16) - (b >> 16)) <= 24 && Math.Abs(((a >> 8) & 0xFF) - ((b >> 8) & 0xFF)) <= 24 && Math.Abs((a & 0xFF) - (b & 0xFF)) <= 24;

    // "game over 2: score 454, moves 56", without the time in front.
    private static string[] GameOvers(string data) =>
        File.ReadAllLines(Path.Combine(data, "debug.log"))
            .Select(l => GameOver().Match(l)).Where(m => m.Success).Select(m => m.Value).ToArray();

    [GeneratedRegex(@"game over \d+: score \d+, moves \d+")]
    private static partial Regex GameOver();

    [GeneratedRegex(@"score (\d+)")]
    private static partial Regex ScoreOf();
}
