using System.Numerics;
using Emberline.Engine;
using Emberline.Game.Menus;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// The host's side of the player's options: kept in the settings file (or in memory when the store is
/// not a file), the window switched to and from fullscreen when the option changes, F11 written back
/// into it, and the frame-rate counter drawn in a corner.
/// </summary>
internal sealed unsafe class OptionsHost
{
    private readonly IOptionsService _service;
    private int _seen = -1;
    // Every count the counter can show, encoded once: drawing it allocates nothing.
    private readonly byte[][] _counts = new byte[241][];

    private OptionsHost(IOptionsService service)
    {
        _service = service;
        for (int i = 0; i < _counts.Length; i++)
            _counts[i] = System.Text.Encoding.UTF8.GetBytes(i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS\0");
    }

    public PlayerOptions Options => _service.Options;

    /// <summary>Hands the game its options, read from the settings file; before the scene is built, which reads them.</summary>
    public static OptionsHost Provide(Runtime runtime, HostSettings? settings)
    {
        IOptionsService service = settings is null ? new MemoryOptions() : new OptionsFile(settings, runtime.Log.Warning);
        runtime.Services.Set(service);
        return new OptionsHost(service);
    }

    /// <summary>F11: the window's state is the option's new value.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Options.Fullscreen = IsFullscreen();
        Options.Touch();
        _seen = Options.Version;
        _service.Save();
    }

    /// <summary>Once a frame: the window follows a changed fullscreen option.</summary>
    public void Follow()
    {
        if (Options.Version == _seen)
            return;
        _seen = Options.Version;
        if (Options.Fullscreen != IsFullscreen())
            Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Marks the options as already followed (the window was placed from them at start).</summary>
    public void Followed() => _seen = Options.Version;

    /// <summary>Which way the head was going when the session ended, for scripts that steer it ("heading: up").</summary>
    public static string HeadingLine(Runtime runtime)
    {
        var head = runtime.Scene.FindIncludingInactive(Emberline.Game.Frame.Names.Snake)?.Get<Emberline.Game.Snake.player>();
        string way = head is null ? "none"
            : head.movimentoVerticale > 0f ? "up" : head.movimentoVerticale < 0f ? "down"
            : head.movimentoOrizzontale > 0f ? "right" : head.movimentoOrizzontale < 0f ? "left" : "none";
        return "heading: " + way;
    }

    public static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>The frame rate, small, at the bottom right corner of the picture.</summary>
    public void DrawFrameRate(Font font, PixelRect picture, bool overBadge)
    {
        // Read every frame: the count is only right that way.
        int fps = Raylib.GetFPS();
        if (!Options.ShowFrameRate)
            return;
        var text = _counts[Math.Clamp(fps, 0, _counts.Length - 1)];
        float size = Math.Max(12f, picture.Height / 40f);
        fixed (byte* p = text)
        {
            var extent = Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f);
            // The bottom right corner: clear of the HUD's top row and of the save notice at the bottom left.
            // Above the mute badge while it shows there.
            float x = picture.X + picture.Width - extent.X - 10f, y = picture.Y + picture.Height - size - 8f - (overBadge ? size * 2.6f : 0f);
            Raylib.DrawRectangle((int)x - 6, (int)y - 3, (int)extent.X + 12, (int)size + 6, new Color(0, 0, 0, 140));
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x, y), size, 0f, new Color(255, 236, 200, 235));
        }
    }
}
