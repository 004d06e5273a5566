using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>
/// Turns the mouse as the window sees it into the game's primary pointer: positions mapped into the game's
/// screen, the left button as press and release. A press on the bars beside the picture is not a press of the
/// game; its release is not passed on either.
/// </summary>
internal sealed class PointerFeed
{
    private Vector2? last;
    private bool held;

    /// <summary>Queues this frame's pointer events on <paramref name="input"/>.</summary>
    public void Feed(InputState input, in Letterbox box, Vector2 mouse, bool wentDown, bool wentUp)
    {
        if (box.Scale <= 0f)
        {
            return;
        }
        var game = box.ToGame(mouse);
        if (last != game)
        {
            last = game;
            input.QueuePointerMove(game);
        }
        if (wentDown && !held && box.Contains(mouse))
        {
            held = true;
            input.QueuePointerDown(game);
        }
        if (wentUp && held)
        {
            held = false;
            input.QueuePointerUp(game);
        }
    }
}
