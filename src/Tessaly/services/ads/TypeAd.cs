namespace Tessaly.Services;

/// <summary>The networks the mediation can pick for banners and interstitials.</summary>
public enum TypeAd
{
    NONE = 0,
    ADMOB = 1,
    FAN = 2,
}
