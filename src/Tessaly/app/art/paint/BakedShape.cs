/*
 * Answers distance queries from a row-by-row grid of samples by blending the four nearest ones,
 * with reach standing in for samples outside the grid.
 */
using System.Runtime.CompilerServices;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>A distance field sampled at pixel centres; see <see cref="Shape.Bake"/>.</summary>
internal sealed class BakedShape(float[] grid, int width, int height, float reach, Rect bounds) : Shape
{
    public override Rect Bounds => bounds;

    internal static float[] NewGrid(int width, int height, float fill)
    {
        var grid = new float[width * height];
        Array.Fill(grid, fill);
        return grid;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // Sample i sits at i + 0.5, hence the shift: x = 2.75 gives ix 2 and tx 0.25. Floor keeps
        // tx from going negative left of the first centre, where x = 0.25 gives ix -1 and tx 0.75.
        var fx = x - 0.5f;
        var fy = y - 0.5f;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var tx = fx - ix;
        var ty = fy - iy;
        var top = Lerp(At(ix, iy), At(ix + 1, iy), tx);
        var bottom = Lerp(At(ix, iy + 1), At(ix + 1, iy + 1), tx);
        return Lerp(top, bottom, ty);
    }

    private float At(int x, int y) => x < 0 || y < 0 || x >= width || y >= height ? reach : grid[y * width + x];

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
