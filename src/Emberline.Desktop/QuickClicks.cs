using System.Runtime.InteropServices;

namespace Emberline.Desktop;

/// <summary>
/// Catches the clicks raylib cannot see. Raylib keeps the mouse button as a state sampled once a frame,
/// so a press and its release that reach the window between two samples (a tap on a touchpad, a quick
/// click, a scripted one) leave the state as it was and no frame ever reports them. This watches the
/// X server's raw button events on a connection of its own, which report every press and release
/// however close together, and says when a press and release went by without raylib seeing the press.
/// Without X11 or its input extension it stays silent and the host sees what raylib sees.
/// </summary>
internal sealed unsafe class QuickClicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15, RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;

    private readonly nint _x11, _xi, _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged<nint, int> _pending;
    private readonly delegate* unmanaged<nint, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<nint, byte*, int> _getEventData;
    private readonly delegate* unmanaged<nint, byte*, void> _freeEventData;
    private readonly delegate* unmanaged<nint, int> _close;
    // A 192-byte XEvent, reused: nothing is allocated per frame.
    private readonly byte[] _event = new byte[192];

    private ClickMatcher _matcher;

    private QuickClicks(nint x11, nint xi, nint display, int opcode, nint pending, nint next, nint get, nint free, nint close)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<nint, int>)pending;
        _nextEvent = (delegate* unmanaged<nint, byte*, int>)next;
        _getEventData = (delegate* unmanaged<nint, byte*, int>)get;
        _freeEventData = (delegate* unmanaged<nint, byte*, void>)free;
        _close = (delegate* unmanaged<nint, int>)close;
    }

    /// <summary>A watcher on the display named by DISPLAY, or null where there is none to watch.</summary>
    public static QuickClicks? Open()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
            return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out nint xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        nint display = 0;
        nint close = 0;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out close)
                || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out nint query) || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out nint root)
                || !NativeLibrary.TryGetExport(x11, "XPending", out nint pending) || !NativeLibrary.TryGetExport(x11, "XNextEvent", out nint next)
                || !NativeLibrary.TryGetExport(x11, "XGetEventData", out nint get) || !NativeLibrary.TryGetExport(x11, "XFreeEventData", out nint free)
                || !NativeLibrary.TryGetExport(x11, "XFlush", out nint flush)
                || !NativeLibrary.TryGetExport(xi, "XIQueryVersion", out nint version) || !NativeLibrary.TryGetExport(xi, "XISelectEvents", out nint select))
            {
                throw new EntryPointNotFoundException();
            }
            display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0)
                throw new EntryPointNotFoundException();
            int opcode, firstEvent, firstError;
            fixed (byte* name = "XInputExtension\0"u8)
            {
                if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(display, name, &opcode, &firstEvent, &firstError) == 0)
                    throw new EntryPointNotFoundException();
            }
            int major = 2, minor = 2;
            // 0 is Success. From 2.1 on, raw events reach every client that asks for them, also while
            // another holds the grab a press makes (the window under the pointer): the release with it.
            if (((delegate* unmanaged<nint, int*, int*, int>)version)(display, &major, &minor) != 0)
                throw new EntryPointNotFoundException();
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            nint window = ((delegate* unmanaged<nint, nint>)root)(display);
            if (((delegate* unmanaged<nint, nint, EventMask*, int, int>)select)(display, window, &mask, 1) != 0)
                throw new EntryPointNotFoundException();
            ((delegate* unmanaged<nint, int>)flush)(display);
            return new QuickClicks(x11, xi, display, opcode, pending, next, get, free, close);
        }
        catch (EntryPointNotFoundException)
        {
            if (display != 0 && close != 0)
                ((delegate* unmanaged<nint, int>)close)(display);
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>
    /// Reads the raw events come since the last call; true when a press and its release went by that
    /// raylib never reported as pressed. <paramref name="raylibPressed"/>: raylib reports a press in
    /// this frame.
    /// </summary>
    public bool Lost(bool raylibPressed)
    {
        _matcher.Frame(raylibPressed);
        bool lost = false;
        fixed (byte* ev = _event)
        {
            while (_pending(_display) > 0)
            {
                _nextEvent(_display, ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode || _getEventData(_display, ev) == 0)
                    continue;
                int type = *(int*)(ev + CookieEvType);
                byte* data = *(byte**)(ev + CookieData);
                int button = data is null ? 0 : *(int*)(data + RawDetail);
                _freeEventData(_display, ev);
                if (button != PrimaryButton)
                    continue;
                if (type == RawButtonPress || type == RawButtonRelease)
                    lost |= _matcher.Raw(type == RawButtonPress, raylibPressed);
            }
        }
        return lost;
    }

    public void Dispose()
    {
        _close(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    private const int RawDetail = 56;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}

/// <summary>
/// Matches the raw presses and releases with what raylib reported: a press whose release comes before
/// raylib has reported any press since it is a click raylib lost. Raylib samples at the end of a frame
/// and the raw events are read at the start of the next, so a press raylib did see may be reported in
/// the frame its raw event is read or in a later one, never before.
/// </summary>
internal struct ClickMatcher
{
    // A raw press not yet matched by its release, and whether raylib has reported a press since.
    private bool _open, _seen;

    /// <summary>Each frame, before its raw events: raylib reports a press in this frame.</summary>
    public void Frame(bool raylibPressed)
    {
        if (_open && raylibPressed)
            _seen = true;
    }

    /// <summary>One raw event of the primary button; true when it ends a click raylib lost.</summary>
    public bool Raw(bool press, bool raylibPressed)
    {
        if (press)
        {
            _open = true;
            _seen = raylibPressed;
            return false;
        }
        if (!_open)
            return false;
        _open = false;
        return !_seen && !raylibPressed;
    }
}
