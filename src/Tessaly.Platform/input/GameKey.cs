namespace Tessaly.Platform;

/// <summary>The abstract keys a game reads, whichever device sent them: the host maps keyboard keys and
/// gamepad buttons onto these, and the game gives them their meaning.</summary>
public enum GameKey
{
    /// <summary>Keys 1, 2 and 3: choose the first, second or third of something.</summary>
    One,
    Two,
    Three,

    /// <summary>Tab (or a shoulder button): the next item or control; Shift+Tab the previous one.</summary>
    Tab,
    ShiftTab,

    Left,
    Right,
    Up,
    Down,

    /// <summary>Enter or Space (or the pad's main button): confirm, press the control.</summary>
    Enter,

    /// <summary>Backspace (or the pad's second button): cancel, go back.</summary>
    Backspace,

    /// <summary>H (or the pad's Select): a hint, and where it goes on a second press.</summary>
    Hint,

    /// <summary>+ (or =, or the keypad's +): faster.</summary>
    Faster,

    /// <summary>− (or the keypad's −): slower.</summary>
    Slower,

    /// <summary>Ctrl+Z (or the pad's left trigger): take the last placement back, in a relaxed game.</summary>
    Undo,
}
