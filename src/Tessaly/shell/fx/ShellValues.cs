using Tessaly.Platform;

namespace Tessaly.Shell;

/// <summary>
/// Designer values of the shell's presentation pieces (assets/scene/shell.json): fade durations, the
/// particle bursts, the trophy's motion, the pulsing effects, the pause menu, home panel and exit notice.
/// Colours are "#RRGGBB" or "#RRGGBBAA" texts; sizes are screen pixels. Fields missing from the file keep
/// these defaults.
/// </summary>
public sealed class ShellValues
{
    public FaderValues fader = new();
    public ParticleValues particles = new();
    public CupValues cup = new();
    public LightValues light = new();
    public PanelValues panels = new();

    /// <summary>The shipped values.</summary>
    public static ShellValues Load() => Assets.SceneValues<ShellValues>("shell");

    public static Color Hex(string text) => Color.FromHex(text);

    public sealed class FaderValues
    {
        public float durationFade = 0.3f;
        public float durationSwich = 0.25f;
        public string coverColor = "#0B0E2E";
    }

    public sealed class ParticleValues
    {
        public int preload = 4;
        public int burstCount = 12;
        public float lifetimeMin = 0.35f;
        public float lifetimeMax = 0.7f;
        public float speedMin = 1.5f;
        public float speedMax = 4.5f;
        public float sizeMin = 0.12f;
        public float sizeMax = 0.3f;
        public float endSizeFactor = 0.2f;
        public float gravity = -9f;
        public float spinMax = 540f;
        public int sortingOrder = 20;

        /// <summary>How much the burst's colour is lightened towards white at its start (0 … 1).</summary>
        public float startLighten = 0.25f;
    }

    public sealed class CupValues
    {
        public float duration = 0.4f;
        public float delay = 0.1f;
        public float fromAngle = 12f;
        public float toAngle = -12f;
        public int timeShake = 3;
        public float durationMove = 0.35f;
        public float distanceMove = 40f;
        public float waitMoveDown = 0.3f;
        public float scale = 1.15f;
    }

    public sealed class LightValues
    {
        public float fromAlpha = 0.4f;
        public float toAlpha = 1f;
        public float duration = 0.6f;
        public float delayStart;
        public float waitDelay = 0.2f;
        public float fromScale = 0.9f;
        public float toScale = 1.1f;
        public int numberFade = 1;
    }

    public sealed class PanelValues
    {
        public string dimColor = "#05061ACC";
        public string panelColor = "#2B2E78";
        public string buttonColor = "#6A4CF0";
        public string textColor = "#FFFFFF";

        /// <summary>Screen pixels at the top that the open pause menu leaves uncovered.</summary>
        public float pauseTopMargin;
        public float panelWidth = 760f;
        /// <summary>The pause menu's panel: the title on top, then the buttons, inside the padding.</summary>
        public float panelHeight = 1078f;
        public float panelY = -276f;
        public float panelPadding = 62f;
        public float titleSize = 96f;
        public float buttonWidth = 560f;
        public float buttonHeight = 130f;
        public float buttonGap = 34f;
        public float labelSize = 52f;
        public float iconSize = 84f;
        public float homeTitleSize = 120f;
        public float homeHintSize = 54f;
        public float exitDuration = 2f;
        public float exitNoticeWidth = 820f;
        public float exitNoticeHeight = 220f;
        public string moreUrl = "https://tessaly.example/apps";
    }
}
