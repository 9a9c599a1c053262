using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The window opened on a thread of its own while the main thread goes on with the start (opening it is most of a
/// windowed start's time, and none of the start's managed steps needs it); its GL context is then handed to the
/// main thread, which makes every GL call from there on. GLFW still counts the context as its opening thread's, and
/// the few raylib calls that ask GLFW for the current context (the swap interval, the full-screen switch, closing)
/// are run back on that thread, the context handed there and back around them. Only where the context is a GLX one
/// (an X display): elsewhere <see cref="Start"/> gives null and the window opens on the main thread as before.
/// </summary>
internal sealed unsafe class RaylibWindowThread
{
    public enum Outcome
    {
        /// <summary>The window is open and its context current on the thread that joined.</summary>
        Opened,
        /// <summary>Every try failed (the lines said tell why).</summary>
        Failed,
        /// <summary>The window opened but its context could not be handed over; it was closed again, to be opened
        /// on the joining thread.</summary>
        NotHandedOver,
    }

    readonly Func<Action<LogType, string>, bool> _open;
    readonly Thread _thread;
    readonly List<(LogType Type, string Text)> _said = new();
    readonly ManualResetEventSlim _opened = new();
    Outcome _outcome;
    nint _display, _context;
    nuint _drawable;

    readonly object _gate = new();
    Action? _job;
    bool _jobDone, _last;
    Exception? _jobFailure;

    RaylibWindowThread(Func<Action<LogType, string>, bool> open)
    {
        _open = open;
        _thread = new Thread(Run) { IsBackground = true, Name = "Window" };
    }

    /// <summary>Starts opening the window with <paramref name="open"/> (its tries, saying what failed) on a new
    /// thread; null where the context could not be handed over (no GLX library or no X display).</summary>
    public static RaylibWindowThread? Start(Func<Action<LogType, string>, bool> open)
    {
        if (!OperatingSystem.IsLinux() || !Glx.Load()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        // Xlib is told before any other call that more than one thread will use it (GLFW tells it too, but on the
        // window's thread, while the main thread may already be opening a connection of its own)
        if (!Glx.InitThreads()) return null;
        var window = new RaylibWindowThread(open);
        window._thread.Start();
        return window;
    }

    void Run()
    {
        try
        {
            _outcome = _open((type, text) => _said.Add((type, text))) ? Outcome.Opened : Outcome.Failed;
        }
        catch (Exception e)
        {
            // told on the main thread, which then runs without drawing as when the display refuses the window
            _said.Add((LogType.Error, "The window could not be opened: " + e.Message));
            _outcome = Outcome.Failed;
        }
        if (_outcome == Outcome.Opened)
        {
            _display = Glx.CurrentDisplay();
            _drawable = Glx.CurrentDrawable();
            _context = Glx.CurrentContext();
            if (_display == 0 || _context == 0 || !Glx.MakeCurrent(_display, 0, 0))
            {
                Raylib_cs.Raylib.CloseWindow();
                _outcome = Outcome.NotHandedOver;
            }
        }
        _opened.Set();
        if (_outcome != Outcome.Opened) return;
        while (true)
        {
            Action job;
            lock (_gate)
            {
                while (_job == null) Monitor.Wait(_gate);
                job = _job;
            }
            Glx.MakeCurrent(_display, _drawable, _context);
            Exception? failure = null;
            try
            {
                job();
            }
            catch (Exception e)
            {
                failure = e;
            }
            bool last;
            lock (_gate)
            {
                last = _last;
            }
            if (!last) Glx.MakeCurrent(_display, 0, 0);
            lock (_gate)
            {
                _job = null;
                _jobFailure = failure;
                _jobDone = true;
                Monitor.PulseAll(_gate);
            }
            if (last) return;
        }
    }

    /// <summary>True while the window is still opening on its thread (its outcome not known yet).</summary>
    public bool IsOpening => !_opened.IsSet;

    /// <summary>Waits for the window; when it opened, its context is made current on the calling thread.</summary>
    public Outcome Join(out IReadOnlyList<(LogType Type, string Text)> said)
    {
        _opened.Wait();
        said = _said;
        if (_outcome == Outcome.Opened && !Glx.MakeCurrent(_display, _drawable, _context))
        {
            // the context stays where it was: closed there, opened again here
            Invoke(Raylib_cs.Raylib.CloseWindow, last: true);
            return Outcome.NotHandedOver;
        }
        return _outcome;
    }

    /// <summary>Runs <paramref name="action"/> on the window's thread with the context current there, and takes
    /// the context back (unless it is the <paramref name="last"/> call: closing the window).</summary>
    public void Invoke(Action action, bool last = false)
    {
        Glx.MakeCurrent(_display, 0, 0);
        Exception? failure;
        lock (_gate)
        {
            _job = action;
            _last = last;
            _jobDone = false;
            Monitor.PulseAll(_gate);
            while (!_jobDone) Monitor.Wait(_gate);
            failure = _jobFailure;
            _jobFailure = null;
        }
        if (!last) Glx.MakeCurrent(_display, _drawable, _context);
        if (failure != null) throw new InvalidOperationException("The window's thread failed: " + failure.Message, failure);
    }

    /// <summary>The GLX calls that move a context between threads, from the library GLFW loads first.</summary>
    static class Glx
    {
        static readonly object s_gate = new();
        static bool s_tried, s_loaded;
        static delegate* unmanaged<nint> s_currentContext, s_currentDisplay;
        static delegate* unmanaged<nuint> s_currentDrawable;
        static delegate* unmanaged<nint, nuint, nint, int> s_makeCurrent;

        [DllImport("libX11.so.6", EntryPoint = "XInitThreads")]
        static extern int XInitThreads();

        public static bool Load()
        {
            lock (s_gate)
            {
                if (s_tried) return s_loaded;
                s_tried = true;
                if (!NativeLibrary.TryLoad("libGLX.so.0", out var lib) && !NativeLibrary.TryLoad("libGL.so.1", out lib)) return false;
                if (!NativeLibrary.TryGetExport(lib, "glXGetCurrentContext", out var context)
                    || !NativeLibrary.TryGetExport(lib, "glXGetCurrentDisplay", out var display)
                    || !NativeLibrary.TryGetExport(lib, "glXGetCurrentDrawable", out var drawable)
                    || !NativeLibrary.TryGetExport(lib, "glXMakeCurrent", out var make))
                    return false;
                s_currentContext = (delegate* unmanaged<nint>)context;
                s_currentDisplay = (delegate* unmanaged<nint>)display;
                s_currentDrawable = (delegate* unmanaged<nuint>)drawable;
                s_makeCurrent = (delegate* unmanaged<nint, nuint, nint, int>)make;
                s_loaded = true;
                return true;
            }
        }

        public static bool InitThreads()
        {
            try
            {
                return XInitThreads() != 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        public static nint CurrentContext() => s_currentContext();
        public static nint CurrentDisplay() => s_currentDisplay();
        public static nuint CurrentDrawable() => s_currentDrawable();
        public static bool MakeCurrent(nint display, nuint drawable, nint context) => s_makeCurrent(display, drawable, context) != 0;
    }
}
