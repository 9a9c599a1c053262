using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The pointer's button presses as the X server tells them, each one however soon it is let go. raylib keeps only
/// the buttons' state at each read of the window's events, so a press and its release read together (a quick click
/// on a slow frame) leave no trace there; the server's raw input events, read on a connection of our own, do.
/// Null where there is no X server (or no input extension): the window's own state then serves alone.
/// </summary>
internal sealed unsafe class X11Presses : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XIAllDevices = 0;

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, Cookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, Cookie* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    // XGenericEventCookie
    [StructLayout(LayoutKind.Sequential)]
    struct Cookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    // the head of XIRawEvent: the button is its detail
    [StructLayout(LayoutKind.Sequential)]
    struct RawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
    }

    IntPtr _display;
    readonly int _opcode;
    // a press comes once from the pointer and once from the device behind it, with one time: told once
    readonly nuint[] _lastTime = new nuint[3];

    X11Presses(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A connection listening to the raw button presses, or null (with the reason in <paramref name="why"/>).</summary>
    public static X11Presses? Open(out string why)
    {
        why = "";
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            why = "no X display";
            return null;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                why = "the X display did not open";
                return null;
            }
            int major = 2, minor = 0;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                why = "the X server has no input extension 2";
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var mask = new EventMask { deviceid = XIAllDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            // this connection breaks with the display's: that is a quit, not the process's end
            X11Errors.WatchConnection(d);
            return new X11Presses(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Each button pressed since the last call marked in <paramref name="pressed"/> (0 left, 1 right,
    /// 2 middle); none with null (the presses are read and forgotten).</summary>
    public void Drain(bool[]? pressed)
    {
        if (_display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (Cookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != _opcode || cookie->evtype != XI_RawButtonPress) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            var raw = (RawEvent*)cookie->data;
            int button = raw->detail;
            nuint time = raw->time;
            XFreeEventData(_display, cookie);
            // the server's buttons: 1 left, 2 middle, 3 right (4 and up are the wheel's steps)
            int index = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (index < 0 || _lastTime[index] == time) continue;
            _lastTime[index] = time;
            if (pressed != null) pressed[index] = true;
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
