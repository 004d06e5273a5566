/*
 * Pins the table by which KeyFeed.Map turns a keyboard key and the shift state into a play key, or
 * into null for a key the game does not use. Map is called directly, so no window is needed.
 */
using Tessaly.Desktop;
using Tessaly.Platform;
using R = Raylib_cs;

namespace Tessaly.Tests.Desktop;

public sealed class KeyFeedTests
{
    /// <summary>
    /// Several keys may share one play key, as Enter, keypad Enter and Space do. Shift turns Tab
    /// into ShiftTab but leaves Down as it is.
    /// </summary>
    [Theory]
    [InlineData(R.KeyboardKey.One, false, GameKey.One)]
    [InlineData(R.KeyboardKey.Kp2, false, GameKey.Two)]
    [InlineData(R.KeyboardKey.Three, false, GameKey.Three)]
    [InlineData(R.KeyboardKey.Tab, false, GameKey.Tab)]
    [InlineData(R.KeyboardKey.Tab, true, GameKey.ShiftTab)]
    [InlineData(R.KeyboardKey.Left, false, GameKey.Left)]
    [InlineData(R.KeyboardKey.Down, true, GameKey.Down)]
    [InlineData(R.KeyboardKey.Enter, false, GameKey.Enter)]
    [InlineData(R.KeyboardKey.KpEnter, false, GameKey.Enter)]
    [InlineData(R.KeyboardKey.Space, false, GameKey.Enter)]
    [InlineData(R.KeyboardKey.Backspace, false, GameKey.Backspace)]
    public void Keyboard_keys_become_the_play_keys(R.KeyboardKey key, bool shift, GameKey expected) =>
        Assert.Equal(expected, KeyFeed.Map(key, shift));

    [Theory]
    [InlineData(R.KeyboardKey.A)]
    [InlineData(R.KeyboardKey.Four)]
    [InlineData(R.KeyboardKey.Escape)]
    public void Other_keys_play_nothing(R.KeyboardKey key) => Assert.Null(KeyFeed.Map(key, false));
}
