/*
 * Flattens polylines into one segment list, then answers distances in two ways. Distance searches
 * the list for a single point, while Bake goes segment by segment over a pixel grid and wraps the
 * result in a BakedShape. Both compare squared distances and take the root and subtract the half
 * width only at the end.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>Thick polylines with round caps and joins: distance to the nearest segment minus the half width.</summary>
internal sealed class StrokeShape : Shape
{
    private readonly List<(Vector2 a, Vector2 b)> segments = new();
    private readonly float half;

    public StrokeShape(float halfWidth, IReadOnlyList<Vector2>[] polylines)
    {
        half = halfWidth;
        foreach (var line in polylines)
        {
            if (line.Count == 1)
            {
                // A lone point becomes a zero-length segment, which draws as a round dot; an empty
                // polyline adds nothing.
                segments.Add((line[0], line[0]));
            }
            for (var i = 1; i < line.Count; i++)
            {
                segments.Add((line[i - 1], line[i]));
            }
        }
        if (segments.Count == 0)
        {
            throw new ArgumentException("a stroke needs at least one point", nameof(polylines));
        }
        var minX = segments.Min(s => MathF.Min(s.a.X, s.b.X));
        var minY = segments.Min(s => MathF.Min(s.a.Y, s.b.Y));
        var maxX = segments.Max(s => MathF.Max(s.a.X, s.b.X));
        var maxY = segments.Max(s => MathF.Max(s.a.Y, s.b.Y));
        Bounds = new Rect(minX - half, minY - half, maxX - minX + 2f * half, maxY - minY + 2f * half);
    }

    public override Rect Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        var best = float.MaxValue;
        for (var i = 0; i < segments.Count; i++)
        {
            var (a, b) = segments[i];
            // The distance to a segment's box is a cheap lower bound: skip segments that cannot be nearer.
            var dx = MathF.Max(MathF.Max(MathF.Min(a.X, b.X) - x, x - MathF.Max(a.X, b.X)), 0f);
            var dy = MathF.Max(MathF.Max(MathF.Min(a.Y, b.Y) - y, y - MathF.Max(a.Y, b.Y)), 0f);
            if (dx * dx + dy * dy < best)
            {
                best = MathF.Min(best, SegmentDistanceSquared(p, a, b));
            }
        }
        return MathF.Sqrt(best) - half;
    }

    /// <summary>Scatters each segment into the pixels near it only: far cheaper than asking every pixel
    /// about every segment when there are many segments (words).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Shape Bake(int width, int height, float reach)
    {
        // Holds squared distances until the last loop, so it starts at float.MaxValue rather than
        // reach; that value also marks pixels no segment touched.
        var grid = BakedShape.NewGrid(width, height, float.MaxValue);
        // Beyond this distance from a segment the result would be capped at reach anyway, so
        // pixels farther out need no visit.
        var r = half + reach;
        foreach (var (a, b) in segments)
        {
            var x0 = Math.Max(0, (int)(MathF.Min(a.X, b.X) - r));
            var y0 = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - r));
            var x1 = Math.Min(width, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r));
            var y1 = Math.Min(height, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r));
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var i = y * width + x;
                    grid[i] = MathF.Min(grid[i], SegmentDistanceSquared(new Vector2(x + 0.5f, y + 0.5f), a, b));
                }
            }
        }
        for (var i = 0; i < grid.Length; i++)
        {
            // With half 3 and reach 10, a squared distance of 25 becomes 5 - 3 = 2, while 400
            // becomes 17 and is capped at 10.
            grid[i] = grid[i] == float.MaxValue ? reach : MathF.Min(reach, MathF.Sqrt(grid[i]) - half);
        }
        return new BakedShape(grid, width, height, reach, Bounds);
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // Clamping t to the segment's ends is what makes the caps round: from (0, 0) to (10, 0),
        // the point (13, 4) gives t = 1 and 9 + 16 = 25. A zero-length segment uses t = 0,
        // avoiding a division by zero.
        var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
