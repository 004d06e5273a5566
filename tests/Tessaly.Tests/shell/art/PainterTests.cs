/*
 * Draws simple shapes on small canvases and reads the finished texture back pixel by pixel,
 * covering layering, edge coverage, soft fades and enlarging. Expected values rest on a pixel's
 * centre lying half a unit past its index, so GetPixel(14, 5) looks at x = 14.5.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell.Art;

public sealed class PainterTests
{
    [Fact]
    public void Layers_composite_in_premultiplied_alpha_and_come_out_straight()
    {
        var p = new Painter(4, 4);
        var all = Shape.Box(0, 0, 4, 4);
        p.Fill(all, new Color(0f, 0f, 0f, 0.5f));
        p.Fill(all, new Color(1f, 1f, 1f, 0.5f));
        var px = p.ToTexture().GetPixel(1, 1);
        // Coverage 0.5 + 0.5 × 0.5 = 0.75; colour (0.5 × 1) / 0.75 = two thirds white, not darkened by black.
        Assert.Equal(191, px.a);
        Assert.InRange(px.r, 169, 171);

        var lone = new Painter(4, 4);
        lone.Fill(all, new Color(1f, 0f, 0f, 0.5f));
        // A single layer gives its colour back undimmed: red stays 255 while alpha is 0.5 × 255 =
        // 127.5, rounded up to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), lone.ToTexture().GetPixel(2, 2));
    }

    [Fact]
    public void Edges_are_anti_aliased_and_clear_pixels_beside_a_shape_carry_its_colour()
    {
        var p = new Painter(10, 10);
        // Right edge at x = 5.5: pixel 5 (centre 5.5) is half covered.
        p.Fill(Shape.Box(0, 0, 5.5f, 10), new Color(0f, 1f, 0f));
        var t = p.ToTexture();
        Assert.Equal(255, t.GetPixel(4, 5).a);
        Assert.InRange(t.GetPixel(5, 5).a, 126, 129);
        // Pixel 6 lies one unit past the edge and is clear, yet holds green, so filtering between
        // pixels does not darken the edge.
        var beside = t.GetPixel(6, 5);
        Assert.Equal(0, beside.a);
        Assert.Equal((0, 255, 0), (beside.r, beside.g, beside.b));
        Assert.Equal(default, t.GetPixel(9, 5));
    }

    [Fact]
    public void Blur_and_halo_fade_smoothly_away_from_the_shape()
    {
        var p = new Painter(64, 16);
        p.Blur(Shape.Box(0, 0, 16, 16), Color.white, 12f);
        var t = p.ToTexture();
        var alphas = Enumerable.Range(10, 30).Select(x => t.GetPixel(x, 8).a).ToArray();
        Assert.True(alphas.Zip(alphas.Skip(1)).All(pair => pair.First >= pair.Second), "fades outwards");
        Assert.True(alphas[0] > 100 && alphas[^1] == 0);

        var h = new Painter(40, 10);
        h.Halo(Shape.Box(0, 0, 10, 10), Color.white, 0f, 10f);
        var ht = h.ToTexture();
        // The halo reaches 10 units from the edge at x = 10: pixel 9 is inside, pixel 14 is 4.5
        // units out and partly lit, pixel 21 is 11.5 units out.
        Assert.Equal(255, ht.GetPixel(9, 5).a);
        Assert.InRange(ht.GetPixel(14, 5).a, 40, 215);
        Assert.Equal(0, ht.GetPixel(21, 5).a);
    }

    [Fact]
    public void An_enlarged_canvas_keeps_flat_colour_and_blends_between_pixels()
    {
        var p = new Painter(2, 1);
        p.Fill(Shape.Box(0, 0, 1, 1), new Color(1f, 0f, 0f));
        p.Fill(Shape.Box(1, 0, 1, 1), new Color(0f, 0f, 1f));
        var t = p.Enlarged(4).ToTexture();
        Assert.Equal((8, 4), (t.width, t.height));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel(0, 2));
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel(7, 2));
        // The seam is at x = 4 after enlarging, so pixel 4 sits half a unit to its right and still
        // takes some red.
        var middle = t.GetPixel(4, 2);
        Assert.True(middle.r > 0 && middle.b > 0);
    }
}
