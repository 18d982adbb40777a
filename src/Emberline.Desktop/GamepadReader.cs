using Emberline.Engine;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// The first gamepad, read through Raylib and turned into the keys the game knows: the d-pad and the
/// left stick steer (arrows), A confirms (Enter), B and Start pause or go back (Escape). A stick
/// pushed past the dead zone counts as one press when it enters a direction, not one a frame.
/// </summary>
internal sealed class GamepadReader
{
    private const int Pad = 0;
    private Key _stick = Key.None;

    public void Poll(Runtime runtime)
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            _stick = Key.None;
            return;
        }
        Button(runtime, GamepadButton.LeftFaceUp, Key.Up);
        Button(runtime, GamepadButton.LeftFaceDown, Key.Down);
        Button(runtime, GamepadButton.LeftFaceLeft, Key.Left);
        Button(runtime, GamepadButton.LeftFaceRight, Key.Right);
        Button(runtime, GamepadButton.RightFaceDown, Key.Enter);
        Button(runtime, GamepadButton.RightFaceRight, Key.Escape);
        Button(runtime, GamepadButton.MiddleRight, Key.Escape);

        var stick = StickDirection(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        if (stick != _stick && stick != Key.None)
            runtime.Input.Actions.Press(stick);
        _stick = stick;
    }

    /// <summary>The arrow a stick position points at (y down, as gamepads report it), past a dead zone.</summary>
    internal static Key StickDirection(float x, float y, float deadZone = 0.55f)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (ax < deadZone && ay < deadZone)
            return Key.None;
        return ax >= ay ? (x > 0f ? Key.Right : Key.Left) : (y > 0f ? Key.Down : Key.Up);
    }

    private static void Button(Runtime runtime, GamepadButton button, Key key)
    {
        if (Raylib.IsGamepadButtonPressed(Pad, button))
            runtime.Input.Actions.Press(key);
    }
}
