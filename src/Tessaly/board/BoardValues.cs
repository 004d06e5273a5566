using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>
/// The board engine's designer values, authored in assets/scene/board.json, their one source: the file
/// gives every field (see <see cref="DesignerValues"/>), so none has a default here.
/// </summary>
public sealed class BoardValues
{
    /// <summary>The embedded file's name under assets/scene/.</summary>
    public const string AssetName = "board";

    public int numberRow;
    public int numberCol;

    /// <summary>Seconds between the clearing and each removal wave.</summary>
    public float waitDelete;

    /// <summary>Seconds before each old block of a removal wave.</summary>
    public float waitPerUnit;

    /// <summary>Seconds one block takes to turn grey at game over.</summary>
    public float durationGray;

    /// <summary>Seconds between two blocks starting to turn grey.</summary>
    public float waitUnit;

    public float fullGray;
    public float halfGray;
    public float nonGray;

    /// <summary>Grey steps per palette colour.</summary>
    public int preload;

    /// <summary>The screen-wide grey filter's fade seconds and strength.</summary>
    public float colorControllerDuration;
    public float colorControllerMaxGray;

    /// <summary>Block settling after a glide, clear-effect shrink and its length.</summary>
    public float durationDrop;
    public float targetScale;
    public float durationScaleEffect;

    /// <summary>The palette, "#RRGGBB" texts; colour i is palette entry i. The first look's block colours
    /// (assets/scene/themes.json, their one source).</summary>
    [FilledElsewhere]
    public string[] palette = [];

    public ArtValues art = new();

    public TrayValues[] trays = [];

    /// <summary>Tint of the hint markers.</summary>
    public string hintColor = "";

    /// <summary>The values shared by every tray.</summary>
    public float trayScale;
    public float durationLight;
    public float durationIn;
    public float duration;
    public Ease ac1;
    public Ease ac2;

    /// <summary>Width and height, in world units, of the area that takes a press on a tray.</summary>
    public float[] trayTouchSize = [];

    /// <summary>The designer values of the embedded file.</summary>
    public static BoardValues Load()
    {
        var values = Assets.SceneValues(AssetName, BoardJson.Default.BoardValues);
        values.palette = [.. ThemeValues.First.palette];
        return values;
    }

    /// <summary>The pictures' look.</summary>
    public sealed class ArtValues
    {
        /// <summary>Side of a block picture in pixels; one picture covers one cell.</summary>
        public int blockPixels;

        /// <summary>Fractions of the picture side.</summary>
        public float blockInset;
        public float cornerRadius;
        public float bevelWidth;
        public float rimWidth;

        /// <summary>Blend amounts towards white or black.</summary>
        public float bevelLight;
        public float bevelDark;
        public float rimDark;
        public float faceShade;
        public float faceLift;
        public float gloss;

        /// <summary>The drop shadow: softness as a fraction of its side, its offset in cells and opacity.</summary>
        public float shadowSoftness;
        public float[] shadowOffset = [];
        public float shadowAlpha;
        public float shadowScale;
    }

    /// <summary>One tray's place and slide-in points (world units; the slide-in points are raised by the
    /// tray's height + 2.11 when it starts).</summary>
    public sealed class TrayValues
    {
        public float[] position = [];
        public float[] startPos1 = [];
        public float[] startPos2 = [];

        public Vector2 Position => new(position[0], position[1]);
        public Vector2 StartPos1 => new(startPos1[0], startPos1[1]);
        public Vector2 StartPos2 => new(startPos2[0], startPos2[1]);
    }
}
