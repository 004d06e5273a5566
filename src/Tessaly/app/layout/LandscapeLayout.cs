using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.App;

/// <summary>
/// The arrangement of a screen wider than it is tall: the top bar (score, best, buttons) in a band across the
/// top, the board under it as tall as the band leaves room for, centred, and the three trays in a column on
/// its right, the first at the top. The banner and the tutorial's line go beside the board, the banner at the
/// bottom on the left and the line in the band on the right. When the screen is too narrow for the board at
/// full height with the tray column beside it, the whole view is made smaller until it fits. World units are
/// board cells (cell (r, c) centred on world (c, r)); screen pixels have their origin at the bottom left. The
/// values are the scene's designer values (app.json).
/// </summary>
public sealed class LandscapeLayout
{
    /// <summary>Screen pixels of the band across the top that the top bar's content stands in.</summary>
    public float topBand;

    /// <summary>Screen pixels the top bar's buttons reach on either side of the board's middle.</summary>
    public float barReach;

    /// <summary>Screen pixels the top bar moves up, so that its row of score and buttons is in the band's middle.</summary>
    public float topBarLift;

    /// <summary>World units kept free under the board and between it and the band.</summary>
    public float margin;

    /// <summary>World width of the tray column, and of its gap to the board.</summary>
    public float trayColumn;
    public float trayGap;

    /// <summary>World units kept free at the screen's left and right edges.</summary>
    public float sideMargin;

    /// <summary>Whether a screen gets this arrangement: wider than tall.</summary>
    public static bool Applies(int width, int height) => width > height && height > 0;

    /// <summary>The arrangement on a <paramref name="width"/> × <paramref name="height"/> screen of a board of
    /// <paramref name="rows"/> × <paramref name="cols"/> cells whose panel reaches <paramref name="rim"/> world
    /// units past the cells on every side.</summary>
    public Arrangement For(int width, int height, int rows, int cols, float rim)
    {
        var panel = new Vector2(cols + 2f * rim, rows + 2f * rim);
        var band = topBand / height;
        var aspect = width / (float)height;
        // The view's height: the board's panel with its margins under the band, or more when the board with
        // the tray column on both sides (it stays centred) is wider than the screen.
        var tall = (panel.Y + 2f * margin) / (1f - band);
        var wide = (panel.X + 2f * (trayGap + trayColumn + sideMargin)) / aspect;
        var size = MathF.Max(tall, wide) / 2f;
        var centre = new Vector2((cols - 1) / 2f, (rows - 1) / 2f);
        // The board in the middle of what the band leaves below it.
        var camera = new Vector2(centre.X, centre.Y + band * size);
        var pixels = height / (2f * size);
        Vector2 ToScreen(Vector2 world) => ((world - camera) * pixels) + new Vector2(width / 2f, height / 2f);

        var trayX = centre.X + (panel.X / 2f) + trayGap + (trayColumn / 2f);
        var step = panel.Y / 3f;
        var trays = new[]
        {
            new Vector2(trayX, centre.Y + step),
            new Vector2(trayX, centre.Y),
            new Vector2(trayX, centre.Y - step),
        };

        var low = ToScreen(centre - (panel / 2f));
        var high = ToScreen(centre + (panel / 2f));
        var board = new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y);
        var edge = sideMargin * pixels;
        var gap = trayGap * pixels;
        var captionLeft = MathF.Max(board.xMax + gap, board.center.X + barReach);
        var caption = new Rect(captionLeft, height - topBand, Math.Max(0f, width - edge - captionLeft), topBand);
        var banner = new Rect(edge, 0f, Math.Max(0f, board.x - gap - edge), board.height);
        return new Arrangement(camera, size, trays, board, caption, banner);
    }

    /// <summary>One arrangement: the camera's centre and size (half the visible height), the trays' places
    /// (world), and in screen pixels the board's panel, the room for the tutorial's line and the room at the
    /// bottom of which the banner stands.</summary>
    public sealed record Arrangement(Vector2 Camera, float CameraSize, Vector2[] Trays, Rect Board, Rect Caption, Rect BannerArea);
}
