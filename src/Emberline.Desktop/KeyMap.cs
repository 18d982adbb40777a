/*
 * Translates key codes through one stateless switch: named keys pair off singly, while letters,
 * digits and function keys go by range.
 */
using Emberline.Engine;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>Raylib's key codes to the engine's keys; keys the game does not know map to <see cref="Key.None"/>.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Ranges map by offset, so the engine's A to Z, D0 to D9 and F1 to F12 must stay consecutive:
    /// Kp7 is 7 past Kp0 and gives D7.
    /// </summary>
    public static Key ToEngine(KeyboardKey k) => k switch
    {
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Tab => Key.Tab,
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (k - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.D0 + (k - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.D0 + (k - KeyboardKey.Kp0),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (k - KeyboardKey.F1),
        _ => Key.None,
    };
}
