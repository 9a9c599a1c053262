using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The X errors of the process's display connections. Xlib's own handler prints an error and ends the process, and
/// a window destroyed under the program (a window manager's kill, a desktop's logout) makes the next picture put on
/// it fail that way. Here an error is kept for the main thread to log, and one about the window itself (gone: bad
/// window or bad drawable) asks the program to quit, so that its quit step runs as for the close button. A
/// connection to the display that breaks (the server gone, as at a logout) is the window's loss too: where Xlib lets
/// a program go on after it (version 1.7 and later), the program quits the same way instead of being ended.
/// </summary>
internal static unsafe class X11Errors
{
    const string X11 = "libX11.so.6";
    const byte BadWindow = 3, BadDrawable = 9;

    // XErrorEvent
    [StructLayout(LayoutKind.Sequential)]
    struct ErrorEvent
    {
        public int type;
        public IntPtr display;
        public nuint resourceid;
        public nuint serial;
        public byte error_code;
        public byte request_code;
        public byte minor_code;
    }

    [DllImport(X11)] static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, ErrorEvent*, int> handler);
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] static extern int XQueryTree(IntPtr display, nuint w, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(X11)] static extern int XGetWindowProperty(IntPtr display, nuint w, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(X11)] static extern int XFree(void* data);
    [DllImport(X11)] static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);
    [DllImport(X11)] static extern IntPtr XSetIOErrorExitHandler(IntPtr display, delegate* unmanaged<IntPtr, IntPtr, void> handler, IntPtr data);

    static bool s_installed;
    // the window's drawable; 0 while unknown (then any bad window or drawable is taken for it)
    static nuint s_window;
    static volatile bool s_windowGone, s_connectionLost;
    static bool s_lostTold;
    static int s_count;
    // the first errors, told on the main thread (the handler runs inside Xlib, on whichever thread made the call)
    static readonly (byte Code, byte Request, byte Minor, nuint Resource)[] s_kept = new (byte, byte, byte, nuint)[8];
    static int s_told;
    // the connection of our own that looks for the window: its errors (a window gone meanwhile) are its own
    static IntPtr s_searching;

    /// <summary>Puts the handler in place (once); false where there is no Xlib.</summary>
    public static bool Install()
    {
        if (s_installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnConnectionError);
            s_installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        return true;
    }

    /// <summary>This process's window on the display, found by the process id the window library puts on it (the
    /// window manager's frame around it looked into); 0 when none is found.</summary>
    public static nuint FindOwnWindow()
    {
        if (!s_installed) return 0;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return 0;
            s_searching = d;
            try
            {
                var pid = XInternAtom(d, "_NET_WM_PID", 1);
                return pid == 0 ? 0 : Search(d, XDefaultRootWindow(d), pid, 2);
            }
            finally
            {
                XCloseDisplay(d);
                s_searching = IntPtr.Zero;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    static nuint Search(IntPtr d, nuint under, nuint pidAtom, int depth)
    {
        if (XQueryTree(d, under, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (PidOf(d, children[i], pidAtom) == Environment.ProcessId) return children[i];
                if (depth > 1 && Search(d, children[i], pidAtom, depth - 1) is var found and not 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    static long PidOf(IntPtr d, nuint w, nuint pidAtom)
    {
        const nuint Cardinal = 6;
        if (XGetWindowProperty(d, w, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out byte* data) != 0) return -1;
        try
        {
            // a 32-bit property comes as a C long a value
            return format == 32 && items == 1 && data != null ? *(long*)data : -1;
        }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    /// <summary>A broken connection to <paramref name="display"/> becomes a quit request instead of the process's end
    /// (where Xlib is too old for that, it ends the process as before).</summary>
    public static void WatchConnection(IntPtr display)
    {
        if (display == IntPtr.Zero || !Install()) return;
        try
        {
            XSetIOErrorExitHandler(display, &OnConnectionLost, IntPtr.Zero);
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    /// <summary>The display connection of the current GL context (the window library's), or 0.</summary>
    public static IntPtr ContextDisplay()
    {
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var lib) && !NativeLibrary.TryLoad("libGL.so.1", out lib)) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(lib, "glXGetCurrentDisplay", out var f) ? ((delegate* unmanaged<IntPtr>)f)() : IntPtr.Zero;
    }

    /// <summary>The window whose loss is a quit request (0: not known).</summary>
    public static void Watch(nuint window)
    {
        s_window = window;
        s_windowGone = false;
    }

    /// <summary>True once a connection to the display broke: nothing more can be asked of it.</summary>
    public static bool ConnectionLost => s_connectionLost;

    /// <summary>True once an error said the window no longer exists.</summary>
    public static bool WindowGone => s_windowGone;

    /// <summary>The errors since the last call, in the log (on the main thread).</summary>
    public static void Tell()
    {
        if (s_connectionLost && !s_lostTold)
        {
            s_lostTold = true;
            Debug.Log("The connection to the X display broke: the window is gone; quitting");
        }
        int count = Volatile.Read(ref s_count);
        while (s_told < count)
        {
            if (s_told < s_kept.Length)
            {
                var (code, request, minor, resource) = s_kept[s_told];
                bool gone = IsAboutWindow(code, resource);
                string text = $"X error {code} ({Name(code)}) of request {request}.{minor} on 0x{resource:x}";
                if (gone) Debug.Log(text + ": the window is gone; quitting");
                else Debug.LogWarning(text);
            }
            else if (s_told == s_kept.Length)
            {
                Debug.LogWarning("More X errors follow; they are not told one by one");
            }
            s_told++;
        }
    }

    static bool IsAboutWindow(byte code, nuint resource) =>
        (code == BadWindow || code == BadDrawable) && (s_window == 0 || resource == s_window);

    static string Name(byte code) => code switch
    {
        BadWindow => "BadWindow",
        BadDrawable => "BadDrawable",
        2 => "BadValue",
        8 => "BadMatch",
        11 => "BadAlloc",
        _ => "error",
    };

    // Xlib's own handler of a broken connection only says so; the end of the process is the exit handler's
    [UnmanagedCallersOnly]
    static int OnConnectionError(IntPtr display)
    {
        s_connectionLost = true;
        s_windowGone = true;
        return 0;
    }

    [UnmanagedCallersOnly]
    static void OnConnectionLost(IntPtr display, IntPtr data)
    {
        s_connectionLost = true;
        s_windowGone = true;
    }

    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, ErrorEvent* e)
    {
        if (display == s_searching) return 0;
        int n = Interlocked.Increment(ref s_count) - 1;
        if (n < s_kept.Length) s_kept[n] = (e->error_code, e->request_code, e->minor_code, e->resourceid);
        if (IsAboutWindow(e->error_code, e->resourceid)) s_windowGone = true;
        return 0;
    }
}
