using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Designer values of the pictures (assets/scene/art.json): pixel sizes, pixels per world unit and the
/// palette. Colours are "#RRGGBB" or "#RRGGBBAA" texts. The file is their one source and gives every field but
/// the look colours, which come from the looks' file.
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

    // The colours that change with the look. The looks' file (assets/scene/themes.json) is their one source:
    // the shipped values hold the first look's, and a chosen look puts in its own.
    [FilledElsewhere] public string backgroundTop = "";
    [FilledElsewhere] public string backgroundBottom = "";
    [FilledElsewhere] public string backgroundGlow = "";
    [FilledElsewhere] public string vignette = "";
    [FilledElsewhere] public string boardFill = "";
    [FilledElsewhere] public string boardRim = "";
    [FilledElsewhere] public string tileLight = "";
    [FilledElsewhere] public string tileDark = "";
    [FilledElsewhere] public string panelTop = "";
    [FilledElsewhere] public string panelBottom = "";
    [FilledElsewhere] public string panelRim = "";
    [FilledElsewhere] public string buttonTop = "";
    [FilledElsewhere] public string buttonBottom = "";
    [FilledElsewhere] public string roundButtonTop = "";
    [FilledElsewhere] public string roundButtonBottom = "";

    // The colours every look shares.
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
    public string progressTrough = "";
    public string progressLeft = "";
    public string progressRight = "";
    public string pointerGlow = "";
    public string skin = "";
    public string skinShade = "";

    /// <summary>The shipped values, in the first look's colours.</summary>
    public static ArtValues Load()
    {
        var values = Assets.SceneValues("art", AppJson.Default.ArtValues);
        ThemeValues.First.PutInto(values);
        return values;
    }

    /// <summary>A palette entry as a colour.</summary>
    public static Color Hex(string text) => Color.FromHex(text);
}
