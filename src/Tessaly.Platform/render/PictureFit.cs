using System.Runtime.InteropServices;

namespace Tessaly.Platform;

/// <summary>
/// Pictures scaled down to the box they are drawn in, keeping their shape: each pixel of the result is the
/// average of the source pixels it covers, weighted by their opacity so that transparent pixels lend no colour.
/// A picture that already fits is kept as it is; nothing is ever scaled up.
/// </summary>
public static class PictureFit
{
    /// <summary>The size of a <paramref name="width"/> x <paramref name="height"/> picture fitted into
    /// <paramref name="boxWidth"/> x <paramref name="boxHeight"/> (a box side of 0 or less: no bound on that side).</summary>
    public static (int Width, int Height) Size(int width, int height, int boxWidth, int boxHeight)
    {
        var scale = 1d;
        if (boxWidth > 0)
        {
            scale = Math.Min(scale, (double)boxWidth / width);
        }
        if (boxHeight > 0)
        {
            scale = Math.Min(scale, (double)boxHeight / height);
        }
        return scale >= 1d ? (width, height) : (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    /// <summary><paramref name="texture"/> fitted into the box: the same texture when it fits already.</summary>
    public static Texture2D Fit(Texture2D texture, int boxWidth, int boxHeight)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var (w, h) = Size(texture.width, texture.height, boxWidth, boxHeight);
        if ((w, h) == (texture.width, texture.height))
        {
            return texture;
        }
        var fitted = FromRgba(MemoryMarshal.AsBytes(texture.pixels.AsSpan()), texture.width, texture.height, boxWidth, boxHeight, texture.name);
        fitted.smooth = texture.smooth;
        return fitted;
    }

    /// <summary>A texture of the RGBA bytes <paramref name="rgba"/> (rows from the top, as decoders give them),
    /// fitted into the box; only the fitted picture is ever made.</summary>
    public static Texture2D FromRgba(ReadOnlySpan<byte> rgba, int width, int height, int boxWidth, int boxHeight, string name)
    {
        if (rgba.Length < 4L * width * height)
        {
            throw new ArgumentException("fewer bytes than the picture's pixels", nameof(rgba));
        }
        var (w, h) = Size(width, height, boxWidth, boxHeight);
        var texture = new Texture2D(w, h, name);
        var px = texture.pixels;
        if ((w, h) == (width, height))
        {
            rgba[..(4 * w * h)].CopyTo(MemoryMarshal.AsBytes(px.AsSpan()));
            return texture;
        }
        for (var y = 0; y < h; y++)
        {
            var y0 = (int)((long)y * height / h);
            var y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * height / h));
            for (var x = 0; x < w; x++)
            {
                var x0 = (int)((long)x * width / w);
                var x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * width / w));
                long r = 0, g = 0, b = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = rgba.Slice(4 * (sy * width + x0), 4 * (x1 - x0));
                    for (var k = 0; k < row.Length; k += 4)
                    {
                        var alpha = row[k + 3];
                        r += row[k] * alpha;
                        g += row[k + 1] * alpha;
                        b += row[k + 2] * alpha;
                        a += alpha;
                    }
                }
                var count = (long)(x1 - x0) * (y1 - y0);
                px[y * w + x] = a == 0
                    ? new Color32(0, 0, 0, 0)
                    : new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / count));
            }
        }
        return texture;
    }
}
