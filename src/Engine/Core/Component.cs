using System.Collections;

namespace Engine;

/// <summary>Something attached to a game object.</summary>
public class Component : Object
{
    GameObject? _gameObject;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
    }

    // the throw out of line, so that the getter is inlined where every pass over components reads it
    public GameObject gameObject => _gameObject ?? NotAttached();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached to a game object");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set
        {
            if (_gameObject != null) _gameObject.name = value;
            else base.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public Component? GetComponent(string typeName) => gameObject.GetComponent(typeName);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => gameObject.SendMessage(methodName, value, options);

    public void SendMessage(string methodName, SendMessageOptions options) => gameObject.SendMessage(methodName, null, options);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => gameObject.BroadcastMessage(methodName, value, options);

    /// <summary>Called once the component is attached (engine components register themselves here).</summary>
    internal virtual void OnCreated() { }

    /// <summary>A copy made by Instantiate has every field in place (its tree still inactive).</summary>
    internal virtual void OnCloned() { }
}

/// <summary>A component that can be switched on and off.</summary>
public class Behaviour : Component
{
    internal bool m_Enabled = true;

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value || m_Destroyed) return;
            m_Enabled = value;
            if (gameObject.activeInHierarchy) Activation.EnabledChanged(this, value);
        }
    }

    public bool isActiveAndEnabled => m_Enabled && !m_Destroyed && gameObject.activeInHierarchy;
}

/// <summary>
/// A behaviour whose hooks (Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy and the
/// application hooks) are found by name, any visibility, as the engine's users expect.
/// </summary>
public class MonoBehaviour : Behaviour
{
    internal bool m_Awoken;
    internal bool m_Started;
    internal bool m_StartQueued;
    internal HookSet m_Hooks = null!;
    internal HookEntry? m_UpdateEntry, m_LateUpdateEntry, m_FixedUpdateEntry;
    internal List<Coroutine>? m_Coroutines;
    // handles made ahead, each handed to one later start and never again
    internal Stack<Coroutine>? m_CoroutinesAhead;

    public bool useGUILayout { get; set; } = true;

    /// <summary>
    /// Readies the per-frame passes for behaviours of <paramref name="behaviourType"/> before the first joins them:
    /// a level's load names the types its play brings, so that the passes are made for them before the play rather
    /// than again in it. The calls and their order are the same either way.
    /// </summary>
    public static void PrepareFrameCalls(Type behaviourType)
    {
        ArgumentNullException.ThrowIfNull(behaviourType);
        if (!typeof(MonoBehaviour).IsAssignableFrom(behaviourType) || behaviourType.IsAbstract) return;
        var hooks = HookSet.For(behaviourType);
        var w = World.Current;
        w.Updates.Learn(hooks.Update);
        w.LateUpdates.Learn(hooks.LateUpdate);
        w.FixedUpdates.Learn(hooks.FixedUpdate);
    }

    /// <summary>
    /// Makes ahead the frame-call entries of the behaviours in <paramref name="tree"/> (switched off ones included)
    /// that have not joined the passes yet, with their room in the passes' lists, and takes the room again for those
    /// switched off after they joined: a pool's copy made at a level's load then joins its passes in the fight
    /// without making either. The calls and their order are the same.
    /// </summary>
    public static void PrepareFrameCalls(GameObject tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        var w = World.Current;
        var list = s_preparing;
        list.Clear();
        tree.GetComponentsInChildren(true, list);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.m_Destroyed) continue;
            var h = b.m_Hooks ??= HookSet.For(b.GetType());
            if (h.Update != 0) b.m_UpdateEntry = Ahead(w.Updates, b, h.Update, h.ExecutionOrder, b.m_UpdateEntry);
            if (h.LateUpdate != 0) b.m_LateUpdateEntry = Ahead(w.LateUpdates, b, h.LateUpdate, h.ExecutionOrder, b.m_LateUpdateEntry);
            if (h.FixedUpdate != 0) b.m_FixedUpdateEntry = Ahead(w.FixedUpdates, b, h.FixedUpdate, h.ExecutionOrder, b.m_FixedUpdateEntry);
        }
        list.Clear();
    }

    static readonly List<MonoBehaviour> s_preparing = new();

    // a new entry made ahead, or the room taken again for one switched off after it joined
    static HookEntry Ahead(HookList list, MonoBehaviour b, nint call, int order, HookEntry? entry)
    {
        if (entry is null) return list.MakeAhead(b, call, order);
        list.KeepRoom(entry);
        return entry;
    }

    // ---- Coroutines --------------------------------------------------------------------------------

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!isActiveAndEnabled && !gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            var dead = new Coroutine(this, routine, null);
            dead.Finish();
            return dead;
        }
        return World.Current.Coroutines.Start(this, routine, null);
    }

    /// <summary>How many routine handles made ahead wait for a behaviour's starts at most.</summary>
    public const int CoroutinesAheadLimit = 64;

    /// <summary>
    /// Makes now the handles of this behaviour's next <paramref name="count"/> started routines (at most
    /// <see cref="CoroutinesAheadLimit"/> wait) and their room in its list of running ones, so that routines started
    /// in play make neither. Each handle is new when it is handed out: none is used twice.
    /// </summary>
    public void MakeCoroutinesAhead(int count)
    {
        if (count <= 0) return;
        var ahead = m_CoroutinesAhead ??= new Stack<Coroutine>(Math.Min(count, CoroutinesAheadLimit));
        for (int i = 0; i < count && ahead.Count < CoroutinesAheadLimit; i++) ahead.Push(new Coroutine(this));
        var running = m_Coroutines ??= new List<Coroutine>();
        running.EnsureCapacity(running.Count + ahead.Count);
    }

    /// <summary>How many routine handles made ahead wait for this behaviour's starts.</summary>
    public int CoroutinesAhead => m_CoroutinesAhead?.Count ?? 0;

    /// <summary>Starts the method of that name (returning IEnumerator) so that <see cref="StopCoroutine(string)"/> can stop it.</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null)
    {
        var m = MessageCache.Find(GetType(), methodName, value)?.Method;
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: no such method on {GetType().Name}");
            return null;
        }
        var routine = (IEnumerator)m.Invoke(this, m.GetParameters().Length == 0 ? null : new[] { value })!;
        if (!gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return null;
        }
        return World.Current.Coroutines.Start(this, routine, methodName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopCoroutine(IEnumerator routine)
    {
        if (m_Coroutines == null) return;
        foreach (var c in m_Coroutines.ToArray())
            if (ReferenceEquals(c.Routine, routine)) c.Stop();
    }

    public void StopCoroutine(string methodName)
    {
        if (m_Coroutines == null) return;
        foreach (var c in m_Coroutines.ToArray())
            if (c.MethodName == methodName) c.Stop();
    }

    public void StopAllCoroutines()
    {
        if (m_Coroutines == null) return;
        foreach (var c in m_Coroutines.ToArray()) c.Stop();
    }

    // ---- Timed calls -------------------------------------------------------------------------------

    public void Invoke(string methodName, float time) => World.Current.Invokes.Add(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate) => World.Current.Invokes.Add(this, methodName, time, repeatRate);

    public void CancelInvoke() => World.Current.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Current.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Current.Invokes.IsInvoking(this, methodName);

    public bool IsInvoking() => World.Current.Invokes.IsInvoking(this, null);

    public static void print(object message) => Debug.Log(message);
}
