namespace Tessaly.Platform;

/// <summary>
/// Opens web addresses for the game (the privacy page, an ad's page, store pages) through the device, and
/// makes a failure visible: when no browser could be started for an address the game meant to open, the
/// address goes to the clipboard and every listener of <see cref="Failed"/> hears of it (the game shows a
/// short notice), on the main thread. Addresses that are not absolute http or https are refused quietly, as
/// the device refuses them.
/// </summary>
public sealed class LinkOpener(GameContext context)
{
    /// <summary>Told of an address no browser could be opened for (after it was copied to the clipboard).</summary>
    public event Action<string>? Failed;

    /// <summary>Opens <paramref name="url"/>; false when it was refused or the opener could not be started
    /// (a failure the opener reports later is announced through <see cref="Failed"/> too).</summary>
    public bool Open(string url)
    {
        if (!SafeUrl.TryParseHttp(url, out _))
        {
            return false;
        }
        var reported = 0;
        void Fail()
        {
            if (Interlocked.Exchange(ref reported, 1) == 0)
            {
                context.Dispatcher.Post(() => Report(url));
            }
        }
        if (context.Device.OpenUrl(url, Fail))
        {
            return true;
        }
        Fail();
        return false;
    }

    private void Report(string url)
    {
        context.Log.Log($"no browser could be opened for {url}; the address is on the clipboard");
        context.Device.CopyText(url);
        Failed?.Invoke(url);
    }
}
