using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tessaly.Records;

/// <summary>
/// <c>history.db</c>: the recorded games, one row a game with its summary columns and its record (the
/// replay's binary form). A finished game is written in one transaction, which also drops the oldest games
/// beyond the last <see cref="KeptGames"/> that neither set a best nor were daily games.
/// </summary>
/// <remarks>
/// The file carries the game's application id, so another program's SQLite file is told from it. A file that
/// is damaged, not SQLite, another program's, or of a later schema is set aside (renamed beside it) by
/// <see cref="Open"/> and a new one started. Values only reach SQLite as bound parameters.
/// </remarks>
public sealed class HistoryStore : IDisposable
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "history.db";

    /// <summary>The newest games that are always kept.</summary>
    public const int KeptGames = 10_000;

    /// <summary>The SQLite application id of a game history ("TSLY").</summary>
    public const int ApplicationId = 0x54534C59;

    private const int SchemaVersion = 1;

    private const string Columns =
        "id, started, started_offset, ended, ended_offset, mode, daily_date, seed, score, moves, "
        + "lines_1, lines_2, lines_3, lines_4, lines_5, lines_6, lines_7, lines_8, hints, game_time, set_best";

    private readonly SqliteConnection connection;
    private bool disposed;

    private HistoryStore(SqliteConnection connection, string path)
    {
        this.connection = connection;
        Path = path;
    }

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    /// <summary>The newest games always kept (<see cref="KeptGames"/>; fewer in tests).</summary>
    internal int Keep { get; set; } = KeptGames;

    /// <summary>
    /// Opens (creating when missing) the history at <paramref name="path"/> for the game. A file that cannot be
    /// used as one is reported to <paramref name="report"/> in one line, renamed beside it (name.damaged-TIME
    /// or name.foreign-TIME) and a new one started; <paramref name="now"/> names the time.
    /// </summary>
    /// <exception cref="SqliteException">The new file cannot be made either (the folder cannot be written).</exception>
    public static HistoryStore Open(string path, Action<string> report, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(report);
        var full = System.IO.Path.GetFullPath(path);
        if (File.Exists(full))
        {
            var problem = Check(full);
            if (problem is not null)
            {
                var aside = SetAside(full, problem.Value.Kind, now);
                report($"the game history {full} {problem.Value.Reason}; it was set aside as {System.IO.Path.GetFileName(aside)} and a new one started");
            }
        }
        var connection = Connect(full, SqliteOpenMode.ReadWriteCreate);
        try
        {
            Execute(connection, "PRAGMA busy_timeout = 5000;");
            var fresh = Pragma(connection, "application_id") != ApplicationId;
            if (fresh)
            {
                // A record of a long game (1.5 KB at 500 placements) stays on its row's page of 8 KB, where
                // on pages of 4 KB it would spill into an overflow page of its own, mostly empty.
                Execute(connection, "PRAGMA page_size = 8192;");
            }
            Execute(connection, "PRAGMA journal_mode = WAL;");
            Execute(connection, "PRAGMA synchronous = NORMAL;");
            if (fresh)
            {
                Create(connection);
            }
            return new HistoryStore(connection, full);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Opens an existing history for reading only: nothing in the file or its folder changes.</summary>
    /// <exception cref="HistoryUnreadableException">The file is damaged or no game history; the message says so in one line.</exception>
    public static HistoryStore OpenForReading(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (Check(full) is { } problem)
        {
            throw new HistoryUnreadableException($"the game history {full} {problem.Reason}");
        }
        var connection = Connect(full, SqliteOpenMode.ReadOnly);
        Execute(connection, "PRAGMA busy_timeout = 5000;");
        return new HistoryStore(connection, full);
    }

    /// <summary>Writes a finished game in one transaction (with the dropping of old games); returns its id.</summary>
    /// <param name="setBest">The game raised its mode's best score (such games are always kept).</param>
    public long Add(GameRecord record, bool setBest)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(record);
        var blob = ReplayCodec.Encode(record);
        var lines = GameSummary.CountLines(record);
        using var transaction = connection.BeginTransaction();
        long id;
        using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = """
                INSERT INTO games (started, started_offset, ended, ended_offset, mode, daily_date, seed, score, moves,
                    lines_1, lines_2, lines_3, lines_4, lines_5, lines_6, lines_7, lines_8, hints, game_time, set_best, record)
                VALUES ($started, $started_offset, $ended, $ended_offset, $mode, $daily_date, $seed, $score, $moves,
                    $l1, $l2, $l3, $l4, $l5, $l6, $l7, $l8, $hints, $game_time, $set_best, $record)
                RETURNING id;
                """;
            var start = record.Start;
            var ended = record.Finished ? record.EndedAt : start.StartedAt;
            insert.Parameters.AddWithValue("$started", start.StartedAt.ToUnixTimeSeconds());
            insert.Parameters.AddWithValue("$started_offset", (int)start.StartedAt.Offset.TotalMinutes);
            insert.Parameters.AddWithValue("$ended", ended.ToUnixTimeSeconds());
            insert.Parameters.AddWithValue("$ended_offset", (int)ended.Offset.TotalMinutes);
            insert.Parameters.AddWithValue("$mode", (int)start.Mode);
            insert.Parameters.AddWithValue("$daily_date", start.DailyDate is { } d ? d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : DBNull.Value);
            insert.Parameters.AddWithValue("$seed", start.Seed);
            insert.Parameters.AddWithValue("$score", record.Score);
            insert.Parameters.AddWithValue("$moves", record.Moves);
            for (var i = 0; i < 8; i++)
            {
                insert.Parameters.AddWithValue($"$l{i + 1}", lines[i]);
            }
            insert.Parameters.AddWithValue("$hints", record.HintsUsed);
            insert.Parameters.AddWithValue("$game_time", record.GameTime);
            insert.Parameters.AddWithValue("$set_best", setBest ? 1 : 0);
            insert.Parameters.AddWithValue("$record", blob);
            id = (long)insert.ExecuteScalar()!;
        }
        using (var drop = connection.CreateCommand())
        {
            drop.Transaction = transaction;
            // Every game gets the next id (they are never reused, and a failed write takes none), so the newest
            // Keep games are the ids above id − Keep; below that only bests and daily games stay.
            drop.CommandText = "DELETE FROM games WHERE id <= $last AND set_best = 0 AND mode <> $daily;";
            drop.Parameters.AddWithValue("$daily", (int)GameMode.Daily);
            drop.Parameters.AddWithValue("$last", id - Keep);
            var dropped = drop.ExecuteNonQuery();
            if (dropped > 0)
            {
                drop.CommandText = "UPDATE meta SET value = value + $n WHERE key = 'dropped_games';";
                drop.Parameters.Clear();
                drop.Parameters.AddWithValue("$n", dropped);
                drop.ExecuteNonQuery();
            }
        }
        transaction.Commit();
        return id;
    }

    /// <summary>Every kept game, oldest first.</summary>
    public IReadOnlyList<GameSummary> Summaries()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {Columns} FROM games ORDER BY id;";
        var result = new List<GameSummary>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            result.Add(ReadSummary(reader));
        }
        return result;
    }

    /// <summary>The game <paramref name="id"/>'s summary, or null when no such game is kept.</summary>
    public GameSummary? Summary(long id)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {Columns} FROM games WHERE id = $id;";
        command.Parameters.AddWithValue("$id", id);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadSummary(reader) : null;
    }

    /// <summary>The record of game <paramref name="id"/>, or null when no such game is kept.</summary>
    /// <exception cref="ReplayFormatException">The stored record cannot be read.</exception>
    public GameRecord? Record(long id)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT record FROM games WHERE id = $id;";
        command.Parameters.AddWithValue("$id", id);
        return command.ExecuteScalar() is byte[] blob ? ReplayCodec.Decode(blob) : null;
    }

    /// <summary>The best score kept for <paramref name="date"/>'s daily deal (0 when it was not played).</summary>
    public int DailyBest(DateOnly date)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT max(score) FROM games WHERE daily_date = $date;";
        command.Parameters.AddWithValue("$date", date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        return command.ExecuteScalar() is long best ? (int)best : 0;
    }

    /// <summary>Games dropped by the keeping rule so far (they still count as played).</summary>
    public long DroppedGames
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM meta WHERE key = 'dropped_games';";
            return command.ExecuteScalar() is long n ? n : 0;
        }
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

    private static GameSummary ReadSummary(SqliteDataReader r)
    {
        var lines = new int[8];
        for (var i = 0; i < 8; i++)
        {
            lines[i] = r.GetInt32(10 + i);
        }
        DateOnly? date = r.IsDBNull(6) ? null
            : DateOnly.TryParseExact(r.GetString(6), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
        var mode = r.GetInt32(5);
        return new GameSummary(
            r.GetInt64(0),
            Time(r.GetInt64(1), r.GetInt32(2)),
            Time(r.GetInt64(3), r.GetInt32(4)),
            Enum.IsDefined((GameMode)mode) ? (GameMode)mode : GameMode.Normal,
            date,
            r.GetInt32(7),
            r.GetInt32(8),
            r.GetInt32(9),
            lines,
            r.GetInt32(18),
            r.GetInt32(19),
            r.GetInt32(20) != 0);
    }

    private static DateTimeOffset Time(long unixSeconds, int offsetMinutes) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).ToOffset(TimeSpan.FromMinutes(Math.Clamp(offsetMinutes, -14 * 60, 14 * 60)));

    private static void Create(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"""
            CREATE TABLE games (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                started INTEGER NOT NULL,
                started_offset INTEGER NOT NULL,
                ended INTEGER NOT NULL,
                ended_offset INTEGER NOT NULL,
                mode INTEGER NOT NULL,
                daily_date TEXT,
                seed INTEGER NOT NULL,
                score INTEGER NOT NULL,
                moves INTEGER NOT NULL,
                lines_1 INTEGER NOT NULL, lines_2 INTEGER NOT NULL, lines_3 INTEGER NOT NULL, lines_4 INTEGER NOT NULL,
                lines_5 INTEGER NOT NULL, lines_6 INTEGER NOT NULL, lines_7 INTEGER NOT NULL, lines_8 INTEGER NOT NULL,
                hints INTEGER NOT NULL,
                game_time INTEGER NOT NULL,
                set_best INTEGER NOT NULL,
                record BLOB NOT NULL
            );
            CREATE INDEX games_daily ON games (daily_date) WHERE daily_date IS NOT NULL;
            CREATE TABLE meta (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL);
            INSERT INTO meta (key, value) VALUES ('dropped_games', 0);
            PRAGMA user_version = {SchemaVersion};
            PRAGMA application_id = {ApplicationId};
            """;
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    private enum ProblemKind
    {
        Damaged,
        Foreign,
    }

    // Why the file at path is no usable history, or null when it is one (or an empty file SQLite starts afresh).
    private static (ProblemKind Kind, string Reason)? Check(string path)
    {
        try
        {
            using var connection = Connect(path, SqliteOpenMode.ReadOnly);
            var id = Pragma(connection, "application_id");
            var version = Pragma(connection, "user_version");
            using (var count = connection.CreateCommand())
            {
                count.CommandText = "SELECT count(*) FROM sqlite_master;";
                if (id == 0 && (long)count.ExecuteScalar()! == 0)
                {
                    return null;
                }
            }
            if (id != ApplicationId)
            {
                return (ProblemKind.Foreign, "is not a game history (another program's database)");
            }
            if (version > SchemaVersion)
            {
                return (ProblemKind.Foreign, $"was written by a later version of the game (schema {version})");
            }
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check;";
            var answer = check.ExecuteScalar() as string;
            return answer == "ok" ? null : (ProblemKind.Damaged, $"is damaged ({answer})");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            // SQLITE_CORRUPT, SQLITE_NOTADB
            return e.SqliteErrorCode == 26
                ? (ProblemKind.Damaged, "is not a database (damaged, or another kind of file)")
                : (ProblemKind.Damaged, "is damaged (" + Platform.SqlitePreferenceStore.Reason(e) + ")");
        }
    }

    // Renames the file (and its write-ahead log, which belongs to it) beside it; returns the new path.
    private static string SetAside(string path, ProblemKind kind, DateTimeOffset now)
    {
        var stem = $"{path}.{(kind == ProblemKind.Damaged ? "damaged" : "foreign")}-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var aside = stem;
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{stem}-{n}";
        }
        File.Move(path, aside);
        foreach (var suffix in (string[])["-wal", "-shm"])
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }
        return aside;
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // One connection for the store's life; pooling would keep the file open after Dispose, and a file
            // set aside must be closed before it is renamed.
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static long Pragma(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA {name};";
        return command.ExecuteScalar() is long value ? value : 0;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
