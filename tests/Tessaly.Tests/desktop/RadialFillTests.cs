/*
 * Checks the outline that RadialFill.Outline puts in an empty list: it starts at the middle of the
 * top edge, follows the border clockwise with y pointing up, and ends where the sweep stops.
 */
using Tessaly.Platform;
using System.Numerics;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class RadialFillTests
{
    private static readonly Rect Square = new(-1f, -1f, 2f, 2f);

    [Theory]
    [InlineData(0f, new float[0])]
    [InlineData(0.125f, new[] { 0f, 1f, 1f, 1f })]
    [InlineData(0.25f, new[] { 0f, 1f, 1f, 1f, 1f, 0f })]
    [InlineData(0.5f, new[] { 0f, 1f, 1f, 1f, 1f, -1f, 0f, -1f })]
    [InlineData(1f, new[] { 0f, 1f, 1f, 1f, 1f, -1f, -1f, -1f, -1f, 1f, 0f, 1f })]
    public void The_sweep_runs_clockwise_from_the_top_through_each_corner_passed(float fill, float[] xy)
    {
        var points = new List<Vector2>();
        RadialFill.Outline(Square, fill, points);
        Assert.Equal(xy.Length / 2, points.Count);
        for (var i = 0; i < points.Count; i++)
        {
            Assert.Equal(xy[2 * i], points[i].X, 1e-4f);
            Assert.Equal(xy[2 * i + 1], points[i].Y, 1e-4f);
        }
    }

    [Fact]
    public void A_wide_rectangle_keeps_its_corners()
    {
        var points = new List<Vector2>();
        // Seen from the centre (2, 0.5), the corner (4, 0) lies about 104 degrees clockwise from
        // the top, and 0.3 of a turn is 108, so the sweep just passes it and ends on the bottom
        // edge.
        RadialFill.Outline(new Rect(0f, 0f, 4f, 1f), 0.3f, points);
        Assert.Equal(new Vector2(2f, 1f), points[0]);
        Assert.Equal(new Vector2(4f, 1f), points[1]);
        Assert.Equal(new Vector2(4f, 0f), points[2]);
        Assert.Equal(0f, points[^1].Y, 1e-4f);
    }
}
