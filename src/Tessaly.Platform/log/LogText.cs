using System.Text;

namespace Tessaly.Platform;

/// <summary>Text from outside (a server's header, a decoder's message) made fit for one line of the debug log.</summary>
public static class LogText
{
    /// <summary>
    /// <paramref name="text"/> without control characters (line breaks and NUL bytes included: each run of them
    /// becomes one space), trimmed, and cut to <paramref name="max"/> characters with an ellipsis.
    /// </summary>
    public static string Clip(string? text, int max = 200)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(max, 1);
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        var sb = new StringBuilder(Math.Min(text.Length, max + 1));
        var gap = false;
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                gap = true;
                continue;
            }
            if (gap && sb.Length > 0)
            {
                sb.Append(' ');
            }
            gap = false;
            sb.Append(c);
            if (sb.Length > max)
            {
                break;
            }
        }
        var clean = sb.ToString().Trim();
        return clean.Length > max ? clean[..(max - 1)] + "…" : clean;
    }
}
