using Tessaly.Platform;

namespace Tessaly.Shell;

/// <summary>
/// Designer values of the pictures (assets/scene/art.json): pixel sizes, pixels per world unit and the
/// palette. Colours are "#RRGGBB" or "#RRGGBBAA" texts. The file is their one source and gives every field.
/// </summary>
public sealed class ArtValues
{
    // Pixel sizes.
    public int backgroundWidth;
    public int backgroundHeight;
    public int cellPixels;
    public int boardCells;
    public int boardPixelsPerCell;
    public float boardMargin;
    public int iconSize;
    public int trophySize;
    public int crownWidth;
    public int crownHeight;
    public int fingerSize;
    public int praiseHeight;
    public int praiseMaxWidth;
    public int titleHeight;
    public int titleMaxWidth;
    public int gameOverHeight;
    public int bestLabelHeight;
    public int raysSize;
    public int panelSize;
    public int panelBorder;
    public int buttonWidth;
    public int buttonHeight;
    public int buttonBorder;
    public int progressWidth;
    public int progressHeight;
    public int progressBorder;
    public int pointerSize;
    public int shardSize;
    public int starSize;
    public int sparkSize;

    /// <summary>Pixels per world unit of screen pictures.</summary>
    public float screenPixelsPerUnit;

    /// <summary>Pixels per world unit of the praise words (shown over the board).</summary>
    public float praisePixelsPerUnit;

    /// <summary>Pixels per world unit of the particle pictures (the burst sizes its particles itself).</summary>
    public float particlePixelsPerUnit;

    // Palette.
    public string backgroundTop = "";
    public string backgroundBottom = "";
    public string backgroundGlow = "";
    public string vignette = "";
    public string boardFill = "";
    public string boardRim = "";
    public string tileLight = "";
    public string tileDark = "";
    public string panelTop = "";
    public string panelBottom = "";
    public string panelRim = "";
    public string outline = "";
    public string goldLight = "";
    public string goldMid = "";
    public string goldDark = "";
    public string goodTop = "";
    public string goodBottom = "";
    public string excellentTop = "";
    public string excellentBottom = "";
    public string perfectTop = "";
    public string perfectBottom = "";
    public string praiseGlow = "";
    public string titleTop = "";
    public string titleMid = "";
    public string titleBottom = "";
    public string gameOverTop = "";
    public string gameOverBottom = "";
    public string buttonTop = "";
    public string buttonBottom = "";
    public string roundButtonTop = "";
    public string roundButtonBottom = "";
    public string progressTrough = "";
    public string progressLeft = "";
    public string progressRight = "";
    public string pointerGlow = "";
    public string skin = "";
    public string skinShade = "";

    /// <summary>The shipped values.</summary>
    public static ArtValues Load() => Assets.SceneValues<ArtValues>("art");

    /// <summary>A palette entry as a colour.</summary>
    public static Color Hex(string text) => Color.FromHex(text);
}
