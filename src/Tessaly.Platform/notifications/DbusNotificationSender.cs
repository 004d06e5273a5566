using Tmds.DBus.Protocol;

namespace Tessaly.Platform;

/// <summary>
/// Shows notifications through the desktop's notification service, <c>org.freedesktop.Notifications</c>
/// <c>Notify</c> on the session bus, with the app's name and icon, its tint as a hint and sound on. With no
/// session bus, or no service on it, the failure is logged and reported as not delivered.
/// Thread-safe: calls are serialised over one lazily opened connection.
/// </summary>
public sealed class DbusNotificationSender : INotificationSender, IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>The hint that carries the notification's tint as "#RRGGBB".</summary>
    public const string TintHint = "x-tessaly-tint";

    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly string appName;
    private readonly string appIcon;
    private readonly string tint;
    private readonly string? address;
    private readonly IDebugLog log;
    private readonly SemaphoreSlim gate = new(1, 1);
    private DBusConnection? connection;

    /// <param name="address">The bus address; null: the session bus of the environment.</param>
    public DbusNotificationSender(string appName, string appIcon, Color32 tint, IDebugLog log, string? address = null)
    {
        this.appName = appName;
        this.appIcon = appIcon;
        this.tint = $"#{tint.r:X2}{tint.g:X2}{tint.b:X2}";
        this.log = log;
        this.address = address;
    }

    public async Task<bool> SendAsync(string title, string body, CancellationToken cancel = default)
    {
        await gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            var bus = await ConnectAsync().ConfigureAwait(false);
            if (bus is null)
            {
                return false;
            }
            var id = await bus.CallMethodAsync(NotifyMessage(bus, title, body), (m, _) => m.GetBodyReader().ReadUInt32())
                .WaitAsync(CallTimeout, cancel).ConfigureAwait(false);
            log.Log($"notification shown (id {id}): {title}");
            return true;
        }
        // Whatever the bus or the service did (no daemon, no service, an error reply, a timeout), the
        // notification stays planned; only the caller's own cancellation goes through.
        catch (Exception e) when (!cancel.IsCancellationRequested)
        {
            log.Log($"notification not delivered, it stays planned: {e.Message}");
            Drop();
            return false;
        }
        finally
        {
            gate.Release();
        }
    }

    public void Dispose()
    {
        Drop();
        gate.Dispose();
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        if (connection is not null)
        {
            return connection;
        }
        var where = address ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(where))
        {
            log.Log("notification not delivered, it stays planned: no session bus");
            return null;
        }
        var fresh = new DBusConnection(where);
        try
        {
            await fresh.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
        }
        catch
        {
            fresh.Dispose();
            throw;
        }
        connection = fresh;
        return fresh;
    }

    private void Drop()
    {
        connection?.Dispose();
        connection = null;
    }

    // Notify(app_name s, replaces_id u, app_icon s, summary s, body s, actions as, hints a{sv}, expire_timeout i) -> u
    private MessageBuffer NotifyMessage(DBusConnection bus, string title, string body)
    {
        using var w = bus.GetMessageWriter();
        w.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        w.WriteString(appName);
        w.WriteUInt32(0);
        w.WriteString(appIcon);
        w.WriteString(title);
        w.WriteString(body);
        w.WriteArray(Array.Empty<string>());
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("desktop-entry");
        w.WriteVariantString("tessaly");
        w.WriteDictionaryEntryStart();
        w.WriteString("suppress-sound");
        w.WriteVariantBool(false);
        w.WriteDictionaryEntryStart();
        w.WriteString("sound-name");
        w.WriteVariantString("message-new-instant");
        w.WriteDictionaryEntryStart();
        w.WriteString("urgency");
        w.WriteVariantByte(1);
        w.WriteDictionaryEntryStart();
        w.WriteString(TintHint);
        w.WriteVariantString(tint);
        w.WriteDictionaryEnd(hints);
        w.WriteInt32(-1);
        return w.CreateMessage();
    }
}
