using System.Globalization;

namespace Tessaly.Platform;

/// <summary>
/// The game's side files (the reminder plan, the lock file): one found damaged is set aside under a new name
/// beside it, so a fresh one can be made and nothing is deleted that someone may want to look at.
/// </summary>
public static class SideFile
{
    /// <summary>
    /// Renames the file or folder at <paramref name="path"/> (and a SQLite file's <c>-wal</c> and <c>-shm</c>
    /// companions) to <c>NAME.damaged-YYYYMMDD-HHMMSS</c> in the same folder, with a number added when that
    /// name is taken; returns the new name of <paramref name="path"/>.
    /// </summary>
    /// <exception cref="IOException">It cannot be renamed.</exception>
    public static string SetAside(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; Path.Exists(target) || Path.Exists(target + "-wal"); n++)
        {
            target = $"{path}.damaged-{stamp}-{n}";
        }
        try
        {
            Move(path, target);
            foreach (var companion in (string[])["-wal", "-shm"])
            {
                if (File.Exists(path + companion))
                {
                    Move(path + companion, target + companion);
                }
            }
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"{path} cannot be set aside (permission denied)", e);
        }
        return target;
    }

    /// <summary>What stands at <paramref name="path"/> where a plain file is wanted, in words, or null when it
    /// is a file, a link to one, or nothing yet.</summary>
    public static string? NotAFile(string path)
    {
        var info = new FileInfo(path);
        // Path.Exists answers for the link itself; the target is what an open would reach.
        if (info.LinkTarget is { } target && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true })
        {
            return $"a link to {target}, which does not exist";
        }
        return Directory.Exists(path) ? "a folder, not a file" : null;
    }

    private static void Move(string from, string to)
    {
        if (Directory.Exists(from) && new FileInfo(from).LinkTarget is null)
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to);
        }
    }
}

/// <summary>A side file of the game is damaged (not what the game wrote); the message names it and says how.</summary>
public sealed class DamagedFileException : IOException
{
    public DamagedFileException(string path, string reason, Exception? inner = null)
        : base($"{path} is damaged ({reason})", inner)
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    public string Reason { get; }
}
