using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>
/// The designer values of the play screens, authored in assets/scene/play.json. Fields missing from the
/// file keep the defaults written here. Colours are "#RRGGBB" or "#RRGGBBAA" texts; screen places are
/// pixels of the game's screen.
/// </summary>
public sealed class PlayValues
{
    public DragValues drag = new();
    public ShadowValues shadow = new();
    public ScoreValues score = new();
    public TopBarValues topBar = new();
    public LostValues lost = new();
    public TutorialValues tutorial = new();

    /// <summary>The values of this game build, read once from the embedded file.</summary>
    public static PlayValues Load() => Assets.SceneValues<PlayValues>("play");

    public static Color ParseColor(string text) => Color.FromHex(text);

    public sealed class DragValues
    {
        public float scale = 1f;
        public float scaleSmall = 0.55f;
        public float distanceTouch = 2.2f;
        public float duration = 0.16f;
        public float speedMoveDrop = 14f;
    }

    public sealed class ShadowValues
    {
        /// <summary>Opacity of a shadow cell: a translucent copy of the piece's block.</summary>
        public float alpha = 0.45f;
        public float cellScale = 1f;
        public int sortingOrder = 1;

        /// <summary>Opacity and drawing order of the ring over each landing cell; the order is above the
        /// carried piece's.</summary>
        public float rimAlpha = 0.85f;
        public int rimSortingOrder = 6;

        /// <summary>Tint of a carried piece over the board where it cannot land: muted and reddish.</summary>
        public string blockedTint = "#FF8080A6";
    }

    public sealed class ScoreValues
    {
        public float delay = 0.12f;
        public float duration = 1.1f;
        public string startColor = "#FFFFFFFF";
        public string endColor = "#FFFFFF00";

        /// <summary>The fade curve's ease (a name of the tween eases).</summary>
        public string fadeEase = "InQuad";
        public float textSize = 1.1f;
        public string textOutline = "#2A1B4DFF";
        public int textSortingOrder = 22;

        /// <summary>Width of the widest praise picture in world units; the other words share its scale.</summary>
        public float praiseWidth = 6f;
        public int praiseSortingOrder = 21;
        public float praisePopDuration = 0.35f;
    }

    public sealed class TopBarValues
    {
        public float timeMoveTopbar = 0.5f;

        /// <summary>Pixels in one unit of the top bar's moves (the overshoot of 5 units when it slides).</summary>
        public float unit = 12f;
        public float height = 300f;
        public Vector2 scorePlace = new(0f, -140f);
        public Vector2 scoreOutPlace = new(-250f, -150f);
        public Vector2 bestPlace = new(-330f, -150f);
        public Vector2 bestOutPlace = new(-330f, 200f);
        public Vector2 pausePlace = new(420f, -150f);
        public Vector2 replayPlace = new(250f, -150f);
        public Vector2 soundPlace = new(80f, -150f);
        public float scoreFontSize = 120f;
        public float bestFontSize = 56f;
        public float buttonSize = 130f;
        public string textColor = "#FFFFFFFF";
        public string bestColor = "#FFD76AFF";
        public string shadowColor = "#1B1238CC";
        public string buttonColor = "#6C4FE0FF";
    }

    public sealed class LostValues
    {
        public Vector2 panelSize = new(880f, 1180f);
        public float scoreFontSize = 170f;
        public float bestFontSize = 70f;
        public string backdrop = "#0B0720B0";
        public string panelColor = "#2B2159F2";
        public float starSize = 440f;
        public float trophySize = 260f;
        public Vector2 panelPlace = new(0f, 60f);
        public string bestColor = "#FFD76AFF";
        public string textShadow = "#140C30CC";
    }

    public sealed class TutorialValues
    {
        public float durationMoveUp = 0.9f;
        public float durationMoveDown = 0.5f;
        public float durationScale = 0.18f;
        public float durationMoveShort = 0.25f;
        public float fingerSize = 1.6f;
        public int fingerSortingOrder = 30;
    }
}
