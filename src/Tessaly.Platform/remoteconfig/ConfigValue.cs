using System.Globalization;

namespace Tessaly.Platform;

/// <summary>
/// One remote configuration value: a text, readable as a bool, a 64-bit integer or a double.
/// A text that does not convert gives the conversion of the key's default instead (and
/// false / 0 when the key has no default or the default does not convert either).
/// </summary>
/// <remarks>
/// Bool texts match case-insensitively and exactly, with no trimming: "1", "true", "t",
/// "yes", "y", "on" are true; "0", "false", "f", "no", "n", "off" and "" are false.
/// Integers are plain decimal with an optional leading sign; doubles use the invariant
/// culture's notation (exponents allowed). Neither allows surrounding white space.
/// </remarks>
public sealed class ConfigValue
{
    private static readonly string[] TrueTexts = ["1", "true", "t", "yes", "y", "on"];
    private static readonly string[] FalseTexts = ["0", "false", "f", "no", "n", "off", ""];

    private readonly ConfigValue? fallback;

    internal ConfigValue(string text, ValueSource source, ConfigValue? fallback = null)
    {
        StringValue = text;
        Source = source;
        this.fallback = fallback;
    }

    /// <summary>The value of a key that is neither fetched nor defaulted.</summary>
    public static ConfigValue Empty { get; } = new("", ValueSource.Static);

    public ValueSource Source { get; }

    public string StringValue { get; }

    public bool BooleanValue => TryParseBoolean(StringValue, out var value) ? value : fallback?.BooleanValue ?? false;

    public long LongValue =>
        long.TryParse(StringValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : fallback?.LongValue ?? 0;

    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : fallback?.DoubleValue ?? 0;

    /// <summary>Reads <paramref name="text"/> as a bool by the rule above; false when it is neither.</summary>
    public static bool TryParseBoolean(string text, out bool value)
    {
        foreach (var candidate in TrueTexts)
        {
            if (string.Equals(text, candidate, StringComparison.OrdinalIgnoreCase))
            {
                value = true;
                return true;
            }
        }
        foreach (var candidate in FalseTexts)
        {
            if (string.Equals(text, candidate, StringComparison.OrdinalIgnoreCase))
            {
                value = false;
                return true;
            }
        }
        value = false;
        return false;
    }

    /// <summary>The text form of a default given through the defaults map.</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => "",
        string text => text,
        bool flag => flag ? "true" : "false",
        double number => number.ToString("R", CultureInfo.InvariantCulture),
        float number => number.ToString("R", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public override string ToString() => StringValue;
}
