using System.Numerics;

namespace Tessaly.App;

/// <summary>
/// A small rounded stroke font for the game's drawn words: each glyph is a few polylines on an em grid
/// (baseline at 0, capitals and ascenders 1 high, small letters <see cref="XHeight"/>, y up), meant to be
/// drawn as thick strokes with round ends. Only the letters the game's words use exist; any other
/// character is refused, so a missing glyph shows up when the picture is first drawn rather than as a gap.
/// </summary>
public static class StrokeFont
{
    public const float XHeight = 0.62f;

    /// <summary>Depth of descenders below the baseline, in em.</summary>
    public const float Descender = 0.32f;

    private static readonly Dictionary<char, Glyph> Glyphs = Build();

    /// <summary>The characters the font can draw.</summary>
    public static IReadOnlyCollection<char> Characters => Glyphs.Keys;

    /// <summary>
    /// Lays <paramref name="text"/> out on the canvas: the baseline of the first glyph starts at
    /// <paramref name="origin"/> (pixels, y down), one em is <paramref name="em"/> pixels, glyph skeletons
    /// are <paramref name="gap"/> em apart (add the stroke width to it for a visible gap), and
    /// <paramref name="slant"/> leans the letters right by that many em per em of height.
    /// </summary>
    public static IReadOnlyList<Vector2>[] Layout(string text, Vector2 origin, float em, float gap, float slant = 0f)
    {
        var lines = new List<IReadOnlyList<Vector2>>();
        var pen = 0f;
        foreach (var ch in text)
        {
            var glyph = Find(ch);
            foreach (var stroke in glyph.Strokes)
            {
                lines.Add(stroke.Select(p => origin + new Vector2((pen + p.X + slant * p.Y) * em, -p.Y * em)).ToArray());
            }
            pen += glyph.Width + gap;
        }
        return lines.ToArray();
    }

    /// <summary>Width of the text's skeleton in em (from the first glyph's left to the last glyph's right).</summary>
    public static float Measure(string text, float gap)
    {
        var width = 0f;
        foreach (var ch in text)
        {
            width += Find(ch).Width + gap;
        }
        return text.Length > 0 ? width - gap : 0f;
    }

    /// <summary>Whether any character of the text hangs below the baseline.</summary>
    public static bool Descends(string text) => text.Any(c => Find(c).Descends);

    private static Glyph Find(char ch) =>
        Glyphs.TryGetValue(ch, out var g) ? g : throw new ArgumentException($"the stroke font has no glyph for '{ch}'", nameof(ch));

    private sealed record Glyph(float Width, Vector2[][] Strokes, bool Descends = false);

    // Arc on the em grid: counter-clockwise degrees, y up.
    private static Vector2[] A(float cx, float cy, float rx, float ry, float from, float to)
    {
        var steps = Math.Max(6, (int)(MathF.Abs(to - from) / 12f));
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return pts;
    }

    private static Vector2[] L(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        }
        return pts;
    }

    private static Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();

    private static Dictionary<char, Glyph> Build()
    {
        const float h = XHeight;
        const float bowl = 0.29f;
        return new Dictionary<char, Glyph>
        {
            [' '] = new(0.3f, []),
            ['a'] = new(0.58f, [A(bowl, h / 2, bowl, h / 2, 0, 360), L(0.58f, h, 0.58f, 0)]),
            ['c'] = new(0.54f, [A(bowl, h / 2, bowl, h / 2, 42, 318)]),
            ['d'] = new(0.58f, [A(bowl, h / 2, bowl, h / 2, 0, 360), L(0.58f, 1, 0.58f, 0)]),
            ['e'] = new(0.58f, [Join(L(0.02f, h / 2, 0.58f, h / 2), A(bowl, h / 2, bowl, h / 2, 0, 322))]),
            ['f'] = new(0.46f, [Join(L(0.16f, 0), A(0.38f, 0.77f, 0.22f, 0.22f, 180, 40)), L(0, h, 0.4f, h)]),
            ['l'] = new(0.12f, [L(0.06f, 1, 0.06f, 0)]),
            ['m'] = new(0.8f, [L(0, 0, 0, h), Join(A(0.2f, h - 0.22f, 0.2f, 0.22f, 180, 0), L(0.4f, 0)),
                Join(A(0.6f, h - 0.22f, 0.2f, 0.22f, 180, 0), L(0.8f, 0))]),
            ['n'] = new(0.54f, [L(0, 0, 0, h), Join(A(0.27f, h - 0.27f, 0.27f, 0.27f, 180, 0), L(0.54f, 0))]),
            ['o'] = new(0.58f, [A(bowl, h / 2, bowl, h / 2, 0, 360)]),
            ['r'] = new(0.42f, [L(0, 0, 0, h), A(0.3f, h - 0.3f, 0.3f, 0.3f, 180, 62)]),
            ['s'] = new(0.48f, [Join(A(0.24f, h * 0.75f, 0.24f, h * 0.25f, 28, 270), A(0.24f, h * 0.25f, 0.24f, h * 0.25f, 90, -152))]),
            ['t'] = new(0.42f, [Join(L(0.16f, 0.92f), A(0.38f, 0.2f, 0.22f, 0.2f, 180, 270), L(0.44f, 0)), L(0, h, 0.4f, h)]),
            ['v'] = new(0.54f, [L(0, h, 0.27f, 0, 0.54f, h)]),
            ['x'] = new(0.52f, [L(0, 0, 0.52f, h), L(0, h, 0.52f, 0)]),
            ['y'] = new(0.56f, [L(0, h, 0.28f, 0.02f), L(0.56f, h, 0.22f, -0.2f, 0.16f, -Descender)], Descends: true),
            ['B'] = new(0.58f, [Join(L(0.28f, 0.53f, 0, 0.53f, 0, 1, 0.26f, 1), A(0.26f, 0.765f, 0.235f, 0.235f, 90, -90)),
                Join(L(0.28f, 0.53f), A(0.3f, 0.265f, 0.28f, 0.265f, 90, -90), L(0, 0, 0, 0.53f))]),
            ['E'] = new(0.56f, [L(0.56f, 1, 0, 1, 0, 0, 0.56f, 0), L(0, 0.5f, 0.46f, 0.5f)]),
            ['G'] = new(0.96f, [Join(A(0.48f, 0.5f, 0.48f, 0.5f, 48, 360), L(0.96f, 0.46f, 0.56f, 0.46f))]),
            ['O'] = new(0.96f, [A(0.48f, 0.5f, 0.48f, 0.5f, 0, 360)]),
            ['P'] = new(0.56f, [Join(L(0, 0, 0, 1, 0.3f, 1), A(0.3f, 0.75f, 0.25f, 0.25f, 90, -90), L(0, 0.5f))]),
            ['T'] = new(0.62f, [L(0, 1, 0.62f, 1), L(0.31f, 1, 0.31f, 0)]),
        };
    }
}
