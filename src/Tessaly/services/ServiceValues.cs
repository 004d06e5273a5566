using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessaly.Services;

/// <summary>The designer values of the services (assets/scene/services.json) and the built-in notification
/// list (assets/notifications.json).</summary>
public sealed class ServiceValues
{
    private static readonly Lazy<ServiceValues> Shared = new(Load);

    public NotificationValues notifications = new();
    public bool allowMoreAppAppearManyTime;

    /// <summary>The initial list of the game-over row.</summary>
    public string listViewAds = "";

    /// <summary>The values as authored; read once, never changed.</summary>
    public static ServiceValues Current => Shared.Value;

    /// <summary>The built-in notification list, used while the configuration has none.</summary>
    public static string DefaultNotificationList => Assets.ReadText("notifications.json");

    public static ServiceValues Load()
    {
        var options = new JsonSerializerOptions(Assets.JsonOptions);
        options.Converters.Add(new JsonStringEnumConverter());
        return JsonSerializer.Deserialize<ServiceValues>(Assets.ReadText("scene/services.json"), options) ?? new ServiceValues();
    }

    public sealed class NotificationValues
    {
        public bool enableNotify = true;
        public Orvel_NotificationItem[] items = [];
    }
}
