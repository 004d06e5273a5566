using System.Text.Json;

namespace Tessaly.Desktop;

/// <summary>The host's designer values, authored in desktop.json beside this project.</summary>
internal sealed class DesktopValues
{
    public string title = "Tessaly";
    public int windowWidth = 540;
    public int windowHeight = 960;
    public int minWindowWidth = 180;
    public int minWindowHeight = 320;

    /// <summary>Colour of the bars beside the game's picture ("#RRGGBB").</summary>
    public string barColor = "#07090D";

    /// <summary>Pixel size the fonts are rasterised at; smaller texts are drawn from its mipmaps.</summary>
    public int fontSize = 96;

    public int atlasPageSize = 2048;
    public int atlasPadding = 2;

    /// <summary>Offset of a screen text's shadow, as a fraction of its font size.</summary>
    public float textShadowOffset = 0.06f;

    /// <summary>Width of a world text's outline, as a fraction of its font size.</summary>
    public float textOutlineWidth = 0.06f;

    /// <summary>Height of one line of a multi-line text, as a multiple of its font size.</summary>
    public float lineHeight = 1.15f;

    /// <summary>The values shipped in the executable.</summary>
    public static DesktopValues Load()
    {
        using var stream = typeof(DesktopValues).Assembly.GetManifestResourceStream("Tessaly.Desktop.desktop.json")
            ?? throw new FileNotFoundException("desktop.json is not embedded");
        return JsonSerializer.Deserialize<DesktopValues>(stream, Assets.JsonOptions) ?? new DesktopValues();
    }
}
