using System.Numerics;
using System.Runtime.CompilerServices;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>Evenly spaced wedges from a centre: the distance is taken to the nearest wedge's edge line,
/// which is exact near the edges and a lower bound elsewhere.</summary>
internal sealed class RaysShape(Vector2 centre, int count, float halfAngle, Rect bounds) : Shape
{
    private readonly float spacing = 2f * MathF.PI / count;

    public override Rect Bounds => bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var d = new Vector2(x, y) - centre;
        var r = d.Length();
        var a = MathF.Atan2(d.Y, d.X);
        var off = MathF.Abs(a - MathF.Round(a / spacing) * spacing);
        var past = off - halfAngle;
        return past >= MathF.PI / 2f ? r : r * MathF.Sin(past);
    }
}
