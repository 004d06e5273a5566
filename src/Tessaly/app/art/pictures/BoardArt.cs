using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>The board's panel, its two tiles, and the white cells of the placement shadow and the hint.</summary>
internal static class BoardArt
{
    public static int PanelPixels(ArtValues v) => (int)MathF.Round((v.boardCells + 2f * v.boardMargin) * v.boardPixelsPerCell);

    public static Sprite Panel(ArtValues v)
    {
        var n = PanelPixels(v);
        var p = PaintPanel(v, n);
        var inset = v.boardPixelsPerCell * 0.1f;
        var radius = v.boardPixelsPerCell * 0.45f;
        var border = MathF.Ceiling(inset + radius + 2f);
        return p.ToSprite(v.boardPixelsPerCell, ArtBook.Centre, new Vector4(border, border, border, border));
    }

    /// <summary>
    /// The panel of the standard board with its checker of empty tiles painted in, at the panel's
    /// resolution: one picture in place of the panel and its tiles once they stand still, so that the board
    /// costs one layer instead of two. Row 0 is the bottom row; the tile of row r and column c is light when
    /// r + c is even, as the separate tiles are laid.
    /// </summary>
    public static Sprite PanelWithTiles(ArtValues v)
    {
        var n = PanelPixels(v);
        var p = PaintPanel(v, n);
        var cell = (float)v.boardPixelsPerCell;
        var light = ArtValues.Hex(v.tileLight);
        var dark = ArtValues.Hex(v.tileDark);
        for (var r = 0; r < v.boardCells; r++)
        {
            for (var c = 0; c < v.boardCells; c++)
            {
                var x = (c + v.boardMargin) * cell;
                var y = (v.boardCells - 1 - r + v.boardMargin) * cell;
                PaintTile(p, x, y, cell, (r + c) % 2 == 0 ? light : dark);
            }
        }
        return p.ToSprite(v.boardPixelsPerCell, ArtBook.Centre);
    }

    private static Painter PaintPanel(ArtValues v, int n)
    {
        var p = new Painter(n, n);
        var inset = v.boardPixelsPerCell * 0.1f;
        var radius = v.boardPixelsPerCell * 0.45f;
        var body = Shape.Box(inset, inset, n - 2 * inset, n - 2 * inset, radius);
        p.Halo(body, new Color(0f, 0f, 0.04f, 0.6f), -inset * 0.5f, inset, new Vector2(0, inset * 0.4f));
        var fill = ArtValues.Hex(v.boardFill);
        p.Fill(body, Paint.Vertical(inset, Color.Lerp(fill, Color.white, 0.05f).WithAlpha(fill.a), n - inset, fill));
        var rim = ArtValues.Hex(v.boardRim);
        p.InnerHighlight(body, Paint.Vertical(inset, rim, n - inset, rim.WithAlpha(0.35f)), 3f);
        p.Fill(body.Onion(0.75f), rim.WithAlpha(0.8f));
        return p;
    }

    public static Sprite Tile(ArtValues v, bool light)
    {
        var n = v.cellPixels;
        var p = new Painter(n, n);
        PaintTile(p, 0f, 0f, n, ArtValues.Hex(light ? v.tileLight : v.tileDark));
        // Pivot at the lower-left corner: a tile placed at a cell's lower-left corner covers that cell.
        return p.ToSprite(n, Vector2.Zero);
    }

    // One tile of side n whose top-left corner is at (x, y) of the painter (y counts down).
    private static void PaintTile(Painter p, float x, float y, float n, Color colour)
    {
        var gap = n * 0.035f;
        var body = Shape.Box(x + gap, y + gap, n - 2 * gap, n - 2 * gap, n * 0.15f);
        p.Fill(body, Paint.Vertical(y + gap, Color.Lerp(colour, Color.white, 0.07f), y + n - gap, Color.Lerp(colour, Color.black, 0.08f)));
        p.InnerHighlight(body, Paint.Vertical(y + gap, Color.white.WithAlpha(0.1f), y + n * 0.6f, Color.white.WithAlpha(0f)), n * 0.05f);
        p.InnerHighlight(body, Paint.Vertical(y + n * 0.5f, Color.black.WithAlpha(0f), y + n - gap, Color.black.WithAlpha(0.18f)), n * 0.04f);
    }

    public static Sprite ShadowCell(ArtValues v)
    {
        var n = v.cellPixels;
        var p = new Painter(n, n);
        var inset = n * 0.07f;
        var body = Shape.Box(inset, inset, n - 2 * inset, n - 2 * inset, n * 0.16f);
        p.Glow(body, Color.white.WithAlpha(0.35f), inset * 0.9f);
        p.Fill(body, Paint.Vertical(inset, Color.white.WithAlpha(0.62f), n - inset, Color.white.WithAlpha(0.45f)));
        p.InnerHighlight(body, Paint.Solid(Color.white.WithAlpha(0.9f)), n * 0.05f);
        return p.ToSprite(n, ArtBook.Centre);
    }

    /// <summary>The frame drawn over each landing cell of a carried piece, above the piece itself, so that
    /// the landing place shows even where the piece covers it: a bright rounded ring with a soft glow and a
    /// clear middle.</summary>
    public static Sprite LandingRim(ArtValues v)
    {
        var n = v.cellPixels;
        var p = new Painter(n, n);
        var inset = n * 0.06f;
        var body = Shape.Box(inset, inset, n - 2 * inset, n - 2 * inset, n * 0.17f);
        p.Glow(body.Onion(n * 0.03f), Color.white.WithAlpha(0.45f), n * 0.05f);
        p.Fill(body.Onion(n * 0.035f), Color.white.WithAlpha(0.95f));
        return p.ToSprite(n, ArtBook.Centre);
    }

    public static Sprite HintMarker(ArtValues v)
    {
        var n = v.cellPixels;
        var p = new Painter(n, n);
        var inset = n * 0.12f;
        var body = Shape.Box(inset, inset, n - 2 * inset, n - 2 * inset, n * 0.16f);
        p.Fill(body, Color.white.WithAlpha(0.12f));
        p.Fill(body.Onion(n * 0.018f), Color.white.WithAlpha(0.6f));
        var c = new Vector2(n / 2f, n / 2f);
        p.Glow(Shape.Circle(c, n * 0.05f), Color.white.WithAlpha(0.25f), n * 0.1f);
        p.Fill(ArtShapes.RoundedPolygon(n * 0.02f, c + new Vector2(0, -n * 0.12f), c + new Vector2(n * 0.12f, 0),
            c + new Vector2(0, n * 0.12f), c + new Vector2(-n * 0.12f, 0)), Color.white.WithAlpha(0.55f));
        return p.ToSprite(n, ArtBook.Centre);
    }
}
