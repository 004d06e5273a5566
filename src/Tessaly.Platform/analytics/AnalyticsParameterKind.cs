namespace Tessaly.Platform;

/// <summary>The kind of an analytics parameter's value.</summary>
public enum AnalyticsParameterKind
{
    Text,
    Integer,
    Number,
}
