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
    private readonly string path;
    private readonly IDebugLog? log;
    private readonly HashSet<long> reportedRows = [];

    /// <summary>
    /// Opens (creating when missing) the plan at <paramref name="path"/>; its folder must exist. Rows that
    /// cannot be read (a due time that is no time, a missing text) are skipped by the listings, each told once
    /// to <paramref name="log"/>.
    /// </summary>
    /// <exception cref="DamagedFileException">The file is not a plan this game wrote: not a SQLite file, a
    /// damaged one, a folder, or one whose <c>notifications</c> table has other columns.</exception>
    /// <exception cref="SqliteException">The file cannot be opened for another reason (permission, a full disk).</exception>
    public NotificationPlanStore(string path, IDebugLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = path;
        this.log = log;
        if (SideFile.NotAFile(path) is { } what)
        {
            throw new DamagedFileException(path, what);
        }
        try
        {
            connection = SqliteFile.Open(path, """
                CREATE TABLE IF NOT EXISTS notifications (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    due_utc TEXT NOT NULL,
                    title TEXT NOT NULL,
                    body TEXT NOT NULL
                );
                """);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt)
        {
            throw new DamagedFileException(path, SqlitePreferenceStore.Reason(e), e);
        }
        try
        {
            Check();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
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
            var id = reader.GetInt64(0);
            if (Row(reader, out var why) is { } row)
            {
                list.Add(row);
            }
            else if (reportedRows.Add(id))
            {
                log?.LogError($"the reminder plan {path}: reminder {id} cannot be read ({why}); it is skipped");
            }
        }
        return list;
    }

    private static PlannedNotification? Row(SqliteDataReader reader, out string why)
    {
        why = "";
        if (reader.IsDBNull(1) || !DateTime.TryParseExact(reader.GetValue(1).ToString(), "O", CultureInfo.InvariantCulture,
                DateTimeStyles.RoundtripKind, out var due))
        {
            why = $"its due time '{LogText.Clip(reader.IsDBNull(1) ? "NULL" : reader.GetValue(1).ToString(), 40)}' is no time";
            return null;
        }
        if (reader.IsDBNull(2) || reader.IsDBNull(3))
        {
            why = "its title or text is missing";
            return null;
        }
        return new PlannedNotification(reader.GetInt64(0), due.ToUniversalTime(), Convert.ToString(reader.GetValue(2), CultureInfo.InvariantCulture)!,
            Convert.ToString(reader.GetValue(3), CultureInfo.InvariantCulture)!);
    }

    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    // The whole file is read once (a plan is a few pages): a truncated or overwritten file, or a table of the
    // same name with other columns, is found here rather than in the middle of a game.
    private void Check()
    {
        try
        {
            using (var cmd = connection.CreateCommand())
            {
                cmd.CommandText = "PRAGMA quick_check;";
                using var reader = cmd.ExecuteReader();
                var first = reader.Read() ? reader.GetValue(0).ToString() : "no answer";
                if (first != "ok")
                {
                    throw new DamagedFileException(path, LogText.Clip(first, 120));
                }
            }
            using (var cmd = connection.CreateCommand())
            {
                cmd.CommandText = "SELECT id, due_utc, title, body FROM notifications LIMIT 0;";
                cmd.ExecuteNonQuery();
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt or 1)
        {
            throw new DamagedFileException(path, e.SqliteErrorCode == 1 ? "it is not the game's reminder plan: " + LogText.Clip(e.Message, 120) : SqlitePreferenceStore.Reason(e), e);
        }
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
