using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Desktop;

/// <summary>
/// Turns the mouse as the window sees it into the game's primary pointer: positions mapped into the game's
/// screen, the left button as press and release. A press on the bars beside the picture is not a press of the
/// game; its release is not passed on either.
/// <para>
/// The window library reports the button's state once a poll, so a click whose press and release both came
/// between two polls would be lost. When the server's own record of the button is at hand
/// (<see cref="RawButtonWatch"/>), every press and release the window library saw is matched with one of that
/// record, in order; what is left over was missed, and is passed on in its place (a press only while the
/// pointer is over the game). The record never runs ahead of the window library, but may lag it by a poll,
/// so a press or release the window library saw waits a few frames for its match before it is let go.
/// </para>
/// </summary>
internal sealed class PointerFeed
{
    /// <summary>Frames an edge the window library saw waits for the server's record of it.</summary>
    internal const int MatchFrames = 3;

    private readonly Queue<(bool press, long frame)> seen = new();
    private Vector2? last;
    private bool held;
    private long frame;

    /// <summary>Queues this frame's pointer events on <paramref name="input"/>.</summary>
    /// <param name="wentDown">The window library saw the button go down since the last poll.</param>
    /// <param name="wentUp">The window library saw the button come up since the last poll.</param>
    /// <param name="isUp">The button is up now (also ends a press whose release came while the game did not look).</param>
    /// <param name="raw">The server's presses (true) and releases (false) since the last frame, in order; null
    /// when there is no such record.</param>
    /// <param name="pointerOnWindow">The pointer is over the window itself (not over a window above it).</param>
    public void Feed(InputState input, in Letterbox box, Vector2 mouse, bool wentDown, bool wentUp, bool isUp,
        IReadOnlyList<bool>? raw = null, bool pointerOnWindow = true)
    {
        frame++;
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
        if (raw is not null)
        {
            if (wentDown)
            {
                seen.Enqueue((true, frame));
            }
            if (wentUp)
            {
                seen.Enqueue((false, frame));
            }
        }
        if (wentDown && !held && box.Contains(mouse))
        {
            Press(input, game);
        }
        if (isUp && held)
        {
            Release(input, game);
        }
        if (raw is null)
        {
            return;
        }
        foreach (var press in raw)
        {
            if (Matched(press))
            {
                continue;
            }
            if (press && !held && pointerOnWindow && box.Contains(mouse))
            {
                Press(input, game);
            }
            else if (!press && held)
            {
                Release(input, game);
            }
        }
        while (seen.Count > 0 && frame - seen.Peek().frame >= MatchFrames)
        {
            seen.Dequeue();
        }
    }

    /// <summary>Forgets the edges waiting for their match (the game did not look at the input meanwhile).</summary>
    public void Forget() => seen.Clear();

    // Whether a server event is one the window library saw: the oldest waiting edge of the same kind, with the
    // edges of the other kind before it (whose own server events never came) let go.
    private bool Matched(bool press)
    {
        while (seen.Count > 0)
        {
            var (kind, _) = seen.Dequeue();
            if (kind == press)
            {
                return true;
            }
        }
        return false;
    }

    private void Press(InputState input, Vector2 game)
    {
        held = true;
        input.QueuePointerDown(game);
    }

    private void Release(InputState input, Vector2 game)
    {
        held = false;
        input.QueuePointerUp(game);
    }
}
