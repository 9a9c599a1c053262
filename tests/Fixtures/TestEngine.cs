using Engine;

namespace Fixtures;

/// <summary>
/// A headless engine for one test: exact clock, seeded randomness, its own persistent folder. Dispose at the end
/// (use with <c>using</c>); the folder is removed.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public EngineHost Host { get; }
    public TestClock Clock { get; }
    public HeadlessBackend Backend { get; }
    public string DataDir { get; }
    public LogCapture Log { get; }

    public TestEngine(float frameDelta = 0.1f, int width = 640, int height = 360, string? dataDir = null, IRenderBackend? backend = null, int seed = 12345,
        RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        _ownsDir = dataDir == null;
        Clock = new TestClock(frameDelta);
        Backend = backend as HeadlessBackend ?? new HeadlessBackend();
        Host = new EngineHost(new EngineOptions
        {
            Headless = backend == null,
            Backend = backend ?? Backend,
            Clock = Clock,
            Random = seed,
            Width = width,
            Height = height,
            Platform = platform,
            PersistentDataPath = DataDir,
            StreamingAssetsPath = Path.Combine(DataDir, "StreamingAssets"),
            ResourcesPath = Path.Combine(DataDir, "Resources"),
        });
        // after the host: a new engine starts with no log listeners
        Log = new LogCapture();
    }

    readonly bool _ownsDir;

    /// <summary>Whether the engine's sound output is a real device (a windowless engine with a backend given tries one).</summary>
    public bool HasSoundDevice => !World.Current.Audio.Device.IsSilent;

    /// <summary>The platform the engine answers as, switchable within a test.</summary>
    public RuntimePlatform Platform
    {
        get => ApplicationState.Options.Platform;
        set => ApplicationState.Options.Platform = value;
    }

    /// <summary>The game's data folder (<c>Application.dataPath</c>), switchable within a test; the program's folder unless set.</summary>
    public string DataFolder
    {
        get => ApplicationState.Data;
        set => ApplicationState.Data = value;
    }

    /// <summary>Runs frames with the clock's frame delta.</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Registers scenes built in code under their names.</summary>
    public CodeSceneSource Scenes()
    {
        var src = new CodeSceneSource();
        SceneManager.AddSource(src);
        return src;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        if (_ownsDir)
        {
            try
            {
                Directory.Delete(DataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>Collects engine log messages for assertions, and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(LogType type, string message)> _messages = new();
    readonly bool _echo;

    public LogCapture()
    {
        _echo = Engine.Debug.echoToConsole;
        Engine.Debug.echoToConsole = false;
        Application.logMessageReceivedThreaded += OnLog;
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (_messages) _messages.Add((type, message));
    }

    public IReadOnlyList<(LogType type, string message)> Messages
    {
        get
        {
            lock (_messages) return _messages.ToArray();
        }
    }

    public IEnumerable<string> Errors => Messages.Where(m => m.type is LogType.Error or LogType.Exception or LogType.Assert).Select(m => m.message);

    public bool Contains(string fragment) => Messages.Any(m => m.message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Application.logMessageReceivedThreaded -= OnLog;
        Engine.Debug.echoToConsole = _echo;
    }
}
