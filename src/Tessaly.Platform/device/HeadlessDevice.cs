namespace Tessaly.Platform;

/// <summary>
/// The device of tests and headless runs: no network, a settable clock, addresses recorded instead of
/// opened.
/// </summary>
public sealed class HeadlessDevice : IDevice
{
    private readonly List<string> opened = new();

    public bool InternetReachable { get; set; }

    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public string AppId { get; set; } = "com.tessaly.game";

    public IReadOnlyList<string> OpenedUrls => opened;

    /// <summary>No browser can be opened (tests of the notice): every address fails after it is recorded.</summary>
    public bool NoBrowser { get; set; }

    /// <summary>The texts put on the clipboard, in order.</summary>
    public List<string> Copied { get; } = new();

    public void CopyText(string text) => Copied.Add(text);

    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!SafeUrl.TryParseHttp(url, out var uri))
        {
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        return !NoBrowser;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>The picture a download of an address gives (tests); unset: none.</summary>
    public Func<string, Texture2D?>? Pictures { get; set; }

    private readonly List<(string Url, Action<Texture2D?> Done)> held = new();

    /// <summary>Keeps every download's answer back until <see cref="ReleaseDownloads"/> (tests of pictures on
    /// their way); unset: each is answered at once.</summary>
    public bool HoldDownloads { get; set; }

    /// <summary>Downloads asked for and not answered yet.</summary>
    public int HeldDownloads => held.Count;

    /// <summary>Answers every download held back so far.</summary>
    public void ReleaseDownloads()
    {
        var now = held.ToArray();
        held.Clear();
        foreach (var (url, done) in now)
        {
            done(Pictures?.Invoke(url));
        }
    }

    public void DownloadImage(string url, Action<Texture2D?> done)
    {
        if (HoldDownloads)
        {
            held.Add((url, done));
        }
        else
        {
            done(Pictures?.Invoke(url));
        }
    }
}
