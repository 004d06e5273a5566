using System.Numerics;
using Tessaly.Platform;
using R = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Tessaly.Desktop;

/// <summary>Textured quads and triangles in window pixels, straight into raylib's batch: consecutive shapes
/// from one texture page become one draw call.</summary>
internal static class Quads
{
    /// <summary>A texture area; (U0, V0) is its top-left corner, (U1, V1) its bottom-right, in 0 … 1 of the page.
    /// Swapped ends draw it mirrored.</summary>
    public readonly record struct Uv(float U0, float V0, float U1, float V1)
    {
        /// <summary>The texture point at fractions (fx from the left, fy from the bottom) of the area.</summary>
        public Vector2 At(float fx, float fy) => new(U0 + (U1 - U0) * fx, V1 + (V0 - V1) * fy);
    }

    /// <summary>The engine's colour with its opacity multiplied by <paramref name="alpha"/>, as raylib bytes.</summary>
    public static R.Color ToRaylib(Color c, float alpha)
    {
        var a = Math.Clamp(c.a * alpha, 0f, 1f);
        return new R.Color(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(a));
    }

    /// <summary>Window pixels covered by what was drawn since the last <see cref="TakeFilled"/>, every shape with
    /// its whole area (overlaps count each time): the fill work the frame asked of the renderer. Quads and
    /// triangles count themselves; other fills are added with <see cref="CountFilled"/>.</summary>
    public static double Filled { get; private set; }

    public static void CountFilled(double pixels) => Filled += pixels;

    /// <summary>The count so far, which starts again from 0.</summary>
    public static double TakeFilled()
    {
        var filled = Filled;
        Filled = 0;
        return filled;
    }

    public static void Quad(uint texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, in Uv uv, R.Color color)
    {
        Filled += Math.Abs(Cross(topLeft, bottomLeft, bottomRight)) / 2 + Math.Abs(Cross(topLeft, bottomRight, topRight)) / 2;
        Begin(texture, color);
        Vertex(topLeft, new Vector2(uv.U0, uv.V0));
        Vertex(bottomLeft, new Vector2(uv.U0, uv.V1));
        Vertex(bottomRight, new Vector2(uv.U1, uv.V1));
        Vertex(topRight, new Vector2(uv.U1, uv.V0));
        Rlgl.End();
    }

    /// <summary>A textured quad whose tint goes from <paramref name="left"/> along its left edge to
    /// <paramref name="right"/> along its right edge.</summary>
    public static void Gradient(uint texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, in Uv uv,
        R.Color left, R.Color right)
    {
        Filled += Math.Abs(Cross(topLeft, bottomLeft, bottomRight)) / 2 + Math.Abs(Cross(topLeft, bottomRight, topRight)) / 2;
        Begin(texture, left);
        Vertex(topLeft, new Vector2(uv.U0, uv.V0));
        Vertex(bottomLeft, new Vector2(uv.U0, uv.V1));
        Rlgl.Color4ub(right.R, right.G, right.B, right.A);
        Vertex(bottomRight, new Vector2(uv.U1, uv.V1));
        Vertex(topRight, new Vector2(uv.U1, uv.V0));
        Rlgl.End();
    }

    /// <summary>A textured triangle, sent as a quad whose last corner repeats the third: raylib starts a new
    /// draw call (and forgets the texture) whenever the primitive kind changes, so everything stays quads.</summary>
    public static void Triangle(uint texture, Vector2 a, Vector2 ta, Vector2 b, Vector2 tb, Vector2 c, Vector2 tc, R.Color color)
    {
        Filled += Math.Abs(Cross(a, b, c)) / 2;
        Begin(texture, color);
        Vertex(a, ta);
        Vertex(b, tb);
        Vertex(c, tc);
        Vertex(c, tc);
        Rlgl.End();
    }

    private static double Cross(Vector2 a, Vector2 b, Vector2 c) =>
        (double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X);

    private static void Begin(uint texture, R.Color color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(R.DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
    }

    private static void Vertex(Vector2 at, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
