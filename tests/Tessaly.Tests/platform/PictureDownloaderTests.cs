/*
 * Checks how pictures are fetched, refused, decoded and shrunk. Most network tests go through
 * Fetch, which hands a PictureDownloader an in-memory Server handler and returns the picture, the
 * error and that handler, so its request count can be read afterwards. Two tests call Download
 * instead; its answer arrives through a MainThreadDispatcher, so they must keep pumping RunPending
 * until the callback has run. The size and averaging tests skip the network and call Decode or
 * PictureFit directly.
 */
using System.Net;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform;

public sealed class PictureDownloaderTests
{
    /// <summary>Answers every request with what the test gives it, optionally holding the body back.</summary>
    private sealed class Server(Func<HttpContent> body, TimeSpan? stall = null, bool withLength = true) : HttpMessageHandler
    {
        /// <summary>
        /// Goes up as soon as a request arrives, before any stall, so zero means the address was
        /// turned down before the handler was reached.
        /// </summary>
        public int Requests { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            Requests++;
            // The delay takes the request's own token, so a deadline shorter than the stall ends
            // the wait with a cancellation instead of sitting it out.
            if (stall is { } wait)
            {
                await Task.Delay(wait, cancel);
            }
            var content = body();
            if (!withLength)
            {
                content = new StreamContent(await content.ReadAsStreamAsync(cancel));
            }
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = content };
        }
    }

    /// <summary>
    /// Only pixel (0, 0) gets a known colour, so it is the one pixel a test can compare after
    /// decoding.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var t = new Texture2D(width, height);
        t.SetPixel(0, 0, new Color32(10, 20, 30, 255));
        return PngWriter.Encode(t);
    }

    // A real header and a damaged body.
    private static byte[] Broken()
    {
        var png = Png(64, 64);
        // A PNG signature takes 8 bytes and its header chunk 25, so starting at 45 leaves the size
        // readable in bytes 0 to 32. The last 12 bytes, the length of an end chunk, stay too. XOR
        // with a non-zero value changes each byte it touches.
        for (var i = 45; i < png.Length - 12; i++)
        {
            png[i] ^= 0x5A;
        }
        return png;
    }

    private static async Task<(Texture2D? Picture, string? Error, Server Server)> Fetch(string url, Server server, TimeSpan? timeout = null)
    {
        var (picture, error) = await new PictureDownloader(new MemoryDebugLog(), server, timeout).FetchAsync(url);
        return (picture, error, server);
    }

    [Fact]
    public async Task A_picture_within_the_limits_is_decoded_with_its_pixels()
    {
        var (picture, error, _) = await Fetch("http://127.0.0.1/a.png", new Server(() => new ByteArrayContent(Png(3, 2))));
        Assert.Null(error);
        Assert.Equal((3, 2), (picture!.width, picture.height));
        // On a 3 x 2 picture this also fails if encoder and decoder disagree about which row comes
        // first.
        Assert.Equal(new Color32(10, 20, 30, 255), picture.GetPixel(0, 0));
    }

    [Theory]
    [InlineData("file:///etc/passwd", "not an http or https address")]
    [InlineData("ftp://example.com/a.png", "not an http or https address")]
    [InlineData("", "not an http or https address")]
    public async Task Addresses_other_than_http_are_refused_without_a_request(string url, string why)
    {
        // The server would answer with a valid picture, so a null result here can only come from
        // the check of the address.
        var (picture, error, server) = await Fetch(url, new Server(() => new ByteArrayContent(Png(1, 1))));
        Assert.Null(picture);
        Assert.Contains(why, error);
        Assert.Equal(0, server.Requests);
    }

    public static TheoryData<string, bool, string> Refusals => new()
    {
        { "large", true, "larger than" },
        { "large", false, "larger than" },
        { "text", true, "is not a picture" },
        { "wide", true, "more than 2048 x 2048" },
        { "broken", true, "could not be decoded" },
        { "cut short", true, "could not be decoded" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Too_large_not_a_picture_or_too_many_pixels_is_refused_with_a_reason(string kind, bool withLength, string why)
    {
        // The sizes sit just past the limits: one byte over MaxBytes, one pixel over 2048. Sixty
        // bytes keep the whole 33-byte signature and header but lose picture data. "broken" has no
        // arm of its own and falls to the default, as a misspelt kind would.
        var bytes = kind switch
        {
            "large" => new byte[PictureDownloader.MaxBytes + 1],
            "text" => "not a picture"u8.ToArray(),
            "wide" => Png(2049, 1),
            "cut short" => Png(64, 64)[..60],
            _ => Broken(),
        };
        var (picture, error, _) = await Fetch("https://example.com/p.png", new Server(() => new ByteArrayContent(bytes), withLength: withLength));
        Assert.Null(picture);
        Assert.Contains(why, error);
        // One clean line whatever the decoder said (its messages may carry NUL bytes of the file).
        Assert.DoesNotContain(error!, char.IsControl);
    }

    [Fact]
    public async Task A_redirect_to_a_file_is_refused_with_a_line_and_the_answer_still_comes()
    {
        using var server = new LoopbackCollector(CollectorMode.Redirect) { Location = "file:///etc/passwd" };
        var log = new MemoryDebugLog();
        var mainThread = new MainThreadDispatcher();
        // Starts as a real picture, so the null check at the end passes only if the callback
        // delivered null.
        Texture2D? picture = new(1, 1);
        var answered = false;
        new PictureDownloader(log).Download(server.Address.AbsoluteUri, mainThread, t => (picture, answered) = (t, true));
        // The callback runs inside RunPending, so the loop must pump it. 6000 waits of 10 ms cap
        // the test at about a minute, and an error reported by the dispatcher is thrown to end it
        // at once.
        for (var i = 0; i < 6000 && !answered; i++)
        {
            await Task.Delay(10, TestContext.Current.CancellationToken);
            mainThread.RunPending(e => throw new InvalidOperationException(e));
        }
        Assert.True(answered);
        Assert.Null(picture);
        Assert.True(log.Lines.Any(l => l.StartsWith("picture refused:", StringComparison.Ordinal) && l.Contains("file:///etc/passwd", StringComparison.Ordinal)), string.Join("\n", log.Lines));
    }

    /// <summary>
    /// The scale is the smaller of box over picture for the two sides, capped at 1. For 200 x 100
    /// in 50 x 50 that is min(0.25, 0.5) = 0.25, giving 50 x 25. A box side of 0 sets no limit: 100
    /// x 400 in 0 x 40 scales by 0.1 to 10 x 40.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 50, 50, 50, 25)]
    [InlineData(30, 30, 50, 50, 30, 30)]
    [InlineData(2048, 2048, 135, 135, 135, 135)]
    [InlineData(100, 400, 0, 40, 10, 40)]
    [InlineData(3, 2, 0, 0, 3, 2)]
    public void A_picture_is_kept_at_the_size_it_is_drawn_and_never_enlarged(int width, int height, int boxWidth, int boxHeight, int keptWidth, int keptHeight)
    {
        var (picture, error) = PictureDownloader.Decode(Png(width, height), "test", boxWidth, boxHeight);
        Assert.Null(error);
        Assert.Equal((keptWidth, keptHeight), (picture!.width, picture.height));
    }

    [Fact]
    public void A_scaled_down_pixel_averages_what_it_covers_and_transparent_pixels_lend_no_colour()
    {
        var t = new Texture2D(4, 2);
        for (var y = 0; y < 2; y++)
        {
            t.SetPixel(0, y, new Color32(255, 0, 0, 255));
            t.SetPixel(1, y, new Color32(0, 0, 255, 255));
            t.SetPixel(2, y, new Color32(200, 100, 0, 255));
            t.SetPixel(3, y, new Color32(0, 255, 0, 0));
        }
        var fitted = PictureFit.Fit(t, 2, 1);
        Assert.Equal((2, 1), (fitted.width, fitted.height));
        // The left 2 x 2 block holds two red and two blue pixels: 255 / 2 = 127.5, cut to 127.
        Assert.Equal(new Color32(127, 0, 127, 255), fitted.GetPixel(0, 0));
        // Colour is weighted by alpha, so the clear green pixels add nothing to (200, 100, 0).
        // Alpha itself is a plain average: (255 + 0) / 2, cut to 127.
        Assert.Equal(new Color32(200, 100, 0, 127), fitted.GetPixel(1, 0));
    }

    [Fact]
    public async Task A_picture_slower_than_the_deadline_is_refused()
    {
        var server = new Server(() => new ByteArrayContent(Png(1, 1)), stall: TimeSpan.FromSeconds(5));
        var (picture, error, _) = await Fetch("http://127.0.0.1/slow.png", server, TimeSpan.FromMilliseconds(150));
        Assert.Null(picture);
        Assert.Contains("took longer than", error);
    }

    [Fact]
    public async Task The_answer_and_the_refusal_line_reach_the_main_thread()
    {
        var log = new MemoryDebugLog();
        var mainThread = new MainThreadDispatcher();
        var downloader = new PictureDownloader(log, new Server(() => new ByteArrayContent("x"u8.ToArray())));
        var answered = false;
        // Turns true only for a null picture; a decoded one would leave it false and the loop
        // would run out.
        downloader.Download("http://127.0.0.1/x.png", mainThread, t => answered = t is null);
        for (var i = 0; i < 6000 && !answered; i++)
        {
            await Task.Delay(10, TestContext.Current.CancellationToken);
            mainThread.RunPending(e => throw new InvalidOperationException(e));
        }
        Assert.True(answered);
        Assert.Contains(log.Lines, l => l.StartsWith("picture refused:", StringComparison.Ordinal));
    }
}
