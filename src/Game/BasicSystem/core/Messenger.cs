/// <summary>
/// Event bus keyed by name, with immediate and deferred delivery. The listener table holds one
/// combined delegate per name, and that delegate's exact type fixes the signature the name accepts.
/// Broadcast calls the combined delegate on the spot, while BroadcastAsync stores the arguments in
/// a pooled record and queues it under a lock. Update moves the queue into a private batch, looks
/// up the handlers for each record as it reaches it, runs them one by one behind a guard, then
/// gives the record back to the pool. Listener registration takes no lock, so it belongs to the
/// thread that calls Update.
/// </summary>
public delegate void Callback();
public delegate void Callback<T>(T arg1);
public delegate void Callback<T, U>(T arg1, U arg2);
public delegate void Callback<T, U, V>(T arg1, U arg2, V arg3);

/// <summary>Raised when a handler of the wrong type is added to or removed from an event name.</summary>
public sealed class ListenerException : Exception
{
    public ListenerException(string msg) : base(msg) { }
}

/// <summary>A deferred event waiting for the next <see cref="Messenger.Update"/>.</summary>
public class AsyncMsgInfoBase
{
    /// <summary>
    /// Keys both the listener table and the record pool, so it must keep its value while the record
    /// is queued or pooled.
    /// </summary>
    public string eventType;

    public AsyncMsgInfoBase(string eventType) => this.eventType = eventType;

    /// <summary>The handler type this record delivers to.</summary>
    internal virtual Type HandlerType => typeof(Callback);

    /// <summary>Stores the chain that will be called.</summary>
    internal virtual void SetHandler(Delegate? chain) { }

    /// <summary>Calls the stored chain; the base delivers nothing.</summary>
    public virtual void Excute() { }

    /// <summary>Drops references so that a pooled record keeps nothing alive.</summary>
    internal virtual void Release() { }

    // Each handler in its own guard: one failure neither stops the others nor repeats the delivery.
    internal static void Guarded<TDelegate>(string eventType, TDelegate? chain, Action<TDelegate> call) where TDelegate : Delegate
    {
        // A record whose handler was never set, or was of another type, ends here and delivers
        // nothing.
        if (chain == null) return;
        // Delegates are immutable, so a handler that adds or removes listeners during this loop
        // does not change who receives the current event.
        foreach (var h in Delegate.EnumerateInvocationList(chain))
        {
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("Messenger", 2, "Admin", "Error in handler of {0}: {1}", eventType, e);
            }
        }
    }
}

public sealed class AsyncMsgInfo : AsyncMsgInfoBase
{
    public Callback? cb;
    /// <summary>
    /// Captures nothing, so one static delegate serves all records without arguments; the generic
    /// records need one per instance because theirs reads the record's fields.
    /// </summary>
    static readonly Action<Callback> s_call = h => h();

    public AsyncMsgInfo(string eventType) : base(eventType) { }
    public void SetParam(Callback? cb) => this.cb = cb;
    internal override Type HandlerType => typeof(Callback);
    /// <summary>
    /// The cast gives null for a chain of another type, which Excute then treats as nothing to
    /// call.
    /// </summary>
    internal override void SetHandler(Delegate? chain) => cb = chain as Callback;
    public override void Excute() => Guarded(eventType, cb, s_call);
    internal override void Release() => cb = null;
}

public sealed class AsyncMsgInfo<T1> : AsyncMsgInfoBase
{
    public Callback<T1>? cb;
    public T1 param1 = default!;
    readonly Action<Callback<T1>> _call;

    /// <summary>
    /// The lambda reads param1 when it runs, not when it is built, so the same delegate stays
    /// correct each time the pooled record is filled with a new argument.
    /// </summary>
    public AsyncMsgInfo(string eventType) : base(eventType) => _call = h => h(param1);

    /// <summary>
    /// The bus passes a null handler here and supplies the real chain through SetHandler just
    /// before delivery.
    /// </summary>
    public void SetParam(Callback<T1>? cb, T1 p1)
    {
        this.cb = cb;
        param1 = p1;
    }

    internal override Type HandlerType => typeof(Callback<T1>);
    internal override void SetHandler(Delegate? chain) => cb = chain as Callback<T1>;
    public override void Excute() => Guarded(eventType, cb, _call);

    internal override void Release()
    {
        cb = null;
        param1 = default!;
    }
}

public sealed class AsyncMsgInfo<T1, T2> : AsyncMsgInfoBase
{
    public Callback<T1, T2>? cb;
    public T1 param1 = default!;
    public T2 param2 = default!;
    readonly Action<Callback<T1, T2>> _call;

    public AsyncMsgInfo(string eventType) : base(eventType) => _call = h => h(param1, param2);

    public void SetParam(Callback<T1, T2>? cb, T1 p1, T2 p2)
    {
        this.cb = cb;
        param1 = p1;
        param2 = p2;
    }

    internal override Type HandlerType => typeof(Callback<T1, T2>);
    internal override void SetHandler(Delegate? chain) => cb = chain as Callback<T1, T2>;
    public override void Excute() => Guarded(eventType, cb, _call);

    /// <summary>
    /// Must run only after Excute has finished, since the stored call reads these fields for each
    /// handler.
    /// </summary>
    internal override void Release()
    {
        cb = null;
        param1 = default!;
        param2 = default!;
    }
}

public sealed class AsyncMsgInfo<T1, T2, T3> : AsyncMsgInfoBase
{
    public Callback<T1, T2, T3>? cb;
    public T1 param1 = default!;
    public T2 param2 = default!;
    public T3 param3 = default!;
    readonly Action<Callback<T1, T2, T3>> _call;

    public AsyncMsgInfo(string eventType) : base(eventType) => _call = h => h(param1, param2, param3);

    public void SetParam(Callback<T1, T2, T3>? cb, T1 p1, T2 p2, T3 p3)
    {
        this.cb = cb;
        param1 = p1;
        param2 = p2;
        param3 = p3;
    }

    internal override Type HandlerType => typeof(Callback<T1, T2, T3>);
    internal override void SetHandler(Delegate? chain) => cb = chain as Callback<T1, T2, T3>;
    public override void Excute() => Guarded(eventType, cb, _call);

    internal override void Release()
    {
        cb = null;
        param1 = default!;
        param2 = default!;
        param3 = default!;
    }
}

/// <summary>
/// The string-keyed event bus. Listeners are added, removed and called on the main thread. Deferred events may be
/// raised from any thread; <see cref="Update"/> delivers them on the main thread to the handlers registered then.
/// </summary>
public static class Messenger
{
    /// <summary>
    /// A name can map to null: adding a null handler to a new name registers the name without a
    /// chain.
    /// </summary>
    static readonly Dictionary<string, Delegate?> m_eventListenTable = new(StringComparer.Ordinal);
    static readonly List<string> permanentMessages = new();
    /// <summary>
    /// Waiting records in the order they were raised; touched only under s_queueLock.
    /// </summary>
    static readonly List<AsyncMsgInfoBase> m_eventTypeAsyncList = new();
    /// <summary>
    /// The batch Update is delivering. It is used without the lock, because worker threads only
    /// reach the waiting queue.
    /// </summary>
    static readonly List<AsyncMsgInfoBase> m_eventForUpdate = new();
    /// <summary>
    /// At most one idle record per name. Its argument types may differ from the next event raised
    /// under that name, so takers check the type.
    /// </summary>
    static readonly Dictionary<string, AsyncMsgInfoBase> m_eventTypeList_Pool = new(StringComparer.Ordinal);
    static readonly List<string> s_cleanupNames = new();

    // Guards the deferred queue and the record pool: worker threads queue, the main thread drains.
    static readonly object s_queueLock = new();
    /// <summary>
    /// Set while Update delivers, so a handler that calls Update returns at once instead of walking
    /// the same batch again.
    /// </summary>
    static bool s_updating;

    /// <summary>
    /// Protects the name from Cleanup only; removing its last listener still drops it. The name
    /// need not have listeners yet.
    /// </summary>
    public static void MarkAsPermanent(string eventType) => permanentMessages.Add(eventType);

    /// <summary>Removes every event name that is not permanent, with its queued events.</summary>
    public static void Cleanup()
    {
        s_cleanupNames.Clear();
        // Names are gathered first because RemoveEventName alters the table being enumerated. Only
        // names in the listener table are considered.
        foreach (var name in m_eventListenTable.Keys)
            if (!permanentMessages.Contains(name)) s_cleanupNames.Add(name);
        foreach (var name in s_cleanupNames) RemoveEventName(name);
        s_cleanupNames.Clear();
    }

    // ---- listeners ----

    public static void AddListener(string eventType, Callback handler) => Add(eventType, handler);
    public static void AddListener<T>(string eventType, Callback<T> handler) => Add(eventType, handler);
    public static void AddListener<T, U>(string eventType, Callback<T, U> handler) => Add(eventType, handler);
    public static void AddListener<T, U, V>(string eventType, Callback<T, U, V> handler) => Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback handler) => Remove(eventType, handler);
    public static void RemoveListener<T>(string eventType, Callback<T> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U>(string eventType, Callback<T, U> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U, V>(string eventType, Callback<T, U, V> handler) => Remove(eventType, handler);

    /// <summary>Whether the handler listens to the event (without allocating).</summary>
    public static bool HasListener<TDelegate>(string eventType, TDelegate handler) where TDelegate : Delegate
    {
        // An unknown name, a null chain and a chain of another signature all answer false.
        if (!m_eventListenTable.TryGetValue(eventType, out var chain) || chain is not TDelegate typed) return false;
        // Delegate equality compares target and method, so a newly made delegate for the same
        // method on the same object is found.
        foreach (var d in Delegate.EnumerateInvocationList(typed))
            if (d == handler) return true;
        return false;
    }

    /// <summary>
    /// Adding the same handler twice makes it run twice per event. Combining builds a new delegate,
    /// so a broadcast already running keeps its old list.
    /// </summary>
    static void Add<TDelegate>(string eventType, TDelegate? handler) where TDelegate : Delegate
    {
        if (!m_eventListenTable.TryGetValue(eventType, out var chain))
            m_eventListenTable.Add(eventType, null);
        // Checked before the table is written, so a rejected handler leaves the existing listeners
        // as they were.
        if (chain != null && chain.GetType() != typeof(TDelegate))
            throw new ListenerException(string.Format(
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType, chain.GetType().Name, typeof(TDelegate).Name));
        m_eventListenTable[eventType] = Delegate.Combine(chain, handler);
    }

    static void Remove<TDelegate>(string eventType, TDelegate? handler) where TDelegate : Delegate
    {
        if (!m_eventListenTable.TryGetValue(eventType, out var chain)) return;
        // Reached when the name was registered with a null handler and nothing else.
        if (chain == null)
            throw new ListenerException(string.Format(
                "Attempting to remove listener with for event type \"{0}\" but current listener is null.", eventType));
        if (chain.GetType() != typeof(TDelegate))
            throw new ListenerException(string.Format(
                "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
                eventType, chain.GetType().Name, typeof(TDelegate).Name));
        // Removes the last matching occurrence only, so a handler added twice stays once. A null
        // or unregistered handler leaves the chain unchanged.
        var rest = handler == null ? chain : Delegate.Remove(chain, handler);
        m_eventListenTable[eventType] = rest;
        // Losing the last listener also discards waiting events: raise "A" deferred, remove its
        // only listener, add another before Update, and the new one does not get that event.
        if (rest == null) RemoveEventName(eventType);
    }

    // Drops the name and the events still queued for it (not those an Update pass already holds).
    static void RemoveEventName(string eventType)
    {
        lock (s_queueLock)
        {
            // Walks backwards so that RemoveAt shifts only entries already checked.
            for (int i = m_eventTypeAsyncList.Count - 1; i >= 0; i--)
            {
                var r = m_eventTypeAsyncList[i];
                if (r.eventType != eventType) continue;
                m_eventTypeAsyncList.RemoveAt(i);
                ReturnLocked(r);
            }
        }
        m_eventListenTable.Remove(eventType);
    }

    // ---- immediate delivery ----

    // An event whose name has no chain of exactly the matching type is dropped silently.
    public static void Broadcast(string eventType)
    {
        // Unlike deferred delivery there is no guard: an exception from a handler reaches the
        // caller and the handlers after it are not called.
        if (m_eventListenTable.TryGetValue(eventType, out var d) && d is Callback cb) cb();
    }

    public static void Broadcast<T>(string eventType, T arg1)
    {
        // The match is on the exact type argument: Broadcast("x", 5) reaches Callback<int>
        // listeners, not Callback<long> or Callback<object>.
        if (m_eventListenTable.TryGetValue(eventType, out var d) && d is Callback<T> cb) cb(arg1);
    }

    public static void Broadcast<T, U>(string eventType, T arg1, U arg2)
    {
        if (m_eventListenTable.TryGetValue(eventType, out var d) && d is Callback<T, U> cb) cb(arg1, arg2);
    }

    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3)
    {
        if (m_eventListenTable.TryGetValue(eventType, out var d) && d is Callback<T, U, V> cb) cb(arg1, arg2, arg3);
    }

    // ---- deferred delivery (any thread) ----

    public static void BroadcastAsync(string eventType)
    {
        // One lock spans taking the spare record, filling it and queueing it, so no other thread
        // can take or drain it half filled.
        lock (s_queueLock)
        {
            var r = TakeLocked<AsyncMsgInfo>(eventType) ?? new AsyncMsgInfo(eventType);
            r.SetParam(null);
            m_eventTypeAsyncList.Add(r);
        }
    }

    public static void BroadcastAsync<T>(string eventType, T arg1)
    {
        lock (s_queueLock)
        {
            var r = TakeLocked<AsyncMsgInfo<T>>(eventType) ?? new AsyncMsgInfo<T>(eventType);
            // A reference-type argument is held by reference, so handlers see the object as it
            // stands at delivery, including changes made after this call.
            r.SetParam(null, arg1);
            m_eventTypeAsyncList.Add(r);
        }
    }

    public static void BroadcastAsync<T, U>(string eventType, T arg1, U arg2)
    {
        lock (s_queueLock)
        {
            var r = TakeLocked<AsyncMsgInfo<T, U>>(eventType) ?? new AsyncMsgInfo<T, U>(eventType);
            r.SetParam(null, arg1, arg2);
            m_eventTypeAsyncList.Add(r);
        }
    }

    public static void BroadcastAsync<T, U, V>(string eventType, T arg1, U arg2, V arg3)
    {
        lock (s_queueLock)
        {
            var r = TakeLocked<AsyncMsgInfo<T, U, V>>(eventType) ?? new AsyncMsgInfo<T, U, V>(eventType);
            r.SetParam(null, arg1, arg2, arg3);
            m_eventTypeAsyncList.Add(r);
        }
    }

    /// <summary>
    /// Delivers the events queued before this call, in order, each to the handlers registered for its name now.
    /// Events queued while it runs wait for the next call.
    /// </summary>
    public static void Update()
    {
        if (s_updating) return;
        lock (s_queueLock)
        {
            // Leaves before s_updating is set, so an idle frame has no state to undo.
            if (m_eventTypeAsyncList.Count == 0) return;
            // Moving the batch out lets handlers run without the lock: other threads can go on
            // queueing, and events raised by handlers land in the emptied queue.
            m_eventForUpdate.AddRange(m_eventTypeAsyncList);
            m_eventTypeAsyncList.Clear();
        }
        s_updating = true;
        try
        {
            int n = m_eventForUpdate.Count;
            for (int i = 0; i < n; i++)
            {
                var r = m_eventForUpdate[i];
                // Looked up per record, so a listener added while the first event is handled
                // already receives the second. With no chain of the matching type, the event is
                // dropped rather than kept for later.
                if (m_eventListenTable.TryGetValue(r.eventType, out var chain)
                    && chain != null && chain.GetType() == r.HandlerType)
                {
                    r.SetHandler(chain);
                    r.Excute();
                }
                // Returned only after delivery, because this clears the arguments and lets another
                // thread reuse the record at once.
                lock (s_queueLock) ReturnLocked(r);
            }
        }
        finally
        {
            // Runs even if an exception escapes the loop; the undelivered rest of the batch is
            // then dropped and the next Update can proceed.
            m_eventForUpdate.Clear();
            s_updating = false;
        }
    }

    /// <summary>
    /// The caller must hold s_queueLock. Null means the caller creates a record; a spare of another
    /// type stays in the pool.
    /// </summary>
    static TRecord? TakeLocked<TRecord>(string eventType) where TRecord : AsyncMsgInfoBase
    {
        if (!m_eventTypeList_Pool.TryGetValue(eventType, out var spare) || spare is not TRecord r) return null;
        // Taken out of the pool so that the same record cannot be queued twice.
        m_eventTypeList_Pool.Remove(eventType);
        return r;
    }

    // One spare record per name; a second one is let go.
    static void ReturnLocked(AsyncMsgInfoBase r)
    {
        // The caller must hold s_queueLock. With two "A" events in a batch and no spare, the first
        // record becomes the spare and TryAdd refuses the second.
        r.Release();
        m_eventTypeList_Pool.TryAdd(r.eventType, r);
    }

    /// <summary>The number of deferred events waiting.</summary>
    internal static int PendingCount
    {
        get
        {
            // Leaves out records that a running Update has already moved to its batch.
            lock (s_queueLock) return m_eventTypeAsyncList.Count;
        }
    }

    /// <summary>Forgets every listener, queued event and permanent name (tests start from an empty bus).</summary>
    internal static void ResetForTests()
    {
        lock (s_queueLock)
        {
            m_eventTypeAsyncList.Clear();
            m_eventTypeList_Pool.Clear();
        }
        m_eventForUpdate.Clear();
        m_eventListenTable.Clear();
        permanentMessages.Clear();
        s_updating = false;
    }
}
