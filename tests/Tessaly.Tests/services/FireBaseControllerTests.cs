/*
 * Runs the remote configuration controller in headless games and checks what reaches its static
 * values, the preference store that mirrors them, the log and the analytics events. Start builds a
 * Game, whose constructor registers the services and activates the components; a test then steps
 * the host, because the completion of a fetch reaches the game only in a later frame. Static
 * values belong to the entered context, so tests go through Read, Value or Call, and two games can
 * run side by side. The server's answer is a JSON file from Server, and Dispose ends the games
 * before it deletes the folder that holds those files.
 */
using Tessaly.App;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Tests.Services;

public sealed class FireBaseControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row of a theory gets
    /// its own folder and its own list of games.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-config-").FullName;
    private readonly List<Game> games = [];

    public void Dispose()
    {
        foreach (var game in games)
        {
            game.Dispose();
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A configuration file the service reads as the server's answer.</summary>
    private string Server(params (string Key, string Value)[] entries)
    {
        // The GUID keeps answers apart when one test starts two games with different servers, as
        // the text length test does.
        var path = Path.Combine(folder, $"server-{Guid.NewGuid():N}.json");
        // Keys and values go into the JSON without escaping, so they must not contain quotes or
        // backslashes. Numbers and switches are sent as JSON strings too: ("score_line_3", "95")
        // becomes "score_line_3": "95".
        var items = string.Join(", ", entries.Select(e => $"\"{e.Key}\": \"{e.Value}\""));
        // In a $$ raw string a hole takes two braces, so of the three around items one on each
        // side is literal. Without entries the result is still a valid answer with an empty
        // object.
        File.WriteAllText(path, $$"""{"entries": {{{items}}}, "state": "UPDATE"}""");
        return path;
    }

    /// <summary>
    /// With no address the game is offline and its fetch fails. The checks are the answers the
    /// dependency check gives in turn; with none given, the service is available at once.
    /// </summary>
    private Game Start(IPreferenceStore? prefs = null, string? address = null, Localizer? localizer = null,
        Action? beforeStart = null, params DependencyStatus[] checks)
    {
        var game = new Game(prefs ?? new MemoryPreferenceStore(), address, localizer, beforeStart, checks);
        games.Add(game);
        return game;
    }

    [Fact]
    public void A_fresh_offline_start_fills_the_record_and_the_mirror_from_the_built_in_values()
    {
        // The store is new and there is no address, so whatever the record holds after the frame
        // can only come from the built-in values.
        var game = Start();
        // The analytics start has stamped the first start; the mirror is still empty.
        Assert.Equal(["FIRST_TIME_STAMP_KEY", "LAST_TIME_STAMP_KEY"], game.Prefs.All().Select(p => p.Key).Order());
        // One frame is enough, because the stepped service has finished the fetch before it
        // returns and only the completion is still waiting.
        game.Host.Step();

        // The fetch has failed, yet the values below are filled and mirrored: a failed fetch still
        // applies the service defaults.
        Assert.Equal(LastFetchStatus.Failure, game.Remote.Info.LastFetchStatus);
        Assert.Equal((15L, 80L, 1000L, true, false), game.Read(() => (FireBaseController.score_line_1_value,
            FireBaseController.score_line_3_value, FireBaseController.score_line_7_value,
            FireBaseController.display_home_ads_value, FireBaseController.show_more_app_value)));
        Assert.Equal(BuildSettings.PrivacyPolicyUrl, game.Read(() => FireBaseController.url_privacy_policy_value));
        Assert.Equal(BuildSettings.BannerAdUnitId, game.Read(() => FireBaseController.admob_adt_banner_ad_id_value));

        // The mirror keeps numbers as 32-bit integers and switches as the texts TRUE and FALSE, so
        // each kind is read back with its own getter.
        Assert.Equal(15, game.Prefs.GetInt("score_line_1"));
        Assert.Equal(16, game.Prefs.GetInt("time_display_fullscreen_ads"));
        Assert.Equal("TRUE", game.Prefs.GetString("display_home_ads"));
        Assert.Equal("FALSE", game.Prefs.GetString("is_get_pattern_exception"));
        Assert.Equal("Tessaly", game.Prefs.GetString("notify_day_title"));
        Assert.Equal(BuildSettings.PrivacyPolicyUrl, game.Prefs.GetString("url_privacy_policy"));
        // The lists are never mirrored; the notification contents kept the record's text, so their
        // entries are left alone. Every other key is mirrored.
        var mirrored = game.Prefs.All().Select(e => e.Key).Where(k => !k.EndsWith("_TIME_STAMP_KEY", StringComparison.Ordinal)).ToHashSet();
        Assert.DoesNotContain("list_big_ads", mirrored);
        Assert.DoesNotContain("list_view_ads", mirrored);
        Assert.DoesNotContain("notify_day_content", mirrored);
        Assert.DoesNotContain("notify_week_content", mirrored);
        // The time stamps were filtered out above, so this counts configuration entries alone. A
        // new mirrored key changes the number.
        Assert.Equal(50, mirrored.Count);

        Assert.True(game.Analytics.CollectionEnabled);
        // This event comes first in every started game, which is why the event test below skips
        // one entry.
        Assert.Equal("app_started", game.Analytics.Events[0].Name);
    }

    /// <summary>
    /// Both games get the same store, since the mirror in it is the only thing that carries a
    /// fetched value from one start to the next.
    /// </summary>
    [Fact]
    public void A_fetched_value_is_applied_and_mirrored_and_becomes_the_next_start_default()
    {
        var prefs = new MemoryPreferenceStore();
        // The three entries cover a line score, a count and a switch, and each differs from its
        // built-in value. The switch text "off" must read as false.
        var first = Start(prefs, Server(("score_line_3", "95"), ("number_play_exception", "7"), ("display_banner_ads", "off")));
        first.Host.Step();

        Assert.Equal((95L, 7L, false), first.Read(() => (FireBaseController.score_line_3_value,
            FireBaseController.number_play_exception_value, FireBaseController.display_banner_ads_value)));
        Assert.Equal(95, prefs.GetInt("score_line_3"));
        Assert.Equal(7, prefs.GetInt("number_play_exception"));
        Assert.Equal("FALSE", prefs.GetString("display_banner_ads"));

        // The next start (a second game, running alongside the first) begins on the built-in value,
        // with the mirrored one as the service default; an offline fetch then applies that default.
        var next = Start(prefs);
        Assert.Equal(80L, next.Read(() => FireBaseController.score_line_3_value));
        Assert.Equal((ValueSource.Default, 95L), (next.Remote.GetValue("score_line_3").Source, next.Remote.GetValue("score_line_3").LongValue));
        next.Host.Step();
        Assert.Equal((95L, 7L, false), next.Read(() => (FireBaseController.score_line_3_value,
            FireBaseController.number_play_exception_value, FireBaseController.display_banner_ads_value)));
        // Starting the second game put 80 into that game's record only; the first one keeps its
        // 95.
        Assert.Equal(95L, first.Read(() => FireBaseController.score_line_3_value));
    }

    /// <summary>
    /// The served values differ from the built-in ones (20 for the popup rate, 15 for the exception
    /// window), so the assertions can tell an applied 0 or -20 from a fallback. The value -20 must
    /// arrive as it is, not clamped to 0.
    /// </summary>
    [Theory]
    // The rate popup's divisor: 0 or less is the operator's way to switch the popup off.
    [InlineData("number_play_to_popup_rate", "0", 0L)]
    [InlineData("number_play_to_popup_rate", "-20", -20L)]
    // No draws before the exception window: every draw of the window is an exception draw.
    [InlineData("number_to_create_pattern_exception", "0", 0L)]
    public void A_served_value_at_the_low_end_of_its_range_is_applied_as_served(string key, string served, long applied)
    {
        var prefs = new MemoryPreferenceStore();
        var game = Start(prefs, Server((key, served)));
        game.Host.Step();

        // Value unboxes the property, so the type argument must be exactly long for a number; int
        // would throw an InvalidCastException.
        Assert.Equal(applied, game.Value<long>(key));
        Assert.Equal((int)applied, prefs.GetInt(key));
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("refused"));
    }

    /// <summary>
    /// The expected value is given as invariant text so that one signature serves numbers and
    /// switches; a bool converts to "True" or "False" with a capital. The rows 1000 and 1001 mark
    /// the upper limit of number_play_exception: the first is applied, the second falls back to 3.
    /// </summary>
    [Theory]
    // White space around a number or a switch is no part of it (the simulator reads it the same way).
    [InlineData("score_line_2", " 7 ", "7", false)]
    [InlineData("is_save_level", " false", "False", false)]
    // Both ends of a range are values like any other.
    [InlineData("score_line_2", "1000000", "1000000", false)]
    [InlineData("score_line_2", "0", "0", false)]
    [InlineData("number_play_exception", "1000", "1000", false)]
    [InlineData("number_play_exception", "1001", "3", true)]
    // A text that is no value of the key's type is logged, and the built-in value stands.
    [InlineData("score_line_2", "7x", "40", true)]
    [InlineData("score_line_2", "1e3", "40", true)]
    [InlineData("is_save_level", "maybe", "True", true)]
    public void A_served_text_is_read_without_its_white_space_and_an_unreadable_one_is_logged(
        string key, string served, string applied, bool refused)
    {
        var game = Start(new MemoryPreferenceStore(), Server((key, served)));
        game.Host.Step();

        // The property is found by name, as the key plus "_value". It is static, hence the null
        // target, and the lookup runs inside Read so that it sees this game's record.
        Assert.Equal(applied, Convert.ToString(game.Read(() => typeof(FireBaseController).GetProperty(key + "_value")!.GetValue(null)), System.Globalization.CultureInfo.InvariantCulture));
        var refusals = game.Log.Lines.Where(l => l.Contains("refused", StringComparison.Ordinal)).ToList();
        if (refused)
        {
            // The tag (fetched) tells a refused server value from a refused mirror value, which is
            // logged with (stored). Assert.Single also fails if the same refusal is logged twice.
            Assert.Contains($"\"{key}\" (fetched) is refused: ", Assert.Single(refusals));
        }
        else
        {
            Assert.Empty(refusals);
        }
    }

    /// <summary>
    /// Each row serves a number outside its key's range and names the built-in value that must
    /// replace it. In the 32-bit row, 4294967297 is 2^32 + 1: cut to an int it would become 1 and
    /// look like a valid score, so the range has to be checked on the long value.
    /// </summary>
    [Theory]
    // Times in seconds: a start screen held for good, a negative wait.
    [InlineData("time_delay_display_ads_on_focus", "2147483647", 1L)]
    [InlineData("time_delay_display_ads_on_focus", "-1", 1L)]
    [InlineData("time_display_fullscreen_ads", "86400", 16L)]
    // Line points: negative, or so large that a placement's sum wraps.
    [InlineData("score_line_1", "-100", 15L)]
    [InlineData("score_line_7", "2147483647", 1000L)]
    // Beyond 32 bits, which the mirror could not keep.
    [InlineData("score_line_3", "4294967297", 80L)]
    // Ratios are non-negative weights.
    [InlineData("admob_banner_ratio", "-5", 100L)]
    // Counts that divide must be positive.
    [InlineData("number_play_exception", "0", 3L)]
    [InlineData("number_to_create_pattern_exception", "-1", 15L)]
    [InlineData("number_play_to_popup_rate", "1000001", 20L)]
    public void A_fetched_number_out_of_range_is_logged_once_and_the_built_in_value_is_applied_and_mirrored(
        string key, string served, long builtIn)
    {
        var prefs = new MemoryPreferenceStore();
        // The second entry is valid and one more than its built-in 40, so reading 41 later proves
        // that one refusal does not stop the other values.
        var game = Start(prefs, Server((key, served), ("score_line_2", "41")));
        game.Host.Step();

        Assert.Equal(builtIn, game.Value<long>(key));
        // The built-in numbers used here fit in 32 bits, so the cast changes nothing; the mirror
        // simply hands back an int.
        Assert.Equal(unchecked((int)builtIn), prefs.GetInt(key));
        // The values around it are applied as usual.
        Assert.Equal(41L, game.Read(() => FireBaseController.score_line_2_value));
        var refusal = Assert.Single(game.Log.Lines, l => l.Contains("refused"));
        Assert.Contains($"\"{key}\"", refusal);

        // A second fetch of the same value in the run is not logged again.
        game.Call(() => game.Controller.FetchData());
        // The second completion arrives in this frame. The count below covers the whole log, so it
        // stays at one only if the repeated refusal is silent.
        game.Host.Step();
        Assert.Single(game.Log.Lines, l => l.Contains("refused"));
    }

    /// <summary>
    /// Each length is one above the limit of its key: 257 for a limit of 256 characters, 65,537 for
    /// a limit of 65,536. The same rows also test the limit itself, with one character less.
    /// </summary>
    [Theory]
    [InlineData("notify_day_title", 257)]
    [InlineData("admob_banner_ad_id", 257)]
    [InlineData("notifications", 65_537)]
    [InlineData("list_big_ads", 65_537)]
    public void A_fetched_text_longer_than_its_key_allows_is_refused(string key, int length)
    {
        var prefs = new MemoryPreferenceStore();
        var game = Start(prefs, Server((key, new string('x', length))));
        game.Host.Step();

        // The expected text comes from the key table, so changing a built-in text needs no change
        // here. The cast requires that the rows name text keys only.
        var builtIn = ((TextKey)RemoteKeys.Find(key)!).BuiltIn;
        Assert.Equal(builtIn, game.Value<string>(key));
        // The built-in text is also the fallback of GetString, so the check holds for a list that
        // is never mirrored as well as for a text that is.
        Assert.True(prefs.GetString(key, builtIn).Length < length);
        Assert.Single(game.Log.Lines, l => l.Contains("refused") && l.Contains($"{length} characters"));

        // One character less is accepted.
        var fits = Start(new MemoryPreferenceStore(), Server((key, new string('x', length - 1))));
        // This game has its own store and server file, so nothing from the refused text can
        // influence it.
        fits.Host.Step();
        Assert.Equal(length - 1, fits.Value<string>(key).Length);
    }

    /// <summary>
    /// Stored values pass the same limits as fetched ones. Three of the entries are out of bounds,
    /// and score_line_5 = 181 is a good one that must survive among them.
    /// </summary>
    [Fact]
    public void A_mirror_holding_a_value_out_of_range_from_an_earlier_version_gives_the_built_in_default()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("time_delay_display_ads_on_focus", int.MaxValue);
        prefs.SetInt("score_line_4", -100);
        prefs.SetString("notify_week_title", new string('t', 5000));
        prefs.SetInt("score_line_5", 181);

        var game = Start(prefs);
        // No frame has run yet, so these reads show that the mirror is checked when the defaults
        // are handed to the service, before a fetch completes.
        Assert.Equal(1L, game.Remote.GetValue("time_delay_display_ads_on_focus").LongValue);
        Assert.Equal(120L, game.Remote.GetValue("score_line_4").LongValue);
        Assert.Equal("Tessaly", game.Remote.GetValue("notify_week_title").StringValue);
        game.Host.Step();

        Assert.Equal((1L, 120L, 181L, "Tessaly"), game.Read(() => (FireBaseController.time_delay_display_ads_on_focus_value,
            FireBaseController.score_line_4_value, FireBaseController.score_line_5_value, FireBaseController.notify_week_title_value)));
        // Applying the defaults also writes them back, so the bad entries are replaced in the
        // store and the next start finds nothing to refuse.
        Assert.Equal((1, 120, "Tessaly"), (prefs.GetInt("time_delay_display_ads_on_focus"), prefs.GetInt("score_line_4"), prefs.GetString("notify_week_title")));
        // One line for each bad entry; the accepted 181 adds none.
        Assert.Equal(3, game.Log.Lines.Count(l => l.Contains("refused") && l.Contains("(stored)")));
    }

    [Fact]
    public void Every_key_of_the_table_reaches_its_own_value_of_the_record_and_its_own_mirror_entry()
    {
        // A distinct accepted value per key: a property or a mirror entry wired to another key's slot shows.
        var served = new List<(string Key, string Value)>();
        var expected = new Dictionary<string, object>();
        var n = 0;
        foreach (var key in RemoteKeys.Keyed)
        {
            // The counter goes up before its first use, so the numbers start at 1 and no key is
            // served "text 0".
            n++;
            // A switch gets the opposite of its built-in value, since it has only two. A number
            // starts from its minimum and wraps inside its range: with a range of 1 to 1000, key
            // number 7 gets 1 + 7 % 1000 = 8. The target type is object, so each value is boxed
            // with its own type, a number as long.
            object value = key switch
            {
                BoolKey b => !b.BuiltIn,
                LongKey l => l.Min + (n % (l.Max - l.Min + 1)),
                _ => $"text {n}",
            };
            expected[key.Name!] = value;
            // A bool's own ToString would give "True", so switches are written out in lower case.
            served.Add((key.Name!, value is bool flag ? (flag ? "true" : "false") : value.ToString()!));
        }
        var prefs = new MemoryPreferenceStore();
        var game = Start(prefs, Server([.. served]));
        game.Host.Step();

        foreach (var key in RemoteKeys.Keyed)
        {
            var name = key.Name!;
            // With object as type argument the boxed property value is compared as it is, so a
            // number must be a long on both sides.
            Assert.Equal(expected[name], game.Value<object>(name));
            // Each key also has a public static field of the same name that holds the name itself.
            // A misspelt constant fails here.
            Assert.Equal(name, typeof(FireBaseController).GetField(name)!.GetValue(null));
            // HasKey is asked first, because a missing entry must come out as null and not as the
            // getter's default. For a key that is not mirrored, any entry at all becomes
            // "mirrored", which can't equal the expected null.
            object? mirrored = key.Mirror switch
            {
                MirrorForm.Int => prefs.HasKey(name) ? prefs.GetInt(name) : null,
                MirrorForm.None => prefs.HasKey(name) ? "mirrored" : null,
                _ => prefs.HasKey(name) ? prefs.GetString(name) : null,
            };
            // A boxed long can only be unboxed as long, so the number is cast twice: first out of
            // the box, then down to the mirror's int.
            object? wanted = key.Mirror switch
            {
                MirrorForm.Int => (int)(long)expected[name],
                MirrorForm.TrueFalse => (bool)expected[name] ? "TRUE" : "FALSE",
                MirrorForm.Text => expected[name],
                _ => null,
            };
            Assert.Equal(wanted, mirrored);
        }
        // The two build settings have no key and keep their built-in values.
        Assert.Equal(2, RemoteKeys.All.Count(k => k.Name is null));
        Assert.Equal(BuildSettings.AdAppId, game.Read(() => FireBaseController.admob_app_id_value));
    }

    /// <summary>
    /// Both switches are stored against their built-in values: display_home_ads is true by default
    /// and must turn false, show_more_app is false and must turn true. So neither result can come
    /// from the built-in value.
    /// </summary>
    [Fact]
    public void A_mirrored_switch_other_than_the_exact_text_TRUE_reads_as_false()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("display_home_ads", "True");
        prefs.SetString("show_more_app", "TRUE");

        var game = Start(prefs);
        game.Host.Step();

        Assert.Equal((false, true), game.Read(() => (FireBaseController.display_home_ads_value, FireBaseController.show_more_app_value)));
        // The applied value is mirrored again in its own form, which replaces the odd text "True"
        // for later starts.
        Assert.Equal("FALSE", prefs.GetString("display_home_ads"));
    }

    [Theory]
    // The server leaves the content at the record's text: the player's phrase, mirror untouched.
    [InlineData(null, true, "Vous nous manquez ! Touchez ici pour continuer avec Tessaly", null)]
    // The same with the phrase missing from the table: no text.
    [InlineData(null, false, "", null)]
    // The server sends its own text: the record and the mirror take it.
    [InlineData("Come back!", true, "Come back!", "Come back!")]
    public void Notification_contents_follow_the_server_or_the_translated_phrase(
        string? serverText, bool tableHasPhrase, string expectedValue, string? expectedMirror)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(Localizer.LanguageKey, "French");
        // The second table knows a language but no phrases, so looking up the content finds
        // nothing and the value becomes an empty text.
        var localizer = tableHasPhrase
            ? new Localizer(LocalizationManager.ShippedPhrases(), prefs)
            : new Localizer(PhraseTable.Parse("""{"defaultLanguage": "English", "languages": ["English"], "phrases": {}}"""), prefs);
        // Without a text the server still answers, only with no entries. This differs from a null
        // address, where the fetch itself fails.
        var address = serverText is null ? Server() : Server(("notify_day_content", serverText));

        var game = Start(prefs, address, localizer);
        game.Host.Step();

        Assert.Equal(expectedValue, game.Read(() => FireBaseController.notify_day_content_value));
        // A missing entry is turned into null here, so "never written" and "written as empty"
        // can't be confused.
        Assert.Equal(expectedMirror, prefs.HasKey("notify_day_content") ? prefs.GetString("notify_day_content") : null);
        // The title has no such rule.
        Assert.Equal("Tessaly", prefs.GetString("notify_day_title"));
    }

    /// <summary>
    /// Both switches are served with the same value in each row, and their effects come at
    /// different times: the language is settled in the frame of the fetch, the video network only
    /// after the wait.
    /// </summary>
    [Theory]
    [InlineData("true", "true", 1, "French")]
    [InlineData("false", "false", 0, "English")]
    public void After_a_fetch_the_video_network_starts_8_s_later_and_localization_off_restores_the_default_language(
        string videoAds, string localize, int videoStarts, string language)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(Localizer.LanguageKey, "French");
        var started = 0;
        // The hook is set in beforeStart, inside the game's context and before the controller
        // exists, so no start can slip past the counter.
        var game = Start(prefs, Server(("display_video_ads", videoAds), ("enable_localize", localize)),
            beforeStart: () => FireBaseController.Links.InitializeVideoAds = () => started++);

        game.Host.Step();
        Assert.Equal(language, game.Localization.localizer!.CurrentLanguage);
        // 7.9 s stays just below the 8 s wait, and the next 0.2 s brings the total to 8.1 s, just
        // past it.
        game.Host.StepSeconds(7.9);
        Assert.Equal(0, started);
        game.Host.StepSeconds(0.2);
        Assert.Equal(videoStarts, started);
    }

    /// <summary>
    /// The rows give the conditions in order: playing, ad just shown, online. An ad just shown or
    /// no running game stops everything. Being offline stops only the refetch and the list load,
    /// while the ad request still goes out.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 1, 1)]
    [InlineData(true, true, true, 0, 0)]
    [InlineData(true, false, false, 0, 1)]
    [InlineData(false, false, true, 0, 0)]
    public void Returning_to_the_app_refetches_and_requests_ads_only_during_a_game(
        bool playing, bool justShowedAd, bool online, int refetches, int adRequests)
    {
        var requests = new List<bool>();
        var listLoads = 0;
        var game = Start(beforeStart: () =>
        {
            var links = FireBaseController.Links;
            links.IsPlaying = () => playing;
            links.JustShowInters = () => justShowedAd;
            links.IsInternetConnection = () => online;
            links.RequestAds = requests.Add;
            links.LoadMoreAppListsIfNotLoaded = () => listLoads++;
        });
        game.Host.Step();
        // This is the start-up fetch. The counts below are taken relative to it.
        Assert.Equal(1, game.Remote.Fetches);

        // The first notification of the run (going to the background) only marks the run as started.
        game.Context.GoToBackground();
        Assert.True(game.Read(() => FireBaseController.isStarted));
        game.Context.ComeBack();
        // The counts are read after 5.1 s of frames, so work that the return puts off within that
        // time is included.
        game.Host.StepSeconds(5.1);

        Assert.Equal(1 + refetches, game.Remote.Fetches);
        // The list holds the argument of every request, so this checks the number of requests and
        // that each one passed false. With zero requests the expected sequence is empty.
        Assert.Equal(Enumerable.Repeat(false, adRequests), requests);
        // The app lists are loaded together with the refetch, so offline both counts stay at zero.
        Assert.Equal(refetches, listLoads);
    }

    [Fact]
    public void A_first_notification_that_is_a_return_fetches_but_requests_no_ads()
    {
        var requests = 0;
        var game = Start(beforeStart: () =>
        {
            FireBaseController.Links.IsPlaying = () => true;
            FireBaseController.Links.IsInternetConnection = () => true;
            FireBaseController.Links.RequestAds = _ => requests++;
        });

        // The pause handler is called directly with false, without going to the background first,
        // so the run is not yet marked as started when the return arrives.
        game.Call(() => game.Controller.OnApplicationPause(false));

        // One fetch from the start and one from the return. No frame has run, so both were begun
        // straight away.
        Assert.Equal(2, game.Remote.Fetches);
        Assert.Equal(0, requests);
        Assert.True(game.Read(() => FireBaseController.isStarted));
    }

    [Fact]
    public void An_unavailable_service_is_fixed_once_and_otherwise_the_run_keeps_the_built_in_values()
    {
        // The first scripted answer is used at the start and the second after the attempted fix.
        // The server offers 99, so a value of 15 at the end shows that nothing was fetched.
        var broken = Start(address: Server(("score_line_1", "99")), checks: [DependencyStatus.UnavailableUpdating, DependencyStatus.UnavailableMissing]);
        broken.Host.Step(2);

        Assert.Equal(["Could not resolve all Firebase dependencies: UnavailableMissing"], broken.Log.Errors);
        Assert.Equal(DependencyStatus.UnavailableMissing, broken.Controller.dependencyStatus);
        Assert.Equal(0, broken.Remote.Fetches);
        Assert.False(broken.Analytics.CollectionEnabled);
        Assert.Equal(15L, broken.Read(() => FireBaseController.score_line_1_value));

        var fixedLater = Start(address: Server(("score_line_1", "99")), checks: [DependencyStatus.UnavailableUpdating, DependencyStatus.Available]);
        // Nothing may be fetched until the fix has ended and the second check has answered
        // Available.
        Assert.Equal(0, fixedLater.Remote.Fetches);
        // Two frames cover both waits, the completion of the fix and then that of the fetch it
        // allows.
        fixedLater.Host.Step(2);
        Assert.Equal(DependencyStatus.Available, fixedLater.Controller.dependencyStatus);
        Assert.Equal(99L, fixedLater.Read(() => FireBaseController.score_line_1_value));
        Assert.True(fixedLater.Analytics.CollectionEnabled);
    }

    [Theory]
    // The fix failed: the run keeps its built-in values, and a return to the app fetches nothing.
    [InlineData(DependencyStatus.UnavailableMissing, 2, 0, 15L)]
    // The return comes before the fix has ended: no fetch then; the start-up fetch follows the fix.
    [InlineData(DependencyStatus.Available, 0, 1, 99L)]
    public void A_return_to_the_app_fetches_nothing_while_the_service_is_unavailable(
        DependencyStatus afterFix, int framesBefore, int fetches, long scoreLine1)
    {
        // Playing and online are the conditions under which a return normally refetches, so only
        // the unavailable service can be what holds it back.
        var game = Start(address: Server(("score_line_1", "99")), beforeStart: () =>
        {
            FireBaseController.Links.IsPlaying = () => true;
            FireBaseController.Links.IsInternetConnection = () => true;
        }, checks: [DependencyStatus.UnavailableUpdating, afterFix]);
        game.Host.Step(framesBefore);

        game.Context.GoToBackground();
        game.Context.ComeBack();
        Assert.Equal(0, game.Remote.Fetches);

        game.Host.Step(2);
        // After a successful fix there is exactly one fetch: the early return neither starts one
        // nor queues another.
        Assert.Equal(fetches, game.Remote.Fetches);
        Assert.Equal((scoreLine1, true), game.Read(() => (FireBaseController.score_line_1_value, FireBaseController.display_home_ads_value)));
        // The mirror is written when values are applied after a fetch, so a run that never fetched
        // leaves no entry for the switch.
        Assert.Equal(afterFix == DependencyStatus.Available, game.Prefs.HasKey("display_home_ads"));
    }

    [Fact]
    public void Events_go_to_the_current_game_with_parameters_of_their_kind()
    {
        var game = Start();
        game.Call(() =>
        {
            FireBaseController.LogEvent("rate_click");
            FireBaseController.LogEvent("click_more_app", "app_title", "Tessaly");
            FireBaseController.LogEvent(AnalyticsNames.EventPostScore, AnalyticsNames.ParameterScore, 1234);
            FireBaseController.LogEvent("level_up_time_play", "duration", 1.5f);
        });
        // With no game on this thread the call is dropped.
        FireBaseController.LogEvent("nowhere");

        // Skip(1) drops app_started. Numbers are widened on the way: the int 1234 arrives as a
        // long and the float 1.5 as a double. 1.5 is exact in both floating types, so plain
        // equality works.
        Assert.Equal(
            [
                ("rate_click", Array.Empty<AnalyticsParameter>()),
                ("click_more_app", [new AnalyticsParameter("app_title", "Tessaly")]),
                ("post_score", [new AnalyticsParameter("score", 1234L)]),
                ("level_up_time_play", [new AnalyticsParameter("duration", 1.5)]),
            ],
            game.Analytics.Events.Skip(1).Select(e => (e.Name, e.Parameters.ToArray())));
    }

    [Fact]
    public void The_diagnostics_log_the_test_keys_and_every_key()
    {
        // These four keys are served as text like all others, and "yes" must be read as true.
        var game = Start(address: Server(("config_test_string", "hello"), ("config_test_int", "42"),
            ("config_test_float", "2.5"), ("config_test_bool", "yes")));
        game.Host.Step();

        game.Call(() =>
        {
            game.Controller.DisplayData();
            game.Controller.DisplayAllKeys();
        });

        var lines = game.Log.Lines;
        // Earlier log lines are skipped up to the heading, and five lines are taken: the heading
        // and one for each test key.
        var data = lines.SkipWhile(l => l != "Current Data:").Take(5);
        Assert.Equal(["Current Data:", "config_test_string: hello", "config_test_int: 42", "config_test_float: 2.5", "config_test_bool: True"], data);
        // This runs to the end of the log, so DisplayAllKeys has to be the last call that writes
        // to it, or the count of 59 no longer holds.
        var keys = lines.SkipWhile(l => l != "Current Keys:").Skip(1).ToList();
        Assert.Contains("score_line_1: 15", keys);
        Assert.Contains("config_test_int: 42", keys);
        Assert.Equal(59, keys.Count);
    }

    [Fact]
    public void A_second_localization_manager_destroys_itself()
    {
        var game = Start();
        game.Call(() =>
        {
            // Adding the component to an active object runs its start-up code at once, so the
            // destruction can be checked in the same call without a frame.
            var second = new GameObject("second").AddComponent<LocalizationManager>();
            Assert.True(second.gameObject.IsDestroyed);
            Assert.Same(game.Localization, LocalizationManager.Instance);
        });
    }

    /// <summary>One running game with the services, the localization manager and the controller created.</summary>
    private sealed class Game : IDisposable
    {
        /// <summary>
        /// The order matters: context, host, services, hooks, components. The controller looks for
        /// its services and may fetch as soon as it is activated, so everything it uses has to be
        /// in place by then.
        /// </summary>
        public Game(IPreferenceStore prefs, string? address, Localizer? localizer, Action? beforeStart, DependencyStatus[] checks)
        {
            Prefs = prefs;
            Context = new GameContext(new GameContextOptions { Prefs = prefs, Log = Log });
            Host = new HeadlessHost(Context);
            Remote = new SteppedRemoteConfig(new RestRemoteConfigService(address), checks);
            Context.SetService<IRemoteConfigService>(Remote);
            Context.SetService<IAnalyticsService>(Analytics);
            using (Context.Enter())
            {
                // Running the callback inside the context makes the links it changes those of this
                // game.
                beforeStart?.Invoke();
                var services = new GameObject("Services");
                // An inactive object holds back the start of its components, which leaves time to
                // set the localizer before either of them runs.
                services.SetActive(false);
                Localization = services.AddComponent<LocalizationManager>();
                // With null the manager provides a localizer of its own, as the language test
                // relies on.
                Localization.localizer = localizer;
                Controller = services.AddComponent<FireBaseController>();
                // Activation starts both components. An available service is asked for its first
                // fetch here, before the constructor returns.
                services.SetActive(true);
            }
        }

        public IPreferenceStore Prefs { get; }

        public MemoryDebugLog Log { get; } = new();

        public MemoryAnalyticsService Analytics { get; } = new();

        public GameContext Context { get; }

        public HeadlessHost Host { get; }

        public SteppedRemoteConfig Remote { get; }

        public LocalizationManager Localization { get; }

        public FireBaseController Controller { get; }

        /// <summary>
        /// The context is entered only for the length of the call, so a result that reads statics
        /// lazily must be evaluated inside the delegate.
        /// </summary>
        public T Read<T>(Func<T> read)
        {
            using (Context.Enter())
            {
                return read();
            }
        }

        /// <summary>The record's value of <paramref name="key"/>, read by its name.</summary>
        public T Value<T>(string key) => Read(() => (T)typeof(FireBaseController).GetProperty(key + "_value")!.GetValue(null)!);

        public void Call(Action action)
        {
            using (Context.Enter())
            {
                action();
            }
        }

        public void Dispose() => Context.Dispose();
    }

    /// <summary>
    /// The real service, with each fetch finished before FetchAsync returns (so its completion reaches
    /// the game in the next frame, whatever the thread timing), a fetch count, and scripted
    /// answers of the dependency check.
    /// </summary>
    private sealed class SteppedRemoteConfig(RestRemoteConfigService inner, DependencyStatus[] checks) : IRemoteConfigService, IDisposable
    {
        /// <summary>
        /// The initializer reads the constructor parameter and copies it into the queue, so taking
        /// answers out leaves the caller's array as it was.
        /// </summary>
        private readonly Queue<DependencyStatus> checks = new(checks);

        public int Fetches { get; private set; }

        public RemoteConfigInfo Info => inner.Info;

        public IReadOnlyList<string> Keys => inner.Keys;

        /// <summary>
        /// Each call uses up one scripted answer. Once they are gone the service counts as
        /// available.
        /// </summary>
        public DependencyStatus CheckDependencies() => checks.Count > 0 ? checks.Dequeue() : DependencyStatus.Available;

        /// <summary>
        /// No test expects this result, which shows that the controller decides by checking again
        /// after the fix and not by the fix's own answer.
        /// </summary>
        public Task<DependencyStatus> FixDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableOther);

        public void SetDefaults(IDictionary<string, object> defaults) => inner.SetDefaults(defaults);

        public Task FetchAsync(TimeSpan cacheExpiration)
        {
            // Counted before the work is done, so a failing offline fetch counts as well.
            Fetches++;
            // Blocking here removes the timing of the thread pool from the tests: the returned
            // task is already complete.
            inner.FetchAsync(cacheExpiration).GetAwaiter().GetResult();
            return Task.CompletedTask;
        }

        public Task<bool> ActivateAsync() => inner.ActivateAsync();

        public ConfigValue GetValue(string key) => inner.GetValue(key);

        public void Dispose() => inner.Dispose();
    }
}
