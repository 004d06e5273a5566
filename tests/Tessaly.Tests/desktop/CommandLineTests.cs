/*
 * Checks how command lines become launch options, and what a user is told when one is wrong. Good
 * lines go through Read, which parses and converts them without starting anything. Bad lines go
 * through RunRejected, which runs the real entry point and returns its exit code and error text.
 * The help tests run the entry point too, with a described host in place of the real one and
 * writers that catch its output.
 */
using Tessaly.Board.Rules;
using Tessaly.Compose;
using Tessaly.Desktop;
using Tessaly.Platform;

namespace Tessaly.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>Runs the executable on a command line that must not parse, so nothing is ever launched.</summary>
    private static (int code, string error) RunRejected(params string[] args)
    {
        // The parse is tried first with handlers that do nothing. A line that has become valid
        // fails here, before DesktopApp.Run could open a game with it.
        Assert.NotEmpty(new DesktopCommandLine(_ => 0, _ => 0).Parse(args).Errors);
        var err = new StringWriter();
        var code = DesktopApp.Run(args, new HostEnvironment(_ => null, new StringWriter(), err, IsLinux: true));
        return (code, err.ToString());
    }

    private static LaunchOptions Read(params string[] args)
    {
        // The handlers are never called, since the line is parsed but not invoked.
        var cli = new DesktopCommandLine(_ => 0, _ => 0);
        var parsed = cli.Parse(args);
        Assert.Empty(parsed.Errors);
        return cli.ReadLaunch(parsed);
    }

    [Fact]
    public void Every_flag_reaches_the_launch_and_the_game_options()
    {
        // The remote configuration must be an address or an existing file, as a path to nothing is
        // refused further down. GetTempFileName creates the file, and its content does not matter
        // here.
        var file = Path.GetTempFileName();
        try
        {
            var o = Read("--data-dir", "/tmp/x", "--seed", "-42", "--headless", "--frames", "7",
                "--remote-config", file, "--autoplay", "--timescale", "2.5", "--games", "3");
            Assert.True(o.Headless);
            Assert.Equal(7, o.Frames);
            Assert.Null(o.Screenshot);
            // The options are compared as a whole, so one that is not listed must still have its
            // default. The seed also shows that "-42" after a flag is taken as its value and not
            // as another flag.
            Assert.Equal(new GameOptions
            {
                Seed = -42, Autoplay = true, TimeScale = 2.5f, Games = 3, RemoteConfig = file, DataDir = "/tmp/x",
            }, o.Game);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_analytics_address_and_the_test_ad_settings_reach_the_game_options()
    {
        var o = Read("--analytics-url", "http://127.0.0.1:9/collect", "--test-ads", "latency=0,failure=video-fails");
        Assert.Equal("http://127.0.0.1:9/collect", o.Game.AnalyticsUrl);
        // A latency of 0 is a setting of its own and must come through as 0, not be taken as left
        // out.
        Assert.Equal((0f, TestAdFailure.VideoFails), (o.Game.TestAds!.LoadLatencySeconds, o.Game.TestAds.Failure));
    }

    [Fact]
    public void The_bot_flag_picks_the_strong_bot_and_refuses_other_names()
    {
        Assert.True(Read("--autoplay", "--bot", "strong").Game.StrongBot);
        Assert.False(Read("--autoplay", "--bot", "first-fit").Game.StrongBot);
        // Without the flag the result is the same as with first-fit.
        Assert.False(Read("--autoplay").Game.StrongBot);
        var (code, error) = RunRejected("--autoplay", "--bot", "best");
        Assert.Equal(DesktopApp.UsageError, code);
        Assert.Contains("--bot: 'best' is neither first-fit nor strong.", error);
    }

    [Fact]
    public void Defaults_leave_every_limit_off()
    {
        var o = Read();
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.False(o.Game.Autoplay);
        Assert.Equal(1f, o.Game.TimeScale);
        Assert.Null(o.Game.Games);
        Assert.Null(o.Game.RemoteConfig);
        Assert.Null(o.Game.DataDir);
    }

    [Theory]
    [InlineData("--timescale=0.5", 0.5f)]
    [InlineData("--timescale 1e1", 10f)]
    public void Time_scale_is_read_the_same_in_every_culture(string arg, float expected)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // German writes the decimal comma and groups thousands with a point, so a parse that
        // followed the culture would read "0.5" as 5.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            // Splitting at the space gives one argument for "--timescale=0.5" and two for
            // "--timescale 1e1", so both ways of passing a value are covered.
            Assert.Equal(expected, Read(arg.Split(' ')).Game.TimeScale);
        }
        finally
        {
            // Put back even when the assertion fails, so that no later test runs under German
            // rules.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Whole numbers are tried at zero, below zero, as a word, as a fraction and beyond 32 bits,
    /// and the range in the message is part of what is checked. "1,5" must be refused rather than
    /// read as 15 or 1.5. The lines are split at spaces, so no row can hold an argument with a
    /// space in it.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames: '0' is not a whole number from 1 to 2147483647")]
    [InlineData("--frames -3", "--frames: '-3'")]
    [InlineData("--frames many", "--frames: 'many'")]
    [InlineData("--frames 99999999999", "--frames: '99999999999'")]
    [InlineData("--games 0", "--games: '0'")]
    [InlineData("--seed 1.5", "--seed: '1.5' is not a whole number from -2147483648 to 2147483647")]
    [InlineData("--seed 99999999999999999999", "--seed: '99999999999999999999' is not a whole number from -2147483648 to 2147483647")]
    [InlineData("--timescale 0", "not a positive number")]
    [InlineData("--timescale -1", "not a positive number")]
    [InlineData("--timescale NaN", "not a positive number")]
    [InlineData("--timescale 1,5", "not a positive number")]
    [InlineData("--remote-config ftp://example.com/c.json", "neither an http or https address")]
    [InlineData("--remote-config /no/such/file.json", "neither an http or https address")]
    [InlineData("--analytics-url file:///tmp/events", "--analytics-url: 'file:///tmp/events' is not an http or https address")]
    [InlineData("--analytics-url collector", "is not an http or https address")]
    [InlineData("--test-ads fill=1.5", "--test-ads: 'fill=1.5' is not one of")]
    [InlineData("--screenshot shot.jpg", "must end in .png")]
    [InlineData("--headless --screenshot shot.png", "cannot be used with --headless")]
    [InlineData("--colour blue", "--colour")]
    public void A_bad_command_line_gets_a_short_error_and_exit_code_2(string args, string message)
    {
        var (code, error) = RunRejected(args.Split(' '));
        Assert.Equal(DesktopApp.UsageError, code);
        Assert.Contains(message, error);
        Assert.Contains("--help", error);
        // Said in words, never with a .NET type name.
        Assert.DoesNotContain("System.", error);
        Assert.DoesNotContain("Int32", error);
    }

    [Theory]
    [InlineData("--colour blue", "Try 'tessaly --help'")]
    [InlineData("prefs --colour", "Try 'tessaly prefs --help'")]
    [InlineData("simulate --games many --out runs", "Try 'tessaly simulate --help'")]
    [InlineData("simulate merge --out", "Try 'tessaly simulate merge --help'")]
    public void A_bad_command_line_points_to_the_help_of_its_command(string args, string pointer)
    {
        // The pointer must name the innermost command reached: an error after "simulate merge"
        // leads to the help of merge, not to that of simulate.
        var (code, error) = RunRejected(args.Split(' '));
        Assert.Equal(DesktopApp.UsageError, code);
        Assert.Contains(pointer, error);
    }

    [Fact]
    public void Help_lists_every_flag_and_the_prefs_command()
    {
        var output = new StringWriter();
        var code = DesktopApp.Run(["--help"], new HostEnvironment(_ => null, output, new StringWriter(), IsLinux: true));
        Assert.Equal(0, code);
        // The list is kept by hand, so a new flag is only checked once its name is added here.
        foreach (var flag in new[] { "--data-dir", "--seed", "--headless", "--frames", "--screenshot", "--remote-config", "--analytics-url", "--test-ads", "--autoplay", "--timescale", "--bot", "--games", "prefs", "simulate" })
        {
            Assert.Contains(flag, output.ToString());
        }
    }

    /// <summary>
    /// The system is given by the two flags of the host environment, so both rows run on any
    /// machine. Each also checks that the other system's folder is not mentioned.
    /// </summary>
    [Theory]
    [InlineData(false, true, "~/.local/share/tessaly", "%APPDATA%")]
    [InlineData(true, false, "%APPDATA%\\Tessaly", ".local/share")]
    public void Help_names_the_data_folder_of_the_system_it_runs_on(bool windows, bool linux, string named, string absent)
    {
        // The main help and that of prefs both name the folder, so both are checked.
        foreach (var args in new[] { new[] { "--help" }, ["prefs", "--help"] })
        {
            var output = new StringWriter();
            var env = new HostEnvironment(_ => null, output, TextWriter.Null, IsLinux: linux, IsWindows: windows);
            Assert.Equal(0, DesktopApp.Run(args, env));
            Assert.Contains(named, output.ToString());
            Assert.DoesNotContain(absent, output.ToString());
        }
    }
}
