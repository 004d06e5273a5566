using System.Globalization;

namespace Tessaly.Desktop;

/// <summary>
/// Keeps a text inside the width of its box: a text that is too wide is drawn smaller, down to
/// <see cref="SmallestScale"/> of its size, and a single line still too wide at that size is cut at a
/// whole letter and ends in an ellipsis. A text that fits is left as it is.
/// </summary>
internal static class TextFit
{
    /// <summary>The smallest share of its own size a text is shrunk to before it is cut.</summary>
    public const float SmallestScale = 0.6f;

    private const string Ellipsis = "\u2026";

    /// <param name="measure">The width of a text at a size, in the same units as <paramref name="maxWidth"/>.</param>
    /// <param name="maxWidth">The box's width; 0 or less leaves the text as it is.</param>
    public static (float size, string text) Fit(string text, float size, float maxWidth, Func<string, float, float> measure)
    {
        if (maxWidth <= 0f || size <= 0f || text.Length == 0)
        {
            return (size, text);
        }
        var width = Widest(text, size, measure);
        if (width <= maxWidth)
        {
            return (size, text);
        }
        var smallest = size * SmallestScale;
        var fitted = size * maxWidth / width;
        if (fitted >= smallest)
        {
            return (fitted, text);
        }
        if (text.Contains('\n'))
        {
            return (smallest, text);
        }
        // The longest run of whole letters (grapheme clusters) that fits with the ellipsis after it.
        var stops = StringInfo.ParseCombiningCharacters(text);
        var low = 0;
        var high = stops.Length - 1;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (measure(Cut(text, stops[mid]), smallest) <= maxWidth)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }
        return (smallest, Cut(text, stops[low]));
    }

    private static string Cut(string text, int end) => text[..end].TrimEnd() + Ellipsis;

    private static float Widest(string text, float size, Func<string, float, float> measure)
    {
        if (!text.Contains('\n'))
        {
            return measure(text, size);
        }
        var widest = 0f;
        foreach (var line in text.Split('\n'))
        {
            widest = MathF.Max(widest, measure(line, size));
        }
        return widest;
    }
}
