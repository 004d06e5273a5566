/*
 * Merges two shapes by comparing their distances at the same point: the smaller for a union, the
 * larger for an intersection. Subtraction negates b's distance first, so the inside of b counts as
 * outside.
 */
using System.Runtime.CompilerServices;
using Tessaly.Platform;

namespace Tessaly.App;

internal sealed class CombinedShape(Shape a, Shape b, CombinedShape.Kind kind) : Shape
{
    public enum Kind
    {
        Union,
        Intersect,
        Subtract,
    }

    public override Rect Bounds => kind switch
    {
        Kind.Union => Join(a.Bounds, b.Bounds),
        Kind.Intersect => Overlap(a.Bounds, b.Bounds),
        _ => a.Bounds,
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => kind switch
    {
        Kind.Union => MathF.Min(a.Distance(x, y), b.Distance(x, y)),
        Kind.Intersect => MathF.Max(a.Distance(x, y), b.Distance(x, y)),
        _ => MathF.Max(a.Distance(x, y), -b.Distance(x, y)),
    };

    private static Rect Overlap(Rect p, Rect q)
    {
        var x = MathF.Max(p.x, q.x);
        var y = MathF.Max(p.y, q.y);
        // Clamped at 0 so that rectangles that do not meet give an empty size: x spans 0 to 4 and
        // 6 to 9 give max(0, 4 - 6) = 0.
        return new Rect(x, y, MathF.Max(0f, MathF.Min(p.xMax, q.xMax) - x), MathF.Max(0f, MathF.Min(p.yMax, q.yMax) - y));
    }
}
