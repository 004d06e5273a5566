/*
 * Plays the whole game up to an open pause menu and then works the menu with taps, keys and
 * pointer moves, checking app state, stored preferences, sound and pictures. PausedGame does the
 * common set-up; Press and PressOnCard find a button by name in the menu's tree and tap its centre
 * on screen; Read fetches values from the running game. Tests of remembered choices start a second
 * game on the same preference store. A theme change finishes some frames after its press, so those
 * tests call NewLook before they look at pixels.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Services;
using Tessaly.Tests.Scenario;
using static Tessaly.App.Orvel_MainState;

namespace Tessaly.Tests.Shell;

/// <summary>The pause menu in the whole game, pressed like a player.</summary>
public sealed class PauseMenuSceneTests
{
    /// <summary>
    /// Returns a game standing in the open menu, which the caller must dispose. A given store keeps
    /// what an earlier run wrote, such as music and theme, but sound is written anew from the
    /// parameter, so it does not carry over from one run to the next.
    /// </summary>
    private static ScenarioGame PausedGame(int sound = 1, MemoryPreferenceStore? store = null)
    {
        var prefs = store ?? new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 4);
        prefs.SetInt("sound", sound);
        var game = new ScenarioGame(prefs);
        game.UntilMainScene();
        game.Until(() => state == State.Ingame, 500, "Ingame");
        game.Until(() => !Orvel_MainObjControl.Instant.screenCtr.gridMoving, 500, "the end of the intro wave");
        game.Read(() => { Orvel_MainCanvas.Main.pauseScript.PauseGame(); return 0; });
        // PauseGame starts the fade; the menu counts as open once isFading is false again.
        game.Until(() => !Orvel_MainCanvas.Main.pauseScript.isFading, 200, "the menu shown");
        return game;
    }

    /// <summary>
    /// Taps where a player would, at the middle of the button's bounds, so the press goes through
    /// hit testing and a covered button would fail its test. The button must stand in the Panel's
    /// Buttons list; a name missing there ends in an exception rather than a silent miss.
    /// </summary>
    private static void Press(ScenarioGame game, string button)
    {
        var centre = game.Read(() =>
        {
            var menu = Orvel_MainCanvas.Main.pauseScript.group.transform;
            var rect = menu.Find("Panel")!.Find("Buttons")!.Find(button)!.gameObject.GetComponent<ScreenRect>()!.ScreenBounds;
            return rect.center;
        });
        game.Host.Tap(centre);
    }

    // A new look is painted on workers and swapped in a few frames later.
    private static void NewLook(ScenarioGame game)
    {
        // The painting takes real time, not game time, so each round also sleeps 5 ms to let the
        // workers get on. 12,000 rounds make at least 60 s before the wait gives up, and the
        // assertion after the loop turns that into a failure.
        for (var frame = 0; frame < 12_000 && game.Read(() => ThemeBook.Switching(game.Context)); frame++)
        {
            Thread.Sleep(5);
            game.Host.Step();
        }
        Assert.False(game.Read(() => ThemeBook.Switching(game.Context)), "the new look was never swapped in");
    }

    [Fact]
    public void Resume_button_closes_the_menu()
    {
        using var game = PausedGame();

        Press(game, "Resume");
        game.Host.StepSeconds(1);

        Assert.Equal(State.Ingame, game.State);
        Assert.False(game.Read(() => Orvel_MainCanvas.Main.pauseScript.group.gameObject.activeSelf));
    }

    [Fact]
    public void Sound_button_switches_the_sound_and_its_picture()
    {
        using var game = PausedGame();

        Press(game, "Sound");

        // Switching the sound off shows in the master volume and leaves the menu open; the menu's
        // picture and the one other sound icon both change.
        Assert.Equal(0, game.Prefs.GetInt("sound"));
        Assert.Equal(0f, game.Audio.MasterVolume);
        Assert.True(game.Read(() =>
        {
            var pause = Orvel_MainCanvas.Main.pauseScript;
            return pause.soundIgame.sprite == pause.soundOff
                && pause.otherSoundIcons.Count == 1
                && pause.otherSoundIcons.All(i => i.sprite == pause.soundOff);
        }));
        Assert.Equal(State.Pause, game.State);
    }

    /// <summary>
    /// Reads the volume of the background music's own source, which the music switch changes; the
    /// sound switch shows in MasterVolume instead.
    /// </summary>
    private static float MusicVolume(ScenarioGame game) =>
        game.Read(() => MainAudio.Main!.audioDict[TypeAudio.SoundBG].volume);

    [Fact]
    public void Music_button_silences_only_the_music_and_says_so_and_the_choice_outlives_the_run()
    {
        var prefs = new MemoryPreferenceStore();
        // The first game is disposed before the second starts, so the store is what carries the
        // choice over.
        using (var game = PausedGame(store: prefs))
        {
            Assert.Contains(game.Audio.Played, p => p.clip == "SoundBG");
            var loud = MusicVolume(game);
            Assert.True(loud > 0f);

            Press(game, "Music");
            Assert.Equal(0, prefs.GetInt("music"));
            Assert.Equal(0f, MusicVolume(game));
            Assert.Equal(1f, game.Audio.MasterVolume);
            Assert.Equal("Music: Off", game.Read(() => Orvel_MainCanvas.Main.pauseScript.musicLabel!.text));
            Assert.Equal("Sound: On", game.Read(() => Orvel_MainCanvas.Main.pauseScript.soundLabel!.text));
        }
        using (var again = PausedGame(store: prefs))
        {
            // Silent from the start, without a press; the next press then turns the music on
            // again.
            Assert.Equal(0f, MusicVolume(again));
            Press(again, "Music");
            Assert.True(MusicVolume(again) > 0f);
        }
    }

    // The sound switch silences the music with everything else, and the music's button says so rather than
    // "On"; the music's own choice is kept underneath.
    [Theory]
    [InlineData(new[] { "Sound" }, "Music: Muted")]
    [InlineData(new[] { "Sound", "Sound" }, "Music: On")]
    [InlineData(new[] { "Music", "Sound" }, "Music: Off")]
    [InlineData(new[] { "Sound", "Music", "Music" }, "Music: Muted")]
    public void The_music_button_shows_the_music_as_muted_while_the_sound_is_off(string[] presses, string label)
    {
        using var game = PausedGame();
        foreach (var button in presses)
        {
            Press(game, button);
        }
        Assert.Equal(label, game.Read(() => Orvel_MainCanvas.Main.pauseScript.musicLabel!.text));
        // An odd number of presses leaves a switch at 0, an even number at 1: Sound, Music, Music
        // stores sound 0 and music 1, and the label reads Muted. With both switched off, Off wins
        // over Muted.
        Assert.Equal(presses.Count(p => p == "Sound") % 2 == 1 ? 0 : 1, game.Prefs.GetInt("sound"));
        Assert.Equal(presses.Count(p => p == "Music") % 2 == 1 ? 0 : 1, game.Prefs.GetInt("music"));
    }

    // Every control of the menu that acts gives the same click: the buttons, the back key and the pause
    // button itself.
    [Theory]
    [InlineData("Resume")]
    [InlineData("Controls")]
    [InlineData("Theme")]
    [InlineData("Music")]
    [InlineData("back key")]
    public void Every_menu_control_that_acts_clicks(string control)
    {
        using var game = PausedGame();
        // Opening the menu clicked once already.
        Assert.Single(game.Audio.Played, p => p.clip == "SoundClick");
        if (control == "back key")
        {
            game.Host.PressBack();
        }
        else
        {
            Press(game, control);
        }
        game.Host.StepSeconds(0.1);
        // Two in all, one from opening the menu and one from the control, so a control that
        // clicked twice would fail as well.
        Assert.Equal(2, game.Audio.Played.Count(p => p.clip == "SoundClick"));
    }

    [Fact]
    public void Quick_theme_presses_end_in_the_last_look_chosen_with_its_grey_steps_made_from_it()
    {
        var prefs = new MemoryPreferenceStore();
        using var game = PausedGame(store: prefs);
        // ToArray takes a copy, so the comparison below is with the old colours whatever the swap
        // does to the texture.
        var night = game.Read(() => Orvel_MainObjControl.Instant.colorControl.sprites[0].sprite.texture.pixels.ToArray());

        // Four presses before any look is swapped in: night, day, contrast, back to night, then day.
        for (var i = 0; i < 4; i++)
        {
            Press(game, "Theme");
        }
        NewLook(game);

        // Four steps through three looks, starting from 0, go 1, 2, 0, 1.
        Assert.Equal(1, prefs.GetInt("theme"));
        Assert.Equal(1, game.Read(() => ThemeBook.Shown(game.Context)));
        game.Read(() =>
        {
            var colors = Orvel_MainObjControl.Instant.colorControl;
            var palette = colors.sprites[0].sprite.texture;
            Assert.NotEqual(night, palette.pixels);
            // Each grey step is made again here from the palette now shown, with the amount j /
            // length: 0 for the first and below 1 for the last, so four steps would give 0, 0.25,
            // 0.5 and 0.75. Steps left over from an earlier look would not match.
            for (var j = 0; j < colors.preloadSprite[0].Length; j++)
            {
                var step = colors.preloadSprite[0][j].texture;
                var expected = Orvel_ColorControl.Desaturate(palette, j / (float)colors.preloadSprite[0].Length, step.width, step.height);
                Assert.Equal(expected.pixels, step.pixels);
            }
            return 0;
        });
    }

    [Fact]
    public void Theme_button_goes_through_the_looks_repaints_the_blocks_and_the_look_comes_back_at_the_next_start()
    {
        var prefs = new MemoryPreferenceStore();
        // Declared outside both games, because the second run compares its colours with those of
        // the first.
        Color32 first;
        using (var game = PausedGame(store: prefs))
        {
            first = game.Read(() => Orvel_MainObjControl.Instant.colorControl.sprites[0].sprite.texture.GetPixel(48, 48));
            // The menus' panel and the pill and round buttons take each look's colours as well.
            Color32[] Middles() => game.Read(() =>
            {
                var book = ArtBook.For(game.Context);
                return new[] { book.Panel, book.ButtonFrame, book.ButtonRound }
                    .Select(p => p.texture.GetPixel(p.texture.width / 2, p.texture.height / 2)).ToArray();
            });
            void AllChanged(Color32[] before, Color32[] after)
            {
                // Compares place by place, so one picture that kept its colour fails even when the
                // others changed.
                for (var i = 0; i < before.Length; i++)
                {
                    Assert.NotEqual(before[i], after[i]);
                }
            }
            // The plain buttons, which their controls tint, stay as they are.
            Color32[] Plain() => game.Read(() =>
            {
                var book = ArtBook.For(game.Context);
                return new[] { book.PlainButtonFrame, book.PlainButtonRound }
                    .Select(p => p.texture.GetPixel(p.texture.width / 2, p.texture.height / 2)).ToArray();
            });
            var plain = Plain();
            var night = Middles();
            Press(game, "Theme");
            NewLook(game);
            var day = Middles();
            AllChanged(night, day);
            Assert.Equal(plain, Plain());
            Press(game, "Theme");
            NewLook(game);
            AllChanged(day, Middles());
            Assert.Equal(2, prefs.GetInt("theme"));
            Assert.Equal("Theme: Contrast", game.Read(() => Orvel_MainCanvas.Main.pauseScript.themeLabel!.text));
            Assert.NotEqual(first, game.Read(() => Orvel_MainObjControl.Instant.colorControl.sprites[0].sprite.texture.GetPixel(48, 48)));
        }
        using (var again = PausedGame(store: prefs))
        {
            Assert.Equal(2, again.Read(() => ThemeBook.Shown(again.Context)));
            Assert.NotEqual(first, again.Read(() => Orvel_MainObjControl.Instant.colorControl.sprites[0].sprite.texture.GetPixel(48, 48)));
            // From 2 the next press wraps round to 0, and the sampled pixel must then match the
            // first run's exactly.
            Press(again, "Theme");
            NewLook(again);
            Assert.Equal(0, prefs.GetInt("theme"));
            Assert.Equal(first, again.Read(() => Orvel_MainObjControl.Instant.colorControl.sprites[0].sprite.texture.GetPixel(48, 48)));
        }
    }

    [Fact]
    public void The_focus_ring_passes_over_the_banner_so_no_key_clicks_an_ad()
    {
        using var game = PausedGame();
        // Without a banner on screen the walk below would pass for nothing.
        Assert.True(game.Read(() => TestAdView.Current!.Banner is { OnScreen: true }));

        var walked = new List<string>();
        // One Tab per frame, with the focused name noted after each, or an empty string when
        // nothing has the focus. Finding Quit among the names shows that the walk did reach the
        // menu's buttons.
        for (var i = 0; i < 24; i++)
        {
            game.Context.Input.QueueKey(GameKey.Tab);
            game.Host.Step();
            walked.Add(game.Read(() => game.Context.Scene.FindBehaviours<KeyFocus>().Single().Focused?.gameObject.name ?? ""));
        }

        Assert.Contains("Quit", walked);
        Assert.DoesNotContain("Banner", walked);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("LeavingApp", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_walk_the_menu_buttons_with_a_visible_ring_and_enter_opens_and_closes_the_controls_card()
    {
        using var game = PausedGame();
        Button? Focused() => game.Read(() => game.Context.Scene.FindBehaviours<KeyFocus>().Single().Focused);
        void Key(GameKey key)
        {
            game.Context.Input.QueueKey(key);
            game.Host.Step();
        }

        Key(GameKey.Tab);
        var first = Focused();
        Assert.NotNull(first);
        Assert.True(game.Read(() => FindRing(game).activeInHierarchy));
        // Down the menu to the controls button, whichever top-bar buttons come first in reading order.
        for (var i = 0; i < 12 && Focused()?.gameObject.name != "Controls"; i++)
        {
            Key(GameKey.Down);
        }
        // The loop above gives up after 12 keys, so a focus that never gets here fails the test
        // instead of hanging it.
        Assert.Equal("Controls", Focused()?.gameObject.name);
        // Enter acts on the focused button. Opening the card moves the focus to its Back button,
        // so the same key closes it again, and the game stays paused.
        Key(GameKey.Enter);
        Assert.True(game.Read(() => Orvel_MainCanvas.Main.pauseScript.controlsCard!.activeInHierarchy));
        Assert.Equal("Back", Focused()?.gameObject.name);
        Key(GameKey.Enter);
        Assert.False(game.Read(() => Orvel_MainCanvas.Main.pauseScript.controlsCard!.activeInHierarchy));
        Assert.Equal(State.Pause, game.State);
    }

    [Fact]
    public void The_back_key_on_the_controls_card_goes_back_to_the_buttons_and_the_menu_opens_on_them_again()
    {
        using var game = PausedGame();
        bool CardShown() => game.Read(() => Orvel_MainCanvas.Main.pauseScript.controlsCard!.activeInHierarchy);
        bool ButtonsShown() => game.Read(() => Orvel_MainCanvas.Main.pauseScript.buttonList!.activeInHierarchy);
        void Back()
        {
            game.Host.PressBack();
            game.Host.StepSeconds(0.5);
        }

        Press(game, "Controls");
        Assert.True(CardShown());
        Back();
        // One press goes back one level: from the card to the buttons, not from the menu into
        // play.
        Assert.Equal(State.Pause, game.State);
        Assert.False(CardShown());
        Assert.True(ButtonsShown());

        // Left from the card with the resume key of the top bar, the menu opens on its buttons next time.
        Press(game, "Controls");
        game.Read(() => { Orvel_MainCanvas.Main.pauseScript.UnPause(); return 0; });
        // Both conditions count: the state alone could be right while the menu is still closing,
        // and PauseGame should meet a closed one.
        game.Until(() => state == State.Ingame && !Orvel_MainCanvas.Main.pauseScript.isFading, 200, "the menu closed");
        game.Read(() => { Orvel_MainCanvas.Main.pauseScript.PauseGame(); return 0; });
        game.Until(() => !Orvel_MainCanvas.Main.pauseScript.isFading, 200, "the menu shown");
        Assert.False(CardShown());
        Assert.True(ButtonsShown());
    }

    [Fact]
    public void A_button_under_the_pointer_grows_and_goes_back_to_its_size_when_the_pointer_leaves()
    {
        using var game = PausedGame();
        var button = game.Read(() => Orvel_MainCanvas.Main.pauseScript.group.transform.Find("Panel")!.Find("Buttons")!.Find("Quit")!.gameObject);
        var rest = game.Read(() => button.transform.localScale.X);
        var centre = game.Read(() => button.GetComponent<ScreenRect>()!.ScreenBounds.center);

        game.Host.PointerMove(centre);
        Assert.True(game.Read(() => button.GetComponent<Button>()!.isHovered));
        Assert.True(game.Read(() => button.transform.localScale.X) > rest);

        // 2000 pixels further up is clear of the button. The scale is compared exactly, so it must
        // return to the stored size without a rounding difference, and hovering alone must not
        // quit.
        game.Host.PointerMove(centre + new Vector2(0f, 2000f));
        Assert.False(game.Read(() => button.GetComponent<Button>()!.isHovered));
        Assert.Equal(rest, game.Read(() => button.transform.localScale.X));
        Assert.False(game.Device.QuitRequested);
    }

    /// <summary>
    /// Single throws unless exactly one KeyFocus is in the scene, so a second one would fail here
    /// too.
    /// </summary>
    private static GameObject FindRing(ScenarioGame game) =>
        game.Context.Scene.FindBehaviours<KeyFocus>().Single().ring.gameObject;

    [Fact]
    public void Privacy_and_quit_buttons_reach_the_device()
    {
        using var game = PausedGame();

        Press(game, "PrivacyPolicy");
        // The expected address is put through Uri because AbsoluteUri is the normalised form, for
        // instance with a slash added after a bare host name. The one-element list also means a
        // single opening.
        Assert.Equal([new Uri(BuildSettings.PrivacyPolicyUrl).AbsoluteUri], game.Device.OpenedUrls);
        Assert.False(game.Device.QuitRequested);

        Press(game, "Quit");
        Assert.True(game.Device.QuitRequested);
    }

    /// <summary>
    /// Does what Press does, for a button on a named card of the panel instead of the Buttons list.
    /// The card must be showing already, so call it after the frames that bring the card up.
    /// </summary>
    private static void PressOnCard(ScenarioGame game, string card, string button)
    {
        var centre = game.Read(() => Orvel_MainCanvas.Main.pauseScript.group.transform.Find("Panel")!.Find(card)!.Find(button)!
            .gameObject.GetComponent<ScreenRect>()!.ScreenBounds.center);
        game.Host.Tap(centre);
    }

    // A game with points is given up only after the question: "Keep playing" (or the back key) keeps it,
    // the question's own Restart starts a new one. A game without points restarts at the first press.
    [Theory]
    [InlineData(120, "Keep", false)]
    [InlineData(120, "back key", false)]
    [InlineData(120, "Confirm", true)]
    [InlineData(0, null, true)]
    public void Restart_asks_first_when_the_game_has_points(int score, string? answer, bool restarted)
    {
        using var game = PausedGame();
        game.Read(() => BoardCalls.State.Score = score);
        Press(game, "Restart");
        game.Host.Step(2);
        Assert.Equal(score > 0, game.Read(() => Orvel_MainCanvas.Main.pauseScript.RestartAsked));
        if (score > 0)
        {
            Assert.Equal("Restart", game.Read(() => Orvel_MainCanvas.Main.pauseScript.titleLabel!.text));
            if (answer == "back key")
            {
                game.Host.PressBack();
            }
            else
            {
                // answer is null in the row with score 0, which does not come this way.
                PressOnCard(game, "RestartCard", answer!);
            }
            game.Host.Step(2);
        }
        game.Host.StepSeconds(1);
        // timePlay is 1 after the first set-up and 2 after a restart. With 120 points and Keep it
        // stays 1, the game stays paused and the score is still 120; with 0 points it reaches 2
        // without a question.
        Assert.Equal(restarted ? 2 : 1, game.Read(() => Orvel_MainCanvas.timePlay));
        Assert.Equal(restarted ? State.Ingame : State.Pause, game.State);
        Assert.False(game.Read(() => Orvel_MainCanvas.Main.pauseScript.RestartAsked));
        if (!restarted)
        {
            Assert.Equal(score, game.Read(() => Orvel_MainCanvas.Main.inGameScript.scoreInt));
            Assert.True(game.Read(() => Orvel_MainCanvas.Main.pauseScript.buttonList!.activeSelf));
        }
    }

    [Fact]
    public void Restart_button_forgets_the_saved_game_before_the_new_game_is_set_up()
    {
        using var game = PausedGame();
        // Going to the background while paused saves the unfinished game.
        game.Context.GoToBackground();
        game.Context.ComeBack();
        Assert.Equal(1, game.Prefs.GetInt("continue"));

        Press(game, "Restart");
        // Stops as soon as the second set-up is seen, so the checks below catch the intro wave
        // before it ends.
        game.Until(() => Orvel_MainCanvas.timePlay == 2, 200, "the second set-up");

        Assert.Equal(0, game.Prefs.GetInt("continue"));
        Assert.Equal(State.Ingame, game.State);
        // A new game, not the saved one: the intro wave runs over an empty board.
        Assert.True(game.Read(() => Orvel_MainObjControl.Instant.screenCtr.gridMoving));
        // Cast runs over the grid's cells one by one; null is an empty cell.
        Assert.True(game.Read(() => Orvel_MainObjControl.Instant.grid.grid.Cast<Orvel_CubeUnit?>().All(c => c is null)));
        game.Host.StepSeconds(1);
        Assert.False(game.Read(() => Orvel_MainCanvas.Main.faderScript.image.gameObject.activeSelf));
    }

    [Fact]
    public void The_menu_leaves_the_top_bar_parts_shown_while_paused_in_the_clear()
    {
        using var game = PausedGame();
        game.Host.StepSeconds(1.5);

        var clashes = game.Read(() =>
        {
            // Searches depth first, the node itself before its children, and returns the first
            // match or null.
            static Transform? Find(Transform t, string name)
            {
                if (t.gameObject.name == name)
                {
                    return t;
                }
                for (var i = 0; i < t.childCount; i++)
                {
                    if (Find(t.GetChild(i), name) is { } found)
                    {
                        return found;
                    }
                }
                return null;
            }
            static Rect Bounds(Transform t) => t.gameObject.GetComponent<ScreenRect>()!.ScreenBounds;
            // The comparisons are strict, so parts that merely touch do not clash: with a from 0
            // to 10 and b from 10 to 20, b.x < a.xMax is 10 < 10, which is false.
            static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

            var menu = Orvel_MainCanvas.Main.pauseScript.group.transform;
            var bar = Orvel_MainCanvas.Main.inGameScript;
            var menuParts = new[] { "Title", "Panel" }.Select(n => (n, Bounds(Find(menu, n)!)));
            var barParts = new[] { bar.scoreObj, bar.soundObj, bar.replayObj, bar.playObj }
                .Where(go => go.activeInHierarchy)
                .Select(go => (go.name, Bounds(go.transform)))
                .ToList();
            // All four parts must be shown, or a hidden one would drop out of the list and could
            // not clash.
            Assert.Equal(4, barParts.Count);
            // Names each clash as menu part / bar part, so a failure tells what overlaps.
            return menuParts.SelectMany(m => barParts.Where(b => Overlap(m.Item2, b.Item2)).Select(b => $"{m.n}/{b.name}")).ToList();
        });

        Assert.Empty(clashes);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Both_sound_buttons_show_the_stored_switch_when_the_menu_opens(int stored)
    {
        // The switch is stored before the game starts and no button is pressed, so both icons must
        // take their picture from the stored value.
        using var game = PausedGame(stored);
        game.Host.StepSeconds(1);
        var (menuIcon, barIcon, expected) = game.Read(() =>
        {
            var pause = Orvel_MainCanvas.Main.pauseScript;
            var bar = Orvel_MainCanvas.Main.inGameScript.soundObj.transform.Find("Icon")!.gameObject.GetComponent<Image>()!;
            return (pause.soundIgame.sprite, bar.sprite, stored == 1 ? pause.soundOn : pause.soundOff);
        });
        Assert.Same(expected, menuIcon);
        Assert.Same(expected, barIcon);
    }

    [Fact]
    public void The_open_menu_dims_the_whole_screen()
    {
        using var game = PausedGame();
        var (dim, screen) = game.Read(() =>
        {
            var menu = Orvel_MainCanvas.Main.pauseScript.group.gameObject;
            var ctx = GameContext.Current;
            return (menu.GetComponent<ScreenRect>()!.ScreenBounds, new Rect(0f, 0f, ctx.Screen.width, ctx.Screen.height));
        });
        // Both rectangles are in screen pixels and must be equal, so a dimmer with a margin fails,
        // and so does one that overhangs.
        Assert.Equal(screen, dim);
    }

    [Fact]
    public void Top_bar_buttons_stay_above_the_open_menu()
    {
        using var game = PausedGame();
        game.Host.StepSeconds(1);
        var replay = game.Read(() => Orvel_MainCanvas.Main.inGameScript.replayObj.GetComponent<ScreenRect>()!.ScreenBounds.center);

        // The tap lands while the menu covers the whole screen; were the menu on top, the button
        // would not get it and timePlay would stay 1.
        game.Host.Tap(replay);
        game.Until(() => Orvel_MainCanvas.timePlay == 2, 200, "the restart from the top bar");
    }
}
