/*
 * Wraps a shape so that it can be measured after a rotation and a shift. The constructor carries
 * the inner bounds forward through Forward, while Distance takes each queried point back the other
 * way and asks the inner shape, so the two mappings must stay exact inverses.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>A shape turned about a pivot and moved: distances are kept, since the motion is rigid.</summary>
internal sealed class TransformedShape : Shape
{
    private readonly Shape inner;
    private readonly Vector2 pivot;
    private readonly Vector2 offset;
    private readonly float cos;
    private readonly float sin;

    public TransformedShape(Shape inner, float degrees, Vector2 pivot, Vector2 offset)
    {
        this.inner = inner;
        this.pivot = pivot;
        this.offset = offset;
        var a = degrees * MathF.PI / 180f;
        cos = MathF.Cos(a);
        sin = MathF.Sin(a);
        var b = inner.Bounds;
        // A turned box is no longer axis-aligned, so the bounds enclose its four moved corners: a
        // 10 × 10 box turned 45° gets bounds about 14.1 wide.
        Vector2[] corners = [new(b.x, b.y), new(b.xMax, b.y), new(b.x, b.yMax), new(b.xMax, b.yMax)];
        var moved = corners.Select(Forward).ToArray();
        var minX = moved.Min(p => p.X);
        var minY = moved.Min(p => p.Y);
        Bounds = new Rect(minX, minY, moved.Max(p => p.X) - minX, moved.Max(p => p.Y) - minY);
    }

    public override Rect Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // Map the canvas point back into the shape's own frame.
        var p = new Vector2(x, y) - offset - pivot;
        // The signs of sin are swapped against Forward, which turns by the opposite angle.
        return inner.Distance(pivot.X + p.X * cos + p.Y * sin, pivot.Y - p.X * sin + p.Y * cos);
    }

    private Vector2 Forward(Vector2 q)
    {
        var p = q - pivot;
        return pivot + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos) + offset;
    }
}
