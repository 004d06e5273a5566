using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tessaly.Platform;

/// <summary>
/// The planned notifications, kept in a SQLite file (normally <c>notifications.db</c> in the data folder), so
/// the plan outlives the game: <c>tessaly notify-due</c> delivers from the same file after the game has quit.
/// Due times are stored in UTC as ISO-8601 text ("O" format), which sorts in time order. Texts only reach
/// SQLite as bound parameters. Not thread-safe: one owner uses it at a time.
/// </summary>
public sealed class NotificationPlanStore : IDisposable
{
    /// <summary>The plan's file name in the data folder.</summary>
    public const string FileName = "notifications.db";

    private readonly SqliteConnection connection;

    /// <summary>Opens (creating when missing) the plan at <paramref name="path"/>; its folder must exist.</summary>
    public NotificationPlanStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        connection = SqliteFile.Open(path, """
            CREATE TABLE IF NOT EXISTS notifications (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                due_utc TEXT NOT NULL,
                title TEXT NOT NULL,
                body TEXT NOT NULL
            );
            """);
    }

    /// <summary>Adds one notification due at <paramref name="dueUtc"/> (converted to UTC when it is not).</summary>
    public long Add(DateTime dueUtc, string title, string body)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "INSERT INTO notifications (due_utc, title, body) VALUES ($due, $title, $body); SELECT last_insert_rowid();";
        cmd.Parameters.AddWithValue("$due", Text(dueUtc));
        cmd.Parameters.AddWithValue("$title", title ?? "");
        cmd.Parameters.AddWithValue("$body", body ?? "");
        return (long)cmd.ExecuteScalar()!;
    }

    public void Remove(long id)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "DELETE FROM notifications WHERE id = $id;";
        cmd.Parameters.AddWithValue("$id", id);
        cmd.ExecuteNonQuery();
    }

    public void RemoveAll() => Execute("DELETE FROM notifications;");

    /// <summary>Every planned notification, earliest first.</summary>
    public IReadOnlyList<PlannedNotification> All() => Query(null);

    /// <summary>The notifications due at or before <paramref name="nowUtc"/>, earliest first.</summary>
    public IReadOnlyList<PlannedNotification> Due(DateTime nowUtc) => Query(nowUtc);

    public void Dispose() => connection.Dispose();

    private List<PlannedNotification> Query(DateTime? until)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = until is null
            ? "SELECT id, due_utc, title, body FROM notifications ORDER BY due_utc, id;"
            : "SELECT id, due_utc, title, body FROM notifications WHERE due_utc <= $until ORDER BY due_utc, id;";
        if (until is { } u)
        {
            cmd.Parameters.AddWithValue("$until", Text(u));
        }
        var list = new List<PlannedNotification>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var due = DateTime.ParseExact(reader.GetString(1), "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            list.Add(new PlannedNotification(reader.GetInt64(0), due, reader.GetString(2), reader.GetString(3)));
        }
        return list;
    }

    // To the nearest whole second: a plan is made in whole seconds from a moment that is not.
    private static string Text(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Utc ? time : time.ToUniversalTime();
        var seconds = (utc.Ticks + TimeSpan.TicksPerSecond / 2) / TimeSpan.TicksPerSecond;
        return new DateTime(seconds * TimeSpan.TicksPerSecond, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);
    }

    private void Execute(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
