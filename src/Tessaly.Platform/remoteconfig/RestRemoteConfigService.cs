using System.Net;
using System.Text;

namespace Tessaly.Platform;

/// <summary>
/// Remote configuration read from one address: an absolute http or https URL answered with a
/// <see cref="RemoteConfigDocument"/> body (with ETag / If-None-Match, a 304 keeping the
/// fetched set), or a local JSON file of the same shape. With no address every fetch fails at
/// once and reads give the defaults, so the game runs offline on its own values.
/// </summary>
/// <remarks>
/// The address is outside input (a setting or a command-line flag): anything but an absolute
/// http/https URL or an existing file is refused at construction. It is only ever handed to
/// <see cref="HttpClient"/> or opened as a file.
/// All state sits behind one lock, since fetches end on pool threads while the game reads on
/// its main thread.
/// </remarks>
public sealed class RestRemoteConfigService : IRemoteConfigService, IDisposable
{
    /// <summary>How long a fetch waits for its answer when no other time is configured.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The largest answer a fetch reads, in bytes. A longer one (an endless body, a device file) fails
    /// the fetch as soon as the limit is passed, so memory stays bounded whatever the other end sends.
    /// </summary>
    public const int MaxDocumentBytes = 1024 * 1024;

    private readonly object gate = new();
    private readonly Uri? httpAddress;
    private readonly string? fileAddress;
    private readonly HttpClient? client;
    private readonly TimeSpan timeout;
    private readonly TimeProvider time;
    private readonly IDebugLog? log;

    private Dictionary<string, ConfigValue> defaults = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string> fetched = new Dictionary<string, string>();
    private IReadOnlyDictionary<string, string> activated = new Dictionary<string, string>();
    private bool fetchedIsNewer;
    private string? etag;
    private RemoteConfigInfo info = RemoteConfigInfo.Initial;
    private Task? running;

    /// <param name="address">An absolute http/https URL, a path of an existing file, or null/blank for none.</param>
    /// <param name="timeout">The bounded wait of one fetch; <see cref="DefaultTimeout"/> when null.</param>
    /// <param name="handler">The HTTP handler to send through (tests pass a stub); the caller keeps ownership.</param>
    /// <param name="time">The clock for the timeout and the cache expiration; the system clock when null.</param>
    /// <param name="log">Where fetch failures are written, when given.</param>
    /// <exception cref="ArgumentException">The address is neither empty nor acceptable.</exception>
    public RestRemoteConfigService(
        string? address,
        TimeSpan? timeout = null,
        HttpMessageHandler? handler = null,
        TimeProvider? time = null,
        IDebugLog? log = null)
    {
        if (!TryParseAddress(address, out httpAddress, out fileAddress))
        {
            throw new ArgumentException(
                $"The remote configuration address must be an absolute http or https URL or an existing file: {address}",
                nameof(address));
        }
        this.timeout = timeout ?? DefaultTimeout;
        if (this.timeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), "The fetch timeout must be positive.");
        }
        this.time = time ?? TimeProvider.System;
        this.log = log;
        if (httpAddress is not null)
        {
            // The client's own timeout is off: the fetch's token, driven by the clock above, bounds the whole exchange.
            client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
            client.Timeout = Timeout.InfiniteTimeSpan;
        }
    }

    /// <summary>
    /// Whether <paramref name="address"/> would be accepted: null or blank (no address), an
    /// absolute http/https URL with a host, or the path of an existing file.
    /// </summary>
    public static bool IsAcceptableAddress(string? address) => TryParseAddress(address, out _, out _);

    public RemoteConfigInfo Info
    {
        get
        {
            lock (gate)
            {
                return info;
            }
        }
    }

    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                return defaults.Keys.Union(activated.Keys).Order(StringComparer.Ordinal).ToList();
            }
        }
    }

    /// <summary>Always available: this layer needs nothing beyond the runtime.</summary>
    public DependencyStatus CheckDependencies() => DependencyStatus.Available;

    public Task<DependencyStatus> FixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void SetDefaults(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var values = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            values[key] = new ConfigValue(ConfigValue.TextOf(value), ValueSource.Default);
        }
        lock (gate)
        {
            this.defaults = values;
        }
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (gate)
        {
            if (running is not null)
            {
                return running;
            }
            if (httpAddress is null && fileAddress is null)
            {
                info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.NoAddress };
                return Task.CompletedTask;
            }
            if (info.FetchTime is { } last && time.GetUtcNow() - last < cacheExpiration)
            {
                info = info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.None };
                return Task.CompletedTask;
            }
            info = info with { LastFetchStatus = LastFetchStatus.Pending };
            // Started while the lock is held, so the run cannot clear `running` before it is set.
            running = Task.Run(RunFetchAsync);
            return running;
        }
    }

    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (!fetchedIsNewer)
            {
                return Task.FromResult(false);
            }
            activated = fetched;
            fetchedIsNewer = false;
            return Task.FromResult(true);
        }
    }

    public ConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            defaults.TryGetValue(key, out var defaultValue);
            if (activated.TryGetValue(key, out var text))
            {
                return new ConfigValue(text, ValueSource.Remote, defaultValue);
            }
            return defaultValue ?? ConfigValue.Empty;
        }
    }

    public void Dispose() => client?.Dispose();

    private async Task RunFetchAsync()
    {
        string? sentTag;
        lock (gate)
        {
            sentTag = etag;
        }
        FetchFailureReason failure;
        string detail;
        using var deadline = new CancellationTokenSource(timeout, time);
        try
        {
            var (body, newTag) = httpAddress is not null
                ? await GetAsync(httpAddress, sentTag, deadline.Token).ConfigureAwait(false)
                : (await ReadFileAsync(fileAddress!, deadline.Token).ConfigureAwait(false), null);
            var document = body is null ? null : RemoteConfigDocument.Parse(body);
            lock (gate)
            {
                // A 304 or "NO_CHANGE" keeps the fetched set as it is.
                if (document?.Entries is { } entries)
                {
                    fetched = entries;
                    fetchedIsNewer = true;
                }
                if (newTag is not null)
                {
                    etag = newTag;
                }
                info = new RemoteConfigInfo(
                    LastFetchStatus.Success,
                    FetchFailureReason.None,
                    time.GetUtcNow(),
                    document?.TemplateVersion ?? info.TemplateVersion);
                running = null;
            }
            return;
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            (failure, detail) = (FetchFailureReason.Timeout, $"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (InvalidDataException e)
        {
            (failure, detail) = (FetchFailureReason.InvalidResponse, e.Message);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            (failure, detail) = (FetchFailureReason.Unreachable, e.Message);
        }
        catch (Exception e)
        {
            // Anything else (a body in an unknown character set, a cancelled exchange ...) is a failed
            // read as well: an escaping exception would leave this fetch running for good, and every
            // later fetch would join it.
            (failure, detail) = (FetchFailureReason.Unreachable, e.Message);
        }
        lock (gate)
        {
            info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = failure };
            running = null;
        }
        log?.LogError($"Remote configuration fetch failed ({failure}): {detail}");
    }

    /// <summary>The body and ETag of a 200 answer, or a null body for a 304.</summary>
    private async Task<(string? Body, string? Tag)> GetAsync(Uri address, string? sentTag, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        if (sentTag is not null)
        {
            request.Headers.TryAddWithoutValidation("If-None-Match", sentTag);
        }
        using var response = await client!.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token)
            .ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotModified)
        {
            return (null, null);
        }
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        if (response.Content.Headers.ContentLength is > MaxDocumentBytes)
        {
            throw new InvalidDataException(TooLong);
        }
        var charset = response.Content.Headers.ContentType?.CharSet?.Trim('"');
        var encoding = string.IsNullOrEmpty(charset) ? Encoding.UTF8 : Encoding.GetEncoding(charset);
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var body = await ReadBoundedAsync(stream, encoding, token).ConfigureAwait(false);
        return (body, response.Headers.ETag?.ToString());
    }

    private static string TooLong => $"the answer is longer than {MaxDocumentBytes} bytes";

    private static async Task<string> ReadFileAsync(string path, CancellationToken token)
    {
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 16 * 1024, useAsync: true);
        return await ReadBoundedAsync(stream, Encoding.UTF8, token).ConfigureAwait(false);
    }

    // Reads the whole stream as text, failing once more than MaxDocumentBytes have arrived.
    private static async Task<string> ReadBoundedAsync(Stream stream, Encoding encoding, CancellationToken token)
    {
        var chunk = new byte[16 * 1024];
        using var collected = new MemoryStream();
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            if (collected.Length + read > MaxDocumentBytes)
            {
                throw new InvalidDataException(TooLong);
            }
            collected.Write(chunk, 0, read);
        }
        collected.Position = 0;
        using var reader = new StreamReader(collected, encoding, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync(token).ConfigureAwait(false);
    }

    private static bool TryParseAddress(string? address, out Uri? http, out string? file)
    {
        http = null;
        file = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            return true;
        }
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host))
        {
            http = uri;
            return true;
        }
        if (File.Exists(address))
        {
            file = Path.GetFullPath(address);
            return true;
        }
        return false;
    }
}
