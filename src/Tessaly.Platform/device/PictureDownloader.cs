using StbImageSharp;

namespace Tessaly.Platform;

/// <summary>
/// Downloads pictures from addresses that come from outside (the promotion lists), off the main thread, and
/// decodes them with a managed decoder: http and https only, at most <see cref="MaxBytes"/> bytes within
/// <see cref="Timeout"/>, at most <see cref="MaxSide"/> pixels a side. Anything else is refused with one
/// debug-log line and gives no picture. Results (and log lines) reach the caller on the main thread, always:
/// whatever fails on the way (a redirect to another scheme among them) is such a refusal. A picture may be
/// asked for at the size it is drawn: it is then scaled down as it is decoded, and only that size is kept.
/// </summary>
public sealed class PictureDownloader
{
    public const int MaxBytes = 2 * 1024 * 1024;
    public const int MaxSide = 2048;
    public const int MaxRedirects = 5;

    private static readonly SemaphoreSlim DecodeGate = new(1, 1);

    // Pixels beyond which a decode leaves enough garbage (4 MB and more) to be collected at once.
    private const long LargePicture = 1 << 20;

    private static long DeclaredPixels(byte[] bytes)
    {
        try
        {
            return ImageInfo.FromStream(new MemoryStream(bytes, writable: false)) is { } i ? (long)i.Width * i.Height : 0;
        }
        catch (Exception)
        {
            return 0;
        }
    }
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient http;
    private readonly IDebugLog log;
    private readonly TimeSpan timeout;

    /// <param name="handler">The HTTP stack (null: the platform's).</param>
    /// <param name="timeout">The deadline per picture (null: <see cref="Timeout"/>).</param>
    public PictureDownloader(IDebugLog log, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        this.log = log;
        this.timeout = timeout ?? Timeout;
        // The per-picture deadline is the token below; the client's own timeout stays out of its way.
        // Redirects are followed here, not by the client, so that each hop is checked like the first address.
        http = handler is null ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) : new HttpClient(handler);
        http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
    }

    /// <summary>Starts a download; <paramref name="done"/> runs on <paramref name="mainThread"/> with the
    /// picture, or null after the refusal was logged.</summary>
    /// <param name="fitWidth">The widest the kept picture may be (0: as it comes).</param>
    /// <param name="fitHeight">The tallest the kept picture may be (0: as it comes).</param>
    public void Download(string url, MainThreadDispatcher mainThread, Action<Texture2D?> done, int fitWidth = 0, int fitHeight = 0)
    {
        ArgumentNullException.ThrowIfNull(done);
        _ = Task.Run(async () =>
        {
            Texture2D? picture;
            string? error;
            try
            {
                (picture, error) = await FetchAsync(url, fitWidth, fitHeight).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                (picture, error) = (null, $"picture refused: {LogText.Clip(url)} could not be fetched: {LogText.Clip(e.Message)}");
            }
            mainThread.Post(() =>
            {
                if (error is not null)
                {
                    log.Log(error);
                }
                done(picture);
            });
        });
    }

    /// <summary>The picture at <paramref name="url"/>, or null with the refusal's log line.</summary>
    public async Task<(Texture2D? Picture, string? Error)> FetchAsync(string url, int fitWidth = 0, int fitHeight = 0)
    {
        if (!SafeUrl.TryParseHttp(url, out var uri))
        {
            return (null, $"picture refused: '{LogText.Clip(url)}' is not an http or https address");
        }
        using var deadline = new CancellationTokenSource(timeout);
        byte[] bytes;
        try
        {
            var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            for (var hops = 0; (int)response.StatusCode is >= 300 and < 400; hops++)
            {
                var location = response.Headers.NonValidated.TryGetValues("Location", out var values) ? values.ToString() : "";
                response.Dispose();
                // Only to another web address, never from https down to http, and not for ever.
                if (hops == MaxRedirects || !Uri.TryCreate(uri, location, out var next) || !SafeUrl.TryParseHttp(next.AbsoluteUri, out next)
                    || (uri.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps))
                {
                    return (null, $"picture refused: {uri.AbsoluteUri} redirects to '{LogText.Clip(location)}', which is not followed");
                }
                uri = next;
                response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            }
            using var _ = response;
            if (!response.IsSuccessStatusCode)
            {
                return (null, $"picture refused: {uri.AbsoluteUri} answered {(int)response.StatusCode}");
            }
            if (response.Content.Headers.ContentLength is > MaxBytes)
            {
                return (null, $"picture refused: {uri.AbsoluteUri} is larger than {MaxBytes} bytes");
            }
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, deadline.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxBytes)
                {
                    return (null, $"picture refused: {uri.AbsoluteUri} is larger than {MaxBytes} bytes");
                }
                buffer.Write(chunk, 0, read);
            }
            bytes = buffer.ToArray();
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return (null, $"picture refused: {uri.AbsoluteUri} took longer than {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            return (null, $"picture refused: {uri.AbsoluteUri} could not be fetched: {LogText.Clip(e.Message)}");
        }
        // One picture is decoded at a time in the whole game: a decoder holds the full picture two or three times
        // over (up to 50 MB for the largest), however small it is kept.
        await DecodeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            return Decode(bytes, uri.AbsoluteUri, fitWidth, fitHeight);
        }
        finally
        {
            DecodeGate.Release();
            // The decoder's answer, the whole-size pixels of a large picture (16 MB for the largest), is garbage
            // now, on the large-object heap, which the collector would otherwise let grow by a few such pictures
            // first: a background collection frees it while the game goes on.
            if (DeclaredPixels(bytes) > LargePicture)
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            }
        }
    }

    /// <summary>Decodes PNG, JPEG, BMP, GIF, TGA or PSD bytes after checking the declared size, scaled down to
    /// fit <paramref name="fitWidth"/> x <paramref name="fitHeight"/> when those are given.</summary>
    public static (Texture2D? Picture, string? Error) Decode(byte[] bytes, string source, int fitWidth = 0, int fitHeight = 0)
    {
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } i)
            {
                return (null, $"picture refused: {source} is not a picture");
            }
            if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide)
            {
                return (null, $"picture refused: {source} is {i.Width} x {i.Height}, more than {MaxSide} x {MaxSide}");
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            var texture = PictureFit.FromRgba(image.Data, image.Width, image.Height, fitWidth, fitHeight, "download");
            texture.Apply();
            return (texture, null);
        }
        // The bytes come from outside: whatever the decoder throws on them is a refusal, never a crash.
        catch (Exception e)
        {
            // A decoder's message may carry bytes of the file (NULs among them): one clean line.
            return (null, $"picture refused: {source} could not be decoded: {LogText.Clip(e.Message)}");
        }
    }
}
