/*
 * Checks the geometry between the window and the game's screen, and the pointer input that depends
 * on it. Letterbox.Fit gives the picture's rectangle in whole window pixels, and ToGame and
 * ToWindow convert points between the window, where y runs down, and the game, where y runs up.
 * PointerFeed uses the same box to decide which presses reach the game's input.
 */
using Tessaly.Platform;
using System.Numerics;
using Tessaly.Desktop;

namespace Tessaly.Tests.Desktop;

public sealed class LetterboxTests
{
    [Theory]
    // window w, h -> picture x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(900, 500, 309, 0, 281, 500)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(541, 961, 0, 0, 541, 961)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_picture_is_as_large_as_fits_and_centred(int ww, int wh, int x, int y, int w, int h)
    {
        // For a window of 900 x 500 the height limits the scale: 500/1920 is about 0.26, less than
        // 900/1080. The width is then 281.25, rounded to 281, and half of the 619 pixels left over
        // gives x = 309.
        var box = Letterbox.Fit(ww, wh, 1080, 1920);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
        // Rounding up, as from 540.56 to 541, must not push the picture past the window's edge.
        Assert.True(box.X + box.Width <= ww && box.Y + box.Height <= wh);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-5, -5)]
    public void A_window_without_area_has_no_picture(int ww, int wh)
    {
        // Scale 0 marks a box without a picture. It contains no point, and ToGame gives zero for
        // it instead of dividing by the scale.
        var box = Letterbox.Fit(ww, wh, 1080, 1920);
        Assert.Equal(0f, box.Scale);
        Assert.False(box.Contains(Vector2.Zero));
        Assert.Equal(Vector2.Zero, box.ToGame(new Vector2(10, 10)));
    }

    [Theory]
    // window 900 x 500: picture at x 309, scale 500/1920
    [InlineData(309f, 0f, 0f, 1920f)]
    [InlineData(309f, 500f, 0f, 0f)]
    [InlineData(449.625f, 250f, 540f, 960f)]
    [InlineData(100f, 250f, 0f, 960f)]
    [InlineData(899f, -40f, 1080f, 1920f)]
    public void Window_points_map_onto_the_game_screen_with_y_up_and_clamped(float mx, float my, float gx, float gy)
    {
        // The point (449.625, 250) lies 140.625 pixels into the picture, and 140.625 x 1920/500 =
        // 540; its y is 1920 - 250 x 3.84 = 960. The tolerance of half a unit leaves room for the
        // width rounded from 281.25 to 281.
        var box = Letterbox.Fit(900, 500, 1080, 1920);
        var g = box.ToGame(new Vector2(mx, my));
        Assert.Equal(gx, g.X, 0.5f);
        Assert.Equal(gy, g.Y, 0.5f);
    }

    [Theory]
    [InlineData(1200, 600)]
    [InlineData(777, 1333)]
    [InlineData(901, 500)]
    public void The_game_screen_fills_the_picture_to_its_whole_pixel_edges(int ww, int wh)
    {
        // A half-covered column at the edge showed the undimmed backdrop beside the veils around the picture.
        var box = Letterbox.Fit(ww, wh, 540, 960);
        // With y up, the game's top left corner is (0, 960) and its bottom right is (540, 0).
        var topLeft = box.ToWindow(new Vector2(0f, 960f));
        var bottomRight = box.ToWindow(new Vector2(540f, 0f));
        Assert.Equal(new Vector2(box.X, box.Y), topLeft);
        Assert.Equal(box.X + box.Width, bottomRight.X, 0.001f);
        Assert.Equal(box.Y + box.Height, bottomRight.Y, 0.001f);
    }

    [Fact]
    public void Game_to_window_and_back_is_the_identity_inside_the_picture()
    {
        var box = Letterbox.Fit(777, 1333, 1080, 1920);
        // The points lie on or inside the screen's edges, because ToGame clamps others and they
        // would not come back.
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(1080, 1920), new Vector2(123.5f, 1700.25f) })
        {
            var back = box.ToGame(box.ToWindow(p));
            Assert.Equal(p.X, back.X, 0.01f);
            Assert.Equal(p.Y, back.Y, 0.01f);
        }
    }

    [Fact]
    public void A_press_on_the_bars_is_not_a_press_and_its_release_is_not_passed_on()
    {
        var ctx = new GameContext();
        var feed = new PointerFeed();
        // The picture covers x from 309 to 590, so 50 and 880 fall on the bars and 450 on the
        // picture.
        var box = Letterbox.Fit(900, 500, 1080, 1920);
        feed.Feed(ctx.Input, box, new Vector2(50, 250), wentDown: true, wentUp: false, isUp: false);
        ctx.Frame(1 / 60.0);
        Assert.False(ctx.Input.pointerWentDown);
        // The position still follows the pointer, clamped to the left edge, though the press is
        // dropped.
        Assert.Equal(0f, ctx.Input.pointerPosition.X);
        Assert.Equal(960f, ctx.Input.pointerPosition.Y, 0.01f);
        // This release is over the picture, so the feed can only drop it by remembering where the
        // press began. The same PointerFeed must therefore get the whole sequence.
        feed.Feed(ctx.Input, box, new Vector2(450, 250), wentDown: false, wentUp: true, isUp: true);
        ctx.Frame(1 / 60.0);
        Assert.False(ctx.Input.pointerWentUp);

        // A press on the picture, dragged out over the bars, is released at the clamped edge.
        feed.Feed(ctx.Input, box, new Vector2(450, 250), wentDown: true, wentUp: false, isUp: false);
        ctx.Frame(1 / 60.0);
        Assert.True(ctx.Input.pointerWentDown);
        feed.Feed(ctx.Input, box, new Vector2(880, 250), wentDown: false, wentUp: true, isUp: true);
        ctx.Frame(1 / 60.0);
        Assert.True(ctx.Input.pointerWentUp);
        Assert.Equal(1080f, ctx.Input.pointerPosition.X);
    }
}
