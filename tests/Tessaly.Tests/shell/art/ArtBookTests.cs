/*
 * Checks the pictures an ArtBook draws: their names, sizes, pivots, borders and selected pixels.
 * Most tests read one book that the class fixture has already drawn in full, and take the expected
 * sizes from that book's own ArtValues, so changed designer values move both sides together.
 * Because the book is shared, tests must not alter its values or pixels. Tests that need other
 * values or separate games build their own books.
 */
using System.Numerics;
using Tessaly.App;
using Tessaly.Platform;

namespace Tessaly.Tests.Shell.Art;

public sealed class ArtBookTests(ArtBookFixture fixture) : IClassFixture<ArtBookFixture>
{
    private readonly ArtBook book = fixture.Book;
    private readonly ArtValues v = fixture.Book.Values;

    public static TheoryData<string> AllNames() => new(ArtBook.Names);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_picture_is_a_named_sprite_covering_its_texture_with_both_opaque_and_clear_pixels_where_it_should(string name)
    {
        var sprite = book.Get(name);
        // A second request must hand back the same instance, so a picture is not drawn again for
        // each caller.
        Assert.Same(sprite, book.Get(name));
        Assert.Equal(name, sprite.name);
        Assert.Equal(new Rect(0, 0, sprite.texture.width, sprite.texture.height), sprite.rect);
        Assert.True(sprite.texture.Version > 0, "the texture is marked as written");
        var alphas = sprite.texture.pixels.Select(p => p.a).ToArray();
        Assert.Contains(alphas, a => a > 0);
        // Only the backdrop and the plain pixel are opaque everywhere; everything else has a clear margin.
        var opaqueEverywhere = name is "Background" or "WhitePixel";
        // The comparison works both ways: the two named pictures must be opaque in every pixel,
        // and any other must have at least one pixel that is not.
        Assert.Equal(opaqueEverywhere, alphas.All(a => a == 255));
        if (!opaqueEverywhere)
        {
            // Two opposite corners stand for the clear margin.
            Assert.Equal(0, sprite.texture.GetPixel(0, 0).a);
            Assert.Equal(0, sprite.texture.GetPixel(sprite.texture.width - 1, sprite.texture.height - 1).a);
        }
    }

    [Fact]
    public void Every_property_is_a_picture_of_the_list()
    {
        var properties = typeof(ArtBook).GetProperties()
            .Where(p => p.PropertyType == typeof(Sprite))
            .Select(p => p.Name)
            .OrderBy(n => n);
        // Both lists are sorted before comparing, so their order is free, but a Sprite property
        // missing from Names, or a name without a property, fails here.
        Assert.Equal(ArtBook.Names.OrderBy(n => n), properties);
        Assert.Throws<ArgumentException>(() => book.Get("Nothing"));
    }

    [Fact]
    public void Pictures_have_the_promised_pixel_sizes()
    {
        (Sprite sprite, int width, int height)[] table =
        [
            (book.Background, v.backgroundWidth, v.backgroundHeight),
            (book.TileLight, v.cellPixels, v.cellPixels),
            (book.TileDark, v.cellPixels, v.cellPixels),
            (book.ShadowCell, v.cellPixels, v.cellPixels),
            (book.HintMarker, v.cellPixels, v.cellPixels),
            (book.PauseIcon, v.iconSize, v.iconSize),
            (book.PrivacyIcon, v.iconSize, v.iconSize),
            (book.ButtonRound, v.iconSize, v.iconSize),
            (book.Trophy, v.trophySize, v.trophySize),
            (book.Crown, v.crownWidth, v.crownHeight),
            (book.Finger, v.fingerSize, v.fingerSize),
            (book.Rays, v.raysSize, v.raysSize),
            (book.Panel, v.panelSize, v.panelSize),
            (book.ButtonFrame, v.buttonWidth, v.buttonHeight),
            (book.PlainButtonFrame, v.buttonWidth, v.buttonHeight),
            (book.PlainButtonRound, v.iconSize, v.iconSize),
            (book.ProgressFrame, v.progressWidth, v.progressHeight),
            (book.ProgressFill, v.progressWidth, v.progressHeight),
            (book.LoadingPointer, v.pointerSize, v.pointerSize),
            (book.ParticleShard, v.shardSize, v.shardSize),
            (book.ParticleStar, v.starSize, v.starSize),
            (book.ParticleSpark, v.sparkSize, v.sparkSize),
        ];
        // Rows compare whole sizes, so a picture drawn with width and height swapped fails unless
        // it is square.
        Assert.All(table, row => Assert.Equal((row.width, row.height), (row.sprite.texture.width, row.sprite.texture.height)));

        // Words keep their height and fit their widest canvas; the praise words share one letter size.
        foreach (var word in new[] { book.PraiseGood, book.PraiseExcellent, book.PraisePerfect })
        {
            Assert.Equal(v.praiseHeight, word.texture.height);
            Assert.InRange(word.texture.width, v.praiseHeight, v.praiseMaxWidth);
        }
        // With one letter size for the three words, width follows the word itself, so the shortest
        // must be the narrowest. Scaling each word to fill its canvas would break this order.
        Assert.True(book.PraiseGood.texture.width < book.PraisePerfect.texture.width);
        Assert.True(book.PraisePerfect.texture.width < book.PraiseExcellent.texture.width);
        Assert.Equal(v.titleHeight, book.Title.texture.height);
        Assert.Equal(v.gameOverHeight, book.GameOverTitle.texture.height);
        Assert.Equal(v.bestLabelHeight, book.BestLabel.texture.height);
        Assert.InRange(book.Title.texture.width, 1, v.titleMaxWidth);
    }

    [Fact]
    public void Pictures_follow_changed_designer_sizes()
    {
        // The sizes are changed before the book is built, and on a separate ArtValues, so the
        // shared book is untouched.
        var values = ArtValues.Load();
        (values.iconSize, values.cellPixels, values.trophySize, values.praiseHeight, values.praiseMaxWidth, values.backgroundWidth, values.backgroundHeight) = (48, 40, 90, 90, 300, 91, 160);
        var small = new ArtBook(values);
        Assert.Equal((48, 48), (small.RetryIcon.texture.width, small.RetryIcon.texture.height));
        Assert.Equal((40, 40), (small.TileDark.texture.width, small.TileDark.texture.height));
        // A cell of 40 pixels still measures one world unit, so pixels per unit must follow
        // cellPixels; otherwise the board would change size with the art.
        Assert.Equal(Vector2.One, small.ShadowCell.worldSize);
        Assert.Equal(90, small.Trophy.texture.width);
        Assert.Equal(90, small.PraiseExcellent.texture.height);
        Assert.InRange(small.PraiseExcellent.texture.width, 1, 300);
        // An odd width cannot be painted at half size; it is painted as it is.
        Assert.Equal((91, 160), (small.Background.texture.width, small.Background.texture.height));
    }

    [Fact]
    public void Board_pictures_are_sized_in_cells_and_tiles_hang_from_their_lower_left_corner()
    {
        Assert.All(new[] { book.TileLight, book.TileDark, book.ShadowCell, book.HintMarker },
            s => Assert.Equal(Vector2.One, s.worldSize));
        Assert.Equal(Vector2.Zero, book.TileLight.pivot);
        Assert.Equal(Vector2.Zero, book.TileDark.pivot);
        Assert.Equal(new Vector2(0.5f, 0.5f), book.ShadowCell.pivot);
        // The margin lies on both sides of the cells, hence twice: 8 cells with a margin of 0.5
        // would give a side of 9 units. The small tolerance leaves room for rounding to whole
        // pixels.
        var side = v.boardCells + 2f * v.boardMargin;
        Assert.Equal(side, book.BoardPanel.worldSize.X, 0.02f);
        Assert.Equal(new Vector2(0.5f, 0.5f), book.BoardPanel.pivot);
        // The sampled point must lie inside the tile, so this needs cellPixels above 48.
        Assert.NotEqual(book.TileLight.texture.GetPixel(48, 48), book.TileDark.texture.GetPixel(48, 48));
    }

    [Fact]
    public void The_panel_with_tiles_is_the_panel_with_each_cell_holding_its_tile_by_the_checker_rule()
    {
        var baked = book.BoardPanelWithTiles;
        var panel = book.BoardPanel;
        Assert.Equal((panel.texture.width, panel.texture.height), (baked.texture.width, baked.texture.height));
        // Equal size, pivot and world size let the baked picture stand in the place of the plain
        // panel without moving anything on the board.
        Assert.Equal(panel.pivot, baked.pivot);
        Assert.Equal(panel.worldSize, baked.worldSize);
        var cell = v.boardPixelsPerCell;
        foreach (var (r, c) in new[] { (0, 0), (0, 1), (1, 0), (3, 6), (7, 7), (7, 0) })
        {
            // The middle of cell (r, c), row 0 at the bottom; texture rows are read from the top here as well.
            var x = (int)((c + v.boardMargin + 0.5f) * cell);
            // Subtracting r from the last row index turns the board upside down for the texture:
            // row 0 gets the largest y and the top row the smallest. The added 0.5 moves from the
            // cell's edge to its middle.
            var y = (int)((v.boardCells - 1 - r + v.boardMargin + 0.5f) * cell);
            // An even sum is light: (0, 0) and (7, 7) are light, while (0, 1), (1, 0), (3, 6) with
            // sum 9 and (7, 0) are dark.
            var tile = (r + c) % 2 == 0 ? book.TileLight : book.TileDark;
            var expected = tile.texture.GetPixel(tile.texture.width / 2, tile.texture.height / 2);
            var got = baked.texture.GetPixel(x, y);
            // Each colour channel may differ by up to 3 steps, so the tile need not be copied
            // pixel for pixel; alpha is not compared.
            Assert.True(Math.Abs(expected.r - got.r) <= 3 && Math.Abs(expected.g - got.g) <= 3 && Math.Abs(expected.b - got.b) <= 3,
                $"cell {r},{c}: {got} where the tile is {expected}");
        }
        // Between two cells the panel shows through.
        var gapX = (int)((1 + v.boardMargin) * cell);
        // The x above is the line between columns 0 and 1, and this y is the middle of the top
        // row, so the point touches no corner of a cell.
        var gapY = (int)((v.boardMargin + 0.5f) * cell);
        Assert.Equal(panel.texture.GetPixel(gapX, gapY), baked.texture.GetPixel(gapX, gapY));
    }

    [Fact]
    public void The_finger_points_with_its_pivot_on_the_fingertip()
    {
        var f = book.Finger;
        var x = (int)(f.pivot.X * f.texture.width);
        // The pivot is measured from the bottom but texture rows from the top, hence the flip: a
        // pivot.Y of 0.75 in a texture 100 high is row 25.
        var y = (int)((1f - f.pivot.Y) * f.texture.height);
        // The tip itself is the edge of the hand: just below it the finger is solid, just above it is clear.
        Assert.Equal(255, f.texture.GetPixel(x, Math.Min(y + 10, f.texture.height - 1)).a);
        // The clamps keep both samples inside the texture when the tip is near an edge. Less than
        // half opaque counts as clear, which allows for a soft outline.
        Assert.True(f.texture.GetPixel(x, Math.Max(y - 14, 0)).a < 128);
    }

    [Theory]
    [InlineData("Panel")]
    [InlineData("ButtonFrame")]
    [InlineData("PlainButtonFrame")]
    [InlineData("ProgressFrame")]
    [InlineData("ProgressFill")]
    [InlineData("BoardPanel")]
    public void Nine_slice_borders_lie_inside_the_texture_and_hold_the_rounded_corners(string name)
    {
        var s = book.Get(name);
        var t = s.texture;
        // The border vector runs left, bottom, right, top in X, Y, Z, W; mixing up Y and W would
        // go unnoticed on a symmetrical picture.
        var (left, bottom, right, top) = (s.border.X, s.border.Y, s.border.Z, s.border.W);
        Assert.True(left > 0 && right > 0 && top > 0 && bottom > 0);
        Assert.True(left + right < t.width, "room for a middle column");
        Assert.True(top + bottom < t.height, "room for a middle row");
        if (name == "ProgressFill")
        {
            return; // its colour runs from left to right on purpose; stretching keeps the run
        }
        // The stretched middle columns must not cut through a corner: every row is the same across them.
        for (var y = 0; y < t.height; y++)
        {
            // The first middle pixel is the reference for its row. Rows may differ from one
            // another, so a shading from top to bottom passes, while a change along a row of more
            // than 1 step in any channel, alpha included, fails.
            var first = t.GetPixel((int)left, y);
            for (var x = (int)left; x < t.width - (int)right; x++)
            {
                var p = t.GetPixel(x, y);
                Assert.True(Math.Abs(p.r - first.r) <= 1 && Math.Abs(p.g - first.g) <= 1 && Math.Abs(p.b - first.b) <= 1 && Math.Abs(p.a - first.a) <= 1,
                    $"{name}: row {y} changes at column {x}");
            }
        }
    }

    [Fact]
    public void Each_game_keeps_its_own_book()
    {
        using var one = new GameContext();
        using var two = new GameContext();
        // For keeps one book per context and returns it on later calls; Current gives the same
        // book once that context is entered.
        var book1 = ArtBook.For(one);
        Assert.Same(book1, ArtBook.For(one));
        Assert.NotSame(book1, ArtBook.For(two));
        using (one.Enter())
        {
            Assert.Same(book1, ArtBook.Current);
        }
    }
}
