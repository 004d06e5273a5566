/*
 * Turns the program's arguments into a LaunchOptions value, or into a call of one of the delegates
 * given to the constructor. The option fields are both the grammar and the keys by which
 * ReadLaunch looks values up, so the root command and daily share the same instances. While
 * parsing, custom parsers turn text into typed values, and parsers and validators record errors on
 * the result; an action set in the constructor runs only when that result is invoked, and not if
 * it holds errors. The root's action passes ReadLaunch's result straight to play, while daily
 * first sets the date and the number of games. A new game flag therefore needs its field, a place
 * in both commands' lists and a line in ReadLaunch.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tessaly.Board.Rules;
using Tessaly.Compose;
using Tessaly.Platform;
using Tessaly.Records;

namespace Tessaly.Desktop;

/// <summary>
/// The executable's flags (POSIX style, listed by <c>--help</c>) and its subcommands (<c>prefs</c>, and the
/// desktop menu entry's <c>install-desktop</c> and <c>uninstall-desktop</c>).
/// Values are checked here, so a run never starts with a flag it cannot honour.
/// </summary>
internal sealed class DesktopCommandLine
{
    /// <summary>
    /// Built in the constructor rather than here, because its help text depends on the windows
    /// argument.
    /// </summary>
    private readonly Option<string?> dataDir;
    /// <summary>
    /// Nullable, so that an explicit 0 differs from an omitted flag. When it is null, ReadLaunch
    /// draws a seed from 1 up to int.MaxValue - 1; zero and negative seeds come only from the flag.
    /// </summary>
    private readonly Option<int?> seed = new("--seed")
    {
        HelpName = "N",
        Description = "Seed of the game's random source (a fresh one each run when omitted).",
        CustomParser = ParseSeed,
    };
    private readonly Option<bool> headless = new("--headless")
    {
        Description = "Run without a window or sound, stepping fixed 1/60 s frames as fast as possible. "
            + "Without --frames and --games it runs until the game quits (or SIGTERM / Ctrl+C).",
    };
    private readonly Option<int?> frames = new("--frames")
    {
        HelpName = "N",
        Description = "Quit after N frames.",
        CustomParser = r => ParseCount(r, "--frames"),
    };
    private readonly Option<string?> screenshot = new("--screenshot")
    {
        HelpName = "FILE",
        Description = "Write a PNG of the last frame to FILE before quitting (window only).",
    };
    private readonly Option<string?> remoteConfig = new("--remote-config")
    {
        HelpName = "URL",
        Description = "Read remote configuration from an http or https address or a JSON file "
            + "(built-in values only when omitted).",
    };
    private readonly Option<string?> analyticsUrl = new("--analytics-url")
    {
        HelpName = "URL",
        Description = "Upload analytics events to this http or https address as well as writing them to "
            + "analytics.jsonl (local record only when omitted).",
    };
    /// <summary>
    /// The ranges and names in this text are typed by hand, while TestAdSettings.Parse does the
    /// checking, so a change to one has to be made in the other.
    /// </summary>
    private readonly Option<TestAdSettings?> testAds = new("--test-ads")
    {
        HelpName = "SETTINGS",
        Description = "How the embedded test ad network behaves, as comma-separated key=value pairs: latency=SECONDS "
            + "(0-60, default 0.6), fill=0..1 (default 1), failure=none|no-fill|banner-network-no-fill|video-cannot-show|video-fails "
            + "(several joined by +), close-after=SECONDS, video=SECONDS, skip-after=SECONDS (0-600, defaults 5, 15 and 5).",
        CustomParser = ParseTestAds,
    };
    private readonly Option<bool> autoplay = new("--autoplay")
    {
        Description = "Let the automatic player play.",
    };
    /// <summary>
    /// ParseTimeScale accepts any positive finite number and does no rounding, so 2.6 reaches
    /// GameOptions.TimeScale as 2.6. ReadLaunch puts 1 there when the flag is omitted.
    /// </summary>
    private readonly Option<float?> timescale = new("--timescale")
    {
        HelpName = "N",
        Description = "With --autoplay: run the game clock N times as fast while the automatic player plays "
            + "(rounded to a whole number, at least 1; default 1).",
        CustomParser = ParseTimeScale,
    };
    private readonly Option<string> bot = BotOption();
    private readonly Option<int?> games = new("--games")
    {
        HelpName = "N",
        Description = "Quit after the N-th game over.",
        CustomParser = r => ParseCount(r, "--games"),
    };

    /// <param name="play">Runs the game; returns the exit code.</param>
    /// <param name="listPrefs">Runs <c>tessaly prefs</c> with the given data folder flag; returns the exit code.</param>
    /// <param name="installDesktop">Runs <c>tessaly install-desktop</c> (null: the subcommand is not offered).</param>
    /// <param name="uninstallDesktop">Runs <c>tessaly uninstall-desktop</c> (null: not offered).</param>
    /// <param name="listNotifications">Runs <c>tessaly notifications</c> with the data folder flag (null: not offered).</param>
    /// <param name="notifyDue">Runs <c>tessaly notify-due</c> with the data folder flag (null: not offered).</param>
    /// <param name="windows">Whether the help names Windows' data folder rather than the freedesktop one.</param>
    public DesktopCommandLine(Func<LaunchOptions, int> play, Func<string?, int> listPrefs,
        Func<int>? installDesktop = null, Func<int>? uninstallDesktop = null,
        Func<string?, int>? listNotifications = null, Func<string?, int>? notifyDue = null,
        bool windows = false)
    {
        // Has to come before the commands below, which put this option in their lists or capture
        // it in their actions.
        dataDir = DataDirOption(windows);
        // Runs at parse time, so a bad address ends as a usage error before the game is started.
        // An omitted flag has no result to validate and stays null.
        remoteConfig.Validators.Add(r =>
        {
            var address = r.GetValueOrDefault<string?>();
            if (!RestRemoteConfigService.IsAcceptableAddress(address))
            {
                r.AddError($"--remote-config: '{address}' is neither an http or https address nor an existing file.");
            }
        });
        // Only the verdict is wanted here, so the parsed address is discarded; ReadLaunch passes
        // on the text as it was typed.
        analyticsUrl.Validators.Add(r =>
        {
            var address = r.GetValueOrDefault<string?>();
            if (!SafeUrl.TryParseHttp(address, out _))
            {
                r.AddError($"--analytics-url: '{address}' is not an http or https address.");
            }
        });
        // The extension is compared without regard to case, so shot.PNG passes, while shot.jpg and
        // a name with no extension are refused.
        screenshot.Validators.Add(r =>
        {
            var file = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(file) || !string.Equals(Path.GetExtension(file), ".png", StringComparison.OrdinalIgnoreCase))
            {
                r.AddError("--screenshot: the file name must end in .png.");
            }
        });

        Root = new RootCommand("Tessaly, a calm block puzzle. Drag pieces onto the board; full rows and columns clear.")
        {
            dataDir, seed, headless, frames, screenshot, remoteConfig, analyticsUrl, testAds, autoplay, timescale, bot, games,
        };
        // A rule about two flags together has to sit on the command, as an option's validator sees
        // just its own value. GetResult is null when --screenshot was not given, so --headless
        // alone passes.
        Root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetResult(screenshot) is not null)
            {
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            }
        });
        Root.SetAction(r => play(ReadLaunch(r)));

        var dailyDate = new Option<DateOnly?>("--date")
        {
            HelpName = "YYYY-MM-DD",
            Description = "The date of the deal (default: today's, by the UTC calendar).",
            CustomParser = ParseDate,
        };
        // The game's flags are listed again because they are not recursive: without this list they
        // would not be accepted after the word daily. The data folder flag is left out, since it
        // is recursive and comes down from the root.
        var daily = new Command("daily",
            "Play a date's daily deal: the same pieces for everyone on that date, with the built-in rule values. "
            + "With --headless it plays one game unless --games says otherwise.")
        {
            dailyDate, seed, headless, frames, screenshot, remoteConfig, analyticsUrl, testAds, autoplay, timescale, bot, games,
        };
        // The root's validator is attached to the root command, so daily carries its own copy of
        // the rule; keep the two alike.
        daily.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetResult(screenshot) is not null)
            {
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            }
        });
        // The date is settled when the command runs, not when the command line is built. For the
        // games, an explicit --games wins: daily --headless --games 5 plays 5, daily --headless
        // plays 1, and daily with a window leaves the count null, which sets no limit.
        daily.SetAction(r =>
        {
            var launch = ReadLaunch(r);
            var date = r.GetValue(dailyDate) ?? DailyDeal.DateAt(DateTimeOffset.UtcNow);
            return play(launch with
            {
                Game = launch.Game with { Daily = date, Games = launch.Game.Games ?? (launch.Headless ? 1 : null) },
            });
        });
        Root.Add(daily);

        // Reads the data folder flag though it does not add it: the option is recursive on the
        // root, so it is found on either side of the subcommand's name.
        var prefs = new Command("prefs", "Print every stored preference as key=value, one per line, sorted by key.");
        prefs.SetAction(r => listPrefs(r.GetValue(dataDir)));
        Root.Add(prefs);

        // A null delegate leaves the subcommand out altogether, so the help does not list it and
        // its name is not recognised as a command.
        if (installDesktop is not null)
        {
            var install = new Command("install-desktop",
                "Add the game to the desktop's menu: its entry and its icon, in the user's data folder ($XDG_DATA_HOME or ~/.local/share).");
            install.SetAction(_ => installDesktop());
            Root.Add(install);
        }
        if (uninstallDesktop is not null)
        {
            var uninstall = new Command("uninstall-desktop", "Remove the menu entry and the icon that install-desktop added.");
            uninstall.SetAction(_ => uninstallDesktop());
            Root.Add(uninstall);
        }
        if (listNotifications is not null)
        {
            var list = new Command("notifications",
                "Print the planned reminders, earliest first: due time (local), title and text, tab-separated.");
            list.SetAction(r => listNotifications(r.GetValue(dataDir)));
            Root.Add(list);
        }
        if (notifyDue is not null)
        {
            var due = new Command("notify-due",
                "Show every planned reminder that is due on the desktop and remove it from the plan "
                + "(run it from a timer; a reminder the desktop does not take stays planned).");
            due.SetAction(r => notifyDue(r.GetValue(dataDir)));
            Root.Add(due);
        }
    }

    public RootCommand Root { get; }

    /// <summary>The data folder flag, which every subcommand takes.</summary>
    public Option<string?> DataDir => dataDir;

    /// <summary>The flags a command that opens the window shares with the game's own.</summary>
    public (Option<bool> Headless, Option<int?> Frames, Option<string?> Screenshot) WindowFlags => (headless, frames, screenshot);

    /// <summary>
    /// Parsing alone starts nothing: the caller gets the values and errors, and has to invoke the
    /// result for an action to run.
    /// </summary>
    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args);

    /// <summary>The launch that a successful parse of the game's own flags describes.</summary>
    public LaunchOptions ReadLaunch(ParseResult r) => new()
    {
        Headless = r.GetValue(headless),
        Frames = r.GetValue(frames),
        Screenshot = r.GetValue(screenshot),
        Game = new GameOptions
        {
            Seed = r.GetValue(seed) ?? Random.Shared.Next(1, int.MaxValue),
            Autoplay = r.GetValue(autoplay),
            TimeScale = r.GetValue(timescale) ?? 1f,
            StrongBot = r.GetValue(bot) == "strong",
            Games = r.GetValue(games),
            RemoteConfig = r.GetValue(remoteConfig),
            AnalyticsUrl = r.GetValue(analyticsUrl),
            TestAds = r.GetValue(testAds),
            DataDir = r.GetValue(dataDir),
        },
    };

    // Recursive, so that "tessaly prefs --data-dir DIR" and "tessaly --data-dir DIR prefs" mean the same.
    private static Option<string?> DataDirOption(bool windows) => new("--data-dir")
    {
        Recursive = true,
        HelpName = "DIR",
        Description = "Folder of the game's files: prefs.db, debug.log, analytics.jsonl, the reminder plan and the "
            + (windows ? @"picture cache (default %APPDATA%\Tessaly)." : "picture cache (default $XDG_DATA_HOME/tessaly or ~/.local/share/tessaly)."),
    };

    /// <summary>
    /// A method rather than an initializer, because the validator is added after the option is
    /// built. The names are compared exactly, so Strong is refused. A further bot has to be named
    /// in the help, in this validator and in ReadLaunch, which treats every name but strong as
    /// first-fit.
    /// </summary>
    private static Option<string> BotOption()
    {
        var option = new Option<string>("--bot")
        {
            HelpName = "first-fit|strong",
            DefaultValueFactory = _ => "first-fit",
            Description = "With --autoplay: the bot that plays, first-fit (the first piece on the first cell "
                + "where it fits) or strong (searches each deal for the best board).",
        };
        option.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string>();
            if (name is not ("first-fit" or "strong"))
            {
                r.AddError($"--bot: '{name}' is neither first-fit nor strong.");
            }
        });
        return option;
    }

    /// <summary>
    /// Returning null does not by itself stop the run, since null also means an omitted flag; the
    /// added error does. 0 and -3 parse but fail the lower bound, and 2147483648 overflows, which
    /// makes TryParse return false, so they all get the same message.
    /// </summary>
    private static int? ParseCount(ArgumentResult r, string name)
    {
        // With no token the text is empty, which TryParse refuses, so a missing value becomes an
        // error instead of an index out of range.
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= 1)
        {
            return value;
        }
        r.AddError($"{name}: '{text}' is not a whole number from 1 to {int.MaxValue}.");
        return null;
    }

    /// <summary>
    /// A null from TestAdSettings.Parse marks failure, and error then holds the reason, to which
    /// the flag's name and a full stop are added.
    /// </summary>
    private static TestAdSettings? ParseTestAds(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var settings = TestAdSettings.Parse(text, out var error);
        if (settings is null)
        {
            r.AddError($"--test-ads: {error}.");
        }
        return settings;
    }

    /// <summary>
    /// Null after a failure comes with an error, so the daily action cannot mistake a mistyped date
    /// for an omitted one and deal today's game.
    /// </summary>
    private static DateOnly? ParseDate(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (DailyDeal.TryParseDate(text, out var date))
        {
            return date;
        }
        r.AddError($"--date: '{text}' is not a date written YYYY-MM-DD.");
        return null;
    }

    /// <summary>
    /// Unlike ParseCount it has no lower bound: -7 and 0 are valid seeds. Only a leading sign is
    /// allowed besides digits, so surrounding spaces are refused.
    /// </summary>
    private static int? ParseSeed(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        r.AddError($"--seed: '{text}' is not a whole number from {int.MinValue} to {int.MaxValue}.");
        return null;
    }

    // The number is read the same way whatever the machine's language (a comma is never a decimal point).
    private static float? ParseTimeScale(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The finite check is needed because NaN, Infinity and an overflowing 1e40 all parse
        // successfully. 0.5 and 1e1 pass; 0,5 does not, as this style allows no group separators.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && float.IsFinite(value) && value > 0f)
        {
            return value;
        }
        r.AddError($"--timescale: '{text}' is not a positive number.");
        return null;
    }
}
