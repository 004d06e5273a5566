using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Compose;

/// <summary>
/// Designer values of the app shell (assets/scene/app.json): the loading screen, the camera and screen
/// layout, the board's background tiles and intro wave, the dimming overlay. The file is their one
/// source and gives every field (see <see cref="DesignerValues"/>). Screen values are in the game's screen pixels (1080 × 1920 for the
/// shipped layout), world values in board cells.
/// </summary>
public sealed class AppValues
{
    /// <summary>The values as authored.</summary>
    public static AppValues Load() => Assets.SceneValues("app", ComposeJson.Default.AppValues);

    public LoadingValues loading = new();
    public LayoutValues layout = new();

    /// <summary>The loading screen of the boot scene.</summary>
    public sealed class LoadingValues
    {
        /// <summary>Loading time of every start but the first, in seconds.</summary>
        public float duration;

        /// <summary>Loading time of the app's first start, in seconds.</summary>
        public float minDuration;

        public float titleY;
        public float titleWidth;
        public float titleHeight;
        public float barY;
        public float barWidth;
        public float barHeight;
        public float pointerSize;

        /// <summary>How far above the bar's centre line the pointer rides.</summary>
        public float pointerLift;
        public string backgroundColor = "";
        public string barFillColor = "";
    }

    /// <summary>The camera over the board, the tiles and the intro wave.</summary>
    public sealed class LayoutValues
    {
        /// <summary>World point the camera looks at (the board spans -0.5 … 7.5 on both axes).</summary>
        public float cameraX;
        public float cameraY;

        public float orthographicSizeMin;

        /// <summary>Total world margin added to the board's width.</summary>
        public float distanceEdge;

        // The trays' world y and the top bar's anchored y on a 16:9 screen are where their builders put
        // them; these say how far they move on taller screens.

        /// <summary>How far the trays move down per unit of extra screen height ratio.</summary>
        public float F;

        /// <summary>How far the top bar moves per unit of extra screen height ratio.</summary>
        public float FUI;

        public float waitStep;
        public float durationScaleUp;

        /// <summary>The tiles' growth curve, named as a tween ease; an overshooting one makes them pop.</summary>
        public Ease acScale;

        /// <summary>Drawing order of the tiles (below the blocks).</summary>
        public int tileSortingOrder;

        /// <summary>Drawing order of the full-view backdrop.</summary>
        public int backgroundSortingOrder;

        public string cameraBackground = "";
        public string blurColor = "";

        /// <summary>The arrangement of a screen wider than tall.</summary>
        public LandscapeLayout landscape = new();
    }
}
