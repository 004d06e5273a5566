using StbImageSharp;

namespace Tessaly.Platform;

/// <summary>
/// Downloads pictures from addresses that come from outside (the promotion lists), off the main thread, and
/// decodes them with a managed decoder: http and https only, at most <see cref="MaxBytes"/> bytes within
/// <see cref="Timeout"/>, at most <see cref="MaxSide"/> pixels a side. Anything else is refused with one
/// debug-log line and gives no picture. Results (and log lines) reach the caller on the main thread.
/// </summary>
public sealed class PictureDownloader
{
    public const int MaxBytes = 2 * 1024 * 1024;
    public const int MaxSide = 2048;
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
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
    }

    /// <summary>Starts a download; <paramref name="done"/> runs on <paramref name="mainThread"/> with the
    /// picture, or null after the refusal was logged.</summary>
    public void Download(string url, MainThreadDispatcher mainThread, Action<Texture2D?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _ = Task.Run(async () =>
        {
            var (picture, error) = await FetchAsync(url).ConfigureAwait(false);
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
    public async Task<(Texture2D? Picture, string? Error)> FetchAsync(string url)
    {
        if (!SafeUrl.TryParseHttp(url, out var uri))
        {
            return (null, $"picture refused: '{url}' is not an http or https address");
        }
        using var deadline = new CancellationTokenSource(timeout);
        byte[] bytes;
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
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
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return (null, $"picture refused: {uri.AbsoluteUri} could not be fetched: {e.Message}");
        }
        return Decode(bytes, uri.AbsoluteUri);
    }

    /// <summary>Decodes PNG, JPEG, BMP, GIF, TGA or PSD bytes after checking the declared size.</summary>
    public static (Texture2D? Picture, string? Error) Decode(byte[] bytes, string source)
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
            var texture = new Texture2D(image.Width, image.Height, "download");
            var px = texture.pixels;
            var data = image.Data;
            for (var k = 0; k < px.Length; k++)
            {
                px[k] = new Color32(data[4 * k], data[4 * k + 1], data[4 * k + 2], data[4 * k + 3]);
            }
            texture.Apply();
            return (texture, null);
        }
        // The bytes come from outside: whatever the decoder throws on them is a refusal, never a crash.
        catch (Exception e)
        {
            return (null, $"picture refused: {source} could not be decoded: {e.Message}");
        }
    }
}
