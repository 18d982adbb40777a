using System.Numerics;
using Emberline.Engine;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// The window's keys, pointer and gamepad handed to the engine, each also written to the recording
/// when one is made. The host answers F11 itself; the rest go to the game.
/// </summary>
internal sealed class HostInput
{
    private readonly List<(KeyboardKey Raylib, Key Engine)> _held = new();
    private readonly GamepadReader _pad = new();
    private readonly OptionsHost _options;
    private readonly InputRecorder? _recorder;
    private readonly QuickClicks? _quickClicks;
    private bool _wasFocused;

    public HostInput(OptionsHost options, InputRecorder? recorder, QuickClicks? quickClicks)
    {
        _quickClicks = quickClicks;
        _options = options;
        _recorder = recorder;
        _wasFocused = Raylib.IsWindowFocused();
    }

    /// <summary>
    /// Keys the host answers itself (F11 toggles fullscreen); the rest go to the game, Escape
    /// included: the game decides what going back means on each screen (the pause overlay during a
    /// run). A window that loses focus asks the game to pause.
    /// </summary>
    public void Keys(Runtime runtime)
    {
        bool focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused)
            runtime.PauseRequested = true;
        _wasFocused = focused;

        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var rk = (KeyboardKey)code;
            if (rk == KeyboardKey.F11)
            {
                _options.ToggleFullscreen();
                continue;
            }
            var key = KeyMap.ToEngine(rk);
            if (key == Key.None)
                continue;
            // Held, so the game sees it down until the key comes up; a press and release within one
            // frame is caught because the release is only looked for afterwards.
            runtime.Keys.Press(key, hold: true);
            _recorder?.KeyDown(runtime.FrameCount + 1, key);
            _held.Add((rk, key));
        }
        _pad.Poll(runtime);
    }

    /// <summary>Releases of held keys, and the pointer in window pixels flipped to y up, queued for the next frame.</summary>
    public void Pointer(Runtime runtime)
    {
        ReleaseHeld(runtime);
        int screenH = Raylib.GetScreenHeight();
        int screenW = Raylib.GetScreenWidth();
        float sx = screenW > 0 ? (float)Raylib.GetRenderWidth() / screenW : 1f;
        float sy = screenH > 0 ? (float)Raylib.GetRenderHeight() / screenH : 1f;
        Vector2 m = Raylib.GetMousePosition();
        float x = m.X * sx;
        float y = Geometry.FlipY(m.Y * sy, Raylib.GetRenderHeight());
        runtime.Pointer.MoveTo(x, y);
        long frame = runtime.FrameCount + 1;
        _recorder?.Move(frame, x, y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            runtime.Pointer.Press(x, y);
            _recorder?.Press(frame, x, y);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            runtime.Pointer.Release(x, y);
            _recorder?.Release(frame, x, y);
        }
        // A click too quick for raylib's once-a-frame sample, over the window, counts as one.
        if (_quickClicks?.Lost(Raylib.IsMouseButtonPressed(MouseButton.Left)) == true && !Raylib.IsMouseButtonDown(MouseButton.Left)
            && !Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.IsWindowFocused() && m.X >= 0 && m.Y >= 0 && m.X < screenW && m.Y < screenH)
        {
            runtime.Pointer.Press(x, y);
            runtime.Pointer.Release(x, y);
            _recorder?.Press(frame, x, y);
            _recorder?.Release(frame, x, y);
        }
    }

    private void ReleaseHeld(Runtime runtime)
    {
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsKeyUp(_held[i].Raylib))
            {
                runtime.Keys.Release(_held[i].Engine);
                _recorder?.KeyUp(runtime.FrameCount + 1, _held[i].Engine);
                _held.RemoveAt(i);
            }
        }
    }
}
