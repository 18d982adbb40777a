using System.Runtime.InteropServices;

namespace Emberline.Desktop;

/// <summary>
/// A connection to the X server kept open while the window opens. An X server resets itself when its
/// last client leaves and turns connections away while it does; a launch whose display check was the
/// only client would otherwise hand the window layer a server in the middle of that reset, and Raylib
/// carries on into its GL set-up without a context and dies on a null GL entry point (signal 11).
/// </summary>
internal sealed unsafe class DisplayHold : IDisposable
{
    private nint _lib, _display, _close;

    private DisplayHold() { }

    /// <summary>Opens a connection (tried like the display check), or holds nothing when none is had.</summary>
    public static DisplayHold Open(Action<TimeSpan>? pause = null)
    {
        pause ??= Thread.Sleep;
        var hold = new DisplayHold();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return hold;
        if (!NativeLibrary.TryLoad("libX11.so.6", out hold._lib) && !NativeLibrary.TryLoad("libX11.so", out hold._lib))
            return hold;
        if (!NativeLibrary.TryGetExport(hold._lib, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(hold._lib, "XCloseDisplay", out hold._close))
        {
            hold.Dispose();
            return hold;
        }
        for (int attempt = 1; attempt <= DisplayProbe.Attempts; attempt++)
        {
            hold._display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (hold._display != 0)
                break;
            pause(TimeSpan.FromMilliseconds(100 * attempt));
        }
        return hold;
    }

    public void Dispose()
    {
        if (_display != 0)
            ((delegate* unmanaged<nint, int>)_close)(_display);
        _display = 0;
        if (_lib != 0)
            NativeLibrary.Free(_lib);
        _lib = 0;
    }
}
