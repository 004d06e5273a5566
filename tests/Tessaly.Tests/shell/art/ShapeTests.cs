/*
 * Checks the signed distances of shapes at single points: negative inside, zero on the edge,
 * positive outside. Each row of Distances names a shape, which Make builds afresh, and gives a
 * point with its expected distance. A new shape therefore needs both a case in Make and rows that
 * use its name. Baked fields get a further test for distances beyond their reach.
 */
using System.Numerics;
using Tessaly.App;

namespace Tessaly.Tests.Shell.Art;

public sealed class ShapeTests
{
    /// <summary>
    /// The same corners are used in this order and reversed, because the sign of a polygon's
    /// distance must not depend on its winding.
    /// </summary>
    private static readonly Vector2[] Clockwise = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];

    /// <summary>
    /// Worked rows: "square ccw" at (13, 14) is 3 and 4 units past the corner, so 5 away. "stroke"
    /// has width 2, so (5, 4) is 4 from the line less the half width 1, which gives 3. "ring"
    /// covers radii 2 to 4, so its centre is 2 from the inner edge.
    /// </summary>
    public static TheoryData<string, float, float, float> Distances() => new()
    {
        { "circle", 5, 5, -3 },
        { "circle", 5, 10, 2 },
        { "box", 0, 0, 0.8284f }, // from the corner circle of radius 2 centred on (2, 2)
        { "box", 5, 5, -5 },
        { "box", 12, 5, 2 },
        { "square cw", 5, 5, -5 },
        { "square ccw", 5, 5, -5 },
        { "square ccw", 5, -3, 3 },
        { "square ccw", 13, 14, 5 },
        { "concave", 5, 2, 2 },
        { "concave", 5, 7, -2 },
        { "stroke", 5, 0, -1 },
        { "stroke", 5, 4, 3 },
        { "stroke", -3, 0, 2 },
        { "stroke", 20, 20, -1 },
        { "ring", 5, 5, 2 },
        { "ring", 5, 2, -1 },
        { "ring", 5, 1, 0 },
        { "grown", 12, 5, 0 },
        { "hole", 5, 5, 2 },
        { "turned", 10, 10, -5 },
        { "turned", 17, 10, -0.0711f },
        { "baked", 5, 10, 2 },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Signed_distances_are_negative_inside_and_exact_near_edges(string shape, float x, float y, float expected)
    {
        var s = Make(shape);
        Assert.Equal(expected, s.Distance(x, y), 0.05f);
    }

    [Fact]
    public void A_baked_field_clamps_far_distances_to_its_reach()
    {
        // A stroke of width 4 has half width 2. The far point is more than 35 units away and reads
        // as the reach, 5; the near one is 0.5 from the line, so 0.5 - 2 = -1.5.
        var baked = Shape.Stroke(4f, [new Vector2(2, 2), new Vector2(6, 2)]).Bake(40, 40, 5f);
        Assert.Equal(5f, baked.Distance(30.5f, 30.5f), 0.01f);
        Assert.Equal(-1.5f, baked.Distance(4.5f, 2.5f), 0.05f);
    }

    private static Shape Make(string name) => name switch
    {
        "circle" => Shape.Circle(new Vector2(5, 5), 3),
        // A 10 × 10 box with corner radius 2, centred on (5, 5).
        "box" => Shape.Box(0, 0, 10, 10, 2),
        "square cw" => Shape.Polygon(Clockwise),
        "square ccw" => Shape.Polygon(Clockwise.Reverse().ToArray()),
        // A "U": the notch from y = 0 to 5 between x = 3 and 7 is outside.
        "concave" => Shape.Polygon(new(0, 0), new(3, 0), new(3, 5), new(7, 5), new(7, 0), new(10, 0), new(10, 10), new(0, 10)),
        "stroke" => Shape.Stroke(2f, [new Vector2(0, 0), new Vector2(10, 0)], [new Vector2(20, 20)]),
        "ring" => Shape.Ring(new Vector2(5, 5), 3, 2),
        "grown" => Shape.Box(0, 0, 10, 10).Grow(2),
        "hole" => Shape.Box(0, 0, 10, 10).Subtract(Shape.Circle(new Vector2(5, 5), 2)),
        // The same box turned 45° about its centre: its corner now points right, at √50 ≈ 7.07 from the centre.
        "turned" => Shape.Box(0, 0, 10, 10).Turn(45, new Vector2(5, 5)).Move(new Vector2(5, 5)),
        "baked" => Shape.Circle(new Vector2(5, 5), 3).Bake(16, 16, 8f),
        _ => throw new ArgumentException(name),
    };
}
