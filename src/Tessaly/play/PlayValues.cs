using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Play;

/// <summary>
/// The designer values of the play screens, authored in assets/scene/play.json. The file is their one
/// source and gives every field (see <see cref="DesignerValues"/>). Colours are "#RRGGBB" or "#RRGGBBAA" texts; screen places are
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
    public static PlayValues Load() => Assets.SceneValues("play", PlayJson.Default.PlayValues);

    public static Color ParseColor(string text) => Color.FromHex(text);

    public sealed class DragValues
    {
        public float scale;
        public float scaleSmall;
        public float distanceTouch;
        public float duration;
        public float speedMoveDrop;
    }

    public sealed class ShadowValues
    {
        /// <summary>Opacity of a shadow cell: a translucent copy of the piece's block.</summary>
        public float alpha;
        public float cellScale;
        public int sortingOrder;

        /// <summary>Opacity and drawing order of the ring over each landing cell; the order is above the
        /// carried piece's.</summary>
        public float rimAlpha;
        public int rimSortingOrder;

        /// <summary>Tint of a carried piece over the board where it cannot land: muted and reddish.</summary>
        public string blockedTint = "";
    }

    public sealed class ScoreValues
    {
        public float delay;
        public float duration;
        public string startColor = "";
        public string endColor = "";

        /// <summary>The fade curve's ease (a name of the tween eases).</summary>
        public Ease fadeEase;
        public float textSize;
        public string textOutline = "";
        public int textSortingOrder;

        /// <summary>Width of the widest praise picture in world units; the other words share its scale.</summary>
        public float praiseWidth;
        public int praiseSortingOrder;
        public float praisePopDuration;

        /// <summary>Gap kept between the floating points and the praise picture, in world units.</summary>
        public float praiseGap;
    }

    public sealed class TopBarValues
    {
        public float timeMoveTopbar;

        /// <summary>Pixels in one unit of the top bar's moves (the overshoot of 5 units when it slides).</summary>
        public float unit;
        public float height;
        public Vector2 scorePlace;
        public Vector2 scoreOutPlace;
        public Vector2 bestPlace;
        public Vector2 bestOutPlace;
        public Vector2 pausePlace;
        public Vector2 replayPlace;
        public Vector2 soundPlace;

        /// <summary>The hint button's place, beside the pause button.</summary>
        public Vector2 hintPlace;

        /// <summary>The undo button's place (relaxed games), under the pause button.</summary>
        public Vector2 undoPlace;
        public float scoreFontSize;
        public float bestFontSize;
        public float buttonSize;
        public string textColor = "";
        public string shadowColor = "";
    }

    public sealed class LostValues
    {
        public Vector2 panelSize;
        public float scoreFontSize;
        public float bestFontSize;
        /// <summary>How much of the game the backdrop behind the panel covers (0 … 1); its colour is the chosen look's deepest.</summary>
        public float backdropAlpha;
        public string panelColor = "";
        public float starSize;
        public float trophySize;
        public Vector2 panelPlace;
    }

    public sealed class TutorialValues
    {
        public float durationMoveUp;
        public float durationMoveDown;
        public float durationScale;
        public float durationMoveShort;
        public float fingerSize;
        public int fingerSortingOrder;
    }
}
