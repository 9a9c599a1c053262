using Engine;

namespace Nedra;

/// <summary>
/// Fires once after an interval of game or real time, ticked by hand or by a routine on its owner; a callback that
/// calls <see cref="Reset"/> re-arms it.
/// </summary>
public class Timer
{
    public MonoBehaviour? owner;
    public float startTime;
    public bool reset;
    public bool stop;
    public Action? whenFinish;
    Coroutine? _routine;
    MonoBehaviour? _routineOwner;

    public bool IsPlaying { get; private set; }
    public bool IsRealTimer { get; private set; }
    public bool CoroutineEnabled { get; private set; }
    public float Interval { get; set; }

    public Timer() { }

    public Timer(MonoBehaviour owner, float interval, Action? whenFinish) => Play(owner, interval, true, false, whenFinish);

    float Now => IsRealTimer ? Time.realtimeSinceStartup : Time.time;

    public void Play(MonoBehaviour? owner, float interval, Action? whenFinish) => Play(owner, interval, false, false, whenFinish);

    public void Play(MonoBehaviour? owner, float interval, bool enableCoroutine, Action? whenFinish) => Play(owner, interval, enableCoroutine, false, whenFinish);

    public void Play(MonoBehaviour? owner, float interval, bool enableCoroutine, bool enableRealTimer, Action? whenFinish)
    {
        this.owner = owner;
        IsRealTimer = enableRealTimer;
        startTime = Now;
        this.whenFinish = whenFinish;
        reset = true;
        stop = false;
        IsPlaying = true;
        Interval = MathF.Max(interval, 0f);
        CoroutineEnabled = enableCoroutine;
        // a new play replaces the last one's routine, on whichever owner it ran, and only this one's: another
        // routine of that name on the owner belongs to someone else and must keep ticking
        if (_routine != null && _routineOwner) _routineOwner!.StopCoroutine(_routine);
        _routine = null;
        _routineOwner = null;
        if (enableCoroutine && owner)
        {
            _routine = owner!.gameObject.activeInHierarchy ? owner.StartCoroutine(PlayTimerRoutine()) : null;
            _routineOwner = owner;
        }
    }

    public void Stop() => stop = true;

    public void Reset()
    {
        startTime = Now;
        reset = true;
        stop = false;
    }

    public void Update()
    {
        if (CoroutineEnabled || stop || !reset) return;
        var now = Now;
        var elapsed = now - startTime;
        if (Interval > elapsed) return;
        reset = false;
        IsPlaying = false;
        whenFinish?.Invoke();
        // keeps this tick's lateness, so a re-armed timer stays on the period that began with Play
        startTime = now - (elapsed - Interval);
    }

    public System.Collections.IEnumerator PlayTimerRoutine()
    {
        while (!stop && reset)
        {
            var now = Now;
            var elapsed = now - startTime;
            if (Interval > elapsed)
            {
                yield return null;
                continue;
            }
            startTime = now - (elapsed - Interval);
            reset = false;
            IsPlaying = false;
            whenFinish?.Invoke();
        }
    }
}

/// <summary>A component that owns a timer and ticks it every frame.</summary>
public class TimerBehaviour : MonoBehaviour
{
    public readonly Timer timer = new();

    public static TimerBehaviour Create(Transform owner) => owner.gameObject.AddComponent<TimerBehaviour>();

    public static TimerBehaviour Create(GameObject owner) => owner.AddComponent<TimerBehaviour>();

    public void Play(float time, Action? whenFinish)
    {
        enabled = true;
        timer.Play(this, time, whenFinish);
    }

    public void Stop()
    {
        timer.Stop();
        enabled = false;
    }

    public void Reset() => timer.Reset();

    void Update()
    {
        if (!timer.CoroutineEnabled) timer.Update();
    }
}
