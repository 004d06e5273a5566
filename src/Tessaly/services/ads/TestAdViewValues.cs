namespace Tessaly.Services;

/// <summary>The look of the test ads: colours (hex, with opacity) and sizes in screen pixels.</summary>
public sealed class TestAdViewValues
{
    public string textColor = "#FFFFFF";
    public string darkTextColor = "#23254F";
    public string mutedTextColor = "#6B6E9A";
    public string unitTextColor = "#B9BCF2";
    public string accentColor = "#6A4CF0";
    public string bannerColor = "#F4F2FF";
    public string coverColor = "#05061AEE";
    public string ctaColor = "#23B26D";
    public string waitColor = "#4A4D8C";
    public string closeColor = "#E0455E";
    public float cardWidth = 900f;
    public float cardHeight = 1400f;
    public float controlSize = 120f;
    public float pulse = 0.06f;
    public float pulseSpeed = 3f;

    /// <summary>Seconds the full-screen card takes to fade in.</summary>
    public float fadeInSeconds = 0.2f;

    /// <summary>Seconds after the card appears before a press on it may open the advertiser's page.</summary>
    public float clickGuardSeconds = 0.5f;
}
