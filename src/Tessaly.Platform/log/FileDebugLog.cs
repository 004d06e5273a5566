using System.Globalization;
using System.Text;

namespace Tessaly.Platform;

/// <summary>
/// The desktop debug log: appends timestamped lines to a file (normally <c>debug.log</c> in the
/// data folder) and flushes each line, so a crash loses nothing already logged. Errors are
/// marked and also written to standard error. Thread-safe; another process logging to the same file
/// (a second game on the same data folder) does not overwrite its lines, since each line goes to the end
/// of the file as it stands.
/// </summary>
public sealed class FileDebugLog : IDebugLog, IDisposable
{
    private readonly object gate = new();
    private readonly FileStream stream;
    private readonly StreamWriter writer;
    private readonly TextWriter errorOutput;
    private readonly TimeProvider time;
    private bool disposed;

    /// <param name="path">The log file; created when missing, appended to otherwise.</param>
    /// <param name="errorOutput">Where error lines are echoed; standard error when null.</param>
    /// <param name="time">The clock for the timestamps; the system clock when null.</param>
    public FileDebugLog(string path, TextWriter? errorOutput = null, TimeProvider? time = null)
    {
        stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        this.errorOutput = errorOutput ?? Console.Error;
        this.time = time ?? TimeProvider.System;
    }

    public void Log(string line) => Write(line, error: false);

    public void LogError(string line) => Write(line, error: true);

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            writer.Dispose();
        }
    }

    private void Write(string line, bool error)
    {
        var stamp = time.GetLocalNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        var text = error ? $"{stamp} ERROR {line}" : $"{stamp} {line}";
        lock (gate)
        {
            // Lines logged while the host shuts down are dropped rather than thrown at the caller.
            if (disposed)
            {
                return;
            }
            // The stream keeps its own position: without the seek a line written meanwhile by another
            // process would be overwritten.
            stream.Seek(0, SeekOrigin.End);
            writer.WriteLine(text);
            if (error)
            {
                errorOutput.WriteLine(line);
            }
        }
    }
}
