using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// Designer values of the shell's presentation pieces (assets/scene/shell.json): fade durations, the
/// particle bursts, the trophy's motion, the pulsing effects, the pause menu, home panel and exit notice.
/// Colours are "#RRGGBB" or "#RRGGBBAA" texts; sizes are screen pixels. The file is their one source
/// and gives every field (see <see cref="DesignerValues"/>).
/// </summary>
public sealed class ShellValues
{
    public FaderValues fader = new();
    public ParticleValues particles = new();
    public CupValues cup = new();
    public LightValues light = new();
    public PanelValues panels = new();
    public ColourValues colours = new();

    /// <summary>The shipped values.</summary>
    public static ShellValues Load() => Assets.SceneValues("shell", AppJson.Default.ShellValues);

    public static Color Hex(string text) => Color.FromHex(text);

    /// <summary>The colours the screens of every layer share: the gold of best scores, stars and badges, the
    /// shade under the texts drawn on them, and the shadow of the labels on pictures and panels.</summary>
    public sealed class ColourValues
    {
        public string gold = "";
        public string shade = "";
        public string labelShadow = "";
    }

    public sealed class FaderValues
    {
        public float durationFade;
        public float durationSwich;
    }

    public sealed class ParticleValues
    {
        public int preload;
        public int burstCount;
        public float lifetimeMin;
        public float lifetimeMax;
        public float speedMin;
        public float speedMax;
        public float sizeMin;
        public float sizeMax;
        public float endSizeFactor;
        public float gravity;
        public float spinMax;
        public int sortingOrder;

        /// <summary>How much the burst's colour is lightened towards white at its start (0 … 1).</summary>
        public float startLighten;
    }

    public sealed class CupValues
    {
        public float duration;
        public float delay;
        public float fromAngle;
        public float toAngle;
        public int timeShake;
        public float durationMove;
        public float distanceMove;
        public float waitMoveDown;
        public float scale;
    }

    public sealed class LightValues
    {
        public float fromAlpha;
        public float toAlpha;
        public float duration;
        public float delayStart;
        public float waitDelay;
        public float fromScale;
        public float toScale;
        public int numberFade;
    }

    public sealed class PanelValues
    {
        public string dimColor = "";
        public string panelColor = "";
        public string buttonColor = "";
        public string textColor = "";

        /// <summary>Screen pixels at the top that the open pause menu leaves uncovered.</summary>
        public float pauseTopMargin;
        public float panelWidth;
        /// <summary>The pause menu's panel: the title on top, then the buttons, inside the padding.</summary>
        public float panelHeight;
        public float panelY;
        public float panelPadding;
        public float titleSize;
        public float buttonWidth;
        public float buttonHeight;
        public float buttonGap;
        public float labelSize;
        public float iconSize;
        public float homeTitleSize;
        public float homeHintSize;
        public float exitDuration;
        public float exitNoticeWidth;
        public float exitNoticeHeight;
        public string moreUrl = "";
    }
}
