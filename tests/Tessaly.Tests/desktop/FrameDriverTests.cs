using System.Globalization;
using Tessaly.Desktop;
using Tessaly.Tests.Platform.Engine;

namespace Tessaly.Tests.Desktop;

public sealed class FrameDriverTests
{
    // Each step is "F" focused, "U" unfocused, "M" minimised, with the real seconds the window's frame took.
    // The game sees no time and no frame while in the background, and the frame after a return counts one
    // frame of the 60 a second at most, however long the window was away.
    [Theory]
    [InlineData("F U U F", "0.02 0.02 5 0.01", 2, 0.03, "pause:True pause:False")]
    [InlineData("F U F", "0.02 0.02 30", 2, 0.02 + 1.0 / 60, "pause:True pause:False")]
    [InlineData("F M M F F", "0.02 10 10 10 0.25", 3, 0.02 + 1.0 / 60 + 0.25, "pause:True pause:False")]
    [InlineData("U U", "0.02 0.02", 2, 0.04, "")]
    [InlineData("F U", "0.02 0.02", 1, 0.02, "pause:True")]
    public void In_the_background_the_game_stands_still_and_resumes_without_a_jump(
        string steps, string seconds, int framesRun, double gameSeconds, string notices)
    {
        using var f = new EngineFixture();
        f.AddProbe();
        var driver = new FrameDriver(f.Context);
        var feeds = 0;
        var ran = 0;
        foreach (var (step, s) in steps.Split(' ').Zip(seconds.Split(' ')))
        {
            if (driver.Run(step == "F", step == "M", double.Parse(s, CultureInfo.InvariantCulture), () => feeds++))
            {
                ran++;
            }
        }
        Assert.Equal(framesRun, ran);
        Assert.Equal(framesRun, feeds);
        Assert.Equal(framesRun, f.Context.Time.FrameCount);
        Assert.Equal(gameSeconds, f.Context.Time.RealtimeSinceStartup, 6);
        Assert.Equal(gameSeconds, f.Context.Time.Time, 5);
        Assert.Equal(notices, string.Join(' ', f.Events.Where(e => e.StartsWith("pause", StringComparison.Ordinal))));
    }

    // The return tells the game how the window was away: minimised at any moment (also a window that lost
    // focus first), or only out of focus, and for how long in real time (from the first frame after it left;
    // the frame that noticed the loss was spent in front).
    [Theory]
    [InlineData("F U U F", "0.02 0.5 0.5 0.25", false, 0.75)]
    [InlineData("F U M U F", "0.02 1 10 1 1", true, 12)]
    [InlineData("F M M F", "0.02 0.02 16 0.02", true, 16.02)]
    public void The_return_says_whether_the_window_was_minimised_and_for_how_long(
        string steps, string seconds, bool hidden, double away)
    {
        using var f = new EngineFixture();
        var driver = new FrameDriver(f.Context);
        foreach (var (step, s) in steps.Split(' ').Zip(seconds.Split(' ')))
        {
            driver.Run(step == "F", step == "M", double.Parse(s, CultureInfo.InvariantCulture), () => { });
        }
        Assert.Equal(hidden, f.Context.LastAbsence.WasHidden);
        Assert.Equal(away, f.Context.LastAbsence.Seconds, 6);
    }
}
