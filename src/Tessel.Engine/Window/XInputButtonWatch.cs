namespace Tessel.Engine;

/// <summary>
/// Hears every press and release of the left mouse button on the X display, however quick, on a
/// connection of its own: the window library compares the button at two polls, so a click whose
/// press and release arrive between them is lost there. The input extension's raw button events
/// on the root window reach every client that asks, whoever holds the pointer, and carry no
/// position; the window host takes the position from the window. Only the window folder uses it.
/// </summary>
internal sealed unsafe class XInputButtonWatch : IDisposable
{
    private const int LeftButton = 1;
    private readonly byte[] _buttonMap = new byte[256];
    private int _buttonCount;
    private nint _display;
    private readonly int _opcode;

    private XInputButtonWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        ReadButtonMap();
    }

    /// <summary>
    /// Opens the watch on the display the window uses, or returns null (and the window's own
    /// button is read) where there is none: no X display, no X libraries, or an input extension
    /// older than 2.2 (2.0 holds raw events back while a client holds the pointer).
    /// </summary>
    public static XInputButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display;
        try
        {
            display = XInputNative.XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }

        if (display == 0) return null;
        try
        {
            int major = 2, minor = 2;
            if (XInputNative.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) != 0 &&
                XInputNative.XIQueryVersion(display, ref major, ref minor) == 0 && (major > 2 || (major == 2 && minor >= 2)))
            {
                var mask = stackalloc byte[4];
                mask[XInputNative.RawButtonPress >> 3] |= 1 << (XInputNative.RawButtonPress & 7);
                mask[XInputNative.RawButtonRelease >> 3] |= 1 << (XInputNative.RawButtonRelease & 7);
                var select = new XInputNative.XIEventMask { DeviceId = XInputNative.AllMasterDevices, MaskLength = 4, Mask = mask };
                XInputNative.XISelectEvents(display, XInputNative.XDefaultRootWindow(display), &select, 1);
                XInputNative.XFlush(display);
                return new XInputButtonWatch(display, opcode);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No input extension library: the window's own button is read.
        }

        XInputNative.XCloseDisplay(display);
        return null;
    }

    /// <summary>Whether any press or release was ever heard: a display that sends none is not watched.</summary>
    public bool EverHeard { get; private set; }

    /// <summary>
    /// Takes the presses (true) and releases (false) of the left button that arrived since the
    /// last call, in order, into <paramref name="into"/>.
    /// </summary>
    public void Collect(List<bool> into)
    {
        if (_display == 0) return;
        var e = default(XInputNative.XEvent);
        var cookie = (XInputNative.XGenericEventCookie*)&e;
        while (XInputNative.XPending(_display) > 0)
        {
            XInputNative.XNextEvent(_display, &e);
            if (cookie->Any.Type == XInputNative.MappingNotify && ((XInputNative.XMappingEvent*)&e)->Request == XInputNative.MappingPointer) ReadButtonMap();
            if (cookie->Any.Type != XInputNative.GenericEvent || cookie->Extension != _opcode) continue;
            if (XInputNative.XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->EvType is XInputNative.RawButtonPress or XInputNative.RawButtonRelease &&
                    Logical(((XInputNative.XIRawEvent*)cookie->Data)->Detail) == LeftButton)
                {
                    into.Add(cookie->EvType == XInputNative.RawButtonPress);
                    EverHeard = true;
                }
            }
            finally
            {
                XInputNative.XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XInputNative.XCloseDisplay(_display);
        _display = 0;
    }

    // Raw events name the device's own button; the window hears it through the pointer mapping (a left-handed mouse swaps 1 and 3).
    private int Logical(int button) => button >= 1 && button <= _buttonCount ? _buttonMap[button - 1] : button;

    private void ReadButtonMap()
    {
        fixed (byte* map = _buttonMap) _buttonCount = XInputNative.XGetPointerMapping(_display, map, _buttonMap.Length);
    }
}
