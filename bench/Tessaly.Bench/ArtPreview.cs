/*
 * Draws the game's pictures to PNG files so they can be judged by eye, both singly and together.
 * WriteAll draws the art book once, saves each picture, then saves three composites made by Sheet,
 * Mock and Icons. All three composites are built with Blit, which clips at the target's edges and
 * reads its source through Sample. Positions are pixels from the top-left corner, and later draws
 * cover earlier ones, so the order of the Blit calls is the order of the layers.
 */
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Bench;

/// <summary>Contact sheets for looking at the pictures: every picture over a dark backdrop, and a mock
/// of the play screen assembled from them.</summary>
internal static class ArtPreview
{
    /// <summary>Writes every picture, the contact sheet, the screen mock and the icon row as PNG files.</summary>
    public static void WriteAll(string folder, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        var book = new ArtBook(ArtValues.Load());
        var pictures = book.DrawAll();
        // The picture's name becomes its file name, so a picture called sheet, mock or icons would
        // share a path with a composite saved below.
        foreach (var (name, sprite) in pictures)
        {
            PngWriter.Save(sprite.texture, Path.Combine(folder, name + ".png"));
        }
        PngWriter.Save(Sheet(pictures), Path.Combine(folder, "sheet.png"));
        PngWriter.Save(Mock(book), Path.Combine(folder, "mock.png"));
        PngWriter.Save(Icons(book), Path.Combine(folder, "icons.png"));
        // The 3 counts the sheet, the mock and the icon row.
        output.WriteLine($"{pictures.Count + 3} pictures written to {folder}");
    }

    /// <summary>
    /// Lays the pictures out in rows, left to right with 10-pixel gaps. Placing comes before
    /// drawing because the sheet's height is known only once the last row is filled.
    /// </summary>
    public static Texture2D Sheet(IReadOnlyDictionary<string, Sprite> sprites)
    {
        const int width = 1500;
        var placed = new List<(Sprite s, int x, int y)>();
        int x = 10, y = 10, row = 0;
        foreach (var (name, sprite) in sprites)
        {
            if (name == "Background")
            {
                continue;
            }
            var t = sprite.texture;
            // Starts a new row when the picture and its right margin would pass the edge. With
            // pictures 300 wide, x runs 10, 320, 630, 940; at 1250 the sum is 1560, over 1500, so
            // the fifth wraps.
            if (x + t.width + 10 > width)
            {
                x = 10;
                y += row + 10;
                row = 0;
            }
            placed.Add((sprite, x, y));
            x += t.width + 10;
            row = Math.Max(row, t.height);
        }
        var sheet = new Texture2D(width, y + row + 10);
        Array.Fill(sheet.pixels, new Color32(40, 36, 90, 255));
        foreach (var (s, px, py) in placed)
        {
            Blit(sheet, s.texture, px, py, 1f, Color.white);
        }
        return sheet;
    }

    /// <summary>The icons alone and on the round button face, at their own size.</summary>
    public static Texture2D Icons(ArtBook book)
    {
        Sprite[] icons = [book.PauseIcon, book.PlayIcon, book.RetryIcon, book.HomeIcon, book.SoundOnIcon, book.SoundOffIcon, book.CloseIcon, book.PrivacyIcon];
        var n = book.Values.iconSize;
        // Two rows of n pixels with three gaps of 8 give the height 2n + 24.
        var sheet = new Texture2D(icons.Length * (n + 8) + 8, 2 * n + 24);
        Array.Fill(sheet.pixels, new Color32(40, 36, 90, 255));
        for (var i = 0; i < icons.Length; i++)
        {
            var x = 8 + i * (n + 8);
            Blit(sheet, icons[i].texture, x, 8, 1f, Color.white);
            Blit(sheet, book.ButtonRound.texture, x, n + 16, 1f, Color.white);
            // An icon n pixels wide shrinks to 0.64n, leaving 0.36n, so an offset of 0.18n centres
            // it across its column; 0.16n sets it slightly above the middle.
            Blit(sheet, icons[i].texture, x + n * 0.18f, n + 16 + n * 0.16f, 0.64f, Color.white);
        }
        return sheet;
    }

    public static Texture2D Mock(ArtBook book)
    {
        var screen = new Texture2D(1080, 1920);
        Blit(screen, book.Background.texture, 0, 0, 2f, Color.white);
        const float cell = 112f;
        // Eight cells of 112 make 896, leaving a margin of 92 on each side.
        var left = (1080 - 8 * cell) / 2f;
        var top = 560f;
        var panel = book.BoardPanel.texture;
        // Scales the panel so that one of its units spans one cell, then centres it on the board's
        // middle.
        var ps = cell / book.BoardPanel.pixelsPerUnit;
        Blit(screen, panel, 540 - panel.width * ps / 2f, top + 4 * cell - panel.height * ps / 2f, ps, Color.white);
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                // Nine is odd, so the parity equals that of r + c and the tiles alternate along
                // rows and columns.
                var tile = (r * 9 + c) % 2 == 0 ? book.TileLight : book.TileDark;
                Blit(screen, tile.texture, left + c * cell, top + r * cell, cell / tile.texture.width, Color.white);
            }
        }
        var piece = Color.FromHex("#FF9F43");
        foreach (var (r, c) in new[] { (5, 2), (5, 3), (5, 4), (6, 4) })
        {
            // The divisor 96 is the picture width at which this scale fills a cell exactly; art of
            // another width would not line up.
            Blit(screen, book.ShadowCell.texture, left + c * cell, top + r * cell, cell / 96f, piece.WithAlpha(0.9f));
        }
        foreach (var (r, c) in new[] { (1, 6), (2, 6), (2, 7) })
        {
            Blit(screen, book.HintMarker.texture, left + c * cell, top + r * cell, cell / 96f, Color.white);
        }
        var praise = book.PraiseExcellent.texture;
        Blit(screen, praise, 540 - praise.width / 2f, top + 4 * cell - praise.height / 2f, 1f, Color.white);
        Blit(screen, book.Trophy.texture, 60, 110, 0.45f, Color.white);
        Blit(screen, book.Crown.texture, 240, 110, 0.6f, Color.white);
        Blit(screen, book.ButtonRound.texture, 900, 100, 1f, Color.white);
        Blit(screen, book.PauseIcon.texture, 910, 104, 0.85f, Color.white);
        Blit(screen, book.Finger.texture, 600, 1560, 1f, Color.white);
        Blit(screen, book.ButtonFrame.texture, 400, 1750, 1f, Color.white);
        for (var i = 0; i < 6; i++)
        {
            Blit(screen, book.ParticleShard.texture, 150 + i * 40, 1600 + (i % 3) * 30, 1f, piece);
            Blit(screen, book.ParticleStar.texture, 160 + i * 45, 1700 - (i % 2) * 40, 0.8f, Color.white);
        }
        return screen;
    }

    /// <summary>Draws <paramref name="src"/> scaled by <paramref name="scale"/> with its top-left corner at
    /// (x, y), sampled bilinearly, tinted, composited over.</summary>
    public static void Blit(Texture2D dst, Texture2D src, float x, float y, float scale, Color tint)
    {
        // The size is cut to whole pixels, so a result below one pixel draws nothing.
        var w = (int)(src.width * scale);
        var h = (int)(src.height * scale);
        for (var j = 0; j < h; j++)
        {
            var dy = (int)y + j;
            if (dy < 0 || dy >= dst.height)
            {
                continue;
            }
            for (var i = 0; i < w; i++)
            {
                var dx = (int)x + i;
                if (dx < 0 || dx >= dst.width)
                {
                    continue;
                }
                // Maps pixel centres to pixel centres. At scale 1, i reads exactly source pixel i;
                // at scale 2, i = 0 and 1 read -0.25 and 0.25.
                var c = Sample(src, (i + 0.5f) / scale - 0.5f, (j + 0.5f) / scale - 0.5f);
                var a = c.a * tint.a;
                var d = dst.GetPixel(dx, dy).ToColor();
                // Over an opaque target the alpha stays 1: a source alpha of 0.5 gives 0.5 + 1 ×
                // 0.5.
                dst.SetPixel(dx, dy, new Color(
                    c.r * tint.r * a + d.r * (1 - a),
                    c.g * tint.g * a + d.g * (1 - a),
                    c.b * tint.b * a + d.b * (1 - a),
                    a + d.a * (1 - a)).ToColor32());
            }
        }
    }

    /// <summary>
    /// Coordinates past an edge repeat the edge pixel: fx = -0.25 gives x0 = 0 and tx = 0, and in
    /// the last column x1 equals x0.
    /// </summary>
    private static Color Sample(Texture2D t, float fx, float fy)
    {
        var x0 = Math.Clamp((int)MathF.Floor(fx), 0, t.width - 1);
        var y0 = Math.Clamp((int)MathF.Floor(fy), 0, t.height - 1);
        var x1 = Math.Min(x0 + 1, t.width - 1);
        var y1 = Math.Min(y0 + 1, t.height - 1);
        var tx = Math.Clamp(fx - x0, 0f, 1f);
        var ty = Math.Clamp(fy - y0, 0f, 1f);
        var top = Color.Lerp(t.GetPixel(x0, y0).ToColor(), t.GetPixel(x1, y0).ToColor(), tx);
        var bottom = Color.Lerp(t.GetPixel(x0, y1).ToColor(), t.GetPixel(x1, y1).ToColor(), tx);
        return Color.Lerp(top, bottom, ty);
    }
}
