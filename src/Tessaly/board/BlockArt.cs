using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>
/// The board engine's pictures, drawn pixel by pixel: a bevelled, glossy block per palette colour and
/// the soft drop shadow under a carried block. Edges are anti-aliased through a signed distance to a
/// rounded square; pixels hold straight (not premultiplied) alpha.
/// </summary>
public static class BlockArt
{
    /// <summary>A block picture of <paramref name="size"/> × <paramref name="size"/> pixels: a rounded
    /// square with a lit top bevel, a darker bottom edge, a glossy highlight on its upper half and a
    /// thin dark rim.</summary>
    public static Texture2D DrawBlock(Color baseColor, int size, BoardValues.ArtValues art)
    {
        var tex = new Texture2D(size, size, $"block {baseColor}");
        var half = size / 2f;
        var inset = art.blockInset * size;
        var radius = art.cornerRadius * size;
        var bevel = art.bevelWidth * size;
        var light = Mix(baseColor, Color.white, art.bevelLight);
        var dark = Mix(baseColor, Color.black, art.bevelDark);
        var rim = Mix(baseColor, Color.black, art.rimDark);

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Pixel centre relative to the picture centre, y up (row 0 is the top row).
                var px = x + 0.5f - half;
                var py = half - (y + 0.5f);
                var d = RoundedSquareDistance(px, py, half - inset, radius);
                var coverage = Mathf.Clamp01(0.5f - d);
                if (coverage <= 0f)
                {
                    tex.SetPixel(x, y, default);
                    continue;
                }

                // Depth inside the shape: 0 on the edge, growing inwards.
                var depth = -d;
                var v = (py / (half - inset) + 1f) / 2f; // 0 at the bottom, 1 at the top
                Color c;
                if (depth < bevel)
                {
                    // The bevel: lit from above, shaded below, blended by the side it faces.
                    var facing = Mathf.Clamp01((py - (px * 0.25f)) / (half - inset) * 0.5f + 0.5f);
                    c = Mix(dark, light, Smooth(facing));
                    c = Mix(c, rim, Mathf.Clamp01(1f - (depth / art.rimWidth)));
                }
                else
                {
                    // The face: a gentle vertical gradient.
                    c = Mix(Mix(baseColor, Color.black, art.faceShade), Mix(baseColor, Color.white, art.faceLift), v);

                    // The glossy highlight: a soft band across the upper part of the face.
                    var glossTop = half - inset - bevel;
                    var gy = (py - (glossTop * 0.15f)) / (glossTop * 0.85f);
                    if (gy > 0f)
                    {
                        var edgeFade = Mathf.Clamp01((depth - bevel) / (bevel * 1.5f));
                        c = Mix(c, Color.white, art.gloss * Smooth(Mathf.Clamp01(gy)) * edgeFade);
                    }
                }

                tex.SetPixel(x, y, c.WithAlpha(coverage).ToColor32());
            }
        }

        tex.Apply();
        return tex;
    }

    /// <summary>A soft dark drop shadow: a rounded square whose opacity falls off smoothly over
    /// <see cref="BoardValues.ArtValues.shadowSoftness"/> of the picture.</summary>
    public static Texture2D DrawShadow(int size, BoardValues.ArtValues art)
    {
        var tex = new Texture2D(size, size, "block shadow");
        var half = size / 2f;
        var soft = art.shadowSoftness * size;
        var radius = art.cornerRadius * size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var px = x + 0.5f - half;
                var py = half - (y + 0.5f);
                var d = RoundedSquareDistance(px, py, half - soft, radius);
                var a = 1f - Smooth(Mathf.Clamp01((d + (soft * 0.35f)) / soft));
                tex.SetPixel(x, y, new Color(0f, 0f, 0.05f, a).ToColor32());
            }
        }

        tex.Apply();
        return tex;
    }

    // Signed distance from (x, y) to a square of half side h with corners rounded by r; negative inside.
    private static float RoundedSquareDistance(float x, float y, float h, float r)
    {
        r = MathF.Min(r, h);
        var qx = MathF.Abs(x) - h + r;
        var qy = MathF.Abs(y) - h + r;
        var outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t) with { a = 1f };
}
