using System.Runtime.InteropServices;

namespace Emberline.Desktop;

/// <summary>
/// Raylib's window layer kills the process (signal 11) when it cannot reach a display, so the display
/// is tried first: for X11, opening it through libX11 and closing it again says whether a window can open.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can open, or null when the display answers.</summary>
    /// <summary>Tries at the display before it counts as unreachable.</summary>
    public const int Attempts = 5;

    /// <remarks>
    /// A busy X server (dozens of clients connecting at once) can turn a connection away now and take
    /// it a moment later, so an unanswered display is tried again after 0.1, 0.2, 0.3 and 0.4 s.
    /// </remarks>
    public static string? Problem(Func<string, string?>? environment = null, Func<bool>? openX11 = null, Action<TimeSpan>? pause = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? x11 = environment("DISPLAY");
        string? wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            if (!string.IsNullOrEmpty(wayland))
                return $"only a Wayland display (\"{wayland}\") is set, and the game's window needs X11; run it with XWayland (set DISPLAY) or under xvfb-run.";
            return "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run it on a desktop or under xvfb-run.";
        }
        var open = openX11 ?? CanOpenX11;
        pause ??= Thread.Sleep;
        bool reached = open();
        for (int attempt = 1; !reached && attempt < Attempts; attempt++)
        {
            pause(TimeSpan.FromMilliseconds(100 * attempt));
            reached = open();
        }
        return reached ? null : $"cannot reach the display \"{x11}\" named by DISPLAY; check that its X server is running (or run under xvfb-run).";
    }

    private static bool CanOpenX11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return false;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out nint close))
                return false;
            var display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0)
                return false;
            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
