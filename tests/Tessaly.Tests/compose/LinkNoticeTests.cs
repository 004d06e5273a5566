/*
 * Runs the whole game on a simulated device to check what happens when a web address can't be
 * opened. With no browser, an accepted address appears in a notice in front of everything, is
 * copied once and disappears after its showing time. An address that opens, or that is refused,
 * leaves neither a notice nor a copy. Game objects are reached through the scenario's Read, and
 * stepping the host lets the notice appear and expire.
 */
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Services;
using Tessaly.Tests.Scenario;

namespace Tessaly.Tests.Compose;

/// <summary>A web address the game opens on a machine without a browser: said on screen and copied.</summary>
public sealed class LinkNoticeTests
{
    /// <summary>
    /// Finds the notice among the scene's root objects and fails if none has one, so it is called
    /// once the main scene is up.
    /// </summary>
    private static LinkNotice Notice(ScenarioGame game) =>
        game.Read(() => game.Context.Scene.Roots.Select(r => r.GetComponent<LinkNotice>()).First(n => n is not null)!);

    [Theory]
    // Each address a player can open: the privacy page, the rate link of the store, an ad's page.
    [InlineData("privacy")]
    [InlineData("rate")]
    [InlineData("ad")]
    public void Without_a_browser_the_address_is_shown_in_front_and_copied_then_goes(string link)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 4);
        using var game = new ScenarioGame(prefs);
        game.Device.NoBrowser = true;
        game.UntilMainScene();
        game.Host.StepSeconds(17);
        var expected = game.Read(() => link switch
        {
            "privacy" => FireBaseController.url_privacy_policy_value,
            "rate" => Orvel_AdManager.ads!.GetRateLink(),
            _ => TestAdView.Current!.network.Settings.AdvertiserUrl,
        });
        game.Read(() =>
        {
            switch (link)
            {
                case "privacy": PrivacyPolicyPage.Open(game.Context); break;
                case "rate": Orvel_AdManager.ads!.Rate(); break;
                default:
                    // The ad is shown before its page is opened, so the notice has a full-screen
                    // ad to appear over.
                    Orvel_AdManager.ads!.ShowIntertitial("GameOver");
                    TestAdView.Current!.network.OpenAdvertiser();
                    break;
            }
            return 0;
        });
        game.Host.StepSeconds(0.5);

        var notice = Notice(game);
        Assert.Equal(expected, notice.Shown);
        Assert.Equal([expected], game.Device.Copied);
        // Over everything, a full-screen ad included.
        Assert.Same(notice.gameObject, game.Read(() => game.Context.Scene.Roots[^1]));
        game.Host.StepSeconds(LinkNotice.ShowSeconds + 0.5);
        Assert.Null(notice.Shown);
    }

    /// <summary>
    /// The two refused addresses run without a browser, where an accepted one would raise the
    /// notice; this shows that the refusal comes first.
    /// </summary>
    [Theory]
    [InlineData(false, "https://tessaly.example/privacy")]
    [InlineData(true, "ftp://tessaly.example/privacy")]
    [InlineData(true, "not an address")]
    public void An_address_that_opens_or_is_refused_shows_no_notice(bool noBrowser, string url)
    {
        using var game = new ScenarioGame();
        game.Device.NoBrowser = noBrowser;
        game.UntilMainScene();
        game.Read(() => game.Context.Links.Open(url));
        game.Host.StepSeconds(0.5);
        Assert.Null(Notice(game).Shown);
        Assert.Empty(game.Device.Copied);
    }
}
