using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using Tessaly.Platform;
using Tessaly.Services;

namespace Tessaly.Desktop;

/// <summary>
/// The machine the desktop game runs on. Addresses are opened by the desktop's own opener program, started
/// directly (never through a shell) with the address as its one argument. Pictures are downloaded and decoded
/// off the main thread by a <see cref="PictureDownloader"/>, with its limits.
/// </summary>
internal sealed class DesktopDevice(IDebugLog log) : IDevice
{
    // Made on the first download: most runs never download a picture, and an HTTP client set up at start-up
    // would hold its memory for nothing.
    private readonly Lazy<PictureDownloader> pictures = new(() => new PictureDownloader(log));

    private MainThreadDispatcher? dispatcher;
    private volatile bool quitRequested;

    public bool InternetReachable => NetworkInterface.GetIsNetworkAvailable();

    public DateTime Now => DateTime.Now;

    public string AppId => BuildSettings.AppId;

    public bool QuitRequested => quitRequested;

    public string? Language => LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>The English name of a culture's language ("French" for fr-CA, "Chinese" for zh-Hant-TW), or null
    /// for the invariant culture (a desktop set to C or POSIX).</summary>
    internal static string? LanguageOf(CultureInfo culture)
    {
        if (culture.Name.Length == 0)
        {
            return null;
        }
        try
        {
            return CultureInfo.GetCultureInfo(culture.TwoLetterISOLanguageName).EnglishName;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Where finished downloads are handed back to the game loop.</summary>
    public void Attach(MainThreadDispatcher mainThread) => dispatcher = mainThread;

    public bool OpenUrl(string url) => OpenUrl(url, () => { });

    /// <summary>Starts the opener; when it ends within <see cref="OpenerWait"/> with a failure (the desktop's
    /// opener finds no browser), <paramref name="failedLater"/> is called on a worker thread. An opener still
    /// running by then has handed the address to a browser.</summary>
    public bool OpenUrl(string url, Action failedLater)
    {
        ArgumentNullException.ThrowIfNull(failedLater);
        if (!SafeUrl.TryParseHttp(url, out var uri))
        {
            return false;
        }
        Process? process;
        try
        {
            process = Process.Start(OpenerFor(uri, CurrentSystem()));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.LogError($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
        if (process is null)
        {
            return false;
        }
        _ = WatchOpener(process, uri.AbsoluteUri, failedLater);
        return true;
    }

    /// <summary>How long an opener is watched for a failure.</summary>
    internal static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(10);

    private async Task WatchOpener(Process process, string address, Action failedLater)
    {
        using (process)
        {
            try
            {
                await process.WaitForExitAsync().WaitAsync(OpenerWait).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                return;
            }
            if (process.ExitCode != 0)
            {
                log.LogError($"could not open {address}: {process.StartInfo.FileName} ended with code {process.ExitCode}");
                failedLater();
            }
        }
    }

    /// <summary>The clipboard of the window's desktop; nothing without a window (headless runs).</summary>
    public void CopyText(string text)
    {
        if (Raylib_cs.Raylib.IsWindowReady())
        {
            Raylib_cs.Raylib.SetClipboardText(text);
        }
    }

    public void Quit() => quitRequested = true;

    public void DownloadImage(string url, Action<Texture2D?> done) => DownloadImage(url, 0, 0, done);

    // Scaled down on the download's worker thread, as it is decoded.
    public void DownloadImage(string url, int fitWidth, int fitHeight, Action<Texture2D?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (dispatcher is not { } mainThread)
        {
            done(null);
            return;
        }
        pictures.Value.Download(url, mainThread, done, fitWidth, fitHeight);
    }

    /// <summary>The opener program for an address on the given system, started without a shell.</summary>
    internal static ProcessStartInfo OpenerFor(Uri address, OpenerSystem system)
    {
        var info = new ProcessStartInfo { UseShellExecute = false };
        switch (system)
        {
            case OpenerSystem.Windows:
                // The URL protocol handler of the shell's own library, called without cmd.exe.
                info.FileName = "rundll32.exe";
                info.ArgumentList.Add("url.dll,FileProtocolHandler");
                break;
            case OpenerSystem.MacOS:
                info.FileName = "open";
                break;
            default:
                info.FileName = "xdg-open";
                break;
        }
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    private static OpenerSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? OpenerSystem.Windows
        : OperatingSystem.IsMacOS() ? OpenerSystem.MacOS
        : OpenerSystem.Freedesktop;
}
