/*
 * Stores notification handlers either as a direct callback or as a target object plus method name,
 * and runs lists of them. Running a list hands each entry to its own Execute, which prefers the
 * callback and otherwise finds the named method by reflection, keeping the result for later runs.
 * Add, Contains and Remove compare entries through the Matches overloads, so equality rests on
 * what an entry calls. Handlers may change the list while it runs, and the list loop allows for
 * that.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// One entry of a notification list: a callback, or an object and a method name (how lists set up in data name
/// their handlers). One-shot entries run once and leave the list.
/// </summary>
public sealed class EventDelegate
{
    public delegate void Callback();

    public MonoBehaviour? target;
    public string? methodName;
    public bool oneShot;

    /// <summary>
    /// Execute tries this first, so a non-null callback takes precedence over target and
    /// methodName.
    /// </summary>
    Callback? mCallback;
    MethodInfo? mMethod;
    /// <summary>
    /// Together with mMethodName, the key that mMethod was looked up for; a mismatch with the
    /// current target or name triggers a new lookup.
    /// </summary>
    MonoBehaviour? mMethodOwner;
    string? mMethodName;

    public EventDelegate() { }

    public EventDelegate(Callback call) => mCallback = call;

    public EventDelegate(MonoBehaviour target, string methodName)
    {
        this.target = target;
        this.methodName = methodName;
    }

    /// <summary>True when running it would call something.</summary>
    public bool isValid => mCallback is not null || (target is not null && target && !string.IsNullOrEmpty(methodName));

    /// <summary>
    /// Execute does not consult this, so a disabled target's method still runs unless the caller
    /// checks first.
    /// </summary>
    public bool isEnabled => mCallback is not null || (target is not null && target && target.enabled);

    /// <summary>
    /// Clears the target pair so the entry has a single form; passing null leaves it empty, and
    /// isValid then returns false.
    /// </summary>
    public void Set(Callback? call)
    {
        mCallback = call;
        target = null;
        methodName = null;
    }

    public void Set(MonoBehaviour target, string methodName)
    {
        mCallback = null;
        this.target = target;
        this.methodName = methodName;
    }

    /// <summary>Runs the entry; a failing handler is logged and the list goes on.</summary>
    public bool Execute()
    {
        try
        {
            if (mCallback is not null)
            {
                mCallback();
                return true;
            }
            if (target is null || !target || string.IsNullOrEmpty(methodName)) return false;
            // A failed lookup is remembered too, so a missing method is logged once per target and
            // name, not on every run.
            if (!ReferenceEquals(mMethodOwner, target) || mMethodName != methodName)
            {
                mMethodOwner = target;
                mMethodName = methodName;
                // The empty type list picks the overload without parameters. Private methods
                // declared in a base class are not found through the derived type.
                mMethod = target.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (mMethod is null) Debug.LogError($"Could not find method '{methodName}' on {target.GetType().Name}");
            }
            if (mMethod is null) return false;
            mMethod.Invoke(target, null);
            return true;
        }
        catch (TargetInvocationException e)
        {
            // Invoke wraps what the handler threw, so the inner exception is logged to show the
            // real fault.
            Debug.LogException(e.InnerException ?? e);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        return false;
    }

    /// <summary>
    /// Delegate equality compares instance and method, so two separately created delegates for the
    /// same method on the same object match.
    /// </summary>
    public bool Matches(Callback? call) => call is not null && mCallback is not null && mCallback == call;

    public bool Matches(MonoBehaviour target, string methodName) => mCallback is null && ReferenceEquals(this.target, target) && this.methodName == methodName;

    /// <summary>Runs the entries in order; one-shot entries leave the list after their run.</summary>
    public static void Execute(List<EventDelegate>? list)
    {
        if (list is null) return;
        for (int i = 0; i < list.Count;)
        {
            var del = list[i];
            if (del is null)
            {
                ++i;
                continue;
            }
            del.Execute();
            // a handler may have edited the list
            if (i >= list.Count) break;
            // If the handler removed its own entry, the next one has slid into this index. With
            // [A, B], A removing itself leaves B at 0, so i stays 0 and B still runs.
            if (!ReferenceEquals(list[i], del)) continue;
            // The result of the run is ignored, so a one-shot entry leaves even when its handler
            // failed.
            if (del.oneShot)
            {
                list.RemoveAt(i);
                continue;
            }
            ++i;
        }
    }

    public static bool IsValid(List<EventDelegate>? list)
    {
        if (list is null) return false;
        foreach (var d in list)
            if (d is not null && d.isValid) return true;
        return false;
    }

    /// <summary>Replaces the list's content with one entry.</summary>
    public static EventDelegate Set(List<EventDelegate> list, Callback callback)
    {
        var d = new EventDelegate(callback);
        list.Clear();
        list.Add(d);
        return d;
    }

    public static void Set(List<EventDelegate> list, EventDelegate del)
    {
        list.Clear();
        list.Add(del);
    }

    /// <summary>Adds an entry unless the same callback is already there.</summary>
    public static EventDelegate Add(List<EventDelegate> list, Callback callback, bool oneShot = false)
    {
        // On a match the existing entry is returned with its own oneShot setting, and the argument
        // is ignored.
        foreach (var d in list)
            if (d is not null && d.Matches(callback)) return d;
        var nd = new EventDelegate(callback) { oneShot = oneShot };
        list.Add(nd);
        return nd;
    }

    public static void Add(List<EventDelegate> list, EventDelegate ev) => Add(list, ev, ev.oneShot);

    public static void Add(List<EventDelegate> list, EventDelegate ev, bool oneShot)
    {
        foreach (var d in list)
            if (ReferenceEquals(d, ev)) return;
        // The list gets a copy, so a later Set on ev does not alter it; the Set overload taking an
        // entry stores the instance itself.
        var copy = ev.mCallback is not null ? new EventDelegate(ev.mCallback) : new EventDelegate { target = ev.target, methodName = ev.methodName };
        copy.oneShot = oneShot;
        list.Add(copy);
    }

    /// <summary>Whether the list holds the entry or one calling the same thing.</summary>
    public static bool Contains(List<EventDelegate> list, EventDelegate ev)
    {
        foreach (var d in list)
        {
            if (d is null) continue;
            if (ReferenceEquals(d, ev) || (ev.mCallback is not null && d.Matches(ev.mCallback)) ||
                (ev.mCallback is null && ev.target is not null && ev.methodName is not null && d.Matches(ev.target, ev.methodName))) return true;
        }
        return false;
    }

    public static bool Remove(List<EventDelegate>? list, Callback callback)
    {
        if (list is null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not null && list[i].Matches(callback))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public static bool Remove(List<EventDelegate>? list, EventDelegate ev)
    {
        if (list is null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i];
            if (d is null) continue;
            // An entry with neither callback nor complete target pair can match only by reference.
            // The first match alone is removed.
            if (ReferenceEquals(d, ev) || (ev.mCallback is not null && d.Matches(ev.mCallback)) ||
                (ev.mCallback is null && ev.target is not null && ev.methodName is not null && d.Matches(ev.target, ev.methodName)))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public override string ToString() => mCallback is not null ? mCallback.Method.Name : target is not null ? $"{target.GetType().Name}/{methodName}" : "(empty)";
}
