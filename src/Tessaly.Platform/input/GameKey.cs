namespace Tessaly.Platform;

/// <summary>The keys the game plays with, whichever device sent them: the host maps keyboard keys and
/// gamepad buttons onto these.</summary>
public enum GameKey
{
    /// <summary>Keys 1, 2 and 3: take the piece of that tray.</summary>
    One,
    Two,
    Three,

    /// <summary>Tab (or a shoulder button): the next tray or control; Shift+Tab the previous one.</summary>
    Tab,
    ShiftTab,

    Left,
    Right,
    Up,
    Down,

    /// <summary>Enter or Space (or the pad's main button): drop the piece, press the control.</summary>
    Enter,

    /// <summary>Backspace (or the pad's second button): put the piece back in its tray.</summary>
    Backspace,
}
