using Tessaly.Platform;

namespace Tessaly.Shell;

/// <summary>
/// Designer values of the pictures (assets/scene/art.json): pixel sizes, pixels per world unit and the
/// palette. Colours are "#RRGGBB" or "#RRGGBBAA" texts. Fields missing from the file keep these defaults.
/// </summary>
public sealed class ArtValues
{
    // Pixel sizes.
    public int backgroundWidth = 540;
    public int backgroundHeight = 960;
    public int cellPixels = 96;
    public int boardCells = 8;
    public int boardPixelsPerCell = 64;
    public float boardMargin = 0.22f;
    public int iconSize = 128;
    public int trophySize = 256;
    public int crownWidth = 192;
    public int crownHeight = 160;
    public int fingerSize = 192;
    public int praiseHeight = 200;
    public int praiseMaxWidth = 720;
    public int titleHeight = 240;
    public int titleMaxWidth = 800;
    public int gameOverHeight = 160;
    public int bestLabelHeight = 96;
    public int raysSize = 512;
    public int panelSize = 192;
    public int panelBorder = 64;
    public int buttonWidth = 256;
    public int buttonHeight = 112;
    public int buttonBorder = 52;
    public int progressWidth = 512;
    public int progressHeight = 48;
    public int progressBorder = 24;
    public int pointerSize = 64;
    public int shardSize = 32;
    public int starSize = 48;
    public int sparkSize = 32;

    /// <summary>Pixels per world unit of screen pictures.</summary>
    public float screenPixelsPerUnit = 100f;

    /// <summary>Pixels per world unit of the praise words (shown over the board).</summary>
    public float praisePixelsPerUnit = 110f;

    /// <summary>Pixels per world unit of the particle pictures (the burst sizes its particles itself).</summary>
    public float particlePixelsPerUnit = 32f;

    // Palette.
    public string backgroundTop = "#2A2167";
    public string backgroundBottom = "#0B0E2E";
    public string backgroundGlow = "#5B4BC499";
    public string vignette = "#05061AB0";
    public string boardFill = "#12153AE6";
    public string boardRim = "#4D52A8";
    public string tileLight = "#2E3474";
    public string tileDark = "#252A60";
    public string panelTop = "#3A3D8C";
    public string panelBottom = "#23255E";
    public string panelRim = "#7B80E0";
    public string outline = "#1A0F3D";
    public string goldLight = "#FFF1A8";
    public string goldMid = "#FFC43A";
    public string goldDark = "#C9731A";
    public string goodTop = "#C8FF6A";
    public string goodBottom = "#23C46B";
    public string excellentTop = "#7FF3FF";
    public string excellentBottom = "#4A6BFF";
    public string perfectTop = "#FFF27A";
    public string perfectBottom = "#FF7A2E";
    public string praiseGlow = "#FFFFFF80";
    public string titleTop = "#8FF7FF";
    public string titleMid = "#9C8CFF";
    public string titleBottom = "#FF7AD9";
    public string gameOverTop = "#FFD0E8";
    public string gameOverBottom = "#FF5C8A";
    public string buttonTop = "#8A6CFF";
    public string buttonBottom = "#5436D6";
    public string roundButtonTop = "#6F74E8";
    public string roundButtonBottom = "#3C3FA8";
    public string progressTrough = "#0C0E2C";
    public string progressLeft = "#5CF2FF";
    public string progressRight = "#B06CFF";
    public string pointerGlow = "#8FF7FF";
    public string skin = "#FFFFFF";
    public string skinShade = "#C9CCE8";

    /// <summary>The shipped values.</summary>
    public static ArtValues Load() => Assets.SceneValues<ArtValues>("art");

    /// <summary>A palette entry as a colour.</summary>
    public static Color Hex(string text) => Color.FromHex(text);
}
