using System.Globalization;
using System.Text;

namespace Tessaly.Platform;

/// <summary>
/// The desktop debug log: appends timestamped lines to a file (normally <c>debug.log</c> in the data folder),
/// each line in one write at the end of the file, so a crash loses nothing already logged and another process
/// appending to the same file never tears a line. Errors are marked and also written to standard error; a fault
/// (<see cref="LogFault"/>) keeps its trace in the file and puts one sentence on standard error instead, once for
/// each fault however often it recurs.
/// A line that cannot be written (a full disk) is dropped and counted; the first such failure is reported
/// once on standard error, the number dropped in all when the log is closed, and logging never throws at the
/// caller. Thread-safe.
/// </summary>
public sealed class FileDebugLog : IDebugLog, IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly object gate = new();
    private readonly ILineSink sink;
    private readonly TextWriter errorOutput;
    private readonly TimeProvider time;
    private readonly HashSet<string> faultsShown = new(StringComparer.Ordinal);
    private long dropped;
    private bool disposed;

    /// <param name="path">The log file; created when missing, appended to otherwise.</param>
    /// <param name="errorOutput">Where error lines are echoed; standard error when null.</param>
    /// <param name="time">The clock for the timestamps; the system clock when null.</param>
    public FileDebugLog(string path, TextWriter? errorOutput = null, TimeProvider? time = null)
        : this(new AppendOnlyFile(path), errorOutput, time)
    {
    }

    /// <summary>A log that appends its lines to <paramref name="sink"/>, which it then owns.</summary>
    public FileDebugLog(ILineSink sink, TextWriter? errorOutput = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(sink);
        this.sink = sink;
        this.errorOutput = errorOutput ?? Console.Error;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>How many lines could not be written and were dropped.</summary>
    public long DroppedLines => Interlocked.Read(ref dropped);

    public void Log(string line) => Write(line, error: false);

    public void LogError(string line) => Write(line, error: true);

    public void LogFault(string what, Exception fault, bool survived = true)
    {
        ArgumentNullException.ThrowIfNull(fault);
        var line = $"{what} failed: {fault}";
        var reason = fault.Message.Split('\n', 2)[0].Trim();
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
        }
        var written = Write(line, error: true, echo: false);
        lock (gate)
        {
            // The same fault in every frame would flood the terminal; the log has each one.
            if (!faultsShown.Add($"{fault.GetType().FullName}\n{fault.Message}\n{ThrowingFrame(fault)}"))
            {
                return;
            }
        }
        // When the log could not take the trace, the terminal gets it rather than losing it.
        errorOutput.WriteLine(written
            ? $"tessaly: {what} failed ({reason}); {(survived ? "the game goes on" : "the game stops")}, and the details are in {sink.Name}"
            : $"tessaly: {line}");
    }

    // The frame a fault was thrown in (the top of its trace), which tells one fault from another of the same
    // type and message; read from the trace, as the method's metadata may be trimmed away.
    private static string ThrowingFrame(Exception fault)
    {
        var trace = fault.StackTrace;
        return trace is null ? "" : trace.AsSpan().TrimStart().ToString().Split('\n', 2)[0].Trim();
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            sink.Dispose();
            // The first failure was reported as it happened; how many lines went missing in all is only known now.
            if (dropped > 0)
            {
                errorOutput.WriteLine(dropped == 1
                    ? $"tessaly: 1 line could not be written to the debug log {sink.Name} and was dropped"
                    : $"tessaly: {dropped} lines could not be written to the debug log {sink.Name} and were dropped");
            }
        }
    }

    // Returns whether the line reached the file.
    private bool Write(string line, bool error, bool echo = true)
    {
        var stamp = time.GetLocalNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        var bytes = Utf8.GetBytes(error ? $"{stamp} ERROR {line}\n" : $"{stamp} {line}\n");
        lock (gate)
        {
            // Lines logged while the host shuts down are dropped rather than thrown at the caller.
            if (disposed)
            {
                return false;
            }
            var written = true;
            try
            {
                sink.Append(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                written = false;
                if (Interlocked.Increment(ref dropped) == 1)
                {
                    errorOutput.WriteLine($"tessaly: the debug log {sink.Name} cannot be written ({e.Message}); lines that cannot be written are dropped");
                }
            }
            if (error && echo)
            {
                errorOutput.WriteLine(line);
            }
            return written;
        }
    }
}
