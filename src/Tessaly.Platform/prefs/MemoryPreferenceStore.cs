/*
 * Keeps integers and texts in one dictionary, so a key holds a single entry and the value's
 * runtime type decides which getter returns it.
 */
using System.Globalization;

namespace Tessaly.Platform;

/// <summary>A preference store that lives in memory only, for tests and headless runs.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);

    public bool HasKey(string key) => entries.ContainsKey(key);

    /// <summary>
    /// A text is not parsed: after SetString("a", "5"), GetInt("a", 7) returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public void SetInt(string key, int value) => entries[key] = value;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public void SetString(string key, string value)
    {
        // Thrown before the assignment, so a refused null leaves the earlier entry in place.
        ArgumentNullException.ThrowIfNull(value);
        entries[key] = value;
    }

    public void DeleteKey(string key) => entries.Remove(key);

    /// <summary>
    /// Builds a new list, which later writes do not alter; the invariant culture keeps number text
    /// independent of the locale.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>> All() =>
        entries
            .Select(e => KeyValuePair.Create(e.Key, Convert.ToString(e.Value, CultureInfo.InvariantCulture) ?? ""))
            .OrderBy(e => e.Key, StringComparer.Ordinal)
            .ToList();
}
