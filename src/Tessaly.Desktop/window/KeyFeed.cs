using Tessaly.Platform;
using R = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessaly.Desktop;

/// <summary>
/// The keyboard and the first gamepad as the game's play keys: 1, 2, 3, Tab (Shift+Tab), the arrows (held
/// arrows repeat), Enter or Space, Backspace; Escape is the back key and F11 switches full screen. On a
/// gamepad the pad is the arrows, the lower face button Enter, the right one Backspace, the shoulders Tab
/// and Shift+Tab, the upper face buttons 1 and 3, the middle left button (Select) the hint key, the left trigger
/// the undo key and the middle right button the back key. H is the hint key, Ctrl+Z the undo key.
/// </summary>
internal static class KeyFeed
{
    private static readonly (R.GamepadButton button, GameKey key)[] PadKeys =
    [
        (R.GamepadButton.LeftFaceUp, GameKey.Up),
        (R.GamepadButton.LeftFaceDown, GameKey.Down),
        (R.GamepadButton.LeftFaceLeft, GameKey.Left),
        (R.GamepadButton.LeftFaceRight, GameKey.Right),
        (R.GamepadButton.RightFaceDown, GameKey.Enter),
        (R.GamepadButton.RightFaceRight, GameKey.Backspace),
        (R.GamepadButton.RightFaceLeft, GameKey.One),
        (R.GamepadButton.RightFaceUp, GameKey.Three),
        (R.GamepadButton.RightTrigger1, GameKey.Tab),
        (R.GamepadButton.LeftTrigger1, GameKey.ShiftTab),
        (R.GamepadButton.MiddleLeft, GameKey.Hint),
        (R.GamepadButton.LeftTrigger2, GameKey.Undo),
    ];

    private static readonly R.KeyboardKey[] Arrows =
        [R.KeyboardKey.Left, R.KeyboardKey.Right, R.KeyboardKey.Up, R.KeyboardKey.Down];

    /// <summary>Queues this frame's key presses on <paramref name="input"/>.</summary>
    public static void Feed(InputState input)
    {
        // The key queue sees every press, even one shorter than a frame.
        int code;
        while ((code = RL.GetKeyPressed()) != 0)
        {
            var key = (R.KeyboardKey)code;
            switch (key)
            {
                case R.KeyboardKey.Escape:
                    input.QueueBack();
                    break;
                case R.KeyboardKey.F11:
                    RL.ToggleBorderlessWindowed();
                    break;
                case R.KeyboardKey.Z when Ctrl():
                    input.QueueKey(GameKey.Undo);
                    break;
                default:
                    if (Map(key, Shift()) is { } k)
                    {
                        input.QueueKey(k);
                    }
                    break;
            }
        }
        // A held arrow moves on by itself at the system's repeat rate; the first press came from the queue.
        foreach (var arrow in Arrows)
        {
            if (RL.IsKeyPressedRepeat(arrow) && Map(arrow, false) is { } k)
            {
                input.QueueKey(k);
            }
        }
        if (!RL.IsGamepadAvailable(0))
        {
            return;
        }
        foreach (var (button, key) in PadKeys)
        {
            if (RL.IsGamepadButtonPressed(0, button))
            {
                input.QueueKey(key);
            }
        }
        if (RL.IsGamepadButtonPressed(0, R.GamepadButton.MiddleRight))
        {
            input.QueueBack();
        }
    }

    /// <summary>The play key of a keyboard key, or null for a key the game does not use.</summary>
    internal static GameKey? Map(R.KeyboardKey key, bool shift) => key switch
    {
        R.KeyboardKey.One or R.KeyboardKey.Kp1 => GameKey.One,
        R.KeyboardKey.Two or R.KeyboardKey.Kp2 => GameKey.Two,
        R.KeyboardKey.Three or R.KeyboardKey.Kp3 => GameKey.Three,
        R.KeyboardKey.Tab => shift ? GameKey.ShiftTab : GameKey.Tab,
        R.KeyboardKey.Left => GameKey.Left,
        R.KeyboardKey.Right => GameKey.Right,
        R.KeyboardKey.Up => GameKey.Up,
        R.KeyboardKey.Down => GameKey.Down,
        R.KeyboardKey.Enter or R.KeyboardKey.KpEnter or R.KeyboardKey.Space => GameKey.Enter,
        R.KeyboardKey.Backspace => GameKey.Backspace,
        R.KeyboardKey.H => GameKey.Hint,
        R.KeyboardKey.Equal or R.KeyboardKey.KpAdd => GameKey.Faster,
        R.KeyboardKey.Minus or R.KeyboardKey.KpSubtract => GameKey.Slower,
        _ => null,
    };

    private static bool Ctrl() => RL.IsKeyDown(R.KeyboardKey.LeftControl) || RL.IsKeyDown(R.KeyboardKey.RightControl);

    private static bool Shift() => RL.IsKeyDown(R.KeyboardKey.LeftShift) || RL.IsKeyDown(R.KeyboardKey.RightShift);
}
