/*
 * Measures a circle as the distance to the centre minus the radius: with radius 5, the centre
 * reads -5 and the edge 0.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tessaly.Platform;

namespace Tessaly.App;

internal sealed class CircleShape(Vector2 centre, float radius) : Shape
{
    public override Rect Bounds => new(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => Vector2.Distance(new Vector2(x, y), centre) - radius;
}
