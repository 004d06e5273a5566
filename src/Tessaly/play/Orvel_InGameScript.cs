using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>
/// The heads-up display of a game: the score with its count-up, the best score, the board background and
/// the top bar with its pause animations. <see cref="scoreInt"/> is the game's own score, the full total at
/// once; the display keeps no score of its own, and only the text lags behind it while a count-up runs.
/// </summary>
public sealed partial class Orvel_InGameScript : Behaviour
{
    /// <summary>Shows the displayed score.</summary>
    public UIText scoreTxt = null!;

    /// <summary>Shows the best score.</summary>
    public UIText bestTxt = null!;

    /// <summary>The true score of the current game: read from the game's state, which alone adds points.</summary>
    public int scoreInt => BoardCalls.Score;

    /// <summary>The total the display last counted to or showed at once: the next count-up starts from it.</summary>
    private int shownTotal;

    /// <summary>The best score as the display knows it.</summary>
    public int bestInt;

    /// <summary>While set (the tutorial's boards before its last), the count-up leaves the best alone, on
    /// screen and in the store: those points count as no best, even when the game quits before the tutorial
    /// resets the best.</summary>
    public bool keepBestUnstored;

    /// <summary>The tutorial's caption under the top bar (hidden outside the tutorial).</summary>
    public UIText? tutorialCaption;

    /// <summary>Placements scored since the game was set up.</summary>
    public int placements;

    /// <summary>Set by the first step of a count-up, cleared only by its last; a count-up stopped early
    /// leaves it set.</summary>
    public bool scoreRuning;

    /// <summary>The running count-up, so that it can be stopped.</summary>
    public Routine? scoreUp;

    /// <summary>Opacity of the whole display.</summary>
    public CanvasGroup group = null!;

    /// <summary>The board's background sprite object.</summary>
    public GameObject bgGrid = null!;

    public GameObject pauseObj = null!;
    public GameObject playObj = null!;
    public GameObject soundObj = null!;
    public GameObject replayObj = null!;

    /// <summary>The hint button (shown while a game is in play) and what it asks for.</summary>
    public GameObject? hintObj;
    public Action? hint;

    /// <summary>The undo button (shown while a relaxed game is in play) and what it does.</summary>
    public GameObject? undoObj;
    public Action? undo;

    /// <summary>Anchors: the pause button's place and the shown places of the sound and replay buttons.</summary>
    public Transform pauseTransform = null!;
    public Transform soundTransform = null!;
    public Transform replayTransform = null!;

    public GameObject scoreObj = null!;
    public Transform scoreTransform = null!;
    public Transform scoreMoveOutTransform = null!;

    public GameObject bestScoreObj = null!;
    public Transform bestScoreTransform = null!;
    public Transform bestScoreMoveTransform = null!;

    /// <summary>Base duration T of the top-bar animations, in seconds.</summary>
    public float timeMoveTopbar;

    /// <summary>Local units (screen pixels) in one unit of the top bar's moves: the score and best
    /// overshoot their places by 5 units when they slide.</summary>
    public float topbarUnit;

    /// <summary>Brings the top bar's buttons up to date (the sound icon) before they come out.</summary>
    internal Action? refreshButtons;

    private static readonly WaitForSeconds CountStartWait = new(0.2f);
    private static readonly WaitForSeconds CountStepWait = new(0.08f);

    /// <summary>Shows or hides the display's object.</summary>
    public void SetActive(bool active) => gameObject.SetActive(active);

    /// <summary>Start of a game: score 0, best from the store, board background fully opaque.</summary>
    public void Reset()
    {
        ResetScore();
        placements = 0;
        // A relaxed game shows, and may raise, the best of relaxed games alone.
        bestInt = RelaxedPlay.StartsRelaxed ? RelaxedPlay.Best : Settings.GetBest();
        bestTxt.text = Text(bestInt);
        bgGrid.SetActive(true);
        ShowBackgroundAtOnce();
    }

    /// <summary>Stops a running count-up and shows 0.</summary>
    public void ResetScore()
    {
        if (scoreRuning)
        {
            StopCoroutine(scoreUp);
        }
        shownTotal = 0;
        scoreTxt.text = "0";
    }

    /// <summary>Sets the best score to 0 in the display's memory and in the store; the text stays.</summary>
    public void ResetBest()
    {
        bestInt = 0;
        Settings.SetBest(0);
    }

    /// <summary>Shows the points of one placement (line points plus one point per block), which the game's
    /// state has already added.</summary>
    public void SetNewScore(int scoreFillLine, int numberUnit)
    {
        placements++;
        UpScoreTxt(Settings.AddCount(scoreFillLine, numberUnit));
    }

    /// <summary>Shows a gain of <paramref name="value"/> points: a running count-up is cut short (the text
    /// jumps to the game's total) and a new one counts from the total shown before up to the game's score.
    /// The gain only starts the count; the total is always the game's.</summary>
    public void UpScoreTxt(int value)
    {
        if (value <= 0)
        {
            return;
        }
        var from = shownTotal;
        shownTotal = scoreInt;
        if (scoreRuning)
        {
            StopCoroutine(scoreUp);
            scoreTxt.text = Text(scoreInt);
        }
        scoreUp = StartCoroutine(ScoreUpAnim(from));
    }

    /// <summary>The count-up from <paramref name="fromScore"/> to <see cref="scoreInt"/> in steps of at
    /// least one twelfth of the gain, 0.08 s apart after a 0.2 s pause (frame time).</summary>
    public IEnumerator ScoreUpAnim(int fromScore)
    {
        scoreRuning = true;
        var unit = (int)Math.Max(1L, ((long)scoreInt - fromScore) / 12);
        yield return CountStartWait;
        while (fromScore < scoreInt)
        {
            yield return CountStepWait;
            fromScore = (int)Math.Min(scoreInt, (long)fromScore + unit);
            scoreTxt.text = Text(fromScore);
            if (fromScore > bestInt && !keepBestUnstored)
            {
                bestInt = fromScore;
                bestTxt.text = Text(bestInt);
            }
        }
        scoreTxt.text = Text(scoreInt);
        if (!keepBestUnstored && !RelaxedPlay.IsOn && Settings.GetBest() < bestInt)
        {
            Settings.SetBest(bestInt);
        }
        else if (!keepBestUnstored && RelaxedPlay.IsOn && RelaxedPlay.Best < bestInt)
        {
            RelaxedPlay.Best = bestInt;
        }
        scoreRuning = false;
    }

    /// <summary>A restored game's score (<paramref name="value"/>, as the game's state now holds it), shown at
    /// once with no count-up; the best is left alone.</summary>
    public void SetScoreContinue(int value)
    {
        shownTotal = scoreInt;
        scoreTxt.text = Text(shownTotal);
    }

    /// <summary>The pause button: the pause menu decides whether pausing is allowed.</summary>
    public void Pause() => RequestPause();

    /// <summary>The game pauses: score and best slide away, replay and sound come out of the pause button.</summary>
    public void MoveOutTopbar()
    {
        var t = timeMoveTopbar;
        var tweens = Context.Tweens;
        refreshButtons?.Invoke();
        MoveLocal(bestScoreObj, bestScoreMoveTransform.localPosition, t);
        MoveLocal(scoreObj, scoreMoveOutTransform.localPosition + new Vector3(-5f * topbarUnit, 0f, 0f), t)
            .OnComplete(() => MoveLocal(scoreObj, scoreMoveOutTransform.localPosition, t / 3f));
        // The button that goes farthest leaves first, so the two never cross: the sound button is well on its
        // way when the replay button comes out behind it.
        tweens.DelayedCall(t / 3f, () => PopOut(soundObj, soundTransform, t / 3f, 2f * t / 3f));
        tweens.DelayedCall(2f * t / 3f, () => PopOut(replayObj, replayTransform, t / 6f, t / 3f));
        tweens.DelayedCall(t, () =>
        {
            pauseObj.SetActive(false);
            playObj.SetActive(true);
        });
    }

    /// <summary>The game resumes: the buttons shrink back into the pause button, score and best return.</summary>
    public void MoveInTopbar()
    {
        var t = timeMoveTopbar;
        var pausePlace = pauseTransform.localPosition;
        // The nearer button goes in first and quickly, the farther one follows over the whole time, so
        // they never cross on the way.
        ScaleLocal(replayObj, new Vector3(1.05f, 1.05f, 1f), t / 6f)
            .OnComplete(() => ScaleLocal(replayObj, Vector3.Zero, t / 6f));
        MoveLocal(replayObj, pausePlace, t / 3f);
        ScaleLocal(soundObj, new Vector3(1.05f, 1.05f, 1f), 2f * t / 3f)
            .OnComplete(() => ScaleLocal(soundObj, Vector3.Zero, t / 3f));
        MoveLocal(soundObj, pausePlace, t);
        MoveLocal(scoreObj, scoreTransform.localPosition + new Vector3(5f * topbarUnit, 0f, 0f), t)
            .OnComplete(() => MoveLocal(scoreObj, scoreTransform.localPosition, t / 3f));
        MoveLocal(bestScoreObj, bestScoreTransform.localPosition + new Vector3(5f * topbarUnit, 0f, 0f), t)
            .OnComplete(() => MoveLocal(bestScoreObj, bestScoreTransform.localPosition, t / 3f));
        Context.Tweens.DelayedCall(t, () =>
        {
            playObj.SetActive(false);
            pauseObj.SetActive(true);
        });
    }

    /// <summary>Restart from the pause menu: 0.2 s later every top-bar part is back in its play place.</summary>
    public void SetTopbarDefault()
    {
        Context.Tweens.DelayedCall(0.2f, () =>
        {
            var pausePlace = pauseTransform.localPosition;
            soundObj.SetActive(false);
            replayObj.SetActive(false);
            soundObj.transform.localPosition = pausePlace;
            replayObj.transform.localPosition = pausePlace;
            scoreObj.transform.localPosition = scoreTransform.localPosition;
            bestScoreObj.transform.localPosition = bestScoreTransform.localPosition;
            playObj.SetActive(false);
            pauseObj.SetActive(true);
        });
    }

    // A button comes out of the pause place: shown at scale 0, overshoots slightly, settles at 1 while it
    // travels to its anchor.
    private void PopOut(GameObject button, Transform anchor, float scaleStep, float moveDuration)
    {
        button.transform.localPosition = pauseTransform.localPosition;
        button.transform.localScale = Vector3.Zero;
        button.SetActive(true);
        ScaleLocal(button, new Vector3(1.05f, 1.05f, 1f), scaleStep)
            .OnComplete(() => ScaleLocal(button, Vector3.One, scaleStep));
        MoveLocal(button, anchor.localPosition, moveDuration);
    }

    private Tween MoveLocal(GameObject go, Vector3 to, float duration)
    {
        var tr = go.transform;
        return Context.Tweens.To(() => tr.localPosition, v => tr.localPosition = v, to, duration).SetTarget(tr);
    }

    private Tween ScaleLocal(GameObject go, Vector3 to, float duration)
    {
        var tr = go.transform;
        return Context.Tweens.To(() => tr.localScale, v => tr.localScale = v, to, duration);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // The board background at full opacity at once, its colour kept.
    private void ShowBackgroundAtOnce() => Orvel_EffectControl.FadeInSpriteNow(bgGrid);

    private static void RequestPause()
    {
        PlayHost.Flow?.PauseGame();
    }
}
