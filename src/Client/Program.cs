using Engine;

namespace Client;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = ClientOptions.Parse(args, out var error);
        if (options == null)
        {
            if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine(error);
            Console.Error.WriteLine(ClientOptions.Usage);
            return string.IsNullOrEmpty(error) ? 0 : 2;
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
        bool headless = options.Headless;
        if (!headless && !HasDisplay())
        {
            Console.Error.WriteLine("No display found; running without a window (use run.sh, which starts a virtual display)");
            headless = true;
        }
        var engineOptions = new EngineOptions
        {
            Headless = headless,
            Backend = headless ? null : new RaylibBackend(),
            Title = "Client",
            ProductName = "Client",
            PersistentDataPath = options.DataDir,
            StreamingAssetsPath = ContentFolder.StreamingAssets(),
        };
        using var host = new EngineHost(engineOptions);
        Debug.Log($"Client started ({host.Backend.Name}); persistent folder {Application.persistentDataPath}");
        if (!Startup.Begin(options)) return 1;
        // the sample screen's backdrop; the program runs on without it
        FirstScene.Load(LoadSceneMode.Additive);
        if (options.Screenshot is { } shot)
        {
            host.Run(options.Frames - 1);
            ScreenCapture.CaptureScreenshot(shot);
            host.Step();
        }
        else host.Run(options.Frames);
        return 0;
    }
}
