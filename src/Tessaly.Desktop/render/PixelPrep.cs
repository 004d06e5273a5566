using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>Pixel work done before pictures go to the GPU, so that filtered drawing keeps clean edges.</summary>
internal static class PixelPrep
{
    /// <summary>
    /// Copies <paramref name="source"/> to <paramref name="target"/>, giving every fully transparent pixel the mean
    /// colour of its visible neighbours (its opacity stays 0). Bilinear sampling at an edge then blends toward the
    /// edge's own colour instead of toward black.
    /// </summary>
    public static void BleedIntoTransparent(ReadOnlySpan<Color32> source, int width, int height, Span<Color32> target)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = y * width + x;
                var c = source[i];
                if (c.a != 0)
                {
                    target[i] = c;
                    continue;
                }
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var ny = y + dy;
                    if (ny < 0 || ny >= height)
                    {
                        continue;
                    }
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        if (nx < 0 || nx >= width)
                        {
                            continue;
                        }
                        var o = source[ny * width + nx];
                        if (o.a != 0)
                        {
                            r += o.r;
                            g += o.g;
                            b += o.b;
                            n++;
                        }
                    }
                }
                target[i] = n == 0 ? c : new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 0);
            }
        }
    }

    /// <summary>
    /// Copies a <paramref name="width"/> × <paramref name="height"/> picture into the middle of a picture larger
    /// by <paramref name="padding"/> on every side, repeating the edge pixels into the margin.
    /// </summary>
    public static void Extrude(ReadOnlySpan<Color32> source, int width, int height, int padding, Span<Color32> target)
    {
        var pw = width + 2 * padding;
        var ph = height + 2 * padding;
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - padding, 0, height - 1);
            for (var x = 0; x < pw; x++)
            {
                var sx = Math.Clamp(x - padding, 0, width - 1);
                target[y * pw + x] = source[sy * width + sx];
            }
        }
    }
}
