using System.Runtime.CompilerServices;

namespace Engine;

[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    DontSave = 52,
    HideAndDontSave = 61,
}

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null, so game code can
/// keep plain references and test them the usual way.
/// </summary>
public class Object
{
    static int s_nextId;

    readonly int _instanceId = Interlocked.Increment(ref s_nextId);
    string _name = "";
    internal bool m_Destroyed;
    internal bool m_DestroyQueued;

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public HideFlags hideFlags { get; set; }

    public int GetInstanceID() => _instanceId;

    /// <summary>True until the object is actually destroyed (end of frame for a deferred destroy).</summary>
    public bool IsAlive() => !m_Destroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    public override int GetHashCode() => _instanceId;

    public override bool Equals(object? other) => other is Object o ? this == o : other is null && m_Destroyed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool IsNull(Object? o) => o is null || o.m_Destroyed;

    public static bool operator ==(Object? a, Object? b)
    {
        bool an = IsNull(a), bn = IsNull(b);
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => !IsNull(o);

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (IsNull(obj)) return;
        World.Current.QueueDestroy(obj!, delay);
    }

    public static void DestroyImmediate(Object? obj, bool allowDestroyingAssets = false)
    {
        if (IsNull(obj)) return;
        World.Current.DestroyNow(obj!);
    }

    /// <summary>Moves a root object (or the root of the object's tree) into the resident scene.</summary>
    public static void DontDestroyOnLoad(Object? target)
    {
        GameObject? go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (IsNull(go)) return;
        var root = go!.transform.root.gameObject;
        World.Current.Scenes.MoveToResident(root);
    }

    /// <summary>Called when the object is really destroyed; subclasses release what they own.</summary>
    internal virtual void OnEngineDestroy() { }

    // ---- Instantiate -------------------------------------------------------------------------------

    public static T Instantiate<T>(T original) where T : Object => (T)Cloner.Instantiate(original, null, false, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Object
        => (T)Cloner.Instantiate(original, parent, worldPositionStays, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Object
        => (T)Cloner.Instantiate(original, parent, false, (position, rotation));

    public static Object Instantiate(Object original) => Cloner.Instantiate(original, null, false, null);

    // ---- Queries -----------------------------------------------------------------------------------

    public static T? FindObjectOfType<T>() where T : Object
    {
        foreach (var go in World.Current.Scenes.EnumerateObjects(includeInactive: false))
        {
            if (go is T g) return g;
            foreach (var c in go.m_Components)
                if (c is T t && (c is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>() where T : Object
    {
        var list = new List<T>();
        foreach (var go in World.Current.Scenes.EnumerateObjects(includeInactive: false))
        {
            if (go is T g) list.Add(g);
            foreach (var c in go.m_Components)
                if (c is T t && (c is not Behaviour b || b.enabled)) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Every live object of the type, inactive ones and loaded assets included.</summary>
    public static Object[] FindObjectsOfTypeAll(Type type)
    {
        var list = new List<Object>();
        foreach (var go in World.Current.Scenes.EnumerateObjects(includeInactive: true))
        {
            if (type.IsInstanceOfType(go)) list.Add(go);
            foreach (var c in go.m_Components)
                if (type.IsInstanceOfType(c)) list.Add(c);
        }
        foreach (var a in World.Current.Assets.Live())
            if (type.IsInstanceOfType(a)) list.Add(a);
        return list.ToArray();
    }
}

/// <summary>Assets (textures, meshes, materials...) register here so that queries over all objects see them.</summary>
internal sealed class AssetRegistry
{
    readonly List<WeakReference<Object>> _items = new();
    int _addsSinceSweep;

    public void Add(Object o)
    {
        lock (_items)
        {
            _items.Add(new WeakReference<Object>(o));
            if (++_addsSinceSweep > 4096) Sweep();
        }
    }

    void Sweep()
    {
        _items.RemoveAll(w => !w.TryGetTarget(out var t) || t.m_Destroyed);
        _addsSinceSweep = 0;
    }

    public List<Object> Live()
    {
        var result = new List<Object>();
        lock (_items)
        {
            foreach (var w in _items)
                if (w.TryGetTarget(out var t) && !t.m_Destroyed) result.Add(t);
        }
        return result;
    }
}
