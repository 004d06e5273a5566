using System.Numerics;

namespace Tessaly.Desktop;

/// <summary>A rectangle of window pixels, x to the right and y down; empty when either side has no length.</summary>
internal readonly record struct WindowArea(float X0, float Y0, float X1, float Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public double Pixels => IsEmpty ? 0 : (double)(X1 - X0) * (Y1 - Y0);

    public WindowArea Intersect(in WindowArea other) =>
        new(MathF.Max(X0, other.X0), MathF.Max(Y0, other.Y0), MathF.Min(X1, other.X1), MathF.Min(Y1, other.Y1));

    /// <summary>The parts of this area outside <paramref name="hole"/> (clipped to this area first): at most four
    /// bands that meet edge to edge, so that together with the hole they cover the area once. The top and bottom
    /// bands run the full width; the side bands fill between them.</summary>
    public int Around(WindowArea hole, Span<WindowArea> bands)
    {
        hole = Intersect(hole);
        if (hole.IsEmpty)
        {
            bands[0] = this;
            return IsEmpty ? 0 : 1;
        }
        var n = 0;
        Add(new WindowArea(X0, Y0, X1, hole.Y0), bands, ref n);
        Add(new WindowArea(X0, hole.Y1, X1, Y1), bands, ref n);
        Add(new WindowArea(X0, hole.Y0, hole.X0, hole.Y1), bands, ref n);
        Add(new WindowArea(hole.X1, hole.Y0, X1, hole.Y1), bands, ref n);
        return n;
    }

    private static void Add(in WindowArea a, Span<WindowArea> bands, ref int n)
    {
        if (!a.IsEmpty)
        {
            bands[n++] = a;
        }
    }
}

/// <summary>
/// A textured quad whose sides lie along the window's axes (it may be scaled or mirrored, not turned): its two
/// opposite corners in window pixels and the texture points that belong to them. Texture points follow the
/// window linearly in between, so any part of the quad can be drawn on its own with exactly the texels it
/// shows as part of the whole.
/// </summary>
internal readonly record struct FlatQuad(Vector2 A, Vector2 B, Quads.Uv Uv)
{
    /// <summary>The quad with window corner <paramref name="a"/> at texture point (U0, V0) and the opposite
    /// corner <paramref name="b"/> at (U1, V1).</summary>
    public static FlatQuad Of(Vector2 a, Vector2 b, in Quads.Uv uv) => new(a, b, uv);

    public WindowArea Area => new(MathF.Min(A.X, B.X), MathF.Min(A.Y, B.Y), MathF.Max(A.X, B.X), MathF.Max(A.Y, B.Y));

    /// <summary>The texture point shown at window point <paramref name="at"/>.</summary>
    public Vector2 TexelAt(Vector2 at) => new(
        Uv.U0 + (at.X - A.X) / (B.X - A.X) * (Uv.U1 - Uv.U0),
        Uv.V0 + (at.Y - A.Y) / (B.Y - A.Y) * (Uv.V1 - Uv.V0));

    /// <summary>The texture area that the quad shows in window area <paramref name="part"/>.</summary>
    public Quads.Uv UvOf(in WindowArea part)
    {
        var topLeft = TexelAt(new Vector2(part.X0, part.Y0));
        var bottomRight = TexelAt(new Vector2(part.X1, part.Y1));
        return new Quads.Uv(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
    }

    /// <summary>The affine map from window pixels to texture points, as (scale x, scale y, offset x, offset y):
    /// u = x · scale x + offset x, v = y · scale y + offset y.</summary>
    public Vector4 TexelMap()
    {
        var sx = (Uv.U1 - Uv.U0) / (B.X - A.X);
        var sy = (Uv.V1 - Uv.V0) / (B.Y - A.Y);
        return new Vector4(sx, sy, Uv.U0 - A.X * sx, Uv.V0 - A.Y * sy);
    }
}
