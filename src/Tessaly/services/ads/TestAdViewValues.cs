namespace Tessaly.Services;

/// <summary>The look of the test ads (assets/scene/services.json, "testAdView"): colours (hex, with opacity)
/// and sizes in screen pixels.</summary>
public sealed class TestAdViewValues
{
    public string textColor = "";
    public string darkTextColor = "";
    public string mutedTextColor = "";
    public string unitTextColor = "";
    public string accentColor = "";
    public string bannerColor = "";
    public string coverColor = "";
    public string ctaColor = "";
    public string waitColor = "";
    public string closeColor = "";
    public float cardWidth;
    public float cardHeight;
    public float controlSize;
    public float pulse;
    public float pulseSpeed;

    /// <summary>Seconds the full-screen card takes to fade in.</summary>
    public float fadeInSeconds;

    /// <summary>Seconds after the card appears before a press on it may open the advertiser's page.</summary>
    public float clickGuardSeconds;
}
