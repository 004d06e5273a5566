using Microsoft.Data.Sqlite;

namespace Tessaly.Platform;

/// <summary>
/// The events waiting for upload, oldest first, in a SQLite file, so they survive a restart. It holds at
/// most <see cref="Capacity"/> events: adding beyond that drops the oldest. Used by one thread at a time.
/// </summary>
public sealed class AnalyticsUploadQueue : IDisposable
{
    public const int DefaultCapacity = 10_000;

    private readonly SqliteConnection connection;

    public AnalyticsUploadQueue(string path, int capacity = DefaultCapacity)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        connection = SqliteFile.Open(path,
            "PRAGMA synchronous = NORMAL;",
            "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, body TEXT NOT NULL);");
    }

    public int Capacity { get; }

    public int Count => Convert.ToInt32(Scalar("SELECT COUNT(*) FROM events;"), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Adds events (each one JSON object) in order; returns how many of the oldest were dropped to
    /// stay within the capacity.</summary>
    public int Add(IReadOnlyList<string> bodies)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        if (bodies.Count == 0)
        {
            return 0;
        }
        using var tx = connection.BeginTransaction();
        using (var insert = connection.CreateCommand())
        {
            insert.Transaction = tx;
            insert.CommandText = "INSERT INTO events (body) VALUES ($body);";
            var body = insert.Parameters.Add("$body", SqliteType.Text);
            foreach (var b in bodies)
            {
                body.Value = b;
                insert.ExecuteNonQuery();
            }
        }
        int dropped;
        using (var trim = connection.CreateCommand())
        {
            trim.Transaction = tx;
            trim.CommandText = "DELETE FROM events WHERE id NOT IN (SELECT id FROM events ORDER BY id DESC LIMIT $cap);";
            trim.Parameters.AddWithValue("$cap", Capacity);
            dropped = trim.ExecuteNonQuery();
        }
        tx.Commit();
        return dropped;
    }

    /// <summary>The oldest events, at most <paramref name="max"/>, with their ids.</summary>
    public IReadOnlyList<(long Id, string Body)> Peek(int max)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT id, body FROM events ORDER BY id LIMIT $max;";
        cmd.Parameters.AddWithValue("$max", max);
        using var reader = cmd.ExecuteReader();
        var list = new List<(long, string)>();
        while (reader.Read())
        {
            list.Add((reader.GetInt64(0), reader.GetString(1)));
        }
        return list;
    }

    /// <summary>Removes the events up to and including <paramref name="lastId"/> (a delivered batch).</summary>
    public void RemoveThrough(long lastId)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "DELETE FROM events WHERE id <= $id;";
        cmd.Parameters.AddWithValue("$id", lastId);
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => connection.Dispose();

    private object? Scalar(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
