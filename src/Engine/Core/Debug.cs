using System.Buffers;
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
    static LogCallback? s_lent;

    /// <summary>Switches the log off and on (messages below Error are dropped while off).</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>Echo to the console; off in tests that capture the log.</summary>
    public static bool echoToConsole { get; set; } = true;

    /// <summary>Whether the echo takes plain information lines too; off, the console gets warnings, errors,
    /// asserts and exceptions only (the log's listeners, the log file among them, still get every line).</summary>
    public static bool echoInformation { get; set; } = true;

    /// <summary>Whether a line of this type goes to the console.</summary>
    public static bool Echoes(LogType type, bool detail = false) =>
        echoToConsole && !detail && (type != LogType.Log || echoInformation);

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

    /// <summary>Main-thread receivers that read the text during the call only: they get the caller's text as it
    /// is (a line's reused buffer), never a copy.</summary>
    internal static event LogCallback MainThreadLent
    {
        add { lock (s_lock) s_lent += value; }
        remove { lock (s_lock) s_lent -= value; }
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

    /// <summary>An interpolated message, put together without a string of its own.</summary>
    public static void Log(ref LogText message) => WritePooled(LogType.Log, ref message);

    /// <summary>An interpolated warning, put together without a string of its own.</summary>
    public static void LogWarning(ref LogText message) => WritePooled(LogType.Warning, ref message);

    /// <summary>An interpolated error, put together without a string of its own.</summary>
    public static void LogError(ref LogText message) => WritePooled(LogType.Error, ref message);

    static void WritePooled(LogType type, ref LogText message)
    {
        var line = Take(ref message);
        try
        {
            Write(type, line);
        }
        finally
        {
            LinePool.Return(line);
        }
    }

    static string Take(ref LogText message)
    {
        try
        {
            return LinePool.Take(message.Text);
        }
        finally
        {
            message.Clear();
        }
    }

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

    // the trace from the first frame outside this class: a count of frames to skip would be off by those the
    // compiler folds into their callers (an overload that only forwards, once recompiled in full)
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static string CallerTrace()
    {
        var all = new StackTrace(0, false);
        int skip = 0;
        while (skip < all.FrameCount && all.GetFrame(skip)?.GetMethod()?.DeclaringType == typeof(Debug)) skip++;
        return new StackTrace(skip, false).ToString();
    }

    static void Write(LogType type, object? message, string? stack = null, bool detail = false)
    {
        if (!enabled && type is LogType.Log or LogType.Warning) return;
        var text = message?.ToString() ?? "Null";
        stack ??= type is LogType.Error or LogType.Exception or LogType.Assert ? CallerTrace() : "";
        if (Echoes(type, detail)) Echo(type, text);
        LogCallback? threaded, main, lent;
        lock (s_lock)
        {
            threaded = s_threaded;
            main = s_mainThread;
            lent = s_lent;
        }
        bool post = (main != null || lent != null) && World.HasCurrent && !World.Current.IsMainThread;
        // the caller's text may be a reused buffer that changes after this call: whoever may keep it, or gets it
        // later on the main thread, gets a copy of its own, made once
        string? own = threaded != null || main != null || post ? new string(text.AsSpan()) : null;
        Safe(threaded, own!, stack, type, detail);
        if (main == null && lent == null) return;
        if (post) PostToMain(main, lent, own!, stack, type, detail);
        else
        {
            Safe(main, own!, stack, type, detail);
            Safe(lent, text, stack, type, detail);
        }
    }

    // the capture lives here alone: a line on the main thread makes no closure
    static void PostToMain(LogCallback? main, LogCallback? lent, string text, string stack, LogType type, bool detail)
        => World.Current.Dispatcher.Post(() =>
        {
            Safe(main, text, stack, type, detail);
            Safe(lent, text, stack, type, detail);
        });

    static void Echo(LogType type, string text)
    {
        var w = type is LogType.Log ? Console.Out : Console.Error;
        // many lines arrive with their own line break; the console gets one either way
        var line = text.EndsWith('\n') ? text.AsSpan(0, text.Length - (text.EndsWith("\r\n", StringComparison.Ordinal) ? 2 : 1)) : text.AsSpan();
        // a line may carry text from outside (a server's names and messages): the terminal never gets its control
        // characters, which could move the cursor, clear the screen or retitle the window
        string? shown = Visible(line);
        if (shown != null) line = shown.AsSpan();
        if (type is LogType.Log)
        {
            w.WriteLine(line);
            return;
        }
        // "Warning: " and the line as one write: two writers' lines never interleave
        var name = type switch
        {
            LogType.Error => "Error",
            LogType.Assert => "Assert",
            LogType.Warning => "Warning",
            _ => "Exception",
        };
        var buf = ArrayPool<char>.Shared.Rent(name.Length + 2 + line.Length);
        name.CopyTo(buf);
        buf[name.Length] = ':';
        buf[name.Length + 1] = ' ';
        line.CopyTo(buf.AsSpan(name.Length + 2));
        w.WriteLine(buf.AsSpan(0, name.Length + 2 + line.Length));
        ArrayPool<char>.Shared.Return(buf);
    }

    static bool IsControl(char c) => c is < ' ' and not '\n' and not '\t' || c is >= '\u007f' and <= '\u009f';

    /// <summary>The line with each control character written as visible text (caret notation, "^[" for escape);
    /// null when it has none.</summary>
    internal static string? Visible(ReadOnlySpan<char> line)
    {
        int i = 0;
        while (i < line.Length && !IsControl(line[i])) i++;
        if (i == line.Length) return null;
        var sb = new System.Text.StringBuilder(line.Length + 8);
        foreach (char c in line)
        {
            if (!IsControl(c)) sb.Append(c);
            else if (c < ' ') sb.Append('^').Append((char)(c + '@'));
            else if (c == '\u007f') sb.Append("^?");
            else sb.Append("\\u").Append(((int)c).ToString("x4"));
        }
        return sb.ToString();
    }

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
