using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using EngineDebug = Engine.Debug;

/// <summary>A log sink: the engine's log event and the script binding layer call it.</summary>
public interface ILogSink
{
    void Log(string str, string stack, LogType type);
}

/// <summary>The developer console as the file logger forwards to it; a text is lent for the call, so a sink that
/// keeps one keeps a copy.</summary>
public interface IConsoleSink
{
    void Log(string str);
    void LogWarning(string str);
    void LogError(string str);
    void Show(bool flag);
}

/// <summary>
/// What the script binding layer shares with the logger: its sink slot, the pending script stack text and its
/// debug-log switch. The binding layer's own messages go to the engine's log while the switch is on, else to the sink.
/// </summary>
public static class ScriptLogBridge
{
    public static ILogSink? Sink;

    /// <summary>The script stack of the error being reported, set by the binding layer; empty when none.</summary>
    public static string PendingStack = "";

    /// <summary>The binding layer's debug-log switch (the manifest's HasDebugLogOutput at the end of start-up).</summary>
    public static bool DebugLogOutput;

    /// <summary>Reports one of the binding layer's own messages.</summary>
    public static void Write(string text, LogType type)
    {
        if (DebugLogOutput || Sink == null)
        {
            switch (type)
            {
                case LogType.Log: EngineDebug.Log(text); break;
                case LogType.Warning: EngineDebug.LogWarning(text); break;
                default: EngineDebug.LogError(text); break;
            }
            return;
        }
        Sink.Log(text, "", type);
    }
}

/// <summary>
/// The one receiver of the engine's main-thread log: writes "Debug.Log" in the persistent folder, forwards to the
/// console (caching until it exists) and calls <see cref="OnLogCallBack"/>.
/// </summary>
public sealed class Logger : ILogSink
{
    /// <summary>A file above this many MiB starts again empty at the next start.</summary>
    const long MaxMiB = 4;
    const int HistoryLimit = 16;

    /// <summary>Messages kept for a console that is not attached yet; the oldest go first.</summary>
    public const int CacheLimit = 2000;

    public struct cacheLog
    {
        public LogType type;
        public string msg;
    }

    /// <summary>The debug panel's switch for the console window; the logger itself never reads it.</summary>
    public bool switchState;

    public static Logger? Instance;

    public IConsoleSink? cmd;
    public readonly List<string> history = new();

    /// <summary>Called for every message; its text is lent for the call, so a handler that keeps it copies it.</summary>
    public Application.LogCallback OnLogCallBack;
    TextWriter? textWriter;
    public readonly List<cacheLog> logList = new();
    int _dropped;
    CVar? save;

    public Logger()
    {
        OnLogCallBack = static (_, _, _) => { };
        Instance = this;
    }

    /// <summary>The log file's path.</summary>
    public static string FilePath => Application.persistentDataPath + "/Debug.Log";

    /// <summary>Where a reader finds the details of what went wrong: the log file while one is written, else the
    /// console (before the logger starts, or when the file cannot be written or saving is off).</summary>
    public static string Details
        => Instance is { textWriter: not null, save.Bool: true } && File.Exists(FilePath)
            ? $"the details are in {FilePath}"
            : "the details are in the console's output; no log file was written";

    public void Start()
    {
        var path = FilePath;
        try
        {
            bool restart = File.Exists(path) && new FileInfo(path).Length / (1024.0 * 1024.0) > MaxMiB;
            var fs = new FileStream(path, restart ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // The encoding writes its byte-order mark only at the start of an empty file.
            textWriter = new StreamWriter(fs, new UTF8Encoding(true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            textWriter = null;
            EngineDebug.LogError($"The log file '{path}' cannot be written ({e.Message}); the log goes to the console only");
        }
        save = CVar.GetSafeCvar("saveLog", true);
        // the logger writes a line and hands it on during the call, keeping nothing: it takes the line as lent
        Application.logMessageLent += OnEngineLog;
        ScriptLogBridge.Sink = this;
        ReleaseLogger.Log("启动", 1, "Admin", "IsRelease: " + (BuildManifestUtility.GetBuildManifest().IsReleaseVer ? "True" : "False"));
    }

    void OnEngineLog(string condition, string stackTrace, LogType type) => Log(condition, stackTrace, type);

    public void Destroy()
    {
        if (ReferenceEquals(ScriptLogBridge.Sink, this)) ScriptLogBridge.Sink = null;
        Application.logMessageLent -= OnEngineLog;
        cmd = null;
        try
        {
            textWriter?.Dispose();
        }
        catch (IOException)
        {
            // every line was flushed already
        }
        textWriter = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Log(string str, string stack, LogType type)
    {
        // a detail line is the file's alone: the console's view would drown in them
        bool detail = EngineDebug.IsDetail;
        if (!detail) Log2Cmd(str, type);
        Write(str);
        if (!detail && type != LogType.Log && cmd != null && (type != LogType.Warning || !BuildManifestUtility.GetBuildManifest().IsReleaseVer))
        {
            if (!string.IsNullOrEmpty(ScriptLogBridge.PendingStack)) stack = ScriptLogBridge.PendingStack;
            if (!string.IsNullOrEmpty(stack))
            {
                Log2Cmd(stack, type);
                Write(stack);
            }
        }
        OnLogCallBack(str, stack, type);
        ScriptLogBridge.PendingStack = "";
    }

    public void Write(string str)
    {
        if (textWriter == null || save == null || !save.Bool) return;
        try
        {
            textWriter.Write(str);
            textWriter.Write('\n');
            textWriter.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // a full or lost disk ends file logging for the run; the console still gets everything
            textWriter = null;
            EngineDebug.LogError($"The log file '{FilePath}' cannot be written any more ({e.Message}); the log goes to the console only");
        }
    }

    public void CmdLog(string str) => ToCmd(str, LogType.Log);
    public void CmdWarning(string str) => ToCmd(str, LogType.Warning);
    public void CmdError(string str) => ToCmd(str, LogType.Error);

    void ToCmd(string str, LogType type)
    {
        if (cmd == null)
        {
            // without a console the cache would keep the whole run; a quarter goes at a time so that dropping stays cheap
            if (logList.Count >= CacheLimit)
            {
                logList.RemoveRange(0, CacheLimit / 4);
                _dropped += CacheLimit / 4;
            }
            // kept for later: a copy, since the line is lent for the call only
            logList.Add(new cacheLog { type = type, msg = new string(str.AsSpan()) });
            return;
        }
        FlushLog();
        Send(cmd, type, str);
    }

    public void Log2Cmd(string str, LogType type)
    {
        switch (type)
        {
            case LogType.Error:
            case LogType.Exception:
                CmdError(str);
                break;
            case LogType.Assert:
            case LogType.Warning:
                CmdWarning(str);
                break;
            default:
                CmdLog(str);
                break;
        }
    }

    /// <summary>Hands the messages cached before the console existed to it, oldest first.</summary>
    public void FlushLog()
    {
        if (cmd == null || logList.Count == 0) return;
        if (_dropped > 0) cmd.LogWarning($"({_dropped} earlier messages were not kept; see {FilePath})");
        _dropped = 0;
        foreach (var c in logList) Send(cmd, c.type, c.msg);
        logList.Clear();
    }

    static void Send(IConsoleSink c, LogType type, string str)
    {
        switch (type)
        {
            case LogType.Error: c.LogError(str); break;
            case LogType.Warning: c.LogWarning(str); break;
            default: c.Log(str); break;
        }
    }

    public void AddToHistory(string str)
    {
        if (history.Count > HistoryLimit - 1) history.RemoveAt(0);
        history.Add(str);
    }

    public void GetHistory(StringBuilder sb)
    {
        foreach (var h in history) sb.Append(h).Append('\n');
    }
}

public enum LogModuleCode
{
    ResourceSys = 1,
    AssetBundleStatus = 2,
    ResRefStatus = 3,
    AsyncLoadingProcessState = 4,
    GDataLog = 5,
}

/// <summary>Per-module trace lines, written only while their module is switched on.</summary>
public sealed class LogModule
{
    static LogModule? s_instance;

    public static LogModule Instance => s_instance ??= new LogModule();

    readonly Dictionary<LogModuleCode, bool> m_status = new();

    public LogModule()
    {
        foreach (var code in Enum.GetValues<LogModuleCode>()) m_status[code] = false;
    }

    public void SetLogModuleStatus(LogModuleCode code, bool enable) => m_status[code] = enable;

    public void SetLogModuleStatus(int code, bool enable) => SetLogModuleStatus((LogModuleCode)code, enable);

    public void Trace(LogModuleCode code, string msg, object? context = null)
    {
        if (!m_status.TryGetValue(code, out var on))
        {
            EngineDebug.LogError(string.Format("Trace with inlalid LogModuleCode: {0}", code));
            return;
        }
        if (!on) return;
        EngineDebug.Log(string.Format("[{0}] [{1}]: {2}. \n {3}",
            DateTime.Now.ToString(CultureInfo.CurrentCulture), code, msg, new StackTrace(1, false)));
    }

    internal static void ResetForTests() => s_instance = null;
}
