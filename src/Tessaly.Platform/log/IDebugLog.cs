namespace Tessaly.Platform;

/// <summary>The debug log: plain text lines, either a message or an error. Safe to call from any thread.</summary>
public interface IDebugLog
{
    void Log(string line);

    void LogError(string line);

    /// <summary>A fault of the game's own code (a frame routine that threw): the log keeps the whole trace for a
    /// developer; <paramref name="what"/> names what failed ("a routine of 'Panel'", "frame 812") for the
    /// sentence a player may see, which also says whether the game goes on (<paramref name="survived"/>) or
    /// stops.</summary>
    void LogFault(string what, Exception fault, bool survived = true) => LogError($"{what} failed: {fault}");
}
