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
}
