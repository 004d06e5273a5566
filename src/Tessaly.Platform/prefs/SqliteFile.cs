using Microsoft.Data.Sqlite;

namespace Tessaly.Platform;

/// <summary>Opens the game's own SQLite files (the analytics queue, the reminder plan).</summary>
internal static class SqliteFile
{
    /// <summary>
    /// Opens <paramref name="path"/> for reading and writing, creating it when missing (its folder must
    /// exist), unpooled so that closing it lets go of the file, with write-ahead logging and a 5 s wait on
    /// a busy file; then runs <paramref name="setup"/>. A failure closes the connection again and is thrown.
    /// </summary>
    public static SqliteConnection Open(string path, params string[] setup)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            foreach (var sql in (string[])["PRAGMA journal_mode = WAL;", "PRAGMA busy_timeout = 5000;", .. setup])
            {
                using var cmd = connection.CreateCommand();
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}
