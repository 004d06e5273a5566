/*
 * Paints small square sprites in code, each method working alone from the sizes in ArtValues.
 * Lengths on a Painter are fractions of the side n, so a new size rescales the whole picture. Only
 * alpha varies; the colour stays white.
 */
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>White particle pictures, tinted by the burst's colour.</summary>
internal static class ParticleArt
{
    public static Sprite Shard(ArtValues v)
    {
        var n = v.shardSize;
        var p = new Painter(n, n);
        var c = new Vector2(n / 2f, n / 2f);
        // Centred at 0.62 n wide, the body leaves 0.19 n clear on each side, room for the 0.15 n
        // glow.
        var body = Shape.RoundRect(c, new Vector2(n * 0.62f, n * 0.62f), n * 0.16f);
        p.Glow(body, Color.white.WithAlpha(0.35f), n * 0.15f);
        p.Fill(body, Paint.Radial(c - new Vector2(n * 0.12f, n * 0.12f), n * 0.5f, (0f, Color.white), (1f, Color.white.WithAlpha(0.75f))));
        return p.ToSprite(v.particlePixelsPerUnit, ArtBook.Centre);
    }

    public static Sprite Star(ArtValues v)
    {
        var n = v.starSize;
        var p = new Painter(n, n);
        var c = new Vector2(n / 2f, n / 2f);
        p.Glow(Shape.Circle(c, n * 0.08f), Color.white.WithAlpha(0.55f), n * 0.3f);
        p.Fill(ArtShapes.Sparkle(c, n * 0.46f), Color.white);
        return p.ToSprite(v.particlePixelsPerUnit, ArtBook.Centre);
    }

    public static Sprite Spark(ArtValues v)
    {
        var n = v.sparkSize;
        var p = new Painter(n, n);
        var c = new Vector2(n / 2f, n / 2f);
        // Alpha reaches 0 at the circle's own radius, so no hard rim shows; change both 0.48
        // factors together.
        p.Fill(Shape.Circle(c, n * 0.48f), Paint.Radial(c, n * 0.48f,
            (0f, Color.white), (0.3f, Color.white.WithAlpha(0.9f)), (0.6f, Color.white.WithAlpha(0.35f)), (1f, Color.white.WithAlpha(0f))));
        return p.ToSprite(v.particlePixelsPerUnit, ArtBook.Centre);
    }

    public static Sprite WhitePixel(ArtValues v)
    {
        var t = new Texture2D(4, 4) { smooth = false };
        // Every pixel is opaque white, and the rect below must match the texture's 4 by 4 size.
        Array.Fill(t.pixels, new Color32(255, 255, 255, 255));
        return new Sprite(t, new Rect(0, 0, 4, 4), ArtBook.Centre, v.screenPixelsPerUnit);
    }
}
