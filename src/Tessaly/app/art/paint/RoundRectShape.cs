/*
 * Measures a rounded rectangle by folding the point into one quadrant, then taking the distance to
 * a rectangle shrunk by the corner radius, less that radius.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tessaly.Platform;

namespace Tessaly.App;

internal sealed class RoundRectShape(Vector2 centre, Vector2 half, float radius) : Shape
{
    private readonly float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));

    public override Rect Bounds => new(centre.X - half.X, centre.Y - half.Y, half.X * 2f, half.Y * 2f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var qx = MathF.Abs(x - centre.X) - half.X + r;
        var qy = MathF.Abs(y - centre.Y) - half.Y + r;
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        // Inside the shrunk rectangle outside is 0 and the nearer side decides: half 20 by 10 with
        // r 4 gives -6 - 4 = -10 at the centre.
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
