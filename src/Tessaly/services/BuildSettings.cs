namespace Tessaly.Services;

/// <summary>
/// The operator's values, fixed when the game is built: identifiers of the app and its ad units, the store
/// and advertiser pages, the privacy-policy page and the remote configuration and analytics addresses. Change them here and nowhere else.
/// </summary>
public static class BuildSettings
{
    /// <summary>The app's package identifier.</summary>
    public const string AppId = "com.tessaly.game";

    /// <summary>The application id registered with the banner and interstitial ad network.</summary>
    public const string AdAppId = "tessaly-app-0000000000";

    /// <summary>The banner ad-unit id (also the id of the adaptive banner).</summary>
    public const string BannerAdUnitId = "tessaly-banner-0000000000";

    /// <summary>The interstitial ad-unit id.</summary>
    public const string InterstitialAdUnitId = "tessaly-interstitial-0000000000";

    /// <summary>The ad-exchange banner unit path: "/" network code "/" unit code.</summary>
    public const string ExchangeBannerUnitPath = "/0000000/tessaly_banner";

    /// <summary>The ad-exchange interstitial unit path: "/" network code "/" unit code.</summary>
    public const string ExchangeInterstitialUnitPath = "/0000000/tessaly_interstitial";

    /// <summary>The game id registered with the video ad network.</summary>
    public const string VideoGameId = "0000000";

    /// <summary>The store's page address for an app, to which the app's package identifier is appended.</summary>
    public const string StorePageAddress = "https://tessaly.example/store/apps/details?id=";

    /// <summary>The advertiser's page a click on a test ad opens.</summary>
    public const string AdvertiserUrl = "https://tessaly.example/advertiser";

    /// <summary>
    /// Where analytics events are uploaded when the host is given no address: an absolute http/https
    /// URL, or null to keep them in the local record only.
    /// </summary>
    public const string? AnalyticsAddress = null;

    /// <summary>The privacy-policy web page opened from the game.</summary>
    public const string PrivacyPolicyUrl = "https://tessaly.example/privacy";

    /// <summary>
    /// Where remote configuration is fetched from when the host is given no address: an absolute
    /// http/https URL, or null to run on the built-in values.
    /// </summary>
    public const string? RemoteConfigAddress = null;
}
