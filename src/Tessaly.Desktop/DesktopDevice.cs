using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>
/// The machine the desktop game runs on. Addresses are opened by the desktop's own opener program, started
/// directly (never through a shell) with the address as its one argument. Pictures are downloaded off the
/// main thread and decoded on it.
/// </summary>
internal sealed class DesktopDevice(IDebugLog log, IImageDecoder? decoder) : IDevice
{
    /// <summary>The largest picture download accepted.</summary>
    public const int MaxImageBytes = 16 * 1024 * 1024;

    // One client for the process: it pools connections and holds no game state.
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private MainThreadDispatcher? dispatcher;
    private volatile bool quitRequested;

    public bool InternetReachable => NetworkInterface.GetIsNetworkAvailable();

    public DateTime Now => DateTime.Now;

    public string AppId => "com.tessaly.game";

    public bool QuitRequested => quitRequested;

    /// <summary>Where finished downloads are handed back to the game loop.</summary>
    public void Attach(MainThreadDispatcher mainThread) => dispatcher = mainThread;

    public bool OpenUrl(string url)
    {
        if (!SafeUrl.TryParseHttp(url, out var uri))
        {
            return false;
        }
        try
        {
            using var process = Process.Start(OpenerFor(uri, CurrentSystem()));
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.LogError($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public void Quit() => quitRequested = true;

    public void DownloadImage(string url, Action<Texture2D?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var mainThread = dispatcher;
        if (mainThread is null || decoder is null || !SafeUrl.TryParseHttp(url, out var uri))
        {
            done(null);
            return;
        }
        _ = Task.Run(async () =>
        {
            var bytes = await FetchAsync(uri).ConfigureAwait(false);
            mainThread.Post(() => done(bytes is null ? null : DecodeOrNull(bytes, uri)));
        });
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

    private async Task<byte[]?> FetchAsync(Uri uri)
    {
        try
        {
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            if (response.Content.Headers.ContentLength is > MaxImageBytes)
            {
                throw new InvalidDataException("the picture is too large");
            }
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxImageBytes)
                {
                    throw new InvalidDataException("the picture is too large");
                }
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidDataException)
        {
            log.LogError($"download of {uri.AbsoluteUri} failed: {e.Message}");
            return null;
        }
    }

    private Texture2D? DecodeOrNull(byte[] bytes, Uri uri)
    {
        try
        {
            return decoder!.Decode(bytes);
        }
        catch (Exception e)
        {
            log.LogError($"picture from {uri.AbsoluteUri} could not be decoded: {e.Message}");
            return null;
        }
    }
}
