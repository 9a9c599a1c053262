using System.Collections;

namespace Engine;

public class YieldInstruction { }

/// <summary>A wait that the engine polls each frame until <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }
    public object? Current => null;
    public bool MoveNext() => keepWaiting;
    public virtual void Reset() { }
}

/// <summary>Waits scaled seconds. Reusable: each yield of the same instance waits again.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    double _until = -1;
    public float waitTime { get; set; }

    public WaitForSecondsRealtime(float time) => waitTime = time;

    public override bool keepWaiting
    {
        get
        {
            double now = Time.realtimeSinceStartupAsDouble;
            if (_until < 0) _until = now + waitTime;
            if (now < _until) return true;
            _until = -1; // ready for reuse
            return false;
        }
    }

    public override void Reset() => _until = -1;
}

public sealed class WaitForEndOfFrame : YieldInstruction { }

public sealed class WaitForFixedUpdate : YieldInstruction { }

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => _predicate();
}

/// <summary>A running routine. Nested enumerators run inside it; yielding a handle waits for that routine.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour Owner;
    // set at the start (a handle made ahead has none until then)
    internal IEnumerator Routine = null!;
    internal string? MethodName;
    // the routine running now at the bottom, and the nested ones above it (made at the first nesting: most routines
    // never nest)
    IEnumerator? _root;
    Stack<IEnumerator>? _nested;
    internal List<Coroutine>? Waiters;
    internal object? Waiting;
    internal double WaitUntilTime;

    internal Coroutine(MonoBehaviour owner, IEnumerator routine, string? methodName)
    {
        Owner = owner;
        Begin(routine, methodName);
    }

    // a handle made ahead for its owner's later start: it runs nothing until then
    internal Coroutine(MonoBehaviour owner) => Owner = owner;

    internal void Begin(IEnumerator routine, string? methodName)
    {
        Routine = routine;
        MethodName = methodName;
        _root = routine;
    }

    public bool isDone { get; private set; }

    internal void Stop()
    {
        if (isDone) return;
        Finish();
    }

    internal void Finish()
    {
        if (isDone) return;
        isDone = true;
        _root = null;
        _nested?.Clear();
        Owner.m_Coroutines?.Remove(this);
        if (Waiters == null) return;
        var ws = Waiters;
        Waiters = null;
        foreach (var w in ws) World.Current.Coroutines.Step(w);
    }

    /// <summary>Advances to the next yield. Returns the yielded value, or finishes.</summary>
    internal bool Advance(out object? yielded)
    {
        yielded = null;
        while (!isDone)
        {
            bool inner = _nested is { Count: > 0 };
            var top = inner ? _nested!.Peek() : _root;
            if (top == null) break;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                Finish();
                return false;
            }
            if (isDone) return false; // stopped from inside
            if (!more)
            {
                if (inner) _nested!.Pop();
                else _root = null;
                continue;
            }
            var cur = top.Current;
            if (cur is IEnumerator nested and not CustomYieldInstruction)
            {
                (_nested ??= new Stack<IEnumerator>(2)).Push(nested);
                continue;
            }
            yielded = cur;
            return true;
        }
        Finish();
        return false;
    }
}

internal sealed class CoroutineScheduler
{
    List<Coroutine> _nextFrame = new(), _nextFrameSwap = new();
    readonly List<Coroutine> _timed = new();
    List<Coroutine> _polled = new(), _polledSwap = new();
    List<Coroutine> _endOfFrame = new(), _endOfFrameSwap = new();
    List<Coroutine> _fixed = new(), _fixedSwap = new();

    public int Running { get; private set; }

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine, string? methodName)
    {
        Coroutine c;
        if (owner.m_CoroutinesAhead is { Count: > 0 } ahead)
        {
            c = ahead.Pop();
            c.Begin(routine, methodName);
        }
        else c = new Coroutine(owner, routine, methodName);
        (owner.m_Coroutines ??= new List<Coroutine>()).Add(c);
        Step(c);
        return c;
    }

    /// <summary>Runs the routine to its next yield and files it under what it waits for.</summary>
    public void Step(Coroutine c)
    {
        if (c.isDone) return;
        if (!c.Advance(out var y)) return;
        c.Waiting = y;
        switch (y)
        {
            case null:
                _nextFrame.Add(c);
                break;
            case WaitForSeconds wfs:
                c.WaitUntilTime = Time.timeAsDouble + wfs.seconds;
                _timed.Add(c);
                break;
            case WaitForEndOfFrame:
                _endOfFrame.Add(c);
                break;
            case WaitForFixedUpdate:
                _fixed.Add(c);
                break;
            case Coroutine other:
                if (other.isDone) _nextFrame.Add(c);
                else (other.Waiters ??= new List<Coroutine>()).Add(c);
                break;
            case CustomYieldInstruction cy:
                // polled once at the yield, as a nested routine would be, so that real-time waits start now
                if (Keep(cy)) _polled.Add(c);
                else _nextFrame.Add(c);
                break;
            case AsyncOperation:
                _polled.Add(c);
                break;
            default:
                _nextFrame.Add(c);
                break;
        }
    }

    public void StopAll(MonoBehaviour owner)
    {
        var running = owner.m_Coroutines;
        if (running == null || running.Count == 0) return;
        // those running now, not those a stop's waiters start; one alone needs no copy
        if (running.Count == 1)
        {
            running[0].Stop();
            return;
        }
        foreach (var c in running.ToArray()) c.Stop();
    }

    public void ResumeFrame()
    {
        (_nextFrame, _nextFrameSwap) = (_nextFrameSwap, _nextFrame);
        foreach (var c in _nextFrameSwap) Step(c);
        _nextFrameSwap.Clear();

        if (_timed.Count > 0)
        {
            double now = Time.timeAsDouble;
            for (int i = 0; i < _timed.Count; i++)
            {
                var c = _timed[i];
                if (c.isDone) { _timed.RemoveAt(i--); continue; }
                if (now + 1e-6 >= c.WaitUntilTime)
                {
                    _timed.RemoveAt(i--);
                    Step(c);
                }
            }
        }

        if (_polled.Count > 0)
        {
            // a kept pair of lists, not a copy a frame: the waits that still hold go back into the emptied one
            (_polled, _polledSwap) = (_polledSwap, _polled);
            foreach (var c in _polledSwap)
            {
                if (c.isDone) continue;
                bool wait = c.Waiting switch
                {
                    CustomYieldInstruction cy => Keep(cy),
                    AsyncOperation op => !op.isDone,
                    _ => false,
                };
                if (wait) _polled.Add(c);
                else Step(c);
            }
            _polledSwap.Clear();
        }
    }

    static bool Keep(CustomYieldInstruction cy)
    {
        try
        {
            return cy.keepWaiting;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    public void ResumeEndOfFrame()
    {
        (_endOfFrame, _endOfFrameSwap) = (_endOfFrameSwap, _endOfFrame);
        foreach (var c in _endOfFrameSwap) Step(c);
        _endOfFrameSwap.Clear();
    }

    public void ResumeFixed()
    {
        (_fixed, _fixedSwap) = (_fixedSwap, _fixed);
        foreach (var c in _fixedSwap) Step(c);
        _fixedSwap.Clear();
    }
}

/// <summary>Invoke and InvokeRepeating: timed calls of a behaviour's method by name, on scaled time.</summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public MonoBehaviour Target = null!;
        public string Method = "";
        public double Due;
        public float Repeat;
        public bool Cancelled;
        public long Seq;
    }

    readonly List<Entry> _entries = new();
    readonly List<Entry> _due = new();
    // stable for equal times: List.Sort is not, so ties fall back to the order of scheduling
    static readonly Comparison<Entry> s_byDue = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq);
    long _seq;

    public void Add(MonoBehaviour b, string method, float delay, float repeat)
    {
        if (repeat == 0f)
        {
            Debug.LogError("InvokeRepeating: the repeat rate must be above 0");
            return;
        }
        _entries.Add(new Entry { Target = b, Method = method, Due = Time.timeAsDouble + Math.Max(0f, delay), Repeat = repeat, Seq = _seq++ });
    }

    public void Cancel(MonoBehaviour b, string? method)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Target, b) && (method == null || e.Method == method)) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsInvoking(MonoBehaviour b, string? method)
        => _entries.Exists(e => !e.Cancelled && ReferenceEquals(e.Target, b) && (method == null || e.Method == method));

    public void Run(double now)
    {
        if (_entries.Count == 0) return;
        // no closures here: this runs every frame
        var due = _due;
        due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && now + 1e-6 >= e.Due) due.Add(e);
        if (due.Count == 0) return;
        due.Sort(s_byDue);
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (e.Target.m_Destroyed) { e.Cancelled = true; continue; }
            if (e.Repeat > 0) e.Due += e.Repeat;
            else e.Cancelled = true;
            if (!e.Target.isActiveAndEnabled) continue;
            e.Target.SendMessage(e.Method, SendMessageOptions.DontRequireReceiver);
        }
        _entries.RemoveAll(e => e.Cancelled);
    }
}

/// <summary>Something that finishes over frames. <see cref="completed"/> fires once, on the main thread.</summary>
public class AsyncOperation : YieldInstruction
{
    Action<AsyncOperation>? _completed;
    bool _raised;
    bool _registered;

    public bool isDone { get; protected set; }
    public float progress { get; protected set; }
    public int priority { get; set; }
    public virtual bool allowSceneActivation { get; set; } = true;

    /// <summary>Runs the handler when the operation completes; at once when it already has.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (_raised)
            {
                try
                {
                    value(this);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Puts the operation on the engine's list so that it ticks each frame and reports completion.</summary>
    protected void Register()
    {
        if (_registered) return;
        _registered = true;
        World.Current.Operations.Add(this);
    }

    /// <summary>Called each frame until done.</summary>
    protected internal virtual void Tick() { }

    /// <summary>Finishes now; the completed event still arrives at the next frame's dispatch.</summary>
    protected void Complete()
    {
        isDone = true;
        progress = 1f;
        Register();
    }

    internal void Fail() => Complete();

    internal void RaiseCompleted()
    {
        if (_raised) return;
        _raised = true;
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList())
        {
            try
            {
                h(this);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
