/*
 * Runs DesktopApp.Run with a made-up HostEnvironment, which supplies the variables, both output
 * writers and the platform flag, so the tests can vary the display without touching the real
 * process environment. Windowed runs must be refused with one line and leave no file in the data
 * folder. Headless runs must work with no display at all and leave preferences, analytics and a
 * log behind. DisplayProbe is also tried against a socket that never replies.
 */
using Tessaly.Platform;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class NoDisplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with its own empty
    /// folder and Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-nodisplay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The third row has only a Wayland display and is refused as well: on Linux the DISPLAY
    /// variable is what counts.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData(null, "wayland-0")]
    public void A_window_without_a_display_is_refused_with_one_clear_line(string? display, string? wayland)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run(["--frames", "1", "--data-dir", folder], new HostEnvironment(k => env.GetValueOrDefault(k), output, error, IsLinux: true));
        Assert.NotEqual(0, code);
        Assert.Equal(DesktopApp.NoDisplayMessage + Environment.NewLine, error.ToString());
        // The wording is spelled out once, so a change to the constant alone cannot go unnoticed.
        Assert.Equal("tessaly: no display available; run with --headless or set DISPLAY", DesktopApp.NoDisplayMessage);
        Assert.Equal("", output.ToString());
        // Refused before anything was set up.
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_stale_display_gets_the_same_line_instead_of_a_crash()
    {
        // No server runs on display 199: the window library would end the process with a segmentation fault.
        var error = new StringWriter();
        var env = new HostEnvironment(k => k == "DISPLAY" ? ":199" : null, new StringWriter(), error, IsLinux: true);
        Assert.Equal(1, DesktopApp.Run(["--frames", "1", "--data-dir", folder], env));
        Assert.Equal(DesktopApp.NoDisplayMessage + Environment.NewLine, error.ToString());
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_display_that_accepts_the_connection_and_never_answers_counts_as_no_display()
    {
        // An X server on TCP port 6000 + N that takes the connection and then stays silent.
        var (listener, display) = SilentServer();
        using (listener)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Assert.False(DisplayProbe.Answers(display, TimeSpan.FromSeconds(1)));
            // The lower bound shows that the probe really waited for an answer and was not simply
            // turned away; the upper one shows that its one-second limit ended the wait.
            Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 10);
        }
    }

    /// <summary>
    /// Tries displays 150 to 199, that is ports 6150 to 6199, until one can be bound. The caller
    /// owns the listener and must dispose of it. Nothing accepts in code: the system completes the
    /// connection from the listen queue, and no byte is ever sent back.
    /// </summary>
    private static (System.Net.Sockets.TcpListener listener, string display) SilentServer()
    {
        for (var n = 150; n < 200; n++)
        {
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 6000 + n);
            try
            {
                listener.Start();
                return (listener, $"127.0.0.1:{n}");
            }
            catch (System.Net.Sockets.SocketException)
            {
                // A port already in use ends up here; the listener is released and the next number
                // tried.
                listener.Dispose();
            }
        }
        throw new InvalidOperationException("no free port for a silent display");
    }

    [Theory]
    [InlineData("DISPLAY", ":5", true, true)]
    [InlineData("WAYLAND_DISPLAY", "wayland-0", true, false)]
    [InlineData("DISPLAY", null, true, false)]
    [InlineData("DISPLAY", null, false, true)]
    public void A_display_is_an_X11_display_on_Linux_and_always_there_elsewhere(string name, string? value, bool linux, bool expected)
    {
        // Only the named variable has a value and any other reads as null, so each row tests one
        // variable alone.
        var env = new HostEnvironment(k => k == name ? value : null, TextWriter.Null, TextWriter.Null, linux);
        Assert.Equal(expected, env.HasDisplay);
    }

    [Fact]
    public void Headless_needs_no_display_and_leaves_the_data_files_behind()
    {
        var error = new StringWriter();
        var code = DesktopApp.Run(
            ["--headless", "--frames", "30", "--seed", "7", "--data-dir", folder],
            new HostEnvironment(_ => null, new StringWriter(), error, IsLinux: true));
        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(folder, DataFolder.PreferencesFile)));
        Assert.True(File.Exists(Path.Combine(folder, DataFolder.AnalyticsFile)));
        // The log must name both the seed and the frame count, which ties the run to the arguments
        // given.
        var log = File.ReadAllText(Path.Combine(folder, DataFolder.DebugLogFile));
        Assert.Contains("seed 7", log);
        Assert.Contains("after 30 frames", log);
    }

    [Fact]
    public void Headless_autoplay_plays_the_asked_number_of_whole_games_then_exits_0()
    {
        var env = new HostEnvironment(_ => null, new StringWriter(), new StringWriter(), IsLinux: true);
        // The frame count is a generous upper limit, so that the two games asked for can be
        // finished within it.
        var code = DesktopApp.Run(["--headless", "--autoplay", "--timescale", "8", "--games", "2", "--frames", "100000", "--seed", "3", "--data-dir", folder], env);
        Assert.Equal(0, code);
        var prefs = new StringWriter();
        // A second run on the same folder reads back what the first one saved; the copied
        // environment differs only in its output writer.
        Assert.Equal(0, DesktopApp.Run(["prefs", "--data-dir", folder], env with { Out = prefs }));
        var entries = prefs.ToString().ReplaceLineEndings("\n").Split('\n');
        // Whole lines are compared, so timeplay=20 would not pass for timeplay=2.
        Assert.Contains("timeplay=2", entries);
        Assert.Contains("continue=0", entries);
    }
}
