namespace Tessaly.Shell;

/// <summary>The showcase's own pictures: the backdrop gradient, the board's panel and its cell tiles.
/// Edges are anti-aliased from a signed distance to a rounded rectangle; white pictures are tinted.</summary>
internal static class ShowcaseArt
{
    /// <summary>A vertical gradient, <paramref name="top"/> at row 0.</summary>
    public static Texture2D Gradient(Color top, Color bottom, int height = 256)
    {
        var tex = new Texture2D(4, height, "showcase backdrop");
        for (var y = 0; y < height; y++)
        {
            // A slight ease keeps the dark end broad and calm.
            var t = y / (height - 1f);
            var c = Color.Lerp(top, bottom, t * t * (3f - 2f * t)).ToColor32();
            for (var x = 0; x < 4; x++)
            {
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A white rounded square of <paramref name="size"/> pixels; <paramref name="inset"/> and
    /// <paramref name="radius"/> are fractions of the size.</summary>
    public static Texture2D RoundedSquare(int size, float inset, float radius, string name)
    {
        var tex = new Texture2D(size, size, name);
        var half = size / 2f;
        var extent = half - inset * size;
        var r = radius * size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var px = MathF.Abs(x + 0.5f - half) - (extent - r);
                var py = MathF.Abs(y + 0.5f - half) - (extent - r);
                var outside = MathF.Sqrt(MathF.Max(px, 0f) * MathF.Max(px, 0f) + MathF.Max(py, 0f) * MathF.Max(py, 0f));
                var d = outside + MathF.Min(MathF.Max(px, py), 0f) - r;
                var a = Mathf.Clamp01(0.5f - d);
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(a * 255f)));
            }
        }
        tex.Apply();
        return tex;
    }
}
