namespace Tessaly.Platform;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IDevice
{
    bool InternetReachable { get; }

    /// <summary>Local date and time.</summary>
    DateTime Now { get; }

    /// <summary>The app's package identifier.</summary>
    string AppId { get; }

    /// <summary>Opens an absolute http or https address in the browser; anything else is refused (false).</summary>
    bool OpenUrl(string url);

    /// <summary>As <see cref="OpenUrl(string)"/>; an opener that was started but then reports that no browser
    /// could be opened calls <paramref name="failedLater"/>, on any thread.</summary>
    bool OpenUrl(string url, Action failedLater) => OpenUrl(url);

    /// <summary>Puts a text on the desktop's clipboard, where there is one.</summary>
    void CopyText(string text)
    {
    }

    /// <summary>Asks the host to quit; the host sends the app to the background first.</summary>
    void Quit();

    bool QuitRequested { get; }

    /// <summary>The language the user's desktop speaks, by its English name ("French"), or null when unknown: the
    /// game's language until the player's own choice is stored.</summary>
    string? Language => null;

    /// <summary>Downloads a picture; the callback runs on the main thread with null on failure.</summary>
    void DownloadImage(string url, Action<Texture2D?> done);

    /// <summary>Downloads a picture that is drawn at most <paramref name="fitWidth"/> x <paramref name="fitHeight"/>:
    /// it is kept at that size (scaled down, keeping its shape). The callback runs on the main thread with null on
    /// failure.</summary>
    void DownloadImage(string url, int fitWidth, int fitHeight, Action<Texture2D?> done) =>
        DownloadImage(url, t => done(t is null ? null : PictureFit.Fit(t, fitWidth, fitHeight)));
}
