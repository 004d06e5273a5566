using System.Collections;
using System.Globalization;

namespace Tessaly.Play;

/// <summary>
/// The end of a game: the bookkeeping (best score, average score, the saved game no longer offered), the
/// grey-out, the cross-fade to the game-over panel with the final count-up, the trophy, and the retry.
/// </summary>
public sealed partial class Orvel_LostScript : Behaviour
{
    /// <summary>The game-over panel object.</summary>
    public GameObject popup = null!;

    /// <summary>Opacity of the panel, faded in by the cross-fade.</summary>
    public CanvasGroup group = null!;

    public UIText scoreText = null!;
    public UIText bestText = null!;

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

    /// <summary>Set by the autoplay bot: the screen accepts a retry at once.</summary>
    public bool isAuto;

    /// <summary>The final score of the game that ended.</summary>
    public int score;

    public const string PostScoreNumberKey = "POST_SCORE_NUMBER_KEY";
    public const string ScoreTotalKey = "SCORE_TOTAL_KEY";
    public const string RateInPopupKey = "rate_inpopup_key";

    protected internal override void Awake() => popup.SetActive(false);

    /// <summary>Once, at the game controller's preload: panel and star effect hidden.</summary>
    public void Preload()
    {
        popup.SetActive(false);
        starEffecrt.SetActive(false);
    }

    /// <summary>Every new game: the score text reads 0, panel and marker hidden.</summary>
    public void Reset()
    {
        scoreText.text = "0";
        popup.SetActive(false);
        newObj.SetActive(false);
    }

    /// <summary>The game-over sequence; <paramref name="isGray"/> greys the board and plays the lose sound.</summary>
    public void GameOver(bool isGray)
    {
    }

    /// <summary>Best-score bookkeeping at game over: the stored best becomes the larger of the display's
    /// best and the final score; the marker shows when the final score is the larger.</summary>
    public void SetBestScore()
    {
    }

    /// <summary>The wait, the grey-out and the cross-fade to the panel.</summary>
    public IEnumerator WaitSwitch(bool isGray)
    {
        yield break;
    }

    /// <summary>Starts the final count-up.</summary>
    public void AnimScore() => StartCoroutine(ScoreUpAnim());

    /// <summary>The final count-up, in steps of at least one 25th of the score, 0.04 s apart.</summary>
    public IEnumerator ScoreUpAnim()
    {
        yield break;
    }

    /// <summary>The trophy, the bang, and then retry becomes possible.</summary>
    public IEnumerator WaitState()
    {
        yield break;
    }

    /// <summary>The retry button (also the back key and the bot): only while the state is game over.</summary>
    public void TryAgainButton()
    {
    }

    /// <summary>The retry's work under the full cover: everything off the board, a new game.</summary>
    public void MidleTryAgain()
    {
    }

    /// <summary>Shows a number as the final score.</summary>
    public void SetScore(int value) => scoreText.text = value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The rate button on the panel.</summary>
    public void RateClick() => Context.Prefs.SetInt(RateInPopupKey, 1);
}
