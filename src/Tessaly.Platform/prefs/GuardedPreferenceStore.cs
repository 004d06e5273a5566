using System.Data.Common;
using System.Globalization;
using System.Runtime.ExceptionServices;
using Microsoft.Data.Sqlite;

namespace Tessaly.Platform;

/// <summary>
/// The preference store as a running game uses it: a write that the store underneath refuses (a disk that
/// filled up, a file made read-only while the game runs) does not stop the game. The value is kept in memory,
/// so the rest of the run reads what it wrote; the failure is reported in one line the first time each kind of
/// failure (its reason) occurs, not at every write; and <see cref="Flush"/> tries the kept writes again when the
/// game ends, failing if any still cannot be written. Reads are passed through. Main thread only.
/// </summary>
public sealed class GuardedPreferenceStore : IPreferenceStore, IDisposable
{
    private readonly IPreferenceStore inner;
    private readonly IDebugLog log;
    // Writes the store underneath refused, by key; null for a deleted key.
    private readonly Dictionary<string, object?> unwritten = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <param name="inner">The store that keeps the values; owned (disposed with this one).</param>
    /// <param name="log">Where a failure is reported (an error line, echoed on standard error).</param>
    public GuardedPreferenceStore(IPreferenceStore inner, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(log);
        this.inner = inner;
        this.log = log;
    }

    /// <summary>How many entries hold a value that the store underneath has not taken yet.</summary>
    public int UnwrittenCount => unwritten.Count;

    public bool HasKey(string key) =>
        unwritten.TryGetValue(key, out var value) ? value is not null : inner.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        unwritten.TryGetValue(key, out var value) ? value is int n ? n : defaultValue : inner.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") =>
        unwritten.TryGetValue(key, out var value) ? value as string ?? defaultValue : inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Write(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value);
    }

    public void DeleteKey(string key) => Write(key, null);

    public IReadOnlyList<KeyValuePair<string, string>> All()
    {
        if (unwritten.Count == 0)
        {
            return inner.All();
        }
        var merged = inner.All().Where(e => !unwritten.ContainsKey(e.Key)).ToList();
        foreach (var (key, value) in unwritten)
        {
            if (value is not null)
            {
                merged.Add(KeyValuePair.Create(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""));
            }
        }
        merged.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return merged;
    }

    /// <summary>Writes every value the store underneath has not taken yet.</summary>
    /// <exception cref="DbException">Some could still not be written (the first failure; the others are tried too).</exception>
    /// <exception cref="IOException">As above, from a store that fails with a file error.</exception>
    public void Flush()
    {
        ExceptionDispatchInfo? first = null;
        foreach (var (key, value) in unwritten.ToArray())
        {
            try
            {
                WriteThrough(key, value);
                unwritten.Remove(key);
            }
            catch (Exception e) when (IsStoreFailure(e))
            {
                first ??= ExceptionDispatchInfo.Capture(e);
            }
        }
        first?.Throw();
    }

    /// <summary>The reason of a store failure in a few words ("database or disk is full").</summary>
    public static string Reason(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return e is SqliteException sqlite ? SqlitePreferenceStore.Reason(sqlite) : e.Message;
    }

    public void Dispose() => (inner as IDisposable)?.Dispose();

    private void Write(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        try
        {
            WriteThrough(key, value);
            unwritten.Remove(key);
        }
        catch (Exception e) when (IsStoreFailure(e))
        {
            unwritten[key] = value;
            var reason = Reason(e);
            if (reported.Add(reason))
            {
                log.LogError($"the preference store cannot be written ({reason}); the game plays on, and what it cannot keep now is tried again when it ends");
            }
        }
    }

    private void WriteThrough(string key, object? value)
    {
        switch (value)
        {
            case int n:
                inner.SetInt(key, n);
                break;
            case string text:
                inner.SetString(key, text);
                break;
            default:
                inner.DeleteKey(key);
                break;
        }
    }

    private static bool IsStoreFailure(Exception e) => e is DbException or IOException or UnauthorizedAccessException;
}
