using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class ScreenShapeTests
{
    // A window as tall as wide or taller shows the tall screen letterboxed; a wider one gets a screen of its own
    // shape, as high as the tall one, that fills it to the pixel.
    [Theory]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(700, 700, 1080, 1920)]
    [InlineData(1280, 720, 3413, 1920)]
    [InlineData(1366, 768, 3415, 1920)]
    [InlineData(1921, 1920, 1921, 1920)]
    [InlineData(0, 0, 1080, 1920)]
    public void A_window_gets_the_screen_of_its_shape(int windowWidth, int windowHeight, int width, int height)
    {
        Assert.Equal((width, height), ScreenShape.For(windowWidth, windowHeight, 1080, 1920));
        if (windowWidth > windowHeight)
        {
            var box = Letterbox.Fit(windowWidth, windowHeight, width, height);
            Assert.Equal((0, 0, windowWidth, windowHeight), (box.X, box.Y, box.Width, box.Height));
        }
    }
}
