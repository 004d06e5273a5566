using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>The full-screen backdrop: a deep blue-violet gradient, a soft light high in the middle,
/// a few faint drifting tiles and a vignette.</summary>
internal static class BackgroundArt
{
    public static Sprite Draw(ArtValues v)
    {
        // Nothing in it is sharp, so it is painted at half size and enlarged.
        var factor = v.backgroundWidth % 2 == 0 && v.backgroundHeight % 2 == 0 ? 2 : 1;
        int w = v.backgroundWidth / factor, h = v.backgroundHeight / factor;
        var p = new Painter(w, h);
        var all = Shape.Everywhere(new Rect(0, 0, w, h));
        p.Fill(all, Paint.Vertical(0, ArtValues.Hex(v.backgroundTop), h, ArtValues.Hex(v.backgroundBottom)));
        var glow = ArtValues.Hex(v.backgroundGlow);
        p.Fill(all, Paint.Radial(new Vector2(w * 0.5f, h * 0.3f), w * 0.95f, (0f, glow), (1f, glow.WithAlpha(0f))));

        // Faint tiles floating in the dark, as seen through a haze: (x, y, size, turn, opacity) as fractions.
        (float x, float y, float s, float turn, float a)[] tiles =
        [
            (0.12f, 0.1f, 0.16f, 18f, 0.05f), (0.86f, 0.16f, 0.12f, -12f, 0.045f), (0.78f, 0.46f, 0.2f, 28f, 0.03f),
            (0.1f, 0.58f, 0.1f, -22f, 0.04f), (0.24f, 0.88f, 0.18f, 10f, 0.035f), (0.9f, 0.84f, 0.14f, -30f, 0.04f),
            (0.55f, 0.06f, 0.07f, 40f, 0.05f), (0.6f, 0.95f, 0.09f, 15f, 0.04f),
        ];
        foreach (var t in tiles)
        {
            var size = t.s * w;
            var c = new Vector2(t.x * w, t.y * h);
            var tile = Shape.RoundRect(c, new Vector2(size, size), size * 0.22f).Turn(t.turn, c);
            p.Halo(tile, new Color(0.75f, 0.8f, 1f, t.a), -size * 0.05f, size * 0.12f);
            p.InnerHighlight(tile, Paint.Solid(new Color(1f, 1f, 1f, t.a * 1.2f)), 2f / factor);
        }

        var vignette = ArtValues.Hex(v.vignette);
        var half = new Vector2(w, h).Length() / 2f;
        p.Fill(all, Paint.Radial(new Vector2(w / 2f, h * 0.45f), half,
            (0.45f, vignette.WithAlpha(0f)), (0.8f, vignette.WithAlpha(vignette.a * 0.55f)), (1f, vignette)));
        return (factor > 1 ? p.Enlarged(factor) : p).ToSprite(v.screenPixelsPerUnit, ArtBook.Centre, dither: true);
    }
}
