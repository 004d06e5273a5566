using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>Thin overloads over the running game's analytics service: no parameter, a text, an integer, a
/// double or a float.</summary>
public static class FireBaseAnalytics
{
    public static void LogEvent(string name) => Service?.LogEvent(name);

    public static void LogEvent(string name, string parameter, string value) => Service?.LogEvent(name, new AnalyticsParameter(parameter, value));

    public static void LogEvent(string name, string parameter, long value) => Service?.LogEvent(name, new AnalyticsParameter(parameter, value));

    public static void LogEvent(string name, string parameter, double value) => Service?.LogEvent(name, new AnalyticsParameter(parameter, value));

    public static void LogEvent(string name, string parameter, float value) => Service?.LogEvent(name, new AnalyticsParameter(parameter, (double)value));

    private static IAnalyticsService? Service => GameContext.CurrentOrNull?.GetService<IAnalyticsService>();
}
