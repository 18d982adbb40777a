/*
 * Checks the table from raylib's key codes to the engine's keys: two raylib keys may share one
 * engine key, as the keypad's 7 and Enter do with the main ones, and a key without a use gives
 * None.
 */
using Emberline.Engine;
using Raylib_cs;

namespace Emberline.Desktop.Tests;

public class KeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)] // the ends of the ranges
    [InlineData(KeyboardKey.Zero, Key.D0)]
    [InlineData(KeyboardKey.Nine, Key.D9)]
    [InlineData(KeyboardKey.Kp7, Key.D7)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.LeftShift, Key.None)] // the game has no use for it
    public void Raylib_keys_map_to_the_engines(KeyboardKey raylib, Key expected)
    {
        Assert.True(KeyMap.ToEngine(raylib) == expected, $"{raylib}: expected {expected}, got {KeyMap.ToEngine(raylib)}");
    }
}
