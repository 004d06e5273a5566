using System.Numerics;

namespace Tessaly.Platform;

/// <summary>
/// The primary pointer and the back key as the game sees them during one frame. The host queues raw
/// events at any time; each frame takes the moves and at most one press or release from the queue, so a
/// press and release that arrive within one host frame are still seen as a press, then a release.
/// Screen points are in the game's screen pixels, origin bottom left, y up.
/// </summary>
public sealed class InputState
{
    private readonly Queue<(Kind kind, Vector2 pos)> queue = new();
    private readonly Queue<GameKey> keyQueue = new();
    private readonly List<GameKey> keys = new();
    private readonly object gate = new();

    private enum Kind
    {
        Move,
        Down,
        Up,
        Back,
    }

    public Vector2 pointerPosition { get; private set; }

    /// <summary><see cref="pointerPosition"/> as a 3D point (z = 0), for camera conversions.</summary>
    public Vector3 mousePosition => new(pointerPosition, 0f);

    /// <summary>The pointer went down this frame.</summary>
    public bool pointerWentDown { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool pointerWentUp { get; private set; }

    /// <summary>The pointer is held down.</summary>
    public bool pointerHeld { get; private set; }

    /// <summary>The back key was pressed this frame.</summary>
    public bool backPressed { get; private set; }

    public bool GetMouseButtonDown(int button) => button == 0 && pointerWentDown;

    public bool GetMouseButtonUp(int button) => button == 0 && pointerWentUp;

    public bool GetMouseButton(int button) => button == 0 && pointerHeld;

    /// <summary>Set by the game loop: whether the pointer is over an on-screen control this frame.</summary>
    public bool overControl { get; internal set; }

    /// <summary>Whether the pointer is over an on-screen control (a button, a screen touch area or an
    /// image that takes presses).</summary>
    public bool IsPointerOverControl() => overControl;

    public void QueuePointerMove(Vector2 screen) => Enqueue(Kind.Move, screen);

    public void QueuePointerDown(Vector2 screen) => Enqueue(Kind.Down, screen);

    public void QueuePointerUp(Vector2 screen) => Enqueue(Kind.Up, screen);

    public void QueueBack() => Enqueue(Kind.Back, default);

    /// <summary>Queues a press of a play key (from the keyboard or a gamepad).</summary>
    public void QueueKey(GameKey key)
    {
        lock (gate)
        {
            keyQueue.Enqueue(key);
        }
    }

    /// <summary>The play keys pressed this frame, in the order they came.</summary>
    public IReadOnlyList<GameKey> keysPressed => keys;

    /// <summary>Whether <paramref name="key"/> was pressed this frame.</summary>
    public bool WasPressed(GameKey key) => keys.Contains(key);

    /// <summary>Set by the game loop: the button or touch area under the pointer this frame (screen parts
    /// first, then the world), or null.</summary>
    public Component? hoverTarget { get; internal set; }

    private void Enqueue(Kind kind, Vector2 pos)
    {
        lock (gate)
        {
            queue.Enqueue((kind, pos));
        }
    }

    /// <summary>Takes this frame's events from the queue.</summary>
    internal void BeginFrame()
    {
        pointerWentDown = false;
        pointerWentUp = false;
        backPressed = false;
        keys.Clear();
        lock (gate)
        {
            while (keyQueue.Count > 0)
            {
                keys.Add(keyQueue.Dequeue());
            }
            var edge = false;
            while (queue.Count > 0)
            {
                var (kind, pos) = queue.Peek();
                if (kind is Kind.Down or Kind.Up)
                {
                    if (edge)
                    {
                        break;
                    }
                    edge = true;
                    queue.Dequeue();
                    pointerPosition = pos;
                    var down = kind == Kind.Down;
                    if (down == pointerHeld)
                    {
                        continue;
                    }
                    pointerHeld = down;
                    pointerWentDown = down;
                    pointerWentUp = !down;
                    continue;
                }
                queue.Dequeue();
                if (kind == Kind.Move)
                {
                    pointerPosition = pos;
                }
                else
                {
                    backPressed = true;
                }
            }
        }
    }
}
