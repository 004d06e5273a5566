/*
 * Checks the promotion screen and the row of icons at game over: which served entries are shown,
 * how taps count and retire them, and what the game state is afterwards. Started builds a later
 * start and puts the lists into the static FireBaseController values before the home-screen
 * decision; the screen's lists load about 5 s after start and the row's list by 10 s.
 * Device.Pictures answers downloads, with null for a picture that does not come. Tap counts and
 * retired links are kept in the preference store.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Tests.Scenario;

public sealed class PromotionTests
{
    /// <summary>
    /// Writes the served JSON by hand. The click number goes in without quotes, and an empty string
    /// leaves the key out. Without entries the result is still a list under its key, which the
    /// parser treats differently from a missing key.
    /// </summary>
    private static string List(params (string Name, string Store, string Clicks)[] entries) =>
        "{\"smart_house_ads\": [" + string.Join(", ", entries.Select(e =>
            $"{{\"app_name\": \"{e.Name}\", \"img_link\": \"https://img.example/{e.Name}.png\", \"store_link\": \"{e.Store}\"{(e.Clicks.Length > 0 ? $", \"number_click\": {e.Clicks}" : "")}}}")) + "]}";

    /// <summary>
    /// The promotion screen does not open on a first run, so most tests need a store that already
    /// counts a game.
    /// </summary>
    private static MemoryPreferenceStore LaterStart()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("is_first_startup_app", 1);
        prefs.SetInt("timeplay", 1);
        return prefs;
    }

    /// <summary>A later start whose promotion lists and switches are set before the home-screen decision.</summary>
    private static ScenarioGame Started(string big, string small, MemoryPreferenceStore? prefs = null, Action? configure = null)
    {
        // The tests pass in their own store when links must be retired, or a value stored, before
        // the game starts.
        var game = new ScenarioGame(prefs ?? LaterStart());
        game.Device.Pictures = url => new Texture2D(4, 3, url);
        game.UntilMainScene();
        // Runs once the main scene is up and before any further frame. The switches turn
        // promotions on and interstitials off, and the callback comes last so that a test can
        // override a value set here.
        game.Read(() =>
        {
            FireBaseController.list_big_ads_value = big;
            FireBaseController.list_small_ads_value = small;
            FireBaseController.show_more_app_value = true;
            FireBaseController.display_intertitial_ads_value = false;
            FireBaseController.home_ads_ratio_value = 100;
            FireBaseController.mobile_network_ads_ratio_value = 0;
            configure?.Invoke();
            return 0;
        });
        return game;
    }

    /// <summary>
    /// The controller is a static instance, so the main scene must be up before this is called.
    /// </summary>
    private static Orvel_SmartMoreAdsCtr Ctr(ScenarioGame game) => game.Read(() => Orvel_SmartMoreAdsCtr.instance!);

    /// <summary>
    /// Taps are given in screen positions, so the middle is worked out from the bounds: x = 100 and
    /// width 50 give 125. The component must sit on an object with a ScreenRect.
    /// </summary>
    private static Vector2 Centre(ScenarioGame game, Component c) => game.Read(() =>
    {
        var b = c.gameObject.GetComponent<ScreenRect>()!.ScreenBounds;
        return new Vector2(b.x + b.width / 2f, b.y + b.height / 2f);
    });

    /// <summary>
    /// In the fourth row a quoted "3" is accepted as a number, 2.5 fails at B, and C is not
    /// reached. In the fifth the number 5 is taken as the name "5", and the bare 7 then fails.
    /// </summary>
    [Theory]
    [InlineData("", 0, "")]
    [InlineData("{\"other\": 1}", 0, "")]
    [InlineData("not json", 0, "promotion list:")]
    [InlineData("{\"smart_house_ads\": [{\"app_name\": \"A\", \"number_click\": \"3\"}, {\"app_name\": \"B\", \"number_click\": 2.5}, {\"app_name\": \"C\"}]}", 1, "promotion list:")]
    [InlineData("{\"smart_house_ads\": [{\"app_name\": 5, \"store_link\": \"s\"}, 7]}", 1, "promotion list:")]
    public void The_list_parser_keeps_the_old_list_unless_it_has_the_key_and_keeps_what_came_before_a_failure(string json, int count, string logged)
    {
        using var game = Started("", "");
        var ctr = Ctr(game);
        var list = new List<AdsItemType2> { new() { title = "old" } };
        // The parser is called directly on a list that already holds an entry, so that keeping and
        // replacing can be told apart.
        game.Read(() => { ctr.ParseJsonData(list, json); return 0; });
        // A count of 0 means the old entry must still be there. Otherwise the new entries replace
        // it, up to the one that failed.
        Assert.Equal(count == 0 ? ["old"] : new[] { json.Contains("\"A\"") ? "A" : "5" }, list.Select(a => a.title));
        if (json.Contains("\"A\""))
        {
            Assert.Equal(3, list[0].numberClick);
        }
        // An empty value or a missing key is no error and must stay out of the log; only text that
        // fails to parse is reported.
        Assert.Equal(logged.Length > 0, game.Log.Lines.Any(l => l.StartsWith("promotion list:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_big_entries_and_no_small_ones_leave_nothing_to_show()
    {
        using var game = Started(List(("A", "sa", ""), ("B", "sb", "")), List());
        // Six seconds are enough for the load at 5 s to have run, so a false result is not just
        // one asked for too early.
        game.Host.StepSeconds(6);
        Assert.False(game.Read(() => Ctr(game).isLoaded || Ctr(game).CheckToShowSmartMoreApp()));
    }

    [Fact]
    public void Retired_links_are_never_offered_and_a_longer_link_that_contains_one_is_not_retired()
    {
        var prefs = LaterStart();
        // Retired links are stored one after another, each closed by a semicolon. They must be
        // compared as whole links, or AB would count as retired because it contains A and B.
        prefs.SetString(AdsItem.LIST_MORE_APP_CLICKED_KEY, "A;B;");
        using var game = Started(List(("a", "A", ""), ("b", "B", "")), List(("b2", "B", ""), ("ab", "AB", "")), prefs);
        game.Host.StepSeconds(6);
        var ctr = Ctr(game);
        // One small entry is enough for the screen to be worth showing, even though both big ones
        // are retired.
        Assert.True(game.Read(ctr.CheckToShowSmartMoreApp));
        game.Read(() => { ctr.ShowSmartMoreApp(); return 0; });
        // The big view has nothing left to show; the only small entry left is AB.
        Assert.Equal("", game.Read(() => ctr.bigAds!.imageUrl));
        Assert.Equal("https://img.example/ab.png", game.Read(() => ctr.listSmallAds[0].imageUrl));

        // Adding AB leaves nothing to offer. The lists are not loaded again in between, so the
        // check has to look at the stored links each time.
        game.Prefs.SetString(AdsItem.LIST_MORE_APP_CLICKED_KEY, "A;B;AB;");
        Assert.False(game.Read(ctr.CheckToShowSmartMoreApp));
    }

    [Fact]
    public void Four_small_views_and_two_entries_fill_the_first_two_with_different_entries()
    {
        using var game = Started(List(("big", "sbig", "")), List(("x", "sx", ""), ("y", "sy", "")));
        game.Host.StepSeconds(6);
        var ctr = Ctr(game);
        game.Read(() => { ctr.ShowSmartMoreApp(); return 0; });
        // The addresses are read per view, in view order, with an empty string for a view that got
        // no entry.
        var urls = game.Read(() => ctr.listSmallAds.Select(v => v.imageUrl).ToArray());
        // Sorted before comparing, because either entry may land in either view; what matters is
        // that the two differ.
        Assert.Equal(["https://img.example/x.png", "https://img.example/y.png"], urls[..2].Order());
        Assert.Equal(["", ""], urls[2..]);
        // The two views without an entry are not shown as blank cards.
        Assert.Equal([true, true, false, false], game.Read(() => ctr.listSmallAds.Select(v => v.gameObject.activeSelf).ToArray()));
        // The download control appears only after a delay of about two seconds, and only on views
        // that hold an entry.
        game.Host.StepSeconds(2.1);
        Assert.True(game.Read(() => ctr.listSmallAds[0].download.gameObject.activeSelf && !ctr.listSmallAds[2].download.gameObject.activeSelf));
        // A width of 4 is that of the test picture, so the view shows the downloaded picture and
        // not merely its address.
        Assert.Equal(4, game.Read(() => ctr.listSmallAds[0].AppImage.sprite!.texture.width));
    }

    // Started offline (no picture comes), the lists are there but no entry can be shown: the screen stays shut
    // rather than opening on blank cards. Pictures that come later make it showable, with only their entries.
    [Fact]
    public void Entries_whose_pictures_are_not_in_hand_are_never_shown()
    {
        var offline = true;
        using var game = Started(List(("big", "sbig", ""), ("b2", "sb2", "")), List(("x", "sx", ""), ("y", "sy", "")));
        // The variable is captured, so changing it later changes the answer to later downloads.
        // This replaces the provider set by Started before the lists load.
        game.Device.Pictures = url => offline ? null : new Texture2D(4, 3, url);
        game.Host.StepSeconds(6);
        var ctr = Ctr(game);
        // Loaded lists and a showable screen are two separate conditions, and this is the case
        // where only the first is met.
        Assert.True(game.Read(() => ctr.isLoaded));
        Assert.False(game.Read(ctr.CheckToShowSmartMoreApp));

        // Back online: the next load of the lists asks again for the pictures that did not come.
        offline = false;
        // Clearing the offline flag alone starts no download, so the lists are loaded again as
        // they would be later in play.
        game.Read(() => { ctr.GetInfoAdsFromFirebase(); return 0; });
        Assert.True(game.Read(ctr.CheckToShowSmartMoreApp));
    }

    /// <summary>
    /// Three links are the names of stored keys. The last is a real web address that merely ends in
    /// one, and is the only one expected to be counted and opened.
    /// </summary>
    [Theory]
    [InlineData("best")]
    [InlineData("timeplay")]
    [InlineData("LIST_MORE_APP_CLICKED_KEY")]
    [InlineData("https://store.example/best")]
    public void A_served_store_link_named_like_a_stored_value_changes_no_stored_value(string link)
    {
        var prefs = LaterStart();
        // A value other than 0 makes an overwrite or an increase of "best" visible.
        prefs.SetInt("best", 517);
        using var game = Started(List(("Gem", link, "5")), List(("x", "https://store.example/x", "")), prefs);
        game.Until(() => game.State == Orvel_MainState.State.MoreApp, 2000, "the promotion screen");
        // The screen opens before its lists arrive, so first the load and then the delay of about
        // two seconds have to pass before a tap can count.
        game.Host.StepSeconds(5);
        var big = game.Read(() => Ctr(game).bigAds!);
        game.Host.StepSeconds(2.1);
        // "timeplayduration" is left out of both snapshots, so that time passing between them is
        // not taken for a change made by the taps.
        var before = game.Read(() => game.Prefs.All().Where(p => p.Key != "timeplayduration").ToArray());

        game.Host.Tap(Centre(game, big));
        game.Host.Step(2);
        game.Host.Tap(Centre(game, big));
        game.Host.Step(2);

        var after = game.Read(() => game.Prefs.All().Where(p => p.Key != "timeplayduration").ToArray());
        // The expected result follows from the game's own address check, not from a second list in
        // the test.
        var counted = SafeUrl.TryParseHttp(link, out _);
        // Only a web address is counted, and under a key of its own.
        Assert.Equal(before.Where(p => !p.Key.StartsWith(AdsItem.TapCountKeyPrefix, StringComparison.Ordinal)),
            after.Where(p => !p.Key.StartsWith(AdsItem.TapCountKeyPrefix, StringComparison.Ordinal)));
        // Two taps stay below the entry's number of 5, so the link is not retired, which would
        // change another stored value.
        Assert.Equal(counted ? 2 : 0, game.Prefs.GetInt(AdsItem.TapCountKeyPrefix + link, 0));
        Assert.Equal(517, game.Prefs.GetInt("best"));
        // A link that is no web address opens nothing, although the entry itself is shown and
        // tapped.
        Assert.Equal(counted ? 2 : 0, game.Device.OpenedUrls.Count);
    }

    [Fact]
    public void Taps_on_an_entry_count_retire_it_at_its_number_and_open_the_store_link_once_ready()
    {
        // The click number of 3 sets how many taps retire the entry, and the loop below taps
        // exactly that often.
        using var game = Started(List(("Gem", "https://store.example/gem", "3")), List(("x", "https://store.example/x", "")));
        // The home-screen decision opens the screen; the lists arrive 5 s after start and fill it.
        game.Until(() => game.State == Orvel_MainState.State.MoreApp, 2000, "the promotion screen");
        game.Host.StepSeconds(5);
        var ctr = Ctr(game);
        var big = game.Read(() => ctr.bigAds!);
        Assert.True(game.Read(() => ctr.isLoaded && ctr.SmartMoreApp!.activeSelf));
        game.Host.StepSeconds(2.1);

        // The position is taken once, since the big view stays in place while the screen is open.
        var at = Centre(game, big);
        for (var tap = 1; tap <= 3; tap++)
        {
            game.Host.Tap(at);
            game.Host.Step(2);
            Assert.Equal(tap, game.Prefs.GetInt(AdsItem.TapCountKeyPrefix + "https://store.example/gem"));
            // After taps 1 and 2 the link is still offered; the third tap reaches the number and
            // retires it.
            Assert.Equal(tap == 3, AdsItem.IsRetired(game.Prefs.GetString(AdsItem.LIST_MORE_APP_CLICKED_KEY), "https://store.example/gem"));
        }
        // The tap that retires the entry opens the store page too, so there are three openings and
        // not two.
        Assert.Equal(Enumerable.Repeat("https://store.example/gem", 3), game.Device.OpenedUrls);
        var clicks = game.Analytics.Events.Where(e => e.Name == "click_more_app").Select(e => e.Parameters[0].Name).ToArray();
        // Each tap logs two events, one for the link and one for the title, which makes six for
        // three taps.
        Assert.Equal(["app_link", "app_title", "app_link", "app_title", "app_link", "app_title"], clicks);

        // The close control hands the game back.
        var close = game.Read(() => ctr.SmartMoreApp!.GetComponent<PromoScreen>()!.closeButton);
        // The close control is tapped on screen rather than called, so the test also covers that
        // it can be reached.
        game.Host.Tap(Centre(game, close));
        game.Host.Step(2);
        Assert.Equal(Orvel_MainState.State.Ingame, game.State);
        Assert.Contains("close_more_app", game.EventNames);
    }

    [Fact]
    public void The_first_run_shows_nothing_and_a_later_run_opens_the_screen_even_with_every_app_retired()
    {
        // An empty store is what makes this a first run; the lists themselves would have something
        // to show.
        var fresh = new MemoryPreferenceStore();
        using (var first = Started(List(("a", "A", "")), List(("b", "B", "")), fresh))
        {
            first.Until(() => first.State == Orvel_MainState.State.Ingame, 2000, "play");
            Assert.DoesNotContain("show_more_app", first.EventNames);
        }

        var prefs = LaterStart();
        // The screen opens at the home-screen decision, before the lists have loaded, so retired
        // links cannot keep it shut at that point.
        prefs.SetString(AdsItem.LIST_MORE_APP_CLICKED_KEY, "A;B;");
        using var later = Started(List(("a", "A", "")), List(("b", "B", "")), prefs);
        later.Until(() => later.State == Orvel_MainState.State.MoreApp, 2000, "the promotion screen");
        Assert.True(later.Read(() => Ctr(later).SmartMoreApp!.activeSelf));
        Assert.Contains("show_more_app", later.EventNames);
    }

    [Fact]
    public void The_game_over_row_moves_on_by_four_places_and_an_entry_without_the_key_changes_nothing()
    {
        var json = "{\"list_view_ads\": [" + string.Join(", ", Enumerable.Range(0, 6).Select(i => $"{{\"app_name\": \"n{i}\", \"img_link\": \"https://img.example/{i}.png\", \"store_link\": \"https://store.example/{i}\"}}")) + "]}";
        using var game = Started("", "");
        var row = game.Read(() => Orvel_SmartMoreAdsCtr.instance!.listView!);
        // Positions are given in list order, not from left to right, so each number shows where
        // that one icon went.
        float[] Xs() => game.Read(() => row.listViewAds.Select(i => i.gameObject.GetComponent<ScreenRect>()!.anchoredPosition.X).ToArray());
        // Setting the JSON and loading it directly avoids the wait for the timed load at ten
        // seconds.
        game.Read(() => { row.JsonData = json; row.LoadAdsFromFirebase(); return 0; });
        ShowRow(game, row);
        game.Until(() => row.listViewAds.All(i => i.HasPicture), 600, "the row's pictures");
        // Places start at 100 and lie 210 apart, so the sixth is 100 + 5 × 210 = 1150. The content
        // ends 100 after the last place, at 1250.
        Assert.Equal([100f, 310f, 520f, 730f, 940f, 1150f], Xs());
        Assert.Equal(1250f, game.Read(() => row.m_RectContentHorizontal.sizeDelta.X));

        game.Read(() => { Ctr(game).ChangeListViewAds(); return 0; });
        // Icon i moves to place (i + 4) % 6: icon 0 goes to place 4 at 940, and icon 2 comes round
        // to place 0 at 100.
        Assert.Equal([940f, 1150f, 100f, 310f, 520f, 730f], Xs());

        // The value is valid JSON without the expected key, so the six icons must stay.
        game.Read(() => { row.JsonData = "{\"other\": []}"; row.ParseJsonData(); return 0; });
        Assert.Equal(6, Xs().Length);
    }

    // The row's screen is shown: its icons' downloads start.
    private static void ShowRow(ScenarioGame game, ListViewAds row) => game.Read(() =>
    {
        // Goes up to the root, because an inactive parent anywhere above the row would keep it
        // hidden.
        for (var t = row.transform; t is not null; t = t.parent)
        {
            t.gameObject.SetActive(true);
        }
        return 0;
    });

    // Started offline, the row holds no blank cards: only icons whose pictures came take places, side by side
    // from the start, and the content is only as wide as they are. The others are asked for again at the next
    // game over and join the row when they come.
    [Fact]
    public void The_game_over_row_shows_only_icons_whose_pictures_are_in_hand()
    {
        var json = "{\"list_view_ads\": [" + string.Join(", ", Enumerable.Range(0, 5).Select(i => $"{{\"app_name\": \"n{i}\", \"img_link\": \"https://img.example/{i}.png\", \"store_link\": \"https://store.example/{i}\"}}")) + "]}";
        // The set is captured by the picture function, so adding addresses to it later brings
        // those pictures online.
        var online = new HashSet<string> { "https://img.example/1.png", "https://img.example/3.png" };
        using var game = Started("", "");
        game.Device.Pictures = url => online.Contains(url) ? new Texture2D(4, 3, url) : null;
        var row = game.Read(() => Orvel_SmartMoreAdsCtr.instance!.listView!);
        game.Read(() => { row.JsonData = json; row.LoadAdsFromFirebase(); return 0; });
        ShowRow(game, row);
        // Icons 0, 2 and 4 have no picture. Waiting for their three log lines makes sure that the
        // layout is judged after the failures and not while downloads are pending.
        game.Until(() => game.Log.Lines.Count(l => l.StartsWith("promotion icon not shown", StringComparison.Ordinal)) == 3, 600, "the failed downloads");
        game.Host.Step(2);
        (string Name, float X, float Alpha, bool Taps)[] Icons() => game.Read(() => row.listViewAds
            .Select(i => (i.app_name, i.gameObject.GetComponent<ScreenRect>()!.anchoredPosition.X, i.gameObject.GetComponent<CanvasGroup>()!.alpha,
                i.gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts))
            .Where(i => i.Item3 > 0f || i.Item4).OrderBy(i => i.X).ToArray());
        // The filter keeps icons that can be seen or tapped. Icon 3 stands at 310, right beside
        // icon 1, with no gap left for icon 2.
        Assert.Equal([("n1", 100f, 1f, true), ("n3", 310f, 1f, true)], Icons());
        // The last shown icon is at 310 and the content ends 100 after it.
        Assert.Equal(410f, game.Read(() => row.m_RectContentHorizontal.sizeDelta.X));

        // Back online: the next game over asks again, and every icon takes its place.
        online.UnionWith(Enumerable.Range(0, 5).Select(i => $"https://img.example/{i}.png"));
        // This one call both moves the row on by four and asks again for the missing pictures.
        game.Read(() => { Ctr(game).ChangeListViewAds(); return 0; });
        game.Until(() => row.listViewAds.All(i => i.HasPicture), 600, "the pictures that came later");
        game.Host.Step(2);
        // Moved on by four: the first icon is last now, and the rest from the row's start.
        Assert.Equal(["n1", "n2", "n3", "n4", "n0"], game.Read(() => row.listViewAds
            .OrderBy(i => i.gameObject.GetComponent<ScreenRect>()!.anchoredPosition.X).Select(i => i.app_name).ToArray()));
        // Icon 0 has a place at the end of the row, but it is neither visible nor open to taps
        // there, so the filter leaves it out.
        Assert.Equal(["n1", "n2", "n3", "n4"], Icons().Select(i => i.Name));
    }

    [Fact]
    public void A_long_game_over_list_is_cut_and_its_pictures_come_a_few_at_a_time_at_the_size_drawn()
    {
        // The longest list the served value allows, every entry pointing at one picture of the largest size.
        var json = "{\"list_view_ads\": [" + string.Join(", ", Enumerable.Range(0, 1259).Select(i => $"{{\"img_link\": \"https://img.example/big.png\", \"store_link\": \"https://store.example/{i}\"}}")) + "]}";
        using var game = Started("", "");
        // The icon box is drawn at 112 × 1.2 = 134.4, which rounds up to 135, so a picture kept at
        // its full 2048 would stand out.
        game.Device.Pictures = url => new Texture2D(2048, 2048, url);
        // Held downloads stay pending until they are released, which makes the number in flight at
        // one time countable.
        game.Device.HoldDownloads = true;
        var row = game.Read(() => Orvel_SmartMoreAdsCtr.instance!.listView!);
        game.Read(() =>
        {
            row.JsonData = json;
            row.LoadAdsFromFirebase();
            for (var t = row.transform; t is not null; t = t.parent)
            {
                t.gameObject.SetActive(true);
            }
            return 0;
        });
        var most = 0;
        // Each round runs a frame, notes how many downloads wait, then lets them finish so the
        // next ones can start. The limit of 400 frames ends the loop if an icon never gets its
        // picture; the checks below then fail.
        for (var frame = 0; frame < 400 && game.Read(() => row.listViewAds.Any(i => i.app_icon.sprite is null)); frame++)
        {
            game.Host.Step(1);
            most = Math.Max(most, game.Read(() => game.Device.HeldDownloads));
            game.Read(() => { game.Device.ReleaseDownloads(); return 0; });
        }
        Assert.Equal(PromoJson.MaxEntries, game.Read(() => row.listViewAds.Count));
        Assert.Contains(game.Log.Lines, l => l.Contains("game-over promotion list: 1259 entries, the first 40 are used", StringComparison.Ordinal));
        // The lower bound of 2 shows that downloads overlap, and the upper one that the limit is
        // kept.
        Assert.InRange(most, 2, PromoPictures.MaxInFlight);
        // Drawn in a 112-unit box at 1.2 times: kept at 135 pixels a side, not 2048.
        Assert.All(game.Read(() => row.listViewAds.Select(i => i.app_icon.sprite!.texture).ToArray()),
            t => Assert.Equal((135, 135), (t.width, t.height)));
    }

    [Fact]
    public void A_tap_on_a_game_over_icon_opens_its_store_page_but_a_drag_scrolls_the_row_instead()
    {
        var json = "{\"list_view_ads\": [" + string.Join(", ", Enumerable.Range(0, 8).Select(i => $"{{\"app_name\": \"n{i}\", \"img_link\": \"https://img.example/{i}.png\", \"store_link\": \"https://store.example/{i}\"}}")) + "]}";
        using var game = Started("", "");
        var row = game.Read(() => Orvel_SmartMoreAdsCtr.instance!.listView!);
        // The row is part of the game-over popup, which has to be active and fully opaque here for
        // the taps to be tried as in play.
        game.Read(() =>
        {
            row.JsonData = json;
            row.LoadAdsFromFirebase();
            Orvel_MainCanvas.Main.lostScript.popup.SetActive(true);
            Orvel_MainCanvas.Main.lostScript.group.alpha = 1f;
            return 0;
        });
        game.Host.Step(2);
        var first = game.Read(() => row.listViewAds[0]);
        var at = Centre(game, first);
        game.Host.Tap(at);
        game.Host.Step(2);
        Assert.Equal(["https://store.example/0"], game.Device.OpenedUrls);
        // One tap logs two events, the app name and the store address.
        Assert.Equal(["app_name", "url_store"], game.Analytics.Events.Where(e => e.Name == "click_list_view_ads").Select(e => e.Parameters[0].Name));

        // Ten moves of 30 units, with a frame after each, make a drag of 300 to the left that
        // starts on the same icon as the tap.
        game.Host.PointerDown(at);
        for (var i = 1; i <= 10; i++)
        {
            game.Host.PointerMove(at - new Vector2(30f * i, 0f));
            game.Host.Step();
        }
        game.Host.PointerUp(at - new Vector2(300f, 0f));
        game.Host.Step(2);
        // The one opened address is still that of the tap, so releasing the drag did not count as
        // a second one.
        Assert.Single(game.Device.OpenedUrls);
        // The content follows the pointer to the left. The bound is looser than the 300 dragged,
        // as only the direction and a clear distance matter.
        Assert.True(game.Read(() => row.m_RectContentHorizontal.anchoredPosition.X) < -100f);
    }

    [Fact]
    public void A_configured_game_over_list_replaces_the_authored_one_ten_seconds_after_start()
    {
        var json = "{\"list_view_ads\": [{\"app_name\": \"n\", \"img_link\": \"https://img.example/n.png\", \"store_link\": \"https://store.example/n\"}]}";
        // The value is set through the callback, before the timed load, and nothing in the test
        // loads the row itself.
        using var game = Started("", "", configure: () => FireBaseController.list_view_ads_value = json);
        var row = game.Read(() => Orvel_SmartMoreAdsCtr.instance!.listView!);
        // The row is empty at first, so the entry found after ten seconds can only come from the
        // configured list.
        Assert.Empty(game.Read(() => row.listViewAds));
        game.Host.StepSeconds(10);
        Assert.Equal(["n"], game.Read(() => row.listViewAds.Select(i => i.app_name).ToArray()));
        Assert.Contains("ListViewAds Changed", game.Log.Lines);
    }

    [Fact]
    public void The_bot_closes_the_promotion_screen_through_its_close_control()
    {
        var prefs = LaterStart();
        // Started has no way to pass game options, so this test builds the game itself and sets
        // the two switches it needs.
        using var game = new ScenarioGame(prefs, new GameOptions { Autoplay = true });
        game.UntilMainScene();
        game.Read(() =>
        {
            FireBaseController.show_more_app_value = true;
            FireBaseController.display_intertitial_ads_value = false;
            return 0;
        });
        game.Until(() => game.State == Orvel_MainState.State.MoreApp, 2000, "the promotion screen");
        // Waiting for the event shows that the screen was closed by its own routine and not just
        // hidden.
        game.Until(() => game.EventNames.Contains("close_more_app"), 2000, "the bot's close");
        Assert.False(game.Read(() => Ctr(game).SmartMoreApp!.activeSelf));
        Assert.Equal(Orvel_MainState.State.Ingame, game.State);
    }

    [Theory]
    [InlineData(Orvel_MainState.State.MoreApp, Orvel_MainState.State.Ingame)]
    [InlineData(Orvel_MainState.State.Ingame, Orvel_MainState.State.Ingame)]
    // Opened by the game-over ad request before the game-over screen is done, or over the pause menu.
    [InlineData(Orvel_MainState.State.Waiting, Orvel_MainState.State.Waiting)]
    [InlineData(Orvel_MainState.State.GameOver, Orvel_MainState.State.GameOver)]
    [InlineData(Orvel_MainState.State.Pause, Orvel_MainState.State.Pause)]
    public void Closing_the_screen_hands_back_play_only_when_the_screen_held_the_game(Orvel_MainState.State open, Orvel_MainState.State after)
    {
        using var game = Started(List(("big", "sbig", "")), List(("x", "sx", "")));
        game.Host.StepSeconds(6);
        var ctr = Ctr(game);
        // The state is set after the screen is shown and right before it is hidden, with no frame
        // in between, so the result depends on the hiding alone.
        game.Read(() =>
        {
            ctr.ShowSmartMoreApp();
            Orvel_MainState.state = open;
            ctr.HideSmartMoreApp();
            return 0;
        });
        // Only MoreApp turns into Ingame. Any other state has to stay, or closing the screen would
        // resume a paused game or skip the end of a finished one.
        Assert.Equal(after, game.State);
        Assert.False(game.Read(() => ctr.SmartMoreApp!.activeSelf));
    }

    [Theory]
    [InlineData(Orvel_MainState.State.MoreApp)]
    [InlineData(Orvel_MainState.State.GameOver)]
    [InlineData(Orvel_MainState.State.Pause)]
    public void The_open_screen_takes_no_back_key_so_nothing_under_it_retries_or_resumes(Orvel_MainState.State open)
    {
        using var game = Started(List(("big", "sbig", "")), List(("x", "sx", "")));
        game.Host.StepSeconds(6);
        var ctr = Ctr(game);
        game.Read(() =>
        {
            // Showing comes first and the state is set after it, so that the case's state is the
            // one in force when the key is pressed.
            ctr.ShowSmartMoreApp();
            Orvel_MainState.state = open;
            return 0;
        });
        // Taken before the key press, because a retry under the screen would raise this count.
        var played = game.Prefs.GetInt("timeplay");

        game.Host.PressBack();
        // A full second gives a retry or resume that starts late the time to show itself.
        game.Host.StepSeconds(1);

        Assert.Equal(open, game.State);
        Assert.True(game.Read(() => ctr.SmartMoreApp!.activeSelf));
        Assert.Equal(played, game.Prefs.GetInt("timeplay"));
        // The back key can also end the app, so the quit request is checked besides the state.
        Assert.False(game.Device.QuitRequested);
    }
}
