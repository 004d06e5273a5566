namespace Tessaly.Platform;

/// <summary>The debug log: plain text lines, either a message or an error. Safe to call from any thread.</summary>
public interface IDebugLog
{
    void Log(string line);

    void LogError(string line);
}
