using System.Text.RegularExpressions;
using System.Xml.Linq;
using Tessaly.Tests.Desktop;

namespace Tessaly.Tests.Packaging;

/// <summary>
/// The Debian package packaging/build-deb.sh makes of the native Linux build, checked with Debian's own
/// validators. Installing it for real changes the machine, so that test runs only where it is asked for
/// (CI sets TESSALY_SYSTEM_PACKAGE_TESTS=1 and runs as root).
/// </summary>
public sealed partial class DebianPackageTests : IDisposable
{
    private static readonly Lazy<(string? deb, string log)> Built = new(Build);

    // What lintian reports of every self-contained .NET program that bundles its native libraries: the
    // runtime's own zlib is linked into the program, and the plotting library's native drawing library is
    // built with its own FreeType, libjpeg and libpng (inside the one program file, or beside the native build).
    [GeneratedRegex(@"^E: tessaly: embedded-library (zlib|freetype|libjpeg|libpng) \[usr/(games|lib/tessaly)/(tessaly|libSkiaSharp\.so)\]$")]
    private static partial Regex Unavoidable();

    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-deb-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Deb()
    {
        foreach (var tool in new[] { "dpkg-deb", "help2man" })
        {
            if (PublishedBuild.Tool(tool) is null)
            {
                Assert.Skip($"{tool} is not installed (apt-get install -y dpkg help2man), so no package can be built");
            }
        }
        var (deb, log) = Built.Value;
        Assert.True(deb is not null, $"packaging/build-deb.sh failed:\n{log}");
        return deb!;
    }

    // The package ships the native build: the one CI has published already (TESSALY_NATIVE_BUILD names its
    // folder), or one published here.
    private static (string? deb, string log) Build()
    {
        var given = Environment.GetEnvironmentVariable("TESSALY_NATIVE_BUILD");
        var native = given is { Length: > 0 } && File.Exists(Path.Combine(given, "tessaly")) ? given : PublishedBuild.Folder("linux-x64-native");
        var program = Path.Combine(native, "tessaly");
        var output = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(program)!)!, "deb");
        var (code, said, error) = PublishedBuild.Run(Path.Combine(PublishedBuild.RepoRoot!, "packaging", "build-deb.sh"),
            ["--program", program, "--out", output]);
        return (code == 0 ? said.Trim() : null, said + error);
    }

    private string Unpacked()
    {
        var root = Path.Combine(folder, "root");
        var (code, _, error) = PublishedBuild.Run("dpkg-deb", ["-x", Deb(), root]);
        Assert.True(code == 0, error);
        return root;
    }

    private static string NeedTool(string name, string package)
    {
        var tool = PublishedBuild.Tool(name);
        if (tool is null)
        {
            Assert.Skip($"{name} is not installed (apt-get install -y {package})");
        }
        return tool!;
    }

    [Fact]
    public void The_package_holds_the_program_its_entry_icons_listing_manual_and_papers()
    {
        var root = Unpacked();
        Assert.Matches(@"/tessaly_\d+\.\d+\.\d+_amd64\.deb$", Deb());
        var expected = new List<string>
        {
            "usr/games/tessaly", "usr/lib/tessaly/tessaly", "usr/lib/tessaly/libraylib.so", "usr/lib/tessaly/libe_sqlite3.so",
            "usr/lib/tessaly/libSkiaSharp.so", "usr/lib/tessaly/libHarfBuzzSharp.so", "usr/share/applications/tessaly.desktop", "usr/share/metainfo/com.tessaly.game.metainfo.xml",
            "usr/share/man/man6/tessaly.6.gz", "usr/share/doc/tessaly/copyright", "usr/share/doc/tessaly/changelog.gz",
        };
        expected.AddRange(new[] { 16, 22, 24, 32, 36, 48, 64, 72, 96, 128, 192, 256, 512 }.Select(s => $"usr/share/icons/hicolor/{s}x{s}/apps/tessaly.png"));
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order().ToArray();
        Assert.Equal(expected.Order(), files);
        // The program lives with its libraries in /usr/lib/tessaly; the command on the path leads there.
        Assert.Equal("../lib/tessaly/tessaly", new FileInfo(Path.Combine(root, "usr/games/tessaly")).LinkTarget);
        var entry = File.ReadAllText(Path.Combine(root, "usr/share/applications/tessaly.desktop"));
        Assert.Contains("\nExec=/usr/games/tessaly\n", entry);
        // The manual is the program's own help: every flag it lists is there.
        var (_, manual, _) = PublishedBuild.Run("sh", ["-c", $"gzip -dc '{root}/usr/share/man/man6/tessaly.6.gz'"]);
        foreach (var flag in new[] { "data\\-dir", "headless", "autoplay", "games", "DOTNET_BUNDLE_EXTRACT_BASE_DIR" })
        {
            Assert.Contains(flag, manual);
        }
    }

    [Fact]
    public void The_entry_and_the_listing_pass_their_validators()
    {
        var dfv = NeedTool("desktop-file-validate", "desktop-file-utils");
        var appstream = NeedTool("appstreamcli", "appstream");
        var root = Unpacked();
        var entry = PublishedBuild.Run(dfv, [Path.Combine(root, "usr/share/applications/tessaly.desktop")]);
        Assert.True(entry.code == 0 && (entry.output + entry.error).Trim().Length == 0, entry.output + entry.error);
        // The listing as installed, with the entry and the icons it names beside it.
        var listing = PublishedBuild.Run(appstream, ["validate-tree", "--no-net", "--pedantic", root]);
        Assert.True(listing.code == 0, listing.output + listing.error);
        // Nothing worse than a note: an older validator does not know the developer tag yet.
        Assert.DoesNotMatch(@"(?m)^[EW]: ", listing.output);
    }

    [Fact]
    public void The_listing_describes_the_game_as_the_software_centres_ask()
    {
        var xml = XDocument.Load(Path.Combine(PublishedBuild.RepoRoot ?? "", "packaging", "com.tessaly.game.metainfo.xml"));
        var c = xml.Root!;
        Assert.Matches(@"^[a-z]+(\.[a-z0-9]+)+$", c.Element("id")!.Value);
        Assert.InRange(c.Element("summary")!.Value.Length, 1, 35);
        Assert.Equal("tessaly.desktop", c.Element("launchable")!.Value);
        Assert.Equal("oars-1.1", c.Element("content_rating")!.Attribute("type")!.Value);
        Assert.Equal(["keyboard", "pointing", "gamepad"], c.Element("supports")!.Elements("control").Select(e => e.Value));
        Assert.NotNull(c.Element("developer")?.Element("name"));
        Assert.Equal("MIT", c.Element("project_license")!.Value);
        Assert.True(File.Exists(Path.Combine(PublishedBuild.RepoRoot ?? "", "LICENSE")));
        var release = c.Element("releases")!.Elements("release").First();
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", release.Attribute("date")!.Value);
        // Every screenshot is a committed picture of the real window, at most 1000 x 700, of the size it is
        // listed with.
        var shots = c.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!).ToArray();
        Assert.True(shots.Length >= 2);
        foreach (var image in shots)
        {
            var file = Path.Combine(PublishedBuild.RepoRoot ?? "", "packaging", "screenshots", Path.GetFileName(new Uri(image.Value).AbsolutePath));
            var png = PngPicture.Read(file);
            Assert.Equal((int.Parse(image.Attribute("width")!.Value), int.Parse(image.Attribute("height")!.Value)), (png.Width, png.Height));
            Assert.True(png.Width <= 1000 && png.Height <= 700, $"{file} is {png.Width} x {png.Height}");
        }
    }

    [Fact]
    public void Lintian_finds_nothing_but_what_a_self_contained_program_cannot_avoid()
    {
        var lintian = NeedTool("lintian", "lintian");
        var (_, output, error) = PublishedBuild.Run(lintian, ["--fail-on", "none", Deb()]);
        var found = output.Split('\n').Select(l => l.Trim()).Where(l => LintianTag().IsMatch(l)).ToArray();
        Assert.True(found.All(Unavoidable().IsMatch), $"lintian:\n{output}{error}");
    }

    [GeneratedRegex(@"^[EW]: ")]
    private static partial Regex LintianTag();

    [Fact]
    public void The_package_installs_plays_from_its_entry_and_removes_without_a_trace()
    {
        if (Environment.GetEnvironmentVariable("TESSALY_SYSTEM_PACKAGE_TESTS") != "1" || Environment.UserName != "root")
        {
            Assert.Skip("installs the package system-wide: runs as root with TESSALY_SYSTEM_PACKAGE_TESTS=1 (as .ci/run does)");
        }
        var deb = Deb();
        var paths = PublishedBuild.Run("sh", ["-c", $"dpkg-deb --fsys-tarfile '{deb}' | tar -t"]).output
            .Split('\n').Where(p => p.Length > 0 && !p.EndsWith('/')).Select(p => p.TrimStart('.')).ToArray();
        var apt = new Dictionary<string, string?> { ["DEBIAN_FRONTEND"] = "noninteractive" };
        var install = PublishedBuild.Run("apt-get", ["install", "-y", "-o", "DPkg::Lock::Timeout=300", Path.GetFullPath(deb)], apt);
        try
        {
            Assert.True(install.code == 0, install.output + install.error);
            // Every installed file is the package's own, byte for byte.
            var verify = PublishedBuild.Run("dpkg", ["--verify", "tessaly"]);
            Assert.True(verify.code == 0 && verify.output.Trim().Length == 0, verify.output + verify.error);
            // Three games from the installed program, with a data folder of the test's own.
            var data = Path.Combine(folder, "data");
            var games = PublishedBuild.Run("/usr/games/tessaly", ["--headless", "--autoplay", "--games", "3", "--seed", "4", "--data-dir", data]);
            Assert.True(games.code == 0, games.error);
            // The menu entry's command opens the game's window (on a display of the test's own, when there is one).
            var exec = File.ReadAllLines("/usr/share/applications/tessaly.desktop").Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..];
            using var display = new VirtualDisplay();
            var shot = Path.Combine(folder, "menu.png");
            var fromMenu = display.Display is null
                ? PublishedBuild.Run(exec, ["--headless", "--frames", "60", "--data-dir", data])
                : PublishedBuild.Run(exec, ["--frames", "60", "--data-dir", data, "--screenshot", shot], new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
            Assert.True(fromMenu.code == 0, fromMenu.error);
            Assert.True(display.Display is null || File.Exists(shot));
        }
        finally
        {
            var remove = PublishedBuild.Run("apt-get", ["remove", "-y", "-o", "DPkg::Lock::Timeout=300", "tessaly"], apt);
            Assert.True(remove.code == 0, remove.output + remove.error);
        }
        Assert.DoesNotContain(paths, File.Exists);
        var status = PublishedBuild.Run("dpkg-query", ["-W", "-f=${db:Status-Status}", "tessaly"]);
        Assert.True(status.code != 0 || status.output.Trim() == "not-installed", $"dpkg still knows the package: {status.output}");
    }
}
