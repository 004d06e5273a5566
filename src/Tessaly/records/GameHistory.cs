using System.Data.Common;
using Tessaly.Platform;

namespace Tessaly.Records;

/// <summary>
/// The running game's <c>history.db</c>: kept games are written at game over and read by the statistics and
/// the replays. A history that cannot be opened or written is told once in the debug log (and on standard
/// error) and play goes on without it.
/// </summary>
public sealed class GameHistory : IDisposable
{
    private readonly IDebugLog log;
    private HistoryStore? store;
    private bool failed;

    private GameHistory(HistoryStore? store, IDebugLog log)
    {
        this.store = store;
        this.log = log;
    }

    /// <summary>The running game's history, or null when it keeps none (tests, a folder without one).</summary>
    public static GameHistory? Current => GameContext.CurrentOrNull?.GetService<GameHistory>();

    /// <summary>Opens the history at <paramref name="path"/> for a game; a damaged or foreign file is reported
    /// in one line and set aside (<see cref="HistoryStore.Open"/>).</summary>
    public static GameHistory Open(string path, IDebugLog log, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return new GameHistory(HistoryStore.Open(path, line => log.LogError(line), now), log);
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException)
        {
            log.LogError($"the game history {path} cannot be opened; games are not kept this time: {e.Message}");
            return new GameHistory(null, log) { failed = true };
        }
    }

    /// <summary>Whether games are being kept.</summary>
    public bool IsOpen => store is not null;

    /// <summary>Keeps a finished game; returns its id, or null when it could not be written.</summary>
    public long? Keep(GameRecord record, bool setBest)
    {
        if (store is null)
        {
            return null;
        }
        try
        {
            return store.Add(record, setBest);
        }
        catch (Exception e) when (e is DbException or IOException)
        {
            Fail("a finished game could not be kept", e);
            return null;
        }
    }

    /// <summary>Every kept game, oldest first (none when there is no history).</summary>
    public IReadOnlyList<GameSummary> Summaries() => Read(s => s.Summaries(), []);

    /// <summary>The statistics of the kept games at <paramref name="now"/>.</summary>
    public GameStatistics Statistics(DateTimeOffset now) =>
        GameStatistics.From(Summaries(), Read(s => s.DroppedGames, 0L), now);

    /// <summary>The best kept score of <paramref name="date"/>'s daily deal (0 when none).</summary>
    public int DailyBest(DateOnly date) => Read(s => s.DailyBest(date), 0);

    /// <summary>The record of kept game <paramref name="id"/>, or null.</summary>
    public GameRecord? Record(long id)
    {
        try
        {
            return Read(s => s.Record(id), null);
        }
        catch (ReplayFormatException e)
        {
            log.LogError($"kept game {id} cannot be read: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        store?.Dispose();
        store = null;
    }

    private T Read<T>(Func<HistoryStore, T> read, T none)
    {
        if (store is null)
        {
            return none;
        }
        try
        {
            return read(store);
        }
        catch (Exception e) when (e is DbException or IOException)
        {
            Fail("the game history could not be read", e);
            return none;
        }
    }

    // Told once: a disk that fills up would otherwise say it at every game over.
    private void Fail(string what, Exception e)
    {
        if (!failed)
        {
            failed = true;
            log.LogError($"{what} ({store?.Path}): {e.Message}; play goes on");
        }
    }
}
