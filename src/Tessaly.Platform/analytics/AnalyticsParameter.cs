namespace Tessaly.Platform;

/// <summary>One named parameter of an analytics event: a text, a 64-bit integer or a double.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        (Name, Kind, Text) = (name, AnalyticsParameterKind.Text, value);
    }

    public AnalyticsParameter(string name, long value)
    {
        ArgumentNullException.ThrowIfNull(name);
        (Name, Kind, Integer, Text) = (name, AnalyticsParameterKind.Integer, value, "");
    }

    public AnalyticsParameter(string name, double value)
    {
        ArgumentNullException.ThrowIfNull(name);
        (Name, Kind, Number, Text) = (name, AnalyticsParameterKind.Number, value, "");
    }

    public string Name { get; }

    public AnalyticsParameterKind Kind { get; }

    /// <summary>The value when <see cref="Kind"/> is Text; empty otherwise.</summary>
    public string Text { get; }

    /// <summary>The value when <see cref="Kind"/> is Integer.</summary>
    public long Integer { get; }

    /// <summary>The value when <see cref="Kind"/> is Number.</summary>
    public double Number { get; }

    /// <summary>The value as an object of its kind (string, long or double).</summary>
    public object Value => Kind switch
    {
        AnalyticsParameterKind.Integer => Integer,
        AnalyticsParameterKind.Number => Number,
        _ => Text,
    };
}
