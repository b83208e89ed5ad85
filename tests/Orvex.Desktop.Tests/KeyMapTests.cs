/*
 * Checks KeyMap.ToKeyCode on a sample of raylib keys, mainly the ends of the letter, digit and
 * function-key runs and the keys whose names differ between the two sides.
 */
using Raylib_cs;

namespace Orvex.Desktop.Tests;

public sealed class KeyMapTests
{
    /// <summary>
    /// The mapping is many to one: Back joins Escape and KpEnter joins Enter, so it cannot be
    /// reversed. CapsLock shows that an unmapped key gives None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Back, KeyCode.Escape)]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.F1, KeyCode.F1)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.Return)]
    [InlineData(KeyboardKey.Backspace, KeyCode.Backspace)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.RightAlt, KeyCode.RightAlt)]
    [InlineData(KeyboardKey.CapsLock, KeyCode.None)]
    public void Window_keys_become_the_engines_key_codes(KeyboardKey key, KeyCode code) => Assert.Equal(code, KeyMap.ToKeyCode(key));
}
