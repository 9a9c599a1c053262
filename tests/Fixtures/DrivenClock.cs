namespace Fixtures;

/// <summary>A clock that moves only when the test says: timers made on it fire inside <see cref="Advance"/>.</summary>
public sealed class DrivenClock : TimeProvider
{
    readonly object _lock = new();
    readonly List<Timer> _timers = new();
    DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock) return _now;
    }

    public override long GetTimestamp()
    {
        lock (_lock) return _now.UtcTicks;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new Timer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    /// <summary>Moves the clock on and runs the callbacks of the timers that fell due, in the calling thread.</summary>
    public void Advance(TimeSpan by)
    {
        var due = new List<Timer>();
        lock (_lock)
        {
            _now += by;
            foreach (var t in _timers)
                if (t.Due <= _now) due.Add(t);
            foreach (var t in due)
            {
                if (t.Period > TimeSpan.Zero) t.Due += t.Period * Math.Max(1, Math.Ceiling((_now - t.Due) / t.Period));
                else _timers.Remove(t);
            }
        }
        foreach (var t in due) t.Callback(t.State);
    }

    sealed class Timer(DrivenClock clock, TimerCallback callback, object? state) : ITimer
    {
        public readonly TimerCallback Callback = callback;
        public readonly object? State = state;
        public DateTimeOffset Due;
        public TimeSpan Period;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._lock)
            {
                clock._timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                Due = clock._now + dueTime;
                Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
                clock._timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            lock (clock._lock) clock._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
