/*
 * Checks the two pixel steps on tiny pictures worked out by hand: spreading visible colours into
 * transparent pixels, and repeating edges into a margin.
 */
using Tessaly.Platform;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class PixelPrepTests
{
    [Fact]
    public void Transparent_pixels_take_their_visible_neighbours_colour_and_stay_transparent()
    {
        var red = new Color32(200, 0, 0, 255);
        var blue = new Color32(0, 0, 100, 128);
        Color32 clear = default;
        Color32[] source =
        [
            red, clear, blue,
            clear, clear, clear,
            clear, clear, clear,
        ];
        var bled = new Color32[9];
        PixelPrep.BleedIntoTransparent(source, 3, 3, bled);
        Assert.Equal(red, bled[0]);
        Assert.Equal(blue, bled[2]);
        // The plain mean of red and blue, with blue's alpha of 128 giving it no less weight.
        Assert.Equal(new Color32(100, 0, 50, 0), bled[1]);
        Assert.Equal(new Color32(200, 0, 0, 0), bled[3]);
        // Its neighbours are all clear in the source, so nothing reaches it: colours spread by one
        // pixel only.
        Assert.Equal(clear, bled[6]);
    }

    [Fact]
    public void Extrusion_repeats_the_edge_pixels_into_the_margin()
    {
        Color32 a = new(1, 0, 0, 255), b = new(2, 0, 0, 255), c = new(3, 0, 0, 255), d = new(4, 0, 0, 255);
        var padded = new Color32[16];
        PixelPrep.Extrude([a, b, c, d], 2, 2, 1, padded);
        // One pixel of margin turns 2 x 2 into 4 x 4, with each corner repeated diagonally.
        Assert.Equal(new[] { a, a, b, b, a, a, b, b, c, c, d, d, c, c, d, d }, padded);
    }
}
