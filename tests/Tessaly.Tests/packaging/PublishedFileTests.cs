/*
 * Runs the published linux-x64 program as a separate process in two hostile settings: without
 * fontconfig, and with a home that cannot hold its native libraries. PublishedBuild supplies the
 * program and runs it, and the tests read its exit code, its error text and the files it leaves in
 * their temporary folder. Only the drawing test needs the virtual display; the unpacking test
 * plays headless.
 */
using Tessaly.Tests.Desktop;

namespace Tessaly.Tests.Packaging;

/// <summary>The published Linux file as a player runs it: on a machine without fontconfig, and with a home
/// folder it cannot unpack its native libraries into.</summary>
public sealed class PublishedFileTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-published-face-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_single_file_draws_the_display_face_without_fontconfig()
    {
        if (display.Unavailable is { } why)
        {
            Assert.Skip(why);
        }
        // Comes after the display check, since a publish is slow and would be wasted on a test
        // about to be skipped.
        var program = Path.Combine(PublishedBuild.Folder("linux-x64"), "tessaly");
        var data = Path.Combine(folder, "data");
        var shot = Path.Combine(folder, "shot.png");
        // No fontconfig: its configuration names nothing and its matcher is not on PATH.
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display,
            ["WAYLAND_DISPLAY"] = null,
            ["FONTCONFIG_FILE"] = Path.Combine(folder, "no-fonts.conf"),
            ["PATH"] = Path.Combine(folder, "bin"),
            ["HOME"] = folder,
            ["XDG_DATA_HOME"] = null,
        };
        var (code, _, error) = PublishedBuild.Run(program, ["--frames", "240", "--seed", "3", "--data-dir", data, "--screenshot", shot], environment);

        Assert.True(code == 0, $"exit {code}: {error}");
        var log = File.ReadAllText(Path.Combine(data, "debug.log"));
        Assert.DoesNotContain("built-in font", log + error);
        Assert.DoesNotContain("fc-match", log + error);
        Assert.Equal((540, 960), (PngPicture.Read(shot).Width, PngPicture.Read(shot).Height));
    }

    [Fact]
    public void A_home_it_cannot_unpack_into_is_told_in_one_line_and_the_variable_is_the_way_out()
    {
        var program = Path.Combine(PublishedBuild.Folder("linux-x64"), "tessaly");
        var home = Path.Combine(folder, "home-is-a-file");
        // A plain file in place of the home folder stops even a root user from creating folders
        // under it, which removed write permissions would not.
        File.WriteAllText(home, "");
        string[] games = ["--headless", "--autoplay", "--games", "1", "--seed", "2", "--data-dir", Path.Combine(folder, "data")];
        // The variable is removed, so a value set on the test machine cannot rescue the run.
        var refused = PublishedBuild.Run(program, games, new Dictionary<string, string?> { ["HOME"] = home, ["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = null });
        Assert.Equal(1, refused.code);
        var line = Assert.Single(refused.error.TrimEnd('\n').Split('\n'));
        Assert.Contains("set DOTNET_BUNDLE_EXTRACT_BASE_DIR to a folder that can be written", line);

        var unpacked = Path.Combine(folder, "unpacked");
        // HOME is still the unusable file, so success here is owed to the variable alone.
        var played = PublishedBuild.Run(program, games, new Dictionary<string, string?> { ["HOME"] = home, ["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = unpacked });
        Assert.True(played.code == 0, played.error);
        // Ordinal order puts capitals before small letters, hence libH, libS, libe, libr. The
        // comparison is exact: a native library added to or dropped from the build has to be
        // changed here too.
        var libraries = Directory.GetFiles(unpacked, "*.so", SearchOption.AllDirectories).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(["libHarfBuzzSharp.so", "libSkiaSharp.so", "libe_sqlite3.so", "libraylib.so"], libraries);
    }
}
