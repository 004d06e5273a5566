/*
 * Turns a picture name into a finished sprite, taking sizes and colours from the one ArtValues
 * given at construction. Draw is the way in: it hands most names straight to the static art
 * classes, and paints the lettered pictures here through Praise and Word. Those two settle a
 * letter size first, then fill in a WordArt and turn its drawing into a sprite pivoted at
 * ArtBook.Centre. Nothing is kept between calls, so asking twice for a name paints it twice.
 */
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>Draws one named picture of the <see cref="ArtBook"/>.</summary>
internal sealed class ArtPainters
{
    /// <summary>
    /// Each name here needs an arm of the same spelling in Draw, since one without it compiles but
    /// throws when it is drawn.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "Background", "BoardPanel", "BoardPanelWithTiles", "TileLight", "TileDark", "ShadowCell", "LandingRim", "HintMarker",
        "PauseIcon", "PlayIcon", "RetryIcon", "HomeIcon", "SoundOnIcon", "SoundOffIcon", "MusicOnIcon", "MusicOffIcon",
        "ThemeIcon", "KeysIcon", "CloseIcon", "PrivacyIcon", "StarOnIcon", "StarOffIcon", "DownloadIcon", "ButtonRound",
        "Trophy", "Crown", "Finger", "PraiseGood", "PraiseExcellent", "PraisePerfect", "Title", "GameOverTitle",
        "BestLabel", "Rays", "Panel", "ButtonFrame", "PlainButtonFrame", "PlainButtonRound", "FocusRing", "KeyCap", "ProgressFrame",
        "ProgressFill", "LoadingPointer", "ParticleShard", "ParticleStar", "ParticleSpark", "WhitePixel", "AppIcon",
    ];

    // The praise words share one letter size, set by the longest so that it fits the widest canvas.
    private static readonly string[] PraiseWords = ["Good", "Excellent", "Perfect"];

    /// <summary>
    /// The caller's object is held, not copied, so a colour changed in it later shows in the next
    /// Draw but not in sprites already made.
    /// </summary>
    private readonly ArtValues v;

    public ArtPainters(ArtValues values) => v = values;

    /// <summary>
    /// Matching is exact and case-sensitive; an unknown name throws rather than giving an empty
    /// picture.
    /// </summary>
    public Sprite Draw(string name) => name switch
    {
        "Background" => BackgroundArt.Draw(v),
        "BoardPanel" => BoardArt.Panel(v),
        "BoardPanelWithTiles" => BoardArt.PanelWithTiles(v),
        "TileLight" => BoardArt.Tile(v, light: true),
        "TileDark" => BoardArt.Tile(v, light: false),
        "ShadowCell" => BoardArt.ShadowCell(v),
        "LandingRim" => BoardArt.LandingRim(v),
        "HintMarker" => BoardArt.HintMarker(v),
        "PauseIcon" => IconArt.Pause(v),
        "PlayIcon" => IconArt.Play(v),
        "RetryIcon" => IconArt.Retry(v),
        "HomeIcon" => IconArt.Home(v),
        "SoundOnIcon" => IconArt.SoundOn(v),
        "SoundOffIcon" => IconArt.SoundOff(v),
        "MusicOnIcon" => IconArt.MusicOn(v),
        "MusicOffIcon" => IconArt.MusicOff(v),
        "ThemeIcon" => IconArt.Theme(v),
        "KeysIcon" => IconArt.Keys(v),
        "CloseIcon" => IconArt.Close(v),
        "PrivacyIcon" => IconArt.Privacy(v),
        "StarOnIcon" => IconArt.StarOn(v),
        "StarOffIcon" => IconArt.StarOff(v),
        "DownloadIcon" => IconArt.Download(v),
        "ButtonRound" => IconArt.RoundButton(v),
        "Trophy" => TrophyArt.Trophy(v),
        "Crown" => TrophyArt.Crown(v),
        "Finger" => FingerArt.Draw(v),
        "PraiseGood" => Praise("Good", v.goodTop, v.goodBottom),
        "PraiseExcellent" => Praise("Excellent", v.excellentTop, v.excellentBottom),
        "PraisePerfect" => Praise("Perfect", v.perfectTop, v.perfectBottom),
        "Title" => Word("Tessaly", v.titleHeight, v.titleMaxWidth, 0.62f, v.titleTop, v.titleBottom, v.titleMid),
        "GameOverTitle" => Word("Game Over", v.gameOverHeight, v.titleMaxWidth, 0.62f, v.gameOverTop, v.gameOverBottom),
        "BestLabel" => Word("Best", v.bestLabelHeight, v.titleMaxWidth, 0.6f, v.goldLight, v.goldDark, v.goldMid),
        "Rays" => FrameArt.Rays(v),
        "Panel" => FrameArt.Panel(v),
        "ButtonFrame" => FrameArt.Button(v),
        "PlainButtonFrame" => FrameArt.PlainButton(v),
        "PlainButtonRound" => IconArt.PlainRoundButton(v),
        "FocusRing" => FrameArt.FocusRing(v),
        "KeyCap" => FrameArt.KeyCap(v),
        "ProgressFrame" => FrameArt.ProgressFrame(v),
        "ProgressFill" => FrameArt.ProgressFill(v),
        "LoadingPointer" => FrameArt.Pointer(v),
        "ParticleShard" => ParticleArt.Shard(v),
        "ParticleStar" => ParticleArt.Star(v),
        "ParticleSpark" => ParticleArt.Spark(v),
        "WhitePixel" => ParticleArt.WhitePixel(v),
        "AppIcon" => AppIconArt.Picture(v),
        _ => throw new ArgumentException($"no picture called {name}", nameof(name)),
    };

    private Sprite Praise(string word, string top, string bottom)
    {
        // Takes the smallest fit over all the praise words, not just this one, capped at half the
        // picture's height: with a height of 200 the em is at most 100. A new praise word must
        // join PraiseWords too, or its width is not counted.
        var em = MathF.Min(v.praiseHeight * 0.5f, PraiseWords.Min(w => WordArt.FitEm(w, v.praiseMaxWidth)));
        // The glow takes its hue from the word's top colour and only its alpha from praiseGlow, so
        // the red, green and blue of praiseGlow have no effect.
        var art = new WordArt
        {
            Text = word,
            Height = v.praiseHeight,
            Em = em,
            Top = ArtValues.Hex(top),
            Bottom = ArtValues.Hex(bottom),
            Outline = ArtValues.Hex(v.outline),
            Glow = ArtValues.Hex(top).WithAlpha(ArtValues.Hex(v.praiseGlow).a),
        };
        return art.Draw().ToSprite(v.praisePixelsPerUnit, ArtBook.Centre);
    }

    private Sprite Word(string word, int height, int maxWidth, float emOfHeight, string top, string bottom, string? middle = null)
    {
        // A word with a descender gets a fifth less em, leaving room below the baseline: "Tessaly"
        // ends in y, so 0.62 becomes 0.496 and a height of 100 allows 49.6 pixels, where "Game
        // Over" allows 62. The width limit can shrink it further. Descends throws for a letter the
        // stroke font lacks.
        var em = MathF.Min(height * emOfHeight * (StrokeFont.Descends(word) ? 0.8f : 1f), WordArt.FitEm(word, maxWidth));
        var art = new WordArt
        {
            Text = word,
            Height = height,
            Em = em,
            Top = ArtValues.Hex(top),
            Middle = middle is null ? null : ArtValues.Hex(middle),
            Bottom = ArtValues.Hex(bottom),
            Outline = ArtValues.Hex(v.outline),
            Glow = ArtValues.Hex(top).WithAlpha(0.45f),
            Slant = 0.08f,
        };
        return art.Draw().ToSprite(v.screenPixelsPerUnit, ArtBook.Centre);
    }
}
