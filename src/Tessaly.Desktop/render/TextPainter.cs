using System.Numerics;
using System.Runtime.CompilerServices;
using Tessaly.Platform;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessaly.Desktop;

/// <summary>Draws a text block at an anchor point in window pixels. Lines split at '\n' are each aligned on
/// their own; nothing wraps.</summary>
internal sealed class TextPainter(float lineHeight)
{
    // The lines of each multi-line text, kept while its string lives: the same text is drawn every frame,
    // and splitting it anew each time would make garbage on every frame.
    private static readonly ConditionalWeakTable<string, string[]> Lines = new();

    /// <summary>The horizontal (0 left … 1 right) and vertical (0 top … 1 bottom) place of the anchor point
    /// within the text block.</summary>
    public static (float h, float v) Align(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        TextAnchor.LowerRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    // The last fit of each text to a box, kept while its string lives, so a cut text is not cut anew (and
    // made again as a new string) on every frame.
    private static readonly ConditionalWeakTable<string, Fitted> Fits = new();

    private sealed record Fitted(uint Font, float Size, float MaxWidth, float FitSize, string FitText);

    /// <param name="rotation">Degrees, clockwise on the window.</param>
    /// <param name="maxWidth">The width the text must stay within, in window pixels (see <see cref="TextFit"/>); 0 for none.</param>
    public void Draw(R.Font font, string text, Vector2 anchor, (float h, float v) align, float size, float rotation, R.Color color, float maxWidth = 0f)
    {
        if (size < 1f || color.A == 0 || string.IsNullOrEmpty(text))
        {
            return;
        }
        var bitmap = font.Texture.Id == RL.GetFontDefault().Texture.Id;
        if (maxWidth > 0f)
        {
            (size, text) = Fit(font, bitmap, text, size, maxWidth);
            if (size < 1f)
            {
                return;
            }
        }
        // raylib's own font is a bitmap font drawn with a gap of a tenth of its size between letters.
        var spacing = bitmap ? size / 10f : 0f;
        if (!text.Contains('\n'))
        {
            var width = RL.MeasureTextEx(font, text, size, spacing).X;
            RL.DrawTextPro(font, text, anchor, new Vector2(align.h * width, align.v * size), rotation, size, spacing, color);
            return;
        }
        var lines = Lines.GetValue(text, static t => t.Split('\n'));
        var step = size * lineHeight;
        var blockHeight = step * (lines.Length - 1) + size;
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }
            var width = RL.MeasureTextEx(font, lines[i], size, spacing).X;
            var origin = new Vector2(align.h * width, align.v * blockHeight - i * step);
            RL.DrawTextPro(font, lines[i], anchor, origin, rotation, size, spacing, color);
        }
    }

    private static (float size, string text) Fit(R.Font font, bool bitmap, string text, float size, float maxWidth)
    {
        // Nearly every text fits its box: that costs one measure and nothing kept.
        if (!text.Contains('\n') && RL.MeasureTextEx(font, text, size, bitmap ? size / 10f : 0f).X <= maxWidth)
        {
            return (size, text);
        }
        if (Fits.TryGetValue(text, out var last) && last.Font == font.Texture.Id && last.Size == size && last.MaxWidth == maxWidth)
        {
            return (last.FitSize, last.FitText);
        }
        var (fitSize, fitText) = TextFit.Fit(text, size, maxWidth, (t, s) => RL.MeasureTextEx(font, t, s, bitmap ? s / 10f : 0f).X);
        Fits.AddOrUpdate(text, new Fitted(font.Texture.Id, size, maxWidth, fitSize, fitText));
        return (fitSize, fitText);
    }
}
