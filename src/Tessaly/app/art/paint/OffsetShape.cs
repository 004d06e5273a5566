/*
 * Shifts another shape's distance by a constant, moving its edge; onion takes the absolute value
 * first, leaving a band on both sides.
 */
using System.Runtime.CompilerServices;
using Tessaly.Platform;

namespace Tessaly.App;

internal sealed class OffsetShape(Shape inner, float by, bool onion) : Shape
{
    /// <summary>
    /// A negative by keeps the inner bounds, which still hold the shrunk shape.
    /// </summary>
    public override Rect Bounds => Expand(inner.Bounds, MathF.Max(by, 0f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var d = inner.Distance(x, y);
        return onion ? MathF.Abs(d) - by : d - by;
    }
}
