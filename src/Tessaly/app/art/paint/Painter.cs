using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// A canvas that draws anti-aliased shapes given by signed distance (<see cref="Shape"/>), filled with a
/// <see cref="Paint"/>. Coordinates are pixels with the origin at the top-left corner and y down; pixel
/// (i, j) is sampled at its centre (i + 0.5, j + 0.5). Layers are composited "over" in premultiplied
/// alpha, so soft edges over soft edges stay correct; <see cref="ToTexture"/> turns the result into
/// straight alpha.
/// </summary>
public sealed class Painter
{
    // Premultiplied r, g, b, a per pixel.
    private readonly float[] rgba;

    public Painter(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs at least one pixel");
        }
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Size => new(Width, Height);

    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>Fills the inside of <paramref name="shape"/>, with a one-pixel anti-aliased edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float opacity = 1f)
    {
        var (x0, y0, x1, y1) = Span(shape.Bounds, 1f);
        var solid = paint.SolidColour;
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            var row = y * Width;
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;
                var d = shape.Distance(px, py);
                if (d >= 0.5f)
                {
                    x += Skip(d - 0.5f);
                    continue;
                }
                if (d > -0.5f)
                {
                    Over(row + x, solid ?? paint.At(px, py), (0.5f - d) * opacity);
                    continue;
                }
                // Deep inside: the next pixels of the row are fully covered too, no need to ask the shape.
                var end = Math.Min(x1 - 1, x + Skip(-d - 0.5f));
                for (; x <= end; x++)
                {
                    Over(row + x, solid ?? paint.At(x + 0.5f, py), opacity);
                }
                x--;
            }
        }
    }

    /// <summary>Fills with a solid colour.</summary>
    public void Fill(Shape shape, Color color, float opacity = 1f) => Fill(shape, Paint.Solid(color), opacity);

    /// <summary>
    /// A soft copy of the shape moved by <paramref name="offset"/>: fully opaque up to distance
    /// <paramref name="inner"/> from its edge and fading out (smoothly, faster near the end) at
    /// <paramref name="outer"/>. With a negative inner it is a blurred shadow; with inner 0 a glow.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Halo(Shape shape, Color color, float inner, float outer, Vector2 offset = default)
    {
        var (x0, y0, x1, y1) = Span(Move(shape.Bounds, offset), MathF.Max(outer, 1f));
        var span = MathF.Max(outer - inner, 1e-3f);
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f - offset.Y;
            for (var x = x0; x < x1; x++)
            {
                var d = shape.Distance(x + 0.5f - offset.X, py);
                if (d >= outer)
                {
                    x += Skip(d - outer);
                    continue;
                }
                if (d <= inner)
                {
                    // Fully inside the solid part: so are the next pixels of the row.
                    var end = Math.Min(x1 - 1, x + Skip(inner - d));
                    for (; x <= end; x++)
                    {
                        Over(y * Width + x, color, 1f);
                    }
                    x--;
                    continue;
                }
                var t = Math.Clamp((d - inner) / span, 0f, 1f);
                var s = 1f - t * t * (3f - 2f * t);
                Over(y * Width + x, color, s * s);
            }
        }
    }

    /// <summary>
    /// The shape's coverage blurred (close to a Gaussian whose visible reach is <paramref name="radius"/>
    /// pixels), moved by <paramref name="offset"/>, scaled by <paramref name="strength"/> and painted in
    /// <paramref name="color"/>. Works for any shape, concave or thin, at a cost that does not grow with
    /// the radius.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blur(Shape shape, Color color, float radius, Vector2 offset = default, float strength = 1f)
    {
        var pad = radius * 1.2f + 2f;
        var (x0, y0, x1, y1) = Span(Move(shape.Bounds, offset), pad);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        // Wide blurs lose nothing at half resolution and cost a quarter.
        var scale = radius >= 8f ? 2 : 1;
        var w = (x1 - x0 + scale - 1) / scale;
        var h = (y1 - y0 + scale - 1) / scale;
        var mask = ArrayPool<float>.Shared.Rent(w * h);
        Array.Clear(mask, 0, w * h);
        Coverage(shape, mask, x0, y0, w, h, scale, offset);
        // Three box passes each way approximate a Gaussian of sigma = radius / 2.
        var sigma = MathF.Max(radius / 2f / scale, 0.01f);
        var box = Math.Max(0, (int)MathF.Round((MathF.Sqrt(4f * sigma * sigma + 1f) - 1f) / 2f));
        if (box > 0)
        {
            var scratch = new float[Math.Max(w, h)];
            for (var pass = 0; pass < 3; pass++)
            {
                BoxBlur(mask, w, h, box, scratch, horizontal: true);
                BoxBlur(mask, w, h, box, scratch, horizontal: false);
            }
        }
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var m = (scale == 1 ? mask[(y - y0) * w + x - x0] : Sample(mask, w, h, (x - x0 + 0.5f) / scale - 0.5f, (y - y0 + 0.5f) / scale - 0.5f)) * strength;
                if (m > 0f)
                {
                    Over(y * Width + x, color, MathF.Min(m, 1f));
                }
            }
        }
        ArrayPool<float>.Shared.Return(mask);
    }

    /// <summary>A blurred drop shadow of the shape, moved by <paramref name="offset"/>.</summary>
    public void Shadow(Shape shape, Color color, float blur, Vector2 offset) => Blur(shape, color, blur, offset);

    /// <summary>A glow around the shape reaching about <paramref name="radius"/> pixels past its edge.</summary>
    public void Glow(Shape shape, Color color, float radius) => Blur(shape, color, radius, default, 1.6f);

    /// <summary>
    /// A band just inside the shape's edge, strongest at the edge and fading out
    /// <paramref name="width"/> pixels inwards: with a paint that fades downwards it is a rim light.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void InnerHighlight(Shape shape, Paint paint, float width)
    {
        var (x0, y0, x1, y1) = Span(shape.Bounds, 1f);
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;
                var d = shape.Distance(px, py);
                if (d >= 0.5f)
                {
                    x += Skip(d - 0.5f);
                    continue;
                }
                if (-d >= width)
                {
                    x += Skip(-d - width);
                    continue;
                }
                var band = 1f - Math.Clamp(-d / width, 0f, 1f);
                Over(y * Width + x, paint.At(px, py), Math.Min(0.5f - d, 1f) * band * band);
            }
        }
    }

    /// <summary>A canvas <paramref name="factor"/> times larger holding this one resampled smoothly: smooth
    /// pictures (wide gradients, soft lights) are painted small and enlarged at a fraction of the cost.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Painter Enlarged(int factor)
    {
        var big = new Painter(Width * factor, Height * factor);
        // Source columns and weights are the same for every row.
        var left = new int[big.Width];
        var right = new int[big.Width];
        var weight = new float[big.Width];
        for (var x = 0; x < big.Width; x++)
        {
            var fx = Math.Clamp((x + 0.5f) / factor - 0.5f, 0f, Width - 1);
            left[x] = (int)fx * 4;
            right[x] = Math.Min((int)fx + 1, Width - 1) * 4;
            weight[x] = fx - (int)fx;
        }
        for (var y = 0; y < big.Height; y++)
        {
            var fy = Math.Clamp((y + 0.5f) / factor - 0.5f, 0f, Height - 1);
            var top = (int)fy * Width * 4;
            var bottom = Math.Min((int)fy + 1, Height - 1) * Width * 4;
            var ty = fy - (int)fy;
            var o = y * big.Width * 4;
            for (var x = 0; x < big.Width; x++, o += 4)
            {
                var tx = weight[x];
                int a = top + left[x], b = top + right[x], c = bottom + left[x], d = bottom + right[x];
                for (var k = 0; k < 4; k++)
                {
                    var upper = rgba[a + k] + (rgba[b + k] - rgba[a + k]) * tx;
                    var lower = rgba[c + k] + (rgba[d + k] - rgba[c + k]) * tx;
                    big.rgba[o + k] = upper + (lower - upper) * ty;
                }
            }
        }
        return big;
    }

    /// <summary>The canvas as a straight-alpha texture. Fully transparent pixels take the colour of their
    /// visible neighbours so that smooth sampling shows no dark fringe; <paramref name="dither"/> adds
    /// half a step of noise against banding in wide gradients.</summary>
    public Texture2D ToTexture(string name = "", bool dither = false)
    {
        var texture = new Texture2D(Width, Height, name);
        var px = texture.pixels;
        for (var i = 0; i < px.Length; i++)
        {
            var a = rgba[i * 4 + 3];
            var noise = dither ? Noise(i) : 0f;
            if (a <= 0f)
            {
                px[i] = default;
                continue;
            }
            px[i] = new Color32(
                Byte(rgba[i * 4] / a, noise),
                Byte(rgba[i * 4 + 1] / a, noise),
                Byte(rgba[i * 4 + 2] / a, noise),
                Byte(a, 0f));
        }
        BleedIntoTransparent(px);
        return texture;
    }

    /// <summary>The canvas as a sprite of the whole texture.</summary>
    public Sprite ToSprite(float pixelsPerUnit, Vector2 pivot, Vector4 border = default, bool dither = false)
    {
        var t = ToTexture(dither: dither);
        return new Sprite(t, new Rect(0, 0, Width, Height), pivot, pixelsPerUnit, border);
    }

    // The shape's coverage of each cell of a grid of scale × scale pixel cells starting at (x0, y0).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Coverage(Shape shape, float[] mask, int x0, int y0, int w, int h, int scale, Vector2 offset)
    {
        for (var y = 0; y < h; y++)
        {
            var py = y0 + (y + 0.5f) * scale - offset.Y;
            for (var x = 0; x < w; x++)
            {
                var d = shape.Distance(x0 + (x + 0.5f) * scale - offset.X, py) / scale;
                if (d >= 0.5f)
                {
                    x += Skip(d - 0.5f);
                    continue;
                }
                if (d > -0.5f)
                {
                    mask[y * w + x] = 0.5f - d;
                    continue;
                }
                var end = Math.Min(w - 1, x + Skip(-d - 0.5f));
                Array.Fill(mask, 1f, y * w + x, end - x + 1);
                x = end;
            }
        }
    }

    private static float Sample(float[] mask, int w, int h, float fx, float fy)
    {
        fx = Math.Clamp(fx, 0f, w - 1);
        fy = Math.Clamp(fy, 0f, h - 1);
        int ix = (int)fx, iy = (int)fy;
        int jx = Math.Min(ix + 1, w - 1), jy = Math.Min(iy + 1, h - 1);
        float tx = fx - ix, ty = fy - iy;
        var top = mask[iy * w + ix] + (mask[iy * w + jx] - mask[iy * w + ix]) * tx;
        var bottom = mask[jy * w + ix] + (mask[jy * w + jx] - mask[jy * w + ix]) * tx;
        return top + (bottom - top) * ty;
    }

    // A running-sum box blur of one direction, treating everything outside the mask as empty.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxBlur(float[] mask, int w, int h, int r, float[] line, bool horizontal)
    {
        var count = horizontal ? h : w;
        var length = horizontal ? w : h;
        var step = horizontal ? 1 : w;
        var scale = 1f / (2 * r + 1);
        for (var k = 0; k < count; k++)
        {
            var start = horizontal ? k * w : k;
            for (var i = 0; i < length; i++)
            {
                line[i] = mask[start + i * step];
            }
            var sum = 0f;
            for (var i = 0; i < Math.Min(r, length); i++)
            {
                sum += line[i];
            }
            for (var i = 0; i < length; i++)
            {
                if (i + r < length)
                {
                    sum += line[i + r];
                }
                if (i - r - 1 >= 0)
                {
                    sum -= line[i - r - 1];
                }
                mask[start + i * step] = MathF.Max(0f, sum * scale);
            }
        }
    }

    // Signed distances are never more than the true distance, so a point d pixels from the region can
    // skip the next d - 1 pixels of its row without missing any of it.
    private static int Skip(float distance) => distance > 1f ? (int)distance - 1 : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Over(int pixel, Color c, float weight)
    {
        var a = c.a * weight;
        if (a <= 0f)
        {
            return;
        }
        var keep = 1f - a;
        ref var px = ref rgba[pixel * 4];
        px = c.r * a + px * keep;
        Unsafe.Add(ref px, 1) = c.g * a + Unsafe.Add(ref px, 1) * keep;
        Unsafe.Add(ref px, 2) = c.b * a + Unsafe.Add(ref px, 2) * keep;
        Unsafe.Add(ref px, 3) = a + Unsafe.Add(ref px, 3) * keep;
    }

    private void BleedIntoTransparent(Color32[] px)
    {
        var source = (Color32[])px.Clone();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (source[y * Width + x].a != 0)
                {
                    continue;
                }
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        var ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= Width || ny >= Height)
                        {
                            continue;
                        }
                        var q = source[ny * Width + nx];
                        if (q.a != 0)
                        {
                            r += q.r;
                            g += q.g;
                            b += q.b;
                            n++;
                        }
                    }
                }
                if (n > 0)
                {
                    px[y * Width + x] = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 0);
                }
            }
        }
    }

    private (int x0, int y0, int x1, int y1) Span(Rect bounds, float pad) =>
        (Math.Max(0, (int)MathF.Floor(bounds.x - pad)),
         Math.Max(0, (int)MathF.Floor(bounds.y - pad)),
         Math.Min(Width, (int)MathF.Ceiling(bounds.xMax + pad)),
         Math.Min(Height, (int)MathF.Ceiling(bounds.yMax + pad)));

    private static Rect Move(Rect r, Vector2 by) => r with { x = r.x + by.X, y = r.y + by.Y };

    private static byte Byte(float v, float noise) => (byte)Math.Clamp((int)(v * 255f + 0.5f + noise), 0, 255);

    // A fixed hash of the pixel index in -0.5 … 0.5: the same picture every run.
    private static float Noise(int i)
    {
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f - 0.5f;
    }
}
