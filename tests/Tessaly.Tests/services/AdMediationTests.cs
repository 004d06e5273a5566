/*
 * Checks when banners and full-screen ads load, show and let the game go on, with one ad manager
 * served by the embedded test network on a fake clock. A test passes real time with Wait, requests
 * a full-screen ad with Ask and plays the user on the ad object the network exposes. It then looks
 * at the lock justShowInters, the time scale, the volume and the logged events. A request has to
 * pass the interval first and the lock second; then a loaded interstitial shows, or a ready video
 * of the second network if there is none. Do and Read make the rig's context current around code
 * that uses static game state.
 */
using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Tests.Services;

public sealed class AdMediationTests
{
    [Fact]
    public void An_interstitial_waits_for_the_interval_stops_the_game_while_open_and_unlocks_two_seconds_after_its_close()
    {
        using var rig = new AdRig();
        rig.Wait(1);
        Assert.True(rig.Read(Orvel_AdManager.IsInterstitialLoaded));
        Assert.Equal(1, rig.Network.InterstitialsCreated);

        // Within the first 16 s of real time nothing shows, and the interval does not restart.
        rig.Ask("OnStartapp");
        Assert.Null(rig.Network.FullScreen);
        // The clock now stands at 1 + 15.5 = 16.5 s, past the 16 s interval. Had the early request
        // at 1 s restarted the interval, this one would still come too soon, before 17 s.
        rig.Wait(15.5);
        rig.Ask();

        var ad = rig.Network.FullScreen;
        Assert.NotNull(ad);
        Assert.Equal(TestAdKind.Interstitial, ad.Kind);
        Assert.Equal(BuildSettings.InterstitialAdUnitId, ad.UnitId);
        Assert.Equal(["ShowAdmobInterstitial:GameOver"], rig.Events);
        Assert.True(rig.Locked);
        Assert.Equal(0f, rig.TimeScale);
        Assert.Equal(0f, rig.Context.Audio.MasterVolume);
        Assert.False(rig.Read(Orvel_AdManager.IsInterstitialLoaded));

        // The close control comes after its countdown, on real time while the game clock stands still.
        Assert.False(ad.Close());
        rig.Wait(5);
        Assert.True(ad.CanClose);
        // The game is released inside the close call itself: time scale and volume are checked
        // below without another frame.
        rig.Do(() => ad.Close());
        Assert.Null(rig.Network.FullScreen);
        Assert.Equal(1f, rig.TimeScale);
        Assert.Equal(1f, rig.Context.Audio.MasterVolume);
        // By now the next interstitial has been created, so a later request can find one loaded.
        Assert.Equal(2, rig.Network.InterstitialsCreated);

        // 1.9 s after the close is still locked and 2.1 s is not, which brackets the two-second
        // unlock.
        rig.Wait(1.9);
        Assert.True(rig.Locked);
        rig.Wait(0.2);
        Assert.False(rig.Locked);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void After_an_interstitial_the_sound_follows_the_sound_setting(int sound, float volume)
    {
        using var rig = new AdRig();
        // Set before the ad opens: the ad mutes the game under either setting, and the close has
        // to bring back 0 or 1 from the setting, not simply full volume.
        rig.Do(() => Settings.SetSound(sound));
        rig.Wait(16.5);
        rig.Ask();
        var ad = rig.Network.FullScreen;
        Assert.NotNull(ad);
        Assert.Equal(0f, rig.Context.Audio.MasterVolume);
        rig.Wait(5);
        rig.Do(() => ad.Close());
        Assert.Equal(volume, rig.Context.Audio.MasterVolume);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void The_interval_restarts_on_every_request_that_passes_it_even_when_nothing_shows()
    {
        // With no fill the slots stay empty, so a request that passes the interval finds nothing
        // to show.
        using var rig = new AdRig(new TestAdSettings { Failure = TestAdFailure.NoFill });
        rig.Wait(16.5);
        rig.Ask();
        Assert.Null(rig.Network.FullScreen);
        // The last argument is a number of decimals, so the stamp only has to match to a tenth of
        // a second.
        Assert.Equal(16.5f, rig.Read(() => rig.Manager.timeStamp), 1);

        // 10 s later: too early, nothing moves.
        rig.Wait(10);
        rig.Ask();
        Assert.Equal(16.5f, rig.Read(() => rig.Manager.timeStamp), 1);

        // Past the interval but locked: nothing shows, and the interval restarts all the same.
        rig.Wait(7);
        // The clock is at 16.5 + 10 + 7 = 33.5 s, 17 s after the last stamp. The lock is set by
        // hand, as if an ad had just been shown.
        rig.Do(() => Orvel_AdManager.justShowInters = true);
        rig.Ask();
        Assert.Equal(33.5f, rig.Read(() => rig.Manager.timeStamp), 1);
        Assert.Empty(rig.Events);
    }

    /// <summary>
    /// In the last row the zero sum makes the draw 0, which is not below a weight of 0, so the
    /// first network is not asked.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true)]
    [InlineData(0, 100, false)]
    [InlineData(0, 0, false)]
    public void The_banner_goes_to_the_network_the_draw_picks(long admob, long fan, bool requested)
    {
        // The ratios are set through configure because it runs before the manager is activated and
        // makes its first requests.
        using var rig = new AdRig(configure: () =>
        {
            FireBaseController.admob_banner_ratio_value = admob;
            FireBaseController.fan_banner_ratio_value = fan;
        });
        rig.Wait(1);
        Assert.Equal(requested ? 1 : 0, rig.Network.Banners.Count);
        Assert.Equal(requested, rig.Read(Orvel_AdManager.IsBannerLoaded));
        Assert.Equal(requested, rig.Network.Banners.Any(b => b.OnScreen));
    }

    [Fact]
    public void The_draw_covers_both_sides_by_their_weights_and_a_zero_sum_always_gives_zero()
    {
        using var rig = new AdRig();
        var draws = rig.Read(() => Enumerable.Range(0, 2000).Select(_ => Orvel_AdManager.Draw(20, 80)).ToArray());
        Assert.All(draws, r => Assert.InRange(r, 0, 99));
        // Weights of 20 and 80 give about 400 of 2000 draws below 20. The margin of 100 is more
        // than five standard deviations, so chance alone should not fail this.
        Assert.InRange(draws.Count(r => r < 20), 300, 500);
        Assert.Equal(0, rig.Read(() => Orvel_AdManager.Draw(0, 0)));
        // Only the low 32 bits of each weight count.
        Assert.Equal(0, rig.Read(() => Orvel_AdManager.Draw(1L << 32, 0)));
    }

    [Fact]
    public void A_fresh_banner_is_a_smart_one_and_after_a_fetch_of_the_built_in_ratios_an_adaptive_one_at_the_bottom()
    {
        using var rig = new AdRig();
        rig.Wait(1);
        var first = Assert.Single(rig.Network.Banners);
        Assert.Equal(AdSizeKind.Smart, first.Size.Kind);
        Assert.Equal(AdPosition.Bottom, first.Position);
        Assert.True(first.OnScreen);
        // The first request has no banner to take down before it, and says nothing about it.
        Assert.Empty(rig.Log.Lines);

        // Stores the ratios as a fetch would and requests again, so the banner kind is drawn anew
        // from 0 against 100.
        rig.Do(() =>
        {
            rig.Context.Prefs.SetInt(FireBaseController.smart_banner_ratio, 0);
            rig.Context.Prefs.SetInt(FireBaseController.adt_banner_ratio, 100);
            rig.Manager.RequestAds(false);
        });
        rig.Wait(1);
        // Still a single banner: the new request took the smart one out of the list as well as
        // destroying it.
        var second = Assert.Single(rig.Network.Banners);
        Assert.True(first.IsDestroyed);
        Assert.Equal(AdSizeKind.AnchoredAdaptive, second.Size.Kind);
        // 360 units across a screen of 1080 pixels is 3 pixels per unit, so the height of 162
        // pixels below is 54 units.
        Assert.Equal(360, second.Size.Width);
        Assert.Equal(AdPosition.Bottom, second.Position);
        Assert.True(second.OnScreen);
        // The strip is as wide as the screen and lower than the trays' bottom edge (about 240 px up).
        Assert.Equal((1080f, 162f), second.PixelSize);
    }

    [Fact]
    public void Banners_switched_off_load_but_never_show()
    {
        using var rig = new AdRig(configure: () => FireBaseController.display_banner_ads_value = false);
        rig.Wait(1);
        Assert.True(rig.Read(Orvel_AdManager.IsBannerLoaded));
        Assert.DoesNotContain(rig.Network.Banners, b => b.OnScreen);
    }

    [Fact]
    public void Failed_loads_set_the_reload_flags_and_leave_the_slots_empty()
    {
        using var rig = new AdRig(new TestAdSettings { Failure = TestAdFailure.NoFill });
        rig.Wait(1);
        Assert.True(rig.Read(() => GoogleAds.isReloadBanner));
        Assert.True(rig.Read(() => GoogleAds.isReloadIntertitial));
        Assert.False(rig.Read(Orvel_AdManager.IsBannerLoaded));
        Assert.False(rig.Read(Orvel_AdManager.IsInterstitialLoaded));
        Assert.Contains("Banner_OnAdFailedToLoad", rig.Log.Lines);

        // The next request clears the flags before it asks again.
        rig.Do(() => rig.Manager.RequestBanner(false));
        // Checked before another frame runs; the network still fills nothing, so the answer to
        // this request would set the flag again.
        Assert.False(rig.Read(() => GoogleAds.isReloadBanner));
    }

    [Fact]
    public void A_late_load_of_a_dropped_interstitial_neither_counts_as_loaded_nor_takes_the_lock()
    {
        using var rig = new AdRig();
        // With an interval of zero the requests below depend only on the lock and on what is
        // loaded, and an unsuccessful one costs no waiting time.
        rig.Do(() => FireBaseController.time_display_fullscreen_ads_value = 0);
        // The first interstitial is still loading when a second request drops it for a new one.
        rig.Wait(0.3);
        rig.Do(() => rig.Manager.RequestIntertitial());
        Assert.Equal(2, rig.Network.InterstitialsCreated);

        // The dropped one answers first: there is still nothing to show.
        rig.Wait(0.5);
        Assert.False(rig.Read(Orvel_AdManager.IsInterstitialLoaded));
        // At 0.8 s the dropped interstitial has answered but its successor, requested at 0.3 s,
        // has not. Taking the lock here would block the request at 1.1 s.
        rig.Ask();
        Assert.False(rig.Locked);
        Assert.Empty(rig.Events);

        // The current one loads, shows and closes, and the lock goes 2 s later.
        rig.Wait(0.3);
        rig.Ask();
        var ad = rig.Network.FullScreen;
        Assert.NotNull(ad);
        rig.Wait(5);
        rig.Do(() => ad.Close());
        rig.Wait(2.1);
        Assert.False(rig.Locked);
        Assert.Equal(["ShowAdmobInterstitial:GameOver"], rig.Events);
    }

    [Fact]
    public void A_click_on_a_banner_or_an_interstitial_opens_the_advertiser_and_ends_resume_ads_for_the_run()
    {
        using var rig = new AdRig();
        rig.Wait(1);
        rig.Do(() => rig.Network.Banners[0].Click());
        Assert.True(rig.Read(() => GoogleAds.onClickAds));
        Assert.True(rig.Read(Orvel_AdManager.IsBannerShowOnLoaded));
        Assert.Equal([BuildSettings.AdvertiserUrl], rig.Device.OpenedUrls);
        Assert.Equal(["OnBannerAdLeavingApp"], rig.Events);

        // Brings the clock to 17 s, past the interval, so the interstitial can show.
        rig.Wait(16);
        rig.Ask();
        rig.Do(() => rig.Network.FullScreen!.Click());
        Assert.Equal(["OnBannerAdLeavingApp", "ShowAdmobInterstitial:GameOver", "OnIntersAdLeavingApp"], rig.Events);
        Assert.Equal(2, rig.Device.OpenedUrls.Count);
        // Leaving through the ad does not close it.
        Assert.NotNull(rig.Network.FullScreen);
    }

    [Theory]
    [InlineData(TestAdFailure.None, "skip", "Ad skipped. Son, I am dissapointed in you")]
    [InlineData(TestAdFailure.None, "watch", "Ad Finished. Rewarding player...")]
    [InlineData(TestAdFailure.VideoFails, "", "I swear this has never happened to me before")]
    public void A_video_of_the_second_network_stands_in_when_no_interstitial_is_loaded(TestAdFailure failure, string player, string line)
    {
        using var rig = new AdRig(new TestAdSettings { Failure = TestAdFailure.NoFill });
        rig.Wait(16.5);
        // Changed only after the interstitial has failed. With these settings from the start, an
        // interstitial could load and would show in place of the video.
        rig.Network.Settings = rig.Network.Settings with { Failure = failure };
        rig.Do(() => rig.Manager.videoAdNetworkController.InitializeVideoAds());
        rig.Network.MakeReady("");
        rig.Ask("OnFocus");

        var ad = rig.Network.FullScreen;
        Assert.NotNull(ad);
        Assert.Equal(TestAdKind.NetworkVideo, ad.Kind);
        Assert.Equal(["ShowNetworkVideo:OnFocus"], rig.Events);
        Assert.True(rig.Locked);
        Assert.Equal(0f, rig.TimeScale);

        if (player == "skip")
        {
            // Skipping is refused at first and allowed after 5 s, while closing as a finished
            // video takes the full 15 s.
            Assert.False(ad.Skip());
            rig.Wait(5);
            rig.Do(() => Assert.True(ad.Skip()));
        }
        else if (player == "watch")
        {
            rig.Wait(10);
            Assert.False(ad.CanClose);
            rig.Wait(5);
            rig.Do(() => Assert.True(ad.Close()));
        }
        else
        {
            // A failing video ends by itself within this time, without any action of the player.
            rig.Wait(1.1);
        }
        Assert.True(ad.IsClosed);
        Assert.Contains(line, rig.Log.Lines);
        Assert.Equal(1f, rig.TimeScale);
        rig.Wait(2.1);
        Assert.False(rig.Locked);
    }

    [Fact]
    public void A_video_announced_ready_that_cannot_show_leaves_no_lock_behind()
    {
        using var rig = new AdRig(new TestAdSettings { Failure = TestAdFailure.NoFill });
        rig.Wait(16.5);
        rig.Network.Settings = rig.Network.Settings with { Failure = TestAdFailure.VideoCannotShow };
        rig.Do(() => rig.Manager.videoAdNetworkController.InitializeVideoAds());
        rig.Network.MakeReady("");
        // The lock may be held only for an ad that really opened; with none to close, nothing here
        // would release it and later requests would be blocked.
        rig.Ask();

        Assert.Null(rig.Network.FullScreen);
        Assert.False(rig.Locked);
        Assert.Equal(1f, rig.TimeScale);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void Rate_opens_the_store_page_of_the_app()
    {
        using var rig = new AdRig();
        // The headless device records the address it is asked to open, which makes the call
        // checkable.
        rig.Do(() => rig.Manager.Rate());
        Assert.Equal([BuildSettings.StorePageAddress + "com.tessaly.game"], rig.Device.OpenedUrls);
    }
}
