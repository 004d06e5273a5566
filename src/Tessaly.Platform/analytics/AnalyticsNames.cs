namespace Tessaly.Platform;

/// <summary>The analytics layer's predefined event and parameter names.</summary>
public static class AnalyticsNames
{
    /// <summary>The player reached a new level.</summary>
    public const string EventLevelUp = "level_up";

    /// <summary>The player posted a score.</summary>
    public const string EventPostScore = "post_score";

    /// <summary>The score parameter of <see cref="EventPostScore"/>.</summary>
    public const string ParameterScore = "score";
}
