/*
 * Paints the board's pictures layer by layer. Each sprite method opens a square Painter, describes
 * a rounded box inset from the edges, then lays glows, fills and highlights over one another, so
 * the order of the calls decides what ends on top. Insets and radii are fractions of a cell, which
 * lets the look scale with the resolution. The tile pivots on its corner, the other sprites on
 * ArtBook.Centre.
 */
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Shell;

/// <summary>The board's panel, its two tiles, and the white cells of the placement shadow and the hint.</summary>
internal static class BoardArt
{
    public static int PanelPixels(ArtValues v) => (int)MathF.Round((v.boardCells + 2f * v.boardMargin) * v.boardPixelsPerCell);

    public static Sprite Panel(ArtValues v)
    {
        var n = PanelPixels(v);
        var p = new Painter(n, n);
        var inset = v.boardPixelsPerCell * 0.1f;
        var radius = v.boardPixelsPerCell * 0.45f;
        var body = Shape.Box(inset, inset, n - 2 * inset, n - 2 * inset, radius);
        p.Halo(body, new Color(0f, 0f, 0.04f, 0.6f), -inset * 0.5f, inset, new Vector2(0, inset * 0.4f));
        var fill = ArtValues.Hex(v.boardFill);
        // Blending towards opaque white also raises the alpha, so the fill's own alpha is put back
        // and a translucent board stays equally translucent at its lighter end.
        p.Fill(body, Paint.Vertical(inset, Color.Lerp(fill, Color.white, 0.05f).WithAlpha(fill.a), n - inset, fill));
        var rim = ArtValues.Hex(v.boardRim);
        p.InnerHighlight(body, Paint.Vertical(inset, rim, n - inset, rim.WithAlpha(0.35f)), 3f);
        p.Fill(body.Onion(0.75f), rim.WithAlpha(0.8f));
        // At 100 pixels per cell the inset is 10 and the radius 45, giving a border of 57, which
        // keeps the rounded corners out of the stretched middle when the sprite is sliced.
        var border = MathF.Ceiling(inset + radius + 2f);
        return p.ToSprite(v.boardPixelsPerCell, ArtBook.Centre, new Vector4(border, border, border, border));
    }

    public static Sprite Tile(ArtValues v, bool light)
    {
        var n = v.cellPixels;
        var p = new Painter(n, n);
        var colour = ArtValues.Hex(light ? v.tileLight : v.tileDark);
        // With 100-pixel cells the gap is 3.5, so neighbouring tiles leave 7 pixels between their
        // bodies.
        var gap = n * 0.035f;
        var body = Shape.Box(gap, gap, n - 2 * gap, n - 2 * gap, n * 0.15f);
        p.Fill(body, Paint.Vertical(gap, Color.Lerp(colour, Color.white, 0.07f), n - gap, Color.Lerp(colour, Color.black, 0.08f)));
        p.InnerHighlight(body, Paint.Vertical(gap, Color.white.WithAlpha(0.1f), n * 0.6f, Color.white.WithAlpha(0f)), n * 0.05f);
        // This shade starts at half height while the white highlight ends at 60 percent, so the
        // two overlap only where both are faint.
        p.InnerHighlight(body, Paint.Vertical(n * 0.5f, Color.black.WithAlpha(0f), n - gap, Color.black.WithAlpha(0.18f)), n * 0.04f);
        // Pivot at the lower-left corner: a tile placed at a cell's lower-left corner covers that cell.
        return p.ToSprite(n, Vector2.Zero);
    }

    public static Sprite ShadowCell(ArtValues v)
    {
        var n = v.cellPixels;
        var p = new Painter(n, n);
        var inset = n * 0.07f;
        var body = Shape.Box(inset, inset, n - 2 * inset, n - 2 * inset, n * 0.16f);
        // The glow's size is kept below the inset, 6.3 against 7 pixels in a 100-pixel cell, to
        // fit inside the texture.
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
        // A small diamond with tips 12 pixels from the centre of a 100-pixel cell, painted after
        // the glow so that it lies on top.
        p.Fill(ArtShapes.RoundedPolygon(n * 0.02f, c + new Vector2(0, -n * 0.12f), c + new Vector2(n * 0.12f, 0),
            c + new Vector2(0, n * 0.12f), c + new Vector2(-n * 0.12f, 0)), Color.white.WithAlpha(0.55f));
        return p.ToSprite(n, ArtBook.Centre);
    }
}
