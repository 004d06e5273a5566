using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class WindowFitTests
{
    [Theory]
    // screen w, h -> window w, h for the shipped 540 x 960 (at least 180 x 320)
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(1280, 1024, 540, 960)]
    [InlineData(1366, 768, 396, 704)]
    [InlineData(1280, 720, 369, 656)]
    [InlineData(800, 600, 301, 536)]
    [InlineData(300, 400, 189, 336)]
    [InlineData(200, 200, 180, 320)]
    [InlineData(0, 0, 540, 960)]
    public void The_first_window_keeps_its_shape_and_fits_the_screen(int sw, int sh, int w, int h)
    {
        Assert.Equal((w, h), WindowFit.Fit(sw, sh, 540, 960, 180, 320));
    }
}
