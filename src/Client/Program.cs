using System.Runtime.InteropServices;
using Engine;

namespace Client;

public static class Program
{
    /// <summary>Exit codes: 0 a clean run (a quit by signal included, but for a play-through played alone, which it
    /// stops before its end), 1 a run that failed, 2 bad options.</summary>
    const int Failed = 1, BadOptions = 2;

    // when Main began: the first frame's line says how long the start took
    static long s_mainStarted;

    public static int Main(string[] args)
    {
        s_mainStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        var options = ClientOptions.Parse(args, out var error);
        if (options == null)
        {
            if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine(error);
            Console.Error.WriteLine(ClientOptions.Usage);
            return string.IsNullOrEmpty(error) ? 0 : BadOptions;
        }
        return Run(options);
    }

    static bool HasDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        // a local display that is not running would take the window library down with it
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            return File.Exists($"/tmp/.X11-unix/X{number}");
        }
        return true;
    }

    public static int Run(ClientOptions options)
    {
        if (s_mainStarted == 0) s_mainStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        // the terminal is a player's: warnings and errors; the developer's lines go to Debug.Log (all of them with --verbose)
        Debug.echoInformation = options.Verbose;
        // taken first and let go last: a signal while the window, the sound or the scripts start, or while the quit
        // step runs, is answered as one in the frame loop is (the loop's first frame quits)
        using var signals = new QuitSignals();
        if (options.Screenshot is { } shot && Screenshot.CheckFolder(shot) is { } noFolder)
        {
            Console.Error.WriteLine(noFolder);
            return Failed;
        }
        bool headless = options.Headless;
        if (!headless && !HasDisplay())
        {
            if (options.Screenshot != null)
            {
                Console.Error.WriteLine("--screenshot needs a window, and no display was found (run.sh starts a virtual one)");
                return BadOptions;
            }
            // a person's run needs a window: without one it would wait for keys nobody can press
            if (!options.Autoplay)
            {
                Console.Error.WriteLine("No display found: the game needs a window. Start it with run.sh, which plays it alone on a virtual display, or give --autoplay (or --headless)");
                return Failed;
            }
            Console.Error.WriteLine("No display found; the play-through plays alone without a window");
            headless = true;
        }
        var backend = headless ? null : new RaylibBackend();
        var engineOptions = new EngineOptions
        {
            Headless = headless,
            Backend = backend,
            Title = "Client",
            ProductName = "Client",
        };
        // the window opens first, on a thread of its own, while the data folder, the engine and the start-up
        // sequence make their first steps: opening it is the longest step of a windowed start
        backend?.BeginOpen(engineOptions);
        string noHome = "";
        var data = options.DataDir ?? Application.DefaultPersistentDataPath("Client", out noHome);
        if (data == null)
        {
            backend?.Dispose();
            Console.Error.WriteLine(noHome);
            return Failed;
        }
        using var folderLock = DataFolderLock.Take(data, out var lockError);
        if (folderLock == null)
        {
            backend?.Dispose();
            Console.Error.WriteLine(lockError);
            return Failed;
        }
        engineOptions.PersistentDataPath = data;
        engineOptions.StreamingAssetsPath = ContentFolder.StreamingAssets();
        StartJitProfile(data);
        using var host = new EngineHost(engineOptions);
        string? fatal = null;
        void OnStartFailed(string why) => fatal ??= "The scripts could not start: " + why;
        void OnRunFailed(string why) => fatal ??= why;
        LuaClient.StartFailed += OnStartFailed;
        RunFailure.Raised += OnRunFailed;
        try
        {
            if (!Startup.Begin(options, out var cannotStart))
            {
                Console.Error.WriteLine(cannotStart);
                return Failed;
            }
            // the sample screen's backdrop; the program runs on without it
            FirstScene.Load(LoadSceneMode.Additive);
            return Loop(host, options, signals, () => fatal);
        }
        finally
        {
            LuaClient.StartFailed -= OnStartFailed;
            RunFailure.Raised -= OnRunFailed;
        }
    }

    /// <summary>The record of the methods a run compiled, kept in its data folder (under its lock).</summary>
    public const string JitProfileFile = "Client.jitprofile";

    /// <summary>The methods the last run on this folder compiled are compiled again on spare cores from the start
    /// (the runtime's multi-core JIT), so that the main thread finds most of them ready, above all the generic
    /// collections over the game's types that no precompiled image can hold; this run's record replaces the file
    /// when it ends. A first run, or a folder that cannot hold the file, only goes without the head start.</summary>
    static void StartJitProfile(string folder)
    {
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
    }

    /// <summary>The frame loop: frames until the limit, a quit, a closed window or a signal; the screenshot on the last frame
    /// (a signal makes the frame it arrives in the last one).</summary>
    static int Loop(EngineHost host, ClientOptions options, QuitSignals signals, Func<string?> fatal)
    {
        // asked after the first frame's update: a window still opening is waited for at its first use, not here
        FramePacer? pacer = null;
        int limit = options.Frames, frames = 0;
        bool captured = false, fatalShown = false;
        string? signalled = null;
        string? shotError = null;
        while (!host.ShouldStop && (limit < 0 || frames < limit))
        {
            if (signals.Received is { } signal && limit != frames + 1)
            {
                signalled = signal;
                Debug.Log($"{signal} received: quitting");
                // a screenshot still to take is taken of this frame, the run's last
                if (options.Screenshot != null && !captured)
                {
                    limit = frames + 1;
                }
                else
                {
                    Application.Quit();
                    continue;
                }
            }
            if (!fatalShown && fatal() is { } why)
            {
                fatalShown = true;
                FatalScreen.Show(why);
                // the message stays on screen a few seconds (or until the window is closed); without a window it is said and done
                int more = host.Backend.HasWindow ? 300 : 1;
                limit = limit < 0 ? frames + more : Math.Min(limit, frames + more);
            }
            // the frame the script asked for is the run's last
            if (options.Screenshot != null && !captured && ScriptScreenshot.Asked) limit = frames + 1;
            if (options.Screenshot is { } path && !captured && frames == limit - 1)
            {
                if (ScriptScreenshot.Wanted && !ScriptScreenshot.Asked)
                    Debug.LogWarning($"The play-through did not reach its screenshot's moment in {limit} frames; the last frame is saved instead");
                captured = true;
                shotError = "the frame was not captured";
                ScreenCapture.CaptureScreenshotAsTexture(tex => shotError = Screenshot.Save(path, tex));
            }
            host.Step();
            if (++frames == 1)
            {
                // said once the first frame has opened the log file, so that the file has it too
                Debug.Log($"Client started ({host.Backend.Name}); persistent folder {Application.persistentDataPath}");
                Debug.Log($"First frame drawn {System.Diagnostics.Stopwatch.GetElapsedTime(s_mainStarted).TotalSeconds:0.000} s after the start");
                if (!host.Backend.HasWindow) pacer = new FramePacer();
            }
            pacer?.Wait(Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);
        }
        if (fatalShown) return Failed;
        if (options.Screenshot is { } file && (!captured || shotError != null))
        {
            Console.Error.WriteLine($"Screenshot could not be saved to '{file}': {shotError ?? "the run ended before its last frame"}");
            return Failed;
        }
        if (Unfinished(options, host.ShouldStop, signalled, ScriptScreenshot.Asked) is { } unfinished)
        {
            Console.Error.WriteLine($"{unfinished} ({Logger.Details})");
            return Failed;
        }
        return Environment.ExitCode;
    }

    /// <summary>Why a play-through that plays alone failed to finish (it quits by itself at its end, or at the
    /// screenshot it names), or null: it finished, or was quit by its window. A signal stops it before its end.</summary>
    internal static string? Unfinished(ClientOptions options, bool quit, string? signal, bool shotTaken)
    {
        if (!options.Autoplay || (options.Screenshot != null && shotTaken)) return null;
        if (signal != null) return $"The play-through was stopped by {signal} before it finished";
        if (quit) return null;
        if (options.Screenshot != null)
            return $"The play-through did not reach its screenshot's moment in {options.Frames} frames";
        return $"The play-through did not finish in {options.Frames} frames";
    }
}

/// <summary>
/// One running copy per data folder: an exclusive lock on a file in it, held for the run. Two copies would both
/// append to the same log and overwrite each other's settings.
/// </summary>
sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Client.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    public static DataFolderLock? Take(string folder, out string error)
    {
        error = "";
        try
        {
            Directory.CreateDirectory(folder);
            var file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            file.Flush();
            return new DataFolderLock(file);
        }
        catch (IOException) when (Directory.Exists(folder) && File.Exists(Path.Combine(folder, FileName)))
        {
            error = $"Another copy of the client is running on the data folder '{folder}'; close it, or choose another folder with --data";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The data folder '{folder}' cannot be used: {e.Message}";
        }
        return null;
    }

    public void Dispose() => _file.Dispose();
}

/// <summary>SIGTERM and SIGINT ask for the normal quit (settings saved, the quit step run); a second one ends the program at once.</summary>
sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] _registrations;
    volatile string? _received;

    public QuitSignals()
    {
        _registrations = new[] { PosixSignalRegistration.Create(PosixSignal.SIGTERM, On), PosixSignalRegistration.Create(PosixSignal.SIGINT, On) };
    }

    public string? Received => _received;

    void On(PosixSignalContext context)
    {
        if (_received != null) return;
        _received = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}

/// <summary>The program's screenshot: a PNG written whole, into a folder that exists (or is the only one missing).</summary>
static class Screenshot
{
    /// <summary>Null when the file can go there: its folder exists, or only that folder is missing.</summary>
    public static string? CheckFolder(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (dir == null || Directory.Exists(dir)) return null;
        var parent = Path.GetDirectoryName(dir);
        return parent != null && Directory.Exists(parent) ? null : $"Screenshot could not be saved to '{path}': the folder '{parent}' does not exist";
    }

    /// <summary>Writes the frame; null when saved, else why not.</summary>
    public static string? Save(string path, Texture2D frame)
    {
        if (CheckFolder(path) is { } noFolder) return noFolder;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            frame.WritePng(path);
            // asked for on the command line: the terminal says where it went
            Debug.Log($"Screenshot saved to {path}");
            if (!Debug.Echoes(LogType.Log)) Console.WriteLine($"Screenshot saved to {path}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}

/// <summary>A message that the run cannot go on, drawn over whatever is on screen.</summary>
sealed class FatalScreen : MonoBehaviour
{
    public string text = "", details = "";

    public static void Show(string text)
    {
        Console.Error.WriteLine(text);
        var go = new GameObject("FatalScreen");
        DontDestroyOnLoad(go);
        var screen = go.AddComponent<FatalScreen>();
        screen.text = text;
        screen.details = Logger.Details;
    }

    void OnGUI()
    {
        Graphics2D.DrawRect(new Rect(0, 0, Screen.width, Screen.height), new Color(0.1f, 0.05f, 0.05f, 1f));
        // in lines that the window holds
        float y = Screen.height * 0.45f, width = Screen.width - 48f;
        var lines = Font.Default?.Wrap(text, 26f, width) ?? [text];
        foreach (var line in lines)
        {
            Graphics2D.DrawText(line, new Vector2(24f, y), 26f, Color.white);
            y += 34f;
        }
        foreach (var line in Font.Default?.Wrap(char.ToUpperInvariant(details[0]) + details[1..], 20f, width) ?? [])
        {
            Graphics2D.DrawText(line, new Vector2(24f, y + 6f), 20f, Color.gray);
            y += 26f;
        }
    }
}
