using System.Diagnostics;

namespace Tessaly.Tests.Desktop;

/// <summary>The real window on a private virtual display: what a player would see, read back from screenshots.</summary>
public sealed class WindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private const int BarColor = 0x07090D;

    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A test that cannot run here is reported as skipped, with the reason, never as passed.
    private void NeedDisplay(bool xdotool = false)
    {
        if (display.Unavailable is { } why)
        {
            Assert.Skip(why);
        }
        if (xdotool && display.XdoToolPath is null)
        {
            Assert.Skip("xdotool is not installed (apt-get install -y xdotool)");
        }
    }

    private static void WaitFor(Process p)
    {
        // A safety net for a hung process, not a measure of speed.
        if (!p.WaitForExit(120_000))
        {
            p.Kill();
            Assert.Fail("the game did not quit");
        }
        p.WaitForExit();
    }

    [Fact]
    public void Thirty_frames_end_with_a_screenshot_of_the_scene()
    {
        NeedDisplay();
        var shot = Path.Combine(folder, "pictures", "shot.png");
        using var game = display.Start("--frames", "30", "--seed", "5", "--screenshot", shot, "--data-dir", folder);
        WaitFor(game);
        Assert.Equal(0, game.ExitCode);
        var png = PngPicture.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var colours = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 7)
        {
            for (var x = 0; x < png.Width; x += 7)
            {
                colours.Add(png.Rgb(x, y));
            }
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the picture looks blank");
        Assert.Contains("screenshot written", File.ReadAllText(Path.Combine(folder, "debug.log")));
    }

    [Fact]
    public void The_test_banner_is_drawn_along_the_bottom_edge_over_the_loading_screen()
    {
        NeedDisplay();
        var shot = Path.Combine(folder, "banner.png");
        using var game = display.Start("--frames", "90", "--seed", "5", "--screenshot", shot, "--data-dir", folder, "--test-ads", "latency=0.2");
        WaitFor(game);
        Assert.Equal(0, game.ExitCode);
        var png = PngPicture.Read(shot);
        // The strip is 150 game pixels (75 window pixels) high and light; just above it the screen is dark.
        static bool Light(int rgb) => (rgb >> 16 & 0xFF) > 0xE0 && (rgb >> 8 & 0xFF) > 0xE0 && (rgb & 0xFF) > 0xE0;
        Assert.True(Light(png.Rgb(525, 950)), $"bottom edge {png.Rgb(525, 950):X6}");
        Assert.True(Light(png.Rgb(525, 890)), $"top of the strip {png.Rgb(525, 890):X6}");
        Assert.False(Light(png.Rgb(525, 870)), $"above the strip {png.Rgb(525, 870):X6}");
    }

    [Fact]
    public void A_portrait_window_wider_than_the_picture_letterboxes_it_and_SIGTERM_quits_cleanly()
    {
        NeedDisplay(xdotool: true);
        var png = ShotResizedTo(700, 800);
        Assert.Equal((700, 800), (png.Width, png.Height));
        // Bars on both sides, the game's picture (450 pixels wide) in the middle.
        for (var y = 0; y < 800; y += 50)
        {
            Assert.Equal(BarColor, png.Rgb(5, y));
            Assert.Equal(BarColor, png.Rgb(694, y));
            Assert.Equal(BarColor, png.Rgb(120, y));
            Assert.NotEqual(BarColor, png.Rgb(350, y));
        }
    }

    // A window wider than tall is filled to its edges by the game's landscape arrangement: no bars.
    [Fact]
    public void A_landscape_window_is_filled_without_bars()
    {
        NeedDisplay(xdotool: true);
        var png = ShotResizedTo(900, 500);
        Assert.Equal((900, 500), (png.Width, png.Height));
        for (var y = 0; y < 500; y += 50)
        {
            foreach (var x in new[] { 1, 120, 450, 780, 898 })
            {
                Assert.NotEqual(BarColor, png.Rgb(x, y));
            }
        }
    }

    // The last frame of a game whose window was resized to width x height, shut down by SIGTERM.
    private PngPicture ShotResizedTo(int width, int height)
    {
        var shot = Path.Combine(folder, "resized.png");
        var log = Path.Combine(folder, "debug.log");
        using var game = display.Start("--seed", "5", "--screenshot", shot, "--data-dir", folder);
        WaitForFirstFrame(log);
        Assert.Equal(0, display.XdoTool("search", "--sync", "--pid", game.Id.ToString(), "--name", "Tessaly", "windowsize", "%@",
            width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The game notes the new size once its loop has seen it; only then is the last frame known to have it.
        var seen = SpinWait.SpinUntil(() => File.Exists(log) && ReadShared(log).Contains($"window is now {width}x{height}"), 60_000);
        Assert.True(seen, "the window never reported its new size");
        Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();
        WaitFor(game);
        Assert.Equal(0, game.ExitCode);
        return PngPicture.Read(shot);
    }

    [Fact]
    public void A_window_destroyed_from_outside_still_quits_the_usual_way()
    {
        NeedDisplay(xdotool: true);
        using var game = display.Start("--seed", "5", "--data-dir", folder);
        // Once the first frame is presented the window's set-up is over: from then on the game is running and
        // destroying it is a quit. (A window destroyed while the window library is still making it is not
        // this case.)
        WaitForFirstFrame(Path.Combine(folder, "debug.log"));
        Assert.Equal(0, display.XdoTool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(), "--name", "Tessaly", "windowclose"));
        WaitFor(game);
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("quitting: the window was destroyed", ReadShared(Path.Combine(folder, "debug.log")));
    }

    // The drawing leaves out what opaque layers hide and blends the board's panel with the backdrop in one pass;
    // the same frame drawn with every layer in full must look the same, in the game's own window shape and
    // letterboxed in a wider one that is still no wider than tall (a square one: the portrait layout, with the
    // surround drawn only around the picture; a window wider than tall gets the landscape arrangement instead).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_out_hidden_layers_changes_no_pixel_beyond_the_rounding_of_its_layers(bool wide)
    {
        NeedDisplay(xdotool: wide);
        var shot = Path.Combine(folder, "shot.png");
        var full = Path.Combine(folder, "full.png");
        var log = Path.Combine(folder, "debug.log");
        var environment = new Dictionary<string, string> { [Tessaly.Desktop.WindowHost.FullLayersShot] = full };
        using var game = display.Start(environment, "--autoplay", "--frames", "420", "--seed", "5", "--screenshot", shot, "--data-dir", folder);
        if (wide)
        {
            Assert.Equal(0, display.XdoTool("search", "--sync", "--pid", game.Id.ToString(), "--name", "Tessaly", "windowsize", "%@", "900", "900"));
        }
        WaitFor(game);
        Assert.Equal(0, game.ExitCode);
        // The last frame shows the board in play, not the loading screen.
        Assert.Contains("start-up: board shown", ReadShared(log));
        var a = PngPicture.Read(shot);
        var b = PngPicture.Read(full);
        Assert.Equal(wide ? (900, 900) : (540, 960), (a.Width, a.Height));
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var worst = 0;
        var where = (0, 0);
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                int p = a.Rgb(x, y), q = b.Rgb(x, y);
                var d = Math.Max(Math.Abs((p >> 16) - (q >> 16)), Math.Max(Math.Abs((p >> 8 & 0xFF) - (q >> 8 & 0xFF)), Math.Abs((p & 0xFF) - (q & 0xFF))));
                if (d > worst)
                {
                    worst = d;
                    where = (x, y);
                }
            }
        }
        // Each translucent layer over a pixel may round once in either drawing, and where the drifting backdrop
        // shapes overlap (where they are at frame 420 depends on the machine's speed) two of them do.
        Assert.True(worst <= 2, $"pixel {where} differs by {worst}: {a.Rgb(where.Item1, where.Item2):X6} against {b.Rgb(where.Item1, where.Item2):X6} in full");
        if (wide)
        {
            // The picture (x 197 to 703) meets the surround without a hard edge: across each side edge the colour
            // moves on a few levels at most (a cut edge steps 14 to 30). The right edge of this square window steps
            // about 6 where the left steps 1 or 2, and drifting backdrop shapes near an edge add to a few rows.
            foreach (var (inside, outside) in new[] { (199, 195), (701, 705) })
            {
                // Rows above the banner strip (the picture's lowest 8 %), which runs to the picture's edges.
                var steps = Enumerable.Range(20, a.Height * 92 / 100 - 30).Select(y =>
                {
                    int p = a.Rgb(inside, y), q = a.Rgb(outside, y);
                    return Math.Max(Math.Abs((p >> 16) - (q >> 16)), Math.Max(Math.Abs((p >> 8 & 0xFF) - (q >> 8 & 0xFF)), Math.Abs((p & 0xFF) - (q & 0xFF))));
                }).ToArray();
                Assert.True(steps.Average() <= 9, $"a seam at x {inside}/{outside}: {steps.Average():0.0} levels on average, {steps.Max()} at most");
            }
        }
    }

    // A resize or a destroy made while the window library is still making the window can be taken in before
    // the game's loop runs, so these tests act on a window whose loop is already running.
    private static void WaitForFirstFrame(string log)
    {
        var shown = SpinWait.SpinUntil(() => File.Exists(log) && ReadShared(log).Contains("start-up: first frame presented"), 60_000);
        Assert.True(shown, "the window never presented its first frame");
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
