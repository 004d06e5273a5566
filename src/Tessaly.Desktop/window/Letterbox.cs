using System.Numerics;

namespace Tessaly.Desktop;

/// <summary>
/// Where the game's fixed screen (origin bottom left, y up) sits in a window of any shape (origin top left,
/// y down): scaled as large as fits, centred, with bars filling the rest. The picture's place is whole pixels.
/// </summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height, float Scale, int GameWidth, int GameHeight)
{
    /// <summary>The fit of a <paramref name="gameWidth"/> × <paramref name="gameHeight"/> screen into the window.
    /// A window with no area (minimised) gives a picture of no area and scale 0.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int gameWidth, int gameHeight)
    {
        if (gameWidth <= 0 || gameHeight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(gameWidth), "the game's screen needs an area");
        }
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(0, 0, 0, 0, 0f, gameWidth, gameHeight);
        }
        var scale = Math.Min(windowWidth / (float)gameWidth, windowHeight / (float)gameHeight);
        var w = Math.Min(windowWidth, (int)MathF.Round(gameWidth * scale));
        var h = Math.Min(windowHeight, (int)MathF.Round(gameHeight * scale));
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale, gameWidth, gameHeight);
    }

    /// <summary>Whether a window point lies on the game's picture (edges included).</summary>
    public bool Contains(Vector2 window) =>
        Scale > 0f && window.X >= X && window.X <= X + Width && window.Y >= Y && window.Y <= Y + Height;

    /// <summary>A window point in game screen pixels, clamped to the game's screen.</summary>
    public Vector2 ToGame(Vector2 window)
    {
        if (Scale <= 0f)
        {
            return Vector2.Zero;
        }
        var gx = (window.X - X) / ScaleX;
        var gy = GameHeight - (window.Y - Y) / ScaleY;
        return new Vector2(Math.Clamp(gx, 0f, GameWidth), Math.Clamp(gy, 0f, GameHeight));
    }

    /// <summary>A game screen point in window pixels. The game's screen fills the picture's whole pixels
    /// exactly, so no column or row at its edge is left half drawn.</summary>
    public Vector2 ToWindow(Vector2 game) => new(X + game.X * ScaleX, Y + (GameHeight - game.Y) * ScaleY);

    // The picture is rounded to whole pixels, so each axis is stretched by a hair (well under a pixel) to fill it.
    private float ScaleX => Width > 0 ? Width / (float)GameWidth : Scale;

    private float ScaleY => Height > 0 ? Height / (float)GameHeight : Scale;
}
