namespace Tessaly.Shell;

/// <summary>Designer values of the looks the player can choose (assets/scene/themes.json).</summary>
public sealed class ThemeValues
{
    public Theme[] themes = [];

    /// <summary>The shipped values.</summary>
    public static ThemeValues Load() => Assets.SceneValues<ThemeValues>("themes");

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
        public string cameraBackground = "";

        /// <summary>The panels' gradient and rim; the panels' white text must stay readable on them.</summary>
        public string panelTop = "";
        public string panelBottom = "";
        public string panelRim = "";

        /// <summary>The block colours, in the palette's order (as many as the board's palette).</summary>
        public string[] palette = [];

        /// <summary>Whether every block colour carries its own shape mark.</summary>
        public bool marks;
    }
}
