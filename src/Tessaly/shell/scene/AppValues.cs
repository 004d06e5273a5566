using Tessaly.Platform;

namespace Tessaly.Shell;

/// <summary>
/// Designer values of the app shell (assets/scene/app.json): the loading screen, the camera and screen
/// layout, the board's background tiles and intro wave, the dimming overlay. Fields missing from the
/// file keep these defaults. Screen values are in the game's screen pixels (1080 × 1920 for the
/// shipped layout), world values in board cells.
/// </summary>
public sealed class AppValues
{
    /// <summary>The values as authored.</summary>
    public static AppValues Load() => Assets.SceneValues<AppValues>("app");

    public LoadingValues loading = new();
    public LayoutValues layout = new();

    /// <summary>The loading screen of the boot scene.</summary>
    public sealed class LoadingValues
    {
        /// <summary>Loading time of every start but the first, in seconds.</summary>
        public float duration = 1.6f;

        /// <summary>Loading time of the app's first start, in seconds.</summary>
        public float minDuration = 1.0f;

        public float titleY = 1180f;
        public float titleWidth = 800f;
        public float titleHeight = 240f;
        public float barY = 560f;
        public float barWidth = 640f;
        public float barHeight = 56f;
        public float pointerSize = 72f;

        /// <summary>How far above the bar's centre line the pointer rides.</summary>
        public float pointerLift = 52f;
        public string backgroundColor = "#1B1642";
        public string barFillColor = "#FFC94D";
    }

    /// <summary>The camera over the board, the tiles and the intro wave.</summary>
    public sealed class LayoutValues
    {
        /// <summary>World point the camera looks at (the board spans -0.5 … 7.5 on both axes).</summary>
        public float cameraX = 3.5f;
        public float cameraY = 3.0f;

        public float orthographicSizeMin = 7.6f;

        /// <summary>Total world margin added to the board's width.</summary>
        public float distanceEdge = 1.4f;

        // The trays' world y and the top bar's anchored y on a 16:9 screen are where their builders put
        // them; these say how far they move on taller screens.

        /// <summary>How far the trays move down per unit of extra screen height ratio.</summary>
        public float F = 1.6f;

        /// <summary>How far the top bar moves per unit of extra screen height ratio.</summary>
        public float FUI = 180f;

        public float waitStep = 0.045f;
        public float durationScaleUp = 0.32f;

        /// <summary>The tiles' growth curve, named as a tween ease; an overshooting one makes them pop.</summary>
        public string acScale = nameof(Ease.OutBack);

        /// <summary>Drawing order of the tiles (below the blocks).</summary>
        public int tileSortingOrder = -5;

        /// <summary>Drawing order of the full-view backdrop.</summary>
        public int backgroundSortingOrder = -20;

        public string cameraBackground = "#150F33";
        public string blurColor = "#000000";
    }
}
