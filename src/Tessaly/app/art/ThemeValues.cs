namespace Tessaly.App;

/// <summary>Designer values of the looks the player can choose (assets/scene/themes.json).</summary>
public sealed class ThemeValues
{
    public Theme[] themes = [];

    private static readonly Lazy<ThemeValues> Kept = new(Load);

    /// <summary>The shipped values.</summary>
    public static ThemeValues Load() => Assets.SceneValues("themes", AppJson.Default.ThemeValues);

    /// <summary>The shipped values, read once and shared; not to be changed.</summary>
    public static ThemeValues Shipped => Kept.Value;

    /// <summary>The first look, the game's own: the colours the pictures and the board have until another is chosen.</summary>
    public static Theme First => Shipped.themes[0];

    /// <summary>The shipped look of a stored number; an unknown number is the first look.</summary>
    public static Theme At(int index) => index >= 0 && index < Shipped.themes.Length ? Shipped.themes[index] : First;

    /// <summary>One look: the backdrop's, the board's, the panels' and the blocks' colours ("#RRGGBB" or "#RRGGBBAA").</summary>
    public sealed class Theme
    {
        /// <summary>The phrase key of the theme's name, and the name in English.</summary>
        public string key = "";
        public string english = "";
        public string backgroundTop = "";
        public string backgroundBottom = "";
        public string backgroundGlow = "";
        public string vignette = "";
        public string boardFill = "";
        public string boardRim = "";
        public string tileLight = "";
        public string tileDark = "";

        /// <summary>The look's deepest colour: behind everything, the one the screen fades through on a restart
        /// and the backdrop behind the game-over panel.</summary>
        public string cameraBackground = "";

        /// <summary>The panels' gradient and rim; the panels' white text must stay readable on them.</summary>
        public string panelTop = "";
        public string panelBottom = "";
        public string panelRim = "";

        /// <summary>The gradients of the pill buttons (menus, game over, popups) and of the round ones (the top
        /// bar, close controls); their white labels and icons must stay readable on them, and the pill
        /// buttons must stand out from the panel under them.</summary>
        public string buttonTop = "";
        public string buttonBottom = "";
        public string roundButtonTop = "";
        public string roundButtonBottom = "";

        /// <summary>The block colours, in the palette's order (as many as the board's palette).</summary>
        public string[] palette = [];

        /// <summary>Whether every block colour carries its own shape mark.</summary>
        public bool marks;

        /// <summary>Puts this look's colours into art values (the colours the art values leave to the looks).</summary>
        public void PutInto(ArtValues art)
        {
            ArgumentNullException.ThrowIfNull(art);
            art.backgroundTop = backgroundTop;
            art.backgroundBottom = backgroundBottom;
            art.backgroundGlow = backgroundGlow;
            art.vignette = vignette;
            art.boardFill = boardFill;
            art.boardRim = boardRim;
            art.tileLight = tileLight;
            art.tileDark = tileDark;
            art.panelTop = panelTop;
            art.panelBottom = panelBottom;
            art.panelRim = panelRim;
            art.buttonTop = buttonTop;
            art.buttonBottom = buttonBottom;
            art.roundButtonTop = roundButtonTop;
            art.roundButtonBottom = roundButtonBottom;
        }
    }
}
