/*
 * Plays the rating popup through a scripted game and checks its animation, star choice, saved
 * answer, logged events and store link. A scenario builds a running game with Started, forces the
 * game-over screen and the popup with Open, then sends taps, pointer moves or the back key and
 * steps the host's clock before it asserts. Scene objects are reached through game.Read, while
 * preferences, event names and opened URLs come straight from the harness. The steps of 0.4 s
 * after Open let the scale-in finish, so that later taps meet a panel at full size.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Tests.Scenario;

public sealed class RatePopupTests
{
    /// <summary>
    /// Preferences are filled before the game is built, so its start-up already sees them. Set-up
    /// adds one to timeplay, so the stored 1 becomes 2 by the time play begins. The caller owns the
    /// returned game and disposes it.
    /// </summary>
    private static ScenarioGame Started()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 1);
        var game = new ScenarioGame(prefs);
        game.UntilMainScene();
        game.Until(() => game.State == Orvel_MainState.State.Ingame, 2000, "play");
        return game;
    }

    private static Orvel_PopupRate Popup(ScenarioGame game) => game.Read(() => Orvel_MainCanvas.Main.popupRate);

    /// <summary>
    /// Builds the lost-game situation by hand instead of playing to a loss. The lost panel must be
    /// active before ShowPopup, because the tests check that the popup hides it and that closing
    /// brings it back. Popup reads inside this Read, so Read has to allow nesting; the returned 0
    /// is ignored.
    /// </summary>
    private static void Open(ScenarioGame game)
    {
        game.Read(() =>
        {
            Orvel_MainCanvas.Main.lostScript.popup.SetActive(true);
            Orvel_MainCanvas.Main.lostScript.group.alpha = 1f;
            Orvel_MainState.state = Orvel_MainState.State.GameOver;
            Popup(game).ShowPopup();
            return 0;
        });
    }

    /// <summary>
    /// Hits the middle of the component's current screen rectangle: x 100 with width 40 gives 120.
    /// The component's object must carry a ScreenRect, or the read throws. The two steps afterwards
    /// let the game handle the tap before the caller looks at the result.
    /// </summary>
    private static void Tap(ScenarioGame game, Component c)
    {
        var b = game.Read(() => c.gameObject.GetComponent<ScreenRect>()!.ScreenBounds);
        game.Host.Tap(new Vector2(b.x + b.width / 2f, b.y + b.height / 2f));
        game.Host.Step(2);
    }

    private static bool LostShown(ScenarioGame game) => game.Read(() => Orvel_MainCanvas.Main.lostScript.popup.activeSelf);

    [Fact]
    public void Opening_scales_the_panel_in_over_the_hidden_game_over_panel_with_its_sound_and_event()
    {
        using var game = Started();
        Open(game);
        var popup = Popup(game);
        Assert.False(LostShown(game));
        Assert.True(game.Read(() => popup.IsOpen && popup.textRate.activeSelf && !popup.submit.activeSelf));
        // Multiplying by (1, 1, 0) drops the z scale, so only x and y have to start at zero.
        Assert.Equal(Vector3.Zero, game.Read(() => popup.pannel.transform.localScale) * new Vector3(1, 1, 0));
        game.Host.StepSeconds(0.3);
        // The scale overshoots to 1.1 at 0.3 s and settles at 1 by 0.4 s, so both step lengths
        // depend on the animation's timing.
        Assert.Equal(1.1f, game.Read(() => popup.pannel.transform.localScale.X), 2);
        game.Host.StepSeconds(0.1);
        Assert.Equal(1f, game.Read(() => popup.pannel.transform.localScale.X), 3);
        Assert.Contains("popup_rate", game.EventNames);
        Assert.True(game.Audio.PlayCount(nameof(TypeAudio.SoundGood)) > 0);
    }

    [Fact]
    public void Two_stars_submitted_are_accepted_silently_and_end_the_offers()
    {
        using var game = Started();
        Open(game);
        game.Host.StepSeconds(0.4);
        var popup = Popup(game);
        Tap(game, game.Read(() => popup.starList[1]));
        // Star indexes start at zero while starNumber counts stars, so tapping index 1 gives 2.
        Assert.Equal(2, game.Read(() => popup.starNumber));
        Assert.Equal([true, true, false, false, false], game.Read(() => popup.starList.Select(s => s.starImg.sprite == popup.starOn).ToArray()));
        // Choosing a star swaps the prompt text for the submit button, which is why submit can't
        // be tapped before a star.
        Assert.True(game.Read(() => !popup.textRate.activeSelf && popup.submit.activeSelf));
        game.Host.StepSeconds(0.3);

        Tap(game, game.Read(() => popup.submit.GetComponent<Button>()!));
        // This stored 1 marks the player as having answered, and ShouldOfferRate is checked
        // against it at the end of the test.
        Assert.Equal(1, game.Prefs.GetInt(Orvel_PopupRate.rate_inpopup_key));
        Assert.Contains("user_rate_4star", game.EventNames);
        // The player is thanked in place of the submit button, then the popup goes.
        Assert.True(game.Read(() => popup.thanks!.gameObject.activeInHierarchy && !popup.submit.activeSelf));
        Assert.Equal("Thank you!", game.Read(() => popup.thanks!.text));
        // The thanks stay up for ThanksSeconds; the extra 0.4 s covers the closing that follows.
        game.Host.StepSeconds(Orvel_PopupRate.ThanksSeconds + 0.4);
        Assert.False(game.Read(() => popup.popup.activeSelf));
        Assert.True(LostShown(game));
        Assert.Empty(game.Device.OpenedUrls);
        Assert.False(game.Read(() => Orvel_MainCanvas.Main.lostScript.ShouldOfferRate()));
    }

    [Fact]
    public void Five_stars_open_the_store_page_and_the_popup_closes_after_its_delay()
    {
        using var game = Started();
        Open(game);
        game.Host.StepSeconds(0.4);
        var popup = Popup(game);
        Tap(game, game.Read(() => popup.starList[4]));
        game.Host.StepSeconds(0.3);
        Tap(game, game.Read(() => popup.submit.GetComponent<Button>()!));
        // A second tap on the way out (a double click) and the close control count nothing more.
        Tap(game, game.Read(() => popup.submit.GetComponent<Button>()!));
        Tap(game, game.Read(() => popup.closeButton!));
        Assert.Single(game.Device.OpenedUrls);
        Assert.Single(game.EventNames, n => n == "user_rate_5star");
        Assert.DoesNotContain("user_rate_close", game.EventNames);
        // Shortly after submitting, the popup must still be up with its thanks, so the store page
        // opening doesn't cut it short.
        game.Host.StepSeconds(0.25);
        Assert.True(game.Read(() => popup.popup.activeSelf && popup.thanks!.gameObject.activeSelf));
        game.Host.StepSeconds(Orvel_PopupRate.ThanksSeconds + 0.5);
        Assert.False(game.Read(() => popup.popup.activeSelf));
    }

    [Fact]
    public void The_stars_under_the_pointer_light_up_and_fall_back_to_the_chosen_ones()
    {
        using var game = Started();
        Open(game);
        game.Host.StepSeconds(0.4);
        var popup = Popup(game);
        Vector2 Centre(int star) => game.Read(() => popup.starList[star].gameObject.GetComponent<ScreenRect>()!.ScreenBounds.center);
        // Steps two frames before reading, since a pointer move only shows in LitStars once the
        // game has processed it.
        int Lit()
        {
            game.Host.Step(2);
            return game.Read(() => popup.LitStars);
        }

        game.Host.PointerMove(Centre(3));
        Assert.Equal(4, Lit());
        // A point away from the stars ends the hover; with nothing chosen yet the count falls to
        // 0.
        game.Host.PointerMove(new Vector2(10f, 10f));
        Assert.Equal(0, Lit());
        Tap(game, game.Read(() => popup.starList[1]));
        game.Host.PointerMove(Centre(4));
        // Hovering the fifth star lights five over the chosen two, and leaving restores two, so
        // hovering must not overwrite the choice.
        Assert.Equal(5, Lit());
        game.Host.PointerMove(new Vector2(10f, 10f));
        Assert.Equal(2, Lit());
        Assert.Equal([true, true, false, false, false], game.Read(() => popup.starList.Select(s => s.starImg.sprite == popup.starOn).ToArray()));
    }

    [Fact]
    public void Closing_without_rating_keeps_the_offer_for_the_next_multiple_and_the_rate_button_ends_it()
    {
        using var game = Started();
        Open(game);
        game.Host.StepSeconds(0.4);
        var popup = Popup(game);
        Tap(game, game.Read(() => popup.closeButton!));
        Assert.Contains("user_rate_close", game.EventNames);
        game.Host.StepSeconds(0.4);
        Assert.False(game.Read(() => popup.popup.activeSelf));
        Assert.False(game.Prefs.HasKey(Orvel_PopupRate.rate_inpopup_key));

        // The play count is changed in the preferences directly, so ShouldOfferRate has to read
        // the stored value on each call.
        foreach (var (played, offered) in new[] { (20, true), (21, false), (40, true) })
        {
            game.Prefs.SetInt("timeplay", played);
            Assert.Equal(offered, game.Read(() => Orvel_MainCanvas.Main.lostScript.ShouldOfferRate()));
        }
        game.Read(() => { Orvel_MainCanvas.Main.lostScript.RateClick(); return 0; });
        // timeplay is still 40, which was offered a moment ago, so this refusal can only come from
        // RateClick.
        Assert.False(game.Read(() => Orvel_MainCanvas.Main.lostScript.ShouldOfferRate()));
        Assert.Single(game.Device.OpenedUrls);
    }

    [Fact]
    public void The_back_key_closes_an_open_popup_without_rating_and_retries_only_after()
    {
        using var game = Started();
        Open(game);
        game.Host.StepSeconds(0.4);
        var popup = Popup(game);
        game.Host.PressBack();
        game.Host.StepSeconds(0.5);
        Assert.Contains("user_rate_close", game.EventNames);
        Assert.False(game.Read(() => popup.popup.activeSelf));
        Assert.True(LostShown(game));
        // Still GameOver: the key press that closed the popup must not also count as a retry.
        Assert.Equal(Orvel_MainState.State.GameOver, game.State);
        Assert.False(game.Prefs.HasKey(Orvel_PopupRate.rate_inpopup_key));

        // With the popup gone the key is the retry again.
        game.Host.PressBack();
        game.Until(() => game.State == Orvel_MainState.State.Ingame, 600, "retry");
        Assert.False(game.Read(() => popup.popup.activeSelf));
    }

    [Fact]
    public void A_retry_pressed_as_the_popup_closes_leaves_the_game_over_panel_hidden_under_the_new_game()
    {
        using var game = Started();
        Open(game);
        game.Host.StepSeconds(0.4);
        var popup = Popup(game);
        // The bot closes the popup and retries in one frame; the retry's cover fade ends before the popup's.
        game.Read(() =>
        {
            // Both calls run inside one Read with no step between them, so the popup is still
            // closing when the retry begins.
            popup.closeButton!.onClick!.Invoke();
            Orvel_MainCanvas.Main.lostScript.TryAgainButton();
            return 0;
        });
        game.Until(() => game.State == Orvel_MainState.State.Ingame, 600, "retry");
        // The extra second outlasts the popup's closing, which would otherwise bring the game-over
        // panel back over the new game.
        game.Host.StepSeconds(1);
        Assert.False(game.Read(() => popup.popup.activeSelf));
        Assert.False(LostShown(game));
    }
}
