/*
 * Builds each icon as one combined shape and paints it in a single pass. A public method hands
 * Icon a function that takes the scale s and returns the glyph; Icon then adds the shadow, the
 * fill and the sprite conversion, so the glyphs share one look. Coordinates are design units
 * multiplied by s, with y counting down. The round button faces go through RoundButton instead,
 * which layers its own paint on the same grid.
 */
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>White button icons with a soft shadow, drawn on a 128-pixel design grid and scaled to the
/// icon size; tint them with the image colour.</summary>
internal static class IconArt
{
    private const float Grid = 128f;

    public static Sprite Pause(ArtValues v) => Icon(v, s => Shape.Box(38 * s, 32 * s, 19 * s, 64 * s, 7 * s)
        .Union(Shape.Box(71 * s, 32 * s, 19 * s, 64 * s, 7 * s)));

    /// <summary>
    /// The corners span x 44 to 100, right of the middle, so that the triangle's centroid (x about
    /// 62.7) falls near the centre at 64.
    /// </summary>
    public static Sprite Play(ArtValues v) => Icon(v, s => ArtShapes.RoundedPolygon(8 * s,
        new Vector2(44 * s, 30 * s), new Vector2(44 * s, 98 * s), new Vector2(100 * s, 64 * s)));

    public static Sprite Retry(ArtValues v) => Icon(v, s =>
    {
        var c = new Vector2(64 * s, 66 * s);
        var r = 31 * s;
        // Angles grow clockwise because y counts down; the 100° from 285° round to 25° stay open
        // for the arrow head.
        var arc = Shape.Stroke(15 * s, Shape.Arc(c, new Vector2(r, r), 25f, 285f));
        // Arrow head at the arc's end near the top, pointing on round clockwise.
        var a = 285f * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The tangent in the direction of growing angle: at 285° it is about (0.97, 0.26), right
        // and slightly down.
        var along = new Vector2(-radial.Y, radial.X);
        var end = c + radial * r;
        // The tip lies 16 units ahead of the arc's end and the base 6 behind it, 34 wide against
        // the 15 of the stroke.
        var head = ArtShapes.RoundedPolygon(3 * s, end + along * 16 * s, end + radial * 17 * s - along * 6 * s,
            end - radial * 17 * s - along * 6 * s);
        return arc.Union(head);
    });

    public static Sprite Home(ArtValues v) => Icon(v, s =>
    {
        var roof = ArtShapes.RoundedPolygon(5 * s, new Vector2(64 * s, 22 * s), new Vector2(108 * s, 64 * s), new Vector2(20 * s, 64 * s));
        var body = Shape.Box(34 * s, 52 * s, 60 * s, 52 * s, 7 * s);
        // The door runs down to y 114, past the body's end at 104, so the cut opens the bottom
        // edge and leaves no sill.
        var door = Shape.Box(55 * s, 74 * s, 18 * s, 40 * s, 5 * s);
        return roof.Union(body).Subtract(door);
    });

    /// <summary>
    /// Both waves are centred on the cone's front edge at x 66 and spread evenly about 0°, which
    /// points right.
    /// </summary>
    public static Sprite SoundOn(ArtValues v) => Icon(v, s => Speaker(s)
        .Union(Shape.Stroke(9 * s, Shape.Arc(new Vector2(66 * s, 64 * s), new Vector2(16 * s, 16 * s), -48, 48)))
        .Union(Shape.Stroke(9 * s, Shape.Arc(new Vector2(66 * s, 64 * s), new Vector2(32 * s, 32 * s), -50, 50))));

    public static Sprite SoundOff(ArtValues v) => Icon(v, s => Speaker(s)
        .Union(Shape.Stroke(10 * s, [new Vector2(78 * s, 50 * s), new Vector2(104 * s, 78 * s)],
            [new Vector2(104 * s, 50 * s), new Vector2(78 * s, 78 * s)])));

    public static Sprite MusicOn(ArtValues v) => Icon(v, Note);

    /// <summary>
    /// The order matters: the wide stroke first clears a channel through the note, then the narrow
    /// slash is laid in it, leaving about 6.5 units clear on each side. Subtracting last would
    /// erase the slash too.
    /// </summary>
    public static Sprite MusicOff(ArtValues v) => Icon(v, s => Note(s)
        .Subtract(Shape.Stroke(22 * s, [new Vector2(24 * s, 24 * s), new Vector2(104 * s, 104 * s)]))
        .Union(Shape.Stroke(9 * s, [new Vector2(26 * s, 26 * s), new Vector2(102 * s, 102 * s)])));

    /// <summary>Half a disc lit and half dark: the look of the game.</summary>
    public static Sprite Theme(ArtValues v) => Icon(v, s =>
    {
        var c = new Vector2(64 * s, 64 * s);
        var ring = Shape.Circle(c, 42 * s).Onion(5 * s);
        // The box ends at x 64, the disc's centre, so just the left half remains; its zero corner
        // radius keeps the cut straight.
        var half = Shape.Circle(c, 34 * s).Intersect(Shape.Box(30 * s, 30 * s, 34 * s, 68 * s, 0f));
        return ring.Union(half);
    });

    /// <summary>Three keys in a row, the middle one raised: the controls.</summary>
    public static Sprite Keys(ArtValues v) => Icon(v, s =>
    {
        // Four equal keys: a row of three from x 18 to 110, centred on 64, and one at y 30 above
        // the middle key, as arrow keys are laid out.
        var keys = Shape.Box(18 * s, 62 * s, 26 * s, 26 * s, 6 * s)
            .Union(Shape.Box(51 * s, 62 * s, 26 * s, 26 * s, 6 * s))
            .Union(Shape.Box(84 * s, 62 * s, 26 * s, 26 * s, 6 * s))
            .Union(Shape.Box(51 * s, 30 * s, 26 * s, 26 * s, 6 * s));
        return keys;
    });

    public static Sprite Close(ArtValues v) => Icon(v, s => Shape.Stroke(19 * s,
        [new Vector2(38 * s, 38 * s), new Vector2(90 * s, 90 * s)], [new Vector2(90 * s, 38 * s), new Vector2(38 * s, 90 * s)]));

    /// <summary>A filled five-pointed star with rounded tips (a lit rating star).</summary>
    public static Sprite StarOn(ArtValues v) => Icon(v, s => ArtShapes.Star(new Vector2(64 * s, 68 * s), 56 * s, 24 * s, 5).Grow(4 * s));

    /// <summary>The outline of the same star (an unlit rating star).</summary>
    public static Sprite StarOff(ArtValues v) => Icon(v, s =>
    {
        // Keep these numbers equal to StarOn's, so that the outer edge stays put when one star
        // replaces the other.
        var star = ArtShapes.Star(new Vector2(64 * s, 68 * s), 56 * s, 24 * s, 5).Grow(4 * s);
        return star.Subtract(star.Grow(-9 * s));
    });

    /// <summary>A down arrow into a tray: the "ready to install" badge of a promoted game.</summary>
    public static Sprite Download(ArtValues v) => Icon(v, s =>
    {
        var shaft = Shape.Box(55 * s, 22 * s, 18 * s, 44 * s, 5 * s);
        // The head starts 8 units above the shaft's end so that they join without a seam, and its
        // tip stops short of the tray.
        var head = ArtShapes.RoundedPolygon(4 * s, new Vector2(34 * s, 58 * s), new Vector2(94 * s, 58 * s), new Vector2(64 * s, 88 * s));
        var tray = Shape.Stroke(14 * s, [new Vector2(26 * s, 84 * s), new Vector2(26 * s, 104 * s), new Vector2(102 * s, 104 * s), new Vector2(102 * s, 84 * s)]);
        return shaft.Union(head).Union(tray);
    });

    public static Sprite Privacy(ArtValues v) => Icon(v, s =>
    {
        var outline = new List<Vector2> { new(64 * s, 20 * s), new(102 * s, 32 * s), new(102 * s, 60 * s) };
        // Both lower sides curve in to the point at the bottom.
        for (var i = 1; i <= 8; i++)
        {
            // Squaring t makes the curve leave the straight side vertically, without a kink: t =
            // 0.5 gives (92.5, 84), and t = 1 gives the bottom point (64, 108).
            var t = i / 8f;
            outline.Add(new Vector2((102 - 38 * t * t) * s, (60 + 48 * t) * s));
        }
        // Walks back up the mirrored side, where x is 128 minus the right side's. It starts at 7
        // because the bottom point is already in the outline.
        for (var i = 7; i >= 1; i--)
        {
            var t = i / 8f;
            outline.Add(new Vector2((26 + 38 * t * t) * s, (60 + 48 * t) * s));
        }
        outline.Add(new Vector2(26 * s, 60 * s));
        outline.Add(new Vector2(26 * s, 32 * s));
        var shield = Shape.Polygon(outline.ToArray()).Grow(3 * s);
        var tick = Shape.Stroke(11 * s, [new Vector2(46 * s, 64 * s), new Vector2(59 * s, 77 * s), new Vector2(83 * s, 50 * s)]);
        // The tick is a hole, so whatever lies under the icon shows through it.
        return shield.Subtract(tick);
    });

    /// <summary>A round glossy button face to carry an icon.</summary>
    public static Sprite RoundButton(ArtValues v) => RoundButton(v, ArtValues.Hex(v.roundButtonTop), ArtValues.Hex(v.roundButtonBottom));

    /// <summary>The round button in white to light grey, for controls that tint it with a colour of their own.</summary>
    public static Sprite PlainRoundButton(ArtValues v) => RoundButton(v, Color.white, ArtValues.Hex(FrameArt.PlainBottom));

    private static Sprite RoundButton(ArtValues v, Color top, Color bottom)
    {
        var n = v.iconSize;
        var s = n / Grid;
        var p = new Painter(n, n);
        // Two units above the middle, which leaves room below for the rim and the halo.
        var c = new Vector2(64 * s, 62 * s);
        var face = Shape.Circle(c, 54 * s);
        p.Halo(face, new Color(0f, 0f, 0.05f, 0.55f), -3 * s, 6 * s, new Vector2(0, 5 * s));
        // A darker copy 3 units lower; the face painted next covers all but a crescent at the
        // bottom, which reads as thickness.
        p.Fill(face.Move(new Vector2(0, 3 * s)), Color.Lerp(bottom, Color.black, 0.35f));
        p.Fill(face, Paint.Vertical(c.Y - 54 * s, top, c.Y + 54 * s, bottom));
        p.InnerHighlight(face, Paint.Vertical(c.Y - 54 * s, Color.white.WithAlpha(0.5f), c.Y, Color.white.WithAlpha(0f)), 5 * s);
        // Clipping to a face shrunk by 6 units keeps the gloss off the edge highlight.
        var gloss = Shape.RoundRect(c + new Vector2(0, -26 * s), new Vector2(70 * s, 34 * s), 17 * s).Intersect(face.Grow(-6 * s));
        p.Fill(gloss, Paint.Vertical(c.Y - 44 * s, Color.white.WithAlpha(0.28f), c.Y - 10 * s, Color.white.WithAlpha(0.02f)));
        return p.ToSprite(v.screenPixelsPerUnit, ArtBook.Centre);
    }

    // A pair of eighth notes joined by a beam (y down on the design grid).
    private static Shape Note(float s) =>
        Shape.Circle(new Vector2(42 * s, 92 * s), 14 * s)
            .Union(Shape.Circle(new Vector2(88 * s, 82 * s), 14 * s))
            .Union(Shape.Box(47 * s, 34 * s, 9 * s, 58 * s, 3 * s))
            .Union(Shape.Box(93 * s, 24 * s, 9 * s, 58 * s, 3 * s))
            .Union(ArtShapes.RoundedPolygon(3 * s, new Vector2(47 * s, 30 * s), new Vector2(102 * s, 18 * s),
                new Vector2(102 * s, 34 * s), new Vector2(47 * s, 46 * s)));

    /// <summary>
    /// The box and the cone overlap from x 40 to 46, so the union has no seam; both are centred on
    /// y 64, as are the waves and the cross.
    /// </summary>
    private static Shape Speaker(float s) =>
        Shape.Box(24 * s, 50 * s, 22 * s, 28 * s, 4 * s)
            .Union(ArtShapes.RoundedPolygon(3 * s, new Vector2(40 * s, 52 * s), new Vector2(66 * s, 30 * s),
                new Vector2(66 * s, 98 * s), new Vector2(40 * s, 76 * s)));

    /// <summary>
    /// The glyph function must scale every length by s itself, since its result is painted in
    /// pixels: an icon size of 192 gives s = 1.5, and a 19-unit bar becomes 28.5 pixels wide.
    /// </summary>
    private static Sprite Icon(ArtValues v, Func<float, Shape> glyph)
    {
        var n = v.iconSize;
        var s = n / Grid;
        var p = new Painter(n, n);
        var shape = glyph(s);
        p.Shadow(shape, new Color(0.02f, 0f, 0.1f, 0.45f), 5 * s, new Vector2(0, 4 * s));
        // The gradient runs between fixed grid heights, not the glyph's own bounds, so icons side
        // by side are shaded alike.
        p.Fill(shape, Paint.Vertical(20 * s, Color.white, 108 * s, ArtValues.Hex("#E4E6FF")));
        return p.ToSprite(v.screenPixelsPerUnit, ArtBook.Centre);
    }
}
