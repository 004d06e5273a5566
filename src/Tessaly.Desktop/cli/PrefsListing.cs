using System.Text;
using Microsoft.Data.Sqlite;
using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary><c>tessaly prefs</c>: every stored preference as <c>key=value</c>, one per line, sorted by key.</summary>
internal static class PrefsListing
{
    /// <summary>Prints the store of the data folder chosen by <paramref name="dataDir"/> (the default folder when
    /// null). It only reads: a folder that does not exist is not made. When there is no store yet, nothing is
    /// listed and <paramref name="error"/> gets <see cref="NothingStored"/>. Returns the exit code.</summary>
    public static int Print(string? dataDir, TextWriter output, TextWriter error)
    {
        var folder = DataFolder.Find(dataDir);
        var path = Path.Combine(folder, DataFolder.PreferencesFile);
        if (!File.Exists(path))
        {
            error.WriteLine(NothingStored(folder));
            return 0;
        }
        IReadOnlyList<KeyValuePair<string, string>> entries;
        try
        {
            using var store = SqlitePreferenceStore.OpenForReading(path);
            entries = store.All();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 8 or 14)
        {
            // SQLITE_READONLY or SQLITE_CANTOPEN: the folder does not let a reader make the log's files.
            using var store = SqlitePreferenceStore.OpenForReading(path, immutable: true);
            entries = store.All();
        }
        foreach (var (key, value) in entries)
        {
            output.Write(Escape(key));
            output.Write('=');
            output.WriteLine(Escape(value));
        }
        return 0;
    }

    /// <summary>The line the reading commands print when a data folder holds nothing of what they read.</summary>
    public static string NothingStored(string folder) => $"tessaly: nothing is stored in {folder} yet";

    /// <summary>Keeps one entry on one line: a backslash, line break or carriage return in a stored text is
    /// written as \\, \n or \r.</summary>
    public static string Escape(string text)
    {
        if (text.AsSpan().IndexOfAny('\\', '\n', '\r') < 0)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            sb.Append(c switch
            {
                '\\' => @"\\",
                '\n' => @"\n",
                '\r' => @"\r",
                _ => c.ToString(),
            });
        }
        return sb.ToString();
    }
}
