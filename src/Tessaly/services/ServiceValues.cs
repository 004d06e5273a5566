using Tessaly.App;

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

    public OverlayValues overlay = new();
    public TestAdViewValues testAdView = new();

    /// <summary>The values as authored; read once, never changed.</summary>
    public static ServiceValues Current => Shared.Value;

    /// <summary>The built-in notification list, used while the configuration has none.</summary>
    public static string DefaultNotificationList => Assets.ReadText("notifications.json");

    /// <summary>The values of the embedded file. An item of the reminder plan may leave out the fields its
    /// kind does not use; a key that names no field is refused.</summary>
    public static ServiceValues Load() =>
        DesignerValues.Read(Assets.ReadText("scene/services.json"), "assets/scene/services.json", ServicesJson.Default.ServiceValues, everyField: false);

    public sealed class NotificationValues
    {
        public bool enableNotify = true;
        public Orvel_NotificationItem[] items = [];
    }

    /// <summary>The colours of the screens drawn over the game (hex, with opacity).</summary>
    public sealed class OverlayValues
    {
        public string closeTint = "";
        public string popupBackdrop = "";
        public string promoBackdrop = "";
    }
}
