namespace Tessaly.Platform;

/// <summary>A debug log that keeps its lines in memory, for tests to read.</summary>
public sealed class MemoryDebugLog : IDebugLog
{
    private readonly object gate = new();
    private readonly List<string> lines = [];
    private readonly List<string> errors = [];

    /// <summary>Every line in the order logged, messages and errors alike.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    /// <summary>The error lines only, in the order logged.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (gate)
            {
                return errors.ToArray();
            }
        }
    }

    public void Log(string line)
    {
        lock (gate)
        {
            lines.Add(line);
        }
    }

    public void LogError(string line)
    {
        lock (gate)
        {
            lines.Add(line);
            errors.Add(line);
        }
    }
}
