using Microsoft.Data.Sqlite;

namespace Tessaly.Platform;

/// <summary>
/// The desktop preference store: one SQLite file (normally <c>prefs.db</c> in the data folder).
/// Each write is its own committed transaction, so a crash or a kill loses nothing already set.
/// The file runs in write-ahead-log mode: a second process may open the same file, and a
/// reader never waits for a writer; a busy writer is retried for a few seconds.
/// Keys and values only ever reach SQLite as bound parameters.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private readonly SqliteConnection connection;
    private bool disposed;

    /// <summary>Opens (creating when missing) the store file at <paramref name="path"/>; its folder must exist.</summary>
    public SqlitePreferenceStore(string path)
        : this(path, readOnly: false, immutable: false)
    {
    }

    private SqlitePreferenceStore(string path, bool readOnly, bool immutable)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        var builder = new SqliteConnectionStringBuilder
        {
            // An immutable file is read without the write-ahead log's shared-memory file, which a folder that
            // cannot be written does not let SQLite create.
            DataSource = immutable ? new Uri(Path).AbsoluteUri + "?immutable=1" : Path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // The store holds its one connection for its whole life; pooling would keep the
            // file open after Dispose and stop a test (or the host) from reopening it cleanly.
            Pooling = false,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        if (readOnly)
        {
            return;
        }
        try
        {
            // WAL keeps every commit safe against a crash of the process; NORMAL syncing only
            // gives up the very last commits on a power cut, and keeps a burst of writes
            // (the configuration mirror writes some sixty entries at once) off the disk's sync path.
            Execute("PRAGMA journal_mode = WAL;");
            Execute("PRAGMA synchronous = NORMAL;");
            Execute("PRAGMA busy_timeout = 5000;");
            Execute("""
                CREATE TABLE IF NOT EXISTS preferences (
                    key TEXT PRIMARY KEY NOT NULL,
                    int_value INTEGER,
                    text_value TEXT,
                    CHECK ((int_value IS NULL) <> (text_value IS NULL))
                );
                """);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Opens the existing store at <paramref name="path"/> for reading only: it changes nothing in the
    /// file or its folder, so it also reads a store that cannot be written (a read-only file or folder). Writes
    /// through it fail. <paramref name="immutable"/> reads the file as it stands on disk, for a folder in which
    /// even a reader cannot make the log's shared-memory file (no game can be running there).</summary>
    public static SqlitePreferenceStore OpenForReading(string path, bool immutable = false) =>
        new(path, readOnly: true, immutable);

    /// <summary>The full path of the store file.</summary>
    public string Path { get; }

    public bool HasKey(string key) =>
        Scalar("SELECT 1 FROM preferences WHERE key = $key;", key) is not null;

    public int GetInt(string key, int defaultValue = 0) =>
        Scalar("SELECT int_value FROM preferences WHERE key = $key;", key) is long value
            && value is >= int.MinValue and <= int.MaxValue
            ? (int)value
            : defaultValue;

    public void SetInt(string key, int value) =>
        Write("""
            INSERT INTO preferences (key, int_value, text_value) VALUES ($key, $value, NULL)
            ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL;
            """, key, value);

    public string GetString(string key, string defaultValue = "") =>
        Scalar("SELECT text_value FROM preferences WHERE key = $key;", key) as string ?? defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write("""
            INSERT INTO preferences (key, int_value, text_value) VALUES ($key, NULL, $value)
            ON CONFLICT (key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value;
            """, key, value);
    }

    public void DeleteKey(string key) => Write("DELETE FROM preferences WHERE key = $key;", key, null);

    /// <summary>
    /// Checks that the store takes writes: a trial entry is written and rolled back, so nothing changes.
    /// A store that opens for reading only (a read-only file, a table replaced by a view, a full disk)
    /// fails here at once instead of at the first setting the game writes.
    /// </summary>
    /// <exception cref="SqliteException">The store cannot be written; the message says why.</exception>
    public void CheckWritable()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var transaction = connection.BeginTransaction();
        using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = """
                INSERT INTO preferences (key, int_value, text_value) VALUES ($key, 0, NULL)
                ON CONFLICT (key) DO UPDATE SET int_value = int_value;
                """;
            command.Parameters.AddWithValue("$key", "");
            command.ExecuteNonQuery();
        }
        transaction.Rollback();
    }

    /// <summary>The reason SQLite gives in <paramref name="e"/>, without its error number
    /// ("attempt to write a readonly database").</summary>
    public static string Reason(SqliteException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var message = e.Message;
        var open = message.IndexOf('\'');
        var close = message.LastIndexOf('\'');
        return open >= 0 && close > open + 1 ? message[(open + 1)..close].TrimEnd('.') : message;
    }

    public IReadOnlyList<KeyValuePair<string, string>> All()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, int_value, text_value FROM preferences;";
        var result = new List<KeyValuePair<string, string>>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                // A store written by something else may hold rows with no value, or values of other types:
                // they are listed as they stand (an empty text for no value) rather than refused.
                var value = reader.IsDBNull(1) ? reader.GetValue(2) : reader.GetValue(1);
                var text = value is DBNull ? "" : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
                var key = reader.IsDBNull(0) ? "" : Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) ?? "";
                result.Add(KeyValuePair.Create(key, text));
            }
        }
        // Sorted here rather than in SQL so the order is .NET's ordinal order on every platform.
        result.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return result;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        connection.Dispose();
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$key", key);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    private void Write(string sql, string key, object? value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$key", key);
        if (value is not null)
        {
            command.Parameters.AddWithValue("$value", value);
        }
        command.ExecuteNonQuery();
    }
}
