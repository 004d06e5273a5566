namespace Tessaly.Platform;

/// <summary>
/// A persistent map from text keys to either a 32-bit integer or a text. Integer and text
/// entries are kept apart: reading an integer entry as text (or a text entry as an integer)
/// yields the given default, and writing a key with the other type replaces the entry.
/// Every write is kept by the store itself; there is no flush call.
/// Implementations are used from one thread at a time (the game's main loop).
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>Removes the entry of either type; a missing key is not an error.</summary>
    void DeleteKey(string key);

    /// <summary>Every stored entry as key and value text, sorted by key (ordinal).</summary>
    IReadOnlyList<KeyValuePair<string, string>> All();
}
