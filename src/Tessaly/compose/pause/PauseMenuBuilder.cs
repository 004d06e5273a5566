using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Play;

namespace Tessaly.Compose;

/// <summary>
/// Builds the controls around a game: the pause menu, the home panel, the exit notice and the back-key
/// listener. The menu, the panel and the notice start hidden.
/// </summary>
public static class PauseMenuBuilder
{
    /// <summary>
    /// The pause menu, drawn just below the in-game display when the canvas has one: a dimmed touch area
    /// (releasing a press that began on it resumes) with a panel of buttons: resume, restart, sound on/off,
    /// music on/off, the theme, the controls card, quit and privacy policy. The sound button's icon is the script's <see cref="Orvel_PauseScript.soundIgame"/>.
    /// </summary>
    public static Orvel_PauseScript BuildPauseMenu(Transform canvas, ShellValues values, ArtBook? art = null)
    {
        var v = values.panels;
        var text = ShellValues.Hex(v.textColor);
        var root = UiParts.Stretch("PauseMenu", canvas);
        root.sizeDelta = new Vector2(0f, -v.pauseTopMargin);
        root.anchoredPosition = new Vector2(0f, -v.pauseTopMargin / 2f);
        var display = PlaceBelowInGameDisplay(canvas, root.transform);
        var go = root.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        UiParts.Picture(go, null, ShellValues.Hex(v.dimColor));
        var area = go.AddComponent<TouchArea>();

        // While paused the top bar holds the score and the pause-time buttons, so the title heads the panel
        // rather than sharing the bar with them.
        var panel = UiParts.Rect("Panel", root.transform, UiParts.Centre, new Vector2(v.panelWidth, v.panelHeight), at: new Vector2(0f, v.panelY));
        var panelImage = UiParts.Fill(panel.gameObject, art?.Panel, art is null ? ShellValues.Hex(v.panelColor) : Color.white, ImageType.Sliced);
        // The panel's body takes presses so that a tap between its buttons does not resume.
        panelImage.raycastTarget = true;

        var script = new Orvel_PauseScript
        {
            group = group,
            soundOn = art?.SoundOnIcon,
            soundOff = art?.SoundOffIcon,
        };
        var rows = new (string name, string key, string english, Sprite? icon, Action click)[]
        {
            ("Resume", "resume", "Resume", art?.PlayIcon, () => script.UnPause()),
            ("Restart", "restart", "Restart", art?.RetryIcon, () => script.Restart()),
            ("Relaxed", "relaxed", "Relaxed", art?.RetryIcon, () => script.RelaxedClick()),
            ("Sound", "sound", "Sound", art?.SoundOnIcon, () => script.SoundClick()),
            ("Music", "music", "Music", art?.MusicOnIcon, () => script.MusicClick()),
            ("Theme", "theme", "Theme", art?.ThemeIcon, () => script.ThemeClick()),
            ("Daily", "daily", "Daily", art?.PlayIcon, GameRecording.PlayDaily),
            ("Statistics", "statistics", "Statistics", art?.Trophy, () => StatisticsScreen.Current?.Open()),
            ("Controls", "controls", "Controls", art?.KeysIcon, () => script.ShowControls(true)),
            ("Quit", "quit", "Quit", art?.CloseIcon, () => script.Exit()),
            ("PrivacyPolicy", "privacy_policy", "Privacy Policy", art?.PrivacyIcon, () => script.PrivacyPolicy()),
        };
        var titleRow = v.titleSize * 1.4f;
        var top = v.panelHeight / 2f - v.panelPadding;
        script.titleLabel = UiParts.Label("Title", panel.transform, UiParts.Phrase("paused", "Paused"), v.titleSize, text, new Vector2(v.panelWidth, titleRow), new Vector2(0f, top - titleRow / 2f));
        var list = UiParts.Stretch("Buttons", panel.transform).gameObject;
        // The rows shrink alike when there are more than the panel holds at their full size.
        var room = top - titleRow - v.buttonGap + (v.panelHeight / 2f - v.panelPadding);
        var fit = Math.Min(1f, room / (rows.Length * (v.buttonHeight + v.buttonGap)));
        var y = top - titleRow - v.buttonGap - (fit * v.buttonHeight / 2f);
        foreach (var row in rows)
        {
            var (icon, label) = MenuButton(list.transform, row.name, UiParts.Phrase(row.key, row.english), row.icon, row.click, y, v, art, fit);
            switch (row.name)
            {
                case "Sound":
                    script.soundIgame = icon;
                    script.soundLabel = label;
                    break;
                case "Music":
                    script.musicIcon = icon;
                    script.musicLabel = label;
                    break;
                case "Theme":
                    script.themeLabel = label;
                    break;
                case "Relaxed":
                    script.relaxedLabel = label;
                    label.text = Orvel_PauseScript.RelaxedText();
                    break;
            }
            y -= fit * (v.buttonHeight + v.buttonGap);
        }
        script.buttonList = list;
        // Under the title, in small quiet letters; shown by the menu when the machine has no sound device.
        var note = UiParts.Label("NoSoundDevice", panel.transform, UiParts.Phrase("no_sound_device", "No sound device"), v.labelSize * 0.6f,
            ShellValues.Hex(v.textColor), new Vector2(v.panelWidth, v.labelSize * 0.8f), new Vector2(0f, top - titleRow + v.labelSize * 0.05f));
        note.bold = false;
        script.noDeviceNote = note.gameObject;
        note.gameObject.SetActive(false);
        script.controlsCard = BuildControlsCard(panel.transform, v, art, top - titleRow, () => script.ShowControls(false));
        script.restartCard = BuildRestartCard(panel.transform, v, art, top - titleRow, script);
        script.musicOn = art?.MusicOnIcon;
        script.musicOff = art?.MusicOffIcon;

        // The top bar's own sound button shows the same picture as the menu's.
        if (display?.soundObj?.transform.Find("Icon")?.gameObject.GetComponent<Image>() is { } topBarIcon)
        {
            script.otherSoundIcons.Add(topBarIcon);
        }
        go.AddComponentInstance(script);
        area.onUp = script.UnPause;
        go.SetActive(false);
        return script;
    }

    /// <summary>The home panel (hidden): the title and "Click to continue"; a tap on it while the app is
    /// at home starts play.</summary>
    public static StartGameScript BuildHomePanel(Transform canvas, ShellValues values, ArtBook? art = null)
    {
        var v = values.panels;
        var root = UiParts.Stretch("HomePanel", canvas);
        var go = root.gameObject;
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        UiParts.Picture(go, null, ShellValues.Hex(v.dimColor));
        var title = UiParts.Rect("Title", root.transform, UiParts.Centre, new Vector2(v.panelWidth, v.homeTitleSize * 2.2f), at: new Vector2(0f, 260f));
        if (art is not null)
        {
            UiParts.Picture(title.gameObject, art.Title, Color.white);
        }
        else
        {
            var label = title.gameObject.AddComponent<UIText>();
            label.text = "Tessaly";
            label.fontSize = v.homeTitleSize;
            label.color = ShellValues.Hex(v.textColor);
        }
        UiParts.Label("Hint", root.transform, UiParts.Phrase("tap_to_continue", "Click to continue"), v.homeHintSize, ShellValues.Hex(v.textColor), new Vector2(v.panelWidth, v.homeHintSize * 1.6f), new Vector2(0f, -240f));
        return (StartGameScript)go.AddComponentInstance(new StartGameScript { group = group, moreUrl = v.moreUrl });
    }

    /// <summary>The exit notice: an always-active holder with its hidden panel.</summary>
    public static Exit BuildExitNotice(Transform canvas, ShellValues values, ArtBook? art = null)
    {
        var v = values.panels;
        var root = UiParts.Stretch("ExitNotice", canvas);
        var panel = UiParts.Rect("Notice", root.transform, UiParts.Centre, new Vector2(v.exitNoticeWidth, v.exitNoticeHeight));
        var image = UiParts.Fill(panel.gameObject, art?.Panel, art is null ? ShellValues.Hex(v.panelColor) : Color.white, ImageType.Sliced);
        image.raycastTarget = true;
        UiParts.Label("Text", panel.transform, UiParts.Phrase("quit_confirm", "Do you want to quit?"), v.labelSize, ShellValues.Hex(v.textColor), new Vector2(v.exitNoticeWidth, v.exitNoticeHeight));
        panel.gameObject.SetActive(false);
        return (Exit)root.gameObject.AddComponentInstance(new Exit { duration = v.exitDuration, panel = panel.gameObject });
    }

    // The in-game display's top bar has pause-time buttons of its own (resume, restart, sound): the menu is
    // drawn just below that display so they stay visible and take presses. Everything from the display on
    // moves behind the menu in its own order, so the other panels keep their places relative to each other.
    private static Orvel_InGameScript? PlaceBelowInGameDisplay(Transform canvas, Transform menu)
    {
        var later = new List<Transform>();
        Orvel_InGameScript? display = null;
        for (var i = 0; i < canvas.childCount; i++)
        {
            var child = canvas.GetChild(i);
            display ??= child.gameObject.GetComponent<Orvel_InGameScript>();
            if (display is not null && child != menu)
            {
                later.Add(child);
            }
        }
        foreach (var t in later)
        {
            t.SetAsLastSibling();
        }
        return display;
    }

    /// <summary>The back-key listener.</summary>
    public static ListenBackButton BuildBackButton() => new GameObject("ListenBackButton").AddComponent<ListenBackButton>();

    // The short card of the controls, in the place of the menu's buttons; its own button (or any key that
    // presses it) goes back to the buttons.
    private static GameObject BuildControlsCard(Transform panel, ShellValues.PanelValues v, ArtBook? art, float top, Action close) =>
        ControlsCard.Build(panel, v, art, top, (card, y) => MenuButton(card, "Back", UiParts.Phrase("back", "Back"), art?.PlayIcon, close, y, v, art));

    // The question before a game with points is given up: the game is lost, restart or keep playing.
    private static GameObject BuildRestartCard(Transform panel, ShellValues.PanelValues v, ArtBook? art, float top, Orvel_PauseScript script)
    {
        var card = UiParts.Stretch("RestartCard", panel).gameObject;
        var text = ShellValues.Hex(v.textColor);
        var row = v.labelSize * 1.5f;
        UiParts.Label("Question", card.transform, UiParts.Phrase("restart_confirm", "Start a new game?"), v.labelSize * 1.1f, text,
            new Vector2(v.panelWidth - 2f * v.panelPadding, row), new Vector2(0f, top - v.buttonGap - row));
        UiParts.Label("Loss", card.transform, UiParts.Phrase("restart_loss", "The score of this game will be lost."), v.labelSize * 0.8f, text,
            new Vector2(v.panelWidth - 2f * v.panelPadding, row), new Vector2(0f, top - v.buttonGap - 2f * row)).bold = false;
        var y = top - v.buttonGap - 3.5f * row - v.buttonHeight / 2f;
        MenuButton(card.transform, "Confirm", UiParts.Phrase("restart", "Restart"), art?.RetryIcon, script.Restart, y, v, art);
        MenuButton(card.transform, "Keep", UiParts.Phrase("keep_playing", "Keep playing"), art?.PlayIcon, script.CancelRestart,
            y - v.buttonHeight - v.buttonGap, v, art);
        card.SetActive(false);
        return card;
    }

    private static (Image icon, UIText label) MenuButton(Transform panel, string name, string label, Sprite? icon, Action click, float y, ShellValues.PanelValues v, ArtBook? art, float scale = 1f)
    {
        var rect = UiParts.Rect(name, panel, UiParts.Centre, new Vector2(v.buttonWidth, v.buttonHeight), at: new Vector2(0f, y));
        rect.transform.localScale = new Vector3(scale, scale, 1f);
        UiParts.Fill(rect.gameObject, art?.ButtonFrame, art is null ? ShellValues.Hex(v.buttonColor) : Color.white, ImageType.Sliced);
        rect.gameObject.AddComponent<Button>().onClick = click;
        var left = -v.buttonWidth / 2f;
        var iconRect = UiParts.Rect("Icon", rect.transform, UiParts.Centre, new Vector2(v.iconSize, v.iconSize), at: new Vector2(left + v.iconSize * 0.5f + 28f, 0f));
        var iconImage = UiParts.Picture(iconRect.gameObject, icon, icon is null ? Color.clear : Color.white);
        var textLeft = v.iconSize + 56f;
        var text = UiParts.Label("Label", rect.transform, label, v.labelSize, ShellValues.Hex(v.textColor), new Vector2(v.buttonWidth - textLeft - 20f, v.buttonHeight), new Vector2(left + textLeft + (v.buttonWidth - textLeft - 20f) / 2f, 0f));
        text.alignment = TextAnchor.MiddleLeft;
        return (iconImage, text);
    }
}
