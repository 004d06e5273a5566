/*
 * Runs a dbus-daemon as a child process, so that a test talks to a bus apart from the user's own
 * session. TryStart launches the daemon and takes the first line it prints as the bus address.
 * StartNotificationServiceAsync then opens a connection that owns the notification name, and
 * Handler turns incoming Notify calls into entries in Calls. Dispose closes that connection first
 * and then ends the daemon.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Tessaly.Tests.Platform.Notifications;

/// <summary>
/// A private session bus for one test: its own <c>dbus-daemon</c>, and optionally a stand-in desktop
/// notification service on it that records every <c>Notify</c> call and answers with a new id.
/// </summary>
internal sealed class PrivateSessionBus : IDisposable
{
    private readonly Process daemon;
    private DBusConnection? serviceConnection;

    private PrivateSessionBus(Process daemon, string address)
    {
        this.daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    /// <summary>The recorded calls, in order.</summary>
    public List<NotifyCall> Calls { get; } = new();

    /// <summary>A started bus, or null (with the reason) when no dbus-daemon can be started here.</summary>
    public static PrivateSessionBus? TryStart(out string reason)
    {
        Process? p = null;
        try
        {
            // --nofork keeps the daemon in the started process, so that Kill in Dispose reaches
            // the bus itself; --print-address sends the address to standard output.
            var info = new ProcessStartInfo("dbus-daemon", "--session --nofork --print-address")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            p = Process.Start(info);
            // Only one line is read, because the daemon keeps its output open while it runs. The
            // wait ends after ten seconds with a TimeoutException, which GetResult rethrows
            // unwrapped, so the filter below can match it.
            var line = p?.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
            if (p is null || string.IsNullOrEmpty(line))
            {
                reason = "dbus-daemon printed no address";
                p?.Kill();
                return null;
            }
            reason = "";
            return new PrivateSessionBus(p, line.Trim());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or TimeoutException or InvalidOperationException)
        {
            p?.Dispose();
            reason = $"dbus-daemon cannot be started: {e.Message}";
            return null;
        }
    }

    /// <summary>Puts the stand-in notification service on the bus.</summary>
    public async Task StartNotificationServiceAsync()
    {
        serviceConnection = new DBusConnection(Address);
        await serviceConnection.ConnectAsync();
        // The handler is in place before the name is requested, so a client that sees the name
        // owned finds Notify answered.
        serviceConnection.AddMethodHandler(new Handler(this));
        await serviceConnection.RequestNameAsync("org.freedesktop.Notifications");
    }

    public void Dispose()
    {
        serviceConnection?.Dispose();
        try
        {
            daemon.Kill();
            daemon.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
        }
        daemon.Dispose();
    }

    public sealed record NotifyCall(string AppName, string Icon, string Summary, string Body, Dictionary<string, VariantValue> Hints, int Timeout);

    private sealed class Handler(PrivateSessionBus bus) : IPathMethodHandler
    {
        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // Other members, GetCapabilities for example, get an unknown-method error instead of
            // leaving the caller waiting.
            if (request.InterfaceAsString != "org.freedesktop.Notifications" || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            // The body can only be read in wire order, susssasa{sv}i. The uint and the string
            // array are read and dropped just to reach the values behind them.
            var r = request.GetBodyReader();
            var app = r.ReadString();
            r.ReadUInt32();
            var icon = r.ReadString();
            var summary = r.ReadString();
            var body = r.ReadString();
            r.ReadArrayOfString();
            var hints = r.ReadDictionaryOfStringToVariantValue();
            var timeout = r.ReadInt32();
            uint id;
            // Adding and counting share one lock, so two calls cannot get the same id. The first
            // call gets 1, since the count is taken after the add.
            lock (bus.Calls)
            {
                bus.Calls.Add(new NotifyCall(app, icon, summary, body, hints, timeout));
                id = (uint)bus.Calls.Count;
            }
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(id);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }
}
