using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>The tutorial's pointing hand: a white glove-like hand with its index finger up and a little
/// to the left, outlined, on a soft shadow. The sprite's pivot is the fingertip.</summary>
internal static class FingerArt
{
    private const float Turn = -16f;

    public static Sprite Draw(ArtValues v)
    {
        var n = v.fingerSize;
        // The hand is designed on a 192-pixel grid around (112, 108) and drawn a little smaller, so that
        // its outline and shadow stay inside the picture once turned.
        var s = n / 192f * 0.8f;
        var p = new Painter(n, n);
        Vector2 P(float x, float y) => new(n / 2f + (x - 112f) * s, n / 2f + (y - 104f) * s);
        var pivot = P(104, 112);

        var index = Shape.Stroke(32 * s, [P(86, 34), P(86, 112)]);
        var palm = Shape.RoundRect(P(110, 136), new Vector2(86 * s, 70 * s), 28 * s);
        var middle = Shape.Stroke(30 * s, [P(114, 100), P(122, 118)]);
        var ring = Shape.Stroke(28 * s, [P(138, 106), P(144, 124)]);
        var little = Shape.Stroke(24 * s, [P(158, 118), P(160, 136)]);
        var thumb = Shape.Stroke(28 * s, [P(74, 140), P(60, 116)]);
        var hand = index.Union(palm).Union(middle).Union(ring).Union(little).Union(thumb).Turn(Turn, pivot);
        var cuff = Shape.RoundRect(P(116, 176), new Vector2(76 * s, 26 * s), 9 * s).Turn(Turn, pivot);

        var ink = ArtValues.Hex(v.outline);
        var skin = ArtValues.Hex(v.skin);
        var shade = ArtValues.Hex(v.skinShade);
        p.Shadow(hand.Union(cuff), new Color(0f, 0f, 0.05f, 0.45f), 8 * s, new Vector2(5 * s, 7 * s));
        p.Fill(hand.Union(cuff).Grow(5 * s), ink);
        p.Fill(hand, Paint.Linear(P(60, 30), P(160, 180), (0f, skin), (1f, shade)));
        p.InnerHighlight(hand, Paint.Vertical(P(0, 20).Y, Color.white, P(0, 170).Y, Color.white.WithAlpha(0.3f)), 4 * s);
        // Creases between the folded fingers and the nail.
        var crease = Shape.Stroke(3.5f * s, [P(103, 120), P(106, 128)], [P(130, 118), P(131, 128)], [P(151, 127), P(151, 136)]).Turn(Turn, pivot);
        p.Fill(crease, shade);
        var nail = Shape.RoundRect(P(86, 40), new Vector2(16 * s, 18 * s), 7 * s).Turn(Turn, pivot);
        p.Fill(nail, Color.Lerp(shade, Color.white, 0.4f));
        var cuffTop = ArtValues.Hex(v.buttonTop);
        p.Fill(cuff, Paint.Vertical(P(0, 162).Y, cuffTop, P(0, 190).Y, ArtValues.Hex(v.buttonBottom)));

        var tip = Rotate(P(86, 18), pivot, Turn);
        return p.ToSprite(v.screenPixelsPerUnit, new Vector2(tip.X / n, 1f - tip.Y / n));
    }

    private static Vector2 Rotate(Vector2 q, Vector2 pivot, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = q - pivot;
        return pivot + new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
    }
}
