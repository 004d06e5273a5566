using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// A word drawn with the <see cref="StrokeFont"/>: thick rounded strokes, a vertical gradient with a glossy
/// top, a dark outline, a soft glow and drop shadow, and a few sparkles. The canvas height is fixed and
/// its width fits the word.
/// </summary>
internal sealed class WordArt
{
    public required string Text { get; init; }
    public required int Height { get; init; }
    public required float Em { get; init; }
    public required Color Top { get; init; }
    public required Color Bottom { get; init; }
    /// <summary>An optional third colour at the middle of the letters.</summary>
    public Color? Middle { get; init; }
    public required Color Outline { get; init; }
    public required Color Glow { get; init; }
    public float StrokeWidth { get; init; } = 0.2f;
    public float Gap { get; init; } = 0.085f;
    public float Slant { get; init; } = 0.14f;
    public int Sparkles { get; init; } = 3;

    public float OutlineWidth => MathF.Max(3f, Em * 0.065f);

    public float GlowRadius => Em * 0.2f;

    /// <summary>Room left and right of the letters for outline, glow and sparkles.</summary>
    public float Pad => OutlineWidth + GlowRadius + Em * 0.12f;

    /// <summary>The canvas width this word needs at this size.</summary>
    public int Width => (int)MathF.Ceiling(Em * (StrokeFont.Measure(Text, Gap + StrokeWidth) + StrokeWidth + Slant) + 2f * Pad);

    /// <summary>The largest em at which the word fits in <paramref name="width"/> pixels (padding included).</summary>
    public static float FitEm(string text, float width, float strokeWidth = 0.2f, float gap = 0.085f, float slant = 0.14f)
    {
        // Pad is proportional to em (outline, glow and sparkle room), about 0.385 em each side.
        var perEm = StrokeFont.Measure(text, gap + strokeWidth) + strokeWidth + slant + 2f * 0.385f;
        return (width - 8f) / perEm;
    }

    public Painter Draw()
    {
        var w = Width;
        var p = new Painter(w, Height);
        var sw = StrokeWidth * Em;
        var descends = StrokeFont.Descends(Text);
        var depth = descends ? StrokeFont.Descender : 0f;
        // Centre the ink (cap top to baseline or descender) vertically.
        var baseline = Height / 2f + Em * (1f - depth) / 2f;
        var origin = new Vector2(Pad + sw / 2f, baseline);
        var lines = StrokeFont.Layout(Text, origin, Em, Gap + StrokeWidth, Slant);
        // Glow and shadow are blurs, so the field is only needed a little past the outline.
        var reach = OutlineWidth + 3f;
        var ink = Shape.Stroke(sw, lines).Bake(w, Height, reach);
        var rim = ink.Grow(OutlineWidth);

        var capTop = baseline - Em - sw / 2f;
        var inkBottom = baseline + depth * Em + sw / 2f;
        p.Glow(rim, Glow, GlowRadius);
        // A darker copy of the outline just below the letters gives them some depth.
        p.Fill(rim.Move(new Vector2(0, Em * 0.06f)), Color.Lerp(Outline, Color.black, 0.45f));
        p.Fill(rim, Paint.Vertical(capTop, Color.Lerp(Outline, Color.white, 0.12f), inkBottom, Outline));
        var body = Middle is { } middle
            ? Paint.Linear(new Vector2(0, capTop), new Vector2(0, inkBottom), (0f, Color.Lerp(Top, Color.white, 0.2f)), (0.2f, Top), (0.55f, middle), (1f, Bottom))
            : Paint.Linear(new Vector2(0, capTop), new Vector2(0, baseline + sw / 2f), (0f, Color.Lerp(Top, Color.white, 0.35f)), (0.35f, Top), (1f, Bottom));
        p.Fill(ink, body);
        // Gloss: the upper part of the letters a little lighter, the rim catching the light.
        var glossLine = baseline - Em * StrokeFont.XHeight * 0.55f;
        p.Fill(ink.Grow(-sw * 0.18f).Intersect(Shape.Box(0, 0, w, glossLine)), Color.white, 0.22f);
        p.InnerHighlight(ink, Paint.Vertical(capTop, Color.white.WithAlpha(0.85f), baseline, Color.white.WithAlpha(0f)), sw * 0.22f);

        DrawSparkles(p, capTop, inkBottom);
        return p;
    }

    private void DrawSparkles(Painter p, float top, float bottom)
    {
        // Fixed places: above the first letter, below the last, and along the top.
        Vector2[] places =
        [
            new(Pad + Em * 0.05f, top + Em * 0.08f),
            new(p.Width - Pad * 0.9f, bottom - Em * 0.2f),
            new(p.Width * 0.62f, top - Em * 0.02f),
            new(p.Width * 0.3f, bottom + Em * 0.05f),
        ];
        float[] sizes = [0.22f, 0.16f, 0.13f, 0.1f];
        for (var i = 0; i < Math.Min(Sparkles, places.Length); i++)
        {
            var r = Em * sizes[i];
            var c = places[i];
            var s = ArtShapes.Sparkle(c, r, i * 12f);
            p.Glow(Shape.Circle(c, r * 0.2f), Glow.WithAlpha(MathF.Min(1f, Glow.a * 1.6f)), r * 0.9f);
            p.Fill(s, Color.white);
        }
    }
}
