/*
 * Builds two sprites from geometric shapes placed in design units and scaled to the requested
 * size. Each method joins its parts into one silhouette, then paints from back to front: shadow, a
 * grown dark silhouette, gold, highlights and ornaments. Later fills cover earlier ones, so the
 * order of the calls makes the picture. Trophy uses one scale for a 256-unit square, while Crown
 * works on a 192 by 160 grid with a scale for each axis.
 */
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>The golden cup and the crown, drawn on a 256-pixel design grid and scaled to their sizes.</summary>
internal static class TrophyArt
{
    public static Sprite Trophy(ArtValues v)
    {
        var n = v.trophySize;
        // P scales points only, so bare lengths need their own factor s. At size 128, s is 0.5 and
        // P(128, 84) lands at (64, 42).
        var s = n / 256f;
        var p = new Painter(n, n);
        Vector2 P(float x, float y) => new(x * s, y * s);

        // The box spans x 60 to 196, exactly the circle's width, and overlaps the lower half
        // circle by two units (84 to 86), leaving no seam.
        var bowl = Shape.Box(60 * s, 42 * s, 136 * s, 44 * s)
            .Union(Shape.Circle(P(128, 84), 68 * s).Intersect(Shape.Box(0, 84 * s, n, n)));
        // The clips at x 70 and 186 fall inside the bowl's sides, so the rings' cut ends merge
        // into it.
        var handles = Shape.Ring(P(62, 86), 27 * s, 13 * s).Intersect(Shape.Box(0, 0, 70 * s, n))
            .Union(Shape.Ring(P(194, 86), 27 * s, 13 * s).Intersect(Shape.Box(186 * s, 0, n, n)));
        var stem = ArtShapes.RoundedPolygon(2 * s, P(112, 146), P(144, 146), P(138, 184), P(118, 184));
        var knot = Shape.RoundRect(P(128, 180), new Vector2(48 * s, 14 * s), 7 * s);
        var plinth = Shape.RoundRect(P(128, 196), new Vector2(80 * s, 16 * s), 5 * s);
        var foot = Shape.RoundRect(P(128, 214), new Vector2(112 * s, 26 * s), 9 * s);
        var cup = bowl.Union(handles).Union(stem).Union(knot).Union(plinth).Union(foot);
        // Kept out of cup because it has its own gradient; whole joins them for the outline only.
        var lip = Shape.RoundRect(P(128, 42), new Vector2(150 * s, 16 * s), 8 * s);
        var whole = cup.Union(lip);

        var light = ArtValues.Hex(v.goldLight);
        var mid = ArtValues.Hex(v.goldMid);
        var dark = ArtValues.Hex(v.goldDark);
        var edge = Color.Lerp(dark, Color.black, 0.45f);
        p.Shadow(Shape.RoundRect(P(128, 232), new Vector2(140 * s, 14 * s), 7 * s), new Color(0f, 0f, 0.05f, 0.45f), 10 * s, Vector2.Zero);
        // Painted before the gold, so it shows as a 5-unit rim and also closes the one-unit gap
        // between knot (to 187) and plinth (from 188).
        p.Fill(whole.Grow(5 * s), edge);
        // Polished metal: light from the upper left, a bright band and darker sides.
        var metal = Paint.Linear(P(58, 0), P(198, 0), (0f, dark), (0.22f, light), (0.42f, mid), (0.8f, dark), (1f, Color.Lerp(dark, edge, 0.4f)));
        p.Fill(cup, metal);
        p.InnerHighlight(cup, Paint.Vertical(40 * s, light.WithAlpha(0.9f), 230 * s, light.WithAlpha(0.2f)), 4 * s);
        p.Fill(lip, Paint.Vertical(34 * s, light, 50 * s, mid));
        p.Fill(Shape.RoundRect(P(128, 44), new Vector2(126 * s, 6 * s), 3 * s), Color.Lerp(dark, edge, 0.3f).WithAlpha(0.8f));
        // The arc's leftmost point is x = 128 - 46 = 82, the straight piece's x, so the two read
        // as one reflection.
        p.Fill(Shape.Stroke(8 * s, [P(82, 58), P(82, 88)], Shape.Arc(P(128, 86), new Vector2(46 * s, 46 * s), 180, 140)), Color.white.WithAlpha(0.55f));

        var star = ArtShapes.Star(P(128, 96), 26 * s, 11 * s, 5);
        p.Fill(star.Grow(3.5f * s), Color.Lerp(dark, edge, 0.3f));
        p.Fill(star, Paint.Vertical(70 * s, Color.white, 120 * s, light));

        var shine = ArtShapes.Sparkle(P(186, 34), 16 * s, 0f);
        p.Glow(Shape.Circle(P(186, 34), 3 * s), Color.white.WithAlpha(0.6f), 12 * s);
        p.Fill(shine, Color.white);
        return p.ToSprite(v.screenPixelsPerUnit, ArtBook.Centre);
    }

    public static Sprite Crown(ArtValues v)
    {
        int w = v.crownWidth, h = v.crownHeight;
        float sx = w / 192f, sy = h / 160f;
        // Radii and outline widths take the smaller scale, so balls stay round when the
        // proportions change: 192 by 80 gives sx 1, sy 0.5 and s 0.5.
        var s = MathF.Min(sx, sy);
        var p = new Painter(w, h);
        Vector2 P(float x, float y) => new(x * sx, y * sy);

        var body = ArtShapes.RoundedPolygon(3 * s, P(30, 118), P(22, 52), P(62, 86), P(96, 34), P(130, 86), P(170, 52), P(162, 118));
        var band = Shape.RoundRect(P(96, 124), new Vector2(140 * sx, 26 * sy), 7 * s);
        var balls = Shape.Circle(P(22, 48), 9 * s).Union(Shape.Circle(P(96, 30), 10 * s)).Union(Shape.Circle(P(170, 48), 9 * s));
        var crown = body.Union(band).Union(balls);

        var light = ArtValues.Hex(v.goldLight);
        var mid = ArtValues.Hex(v.goldMid);
        var dark = ArtValues.Hex(v.goldDark);
        var edge = Color.Lerp(dark, Color.black, 0.45f);
        p.Shadow(crown, new Color(0f, 0f, 0.05f, 0.4f), 6 * s, new Vector2(0, 5 * s));
        p.Fill(crown.Grow(4.5f * s), edge);
        p.Fill(body.Union(balls), Paint.Vertical(20 * sy, light, 120 * sy, dark));
        // Follows the body, whose base at 118 reaches below the band's top at 111 and has to be
        // covered.
        p.Fill(band, Paint.Vertical(110 * sy, light, 138 * sy, mid));
        p.InnerHighlight(crown, Paint.Vertical(20 * sy, Color.white.WithAlpha(0.7f), 140 * sy, Color.white.WithAlpha(0.1f)), 3.5f * s);

        (Vector2 at, string colour)[] gems = [(P(56, 124), "#FF4D7A"), (P(96, 124), "#4DD2FF"), (P(136, 124), "#7CFF6B")];
        foreach (var (at, colour) in gems)
        {
            var c = ArtValues.Hex(colour);
            // The centre is already scaled, so only the offsets take s.
            var gem = ArtShapes.RoundedPolygon(1.5f * s, at + new Vector2(0, -9 * s), at + new Vector2(9 * s, 0), at + new Vector2(0, 9 * s), at + new Vector2(-9 * s, 0));
            p.Fill(gem.Grow(2.5f * s), edge);
            p.Fill(gem, Paint.Vertical(at.Y - 9 * s, Color.Lerp(c, Color.white, 0.5f), at.Y + 9 * s, Color.Lerp(c, Color.black, 0.25f)));
        }
        p.Fill(ArtShapes.Sparkle(P(150, 30), 12 * s), Color.white);
        return p.ToSprite(v.screenPixelsPerUnit, ArtBook.Centre);
    }
}
