using System.Numerics;
using System.Runtime.CompilerServices;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>The colour a <see cref="Painter"/> puts at a canvas point: solid, or a linear or radial
/// gradient through colour stops.</summary>
public abstract class Paint
{
    /// <summary>The straight (not premultiplied) colour at pixel point (x, y).</summary>
    public abstract Color At(float x, float y);

    /// <summary>The colour when it is the same everywhere, else null (lets painters skip per-pixel look-ups).</summary>
    public virtual Color? SolidColour => null;

    public static Paint Solid(Color color) => new SolidPaint(color);

    /// <summary>A gradient from <paramref name="from"/> (stop 0) to <paramref name="to"/> (stop 1),
    /// constant beyond both ends; stops are (position 0 … 1, colour) in increasing order.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, params (float at, Color color)[] stops) =>
        new LinearPaint(from, to, stops);

    /// <summary>Two-colour vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(float y0, Color top, float y1, Color bottom) =>
        Linear(new Vector2(0, y0), new Vector2(0, y1), (0f, top), (1f, bottom));

    /// <summary>A gradient by distance from <paramref name="centre"/>: stop 0 there, stop 1 at <paramref name="radius"/>.</summary>
    public static Paint Radial(Vector2 centre, float radius, params (float at, Color color)[] stops) =>
        new RadialPaint(centre, radius, stops);

    /// <summary>The colour of a stop list at position t (clamped to the first and last stop).</summary>
    protected static Color Sample((float at, Color color)[] stops, float t)
    {
        if (t <= stops[0].at)
        {
            return stops[0].color;
        }
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].at)
            {
                var (a, ca) = stops[i - 1];
                var (b, cb) = stops[i];
                return Color.Lerp(ca, cb, b > a ? (t - a) / (b - a) : 1f);
            }
        }
        return stops[^1].color;
    }

    protected static (float, Color)[] Check((float, Color)[] stops) =>
        stops.Length > 0 ? stops : throw new ArgumentException("a gradient needs at least one stop", nameof(stops));

    private sealed class SolidPaint(Color color) : Paint
    {
        public override Color? SolidColour => color;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Color At(float x, float y) => color;
    }

    private sealed class LinearPaint : Paint
    {
        private readonly Vector2 origin;
        private readonly Vector2 axis;
        private readonly (float, Color)[] stops;

        public LinearPaint(Vector2 from, Vector2 to, (float, Color)[] stops)
        {
            origin = from;
            var d = to - from;
            var len2 = d.LengthSquared();
            axis = len2 > 0f ? d / len2 : Vector2.Zero;
            this.stops = Check(stops);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Color At(float x, float y) => Sample(stops, Vector2.Dot(new Vector2(x, y) - origin, axis));
    }

    private sealed class RadialPaint(Vector2 centre, float radius, (float, Color)[] stops) : Paint
    {
        private readonly (float, Color)[] stops = Check(stops);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Color At(float x, float y) =>
            Sample(stops, Vector2.Distance(new Vector2(x, y), centre) / MathF.Max(radius, 1e-3f));
    }
}
