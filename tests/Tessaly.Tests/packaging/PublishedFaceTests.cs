/*
 * Runs the published linux-x64 program on a virtual display with fontconfig out of reach, and
 * judges it by its exit code, its log and error text, and the size of its screenshot. The class
 * fixture supplies the display and PublishedBuild the program, while one temporary folder serves
 * as home and holds the data and the picture.
 */
using Tessaly.Tests.Desktop;

namespace Tessaly.Tests.Packaging;

/// <summary>The published Linux file on a machine that has no fontconfig: the game draws its own face.</summary>
public sealed class PublishedFaceTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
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
        // Asked for only after the display check, so that a machine without a display skips before
        // paying for a publish.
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
        // Null values remove a variable from the child's environment; variables not named above
        // are inherited.
        var (code, _, error) = PublishedBuild.Run(program, ["--frames", "240", "--seed", "3", "--data-dir", data, "--screenshot", shot], environment);

        Assert.True(code == 0, $"exit {code}: {error}");
        var log = File.ReadAllText(Path.Combine(data, "debug.log"));
        Assert.DoesNotContain("built-in font", log + error);
        Assert.DoesNotContain("fc-match", log + error);
        Assert.Equal((540, 960), (PngPicture.Read(shot).Width, PngPicture.Read(shot).Height));
    }
}
