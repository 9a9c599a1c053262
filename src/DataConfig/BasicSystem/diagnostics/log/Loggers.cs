/*
 * Turns logging calls from compiled code and scripts into one formatted line and hands it to the
 * engine's log. Each public overload reduces its arguments to a message text, then a private
 * writer checks the switch in StandardLogger, builds the line with LoggerCommonFunc.GetFormatStr
 * and passes it to LogOut.Emit, which picks the engine call by severity. The line is on loan from
 * a pool: whoever obtains it must give it back through LoggerCommonFunc.Return exactly once, after
 * the engine call, even when that call throws. The two switches are independent, so release and
 * development lines can be on together, and a flip affects the next call that reads it.
 */
using Engine;
using EngineDebug = Engine.Debug;
using EngineObject = Engine.Object;

/// <summary>Which logger pair writes. The scripts flip these through the binding layer.</summary>
public static class StandardLogger
{
    /// <summary>Development loggers (<see cref="DevLogger"/>, <see cref="LuaDevLogger"/>) write only while true.</summary>
    public static volatile bool useDevLog;

    /// <summary>Release loggers (<see cref="ReleaseLogger"/>, <see cref="LuaReleaseLogger"/>) write only while true.</summary>
    public static volatile bool useReleaseLog = true;
}

/// <summary>
/// Selects the engine call in LogOut.Emit and nothing else; the values are not compared, so their
/// order is no threshold.
/// </summary>
internal enum LogSeverity { Info, Warning, Error }

/// <summary>
/// Shared last step of the four loggers, plus the two conversions that turn an object or a format
/// into message text.
/// </summary>
internal static class LogOut
{
    // The engine's log copies the line for whoever keeps it, so the pooled line goes back right after; the
    // context object is not carried by this engine's log.
    public static void Emit(LogSeverity s, string line)
    {
        // Emit takes over the line. The finally returns it to the pool even if the engine call
        // throws, so a caller must neither return the line itself nor read it after Emit.
        try
        {
            switch (s)
            {
                // Info has no case of its own and falls to the default, as would a severity added
                // later without a case here.
                case LogSeverity.Warning: EngineDebug.LogWarning(line); break;
                case LogSeverity.Error: EngineDebug.LogError(line); break;
                default: EngineDebug.Log(line); break;
            }
        }
        finally
        {
            LoggerCommonFunc.Return(line);
        }
    }

    /// <summary>
    /// Gives the text of an object message. A null object throws ArgumentNullException, while an
    /// object whose ToString returns null gives an empty message.
    /// </summary>
    public static string Text(object message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return message.ToString() ?? "";
    }

    /// <summary>
    /// Fills a composite format with the current culture. A null param array counts as no
    /// arguments, so a format without placeholders still works, but "{0}" then throws
    /// FormatException, and a literal brace must be doubled.
    /// </summary>
    public static string Format(string format, object[] param)
    {
        ArgumentNullException.ThrowIfNull(format);
        return string.Format(format, param ?? Array.Empty<object>());
    }
}

/// <summary>The logging entry of the compiled code: module, level (0 to 4), author tag and message.</summary>
public static class ReleaseLogger
{
    /// <summary>
    /// The string overloads hand the message on as it is: a null string is not rejected here as a
    /// null object is, but goes to GetFormatStr when the switch is on.
    /// </summary>
    public static void Log(string modName, int modAim, string author, string message) => W(LogSeverity.Info, modName, modAim, author, message);
    /// <summary>
    /// The object is turned into text before W looks at the switch, so ToString runs, and a null
    /// message throws, even while release logging is off.
    /// </summary>
    public static void Log(string modName, int modAim, string author, object message) => W(LogSeverity.Info, modName, modAim, author, LogOut.Text(message));
    /// <summary>
    /// The context argument only selects this overload and is then dropped. An engine object as
    /// sole argument after a string binds here, not to the format overload, so "at {0}" with such
    /// an object is written with its placeholder unfilled.
    /// </summary>
    public static void Log(string modName, int modAim, string author, string message, EngineObject context) => W(LogSeverity.Info, modName, modAim, author, message);
    public static void Log(string modName, int modAim, string author, object message, EngineObject context) => W(LogSeverity.Info, modName, modAim, author, LogOut.Text(message));
    /// <summary>
    /// The params array is built at the call, before any switch is read; the formatting itself
    /// waits until WF has seen the switch on.
    /// </summary>
    public static void Log(string modName, int modAim, string author, string format, params object[] param) => WF(LogSeverity.Info, modName, modAim, author, format, param);
    /// <summary>
    /// Taken by reference so that WT can clear the caller's own handler rather than a copy of it.
    /// </summary>
    public static void Log(string modName, int modAim, string author, ref LogText message) => WT(LogSeverity.Info, modName, modAim, author, ref message);

    public static void LogWarning(string modName, int modAim, string author, string message) => W(LogSeverity.Warning, modName, modAim, author, message);
    public static void LogWarning(string modName, int modAim, string author, object message) => W(LogSeverity.Warning, modName, modAim, author, LogOut.Text(message));
    public static void LogWarning(string modName, int modAim, string author, string message, EngineObject context) => W(LogSeverity.Warning, modName, modAim, author, message);
    public static void LogWarning(string modName, int modAim, string author, object message, EngineObject context) => W(LogSeverity.Warning, modName, modAim, author, LogOut.Text(message));
    public static void LogWarning(string modName, int modAim, string author, string format, params object[] param) => WF(LogSeverity.Warning, modName, modAim, author, format, param);
    public static void LogWarning(string modName, int modAim, string author, ref LogText message) => WT(LogSeverity.Warning, modName, modAim, author, ref message);

    public static void LogError(string modName, int modAim, string author, string message) => W(LogSeverity.Error, modName, modAim, author, message);
    public static void LogError(string modName, int modAim, string author, object message) => W(LogSeverity.Error, modName, modAim, author, LogOut.Text(message));
    public static void LogError(string modName, int modAim, string author, string message, EngineObject context) => W(LogSeverity.Error, modName, modAim, author, message);
    public static void LogError(string modName, int modAim, string author, object message, EngineObject context) => W(LogSeverity.Error, modName, modAim, author, LogOut.Text(message));
    public static void LogError(string modName, int modAim, string author, string format, params object[] param) => WF(LogSeverity.Error, modName, modAim, author, format, param);
    public static void LogError(string modName, int modAim, string author, ref LogText message) => WT(LogSeverity.Error, modName, modAim, author, ref message);

    /// <summary>A line for the log file alone (see <see cref="Engine.Debug.LogDetail"/>): off the console and the views on screen.</summary>
    public static void LogDetail(string modName, int modAim, string author, string message)
    {
        // Detail lines obey the release switch like the others, but bypass LogOut.Emit because
        // they have no severity; that is why the return of the line is repeated here.
        if (!StandardLogger.useReleaseLog) return;
        var line = LoggerCommonFunc.GetFormatStr(modName, modAim, author, message);
        try
        {
            EngineDebug.LogDetail(line);
        }
        finally
        {
            LoggerCommonFunc.Return(line);
        }
    }

    /// <summary><see cref="LogDetail(string, int, string, string)"/> of an interpolated message, put together
    /// without a string of its own.</summary>
    public static void LogDetail(string modName, int modAim, string author, ref LogText message)
    {
        // The outer try begins before the switch is read, so the handler is cleared on the early
        // return too, and also if formatting throws. The inner one covers only the time in which a
        // line is held; the line goes back first, then the message is cleared.
        try
        {
            if (!StandardLogger.useReleaseLog) return;
            var line = LoggerCommonFunc.GetFormatStr(modName, modAim, author, message.Text);
            try
            {
                EngineDebug.LogDetail(line);
            }
            finally
            {
                LoggerCommonFunc.Return(line);
            }
        }
        finally
        {
            message.Clear();
        }
    }

    /// <summary>
    /// The switch is tested before GetFormatStr, so a silent logger takes no line from the pool. If
    /// GetFormatStr throws, Emit is not reached and there is no line to return.
    /// </summary>
    static void W(LogSeverity s, string modName, int modAim, string author, string message)
    {
        if (!StandardLogger.useReleaseLog) return;
        LogOut.Emit(s, LoggerCommonFunc.GetFormatStr(modName, modAim, author, message));
    }

    /// <summary>A line whose message is characters (a script's text, read without making it a string first).</summary>
    internal static void Write(LogSeverity s, string modName, int modAim, string author, ReadOnlySpan<char> message)
    {
        // Tested here rather than in WT, because callers inside the assembly can also come in
        // directly with a span.
        if (!StandardLogger.useReleaseLog) return;
        LogOut.Emit(s, LoggerCommonFunc.GetFormatStr(modName, modAim, author, message));
    }

    // an interpolated message: its text is written into the line from the handler's buffer
    static void WT(LogSeverity s, string modName, int modAim, string author, ref LogText message)
    {
        // message.Text is a view of the handler's buffer, so Clear must come after Write has
        // finished with it. The finally makes it run as well when the switch is off or writing
        // fails.
        try
        {
            Write(s, modName, modAim, author, message.Text);
        }
        finally
        {
            message.Clear();
        }
    }

    /// <summary>
    /// Formatting comes after the switch test, so a malformed format throws only while release
    /// logging is on.
    /// </summary>
    static void WF(LogSeverity s, string modName, int modAim, string author, string format, object[] param)
    {
        if (!StandardLogger.useReleaseLog) return;
        LogOut.Emit(s, LoggerCommonFunc.GetFormatStr(modName, modAim, author, LogOut.Format(format, param)));
    }
}

/// <summary>Developer lines of the compiled code; silent unless <see cref="StandardLogger.useDevLog"/> is on.</summary>
public static class DevLogger
{
    /// <summary>
    /// String messages need no test here, since WC makes it and no conversion is at stake.
    /// </summary>
    public static void Log(string modName, int modAim, string author, string message, bool isSetColor) => WC(modName, modAim, author, message, isSetColor);
    /// <summary>
    /// The switch is tested before the conversion, so while development logging is off ToString is
    /// not called and a null message passes silently. WC tests again, and a flip between the two
    /// tests simply drops the line.
    /// </summary>
    public static void Log(string modName, int modAim, string author, object message, bool isSetColor) { if (StandardLogger.useDevLog) WC(modName, modAim, author, LogOut.Text(message), isSetColor); }
    public static void Log(string modName, int modAim, string author, string message, EngineObject context, bool isSetColor) => WC(modName, modAim, author, message, isSetColor);
    public static void Log(string modName, int modAim, string author, object message, EngineObject context, bool isSetColor) { if (StandardLogger.useDevLog) WC(modName, modAim, author, LogOut.Text(message), isSetColor); }
    /// <summary>
    /// Info has no overload with just a string, so a call with four arguments lands here with an
    /// empty array and its message is still parsed as a format: "{x}" throws while the switch is
    /// on. A bool after the message selects the colour overloads instead and is not a format
    /// argument.
    /// </summary>
    public static void Log(string modName, int modAim, string author, string format, params object[] param) => WF(LogSeverity.Info, modName, modAim, author, format, param);

    /// <summary>
    /// With four arguments a string message binds here and is written literally, braces included;
    /// only further arguments lead to the format overload.
    /// </summary>
    public static void LogWarning(string modName, int modAim, string author, string message) => W(LogSeverity.Warning, modName, modAim, author, message);
    public static void LogWarning(string modName, int modAim, string author, object message) { if (StandardLogger.useDevLog) W(LogSeverity.Warning, modName, modAim, author, LogOut.Text(message)); }
    public static void LogWarning(string modName, int modAim, string author, string message, EngineObject context) => W(LogSeverity.Warning, modName, modAim, author, message);
    public static void LogWarning(string modName, int modAim, string author, object message, EngineObject context) { if (StandardLogger.useDevLog) W(LogSeverity.Warning, modName, modAim, author, LogOut.Text(message)); }
    public static void LogWarning(string modName, int modAim, string author, string format, params object[] param) => WF(LogSeverity.Warning, modName, modAim, author, format, param);

    public static void LogError(string modName, int modAim, string author, string message) => W(LogSeverity.Error, modName, modAim, author, message);
    public static void LogError(string modName, int modAim, string author, object message) { if (StandardLogger.useDevLog) W(LogSeverity.Error, modName, modAim, author, LogOut.Text(message)); }
    public static void LogError(string modName, int modAim, string author, string message, EngineObject context) => W(LogSeverity.Error, modName, modAim, author, message);
    public static void LogError(string modName, int modAim, string author, object message, EngineObject context) { if (StandardLogger.useDevLog) W(LogSeverity.Error, modName, modAim, author, LogOut.Text(message)); }
    public static void LogError(string modName, int modAim, string author, string format, params object[] param) => WF(LogSeverity.Error, modName, modAim, author, format, param);

    /// <summary>
    /// Info lines have their own writer because they alone carry the colour choice, which is left
    /// to GetFormatStr; warnings and errors go through W without it.
    /// </summary>
    static void WC(string modName, int modAim, string author, string message, bool isSetColor)
    {
        if (!StandardLogger.useDevLog) return;
        LogOut.Emit(LogSeverity.Info, LoggerCommonFunc.GetFormatStr(modName, modAim, author, message, isSetColor));
    }

    static void W(LogSeverity s, string modName, int modAim, string author, string message)
    {
        if (!StandardLogger.useDevLog) return;
        LogOut.Emit(s, LoggerCommonFunc.GetFormatStr(modName, modAim, author, message));
    }

    /// <summary>
    /// Off means no formatting: neither the arguments' ToString nor a format error shows up until
    /// useDevLog is on.
    /// </summary>
    static void WF(LogSeverity s, string modName, int modAim, string author, string format, object[] param)
    {
        if (!StandardLogger.useDevLog) return;
        LogOut.Emit(s, LoggerCommonFunc.GetFormatStr(modName, modAim, author, LogOut.Format(format, param)));
    }
}

/// <summary>The scripts' release logger: module, level and author are written exactly as the script passes them.</summary>
public static class LuaReleaseLogger
{
    /// <summary>
    /// The level is a string here, where the compiled code passes an int, so a different
    /// GetFormatStr overload is called.
    /// </summary>
    public static void Log(string modName, string modAim, string author, string message) => W(LogSeverity.Info, modName, modAim, author, message);
    /// <summary>
    /// Tests the switch ahead of the conversion, so an object message costs no ToString, and a null
    /// one does not throw, while release logging is off.
    /// </summary>
    public static void Log(string modName, string modAim, string author, object message) { if (StandardLogger.useReleaseLog) W(LogSeverity.Info, modName, modAim, author, LogOut.Text(message)); }
    public static void LogWarning(string modName, string modAim, string author, string message) => W(LogSeverity.Warning, modName, modAim, author, message);
    public static void LogWarning(string modName, string modAim, string author, object message) { if (StandardLogger.useReleaseLog) W(LogSeverity.Warning, modName, modAim, author, LogOut.Text(message)); }
    public static void LogError(string modName, string modAim, string author, string message) => W(LogSeverity.Error, modName, modAim, author, message);
    public static void LogError(string modName, string modAim, string author, object message) { if (StandardLogger.useReleaseLog) W(LogSeverity.Error, modName, modAim, author, LogOut.Text(message)); }

    /// <summary>
    /// Called with or without an earlier test by the overloads above, so this one must stay: it is
    /// the only test for string messages.
    /// </summary>
    static void W(LogSeverity s, string modName, string modAim, string author, string message)
    {
        if (!StandardLogger.useReleaseLog) return;
        LogOut.Emit(s, LoggerCommonFunc.GetFormatStr(modName, modAim, author, message));
    }
}

/// <summary>The scripts' development logger: lines carry the script's trace.</summary>
public static class LuaDevLogger
{
    /// <summary>
    /// Info lines pass the colour choice along with the trace; W below serves warnings and errors,
    /// which have a trace but no colour choice.
    /// </summary>
    public static void Log(string modName, string modAim, string author, string message, string trace, bool isSetColor)
    {
        if (!StandardLogger.useDevLog) return;
        LogOut.Emit(LogSeverity.Info, LoggerCommonFunc.GetFormatStr(modName, modAim, author, message, trace, isSetColor));
    }

    public static void Log(string modName, string modAim, string author, object message, string trace, bool isSetColor)
    {
        // LogOut.Text returns a string, so this call binds to the string overload above and does
        // not recurse.
        if (StandardLogger.useDevLog) Log(modName, modAim, author, LogOut.Text(message), trace, isSetColor);
    }

    public static void LogWarning(string modName, string modAim, string author, string message, string trace) => W(LogSeverity.Warning, modName, modAim, author, message, trace);
    public static void LogWarning(string modName, string modAim, string author, object message, string trace) { if (StandardLogger.useDevLog) W(LogSeverity.Warning, modName, modAim, author, LogOut.Text(message), trace); }
    public static void LogError(string modName, string modAim, string author, string message, string trace) => W(LogSeverity.Error, modName, modAim, author, message, trace);
    public static void LogError(string modName, string modAim, string author, object message, string trace) { if (StandardLogger.useDevLog) W(LogSeverity.Error, modName, modAim, author, LogOut.Text(message), trace); }

    /// <summary>
    /// Same steps as the release writer but under useDevLog, with the trace made part of the line
    /// by GetFormatStr rather than logged separately.
    /// </summary>
    static void W(LogSeverity s, string modName, string modAim, string author, string message, string trace)
    {
        if (!StandardLogger.useDevLog) return;
        LogOut.Emit(s, LoggerCommonFunc.GetFormatStr(modName, modAim, author, message, trace));
    }
}
