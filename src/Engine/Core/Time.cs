using System.Diagnostics;

namespace Engine;

/// <summary>The source of real time. The host reads it once per frame; tests step it exactly.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started, read at any moment.</summary>
    double Now { get; }

    /// <summary>Called when a frame starts; a test clock advances here.</summary>
    void BeginFrame();
}

public sealed class SystemClock : IClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
    public void BeginFrame() { }
}

/// <summary>A clock that moves only when told: each frame advances it by <see cref="FrameDelta"/>.</summary>
public sealed class TestClock : IClock
{
    double _now;

    public TestClock(float frameDelta = 1f / 60f) => FrameDelta = frameDelta;

    /// <summary>Real seconds each frame takes.</summary>
    public float FrameDelta { get; set; }

    public double Now => _now;

    public void BeginFrame() => _now += FrameDelta;

    /// <summary>Moves real time without a frame (time spent inside a frame).</summary>
    public void Advance(double seconds) => _now += seconds;
}

internal sealed class TimeState
{
    public readonly IClock Clock;
    double _frameStartReal;
    double _lastFrameReal;
    double _fixedAccumulator;
    bool _inFixed;
    float _savedDelta;

    public float time, deltaTime, unscaledTime, unscaledDeltaTime, smoothDeltaTime, fixedTime, fixedUnscaledTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;
    public float captureDeltaTime;
    public int frameCount;
    public bool inFixedTimeStep;

    public TimeState(IClock clock)
    {
        Clock = clock;
        _lastFrameReal = clock.Now;
    }

    // real time as a captured run reads it: stepped by the captured delta each frame (negative: not captured), and
    // what is added to the clock's reading once a capture ends, so that real time never runs back
    double _capturedReal = -1;
    double _realOffset;

    public void SetCapture(float delta)
    {
        delta = Math.Max(0f, delta);
        if (delta > 0f && _capturedReal < 0) _capturedReal = Clock.Now + _realOffset;
        else if (delta <= 0f && _capturedReal >= 0)
        {
            _realOffset = Math.Max(_realOffset, _capturedReal - Clock.Now);
            _capturedReal = -1;
        }
        captureDeltaTime = delta;
    }

    public void BeginFrame()
    {
        Clock.BeginFrame();
        if (_capturedReal >= 0) _capturedReal += captureDeltaTime;
        _frameStartReal = Clock.Now;
        float real = (float)Math.Max(0.0, _frameStartReal - _lastFrameReal);
        _lastFrameReal = _frameStartReal;
        // a captured run takes the same step each frame, however long the frame really took
        if (captureDeltaTime > 0f) real = captureDeltaTime;
        unscaledDeltaTime = real;
        unscaledTime += real;
        float clamped = Math.Min(real, maximumDeltaTime);
        deltaTime = clamped * timeScale;
        time += deltaTime;
        smoothDeltaTime = frameCount == 0 ? deltaTime : smoothDeltaTime + (deltaTime - smoothDeltaTime) * 0.2f;
        _fixedAccumulator += deltaTime;
    }

    public int TakeFixedSteps()
    {
        if (fixedDeltaTime <= 0f || timeScale <= 0f) return 0;
        int steps = 0;
        // a tiny tolerance keeps 0.02 + 0.02 from missing the second step to rounding
        while (_fixedAccumulator + 1e-6 >= fixedDeltaTime && steps < 64)
        {
            _fixedAccumulator -= fixedDeltaTime;
            steps++;
        }
        return steps;
    }

    public void EnterFixedStep(int index)
    {
        if (!_inFixed)
        {
            _savedDelta = deltaTime;
            _inFixed = true;
        }
        inFixedTimeStep = true;
        fixedTime += fixedDeltaTime;
        fixedUnscaledTime += fixedDeltaTime / Math.Max(timeScale, 1e-6f);
        deltaTime = fixedDeltaTime;
    }

    public void LeaveFixedSteps()
    {
        if (_inFixed) deltaTime = _savedDelta;
        _inFixed = false;
        inFixedTimeStep = false;
    }

    public void EndFrame() => frameCount++;

    public float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;
    public double RealtimeSinceStartupAsDouble => _capturedReal >= 0 ? _capturedReal : Clock.Now + _realOffset;
}

/// <summary>Frame time as game code reads it.</summary>
public static class Time
{
    static TimeState S => World.Current.Time;

    public static float time => S.time;
    public static double timeAsDouble => S.time;
    public static float deltaTime => S.deltaTime;
    public static float unscaledTime => S.unscaledTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float smoothDeltaTime => S.smoothDeltaTime;
    public static float fixedTime => S.fixedTime;
    public static float fixedUnscaledTime => S.fixedUnscaledTime;
    public static bool inFixedTimeStep => S.inFixedTimeStep;
    public static int frameCount => S.frameCount;
    public static float realtimeSinceStartup => S.RealtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => S.RealtimeSinceStartupAsDouble;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = Math.Max(0f, value);
    }

    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = Math.Max(0.0001f, value);
    }

    /// <summary>When above 0, each frame advances game time, unscaled time and the real time that game code reads
    /// (<see cref="realtimeSinceStartup"/>, realtime waits) by exactly this much: a recorded or scripted run then
    /// plays the same on a slow machine as on a fast one. The frame pacing keeps to the wall clock.</summary>
    public static float captureDeltaTime
    {
        get => S.captureDeltaTime;
        set => S.SetCapture(value);
    }

    /// <summary>Frames a second of game time for a captured run (<see cref="captureDeltaTime"/>); 0 runs on real time.</summary>
    public static int captureFramerate
    {
        get => S.captureDeltaTime > 0f ? (int)MathF.Round(1f / S.captureDeltaTime) : 0;
        set => S.SetCapture(value > 0 ? 1f / value : 0f);
    }

    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = Math.Max(S.fixedDeltaTime, value);
    }
}
