/*
 * Plays the test ads against a fake game that moves only as the test lets time pass, and checks
 * what the player would see and press. A typical test waits about 16 s, asks for a full-screen ad,
 * waits a little for frames to run, and then compares the view with the network and the device.
 * Scene objects are read and changed through the rig's Read and Do, while presses go through its
 * host. Settings parsing and the unit line are checked as plain calls, with no rig.
 */
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Tests.Services;

public sealed class TestAdViewTests
{
    [Fact]
    public void The_view_draws_the_banner_at_the_bottom_and_offers_the_close_control_only_after_the_countdown()
    {
        using var rig = new AdRig();
        rig.Wait(1);
        var view = rig.Read(() => TestAdView.Current)!;
        Assert.NotNull(view.Banner);
        var banner = rig.Read(() => view.gameObject.transform.Find("Banner")!.gameObject.GetComponent<ScreenRect>()!);
        // Anchored to the bottom edge, the banner's centre must stand half its height up, so that
        // its lower edge is at 0: a height of 150 needs an offset of 75.
        Assert.Equal(0f, banner.anchorMin.Y);
        Assert.Equal(banner.sizeDelta.Y / 2f, banner.anchoredPosition.Y);

        rig.Wait(16);
        rig.Ask();
        rig.Wait(0.1);
        Assert.NotNull(view.FullScreen);
        Assert.Null(view.DismissControl);
        // The view's layer is drawn over (and takes presses before) every other.
        Assert.Same(view.gameObject, rig.Context.Scene.Roots[^1]);

        // A tap in the close control's place does nothing while the countdown runs (it is not a click on the
        // ad under it either), and closes the ad after.
        var place = rig.Read(() => view.closeButton.gameObject.GetComponent<ScreenRect>()!.ScreenBounds.center);
        // This tap falls 40 off the centre on both axes. It must neither close the ad nor open a
        // page.
        rig.Host.Tap(place - new System.Numerics.Vector2(40f, 40f));
        Assert.NotNull(rig.Network.FullScreen);
        Assert.Empty(rig.Device.OpenedUrls);
        // At least 5.1 s have now passed since the ad was asked for, so the countdown has to be
        // over.
        rig.Wait(5);
        Assert.Same(view.closeButton, view.DismissControl);
        rig.Host.Tap(place);
        rig.Wait(0.1);
        Assert.Null(view.FullScreen);
        Assert.Null(rig.Network.FullScreen);
        // Closing the ad must also leave the game's time running at normal speed.
        Assert.Equal(1f, rig.TimeScale);
    }

    // Where a press lands on the interstitial and when it began, in seconds after the card appeared:
    // only the call to action and the picture open the advertiser's page, and only for a press begun
    // 0.5 s or more after the card came up. A press held since before the card (a drag under way) is not a
    // click, wherever it ends.
    [Theory]
    [InlineData("LearnMore", 1.0, true)]
    [InlineData("Picture", 1.0, true)]
    [InlineData("Title", 1.0, false)]
    [InlineData("Note", 1.0, false)]
    [InlineData("LearnMore", 0.25, false)]
    [InlineData("LearnMore", -0.5, false)]
    public void Only_the_call_to_action_and_the_picture_open_the_advertisers_page_and_not_at_once(
        string part, double pressAt, bool opens)
    {
        using var rig = new AdRig();
        rig.Wait(16);
        var view = rig.Read(() => TestAdView.Current)!;
        // The part's place is read before the ad is asked for, so that the negative case can press
        // there ahead of the card.
        var card = rig.Read(() => view.gameObject.transform.Find("FullScreen")!.Find("Card")!);
        var at = rig.Read(() => card.Find(part)!.gameObject.GetComponent<ScreenRect>()!.ScreenBounds.center);
        if (pressAt < 0)
        {
            // For -0.5 the press begins 0.5 s before the ad is asked for and is let go 1 s after.
            // The release alone would be late enough, so only the early start of the press can
            // keep the page shut.
            rig.Host.PointerDown(at);
            rig.Wait(-pressAt);
            rig.Ask();
            rig.Wait(1);
        }
        else
        {
            rig.Ask();
            rig.Wait(pressAt);
            // The press is held for 0.1 s: the 0.25 case ends at 0.35 s, still under the half
            // second, and the 1.0 cases end at 1.1 s.
            rig.Host.PointerDown(at);
            rig.Wait(0.1);
        }
        rig.Host.PointerUp(at);
        rig.Wait(0.1);
        // The exact count also catches one press opening the page twice.
        Assert.Equal(opens ? 1 : 0, rig.Device.OpenedUrls.Count);
    }

    [Fact]
    public void The_full_screen_card_fades_in_over_a_fifth_of_a_second()
    {
        using var rig = new AdRig();
        rig.Wait(16);
        rig.Ask();
        var view = rig.Read(() => TestAdView.Current)!;
        var group = rig.Read(() => view.gameObject.transform.Find("FullScreen")!.gameObject.GetComponent<CanvasGroup>()!);
        var seen = new List<float>();
        for (var i = 0; i < 16; i++)
        {
            // Single steps give one reading a frame. With steps of 1/60 s, an even fade of 0.2 s
            // stands near 0.08 after the first, at 0.5 after the sixth, and is complete by the
            // twelfth of the sixteen.
            rig.Host.Step();
            seen.Add(group.alpha);
        }
        Assert.InRange(seen[0], 0f, 0.15f);
        Assert.InRange(seen[5], 0.35f, 0.65f);
        Assert.Equal(1f, seen[^1]);
        // Comparing the readings with their sorted copy proves that the fade never dips; equal
        // neighbours are allowed, as at the end.
        Assert.Equal(seen.Order(), seen);
    }

    [Fact]
    public void A_full_window_screen_of_the_game_is_drawn_over_the_banner_and_under_a_full_screen_ad()
    {
        using var rig = new AdRig();
        var (canvas, screen) = rig.Read(() =>
        {
            var root = new GameObject("Canvas");
            var s = new GameObject("Promotion");
            s.transform.SetParent(root.transform);
            s.SetActive(false);
            // The screen is handed over while still hidden, so the view has to notice by itself
            // when it is later shown or hidden.
            TestAdView.Current!.DrawUnder(s);
            return (root, s);
        });
        var view = rig.Read(() => TestAdView.Current)!;
        rig.Wait(1);
        Assert.NotNull(view.Banner);
        // The last root is the one drawn on top. A hidden screen must not take that place from the
        // banner.
        Assert.Same(view.gameObject, rig.Context.Scene.Roots[^1]);

        rig.Do(() => screen.SetActive(true));
        // The roots are put in order as frames run, so each change is followed by a short wait
        // before the order is read.
        rig.Wait(0.1);
        Assert.Same(canvas, rig.Context.Scene.Roots[^1]);

        rig.Wait(16);
        rig.Ask();
        rig.Wait(0.1);
        Assert.NotNull(view.FullScreen);
        Assert.Same(view.gameObject, rig.Context.Scene.Roots[^1]);

        rig.Wait(5);
        // The button's handler is called directly, as this test is about drawing order and not
        // about where a tap lands.
        rig.Do(() => view.closeButton.onClick!.Invoke());
        rig.Wait(0.1);
        Assert.Null(view.FullScreen);
        // The game's screen is still open, so it must come back over the banner once the ad is
        // gone.
        Assert.Same(canvas, rig.Context.Scene.Roots[^1]);
        rig.Do(() => screen.SetActive(false));
        rig.Wait(0.1);
        Assert.Same(view.gameObject, rig.Context.Scene.Roots[^1]);
    }

    [Fact]
    public void A_video_offers_its_skip_control_after_the_wait_and_its_close_control_at_the_end()
    {
        // With the banner network giving no fill and the video network started, the ad that comes
        // up is a network video, which the kind check below confirms before the controls are
        // looked at.
        using var rig = new AdRig(new TestAdSettings { Failure = TestAdFailure.BannerNetworkNoFill, VideoSeconds = 8 });
        rig.Do(() => rig.Manager.videoAdNetworkController.InitializeVideoAds());
        rig.Wait(16.5);
        rig.Ask();
        rig.Wait(0.1);
        var view = rig.Read(() => TestAdView.Current)!;
        Assert.Equal(TestAdKind.NetworkVideo, view.FullScreen!.Kind);
        Assert.Null(view.DismissControl);
        // 5.1 s into an 8 s video the skip wait is over but the video is not; 3 s more makes 8.1
        // s, past its end, where the close control must replace the skip control.
        rig.Wait(5);
        Assert.Same(view.skipButton, view.DismissControl);
        rig.Wait(3);
        Assert.Same(view.closeButton, view.DismissControl);
    }

    [Fact]
    public void The_back_key_under_a_full_screen_ad_waits_for_its_close_control_and_then_closes_it()
    {
        using var rig = new AdRig();
        rig.Do(() =>
        {
            var go = new GameObject("BackKey");
            // The component is added while its object is off, and starts listening only when the
            // object is switched on.
            go.SetActive(false);
            go.AddComponent<Tessaly.Compose.ListenBackButton>();
            go.SetActive(true);
        });
        rig.Wait(16.5);
        rig.Ask();
        rig.Wait(0.1);

        // At home the key would quit the game; under the ad it does nothing until the ad may be closed.
        rig.Context.Input.QueueBack();
        // A queued key is only taken up when frames run, so the checks must come after this wait.
        rig.Wait(0.1);
        Assert.NotNull(rig.Network.FullScreen);
        Assert.False(rig.Device.QuitRequested);
        rig.Wait(5);
        rig.Context.Input.QueueBack();
        rig.Wait(0.1);
        Assert.Null(rig.Network.FullScreen);
        // The press that closes the ad must be used up by it, and not go on to quit the game as
        // well.
        Assert.False(rig.Device.QuitRequested);
    }

    /// <summary>
    /// A null latency marks a text that must be refused; the fill and failure of such a row are not
    /// looked at. Refused are a fill of 2, an unknown failure name and an unknown setting. Commas
    /// part the settings, and a plus sign joins failures into one flags value.
    /// </summary>
    [Theory]
    [InlineData("", 0.6f, 1.0, TestAdFailure.None)]
    [InlineData("latency=0.2, fill=0.5", 0.2f, 0.5, TestAdFailure.None)]
    [InlineData("failure=video-cannot-show", 0.6f, 1.0, TestAdFailure.VideoCannotShow)]
    [InlineData("failure=banner-network-no-fill+video-fails", 0.6f, 1.0, TestAdFailure.BannerNetworkNoFill | TestAdFailure.VideoFails)]
    [InlineData("fill=2", null, 0, TestAdFailure.None)]
    [InlineData("failure=sometimes", null, 0, TestAdFailure.None)]
    [InlineData("speed=3", null, 0, TestAdFailure.None)]
    public void Test_network_settings_read_from_the_command_line(string text, float? latency, double fill, TestAdFailure failure)
    {
        var settings = TestAdSettings.Parse(text, out var error);
        if (latency is null)
        {
            Assert.Null(settings);
            Assert.NotNull(error);
            return;
        }
        Assert.NotNull(settings);
        Assert.Equal((latency.Value, fill, failure), (settings.LoadLatencySeconds, settings.FillRate, settings.Failure));
    }

    /// <summary>
    /// A video asked for with the default placement counts as naming none and gets the general
    /// line. The label depends on the kind: a placement for a video, an ad unit for an
    /// interstitial.
    /// </summary>
    [Theory]
    [InlineData(TestAdKind.NetworkVideo, TestAdNetwork.DefaultPlacement, "Test ad \u00b7 no real offer")]
    [InlineData(TestAdKind.NetworkVideo, "", "Test ad \u00b7 no real offer")]
    [InlineData(TestAdKind.NetworkVideo, "rewardedVideo", "Placement: rewardedVideo")]
    [InlineData(TestAdKind.Interstitial, "tessaly-interstitial-1", "Ad unit: tessaly-interstitial-1")]
    public void A_full_screen_ad_names_its_unit_or_placement_only_when_one_was_asked_for(TestAdKind kind, string unit, string line)
    {
        // The ad is never shown here, so a clock stuck at 0 and callbacks that do nothing are
        // enough.
        var ad = new TestFullScreenAd(kind, unit, 5f, 15f, 5f, () => 0d, _ => { }, (_, _) => { });
        Assert.Equal(line, TestAdView.UnitLine(ad));
    }

    // On a wide screen the banner stands in the room it is given beside the board: at its bottom, no wider than
    // the strip and shrunk to the room's width; without a room it is the strip along the bottom again.
    [Fact]
    public void A_banner_given_a_room_stands_at_its_bottom_within_it()
    {
        using var rig = new AdRig();
        rig.Wait(1);
        var view = rig.Read(() => TestAdView.Current)!;
        var area = new Rect(40f, 0f, 700f, 1500f);
        rig.Read(() =>
        {
            (rig.Context.Screen.width, rig.Context.Screen.height) = (3413, 1920);
            // The room is set together with the new screen size, so no frame sees one without the
            // other.
            view.bannerArea = area;
            return 0;
        });
        rig.Wait(0.1);
        var bounds = rig.Read(() => view.gameObject.transform.Find("Banner")!.gameObject.GetComponent<ScreenRect>()!.ScreenBounds);
        // The last argument is a tolerance of 1, which leaves space for rounding in the layout's
        // scaling.
        Assert.Equal(area.x, bounds.x, 1f);
        Assert.Equal(area.width, bounds.width, 1f);
        Assert.Equal(0f, bounds.y, 1f);
        // A strip of 1080 by 150 shrunk in proportion to a width of 700 would be about 97 high,
        // well inside this range.
        Assert.True(bounds.height is > 0f and < 150f, $"the banner is {bounds.height} high");

        rig.Read(() =>
        {
            (rig.Context.Screen.width, rig.Context.Screen.height) = (1080, 1920);
            view.bannerArea = null;
            return 0;
        });
        rig.Wait(0.1);
        bounds = rig.Read(() => view.gameObject.transform.Find("Banner")!.gameObject.GetComponent<ScreenRect>()!.ScreenBounds);
        // Back on the narrow screen with no room, the strip must be restored exactly, so nothing
        // of the shrinking may remain.
        Assert.Equal(new Rect(0f, 0f, 1080f, 150f), bounds);
    }
}
