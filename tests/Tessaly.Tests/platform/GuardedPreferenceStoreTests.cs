using Microsoft.Data.Sqlite;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class GuardedPreferenceStoreTests
{
    [Fact]
    public void Refused_writes_are_reported_once_per_reason_read_back_and_kept_once_the_store_takes_them()
    {
        var inner = new RefusingStore();
        inner.SetInt("old", 1);
        var log = new MemoryDebugLog();
        var store = new GuardedPreferenceStore(inner, log);

        inner.Refusal = RefusingStore.Full;
        store.SetInt("best", 40);
        store.SetInt("best", 50);
        store.SetString("continuedata", "a saved game");
        store.DeleteKey("old");
        inner.Refusal = RefusingStore.ReadOnly;
        store.SetInt("timeplay", 3);

        // The game reads what it wrote for the rest of the run.
        Assert.Equal(50, store.GetInt("best"));
        Assert.Equal("", store.GetString("best"));
        Assert.Equal("a saved game", store.GetString("continuedata"));
        Assert.False(store.HasKey("old"));
        Assert.Equal(["best=50", "continuedata=a saved game", "timeplay=3"], store.All().Select(e => $"{e.Key}={e.Value}"));
        Assert.Equal(
        [
            "the preference store cannot be written (database or disk is full); the game plays on, and what it cannot keep now is tried again when it ends",
            "the preference store cannot be written (attempt to write a readonly database); the game plays on, and what it cannot keep now is tried again when it ends",
        ], log.Errors);

        // Still refused: the first failure comes out and nothing is forgotten.
        Assert.Throws<SqliteException>(store.Flush);
        Assert.Equal(4, store.UnwrittenCount);

        inner.Refusal = null;
        store.Flush();
        Assert.Equal(0, store.UnwrittenCount);
        Assert.Equal(["best=50", "continuedata=a saved game", "timeplay=3"], inner.All().Select(e => $"{e.Key}={e.Value}"));

        // A write taken by the store replaces a value kept from before.
        inner.Refusal = RefusingStore.Full;
        store.SetInt("best", 60);
        inner.Refusal = null;
        store.SetInt("best", 70);
        Assert.Equal(0, store.UnwrittenCount);
        Assert.Equal(70, inner.GetInt("best"));
        Assert.Equal(2, log.Errors.Count);
    }
}

/// <summary>A store in memory whose writes fail, while <see cref="Refusal"/> is set, as SQLite fails them.</summary>
internal sealed class RefusingStore : IPreferenceStore
{
    public const string Full = "SQLite Error 13: 'database or disk is full'.";
    public const string ReadOnly = "SQLite Error 8: 'attempt to write a readonly database'.";

    private readonly MemoryPreferenceStore inner = new();

    /// <summary>The message of the failure every write meets; null while writes are taken.</summary>
    public string? Refusal { get; set; }

    /// <summary>How many writes were refused.</summary>
    public int Refused { get; private set; }

    public bool HasKey(string key) => inner.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => Write(() => inner.SetInt(key, value));

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetString(string key, string value) => Write(() => inner.SetString(key, value));

    public void DeleteKey(string key) => Write(() => inner.DeleteKey(key));

    public IReadOnlyList<KeyValuePair<string, string>> All() => inner.All();

    private void Write(Action write)
    {
        if (Refusal is { } message)
        {
            Refused++;
            throw new SqliteException(message, message == Full ? 13 : 8);
        }
        write();
    }
}
