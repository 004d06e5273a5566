using Tessaly.App;
using Tessaly.Board;
using Tessaly.Board.Rules;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Records;

namespace Tessaly.Compose;

/// <summary>
/// The record of each game the main canvas sets up (<see cref="GameRecorder"/>): started with a new game,
/// carried on by a restored one, saved beside the unfinished game, none for the tutorial. The game keeps the
/// rule values it was recorded with for its whole life, and a daily game is dealt from its date with the
/// built-in values.
/// </summary>
internal static class GameRecording
{
    /// <summary>Whether the game about to be set up is a daily game or a replay: dealt afresh, never restored.</summary>
    public static bool DailyAhead => Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Normal
        && (GameRecorder.Current.NextDaily is not null || GameRecorder.Current.NextReplay is not null);

    /// <summary>Whether the game about to be set up plays a record back (it counts as no game played).</summary>
    public static bool ReplayAhead => GameRecorder.Current.NextReplay is not null;

    /// <summary>Before the board is prepared: the text of the saved game the set-up will restore, or null.</summary>
    public static string? SavedGameAhead() =>
        Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Normal && !DailyAhead && Settings.GetContinue() != 0
            ? Settings.GetContinueData()
            : null;

    /// <summary>
    /// At the start of a new game, once its deciding stream is seeded and before its first deal: the record
    /// starts (or, for <paramref name="restored"/>, the saved record carries on, with the stream where it was).
    /// </summary>
    public static void SetUp(string? restored, PattemTableObj? table, Orvel_InGameScript display)
    {
        var ctx = GameContext.Current;
        var recorder = GameRecorder.Current;
        BoardCalls.GameSaved = SaveBeside;
        BoardCalls.GameRules = null;
        BoardCalls.IsReplay = false;
        ReplayOverlay.Remove();
        if (Orvel_MainState.typePlay != Orvel_MainState.TypePlay.Normal)
        {
            recorder.Stop();
            return;
        }
        if (recorder.NextReplay is { } replay)
        {
            // The recorded game is dealt again from its seed with its own values, and played back; it is no
            // game of the player's: not recorded, not saved, no score kept.
            recorder.NextReplay = null;
            recorder.Stop();
            DealStream.Current.Random.Reseed(replay.Start.Seed);
            BoardCalls.GameRules = (replay.Start.Points, replay.Start.Exception);
            BoardCalls.IsReplay = true;
            display.keepBestUnstored = true;
            ReplayOverlay.Show(replay, recorder.LeaveReplayToPlay ? LeaveToPlay : null);
            return;
        }
        var gameTime = ctx.Time.Time;
        if (restored is not null)
        {
            var saved = ctx.Prefs.GetString(GameRecorder.SavedRecordKey, "");
            ctx.Prefs.DeleteKey(GameRecorder.SavedRecordKey);
            if (recorder.Restore(saved, restored, gameTime) is { } at && recorder.Record is { } record)
            {
                DealStream.Current.Random.Load(at.Stream);
                PattemTableObj.count = at.Draws;
                BoardCalls.GameRules = (record.Start.Points, record.Start.Exception);
                ShowBest(display, recorder.DailyDate);
            }
            else
            {
                // A game saved without its record (by an earlier version) goes on unrecorded.
                ctx.Log.Log("the restored game has no record; it is not recorded");
            }
            return;
        }

        var now = GameRecorder.LocalNow(ctx);
        RecordStart start;
        if (recorder.NextDaily is { } date)
        {
            recorder.NextDaily = null;
            start = DailyDeal.Start(date, now);
            DealStream.Current.Random.Reseed(start.Seed);
        }
        else
        {
            start = new RecordStart
            {
                Seed = DealStream.Current.Random.Seed,
                Points = GameDefine.CurrentLinePoints,
                Exception = BoardCalls.ExceptionRule,
                StartedAt = now,
                Mode = RelaxedPlay.StartsRelaxed ? GameMode.Relaxed : GameMode.Normal,
            };
        }
        start = start with { PieceTable = table is null ? RecordRules.BuiltInTable : RecordRules.TableIdentity(table) };
        BoardCalls.GameRules = (start.Points, start.Exception);
        recorder.Start(start, gameTime);
        ShowBest(display, start.DailyDate);
    }

    // A daily game shows that date's best and leaves the normal best as it is; any other game shows the normal best.
    private static void ShowBest(Orvel_InGameScript display, DateOnly? daily)
    {
        display.keepBestUnstored = daily is not null;
        if (daily is { } date)
        {
            display.bestInt = GameHistory.Current?.DailyBest(date) ?? 0;
            display.bestTxt.text = display.bestInt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Plays <paramref name="record"/> back in place of the game on the board (from the game-over
    /// screen, or abandoning the game in play as a restart does); leaving it sets up a new game.</summary>
    public static void Watch(GameRecord record)
    {
        var recorder = GameRecorder.Current;
        recorder.NextReplay = record;
        recorder.LeaveReplayToPlay = true;
        NewGame();
    }

    /// <summary>Sets up today's daily deal (UTC date) in place of the game on the board.</summary>
    public static void PlayDaily()
    {
        GameRecorder.Current.NextDaily = DailyDeal.DateAt(DateTimeOffset.UtcNow);
        NewGame();
    }

    // A new game set up as the game-over screen's retry does it, or as the pause menu's restart.
    private static void NewGame()
    {
        var main = Orvel_MainCanvas.Main;
        if (Orvel_MainState.state == Orvel_MainState.State.GameOver)
        {
            main.lostScript.TryAgainButton();
        }
        else
        {
            main.pauseScript.Restart();
        }
    }

    // Leaving a replay watched from the game-over screen: a new game, as the retry sets one up.
    private static void LeaveToPlay()
    {
        // The replay's objects go with the new game's set-up (SetUp).
        GameRecorder.Current.NextReplay = null;
        GameContext.Current.Time.TimeScale = 1f;
        var main = Orvel_MainCanvas.Main;
        if (Orvel_MainState.state == Orvel_MainState.State.GameOver)
        {
            main.lostScript.TryAgainButton();
        }
        else
        {
            // Straight to the new game: the replay's board goes as a retry clears it.
            main.lostScript.MidleTryAgain();
        }
    }

    // The unfinished game was saved: its record goes beside it, with the stream's position.
    private static void SaveBeside(string savedGame)
    {
        var ctx = GameContext.Current;
        var text = GameRecorder.Current.SaveText(savedGame, ctx.Time.Time, DealStream.Current.Random.Save(), PattemTableObj.count);
        if (text is null)
        {
            ctx.Prefs.DeleteKey(GameRecorder.SavedRecordKey);
        }
        else
        {
            ctx.Prefs.SetString(GameRecorder.SavedRecordKey, text);
        }
    }
}
