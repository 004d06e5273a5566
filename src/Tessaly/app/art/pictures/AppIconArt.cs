using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// The game's icon: a rounded tile in the backdrop's colours holding a small 3 × 3 board with a full middle
/// row of coloured blocks, drawn on a 128-pixel design grid at any size. The desktop menu, the window and
/// the notifications use it.
/// </summary>
public static class AppIconArt
{
    private const float Grid = 128f;

    // Which cell of the little board holds which block colour (-1: an empty tile); the middle row is full.
    private static readonly int[] Cells = [0, -1, 5, 1, 3, 4, -1, 2, 6];

    /// <summary>The sizes of the icon theme's fixed-size folders, in pixels.</summary>
    public static readonly int[] ThemeSizes = [16, 22, 24, 32, 36, 48, 64, 72, 96, 128, 192, 256, 512];

    /// <summary>The icon as a square picture of <paramref name="size"/> pixels, straight alpha, its blocks in
    /// the board's own colours (the first look's palette).</summary>
    public static Texture2D Draw(ArtValues v, int size) => Draw(v, ThemeValues.First.palette, size);

    /// <summary>The icon with the blocks in <paramref name="palette"/> (hex colours, the board's order).</summary>
    public static Texture2D Draw(ArtValues v, IReadOnlyList<string> palette, int size)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(palette);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var s = size / Grid;
        var p = new Painter(size, size);
        // Small icons keep a thinner margin and no drop shadow, so the tile uses every pixel it can.
        var small = size < 48;
        var margin = (small ? 3f : 8f) * s;
        var tile = Shape.Box(margin, margin, size - 2 * margin, size - 2 * margin, 26 * s);
        if (!small)
        {
            p.Shadow(tile, new Color(0f, 0f, 0.06f, 0.5f), 4 * s, new Vector2(0, 2.5f * s));
        }
        p.Fill(tile, Paint.Vertical(margin, ArtValues.Hex("#3A2F8A"), size - margin, ArtValues.Hex(v.backgroundBottom)));
        p.Fill(Shape.Circle(new Vector2(64 * s, 40 * s), 58 * s).Intersect(tile), ArtValues.Hex(v.backgroundGlow), 0.35f);
        p.InnerHighlight(tile, Paint.Vertical(margin, Color.white.WithAlpha(0.32f), 64 * s, Color.white.WithAlpha(0f)), Math.Max(1f, 3 * s));
        p.Fill(tile.Onion(Math.Max(0.5f, 0.9f * s)), ArtValues.Hex(v.boardRim).WithAlpha(0.9f));

        var cell = 29f * s;
        var gap = 3.5f * s;
        var origin = 64 * s - (3 * cell + 2 * gap) / 2f;
        for (var i = 0; i < Cells.Length; i++)
        {
            var x = origin + (i % 3) * (cell + gap);
            var y = origin + (i / 3) * (cell + gap);
            var body = Shape.Box(x, y, cell, cell, 6 * s);
            if (Cells[i] < 0)
            {
                p.Fill(body, ArtValues.Hex(v.tileDark));
                continue;
            }
            var colour = ArtValues.Hex(palette[Cells[i] % palette.Count]);
            var dark = Color.Lerp(colour, Color.black, 0.4f);
            p.Fill(body, dark);
            p.Fill(Shape.Box(x, y, cell, cell - 3 * s, 6 * s),
                Paint.Vertical(y, Color.Lerp(colour, Color.white, 0.35f), y + cell, colour));
            if (!small)
            {
                var gloss = Shape.Box(x + 4 * s, y + 3 * s, cell - 8 * s, cell * 0.38f, 4 * s);
                p.Fill(gloss, Paint.Vertical(y + 3 * s, Color.white.WithAlpha(0.45f), y + cell * 0.45f, Color.white.WithAlpha(0.05f)));
            }
        }
        var texture = p.ToTexture($"AppIcon {size}");
        texture.Apply();
        return texture;
    }

    /// <summary>The icon as a picture of the art book (<see cref="ArtValues.iconSize"/> × 2 pixels).</summary>
    internal static Sprite Picture(ArtValues v)
    {
        var t = Draw(v, v.iconSize * 2);
        return new Sprite(t, new Rect(0, 0, t.width, t.height), ArtBook.Centre, v.screenPixelsPerUnit);
    }
}
