/*
 * Makes one report of each kind with the simulator's own commands, then opens each page in
 * headless Chromium and checks what the browser really shows. ReportPages does the slow part in
 * its constructor, and the class fixture shares it between all the cases, so a command that fails
 * there fails them all. A case asks Page for its file by kind, and that kind is also the folder
 * name its command wrote to. Each case then loads the page in four fresh browser contexts, two
 * screen sizes times two colour schemes.
 */
using System.Globalization;
using System.Text;
using Microsoft.Playwright;
using Tessaly.Sim;

namespace Tessaly.Tests.Sim;

/// <summary>The report pages of every kind, made once for the browser checks.</summary>
public sealed class ReportPages : IDisposable
{
    private readonly SimCli.TempRoot root = new();

    public ReportPages()
    {
        Assert.Equal(0, SimCli.Run("--games", "300", "--out", root["run"]));
        Assert.Equal(0, SimCli.Run("compare", "--b", "strong", "--max-moves", "30", "--games", "60", "--bootstrap", "300", "--out", root["compare"]));
        // Turns the exception rule on. Under the built-in values it is off, and sweeping
        // number_pattern_exception would change nothing.
        File.WriteAllText(root["on.json"], "{\"entries\":{\"is_get_pattern_exception\":\"true\",\"number_play_exception\":\"1\"}}");
        // Both ends of a range count: 40, 80, 120, 160 against 0, 2, 4, 6 makes 16 points of 200
        // games each.
        Assert.Equal(0, SimCli.Run("sweep", "--set", "score_line_3=40..160:40", "--set", "number_pattern_exception=0..6:2", "--remote-config", root["on.json"], "--games", "200", "--out", root["sweep"]));
        Directory.CreateDirectory(root["players"]);
        var lines = new StringBuilder();
        // A fixed seed, so the calibration reads the same scores on each run.
        var random = new Random(5);
        for (var i = 0; i < 120; i++)
        {
            // The exponent runs from 4 to just under 7, so scores lie between 54 and 1096, with
            // many low ones and a long tail.
            var score = (int)Math.Exp(4 + (random.NextDouble() * 3));
            // Doubled braces come out as single ones, giving one JSON object a line. Each score is
            // written as two events, so the 120 rounds make 240 lines.
            lines.Append(CultureInfo.InvariantCulture, $"{{\"time\":\"2026-12-01T10:00:00Z\",\"name\":\"post_score\",\"params\":{{\"score\":{score}}}}}\n");
            lines.Append(CultureInfo.InvariantCulture, $"{{\"time\":\"2026-12-01T10:00:00Z\",\"name\":\"post_score\",\"params\":{{\"score_avg\":{score}}}}}\n");
        }

        File.WriteAllText(Path.Combine(root["players"], "analytics.jsonl"), lines.ToString());
        Assert.Equal(0, SimCli.Run("calibrate", "--from", root["players"], "--games", "30", "--max-moves", "60", "--out", root["calibrate"]));
    }

    /// <summary>
    /// The kind must be one of the folder names used in the constructor; the path is not checked
    /// here.
    /// </summary>
    public string Page(string kind) => Path.Combine(root[kind], SimOutput.ReportFile);

    public void Dispose() => root.Dispose();
}

/// <summary>
/// Every kind of report page in a real browser (Debian's Chromium, headless, through Playwright): on a phone
/// and on a wide screen, in the light and the dark scheme. Screenshots go to report-screenshots/ beside the
/// tests, to be looked at.
/// </summary>
public class SimReportBrowserTests(ReportPages pages) : IClassFixture<ReportPages>
{
    private static readonly string Chromium = Environment.GetEnvironmentVariable("TESSALY_CHROMIUM") ?? "/usr/bin/chromium";

    /// <summary>
    /// The number is how many img elements the page of that kind must hold.
    /// </summary>
    [Theory]
    [InlineData("run", 2)]
    [InlineData("compare", 4)]
    [InlineData("sweep", 3)]
    [InlineData("calibrate", 2)]
    public async Task The_page_shows_every_plot_on_a_phone_and_a_wide_screen_in_both_schemes(string kind, int plots)
    {
        if (!File.Exists(Chromium))
        {
            Assert.Skip($"no Chromium at {Chromium} (Debian package chromium, or TESSALY_CHROMIUM): the report pages are not checked in a browser");
        }

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = Chromium, Headless = true });
        var shots = Path.Combine(AppContext.BaseDirectory, "report-screenshots");
        Directory.CreateDirectory(shots);
        // Must be the absolute file URL, since the route below compares it as text with the URL
        // the browser asks for.
        var url = new Uri(pages.Page(kind)).AbsoluteUri;
        foreach (var (device, width, height) in new[] { ("phone", 390, 844), ("wide", 1600, 1000) })
        {
            foreach (var scheme in new[] { ColorScheme.Light, ColorScheme.Dark })
            {
                await using var context = await browser.NewContextAsync(new() { ViewportSize = new() { Width = width, Height = height }, ColorScheme = scheme, DeviceScaleFactor = 1 });
                var fetched = new List<string>();
                // Set up before the page is opened, or the first requests would slip past.
                // Anything but the page itself is noted and aborted, so a page that leans on
                // another file shows up in the list.
                await context.RouteAsync("**/*", async route =>
                {
                    if (route.Request.Url != url)
                    {
                        fetched.Add(route.Request.Url);
                        await route.AbortAsync();
                        return;
                    }

                    await route.ContinueAsync();
                });
                var page = await context.NewPageAsync();
                // The load event waits for the images, so their complete flag and natural width
                // can be read straight after.
                await page.GotoAsync(url, new() { WaitUntil = WaitUntilState.Load });
                var what = $"{kind} page, {device}, {scheme}";

                // Every plot decoded, drawn at the page's width, in the picture of the reader's scheme.
                var images = await page.EvaluateAsync<ImageState[]>(
                    """
                    () => [...document.querySelectorAll('img')].map(i => ({
                        complete: i.complete, naturalWidth: i.naturalWidth, shownWidth: i.getBoundingClientRect().width,
                        dark: i.currentSrc === i.parentElement.querySelector('source').srcset }))
                    """);
                // The count comes first because Assert.All passes on an empty list.
                Assert.Equal(plots, images.Length);
                Assert.All(images, i => Assert.True(i.Complete && i.NaturalWidth == SimPlots.Width, $"{what}: a plot is not shown"));
                // The first source element beside an image holds its dark picture, so currentSrc
                // must equal it in the dark scheme and differ from it in the light one.
                Assert.All(images, i => Assert.Equal(scheme == ColorScheme.Dark, i.Dark));
                // The lower bound is 300 on both screens: min(300, 310) on the phone and min(300,
                // 1520) on the wide one.
                Assert.All(images, i => Assert.InRange(i.ShownWidth, Math.Min(300, width - 80), width));

                // Nothing wider than the screen but the tables, which scroll inside their own frame.
                var overflow = await page.EvaluateAsync<double>("() => document.documentElement.scrollWidth - window.innerWidth");
                Assert.True(overflow <= 0, $"{what}: the page is {overflow} px wider than the screen");
                var background = await page.EvaluateAsync<string>("() => getComputedStyle(document.body).backgroundColor");
                // The computed style is given in rgb() form, however the style sheet writes the
                // colour.
                Assert.Equal(scheme == ColorScheme.Dark ? "rgb(18, 20, 23)" : "rgb(246, 247, 249)", background);
                Assert.Empty(fetched);
                Assert.Equal(0, await page.Locator("script, link[rel=stylesheet], link[rel=preload]").CountAsync());

                await page.ScreenshotAsync(new() { Path = Path.Combine(shots, $"{kind}-{device}-{scheme.ToString().ToLowerInvariant()}.png"), FullPage = true });
            }
        }
    }

    /// <summary>
    /// Filled by Playwright from the object the script returns, so the names here and in the script
    /// must agree apart from case.
    /// </summary>
    public sealed class ImageState
    {
        public bool Complete { get; set; }

        public int NaturalWidth { get; set; }

        public double ShownWidth { get; set; }

        public bool Dark { get; set; }
    }
}
