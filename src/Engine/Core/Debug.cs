using System.Diagnostics;

namespace Engine;

public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>The engine log. Callable from any thread; main-thread listeners get messages on the main thread.</summary>
public static class Debug
{
    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    static readonly object s_lock = new();
    static LogCallback? s_mainThread;
    static LogCallback? s_threaded;

    /// <summary>Switches the log off and on (messages below Error are dropped while off).</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>Echo to the console; off in tests that capture the log.</summary>
    public static bool echoToConsole { get; set; } = true;

    internal static event LogCallback MainThreadMessage
    {
        add { lock (s_lock) s_mainThread += value; }
        remove { lock (s_lock) s_mainThread -= value; }
    }

    internal static event LogCallback ThreadedMessage
    {
        add { lock (s_lock) s_threaded += value; }
        remove { lock (s_lock) s_threaded -= value; }
    }

    // set while the listeners get a line of LogDetail (on the thread that delivers it)
    [ThreadStatic] static bool t_detail;

    /// <summary>True while the listeners get a line of <see cref="LogDetail"/>: the log file keeps it, a view of
    /// the log on screen leaves it out.</summary>
    public static bool IsDetail => t_detail;

    /// <summary>A developer's detail (a packet's bytes, an optional file that is not there, a line a test reads
    /// each second): for the log file, never echoed to the console and left out of the views on screen.</summary>
    public static void LogDetail(object? message, LogType type = LogType.Log) => Write(type, message, null, true);

    public static void Log(object? message) => Write(LogType.Log, message);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(format, args));
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(format, args));
    public static void LogError(object? message) => Write(LogType.Error, message);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(format, args));
    public static void LogException(Exception e) => Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogType.Assert, message ?? "Assertion failed");
    }

    /// <summary>Whether the lines of <see cref="DrawLine"/> show in the game's own view: a developer's aid, off
    /// for a player as a scene view's lines are.</summary>
    public static bool showLines;

    /// <summary>Draws a line in the scene view of the window backend for the given time (shown with <see cref="showLines"/>).</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color? color = null, float duration = 0f)
    {
        if (!World.HasCurrent) return;
        var w = World.Current;
        if (w.IsMainThread) w.Render.DebugLines.Add(start, end, color ?? Color.white, duration);
    }

    /// <summary>Makes room ahead for this many lines of <see cref="DrawLine"/> alive at once (a level that knows how
    /// many things will draw them while it plays), so that the frames reaching them add nothing.</summary>
    public static void ReserveLines(int count)
    {
        if (!World.HasCurrent) return;
        var w = World.Current;
        if (w.IsMainThread) w.Render.DebugLines.Reserve(count);
    }

    public static void DrawRay(Vector3 start, Vector3 dir, Color? color = null, float duration = 0f)
        => DrawLine(start, start + dir, color, duration);

    static void Write(LogType type, object? message, string? stack = null, bool detail = false)
    {
        if (!enabled && type is LogType.Log or LogType.Warning) return;
        var text = message?.ToString() ?? "Null";
        stack ??= type is LogType.Error or LogType.Exception or LogType.Assert ? new StackTrace(2, false).ToString() : "";
        if (echoToConsole && !detail)
        {
            var w = type is LogType.Log ? Console.Out : Console.Error;
            // many lines arrive with their own line break; the console gets one either way
            var line = text.EndsWith('\n') ? text.AsSpan(0, text.Length - (text.EndsWith("\r\n", StringComparison.Ordinal) ? 2 : 1)) : text.AsSpan();
            if (type is LogType.Log) w.WriteLine(line);
            else w.WriteLine($"{type}: {line}");
        }
        LogCallback? threaded, main;
        lock (s_lock)
        {
            threaded = s_threaded;
            main = s_mainThread;
        }
        Safe(threaded, text, stack, type, detail);
        if (main == null) return;
        if (World.HasCurrent && !World.Current.IsMainThread) PostToMain(main, text, stack, type, detail);
        else Safe(main, text, stack, type, detail);
    }

    // the capture lives here alone: a line on the main thread makes no closure
    static void PostToMain(LogCallback main, string text, string stack, LogType type, bool detail)
        => World.Current.Dispatcher.Post(() => Safe(main, text, stack, type, detail));

    static void Safe(LogCallback? cb, string text, string stack, LogType type, bool detail)
    {
        if (cb == null) return;
        bool outer = t_detail;
        t_detail = detail;
        try
        {
            // walked in place: the list's array per line was the log's own cost on every line
            foreach (var h in Delegate.EnumerateInvocationList(cb))
            {
                try
                {
                    h(text, stack, type);
                }
                catch
                {
                    // a broken listener must not break logging
                }
            }
        }
        finally
        {
            t_detail = outer;
        }
    }
}
