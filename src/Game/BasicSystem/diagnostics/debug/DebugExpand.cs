using NLua;
using EngineDebug = Engine.Debug;

/// <summary>Logs a message with the Lua call stack of the moment, so the line shows which script code ran.</summary>
public static class DebugExpand
{
    public enum LogState
    {
        Debug = 1,
        Warning = 2,
        Error = 3,
    }

    public static void LogLuaTraceBack(object? message, LogState state)
    {
        var line = (message?.ToString() ?? "") + "\n" + Trace();
        switch (state)
        {
            case LogState.Error: EngineDebug.LogError(line); break;
            case LogState.Warning: EngineDebug.LogWarning(line); break;
            default: EngineDebug.Log(line); break;
        }
    }

    /// <summary>The main script state's "debug.traceback()" of the moment; "" without scripts.</summary>
    public static string Trace()
    {
        // the client's look-up and call are protected: a full state gives a logged error, not a jump across frames
        return LuaClient.Instance?.LuaTraceback() ?? "";
    }
}
