using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>The outline of a radially filled picture: a clockwise sweep from the top of its rectangle.</summary>
internal static class RadialFill
{
    /// <summary>
    /// Fills <paramref name="points"/> with the boundary points of the swept part of <paramref name="rect"/>,
    /// from the top middle clockwise through every corner passed, ending where <paramref name="fill"/> × 360°
    /// ends. Together with the centre they make a triangle fan. Nothing is added when the fill is 0.
    /// </summary>
    public static void Outline(Rect rect, float fill, List<Vector2> points)
    {
        points.Clear();
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f || rect.width <= 0f || rect.height <= 0f)
        {
            return;
        }
        var hw = rect.width / 2f;
        var hh = rect.height / 2f;
        var corner = MathF.Atan2(hh, hw);
        var start = MathF.PI / 2f;
        var end = start - fill * 2f * MathF.PI;
        points.Add(Boundary(rect, start));
        // Clockwise from the top: top right, bottom right, bottom left, top left.
        Span<float> corners = [corner, -corner, -MathF.PI + corner, -MathF.PI - corner];
        foreach (var a in corners)
        {
            if (a > end)
            {
                points.Add(Boundary(rect, a));
            }
        }
        points.Add(Boundary(rect, end));
    }

    /// <summary>Where a ray from the rectangle's centre at <paramref name="angle"/> (radians, anticlockwise from
    /// +x) leaves the rectangle.</summary>
    public static Vector2 Boundary(Rect rect, float angle)
    {
        var dx = MathF.Cos(angle);
        var dy = MathF.Sin(angle);
        var hw = rect.width / 2f;
        var hh = rect.height / 2f;
        var tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.PositiveInfinity;
        var ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.PositiveInfinity;
        var t = MathF.Min(tx, ty);
        return rect.center + new Vector2(dx, dy) * t;
    }
}
