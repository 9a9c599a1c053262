using System.Buffers;
namespace Engine;

/// <summary>The life-cycle rules: when Awake, OnEnable, OnDisable and OnDestroy run, in one place.</summary>
internal static class Activation
{
    static void Call(Action<MonoBehaviour>? hook, MonoBehaviour b)
    {
        if (hook == null) return;
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    static HookSet Hooks(MonoBehaviour b) => b.m_Hooks ??= HookSet.For(b.GetType());

    /// <summary>A component was added to an object that is active in the hierarchy.</summary>
    public static void ComponentAdded(Component c)
    {
        if (c is not MonoBehaviour b) return;
        AwakeIfNeeded(b);
        if (b.m_Enabled && !b.m_Destroyed && b.gameObject.activeInHierarchy) Enable(b);
    }

    static void AwakeIfNeeded(MonoBehaviour b)
    {
        if (b.m_Awoken) return;
        b.m_Awoken = true;
        Call(Hooks(b).Awake, b);
    }

    static void Enable(MonoBehaviour b)
    {
        var h = Hooks(b);
        var w = World.Current;
        Call(h.OnEnable, b);
        if (b.m_Destroyed || !b.m_Enabled || !b.gameObject.activeInHierarchy) return;
        // a removed entry is kept on the behaviour and handed back, so enabling again makes nothing new
        if (h.Update != 0 && b.m_UpdateEntry is not { Alive: true }) b.m_UpdateEntry = w.Updates.Add(b, h.Update, h.ExecutionOrder, b.m_UpdateEntry);
        if (h.LateUpdate != 0 && b.m_LateUpdateEntry is not { Alive: true }) b.m_LateUpdateEntry = w.LateUpdates.Add(b, h.LateUpdate, h.ExecutionOrder, b.m_LateUpdateEntry);
        if (h.FixedUpdate != 0 && b.m_FixedUpdateEntry is not { Alive: true }) b.m_FixedUpdateEntry = w.FixedUpdates.Add(b, h.FixedUpdate, h.ExecutionOrder, b.m_FixedUpdateEntry);
        if (h.OnGUI != null) w.GuiBehaviours.Add(b);
        if (!b.m_Started && !b.m_StartQueued)
        {
            b.m_StartQueued = true;
            w.PendingStarts.Add(b);
        }
    }

    static void Disable(MonoBehaviour b)
    {
        var w = World.Current;
        w.Updates.Remove(b.m_UpdateEntry);
        w.LateUpdates.Remove(b.m_LateUpdateEntry);
        w.FixedUpdates.Remove(b.m_FixedUpdateEntry);
        w.GuiBehaviours.Remove(b);
        Call(Hooks(b).OnDisable, b);
    }

    /// <summary>Runs Start for behaviours enabled since the last pass, including ones enabled by a Start.</summary>
    public static void RunPendingStarts(World w)
    {
        var pending = w.PendingStarts;
        for (int i = 0; i < pending.Count; i++)
        {
            var b = pending[i];
            b.m_StartQueued = false;
            if (b.m_Started || b.m_Destroyed) continue;
            if (!b.isActiveAndEnabled) continue; // queued again when re-enabled
            b.m_Started = true;
            Call(Hooks(b).Start, b);
        }
        pending.Clear();
    }

    public static void EnabledChanged(Behaviour beh, bool enabled)
    {
        if (beh is not MonoBehaviour b || !b.m_Awoken) return;
        if (enabled) Enable(b);
        else Disable(b);
    }

    /// <summary>The object became active in the hierarchy: wake and enable its subtree.</summary>
    public static void Activate(GameObject go)
    {
        if (go.m_Destroyed || !go.m_ActiveSelf) return;
        // copies: hooks may add components or children
        using (var comps = new PooledCopy<Component>(go.m_Components))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not MonoBehaviour b || b.m_Destroyed) continue;
                if (!go.activeInHierarchy) return;
                AwakeIfNeeded(b);
                if (b.m_Enabled && !b.m_Destroyed && go.activeInHierarchy) Enable(b);
            }
        }
        using var kids = new PooledCopy<Transform>(go.transform.m_Children);
        for (int i = 0; i < kids.Count; i++)
            if (go.activeInHierarchy) Activate(kids[i].gameObject);
    }

    /// <summary>The object left the hierarchy's active part: disable its subtree and stop its routines.</summary>
    public static void Deactivate(GameObject go)
    {
        if (go.m_Destroyed) return;
        DisableTree(go, selfOnly: false);
    }

    public static void DisableTree(GameObject go, bool selfOnly)
    {
        using (var comps = new PooledCopy<Component>(go.m_Components))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not MonoBehaviour b || b.m_Destroyed || !b.m_Awoken) continue;
                World.Current.Coroutines.StopAll(b);
                if (b.m_Enabled) Disable(b);
            }
        }
        if (selfOnly) return;
        using var kids = new PooledCopy<Transform>(go.transform.m_Children);
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.m_ActiveSelf) DisableTree(kids[i].gameObject, false);
    }

    /// <summary>A list's items in a pooled array, for a walk whose hooks may change the list; given back at the
    /// walk's end.</summary>
    ref struct PooledCopy<T>
    {
        readonly T[] _items;
        public readonly int Count;

        public PooledCopy(List<T> list)
        {
            Count = list.Count;
            _items = ArrayPool<T>.Shared.Rent(Count);
            list.CopyTo(_items);
        }

        public readonly T this[int i] => _items[i];

        public readonly void Dispose() => ArrayPool<T>.Shared.Return(_items, clearArray: true);
    }

    /// <summary>Destroys an object tree now: OnDisable for what was active, then OnDestroy for what had woken.</summary>
    public static void DestroyGameObject(GameObject go)
    {
        if (go.m_Destroyed) return;
        if (go.activeInHierarchy) DisableTree(go, selfOnly: false);
        // an OnDestroy may destroy other objects: each destruction takes lists of its own from the spares
        var nodes = Rent(t_nodeLists ??= new());
        var components = Rent(t_componentLists ??= new());
        try
        {
            Collect(go, nodes);
            foreach (var node in nodes)
            {
                // a snapshot: an OnDestroy may add or remove components
                components.Clear();
                components.AddRange(node.m_Components);
                foreach (var c in components)
                    if (c is MonoBehaviour b && b.m_Awoken && !b.m_Destroyed)
                    {
                        World.Current.Coroutines.StopAll(b);
                        World.Current.Invokes.Cancel(b, null);
                        Call(Hooks(b).OnDestroy, b);
                    }
            }
            go.transform.DetachFromParent();
            World.Current.Scenes.Remove(go);
            for (int n = nodes.Count - 1; n >= 0; n--)
            {
                var node = nodes[n];
                foreach (var c in node.m_Components)
                {
                    if (c.m_Destroyed) continue;
                    c.m_Destroyed = true;
                    if (c is MonoBehaviour b) ForgetAhead(b);
                    c.OnEngineDestroy();
                }
                node.m_Destroyed = true;
            }
        }
        finally
        {
            Return(t_nodeLists, nodes);
            Return(t_componentLists, components);
        }
    }

    // spare lists of the destructions, each thread's (a world runs on one)
    [ThreadStatic] static Stack<List<GameObject>>? t_nodeLists;
    [ThreadStatic] static Stack<List<Component>>? t_componentLists;

    static List<T> Rent<T>(Stack<List<T>> spares) => spares.Count > 0 ? spares.Pop() : new List<T>();

    static void Return<T>(Stack<List<T>> spares, List<T> list)
    {
        list.Clear();
        spares.Push(list);
    }

    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.transform.m_Children) Collect(child.gameObject, into);
    }

    // a behaviour destroyed before it ever joined its passes gives back the room its entries took ahead
    static void ForgetAhead(MonoBehaviour b)
    {
        var w = World.Current;
        w.Updates.Forget(b.m_UpdateEntry);
        w.LateUpdates.Forget(b.m_LateUpdateEntry);
        w.FixedUpdates.Forget(b.m_FixedUpdateEntry);
    }

    public static void DestroyComponent(Component c)
    {
        if (c.m_Destroyed) return;
        if (c is Transform)
        {
            Debug.LogError("Destroying the transform component is not permitted; destroy the game object instead");
            return;
        }
        var go = c.gameObject;
        if (c is MonoBehaviour b && b.m_Awoken)
        {
            World.Current.Coroutines.StopAll(b);
            World.Current.Invokes.Cancel(b, null);
            if (b.m_Enabled && go.activeInHierarchy) Disable(b);
            Call(Hooks(b).OnDestroy, b);
        }
        c.m_Destroyed = true;
        go.RemoveComponent(c);
        if (c is MonoBehaviour mb) ForgetAhead(mb);
        c.OnEngineDestroy();
    }

    public static void ApplicationHook(World w, string hook, bool value)
    {
        foreach (var go in w.Scenes.EnumerateObjects(includeInactive: false).ToArray())
            foreach (var c in go.m_Components.ToArray())
            {
                if (c is not MonoBehaviour b || !b.isActiveAndEnabled) continue;
                var h = Hooks(b);
                try
                {
                    switch (hook)
                    {
                        case "pause": h.OnApplicationPause?.Invoke(b, value); break;
                        case "focus": h.OnApplicationFocus?.Invoke(b, value); break;
                        case "quit": h.OnApplicationQuit?.Invoke(b); break;
                    }
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
    }
}
