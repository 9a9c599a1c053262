using System.Diagnostics;

namespace Engine;

/// <summary>
/// The pace of a run without a window (a window keeps its own): frames at the target rate on a fixed schedule, so
/// that sleeping in whole milliseconds does not add up to a faster rate. A frame that ends past its slot is not
/// made to wait a whole period more: the next frame starts at once and the schedule starts again from there, rather
/// than a burst of frames to catch up.
/// </summary>
public sealed class FramePacer
{
    readonly Func<double> _now;
    readonly Action<int> _sleepMs;
    double _next = double.NegativeInfinity;

    public FramePacer() : this(Stopwatch.StartNew()) { }

    FramePacer(Stopwatch watch) : this(() => watch.Elapsed.TotalSeconds, Thread.Sleep) { }

    /// <param name="now">Seconds on a monotonic clock.</param>
    /// <param name="sleepMs">Sleeps at least that many milliseconds.</param>
    public FramePacer(Func<double> now, Action<int> sleepMs)
    {
        _now = now;
        _sleepMs = sleepMs;
    }

    /// <summary>Waits for the end of the current frame's period at <paramref name="rate"/> frames a second.</summary>
    public void Wait(int rate)
    {
        double period = 1.0 / rate;
        double now = _now();
        _next += period;
        if (_next < now) _next = now;
        double left;
        while ((left = _next - _now()) >= 0.001) _sleepMs((int)(left * 1000));
    }
}
