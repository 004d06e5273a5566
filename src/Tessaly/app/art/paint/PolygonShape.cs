/*
 * Measures a polygon in one pass over its edges, tracking the nearest squared distance and the
 * sign together. The constructor keeps the caller's array itself but computes Bounds only once, so
 * the points must not change afterwards.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>Exact signed distance to a closed polygon: the nearest edge gives the distance, a crossing
/// count gives the sign, so either winding works.</summary>
internal sealed class PolygonShape : Shape
{
    private readonly Vector2[] v;

    public PolygonShape(Vector2[] points)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("a polygon needs three points", nameof(points));
        }
        v = points;
        var minX = points.Min(p => p.X);
        var minY = points.Min(p => p.Y);
        Bounds = new Rect(minX, minY, points.Max(p => p.X) - minX, points.Max(p => p.Y) - minY);
    }

    public override Rect Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // The clamp keeps the nearest point between the edge's two ends; b is the vector from
            // there to p.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            // Flips for each edge crossed to the right of p. Using >= at one end and < at the
            // other counts a vertex level with p once, and horizontal edges not at all.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                sign = -sign;
            }
        }
        return sign * MathF.Sqrt(d);
    }
}
