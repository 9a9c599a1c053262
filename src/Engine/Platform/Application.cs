using System.Net.NetworkInformation;
using System.Reflection;

namespace Engine;

public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
}

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

public enum SystemLanguage
{
    Chinese = 6,
    English = 10,
    French = 14,
    German = 15,
    Japanese = 22,
    Korean = 23,
    Russian = 30,
    Spanish = 34,
    Thai = 36,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}

/// <summary>How a host starts the engine: backend, clock, window size and folders.</summary>
public sealed class EngineOptions
{
    public bool Headless { get; set; }
    public IRenderBackend? Backend { get; set; }
    public IClock? Clock { get; set; }
    public int? Random { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Client";
    public string ProductName { get; set; } = "Client";
    public string CompanyName { get; set; } = "";
    public string Identifier { get; set; } = "client";
    public string Version { get; set; } = "1.0.0";
    /// <summary>The persistent folder; default $XDG_DATA_HOME/&lt;product&gt; or ~/.local/share/&lt;product&gt;.</summary>
    public string? PersistentDataPath { get; set; }
    /// <summary>The streaming folder; default "StreamingAssets" beside the program.</summary>
    public string? StreamingAssetsPath { get; set; }
    /// <summary>The read-only built-in resources folder; default "Resources" beside the program.</summary>
    public string? ResourcesPath { get; set; }
    public string? DataPath { get; set; }
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;
    public SystemLanguage? SystemLanguage { get; set; }
}

internal static class ApplicationState
{
    public static EngineOptions Options = new();
    public static string Persistent = "", Streaming = "", Resources = "", Data = "", TempCache = "";

    public static void Reset(EngineOptions o)
    {
        Options = o;
        var baseDir = AppContext.BaseDirectory;
        Persistent = o.PersistentDataPath ?? Application.DefaultPersistentDataPath(o.ProductName, out var noHome)
            ?? throw new InvalidOperationException(noHome);
        Streaming = o.StreamingAssetsPath ?? Path.Combine(baseDir, "StreamingAssets");
        Resources = o.ResourcesPath ?? Path.Combine(baseDir, "Resources");
        Data = o.DataPath ?? baseDir.TrimEnd('/');
        // the caches live in the data folder with everything else the program writes (one running copy per folder)
        TempCache = Path.Combine(Persistent, "Cache");
        try
        {
            Directory.CreateDirectory(Persistent);
        }
        catch (Exception e)
        {
            Debug.LogError($"Cannot create the persistent folder '{Persistent}': {e.Message}");
        }
        Application.targetFrameRate = -1;
        Application.runInBackground = false;
        Application.isFocused = true;
        Application.isPaused = false;
        Application.UrlOpener = null;
        Application.ResetEvents();
    }

}

public static class Application
{
    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    static LogCallback? s_log, s_logThreaded, s_logLent;
    static readonly object s_logLock = new();
    static readonly Debug.LogCallback s_toLog = static (c, s, t) => s_log?.Invoke(c, s, t),
        s_toThreaded = static (c, s, t) => s_logThreaded?.Invoke(c, s, t),
        s_toLent = static (c, s, t) => s_logLent?.Invoke(c, s, t);
    static bool s_hookedLog, s_hookedThreaded, s_hookedLent;

    public static bool isPlaying => true;
    public static bool isEditor => false;

    /// <summary>True when the program runs without a window (headless): nothing is drawn.</summary>
    public static bool isBatchMode => !World.Current.Backend.HasWindow;
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool isFocused { get; internal set; } = true;
    public static RuntimePlatform platform => ApplicationState.Options.Platform;
    public static string version => ApplicationState.Options.Version;
    public static string identifier => ApplicationState.Options.Identifier;
    public static string productName => ApplicationState.Options.ProductName;
    public static string companyName => ApplicationState.Options.CompanyName;
    public static string unityVersion => EngineVersion;
    public const string EngineVersion = "1.0.0";

    public static string persistentDataPath => ApplicationState.Persistent;
    public static string streamingAssetsPath => ApplicationState.Streaming;
    public static string dataPath => ApplicationState.Data;
    public static string temporaryCachePath => ApplicationState.TempCache;
    internal static string resourcesPath => ApplicationState.Resources;

    /// <summary>
    /// $XDG_DATA_HOME/&lt;product&gt;, else ~/.local/share/&lt;product&gt;; null (and why) when neither names a folder,
    /// rather than a folder relative to wherever the program was started.
    /// </summary>
    public static string? DefaultPersistentDataPath(string product, out string error)
    {
        error = "";
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, product);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home) && Directory.Exists(home))
            return Path.Combine(home, ".local", "share", product);
        error = string.IsNullOrEmpty(home)
            ? "No data folder: HOME is not set; set HOME or XDG_DATA_HOME, or choose a folder with --data"
            : $"No data folder: the home folder '{home}' does not exist; set HOME or XDG_DATA_HOME, or choose a folder with --data";
        return null;
    }

    public static SystemLanguage systemLanguage
    {
        get
        {
            if (ApplicationState.Options.SystemLanguage is { } l) return l;
            var lang = Environment.GetEnvironmentVariable("LANG") ?? "";
            if (lang.StartsWith("zh_TW") || lang.StartsWith("zh_HK")) return SystemLanguage.ChineseTraditional;
            if (lang.StartsWith("zh")) return SystemLanguage.ChineseSimplified;
            if (lang.StartsWith("ja")) return SystemLanguage.Japanese;
            if (lang.StartsWith("ko")) return SystemLanguage.Korean;
            return SystemLanguage.English;
        }
    }

    public static NetworkReachability internetReachability
    {
        get
        {
            try
            {
                foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                    if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            catch
            {
                // no interface information on this machine
            }
            return NetworkReachability.NotReachable;
        }
    }

    public static int targetFrameRate { get; set; } = -1;
    public static bool runInBackground { get; set; }

    /// <summary>Recorded only: this engine collects no analytics.</summary>
    public static bool analyticsEnabled { get; set; }

    public static event Action<bool>? focusChanged;
    public static event Action? quitting;

    /// <summary>
    /// Asked when the application is asked to quit (by <see cref="Quit()"/> or by closing the window): any handler
    /// that answers false cancels the quit, and the program runs on.
    /// </summary>
    public static event Func<bool>? wantsToQuit;
    public static event Action? lowMemory;

    /// <summary>The engine's main-thread log; each receiver gets a text of its own, which it may keep.</summary>
    public static event LogCallback? logMessageReceived
    {
        add { lock (s_logLock) { s_log += value; Hook(); } }
        remove { lock (s_logLock) { s_log -= value; Hook(); } }
    }

    /// <summary>The engine's log on the thread that logs; each receiver gets a text of its own, which it may keep.</summary>
    public static event LogCallback? logMessageReceivedThreaded
    {
        add { lock (s_logLock) { s_logThreaded += value; Hook(); } }
        remove { lock (s_logLock) { s_logThreaded -= value; Hook(); } }
    }

    /// <summary>
    /// The engine's main-thread log for receivers that only read the text during the call (a file writer): the
    /// text may be a line's reused buffer, so a receiver that keeps it copies it first. While only these listen,
    /// a line costs the log no copy of its text.
    /// </summary>
    public static event LogCallback? logMessageLent
    {
        add { lock (s_logLock) { s_logLent += value; Hook(); } }
        remove { lock (s_logLock) { s_logLent -= value; Hook(); } }
    }

    // the engine's log copies a line's text while a receiver that may keep it listens: hooked only while one does
    static void Hook()
    {
        Sync(s_log != null, ref s_hookedLog, s_toLog, static (d, on) => { if (on) Debug.MainThreadMessage += d; else Debug.MainThreadMessage -= d; });
        Sync(s_logThreaded != null, ref s_hookedThreaded, s_toThreaded, static (d, on) => { if (on) Debug.ThreadedMessage += d; else Debug.ThreadedMessage -= d; });
        Sync(s_logLent != null, ref s_hookedLent, s_toLent, static (d, on) => { if (on) Debug.MainThreadLent += d; else Debug.MainThreadLent -= d; });
    }

    static void Sync(bool want, ref bool hooked, Debug.LogCallback forward, Action<Debug.LogCallback, bool> set)
    {
        if (want == hooked) return;
        set(forward, want);
        hooked = want;
    }

    internal static void ResetEvents()
    {
        focusChanged = null;
        quitting = null;
        wantsToQuit = null;
        lowMemory = null;
        lock (s_logLock)
        {
            s_log = null;
            s_logThreaded = null;
            s_logLent = null;
            Hook();
        }
        SceneManager.ResetEvents();
    }

    public static void Quit()
    {
        if (World.Current.QuitRequested || !MayQuit()) return;
        World.Current.QuitRequested = true;
        try
        {
            quitting?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Every quit check agrees (a check that throws is logged and does not hold the quit back).</summary>
    static bool MayQuit()
    {
        var checks = wantsToQuit;
        if (checks == null) return true;
        bool allowed = true;
        foreach (var d in checks.GetInvocationList())
        {
            try
            {
                if (!((Func<bool>)d)()) allowed = false;
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        if (!allowed) Debug.Log("Quit cancelled: a quit check answered false");
        return allowed;
    }

    /// <summary>The window's close button: a quit request like <see cref="Quit()"/>; refused, the window stays.</summary>
    internal static void WindowCloseRequested(IRenderBackend backend)
    {
        Quit();
        if (!World.Current.QuitRequested) backend.CancelClose();
    }

    public static void Quit(int exitCode)
    {
        bool before = World.Current.QuitRequested;
        Quit();
        if (!before && World.Current.QuitRequested) Environment.ExitCode = exitCode;
    }

    /// <summary>
    /// Opens an http or https address with the desktop's opener. Anything else (files, other schemes, texts with
    /// spaces or control characters) is refused with a logged error: a script's or a server's text never names a
    /// program or a local file to open.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!IsWebAddress(url, out var why))
        {
            Debug.LogError($"OpenURL refused '{url}': {why}");
            return;
        }
        try
        {
            if (!(UrlOpener ?? DesktopOpen)(url)) Debug.LogError($"OpenURL: no program could open '{url}'");
        }
        catch (Exception e)
        {
            Debug.LogError($"OpenURL: '{url}' could not be opened: {e.Message}");
        }
    }

    /// <summary>Opens an address checked by <see cref="OpenURL"/>; tests replace it (null: the desktop's opener).</summary>
    internal static Func<string, bool>? UrlOpener;

    internal static bool IsWebAddress(string? url, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(url)) return Fail("it is empty", out why);
        foreach (var c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return Fail("it holds spaces or control characters", out why);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return Fail("it is not an absolute address", out why);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return Fail($"the scheme '{uri.Scheme}' is not http or https", out why);
        if (string.IsNullOrEmpty(uri.Host)) return Fail("it names no host", out why);
        return true;
    }

    static bool Fail(string text, out string why)
    {
        why = text;
        return false;
    }

    // the address goes as one argument, never through a shell
    static bool DesktopOpen(string url)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var opener = Path.Combine(dir, "xdg-open");
            if (!File.Exists(opener)) continue;
            var psi = new System.Diagnostics.ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = System.Diagnostics.Process.Start(psi);
            return p is not null;
        }
        return false;
    }

    /// <summary>Reports focus and pause changes to behaviours (the backend or a test calls it).</summary>
    public static void SetFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        focusChanged?.Invoke(focused);
        Activation.ApplicationHook(World.Current, "focus", focused);
    }

    public static void SetPaused(bool paused)
    {
        if (isPaused == paused) return;
        isPaused = paused;
        Activation.ApplicationHook(World.Current, "pause", paused);
    }

    /// <summary>Whether the window is minimised (the desktop's pause).</summary>
    public static bool isPaused { get; internal set; }

    public static void RaiseLowMemory() => lowMemory?.Invoke();

    internal static string ProgramVersion => Assembly.GetEntryAssembly()?.GetName().Version?.ToString() ?? version;
}

internal static class ScreenState
{
    public static int Width = 1280, Height = 720;
    public static bool FullScreen;
    public static float Dpi = 96f;
    public static int RefreshRate = 60;
    /// <summary>Set while the window opens in the background: the monitor's figures are read once it is open.</summary>
    public static Action? Opening;

    public static void Settle() => Opening?.Invoke();

    public static void Reset(int w, int h)
    {
        Opening = null;
        Width = w;
        Height = h;
        FullScreen = false;
        Dpi = 96f;
        RefreshRate = 60;
    }
}

public struct Resolution
{
    public int width;
    public int height;
    public int refreshRate;
    public override string ToString() => $"{width} x {height} @ {refreshRate}Hz";
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

public static class Screen
{
    public static int width => ScreenState.Width;
    public static int height => ScreenState.Height;
    /// <summary>Dots per inch of the window's monitor (96 when the monitor does not say, or without a window).</summary>
    public static float dpi
    {
        get
        {
            ScreenState.Settle();
            return ScreenState.Dpi;
        }
    }

    /// <summary>Dots per inch from a width in pixels and in millimetres; 96 when the size is unknown or absurd.</summary>
    internal static float DpiOf(int pixels, int millimetres)
    {
        if (pixels <= 0 || millimetres <= 0) return 96f;
        float dpi = pixels * 25.4f / millimetres;
        return dpi is >= 50f and <= 1000f ? MathF.Round(dpi, 1) : 96f;
    }

    public static bool fullScreen
    {
        get => ScreenState.FullScreen;
        set => SetResolution(width, height, value);
    }

    public static Resolution currentResolution
    {
        get
        {
            ScreenState.Settle();
            return new() { width = width, height = height, refreshRate = ScreenState.RefreshRate };
        }
    }

    public static Resolution[] resolutions => new[] { currentResolution };

    /// <summary>Recorded only on the desktop.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    public static void SetResolution(int w, int h, bool full)
    {
        if (w <= 0 || h <= 0)
        {
            Debug.LogError($"SetResolution: {w}x{h} is not a valid size");
            return;
        }
        ScreenState.Width = w;
        ScreenState.Height = h;
        ScreenState.FullScreen = full;
        World.Current.Backend.Resize(w, h, full);
    }

    /// <summary>The backend reports a window resize.</summary>
    internal static void Resized(int w, int h)
    {
        ScreenState.Width = w;
        ScreenState.Height = h;
    }
}

/// <summary>Clipboard text; the window's clipboard when there is one, else kept in memory.</summary>
public static class Clipboard
{
    static string s_text = "";

    public static string text
    {
        get => World.Current.Backend.GetClipboard() ?? s_text;
        set
        {
            s_text = value ?? "";
            World.Current.Backend.SetClipboard(s_text);
        }
    }
}
