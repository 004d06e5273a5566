using System.Numerics;

namespace Tessaly.Board;

/// <summary>
/// The board engine's designer values, authored in assets/scene/board.json. Every field here except
/// <see cref="palette"/> and <see cref="trays"/> has the shipped value as its default, so a field missing
/// from the file keeps it; those two default to empty and come from the file.
/// </summary>
public sealed class BoardValues
{
    /// <summary>The embedded file's name under assets/scene/.</summary>
    public const string AssetName = "board";

    public int numberRow = 8;
    public int numberCol = 8;

    /// <summary>Seconds between the clearing and each removal wave.</summary>
    public float waitDelete = 0.05f;

    /// <summary>Seconds before each old block of a removal wave.</summary>
    public float waitPerUnit = 0.03f;

    /// <summary>Seconds one block takes to turn grey at game over.</summary>
    public float durationGray = 0.3f;

    /// <summary>Seconds between two blocks starting to turn grey.</summary>
    public float waitUnit = 0.02f;

    public float fullGray = 0.9f;
    public float halfGray = 0.5f;
    public float nonGray;

    /// <summary>Grey steps per palette colour.</summary>
    public int preload = 10;

    /// <summary>The screen-wide grey filter's fade seconds and strength.</summary>
    public float colorControllerDuration = 0.5f;
    public float colorControllerMaxGray = 1f;

    /// <summary>Block settling after a glide, clear-effect shrink and its length.</summary>
    public float durationDrop = 0.1f;
    public float targetScale = 0.75f;
    public float durationScaleEffect = 0.1f;

    /// <summary>The palette, "#RRGGBB" texts; colour i is palette entry i.</summary>
    public string[] palette = [];

    public ArtValues art = new();

    public TrayValues[] trays = [];

    /// <summary>Tint of the hint markers.</summary>
    public string hintColor = "#FFFFFF66";

    /// <summary>The values shared by every tray.</summary>
    public float trayScale = 0.5f;
    public float durationLight = 0.15f;
    public float durationIn = 0.2f;
    public float duration = 0.25f;
    public string ac1 = "OutQuad";
    public string ac2 = "InOutSine";

    /// <summary>Width and height, in world units, of the area that takes a press on a tray.</summary>
    public float[] trayTouchSize = [2.6f, 2.6f];

    /// <summary>The designer values of the embedded file.</summary>
    public static BoardValues Load() => Assets.SceneValues<BoardValues>(AssetName);

    /// <summary>The pictures' look.</summary>
    public sealed class ArtValues
    {
        /// <summary>Side of a block picture in pixels; one picture covers one cell.</summary>
        public int blockPixels = 96;

        /// <summary>Fractions of the picture side.</summary>
        public float blockInset = 0.03f;
        public float cornerRadius = 0.16f;
        public float bevelWidth = 0.11f;
        public float rimWidth = 1.2f;

        /// <summary>Blend amounts towards white or black.</summary>
        public float bevelLight = 0.45f;
        public float bevelDark = 0.4f;
        public float rimDark = 0.55f;
        public float faceShade = 0.12f;
        public float faceLift = 0.12f;
        public float gloss = 0.42f;

        /// <summary>The drop shadow: softness as a fraction of its side, its offset in cells and opacity.</summary>
        public float shadowSoftness = 0.18f;
        public float[] shadowOffset = [0.06f, -0.1f];
        public float shadowAlpha = 0.45f;
        public float shadowScale = 1.1f;
    }

    /// <summary>One tray's place and slide-in points (world units; the slide-in points are raised by the
    /// tray's height + 2.11 when it starts).</summary>
    public sealed class TrayValues
    {
        public float[] position = [0f, 0f];
        public float[] startPos1 = [0f, 0f];
        public float[] startPos2 = [0f, 0f];

        public Vector2 Position => new(position[0], position[1]);
        public Vector2 StartPos1 => new(startPos1[0], startPos1[1]);
        public Vector2 StartPos2 => new(startPos2[0], startPos2[1]);
    }
}
