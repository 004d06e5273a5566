using System.Numerics;

namespace Tessaly.App;

/// <summary>Shapes several pictures share.</summary>
internal static class ArtShapes
{
    /// <summary>A star of <paramref name="points"/> tips, the first pointing up (turned by <paramref name="turnDeg"/>).</summary>
    public static Shape Star(Vector2 centre, float outer, float inner, int points, float turnDeg = 0f)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = (turnDeg - 90f + 180f * i / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Shape.Polygon(v);
    }

    /// <summary>A four-pointed sparkle with slim, slightly curved arms.</summary>
    public static Shape Sparkle(Vector2 centre, float radius, float turnDeg = 0f)
    {
        // Points along concave sides between the tips give the arms their pinched look.
        const int perSide = 4;
        var v = new List<Vector2>();
        for (var tip = 0; tip < 4; tip++)
        {
            var a0 = (turnDeg - 90f + 90f * tip) * MathF.PI / 180f;
            var a1 = a0 + MathF.PI / 2f;
            var t0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            var t1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            for (var k = 0; k < perSide; k++)
            {
                var s = k / (float)perSide;
                // A quadratic curve from tip to tip, pulled in towards the centre.
                var control = (t0 + t1) * 0.08f;
                var p = (1 - s) * (1 - s) * t0 + 2 * (1 - s) * s * control + s * s * t1;
                v.Add(centre + p);
            }
        }
        return Shape.Polygon(v.ToArray());
    }

    /// <summary>Offsets a polygon's points towards its centroid by <paramref name="by"/> pixels, so that
    /// growing the result back by the same amount rounds its corners while keeping its size.</summary>
    public static Shape RoundedPolygon(float radius, params Vector2[] points)
    {
        var c = points.Aggregate(Vector2.Zero, (s, p) => s + p) / points.Length;
        var inner = points.Select(p =>
        {
            var d = p - c;
            var len = d.Length();
            return len > radius ? p - d / len * radius : c;
        }).ToArray();
        return Shape.Polygon(inner).Grow(radius);
    }
}
