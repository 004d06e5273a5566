namespace Tessaly.Platform;

/// <summary>
/// The collection service's rules for what it accepts: event and parameter names of at most 40 characters,
/// ASCII letters, digits and underscores, starting with a letter; text values of at most 100 characters.
/// </summary>
public static class AnalyticsNameRules
{
    public const int MaxNameLength = 40;
    public const int MaxTextLength = 100;

    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || !char.IsAsciiLetter(name[0]))
        {
            return false;
        }
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Why the service would refuse the event, or null when it breaks no rule.</summary>
    public static string? Violation(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (!IsValidName(name))
        {
            return $"the event name '{name}' is not 1-{MaxNameLength} letters, digits or underscores starting with a letter";
        }
        foreach (var p in parameters)
        {
            if (!IsValidName(p.Name))
            {
                return $"the parameter name '{p.Name}' is not 1-{MaxNameLength} letters, digits or underscores starting with a letter";
            }
            if (p.Kind == AnalyticsParameterKind.Text && p.Text.Length > MaxTextLength)
            {
                return $"the text of '{p.Name}' is {p.Text.Length} characters long (at most {MaxTextLength})";
            }
        }
        return null;
    }
}
