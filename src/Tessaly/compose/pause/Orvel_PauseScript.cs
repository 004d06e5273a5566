using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Compose;

/// <summary>
/// The pause menu: pauses and resumes play with the top bar moving out and in, restarts the game under
/// the cover fade, switches the sound on and off, quits the app and opens the privacy policy.
/// <see cref="isFading"/> blocks a second pause or resume while a menu fade runs; the fade's end clears it.
/// </summary>
public sealed partial class Orvel_PauseScript : Behaviour
{
    /// <summary>The menu's canvas group; hiding its object hides the menu.</summary>
    public CanvasGroup group = null!;

    /// <summary>The image of the sound button and its two pictures.</summary>
    public Image soundIgame = null!;
    public Sprite? soundOn;
    public Sprite? soundOff;

    /// <summary>Further images of sound buttons elsewhere on the screen (the top bar's) that show the same
    /// picture as <see cref="soundIgame"/>.</summary>
    public List<Image> otherSoundIcons = new();

    /// <summary>The sound button's label, which says whether the sound is on.</summary>
    public UIText? soundLabel;

    /// <summary>The music button's picture and label, and the two pictures.</summary>
    public Image? musicIcon;
    public UIText? musicLabel;
    public Sprite? musicOn;
    public Sprite? musicOff;

    /// <summary>The question shown in the place of the buttons before a game with points is given up.</summary>
    public GameObject? restartCard;

    /// <summary>The menu's title, which names the card shown (the controls card has its own).</summary>
    public UIText? titleLabel;

    /// <summary>The quiet note that the machine has no sound device, shown in the menu when that is known.</summary>
    public GameObject? noDeviceNote;

    /// <summary>The theme button's label, which names the theme shown.</summary>
    public UIText? themeLabel;

    /// <summary>The menu's buttons and the controls card shown in their place.</summary>
    public GameObject? buttonList;
    public GameObject? controlsCard;

    /// <summary>True from the start of a pause or resume fade until that fade has ended.</summary>
    public bool isFading;

    /// <summary>Opens the menu; refused in the tutorial, while waiting for the game-over screen and while
    /// the menu is still fading.</summary>
    public void PauseGame()
    {
        if (Orvel_MainState.typePlay == Orvel_MainState.TypePlay.Tutorial
            || Orvel_MainState.state == Orvel_MainState.State.Waiting
            || isFading)
        {
            return;
        }
        isFading = true;
        Click();
        noDeviceNote?.SetActive(Context.Audio.DeviceMissing);
        // The menu opens on its buttons even when it was left from the controls card.
        SetControls(false);
        var main = Orvel_MainCanvas.Main;
        main.faderScript.FadeInPanelFix(group, OffFading);
        Orvel_MainState.state = Orvel_MainState.State.Pause;
        main.inGameScript.MoveOutTopbar();
    }

    /// <summary>Closes the menu and resumes play; refused while the menu is still fading.</summary>
    public void UnPause()
    {
        if (isFading)
        {
            return;
        }
        Orvel_MainState.state = Orvel_MainState.State.Ingame;
        isFading = true;
        Click();
        var main = Orvel_MainCanvas.Main;
        main.faderScript.FadeOutPanelFix(group, OffFading);
        main.inGameScript.MoveInTopbar();
    }

    /// <summary>Abandons the game and sets up a new one under the cover fade; refused while the board's
    /// intro animation runs. A game that has points is given up only after the player says so: the first
    /// press shows the question in the place of the menu's buttons, its Restart button comes here again.</summary>
    public void Restart()
    {
        if (Orvel_MainObjControl.Instant.screenCtr.gridMoving)
        {
            return;
        }
        Click();
        if (restartCard is { activeSelf: false } && Orvel_MainCanvas.Main.inGameScript.scoreInt > 0)
        {
            ShowCard(restartCard);
            return;
        }
        var main = Orvel_MainCanvas.Main;
        main.inGameScript.SetTopbarDefault();
        main.timeCtr.LogDurationPlay();
        main.faderScript.Fade(MidleTryAgain);
    }

    /// <summary>The restart's work under the full cover: forget the saved game, clear board and pieces,
    /// fade the in-game panel in and set up a new game.</summary>
    public void MidleTryAgain()
    {
        Settings.SetContinue(0);
        ClearBoard(Orvel_MainObjControl.Instant);
        var main = Orvel_MainCanvas.Main;
        main.faderScript.FadeInPanel(main.inGameScript.group, null);
        main.Reset(true);
    }

    /// <summary>The sound switch: flips the stored switch, the button's picture and the master volume,
    /// then plays the click (heard only when the sound was just switched on).</summary>
    public void SoundClick()
    {
        if (Settings.GetSound() == 1)
        {
            ShowSoundIcon(false);
            Settings.SetSound(0);
            SetMasterVolume(false);
        }
        else
        {
            ShowSoundIcon(true);
            Settings.SetSound(1);
            SetMasterVolume(true);
        }
        // The music's button says whether the sound switch silences it.
        ShowMusic();
        Click();
    }

    /// <summary>Applies the stored sound switch to the button's picture and the master volume.</summary>
    public void CheckSound()
    {
        var on = Settings.GetSound() != 0;
        ShowSoundIcon(on);
        SetMasterVolume(on);
        ShowMusic();
    }

    /// <summary>The music switch: flips the stored switch and the music's own volume; the effects and the
    /// master volume are left as they are.</summary>
    public void MusicClick()
    {
        Settings.SetMusic(Settings.GetMusic() != 0 ? 0 : 1);
        CheckMusic();
        Click();
    }

    /// <summary>Applies the stored music switch: the loop plays (started once, never restarted) at its own
    /// volume when on and silently when off, and the button says which.</summary>
    public void CheckMusic()
    {
        var on = Settings.GetMusic() != 0;
        if (MainAudio.Main is { } audio)
        {
            audio.SetMusicOn(on);
        }
        ShowMusic();
    }

    // The music button: on, off, or muted while the sound switch (the master volume) is off.
    private void ShowMusic()
    {
        var on = Settings.GetMusic() != 0;
        var muted = on && Settings.GetSound() == 0;
        if (musicIcon is not null)
        {
            musicIcon.sprite = on && !muted ? musicOn : musicOff;
        }
        if (musicLabel is not null)
        {
            musicLabel.text = muted ? UiParts.Phrase("music", "Music") + Separator + UiParts.Phrase("muted", "Muted") : OnOff("music", "Music", on);
        }
    }

    /// <summary>The theme button: the next theme, shown at once and remembered.</summary>
    public void ThemeClick()
    {
        ThemeBook.Apply(Context, ThemeBook.Next(Settings.GetTheme()));
        CheckTheme();
        Click();
    }

    /// <summary>Shows the stored theme (at start-up) and names it on the theme button.</summary>
    public void CheckTheme()
    {
        var stored = Settings.GetTheme();
        ThemeBook.Show(Context, stored);
        if (themeLabel is not null)
        {
            var theme = ThemeBook.Named(stored);
            themeLabel.text = UiParts.Phrase("theme", "Theme") + Separator + UiParts.Phrase(theme.key, theme.english);
        }
    }

    /// <summary>The Controls and Back buttons: the controls card in the place of the menu's buttons, or the
    /// buttons again.</summary>
    public void ShowControls(bool show)
    {
        SetControls(show);
        Click();
    }

    /// <summary>The question's Keep playing button (and the back key on it): the menu's buttons again.</summary>
    public void CancelRestart()
    {
        SetControls(false);
        Click();
    }

    /// <summary>Whether the question before a restart is shown.</summary>
    public bool RestartAsked => restartCard is { activeSelf: true };

    private void SetControls(bool show)
    {
        if (show && controlsCard is not null)
        {
            ShowCard(controlsCard);
            return;
        }
        controlsCard?.SetActive(false);
        restartCard?.SetActive(false);
        buttonList?.SetActive(true);
        if (titleLabel is not null)
        {
            titleLabel.text = UiParts.Phrase("paused", "Paused");
        }
    }

    // One card in the place of the buttons, the title naming it.
    private void ShowCard(GameObject card)
    {
        controlsCard?.SetActive(card == controlsCard);
        restartCard?.SetActive(card == restartCard);
        buttonList?.SetActive(false);
        if (titleLabel is not null)
        {
            titleLabel.text = card == controlsCard ? UiParts.Phrase("controls", "Controls") : UiParts.Phrase("restart", "Restart");
        }
    }

    // The one click of every button and key that acts (silent while the sound switch is off).
    private static void Click() => MainAudio.Main?.PlaySound(TypeAudio.SoundClick);

    /// <summary>Whether the controls card is shown in the place of the buttons.</summary>
    public bool ControlsShown => controlsCard is { activeSelf: true };

    /// <summary>Quits the app at once.</summary>
    public void Exit() => Context.Device.Quit();

    /// <summary>Opens the privacy-policy page in the browser (http and https addresses only).</summary>
    public void PrivacyPolicy() => PrivacyPolicyPage.Open(Context);

    /// <summary>Shows or hides the menu; it opens on its buttons, not on the controls card.</summary>
    public void SetActive(bool isActive)
    {
        group.gameObject.SetActive(isActive);
        SetControls(false);
    }

    /// <summary>The end of a menu fade.</summary>
    public void OffFading() => isFading = false;

    // Everything off the board: its blocks, the trays' pieces, the carried piece and the hint markers.
    private static void ClearBoard(Orvel_MainObjControl registry)
    {
        registry.grid.SetAllBlock();
        registry.nextViewerCtr.SetAllBlock();
        registry.planeViewCrt.SetAllBlock();
        registry.helpCtr.HideAllBlock();
    }

    private static string OnOff(string key, string english, bool on) =>
        UiParts.Phrase(key, english) + Separator + (on ? UiParts.Phrase("on", "On") : UiParts.Phrase("off", "Off"));

    // Between a setting's name and its value: French sets a space before the colon.
    private static string Separator => UiParts.Phrase("setting_separator", ": ");

    private void ShowSoundIcon(bool on)
    {
        var picture = on ? soundOn : soundOff;
        soundIgame.sprite = picture;
        if (soundLabel is not null)
        {
            soundLabel.text = OnOff("sound", "Sound", on);
        }
        foreach (var icon in otherSoundIcons)
        {
            icon.sprite = picture;
        }
    }

    private void SetMasterVolume(bool on)
    {
        if (MainAudio.Main is { } audio)
        {
            audio.MuteSound(!on);
        }
        else
        {
            Context.Audio.MasterVolume = on ? 1f : 0f;
        }
    }
}
