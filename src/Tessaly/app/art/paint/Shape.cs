using System.Numerics;
using System.Runtime.CompilerServices;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// A region of the canvas given by its signed distance: negative inside, positive outside, in pixels
/// (exact for the primitives, a close bound for their combinations, which is all anti-aliasing needs).
/// Coordinates as on the <see cref="Painter"/>: pixels, y down.
/// </summary>
public abstract class Shape
{
    /// <summary>Signed distance from point (x, y) to the edge.</summary>
    public abstract float Distance(float x, float y);

    /// <summary>A rectangle holding the whole inside (the painter looks only there, plus its soft edges).</summary>
    public abstract Rect Bounds { get; }

    public float Distance(Vector2 p) => Distance(p.X, p.Y);

    /// <summary>A rectangle centred on <paramref name="centre"/> with corner radius <paramref name="radius"/>.</summary>
    public static Shape RoundRect(Vector2 centre, Vector2 size, float radius) => new RoundRectShape(centre, size / 2f, radius);

    /// <summary>A rectangle by its top-left corner and size.</summary>
    public static Shape Box(float x, float y, float width, float height, float radius = 0f) =>
        new RoundRectShape(new Vector2(x + width / 2f, y + height / 2f), new Vector2(width / 2f, height / 2f), radius);

    public static Shape Circle(Vector2 centre, float radius) => new CircleShape(centre, radius);

    /// <summary>A ring of the given thickness, centred on the circle of <paramref name="radius"/>.</summary>
    public static Shape Ring(Vector2 centre, float radius, float thickness) => Circle(centre, radius).Onion(thickness / 2f);

    /// <summary>A closed polygon through the points (either winding).</summary>
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>Thick lines with round ends and joins along each polyline.</summary>
    public static Shape Stroke(float width, params IReadOnlyList<Vector2>[] polylines) => new StrokeShape(width / 2f, polylines);

    /// <summary>Points along an arc around <paramref name="centre"/> from <paramref name="fromDeg"/> to
    /// <paramref name="toDeg"/> degrees, measured clockwise from the right on the y-down canvas.</summary>
    public static Vector2[] Arc(Vector2 centre, Vector2 radii, float fromDeg, float toDeg, int steps = 0)
    {
        if (steps <= 0)
        {
            steps = Math.Max(6, (int)(MathF.Abs(toDeg - fromDeg) / 6f));
        }
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            points[i] = centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        return points;
    }

    /// <summary>The whole plane (for backgrounds).</summary>
    public static Shape Everywhere(Rect canvas) => new EverywhereShape(canvas);

    public Shape Union(Shape other) => new CombinedShape(this, other, CombinedShape.Kind.Union);

    public Shape Intersect(Shape other) => new CombinedShape(this, other, CombinedShape.Kind.Intersect);

    public Shape Subtract(Shape other) => new CombinedShape(this, other, CombinedShape.Kind.Subtract);

    /// <summary>The shape grown outwards by <paramref name="by"/> pixels (shrunk when negative), rounding corners.</summary>
    public Shape Grow(float by) => new OffsetShape(this, by, onion: false);

    /// <summary>A band of half-width <paramref name="halfWidth"/> centred on the edge: an outline.</summary>
    public Shape Onion(float halfWidth) => new OffsetShape(this, halfWidth, onion: true);

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) about <paramref name="pivot"/>,
    /// then moved by <paramref name="offset"/>.</summary>
    public Shape Turn(float degrees, Vector2 pivot, Vector2 offset = default) =>
        new TransformedShape(this, degrees, pivot, offset);

    public Shape Move(Vector2 offset) => new TransformedShape(this, 0f, Vector2.Zero, offset);

    /// <summary>
    /// The distances sampled once at every pixel centre of a width × height canvas, so that layered
    /// effects (glow, outline, fill) do not recompute an expensive shape. Distances beyond
    /// <paramref name="reach"/> read as <paramref name="reach"/>; sampling between centres is bilinear.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public virtual Shape Bake(int width, int height, float reach)
    {
        var grid = BakedShape.NewGrid(width, height, reach);
        var b = Bounds;
        var x0 = Math.Max(0, (int)(b.x - reach));
        var y0 = Math.Max(0, (int)(b.y - reach));
        var x1 = Math.Min(width, (int)MathF.Ceiling(b.xMax + reach));
        var y1 = Math.Min(height, (int)MathF.Ceiling(b.yMax + reach));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                grid[y * width + x] = MathF.Min(reach, Distance(x + 0.5f, y + 0.5f));
            }
        }
        return new BakedShape(grid, width, height, reach, Bounds);
    }

    internal static Rect Join(Rect a, Rect b)
    {
        var x = MathF.Min(a.x, b.x);
        var y = MathF.Min(a.y, b.y);
        return new Rect(x, y, MathF.Max(a.xMax, b.xMax) - x, MathF.Max(a.yMax, b.yMax) - y);
    }

    internal static Rect Expand(Rect a, float by) => new(a.x - by, a.y - by, a.width + 2f * by, a.height + 2f * by);
}
