/*
 * Checks the geometry for drawing a flat picture with a hole in it, without opening a window.
 * WindowArea.Around splits what lies outside the hole into bands, and FlatQuad works out which
 * part of the texture belongs to a piece of the quad.
 */
using System.Numerics;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class FlatQuadTests
{
    private static readonly WindowArea Picture = new(0f, 0f, 540f, 960f);

    // Holes inside, across an edge, beyond the area, covering it, and along a whole side.
    [Theory]
    [InlineData(33.5f, 213.25f, 506.5f, 688.75f, 4)]
    [InlineData(-20f, 100f, 200f, 300f, 3)]
    [InlineData(600f, 0f, 700f, 100f, 1)]
    [InlineData(-1f, -1f, 541f, 961f, 0)]
    [InlineData(0f, 885f, 540f, 960f, 1)]
    public void The_bands_around_a_hole_cover_the_rest_of_the_area_exactly_once(float x0, float y0, float x1, float y1, int count)
    {
        var hole = new WindowArea(x0, y0, x1, y1);
        // A hole strictly inside leaves a band on each of its four sides, the largest number; each
        // side that reaches the area's edge takes one away.
        Span<WindowArea> bands = stackalloc WindowArea[4];
        var n = Picture.Around(hole, bands);
        Assert.Equal(count, n);
        var inside = Picture.Intersect(hole);
        var total = 0.0;
        for (var i = 0; i < n; i++)
        {
            Assert.False(bands[i].IsEmpty);
            // A band that its intersection with the picture leaves unchanged lies wholly inside
            // it.
            Assert.Equal(bands[i], Picture.Intersect(bands[i]));
            Assert.True(bands[i].Intersect(hole).IsEmpty, $"band {bands[i]} overlaps the hole");
            for (var j = 0; j < i; j++)
            {
                Assert.True(bands[i].Intersect(bands[j]).IsEmpty, $"bands {bands[j]} and {bands[i]} overlap");
            }
            total += bands[i].Pixels;
        }
        // The bands are inside, off the hole and apart from each other, so an equal total proves
        // that nothing is left uncovered. In the last row 518400 - 540 * 75 leaves 477900 pixels.
        Assert.Equal(Picture.Pixels - inside.Pixels, total, 3);
    }

    [Fact]
    public void A_part_of_a_mirrored_quad_shows_the_texels_it_shows_in_the_whole()
    {
        // Mirrored left to right: the window's left edge shows the texture's right side.
        var quad = FlatQuad.Of(new Vector2(100f, 50f), new Vector2(300f, 250f), new Quads.Uv(0.75f, 0.25f, 0.25f, 0.5f));
        Assert.Equal(new WindowArea(100f, 50f, 300f, 250f), quad.Area);
        // The part spans 0.25 to 0.5 of the width, and U falls from 0.75 to 0.25, which gives
        // 0.625 and 0.5. It spans 0 to 0.5 of the height, and V rises from 0.25 to 0.5, which
        // gives 0.25 and 0.375.
        var uv = quad.UvOf(new WindowArea(150f, 50f, 200f, 150f));
        Assert.Equal(0.625f, uv.U0, 1e-6f);
        Assert.Equal(0.25f, uv.V0, 1e-6f);
        Assert.Equal(0.5f, uv.U1, 1e-6f);
        Assert.Equal(0.375f, uv.V1, 1e-6f);
        // The shader's map from window pixels gives the same texels.
        var map = quad.TexelMap();
        foreach (var p in new[] { new Vector2(100f, 50f), new Vector2(217.5f, 123.25f), new Vector2(300f, 250f) })
        {
            // X and Y of the map are scales, Z and W offsets. Here U is 1 - 0.0025 * x, so x = 100
            // gives 0.75, the left edge's value.
            var t = quad.TexelAt(p);
            Assert.Equal(t.X, p.X * map.X + map.Z, 1e-5f);
            Assert.Equal(t.Y, p.Y * map.Y + map.W, 1e-5f);
        }
    }
}
