using System.Collections;
using System.Globalization;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;
using Tessaly.Records;
using Tessaly.Services;

namespace Tessaly.Play;

/// <summary>
/// The end of a game: the bookkeeping (best score, average score, the saved game no longer offered), the
/// grey-out, the cross-fade to the game-over panel with the final count-up, the trophy, and the retry.
/// </summary>
/// <remarks>
/// A relaxed game's end stays open while its game-over screen is up, for an undo there takes the last
/// placement back and the game goes on: the game's length and score events, its record's end and its entry in
/// the history wait until the game really ends (<see cref="CloseEnd"/>: the screen is left by retry, watch or
/// daily, or the game quits), so a game over that was undone is never counted, and a game is counted once.
/// </remarks>
public sealed partial class Orvel_LostScript : Behaviour
{
    /// <summary>The game-over panel object.</summary>
    public GameObject popup = null!;

    /// <summary>The backdrop behind the panel, coloured by the chosen look when the panel opens (null: none).</summary>
    public Image? backdrop;

    /// <summary>Opacity of the panel, faded in by the cross-fade.</summary>
    public CanvasGroup group = null!;

    public UIText scoreText = null!;
    public UIText bestText = null!;

    /// <summary>The hints the game used (empty when it used none).</summary>
    public UIText? hintsText;

    /// <summary>The new-best marker.</summary>
    public GameObject newObj = null!;

    /// <summary>The star effect shown when the final count-up ends.</summary>
    public GameObject starEffecrt = null!;

    /// <summary>The trophy that shakes at the end.</summary>
    public CupShaker? cupShaker;

    /// <summary>The trophy's screen rectangle (the cup that <see cref="cupShaker"/> rocks).</summary>
    public ScreenRect? trophy;

    /// <summary>The object on the panel that holds the cross-promotion list.</summary>
    public GameObject? listViewAds;

    /// <summary>Opens the statistics screen (set by the scene's builder; null: no such screen).</summary>
    public Action? showStatistics;

    /// <summary>Opens the review of the game just lost (set by the play builder; null: no such screen).</summary>
    public Action? showReview;

    /// <summary>Set by the autoplay bot: the screen accepts a retry at once.</summary>
    public bool isAuto;

    /// <summary>The final score of the game that ended.</summary>
    public int score;

    /// <summary>The undo button of a relaxed game's game-over screen (null: none), and what it does.</summary>
    public GameObject? undoButton;

    /// <summary>The retry button's place, moved aside while the undo button stands beside it so the pair stays centred.</summary>
    public ScreenRect? retryRect;

    /// <summary>How far the retry moves right while the undo shows.</summary>
    public float retryShiftWithUndo;
    public Action? undo;

    /// <summary>Whether the game over on screen can still be undone (set by the relaxed mode).</summary>
    public Func<bool> undoable = () => false;

    /// <summary>Whether the statistics screen is open over this one (set by the scene's builder).</summary>
    public Func<bool> statisticsOpen = () => false;

    // The rate popup was offered at this game's end: an end that was undone and comes again offers it no more.
    private bool rateOffered;

    // The end of a relaxed game, held open while its game-over screen is up (null: none open).
    private OpenEnd? openEnd;

    // A retry's cover fade is on its way to its midpoint: a second press (the button, then the back key)
    // in that time would set up a second game.
    private bool retryPending;

    // The routines of the running game-over sequence: its own steps, the board's grey-out, the background
    // fade and the cross-fade to the panel. The bot may retry while they still run (it is let through at
    // once), and at a high time scale a long count-up outlasts its wait, so the set-up of the next game
    // stops them all: none of them may grey, hide or end that game.
    private readonly List<Routine> sequence = new();

    // Raised by every new game; a callback of the fader that was asked for in an earlier game does nothing.
    private int generation;

    public const string PostScoreNumberKey = "POST_SCORE_NUMBER_KEY";
    public const string ScoreTotalKey = "SCORE_TOTAL_KEY";
    public const string RateInPopupKey = "rate_inpopup_key";

    protected override void Awake() => popup.SetActive(false);

    /// <summary>Once, at the game controller's preload: panel and star effect hidden.</summary>
    public void Preload()
    {
        popup.SetActive(false);
        starEffecrt.SetActive(false);
    }

    /// <summary>Every new game: the score text reads 0, panel and marker hidden.</summary>
    public void Reset()
    {
        // A game ended on a screen that something else left: it ends for good before the new one starts.
        CloseEnd();
        StopSequence();
        generation++;
        rateOffered = false;
        scoreText.text = "0";
        retryPending = false;
        popup.SetActive(false);
        newObj.SetActive(false);
    }

    /// <summary>The game-over sequence; <paramref name="isGray"/> greys the board and plays the lose sound.
    /// Everything up to the start of <see cref="WaitSwitch"/> happens in the frame of the last placement.</summary>
    public void GameOver(bool isGray)
    {
        retryPending = false;
        Orvel_SmartMoreAdsCtr.instance?.ChangeListViewAds();
        Settings.SetContinue(0);
        group.alpha = 0f;
        if (backdrop is not null)
        {
            backdrop.color = Color.FromHex(ThemeValues.At(Settings.GetTheme()).cameraBackground).WithAlpha(backdrop.color.a);
        }
        popup.SetActive(true);
        if (isGray)
        {
            PlaySound(TypeAudio.SoundLose);
        }
        Orvel_MainState.state = isAuto ? Orvel_MainState.State.GameOver : Orvel_MainState.State.Waiting;
        var holdOpen = RelaxedPlay.IsOn && !BoardCalls.IsReplay && GameRecorder.Current.Record is { Finished: false };
        if (PlayHost.Flow is { } flow)
        {
            if (!holdOpen)
            {
                flow.TimeCtr?.LogDurationPlay();
            }
            score = flow.InGameScript.scoreInt;
        }
        if (BoardCalls.IsReplay)
        {
            // A game played back is no game of the player's: its end is shown, and nothing is counted or kept.
            bestText.text = Text(Settings.GetBest());
            Track(StartCoroutine(WaitSwitch(isGray)));
            return;
        }
        if (!holdOpen)
        {
            PostScore();
        }
        var recorder = GameRecorder.Current;
        var history = GameHistory.Current;
        var bestBefore = recorder.DailyDate is { } date ? history?.DailyBest(date) ?? 0
            : PlayHost.Flow is { } shown ? shown.InGameScript.bestInt : Settings.GetBest();
        SetBestScore();
        if (hintsText is not null)
        {
            var used = HintCoach.Used;
            hintsText.text = used > 0 ? $"{UiParts.Phrase("hints_used", "Hints used")}: {used}" : "";
        }
        if (recorder.Record is { } played)
        {
            played.HintsUsed = HintCoach.Used;
        }
        var end = new OpenEnd(score, GameRecorder.LocalNow(Context), Context.Time.Time, score > bestBefore);
        if (holdOpen)
        {
            openEnd = end;
        }
        else
        {
            recorder.Finish(end.Score, end.At, end.GameTime, history, end.SetBest);
        }
        ShowUndo(holdOpen && undoable());
        Track(StartCoroutine(WaitSwitch(isGray)));
    }

    // Shows or hides the undo, with the retry beside it or in the middle.
    private void ShowUndo(bool show)
    {
        undoButton?.SetActive(show);
        if (retryRect is not null)
        {
            retryRect.anchoredPosition = retryRect.anchoredPosition with { X = show ? retryShiftWithUndo : 0f };
        }
    }

    /// <summary>Whether the game over on screen is a relaxed game's that has not ended for good yet.</summary>
    public bool EndIsOpen => openEnd is not null;

    /// <summary>The record of the game whose end is open, as it stands when it ends now (for its review), or null.</summary>
    public GameRecord? OpenEndRecord() =>
        openEnd is { } end ? GameRecorder.Current.EndedCopy(end.Score, end.At, end.GameTime) : null;

    /// <summary>
    /// The relaxed game whose end is open ends for good, as it ended on screen: its length and score events, its
    /// record finished with the score, time and hints of that moment, and kept in the history. Nothing when no
    /// end is open.
    /// </summary>
    public void CloseEnd()
    {
        if (openEnd is not { } end)
        {
            return;
        }
        openEnd = null;
        ShowUndo(false);
        PlayHost.Flow?.TimeCtr?.LogDurationPlay(end.GameTime);
        var keep = score;
        score = end.Score;
        PostScore();
        score = keep;
        GameRecorder.Current.Finish(end.Score, end.At, end.GameTime, GameHistory.Current, end.SetBest);
    }

    /// <summary>
    /// An undo on a relaxed game's game-over screen, once the screen is up: the open end is taken back, uncounted,
    /// and the screen fades back to the play display; the caller then takes the last placement back. False (and
    /// nothing changed) when no end is open or the screen is not up yet.
    /// </summary>
    public bool ReopenForUndo()
    {
        // Only the screen itself takes the undo: not the rate popup (which hides it), the review or the statistics over it.
        if (openEnd is null || Orvel_MainState.state != Orvel_MainState.State.GameOver || retryPending || !popup.activeSelf
            || PlayHost.Flow?.PopupRate is { IsOpen: true } || ReviewScreen.Current is { IsOpen: true } || statisticsOpen())
        {
            return false;
        }
        openEnd = null;
        StopSequence();
        generation++;
        ShowUndo(false);
        starEffecrt.SetActive(false);
        newObj.SetActive(false);
        if (PlayHost.Flow is { } flow)
        {
            // The board's background faded out and was hidden on the way to the panel.
            flow.InGameScript.bgGrid.SetActive(true);
            Orvel_EffectControl.FadeInSpriteNow(flow.InGameScript.bgGrid);
            Track(flow.Fader.SwichPanelFix(group, flow.InGameScript.group, null));
        }
        else
        {
            popup.SetActive(false);
        }
        Orvel_MainState.state = Orvel_MainState.State.Ingame;
        return true;
    }

    /// <summary>The undo button on the game-over screen.</summary>
    public void UndoButton() => undo?.Invoke();

    /// <summary>Best-score bookkeeping at game over: the stored best becomes the larger of the display's
    /// best and the final score; the marker shows when the final score is the larger.</summary>
    public void SetBestScore()
    {
        if (GameRecorder.Current.DailyDate is { } date)
        {
            // A daily game has its own best, that date's; the normal best stays as it is.
            var daily = GameHistory.Current?.DailyBest(date) ?? 0;
            newObj.SetActive(daily < score);
            bestText.text = Text(Math.Max(daily, score));
            return;
        }
        var relaxed = RelaxedPlay.IsOn;
        var b = PlayHost.Flow is { } flow ? flow.InGameScript.bestInt : relaxed ? RelaxedPlay.Best : Settings.GetBest();
        if (relaxed)
        {
            // A relaxed game counts against the relaxed best only: the normal best is never touched.
            b = Math.Max(b, RelaxedPlay.Best);
        }
        var best = Math.Max(b, score);
        if (b < score)
        {
            newObj.SetActive(true);
        }
        if (relaxed)
        {
            RelaxedPlay.Best = best;
        }
        else
        {
            Settings.SetBest(best);
        }
        bestText.text = Text(best);
    }

    /// <summary>The wait, the grey-out and the cross-fade from the play display to the panel, after which
    /// the final count-up starts.</summary>
    public IEnumerator WaitSwitch(bool isGray)
    {
        yield return new WaitForSeconds(0.3f);
        if (isGray)
        {
            if (PlayHost.Board is { } board)
            {
                Track(board.Grid.GrayScaleMap(true));
            }
            yield return new WaitForSeconds(2.2f);
        }
        if (!BoardCalls.IsReplay)
        {
            Orvel_AdManager.ads?.ShowIntertitial("GameOver");
        }
        if (PlayHost.Flow is not { } main)
        {
            group.alpha = 1f;
            AnimScore();
            yield break;
        }
        var display = main.InGameScript;
        // Run on this screen: the play display is hidden when the cross-fade ends, which would stop it.
        Track(StartCoroutine(Orvel_EffectControl.FadeOutSprite(display.bgGrid, 1f)));
        var game = generation;
        Track(main.Fader.SwichPanelFix(display.group, group, () =>
        {
            if (game == generation)
            {
                AnimScore();
            }
        }));
    }

    /// <summary>Starts the final count-up.</summary>
    public void AnimScore() => Track(StartCoroutine(ScoreUpAnim()));

    /// <summary>The final count-up, in steps of at least one 25th of the score, 0.04 s apart, with a tick
    /// each step; then the star effect and the closing steps.</summary>
    public IEnumerator ScoreUpAnim()
    {
        var current = 0;
        var unit = Math.Max(1, score / 25);
        var tick = new WaitForSeconds(0.04f);
        while (current < score)
        {
            yield return tick;
            current = (int)Math.Min(score, (long)current + unit);
            SetScore(current);
            PlaySound(TypeAudio.SoundScore);
        }
        SetScore(score);
        starEffecrt.SetActive(true);
        Track(StartCoroutine(WaitState()));
    }

    /// <summary>The trophy, the bang, and then retry becomes possible; on some games the rate popup opens.</summary>
    public IEnumerator WaitState()
    {
        cupShaker?.StartShake();
        yield return new WaitForSeconds(0.2f);
        PlaySound(TypeAudio.SoundBoom);
        yield return new WaitForSeconds(0.3f);
        yield return new WaitForSeconds(0.6f);
        Orvel_MainState.state = Orvel_MainState.State.GameOver;
        if (!rateOffered && ShouldOfferRate())
        {
            rateOffered = true;
            PlayHost.Flow?.PopupRate?.ShowPopup();
        }
    }

    /// <summary>The retry button (also the back key and the bot): only while the state is game over, and
    /// once until the new game is set up.</summary>
    public void TryAgainButton()
    {
        if (Orvel_MainState.state != Orvel_MainState.State.GameOver || retryPending)
        {
            return;
        }
        retryPending = true;
        CloseEnd();
        starEffecrt.SetActive(false);
        if (PlayHost.Flow is { } flow)
        {
            flow.Fader.Fade(MidleTryAgain);
        }
        else
        {
            MidleTryAgain();
        }
    }

    /// <summary>The retry's work under the full cover: everything off the board, the play display back,
    /// a new game.</summary>
    public void MidleTryAgain()
    {
        retryPending = false;
        ClearBoard();
        if (PlayHost.Flow is { } main)
        {
            main.Fader.FadeInPanel(main.InGameScript.group, null);
            main.Reset(true);
        }
        Orvel_MainState.state = Orvel_MainState.State.Ingame;
    }

    /// <summary>The watch button: the game just ended is played back (then a new game follows).</summary>
    public void WatchButton()
    {
        if (Orvel_MainState.state != Orvel_MainState.State.GameOver || retryPending)
        {
            return;
        }
        // Watching leaves the screen: a relaxed game ends for good first, and is the game watched.
        CloseEnd();
        if (GameRecorder.Current.LastFinished is not { } last)
        {
            return;
        }
        GameRecorder.Current.NextReplay = last.Record;
        GameRecorder.Current.LeaveReplayToPlay = true;
        TryAgainButton();
    }

    /// <summary>The daily button: today's deal (by the UTC calendar) is the next game.</summary>
    public void DailyButton()
    {
        if (Orvel_MainState.state != Orvel_MainState.State.GameOver)
        {
            return;
        }
        GameRecorder.Current.NextDaily = DailyDeal.DateAt(DateTimeOffset.UtcNow);
        TryAgainButton();
    }

    /// <summary>The review button: the turning point of the game just lost.</summary>
    public void ReviewButton()
    {
        if (Orvel_MainState.state == Orvel_MainState.State.GameOver)
        {
            showReview?.Invoke();
        }
    }

    /// <summary>The statistics button.</summary>
    public void StatisticsButton()
    {
        if (Orvel_MainState.state == Orvel_MainState.State.GameOver)
        {
            showStatistics?.Invoke();
        }
    }

    /// <summary>Shows a number as the final score.</summary>
    public void SetScore(int value) => scoreText.text = Text(value);

    /// <summary>The rate button on the panel: the rate popup is never offered again.</summary>
    public void RateClick()
    {
        Context.Prefs.SetInt(RateInPopupKey, 1);
        Orvel_AdManager.ads?.Rate();
        FireBaseController.LogEvent("rate_click");
    }

    /// <summary>
    /// Whether the rate popup is offered at this game over: never after a rate button was used, otherwise
    /// on every game count that is a whole multiple of the configured divisor. A divisor of 0 or less
    /// never offers it.
    /// </summary>
    public bool ShouldOfferRate()
    {
        if (Context.Prefs.GetInt(RateInPopupKey, 0) != 0 || PlayHost.Flow is null)
        {
            return false;
        }
        var every = FireBaseController.number_play_to_popup_rate_value;
        return every > 0 && Settings.GetTimePlay() % every == 0;
    }

    // The average-score bookkeeping and its two analytics events.
    private void PostScore()
    {
        var prefs = Context.Prefs;
        // A damaged count (negative: a division by zero or a negative average) is logged and replaced by
        // the nearest sound one, so n is at least 1.
        var n = Settings.AddCount(Settings.ReadCount(PostScoreNumberKey, 0), 1);
        var stored = ReadScoreTotal(prefs);
        // Held at the largest 64-bit total rather than wrapping to a negative one.
        var total = score > long.MaxValue - stored ? long.MaxValue : stored + Math.Max(0, score);
        var avg = total / n;
        var analytics = Context.GetService<IAnalyticsService>();
        analytics?.LogEvent(AnalyticsNames.EventPostScore, new AnalyticsParameter(AnalyticsNames.ParameterScore, (long)score));
        analytics?.LogEvent(AnalyticsNames.EventPostScore, new AnalyticsParameter("score_avg", avg));
        prefs.SetInt(PostScoreNumberKey, n);
        prefs.SetString(ScoreTotalKey, total.ToString(CultureInfo.InvariantCulture));
    }

    // The sum of the final scores, a decimal 64-bit text. A damaged one (not a number, negative, or stored as an
    // integer entry) is logged and replaced by the nearest sound value: the number it holds, else 0.
    private long ReadScoreTotal(IPreferenceStore prefs)
    {
        var asInt = prefs.GetInt(ScoreTotalKey, int.MinValue);
        if (asInt == prefs.GetInt(ScoreTotalKey, int.MaxValue))
        {
            return RepairedTotal($"the integer {asInt.ToString(CultureInfo.InvariantCulture)}", Math.Max(0L, asInt));
        }
        var text = prefs.GetString(ScoreTotalKey, "0");
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var total))
        {
            return RepairedTotal($"the text '{(text.Length <= 40 ? text : text[..40] + "...").ReplaceLineEndings(" ")}'", 0L);
        }
        return total < 0 ? RepairedTotal($"the text '{text}'", 0L) : total;
    }

    private long RepairedTotal(string found, long sound)
    {
        Context.Log.LogError($"stored \"{ScoreTotalKey}\" holds {found}, not a sound total; it is replaced by {sound.ToString(CultureInfo.InvariantCulture)}");
        return sound;
    }

    private void Track(Routine routine)
    {
        sequence.RemoveAll(r => !r.IsRunning);
        if (routine.IsRunning)
        {
            sequence.Add(routine);
        }
    }

    // Stops what is left of the sequence; the grey-out's block fades are the board's own routines.
    private void StopSequence()
    {
        foreach (var r in sequence)
        {
            r.Stop();
        }
        sequence.Clear();
        if (PlayHost.Board is { } board)
        {
            board.Grid.StopGrayScale();
        }
    }

    // Every block off the board, the trays emptied, any floating piece and the hint gone.
    private static void ClearBoard()
    {
        if (PlayHost.Board is not { } board)
        {
            return;
        }
        board.Grid.SetAllBlock();
        board.Trays.SetAllBlock();
        board.PlaneView.SetAllBlock();
        board.HelpCtr?.HideAllBlock();
    }

    /// <summary>A game that quits on the game-over screen of a relaxed game ends it for good.</summary>
    protected override void OnApplicationQuit() => CloseEnd();

    private static void PlaySound(TypeAudio type) => MainAudio.Main?.PlaySound(type);

    // The end as the game-over screen showed it: the final score, the player's clock and the game clock then,
    // and whether it beat the best.
    private readonly record struct OpenEnd(int Score, DateTimeOffset At, double GameTime, bool SetBest);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
