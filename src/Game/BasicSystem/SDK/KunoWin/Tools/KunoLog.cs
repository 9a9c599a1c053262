using System.Reflection;
using Engine;

namespace Vo_Scripts.KunoWin.Tools;

/// <summary>
/// The PC channel layer's log: every line goes to the engine's log and, once <see cref="Init"/> has opened it, to
/// "PlatformWin.log" in the persistent folder as well. Callers mask secrets before they log.
/// </summary>
public static class KunoLog
{
    public const string Tag = "KunoPc";
    public const string LogFileName = "PlatformWin.log";

    static bool _isDebug;
    static StreamWriter? _logFileStreamWriter;

    public static bool IsFileOpen => _logFileStreamWriter != null;

    /// <summary>Opens the log file once; a later call after <see cref="CloseLogFile"/> opens it again and appends.</summary>
    public static void Init()
    {
        if (_logFileStreamWriter != null) return;
        var path = Application.persistentDataPath + Path.DirectorySeparatorChar + LogFileName;
        Debug.Log("KunoLog Init >> LogFilePath:" + path);
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _logFileStreamWriter = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // the engine's log still gets every line
            Debug.LogWarning("KunoLog Init >> cannot open " + path + ": " + e.Message);
            return;
        }
        // once per open file: a new engine world starts with no handlers
        Application.quitting -= OnQuitting;
        Application.quitting += OnQuitting;
    }

    static void OnQuitting()
    {
        Debug.Log("KunoLog Application.quitting >> !!!");
        CloseLogFile();
    }

    public static void CloseLogFile()
    {
        Debug.Log("KunoLog CloseLogFile >>");
        var writer = _logFileStreamWriter;
        _logFileStreamWriter = null;
        writer?.Dispose();
    }

    public static void OpenDebug() => _isDebug = true;

    public static void Info(string msg) => Info("", msg);
    public static void Warn(string msg) => Warn("", msg);
    public static void Error(string msg) => Error("", msg);
    public static void Test(string msg) => Test("", msg);

    public static void Info(string? tag, string msg) => Write(tag, " [Info][", msg, LogType.Log);
    public static void Warn(string? tag, string msg) => Write(tag, " [Warn][", msg, LogType.Warning);
    public static void Error(string? tag, string msg) => Write(tag, " [Error][", msg, LogType.Error);

    public static void Test(string? tag, string msg)
    {
        if (_isDebug) Write(tag, " [Test][", msg, LogType.Log);
    }

    /// <summary>The text of a line: "KunoPc", "_" and the tag (an empty tag still gives "_"), the level, the message.</summary>
    public static string Content(string? tag, string level, string msg)
        => Tag + (tag == null ? "" : "_" + tag) + level + msg + "]";

    static void Write(string? tag, string level, string msg, LogType type)
    {
        var content = Content(tag, level, msg);
        switch (type)
        {
            case LogType.Warning: Debug.LogWarning(content); break;
            case LogType.Error: Debug.LogError(content); break;
            default: Debug.Log(content); break;
        }
        SaveLogFile(content);
        MockTestLog(content);
    }

    /// <summary>Appends one line "[yyyy-MM-dd HH:mm:ss][CS] content" to the open file.</summary>
    public static void SaveLogFile(string content)
    {
        var writer = _logFileStreamWriter;
        if (writer == null) return;
        try
        {
            writer.WriteLine("[" + DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss") + "][" + LoggerCommonFunc.SideTag + "] " + content);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Debug.LogWarning("KunoLog SaveLogFile >> " + e.Message);
        }
    }

    /// <summary>Shows the line through the test screen's hook, when the debug switch is on and a build carries one.</summary>
    public static void MockTestLog(string content)
    {
        if (!Vo_Scripts.KunoWin.Platform.InitConfigHelper.IsDebugOn) return;
        var show = TestHook();
        if (show == null) return;
        try
        {
            show.Invoke(null, new object[] { Tag, content });
        }
        catch (TargetInvocationException e)
        {
            Debug.LogWarning("KunoLog MockTestLog >> " + e.InnerException?.Message);
        }
    }

    // a fixed class name, looked up among the loaded assemblies; absent from the shipped game
    static MethodInfo? TestHook()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType("Vo_Scripts.KunoWin.MockTest.TestSdkInit", false);
            var method = type?.GetMethod("ShowMsgToUI", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, null, new[] { typeof(string), typeof(string) }, null);
            if (method != null) return method;
        }
        return null;
    }
}
