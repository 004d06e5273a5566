using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Services;

/// <summary>
/// The rate-the-game popup over the game-over screen: five stars, a submit button that appears once a star is
/// chosen, and a close control. Five stars store the rating and open the store page; fewer are accepted
/// silently; closing without rating leaves the popup to come back at the next offer.
/// </summary>
public sealed class Orvel_PopupRate : Behaviour
{
    /// <summary>Preference key: 1 once the player has rated or used the game-over rate button.</summary>
    public const string rate_inpopup_key = "rate_inpopup_key";

    /// <summary>The whole popup, shown and hidden.</summary>
    public GameObject popup = null!;

    /// <summary>The panel that scales in and out.</summary>
    public GameObject pannel = null!;

    /// <summary>The five star buttons.</summary>
    public List<UIStarRate> starList = new(5);

    /// <summary>The submit button, hidden until a star is chosen.</summary>
    public GameObject submit = null!;

    /// <summary>The prompt shown until a star is chosen.</summary>
    public GameObject textRate = null!;

    public Sprite starOn = null!;
    public Sprite starOff = null!;

    /// <summary>The chosen number of stars.</summary>
    public int starNumber = 5;

    /// <summary>The close control (the bot presses it as a player would).</summary>
    public Button? closeButton;

    /// <summary>The game-over panel hidden while the popup is open (the scene builder sets the game-over screen's).</summary>
    public GameObject? lostPanel;

    /// <summary>Whether the popup is on the screen and not on its way out.</summary>
    public bool IsOpen => popup is { activeSelf: true } && !closing;

    private bool closing;

    // Whether a star has been chosen in this opening, and the stars lit now (chosen, or under the pointer).
    private bool chosen;
    private int lit;

    /// <summary>Seconds the thanks stay on the panel after a submit before it closes.</summary>
    public const float ThanksSeconds = 1f;

    /// <summary>The thanks shown in place of the prompt once the rating is sent (set by the builder).</summary>
    public UIText? thanks;

    // Set by the first answer (a submit or the close control) of an opening: a second tap while the popup
    // is on its way out would count the rating again and open the store page twice.
    private bool answered;

    private GameObject? LostPanel => lostPanel;

    protected override void Awake() => popup?.SetActive(false);

    /// <summary>Hides the popup and puts it in its start state.</summary>
    public void Preload()
    {
        popup.SetActive(false);
        InitPopup();
    }

    /// <summary>The start state: the prompt on, the submit button off and at scale 0, every star unlit.</summary>
    public void InitPopup()
    {
        textRate.SetActive(true);
        submit.SetActive(false);
        submit.transform.localScale = Vector3.Zero;
        thanks?.gameObject.SetActive(false);
        chosen = false;
        Light(0);
    }

    /// <summary>The stars under the pointer light up to the one it is over, and go back to the chosen ones
    /// when it leaves them.</summary>
    protected override void Update()
    {
        if (!IsOpen || answered)
        {
            return;
        }
        var over = Context.Input.hoverTarget is Button b ? starList.Find(s => s.gameObject == b.gameObject) : null;
        Light(over?.starNumber ?? (chosen ? starNumber : 0));
    }

    private void Light(int count)
    {
        lit = count;
        for (var i = 0; i < starList.Count; i++)
        {
            starList[i].starImg.sprite = i < count ? starOn : starOff;
        }
    }

    /// <summary>The number of stars lit now.</summary>
    public int LitStars => lit;

    /// <summary>Opens the popup over the game-over screen, scaling its panel in.</summary>
    public void ShowPopup()
    {
        LostPanel?.SetActive(false);
        closing = false;
        answered = false;
        popup.SetActive(true);
        InitPopup();
        Scale(pannel.transform, Vector3.Zero);
        Tweens.KillTweensOf(pannel.transform);
        ScaleTo(pannel.transform, 1.1f, 0.3f).OnComplete(() => ScaleTo(pannel.transform, 1f, 0.05f));
        MainAudio.Main?.PlaySound(TypeAudio.SoundGood);
        FireBaseController.LogEvent("popup_rate");
    }

    /// <summary>Scales the panel out, then hides the popup and brings the game-over panel back.</summary>
    public void HidePopup()
    {
        closing = true;
        Tweens.KillTweensOf(pannel.transform);
        ScaleTo(pannel.transform, 1.1f, 0.05f).OnComplete(() => ScaleTo(pannel.transform, 0f, 0.3f));
        Tweens.DelayedCall(0.36f, () =>
        {
            popup.SetActive(false);
            // A retry started as the popup closed may have set up the next game by now (its cover fade is
            // shorter than this wait): the game-over panel then stays hidden under the new game.
            if (Orvel_MainState.state != Orvel_MainState.State.Ingame)
            {
                LostPanel?.SetActive(true);
            }
        });
    }

    /// <summary>Lights <see cref="starNumber"/> stars and brings in the submit button.</summary>
    public void HandleClickStar()
    {
        chosen = true;
        Light(starNumber);
        textRate.SetActive(false);
        submit.SetActive(true);
        Tweens.KillTweensOf(submit.transform);
        ScaleTo(submit.transform, 1.1f, 0.2f).OnComplete(() => ScaleTo(submit.transform, 1f, 0.05f));
    }

    public void HandleSubmit()
    {
        if (!Answer())
        {
            return;
        }
        if (starNumber == 5)
        {
            HandleRate5Star();
        }
        else
        {
            HandleRate4Star();
        }
    }

    public void HandleRate5Star()
    {
        Context.Prefs.SetInt(rate_inpopup_key, 1);
        Orvel_AdManager.ads?.Rate();
        Thank();
        FireBaseController.LogEvent("user_rate_5star");
    }

    /// <summary>One to four stars: the rating counts, nothing opens.</summary>
    public void HandleRate4Star()
    {
        Context.Prefs.SetInt(rate_inpopup_key, 1);
        Thank();
        FireBaseController.LogEvent("user_rate_4star");
    }

    // The rating is in: the submit button gives way to the thanks, and the popup closes a moment later.
    private void Thank()
    {
        submit.SetActive(false);
        textRate.SetActive(false);
        if (thanks is not null)
        {
            thanks.text = UiParts.Phrase("rate_thanks", "Thank you!");
            thanks.gameObject.SetActive(true);
        }
        Tweens.DelayedCall(ThanksSeconds, HidePopup);
    }

    /// <summary>Closes without rating; the popup comes back at the next offer.</summary>
    public void HandleCloseBtn()
    {
        if (!Answer())
        {
            return;
        }
        HidePopup();
        FireBaseController.LogEvent("user_rate_close");
    }

    // Whether this is the first answer since the popup opened.
    private bool Answer()
    {
        if (answered)
        {
            return false;
        }
        answered = true;
        return true;
    }

    private TweenManager Tweens => Context.Tweens;

    private Tween ScaleTo(Transform t, float to, float duration) =>
        Tweens.To(() => t.localScale, v => t.localScale = v, new Vector3(to, to, 1f), duration).SetTarget(t);

    private static void Scale(Transform t, Vector3 s) => t.localScale = s;
}
