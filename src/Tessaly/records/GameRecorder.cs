using System.Globalization;
using System.IO.Hashing;
using System.Text;
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Records;

/// <summary>
/// The record of the game in play, kept as it is played: started with the game, a placement added at each
/// commit, finished at game over (and then kept in the history). The tutorial has none. The record is saved
/// beside the unfinished game and comes back with it, so a restored game carries on its record.
/// </summary>
public sealed class GameRecorder
{
    /// <summary>The preference that holds the saved record: the CRC-32 of the saved game's text it belongs
    /// to, a colon, and the replay text.</summary>
    public const string SavedRecordKey = "game_record";

    private double startTime;

    /// <summary>The running game's recorder.</summary>
    public static GameRecorder Current => GameContext.Current.Statics<GameRecorder>();

    /// <summary>The recorded game the next game set up plays back (not a game of its own), or null.</summary>
    public GameRecord? NextReplay { get; set; }

    /// <summary>The placements the next replay puts on the board at once before it plays on (a step back from
    /// the end of a replay starts it again there), and its speed.</summary>
    public (int Placements, float Speed) ReplayFrom { get; set; } = (0, 1f);

    /// <summary>Whether the game set up last is a replay; when set, leaving a replay goes back
    /// to play, else the game quits.</summary>
    public bool LeaveReplayToPlay { get; set; }

    /// <summary>The date of the daily deal the next game set up plays, or null for a normal game.</summary>
    public DateOnly? NextDaily { get; set; }

    /// <summary>The record of the game in play, or null (the tutorial, a game restored without its record).</summary>
    public GameRecord? Record { get; private set; }

    /// <summary>The record of the last game that ended, and its id in the history (null when it was not kept).</summary>
    public (GameRecord Record, long? Id)? LastFinished { get; private set; }

    /// <summary>Whether games are recorded (a benchmark turns it off to weigh the recording).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A new game starts at game time <paramref name="gameTime"/> (seconds of the game clock).</summary>
    public void Start(RecordStart start, double gameTime)
    {
        if (!Enabled)
        {
            Record = null;
            return;
        }
        Record = new GameRecord(start);
        startTime = gameTime;
    }

    /// <summary>The game in play is not recorded (the tutorial).</summary>
    public void Stop() => Record = null;

    /// <summary>A placement was committed at game time <paramref name="gameTime"/>; the score after it is
    /// <paramref name="scoreAfter"/>.</summary>
    public void Placed(int slot, Types piece, int turn, int row, int col, int lines, double gameTime, int scoreAfter)
    {
        if (Record is not { Finished: false } record)
        {
            return;
        }
        try
        {
            record.Add(new RecordedPlacement(slot, piece, ShapeCatalogue.IsTurned(piece) ? turn & 3 : 0, (row * 8) + col, lines,
                RecordedPlacement.Tenths(gameTime - startTime)), scoreAfter);
        }
        catch (ArgumentException e)
        {
            // A placement the record cannot hold (a board of another size, trays filled by hand): the game
            // goes on unrecorded.
            GameContext.CurrentOrNull?.Log.Log($"the game in play can no longer be recorded: {e.Message}");
            Record = null;
        }
    }

    /// <summary>The game is over: the record is finished and kept in <paramref name="history"/>.</summary>
    /// <returns>The finished record, or null when the game was not recorded.</returns>
    public GameRecord? Finish(int score, DateTimeOffset now, double gameTime, GameHistory? history, bool setBest)
    {
        if (Record is not { } record || record.Finished)
        {
            return null;
        }
        record.Finish(score, now, RecordedPlacement.Tenths(gameTime - startTime));
        LastFinished = (record, history?.Keep(record, setBest));
        return record;
    }

    /// <summary>A finished copy of the record in play, as it would end now with <paramref name="score"/> (the game
    /// itself goes on, unfinished); null when the game is not recorded or already over.</summary>
    public GameRecord? EndedCopy(int score, DateTimeOffset now, double gameTime)
    {
        if (Record is not { Finished: false } record)
        {
            return null;
        }
        var copy = record.Copy();
        copy.Finish(score, now, RecordedPlacement.Tenths(gameTime - startTime));
        return copy;
    }

    /// <summary>
    /// The text saved beside the saved game <paramref name="savedGame"/>: its tag, the game time so far, the
    /// deciding stream's position and draw count (the saved game itself holds neither, and the restored game
    /// must deal on from them), and the record. Null when there is no record to save.
    /// </summary>
    public string? SaveText(string savedGame, double gameTime, RulesRandom.Position stream, int draws)
    {
        if (Record is not { Finished: false } record)
        {
            return null;
        }
        var c = CultureInfo.InvariantCulture;
        return string.Join(':',
            Tag(savedGame),
            RecordedPlacement.Tenths(gameTime - startTime).ToString(c),
            string.Join(',', stream.Seed.ToString(c), stream.S0.ToString(c), stream.S1.ToString(c), stream.S2.ToString(c), stream.S3.ToString(c)),
            draws.ToString(c),
            ReplayCodec.ToText(record));
    }

    /// <summary>
    /// Carries on the record saved with the restored game <paramref name="savedGame"/> from game time
    /// <paramref name="gameTime"/>; null (and no record) when the text is not that game's record. Returns the
    /// deciding stream's position and draw count to deal on from.
    /// </summary>
    public (RulesRandom.Position Stream, int Draws)? Restore(string? text, string savedGame, double gameTime)
    {
        Record = null;
        var parts = (text ?? "").Split(':', 5);
        var c = CultureInfo.InvariantCulture;
        if (parts.Length != 5 || parts[0] != Tag(savedGame)
            || !int.TryParse(parts[1], NumberStyles.None, c, out var played)
            || !int.TryParse(parts[3], NumberStyles.None, c, out var draws)
            || parts[2].Split(',') is not [var seed, var s0, var s1, var s2, var s3]
            || !int.TryParse(seed, NumberStyles.AllowLeadingSign, c, out var seedValue)
            || !uint.TryParse(s0, NumberStyles.None, c, out var a) || !uint.TryParse(s1, NumberStyles.None, c, out var b)
            || !uint.TryParse(s2, NumberStyles.None, c, out var d) || !uint.TryParse(s3, NumberStyles.None, c, out var e)
            || (a | b | d | e) == 0)
        {
            return null;
        }
        try
        {
            Record = ReplayCodec.FromText(parts[4]);
        }
        catch (ReplayFormatException)
        {
            return null;
        }
        startTime = gameTime - (played / 10.0);
        return (new RulesRandom.Position(seedValue, a, b, d, e), draws);
    }

    /// <summary>The player's local time now (the device's clock), with its offset from UTC.</summary>
    public static DateTimeOffset LocalNow(GameContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var local = ctx.Device.Now;
        var offset = local.Kind == DateTimeKind.Utc ? TimeSpan.Zero : TimeZoneInfo.Local.GetUtcOffset(local);
        return new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), offset);
    }

    /// <summary>The daily deal's date of the game in play, or null for another game.</summary>
    public DateOnly? DailyDate => Record?.Start is { Mode: GameMode.Daily } start ? start.DailyDate : null;

    private static string Tag(string savedGame) =>
        Crc32.HashToUInt32(Encoding.UTF8.GetBytes(savedGame)).ToString("x8", CultureInfo.InvariantCulture);
}
