using System.Diagnostics;

namespace Engine;

/// <summary>
/// Starts the engine, owns the frame loop and shuts it down. One host runs at a time; making a new one replaces the
/// engine state (tests make one per case).
/// </summary>
public sealed class EngineHost : IDisposable
{
    readonly World _world;
    bool _disposed;

    public EngineHost(EngineOptions options)
    {
        if (options.Backend == null && !options.Headless)
            throw new ArgumentException("A windowed host needs a backend; set Headless for none");
        _world = World.Reset(options);
        _world.Backend.Open(options);
        Screen.Resized(options.Width, options.Height);
    }

    public static EngineHost? Current { get; private set; }

    public IRenderBackend Backend => _world.Backend;

    public EngineOptions Options => _world.Options;

    /// <summary>True once the application asked to quit or the window was closed.</summary>
    public bool ShouldStop => _world.QuitRequested || _world.Backend.CloseRequested;

    /// <summary>Adds an engine system at a point of the frame (animation, UI pass, physics).</summary>
    public static void AddSystem(FramePhase phase, Action action) => World.Current.AddSystem(phase, action);

    public static void RemoveSystem(FramePhase phase, Action action) => World.Current.RemoveSystem(phase, action);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Current = this;
        _world.RunFrame();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until quit, window close, or <paramref name="maxFrames"/> (when not negative).</summary>
    public void Run(int maxFrames = -1)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (!ShouldStop && (maxFrames < 0 || frames < maxFrames))
        {
            double start = watch.Elapsed.TotalSeconds;
            Step();
            frames++;
            // the window backend keeps to the target rate (60 when none is set); without a window the same pace, so
            // that a headless run sees time pass as a windowed one does
            int target = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
            if (!_world.Backend.HasWindow && _world.Time.Clock is SystemClock)
            {
                double left = 1.0 / target - (watch.Elapsed.TotalSeconds - start);
                if (left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(Current, this)) Current = null;
        _world.Shutdown();
    }
}
