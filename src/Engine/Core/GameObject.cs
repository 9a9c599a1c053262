using System.Reflection;

namespace Engine;

public enum SendMessageOptions
{
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}

/// <summary>A node of the scene: a name, a tag, a layer, a transform and a list of components.</summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> m_Components = new(4);
    internal bool m_ActiveSelf
    {
        get => _activeSelf;
        set
        {
            _activeSelf = value;
            HierarchyChanged(this);
        }
    }

    bool _activeSelf = true;
    // activeInHierarchy as last worked out, good until this object or one above it is switched or moved to another
    // parent (a global count of such changes moved with every pooled effect shown, so a crowd's objects asked their
    // parents again nearly every frame). An object whose answer is not kept has none kept below it either, unless
    // it is destroyed (a destroyed object keeps no answer, its children may)
    bool _activeKept;
    bool _activeInHierarchy;

    /// <summary>The object was switched or moved: its own and its subtree's answers are worked out again.</summary>
    internal static void HierarchyChanged(GameObject go)
    {
        if (!go._activeKept && !go.m_Destroyed) return;
        go._activeKept = false;
        if (go.m_Renderers != 0) RendererSet.Forget(go);
        var children = go._transform.m_Children;
        for (int i = 0; i < children.Count; i++) HierarchyChanged(children[i].gameObject);
    }
    internal SceneData? m_Scene;
    // moves with every component added or removed (read by those that keep answers about the components)
    internal int m_ComponentChanges;
    // how many of its components are in the cull's array (their answers are dropped when this object changes)
    internal int m_Renderers;
    readonly Transform _transform;
    string _tag = "Untagged";
    int _layer;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        _transform = new Transform();
        _transform.Attach(this);
        m_Components.Add(_transform);
        World.Current.Scenes.AddNewRoot(this);
        foreach (var t in components) AddComponent(t);
    }

    internal IReadOnlyList<Component> ComponentList => m_Components;

    public Transform transform => _transform;

    public GameObject gameObject => this;

    /// <summary>Marks the object for the editing tools' light bake; the running engine does not read it.</summary>
    public bool isStatic { get; set; }

    public string tag
    {
        get => _tag;
        set
        {
            var t = string.IsNullOrEmpty(value) ? "Untagged" : value;
            if (t == _tag) return;
            var index = World.Current.Tagged;
            if (_tag != "Untagged" && index.TryGetValue(_tag, out var old)) old.Remove(this);
            _tag = t;
            if (t == "Untagged") return;
            if (!index.TryGetValue(t, out var list)) index[t] = list = new List<GameObject>();
            list.Add(this);
        }
    }

    public bool CompareTag(string t) => _tag == t;

    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31)
            {
                Debug.LogError($"A game object's layer must be in [0, 31], got {value}");
                return;
            }
            if (_layer == value) return;
            _layer = value;
            if (m_Renderers != 0) RendererSet.Forget(this);
        }
    }

    public bool activeSelf => m_ActiveSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (m_Destroyed) return false;
            if (_activeKept) return _activeInHierarchy;
            // the parent's answer is usually kept already (a sibling asked first)
            var parent = _transform.m_Parent;
            bool active = _activeSelf && (parent is null || parent.gameObject.ActiveBelowParent());
            _activeInHierarchy = active;
            _activeKept = true;
            return active;
        }
    }

    // an ancestor's part of the answer: its own switch and its ancestors', whether or not it is destroyed
    bool ActiveBelowParent()
    {
        if (_activeKept && !m_Destroyed) return _activeInHierarchy;
        var parent = _transform.m_Parent;
        bool active = _activeSelf && (parent is null || parent.gameObject.ActiveBelowParent());
        if (!m_Destroyed)
        {
            _activeInHierarchy = active;
            _activeKept = true;
        }
        return active;
    }

    public Scene scene => m_Scene is null ? default : new Scene(m_Scene);

    public void SetActive(bool value)
    {
        if (m_Destroyed || m_ActiveSelf == value) return;
        bool parentActive = _transform.m_Parent == null || _transform.m_Parent.gameObject.activeInHierarchy;
        m_ActiveSelf = value;
        if (!parentActive) return;
        if (value) Activation.Activate(this);
        else Activation.Deactivate(this);
    }

    // ---- Components --------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (m_Destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.FullName}' cannot be added as a component");
        var rules = ComponentRules.Of(type);
        if (rules.Single && GetComponent(type) != null)
        {
            Debug.LogWarning($"'{name}' already has a {type.Name}; a second one is not allowed");
            return GetComponent(type)!;
        }
        foreach (var r in rules.Required)
            if (GetComponent(r) == null) AddComponent(r);
        var c = rules.TakeMadeAhead() ?? (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        m_Components.Add(c);
        m_ComponentChanges++;
        c.OnCreated();
        if (activeInHierarchy) Activation.ComponentAdded(c);
        return c;
    }

    /// <summary>Adds a component by type name; only types registered with <see cref="ComponentTypes"/> are allowed.</summary>
    public Component? AddComponent(string typeName)
    {
        var t = ComponentTypes.Resolve(typeName);
        if (t == null)
        {
            Debug.LogError($"AddComponent: type '{typeName}' is not a registered component type");
            return null;
        }
        return AddComponent(t);
    }

    /// <summary>
    /// Makes <paramref name="count"/> components of the type now for later adds of the type to any object, which take
    /// them instead of making their own (a pooled object's first use in a fight then makes none); at most
    /// <see cref="MadeAheadLimit"/> wait a type. A component made ahead is new until added: it is on no object.
    /// </summary>
    public static void MakeAhead<T>(int count) where T : Component
    {
        var type = typeof(T);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform)) return;
        ComponentRules.Of(type).MakeAhead(type, count);
    }

    /// <summary>How many components made ahead wait for their type's adds at most.</summary>
    public const int MadeAheadLimit = 64;

    /// <summary>How many components of the type wait, made ahead.</summary>
    public static int MadeAheadCount<T>() where T : Component => ComponentRules.Of(typeof(T)).Waiting;

    // what a component type's attributes say, read once a type: reading them makes new attribute objects each time;
    // and the type's components made ahead
    sealed class ComponentRules
    {
        static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentRules> s_byType = new();

        public readonly bool Single;
        public readonly Type[] Required;
        readonly Stack<Component> _ahead = new();

        ComponentRules(Type type)
        {
            Single = type.IsDefined(typeof(DisallowMultipleComponent), true);
            var required = new List<Type>();
            foreach (var req in type.GetCustomAttributes<RequireComponent>(true)) required.AddRange(req.Types);
            Required = required.ToArray();
        }

        public static ComponentRules Of(Type type) =>
            s_byType.TryGetValue(type, out var rules) ? rules : s_byType.GetOrAdd(type, static t => new ComponentRules(t));

        public int Waiting
        {
            get { lock (_ahead) return _ahead.Count; }
        }

        public void MakeAhead(Type type, int count)
        {
            lock (_ahead)
                for (int i = 0; i < count && _ahead.Count < MadeAheadLimit; i++)
                    _ahead.Push((Component)Activator.CreateInstance(type, nonPublic: true)!);
        }

        public Component? TakeMadeAhead()
        {
            lock (_ahead) return _ahead.Count > 0 ? _ahead.Pop() : null;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        var list = m_Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].m_Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = m_Components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].m_Destroyed) return list[i];
        return null;
    }

    public Component? GetComponent(string typeName)
    {
        foreach (var c in m_Components)
            if (!c.m_Destroyed && (c.GetType().Name == typeName || c.GetType().FullName == typeName)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        GetComponents(r);
        return r.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in m_Components)
            if (c is T t && !c.m_Destroyed) results.Add(t);
    }

    public Component[] GetComponents(Type type)
        => m_Components.Where(c => !c.m_Destroyed && type.IsInstanceOfType(c)).ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _transform.m_Children)
        {
            if (!includeInactive && !child.gameObject.m_ActiveSelf) continue;
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Depth-first pre-order: self, then each child followed by its subtree.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        GetComponentsInChildren(includeInactive, r);
        return r.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        if (!includeInactive && !activeInHierarchy) return;
        CollectInChildren(this, includeInactive, results);
    }

    static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        foreach (var c in go.m_Components)
            if (c is T t && !c.m_Destroyed) results.Add(t);
        foreach (var child in go._transform.m_Children)
            if (includeInactive || child.gameObject.m_ActiveSelf) CollectInChildren(child.gameObject, includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t.m_Parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        for (var t = _transform; t != null; t = t.m_Parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.m_Components)
                if (c is T ct && !c.m_Destroyed) r.Add(ct);
        }
        return r.ToArray();
    }

    internal void RemoveComponent(Component c)
    {
        if (m_Components.Remove(c)) m_ComponentChanges++;
    }

    // ---- Messages ----------------------------------------------------------------------------------

    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>
    /// Gives the message snapshots' pool of this thread its room for sends nested <paramref name="depth"/> deep on
    /// objects of up to <paramref name="components"/> components, so that a scene's first sends find it made.
    /// </summary>
    public static void PrepareSends(int depth, int components)
    {
        var pool = System.Buffers.ArrayPool<Component>.Shared;
        var held = new Component[depth][];
        for (int size = 16; size <= Math.Max(16, components); size *= 2)
        {
            for (int i = 0; i < depth; i++) held[i] = pool.Rent(size);
            for (int i = 0; i < depth; i++) pool.Return(held[i]);
        }
    }

    /// <summary>Calls the method of that name (public or not, zero or one parameter) on every component.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = false;
        // a snapshot from the shared pool: receivers may add or remove components
        int count = m_Components.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        m_Components.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c.m_Destroyed) continue;
                var r = MessageCache.Find(c.GetType(), methodName, value);
                if (r == null) continue;
                received = true;
                try
                {
                    r.Invoke(c, value);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver on '{name}'");
    }

    /// <summary>Finds the receivers of <paramref name="methodName"/> on the object's components now, as its first
    /// <see cref="SendMessage(string, object?, SendMessageOptions)"/> would, without calling them: an object made
    /// ahead of a message it will hear (a level's trigger volume, a staged hero) then hears it with no lookup.</summary>
    public void PrepareMessage(string methodName)
    {
        // and the send's snapshot room, as the send takes it
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(m_Components.Count);
        System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        foreach (var c in m_Components)
            if (!c.m_Destroyed) MessageCache.Prepare(c.GetType(), methodName);
    }

    /// <summary><see cref="PrepareMessage"/> for each message of the trigger pass (entering, staying, leaving).</summary>
    public void PrepareTriggerMessages()
    {
        foreach (var m in PhysicsWorld.TriggerMessages) PrepareMessage(m);
    }

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        SendMessage(methodName, value, SendMessageOptions.DontRequireReceiver);
        foreach (var child in _transform.m_Children.ToArray())
            child.gameObject.BroadcastMessage(methodName, value, SendMessageOptions.DontRequireReceiver);
    }

    // ---- Finding -----------------------------------------------------------------------------------

    /// <summary>Finds an active object by name; "a/b" walks children, a leading "/" starts at a scene root.</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        bool rooted = name[0] == '/';
        var path = rooted ? name[1..] : name;
        int slash = path.IndexOf('/');
        if (slash < 0)
        {
            foreach (var go in World.Current.Scenes.EnumerateObjects(includeInactive: false))
                if (go.name == path && (!rooted || go.transform.m_Parent == null)) return go;
            return null;
        }
        var first = path[..slash];
        var rest = path[(slash + 1)..];
        foreach (var go in World.Current.Scenes.EnumerateObjects(includeInactive: false))
        {
            if (go.name != first || (rooted && go.transform.m_Parent != null)) continue;
            var found = go.transform.Find(rest);
            if (found != null && found.gameObject.activeInHierarchy) return found.gameObject;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        // per-frame callers wait for an object that may not exist yet; the tag index answers "none" without
        // walking the scenes (and allocating their enumerators)
        if (tag != "Untagged" && !AnyActiveTagged(tag)) return null;
        foreach (var go in World.Current.Scenes.EnumerateObjects(includeInactive: false))
            if (go._tag == tag) return go;
        return null;
    }

    static bool AnyActiveTagged(string tag)
    {
        if (!World.Current.Tagged.TryGetValue(tag, out var list)) return false;
        foreach (var go in list)
            if (!go.m_Destroyed && go.activeInHierarchy) return true;
        return false;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
        => World.Current.Scenes.EnumerateObjects(includeInactive: false).Where(g => g._tag == tag).ToArray();

    /// <summary>The active objects of a tag, in the order they took it, into <paramref name="results"/> (cleared
    /// first); for per-frame callers, as it walks only the objects of that tag and allocates nothing.</summary>
    public static int FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        if (!World.Current.Tagged.TryGetValue(tag, out var list)) return 0;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].m_Destroyed) list.RemoveAt(i);
        foreach (var go in list)
            if (go.activeInHierarchy) results.Add(go);
        return results.Count;
    }

    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.Default;
        return go;
    }
}

internal static class MessageCache
{
    /// <summary>One receiver method, compiled once so that a message costs no reflection or argument arrays.</summary>
    internal sealed class Receiver
    {
        public readonly MethodInfo Method;
        public readonly Type? ParameterType;
        public readonly Action<Component, object?> Invoke;

        public Receiver(MethodInfo m)
        {
            Method = m;
            var ps = m.GetParameters();
            ParameterType = ps.Length == 1 ? ps[0].ParameterType : null;
            var c = System.Linq.Expressions.Expression.Parameter(typeof(Component), "c");
            var v = System.Linq.Expressions.Expression.Parameter(typeof(object), "v");
            var target = System.Linq.Expressions.Expression.Convert(c, m.DeclaringType!);
            var call = ParameterType == null
                ? System.Linq.Expressions.Expression.Call(target, m)
                : System.Linq.Expressions.Expression.Call(target, m, System.Linq.Expressions.Expression.Convert(v, ParameterType));
            Invoke = System.Linq.Expressions.Expression.Lambda<Action<Component, object?>>(call, c, v).Compile();
        }
    }

    static readonly Dictionary<(Type, string), Receiver[]> s_cache = new();
    static readonly List<Receiver> s_found = new();

    /// <summary>Whether a message of that name with an argument of that type (not null) finds a receiver on a
    /// component of that type, as <see cref="Find"/> would.</summary>
    public static bool Receives(Type type, string name, Type argType)
    {
        foreach (var r in Candidates(type, name))
            if (r.ParameterType is not { } pt || pt.IsAssignableFrom(argType)) return true;
        return false;
    }

    public static Receiver? Find(Type type, string name, object? arg)
    {
        var candidates = Candidates(type, name);
        Receiver? zero = null;
        foreach (var r in candidates)
        {
            if (r.ParameterType is { } pt)
            {
                if (arg == null ? !pt.IsValueType : pt.IsInstanceOfType(arg)) return r;
            }
            else zero ??= r;
        }
        return zero;
    }

    /// <summary>Looks up now the receivers of that message on that type, so that its first send finds them kept; and
    /// keeps the table room for a few more first lookups, so that one made in play does not grow it then.</summary>
    public static void Prepare(Type type, string name)
    {
        lock (s_cache)
        {
            Candidates(type, name);
            s_cache.EnsureCapacity(s_cache.Count + PreparedRoom);
        }
    }

    const int PreparedRoom = 64;

    static Receiver[] Candidates(Type type, string name)
    {
        Receiver[] candidates;
        lock (s_cache)
        {
            if (!s_cache.TryGetValue((type, name), out candidates!))
            {
                // one list for every first lookup (under the lock), and no array for the many that find none
                var list = s_found;
                list.Clear();
                for (var t = type; t != null && t != typeof(Object); t = t.BaseType)
                    // by name: the runtime then makes the records of these methods alone, not of all the type's
                    foreach (var member in t.GetMember(name, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (member is MethodInfo m && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) list.Add(new Receiver(m));
                candidates = list.Count == 0 ? Array.Empty<Receiver>() : list.ToArray();
                list.Clear();
                s_cache[(type, name)] = candidates;
            }
        }
        return candidates;
    }
}

[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequireComponent : Attribute
{
    public Type[] Types { get; }
    public RequireComponent(params Type[] types) => Types = types;
}

[AttributeUsage(AttributeTargets.Class)]
public sealed class DisallowMultipleComponent : Attribute { }

/// <summary>Pins a behaviour's place in the per-frame calls: lower runs first; equal orders keep creation order.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DefaultExecutionOrder : Attribute
{
    public int order { get; }
    public DefaultExecutionOrder(int order) => this.order = order;
}

/// <summary>The components of an assembly by their runtime names, separated by ';', as its build lists them for
/// <see cref="ComponentTypes"/>.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ComponentNameListAttribute(string names) : Attribute
{
    public string Names { get; } = names;
}

/// <summary>
/// The allow-list for creating components by type name (scripts, content files). A registered assembly's types
/// are looked at by name when a name is first asked for: loading every type of the game's assembly to find its
/// components cost the start 25 ms and megabytes of type data, for a screen that names a dozen.
/// </summary>
public static class ComponentTypes
{
    static readonly Dictionary<string, Type> s_types = new(StringComparer.Ordinal);
    // names of registered assemblies' types not yet looked at, each with its candidates in registration order
    static readonly Dictionary<string, List<(Assembly Assembly, string FullName)>> s_pending = new(StringComparer.Ordinal);

    static ComponentTypes()
    {
        Index(typeof(ComponentTypes).Assembly, engine: true);
    }

    public static void Register(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t)) throw new ArgumentException($"{t} is not a component");
        lock (s_types)
        {
            // what was registered before this comes first
            Settle(t.Name);
            if (t.FullName != null) Settle(t.FullName);
            Put(t);
        }
    }

    public static void RegisterAssembly(Assembly asm) => Index(asm, engine: false);

    /// <summary>Whether a name is held for a later look (tests).</summary>
    internal static bool IsPending(string name)
    {
        lock (s_types) return s_pending.ContainsKey(name);
    }

    public static Type? Resolve(string name)
    {
        lock (s_types)
        {
            Settle(name);
            return s_types.TryGetValue(name, out var t) ? t : null;
        }
    }

    static void Put(Type t)
    {
        Put(t.Name, t);
        if (t.FullName != null) Put(t.FullName, t);
    }

    // Each name keeps its own choice: by its full name the last one registered; by its short name too, but that
    // two components may share a short name (one in a namespace), and then the one in no namespace keeps it.
    static void Put(string name, Type t)
    {
        if (name == t.FullName || !s_types.TryGetValue(name, out var held) || string.IsNullOrEmpty(t.Namespace) || !string.IsNullOrEmpty(held.Namespace))
            s_types[name] = t;
    }

    // the candidates of a name, in the order their assemblies were registered, as registering them in turn would
    static void Settle(string name)
    {
        if (!s_pending.Remove(name, out var candidates)) return;
        foreach (var (asm, fullName) in candidates)
            if (asm.GetType(fullName) is { } t && typeof(Component).IsAssignableFrom(t)) Put(name, t);
    }

    // The engine offers its public non-abstract components (not the transform); another assembly its non-abstract,
    // non-generic ones. The list written into the assembly when it was built names them; without one the metadata
    // says which types may be such without loading any.
    static void Index(Assembly asm, bool engine)
    {
        if (asm.GetCustomAttribute<ComponentNameListAttribute>() is { } list)
        {
            lock (s_types)
                foreach (var fullName in list.Names.Split(';', StringSplitOptions.RemoveEmptyEntries))
                {
                    int cut = fullName.AsSpan().LastIndexOfAny('.', '+');
                    var name = cut < 0 ? fullName : fullName[(cut + 1)..];
                    Pend(name, asm, fullName);
                    if (fullName != name) Pend(fullName, asm, fullName);
                }
            return;
        }
        IndexMetadata(asm, engine);
    }

    /// <summary>The types of an assembly built without its list of components that may be components, told from its
    /// metadata (internal: tests).</summary>
    internal static unsafe void IndexMetadata(Assembly asm, bool engine)
    {
        if (!System.Reflection.Metadata.AssemblyExtensions.TryGetRawMetadata(asm, out var blob, out var length))
        {
            foreach (var t in asm.GetTypes())
                if (Offered(t, engine)) lock (s_types) Put(t);
            return;
        }
        var reader = new System.Reflection.Metadata.MetadataReader(blob, length);
        var bases = new BaseWalk(reader, asm);
        lock (s_types)
            foreach (var handle in reader.TypeDefinitions)
            {
                var def = reader.GetTypeDefinition(handle);
                var attributes = def.Attributes;
                if ((attributes & TypeAttributes.Abstract) != 0) continue;
                if (engine ? (attributes & TypeAttributes.VisibilityMask) != TypeAttributes.Public : def.GetGenericParameters().Count > 0) continue;
                if (!bases.MayBeComponent(handle)) continue;
                var name = reader.GetString(def.Name);
                string fullName = name;
                for (var d = def; ;)
                {
                    var outer = d.GetDeclaringType();
                    if (outer.IsNil)
                    {
                        var ns = reader.GetString(d.Namespace);
                        if (ns.Length > 0) fullName = ns + "." + fullName;
                        break;
                    }
                    d = reader.GetTypeDefinition(outer);
                    fullName = reader.GetString(d.Name) + "+" + fullName;
                }
                if (engine && fullName == typeof(Transform).FullName) continue;
                Pend(name, asm, fullName);
                if (fullName != name) Pend(fullName, asm, fullName);
            }
    }

    /// <summary>
    /// Whether a type's bases, walked in the metadata, may lead to a component: a chain that ends in another
    /// assembly's type that is known not to be one (an object, a value, an enum, an attribute, a table record) rules
    /// the type out, so that the names kept for later are the components' and not every class of the game's; what
    /// cannot be told from the metadata (a generic base, a base that does not load) stays a candidate.
    /// </summary>
    sealed class BaseWalk(System.Reflection.Metadata.MetadataReader reader, Assembly asm)
    {
        // by type row: 0 not walked yet, 1 may be a component, 2 is none, 3 being walked
        readonly byte[] _defs = new byte[reader.TypeDefinitions.Count + 1];
        readonly Dictionary<System.Reflection.Metadata.TypeReferenceHandle, bool> _refs = new();

        public bool MayBeComponent(System.Reflection.Metadata.TypeDefinitionHandle handle)
        {
            int row = System.Reflection.Metadata.Ecma335.MetadataTokens.GetRowNumber(handle);
            switch (_defs[row])
            {
                case 1: return true;
                case 2: return false;
                // a cycle is no valid assembly's: leave it to the loader
                case 3: return true;
            }
            _defs[row] = 3;
            var def = reader.GetTypeDefinition(handle);
            // the engine's own chains lead to the component class itself
            if (asm == typeof(Component).Assembly && reader.StringComparer.Equals(def.Name, nameof(Component)) && reader.StringComparer.Equals(def.Namespace, typeof(Component).Namespace!))
            {
                _defs[row] = 1;
                return true;
            }
            var baseType = def.BaseType;
            bool may = baseType.IsNil ? false : baseType.Kind switch
            {
                System.Reflection.Metadata.HandleKind.TypeDefinition => MayBeComponent((System.Reflection.Metadata.TypeDefinitionHandle)baseType),
                System.Reflection.Metadata.HandleKind.TypeReference => MayBeComponent((System.Reflection.Metadata.TypeReferenceHandle)baseType),
                _ => true,
            };
            _defs[row] = may ? (byte)1 : (byte)2;
            return may;
        }

        bool MayBeComponent(System.Reflection.Metadata.TypeReferenceHandle handle)
        {
            if (_refs.TryGetValue(handle, out bool may)) return may;
            var type = Load(handle);
            _refs[handle] = may = type == null || typeof(Component).IsAssignableFrom(type);
            return may;
        }

        // the referenced type itself (null when it cannot be found or loaded)
        Type? Load(System.Reflection.Metadata.TypeReferenceHandle handle)
        {
            try
            {
                var r = reader.GetTypeReference(handle);
                var name = reader.GetString(r.Name);
                switch (r.ResolutionScope.Kind)
                {
                    case System.Reflection.Metadata.HandleKind.TypeReference:
                        return Load((System.Reflection.Metadata.TypeReferenceHandle)r.ResolutionScope)?.GetNestedType(name, BindingFlags.Public | BindingFlags.NonPublic);
                    case System.Reflection.Metadata.HandleKind.AssemblyReference:
                        var ns = reader.GetString(r.Namespace);
                        var full = ns.Length > 0 ? ns + "." + name : name;
                        var from = reader.GetAssemblyReference((System.Reflection.Metadata.AssemblyReferenceHandle)r.ResolutionScope).GetAssemblyName();
                        return Assembly.Load(from).GetType(full, throwOnError: false);
                    case System.Reflection.Metadata.HandleKind.ModuleDefinition:
                        var own = reader.GetString(r.Namespace);
                        return asm.GetType(own.Length > 0 ? own + "." + name : name, throwOnError: false);
                    default:
                        return null;
                }
            }
            catch (Exception e) when (e is IOException or BadImageFormatException or TypeLoadException or ArgumentException)
            {
                return null;
            }
        }
    }

    static bool Offered(Type t, bool engine)
        => !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && (engine ? t.IsPublic && t != typeof(Transform) : !t.IsGenericTypeDefinition);

    static void Pend(string name, Assembly asm, string fullName)
    {
        if (!s_pending.TryGetValue(name, out var list)) s_pending[name] = list = new List<(Assembly, string)>(1);
        // an assembly registered again offers its types again (they win over what came between), but the same
        // candidate twice in a row decides nothing
        else if (list[^1] == (asm, fullName)) return;
        list.Add((asm, fullName));
    }
}
