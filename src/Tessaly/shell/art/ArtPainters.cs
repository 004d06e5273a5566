/*
 * Turns a picture name into a sprite whose size, scale and slicing border come from the art
 * values. Draw finds the name in one switch and hands the matching measurements to Plain, which
 * wraps a texture filled with opaque white. The two tiles bypass Plain because their pivot is
 * zero. Nothing is cached here, so each successful Draw builds a new texture.
 */
using System.Numerics;

namespace Tessaly.Shell;

/// <summary>Draws one named picture of the <see cref="ArtBook"/>.</summary>
internal sealed class ArtPainters
{
    /// <summary>
    /// Each name here has an arm in Draw; a name added to this list alone would make Draw throw for
    /// it.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "Background", "BoardPanel", "TileLight", "TileDark", "ShadowCell", "HintMarker",
        "PauseIcon", "PlayIcon", "RetryIcon", "HomeIcon", "SoundOnIcon", "SoundOffIcon", "CloseIcon",
        "PrivacyIcon", "ButtonRound", "Trophy", "Crown", "Finger", "PraiseGood", "PraiseExcellent",
        "PraisePerfect", "Title", "GameOverTitle", "Rays", "Panel", "ButtonFrame", "ProgressFrame",
        "ProgressFill", "LoadingPointer", "ParticleShard", "ParticleStar", "ParticleSpark", "WhitePixel",
    ];

    private readonly ArtValues v;

    public ArtPainters(ArtValues values) => v = values;

    /// <summary>
    /// Matching is exact, including case, and an unknown name throws. Cell pictures pass cellPixels
    /// as both size and scale, which makes them one world unit wide at any resolution.
    /// </summary>
    public Sprite Draw(string name) => name switch
    {
        "Background" => Plain(v.backgroundWidth, v.backgroundHeight, v.screenPixelsPerUnit),
        "BoardPanel" => Plain(BoardPixels, BoardPixels, v.boardPixelsPerCell),
        "TileLight" or "TileDark" => new Sprite(Blank(v.cellPixels, v.cellPixels), Full(v.cellPixels, v.cellPixels), Vector2.Zero, v.cellPixels),
        "ShadowCell" or "HintMarker" => Plain(v.cellPixels, v.cellPixels, v.cellPixels),
        "PauseIcon" or "PlayIcon" or "RetryIcon" or "HomeIcon" or "SoundOnIcon" or "SoundOffIcon" or "CloseIcon"
            or "PrivacyIcon" or "ButtonRound" => Plain(v.iconSize, v.iconSize, v.screenPixelsPerUnit),
        "Trophy" => Plain(v.trophySize, v.trophySize, v.screenPixelsPerUnit),
        "Crown" => Plain(v.crownWidth, v.crownHeight, v.screenPixelsPerUnit),
        "Finger" => Plain(v.fingerSize, v.fingerSize, v.screenPixelsPerUnit),
        "PraiseGood" or "PraiseExcellent" or "PraisePerfect" => Plain(v.praiseMaxWidth, v.praiseHeight, v.praisePixelsPerUnit),
        "Title" => Plain(v.titleMaxWidth, v.titleHeight, v.screenPixelsPerUnit),
        "GameOverTitle" => Plain(v.titleMaxWidth, v.gameOverHeight, v.screenPixelsPerUnit),
        "Rays" => Plain(v.raysSize, v.raysSize, v.screenPixelsPerUnit),
        "Panel" => Plain(v.panelSize, v.panelSize, v.screenPixelsPerUnit, v.panelBorder),
        "ButtonFrame" => Plain(v.buttonWidth, v.buttonHeight, v.screenPixelsPerUnit, v.buttonBorder),
        "ProgressFrame" or "ProgressFill" => Plain(v.progressWidth, v.progressHeight, v.screenPixelsPerUnit, v.progressBorder),
        "LoadingPointer" => Plain(v.pointerSize, v.pointerSize, v.screenPixelsPerUnit),
        "ParticleShard" => Plain(v.shardSize, v.shardSize, v.particlePixelsPerUnit),
        "ParticleStar" => Plain(v.starSize, v.starSize, v.particlePixelsPerUnit),
        "ParticleSpark" => Plain(v.sparkSize, v.sparkSize, v.particlePixelsPerUnit),
        "WhitePixel" => Plain(4, 4, v.screenPixelsPerUnit),
        _ => throw new ArgumentException($"no picture called {name}", nameof(name)),
    };

    /// <summary>
    /// The margin counts on both sides: 8 cells with a margin of 0.25 at 100 pixels per cell give
    /// 8.5 * 100 = 850. BoardArt.PanelPixels repeats this formula, so change both together.
    /// </summary>
    private int BoardPixels => (int)MathF.Round((v.boardCells + 2f * v.boardMargin) * v.boardPixelsPerCell);

    private static Rect Full(int w, int h) => new(0, 0, w, h);

    private static Texture2D Blank(int w, int h)
    {
        var t = new Texture2D(w, h);
        Array.Fill(t.pixels, new Color32(255, 255, 255, 255));
        return t;
    }

    /// <summary>
    /// One border width serves all four sides; the default 0 leaves no sliced edge.
    /// </summary>
    private static Sprite Plain(int w, int h, float ppu, int border = 0) =>
        Sprite.Create(Blank(w, h), ppu, new Vector4(border, border, border, border));
}
