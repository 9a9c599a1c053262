/*
 * Tracks the loaded scenes and takes each through building, activation and unloading. SceneManager
 * is the static front: it forwards to the SceneRegistry of World.Current and raises the public
 * events. The registry picks the first source that can build a name and, while that source runs,
 * directs new root objects into the scene under construction instead of the active one. A Scene is
 * a small handle over a shared SceneData, so copies see the same state. The asynchronous
 * operations only delay the work: their Tick calls the same LoadNow and UnloadNow.
 */
namespace Engine;

public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}

internal sealed class SceneData
{
    /// <summary>
    /// Increment returns the raised value, so the first handle is 1 and 0 stays free for a default
    /// Scene.
    /// </summary>
    static int s_nextHandle;
    public readonly int Handle = Interlocked.Increment(ref s_nextHandle);
    public string Name = "";
    public string Path = "";
    /// <summary>
    /// Stays -1 for scenes that come from no source, such as "Untitled" or those from CreateScene.
    /// </summary>
    public int BuildIndex = -1;
    /// <summary>
    /// False until LoadNow has finished building, so SetActiveScene and UnloadSceneAsync refuse a
    /// scene that is still under construction.
    /// </summary>
    public bool IsLoaded;
    public readonly List<GameObject> Roots = new();
}

/// <summary>A loaded scene (a value handle; compare by handle).</summary>
public readonly struct Scene : IEquatable<Scene>
{
    /// <summary>
    /// Null in default(Scene); the members then fall back to "", -1, false or 0 instead of
    /// throwing.
    /// </summary>
    internal readonly SceneData? Data;

    internal Scene(SceneData data) => Data = data;

    public string name => Data?.Name ?? "";
    public string path => Data?.Path ?? "";
    public int buildIndex => Data?.BuildIndex ?? -1;
    public bool isLoaded => Data?.IsLoaded ?? false;
    public bool IsValid() => Data != null;
    public int handle => Data?.Handle ?? 0;
    public int rootCount => Data?.Roots.Count ?? 0;

    /// <summary>
    /// Returns a fresh array, leaving out roots marked destroyed that are still listed.
    /// </summary>
    public GameObject[] GetRootGameObjects() => Data?.Roots.Where(r => !r.m_Destroyed).ToArray() ?? Array.Empty<GameObject>();

    public bool Equals(Scene other) => ReferenceEquals(Data, other.Data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => Data?.Handle ?? 0;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => name;
}

/// <summary>Where scenes come from by name (content files, scene packages, code in tests).</summary>
public interface ISceneSource
{
    /// <summary>The names this source can build, in build-index order.</summary>
    IEnumerable<string> SceneNames { get; }

    bool CanBuild(string name);

    /// <summary>Creates the scene's objects; they land in the scene being loaded.</summary>
    void Build(string name);
}

/// <summary>Builds scenes from delegates; tests and the program register small scenes in code this way.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    readonly Dictionary<string, Action> _builders = new();
    readonly List<string> _order = new();

    public CodeSceneSource Add(string name, Action build)
    {
        // Adding a known name again replaces its builder but keeps its place, so build indices do
        // not shift: adding A, B, A leaves the order A, B.
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
        return this;
    }

    public IEnumerable<string> SceneNames => _order;
    public bool CanBuild(string name) => _builders.ContainsKey(name);
    public void Build(string name) => _builders[name]();
}

internal sealed class SceneRegistry
{
    readonly World _world;
    readonly List<SceneData> _loaded = new();
    /// <summary>
    /// Kept out of _loaded, which is why a Single load does not unload it and sceneCount does not
    /// count it.
    /// </summary>
    readonly SceneData _resident = new() { Name = "DontDestroyOnLoad", IsLoaded = true };
    SceneData _active;
    /// <summary>
    /// Set only while a source's Build runs; null otherwise.
    /// </summary>
    SceneData? _building;
    public readonly List<ISceneSource> Sources = new();

    public SceneRegistry(World world)
    {
        _world = world;
        // Gives Target a scene to return before anything has been loaded.
        _active = new SceneData { Name = "Untitled", IsLoaded = true };
        _loaded.Add(_active);
    }

    public SceneData Resident => _resident;
    public SceneData Active => _active;
    public IReadOnlyList<SceneData> Loaded => _loaded;

    /// <summary>
    /// Raises no event; SceneManager.SetActiveScene compares the old and new scene and does that.
    /// </summary>
    public void SetActive(SceneData s) => _active = s;

    SceneData Target => _building ?? _active;

    /// <summary>
    /// Does no duplicate check, unlike AddRoot, so the object must not be listed as a root yet.
    /// </summary>
    public void AddNewRoot(GameObject go)
    {
        var s = Target;
        go.m_Scene = s;
        s.Roots.Add(go);
    }

    public void AddRoot(GameObject go, SceneData? scene)
    {
        // A null scene means the one being built, or else the active one.
        var s = scene ?? Target;
        go.m_Scene = s;
        if (!s.Roots.Contains(go)) s.Roots.Add(go);
    }

    /// <summary>
    /// Leaves m_Scene unchanged, so a caller moving the object must assign the new scene
    /// afterwards.
    /// </summary>
    public void RemoveRoot(GameObject go) => go.m_Scene?.Roots.Remove(go);

    public void Remove(GameObject go)
    {
        // Only parentless objects are listed in Roots, so children skip the linear search.
        if (go.transform.m_Parent is null) go.m_Scene?.Roots.Remove(go);
    }

    /// <summary>
    /// Each object stores its own scene, so a whole subtree has to be updated. The Roots lists are
    /// left to the caller.
    /// </summary>
    public void SetSceneRecursive(GameObject go, SceneData? scene)
    {
        go.m_Scene = scene;
        foreach (var c in go.transform.m_Children) SetSceneRecursive(c.gameObject, scene);
    }

    public void MoveToResident(GameObject root)
    {
        if (root.transform.m_Parent != null) return;
        // Must come before SetSceneRecursive, which overwrites the m_Scene that leads to the old
        // list.
        root.m_Scene?.Roots.Remove(root);
        SetSceneRecursive(root, _resident);
        _resident.Roots.Add(root);
    }

    public int RootIndex(GameObject go) => go.m_Scene?.Roots.IndexOf(go) ?? -1;

    public void SetRootIndex(GameObject go, int index)
    {
        var roots = go.m_Scene?.Roots;
        if (roots == null) return;
        roots.Remove(go);
        // The clamp uses the count after removal: with three roots and index 5, two remain, the
        // index becomes 2 and the object goes last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>
    /// Reads the live lists lazily, so copy the result before doing anything that adds or removes
    /// roots.
    /// </summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var s in _loaded)
            foreach (var r in s.Roots) yield return r;
        foreach (var r in _resident.Roots) yield return r;
    }

    /// <summary>Depth-first over every scene, the resident one last; inactive subtrees only when asked.</summary>
    public IEnumerable<GameObject> EnumerateObjects(bool includeInactive)
    {
        var stack = new Stack<GameObject>();
        // The copy lets the consumer create or destroy roots between items; children are still
        // read live when the enumeration resumes.
        foreach (var root in AllRoots().ToArray())
        {
            stack.Push(root);
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                // Checking the object's own flag is enough, because the children of a skipped
                // object are never pushed.
                if (go.m_Destroyed || (!includeInactive && !go.m_ActiveSelf)) continue;
                yield return go;
                var ch = go.transform.m_Children;
                // Pushed last to first so that the first child is popped first, keeping sibling
                // order.
                for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].gameObject);
            }
        }
    }

    // ---- loading -----------------------------------------------------------------------------------

    public ISceneSource? FindSource(string name)
    {
        // Sources are asked in the order they were added, so the earlier one wins when two know
        // the same name.
        foreach (var s in Sources)
            if (s.CanBuild(name)) return s;
        return null;
    }

    /// <summary>
    /// Numbers names across sources in order: if the first source has two names, the second source
    /// starts at 2. The comparison is exact, and a repeated name gets its first position.
    /// </summary>
    public int BuildIndexOf(string name)
    {
        int i = 0;
        foreach (var src in Sources)
            foreach (var n in src.SceneNames)
            {
                if (n == name) return i;
                i++;
            }
        return -1;
    }

    /// <summary>
    /// Counts the same way as BuildIndexOf; a negative index or one past the end gives null.
    /// </summary>
    public string? NameAt(int buildIndex)
    {
        int i = 0;
        foreach (var src in Sources)
            foreach (var n in src.SceneNames)
            {
                if (i == buildIndex) return n;
                i++;
            }
        return null;
    }

    /// <summary>Builds a named scene now. Single mode first unloads every scene but the resident one.</summary>
    public SceneData? LoadNow(string name, LoadSceneMode mode)
    {
        var src = FindSource(name);
        if (src == null)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not among the known scenes");
            return null;
        }
        var data = new SceneData { Name = name, Path = $"Scenes/{name}.scene", BuildIndex = BuildIndexOf(name) };
        var previousActive = _active;
        _loaded.Add(data);
        if (mode == LoadSceneMode.Single)
        {
            // the new scene is active first, so that unloading the old ones makes no placeholder scene
            _active = data;
            // Iterates a copy because UnloadNow removes from _loaded.
            foreach (var old in _loaded.ToArray())
                if (!ReferenceEquals(old, data)) UnloadNow(old, raiseEvents: true);
        }
        // Saved and restored so that a load started inside another scene's Build hands the target
        // back to the outer scene.
        var previousBuilding = _building;
        _building = data;
        try
        {
            src.Build(name);
        }
        catch (Exception e)
        {
            // A failed build is not rolled back: the scene keeps what was created so far, is
            // marked loaded and is returned.
            Debug.LogError($"Scene '{name}' failed to build: {e.Message}");
            Debug.LogException(e);
        }
        finally
        {
            _building = previousBuilding;
        }
        data.IsLoaded = true;
        if (mode == LoadSceneMode.Single)
        {
            // Puts the old scene back for a moment so that ChangeActive sees a difference and
            // raises the event with the right previous scene, which is unloaded by now.
            _active = previousActive;
            ChangeActive(data);
        }
        else if (!_active.IsLoaded) ChangeActive(data);
        // Raised last, so listeners find the scene loaded and the active scene settled.
        SceneManager.RaiseLoaded(new Scene(data), mode);
        return data;
    }

    void ChangeActive(SceneData next)
    {
        var prev = _active;
        _active = next;
        if (!ReferenceEquals(prev, next)) SceneManager.RaiseActiveChanged(new Scene(prev), new Scene(next));
    }

    public void UnloadNow(SceneData s, bool raiseEvents)
    {
        // Makes a second unload of the same scene do nothing and raise nothing.
        if (!_loaded.Contains(s)) return;
        foreach (var root in s.Roots.ToArray()) _world.DestroyNow(root);
        s.Roots.Clear();
        s.IsLoaded = false;
        _loaded.Remove(s);
        if (ReferenceEquals(_active, s))
        {
            // The scene has already left _loaded, so the first entry is a different one.
            if (_loaded.Count > 0) ChangeActive(_loaded[0]);
            else
            {
                // the engine always has a scene to put new objects in
                var empty = new SceneData { Name = "Untitled", IsLoaded = true };
                _loaded.Add(empty);
                // Assigned directly, so falling back to the placeholder raises no
                // activeSceneChanged.
                _active = empty;
            }
        }
        // Listeners get a handle that still has its name but reports isLoaded false and no roots.
        if (raiseEvents) SceneManager.RaiseUnloaded(new Scene(s));
    }
}

/// <summary>Loads scenes asynchronously over a few frames; holds at 0.9 while activation is not allowed.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    readonly string _name;
    readonly LoadSceneMode _mode;
    int _frames;
    bool _allow = true;
    internal Scene Result;

    internal SceneLoadOperation(string name, LoadSceneMode mode)
    {
        _name = name;
        _mode = mode;
        Register();
    }

    /// <summary>
    /// Read on each Tick, so setting it to true lets the load run on the next one.
    /// </summary>
    public override bool allowSceneActivation
    {
        get => _allow;
        set => _allow = value;
    }

    protected internal override void Tick()
    {
        if (isDone) return;
        _frames++;
        // The first Tick only reports 0.45; the second reaches 0.9 and loads in the same call if
        // activation is allowed.
        if (_frames < 2)
        {
            progress = 0.45f;
            return;
        }
        progress = 0.9f;
        if (!_allow) return;
        var data = World.Current.Scenes.LoadNow(_name, _mode);
        // LoadNow gives null when no source knows the name any more; the operation still
        // completes, with Result left at default.
        if (data != null) Result = new Scene(data);
        Complete();
    }
}

public sealed class SceneUnloadOperation : AsyncOperation
{
    readonly SceneData _scene;

    internal SceneUnloadOperation(SceneData scene)
    {
        _scene = scene;
        Register();
    }

    protected internal override void Tick()
    {
        if (isDone) return;
        // Does nothing if the scene was unloaded in the meantime; the operation completes either
        // way.
        World.Current.Scenes.UnloadNow(_scene, raiseEvents: true);
        Complete();
    }
}

public static class SceneManager
{
    static SceneRegistry R => World.Current.Scenes;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    internal static void RaiseLoaded(Scene s, LoadSceneMode m) => Raise(() => sceneLoaded?.Invoke(s, m));
    internal static void RaiseUnloaded(Scene s) => Raise(() => sceneUnloaded?.Invoke(s));
    internal static void RaiseActiveChanged(Scene a, Scene b) => Raise(() => activeSceneChanged?.Invoke(a, b));

    /// <summary>
    /// Keeps a listener's exception from breaking off a load or unload halfway. Listeners after the
    /// throwing one are not called for that event.
    /// </summary>
    static void Raise(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Drops every listener; a new world starts with none.</summary>
    internal static void ResetEvents()
    {
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    public static void AddSource(ISceneSource source) => R.Sources.Add(source);

    public static int sceneCount => R.Loaded.Count;

    public static int sceneCountInBuildSettings => R.Sources.Sum(s => s.SceneNames.Count());

    public static Scene GetSceneAt(int index) => new(R.Loaded[index]);

    public static Scene GetActiveScene() => new(R.Active);

    public static bool SetActiveScene(Scene scene)
    {
        // Refuses a default handle and a scene that is not loaded. Choosing the scene already
        // active returns true without an event.
        if (scene.Data == null || !scene.Data.IsLoaded) return false;
        var prev = R.Active;
        R.SetActive(scene.Data);
        if (!ReferenceEquals(prev, scene.Data)) RaiseActiveChanged(new Scene(prev), scene);
        return true;
    }

    /// <summary>
    /// Returns the earliest loaded match when a scene was loaded additively more than once; the
    /// resident scene is not searched.
    /// </summary>
    public static Scene GetSceneByName(string name)
    {
        foreach (var s in R.Loaded)
            if (s.Name == name) return new Scene(s);
        return default;
    }

    public static Scene GetSceneByBuildIndex(int index)
    {
        foreach (var s in R.Loaded)
            if (s.BuildIndex == index) return new Scene(s);
        return default;
    }

    public static bool CanLoad(string name) => R.FindSource(name) != null;

    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var data = R.LoadNow(name, mode);
        return data == null ? default : new Scene(data);
    }

    public static Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = R.NameAt(buildIndex);
        if (name == null)
        {
            Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded");
            return default;
        }
        return LoadScene(name, mode);
    }

    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // Checked up front so that an unknown name gives null at once; LoadNow looks the source up
        // again when it runs.
        if (R.FindSource(name) == null)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not among the known scenes");
            return null;
        }
        return new SceneLoadOperation(name, mode);
    }

    public static AsyncOperation? UnloadSceneAsync(string name) => UnloadSceneAsync(GetSceneByName(name));

    public static AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        if (scene.Data == null || !scene.Data.IsLoaded) return null;
        return new SceneUnloadOperation(scene.Data);
    }

    /// <summary>Moves a root object into another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        // Only root objects move; a child is ignored, since its scene follows its parent.
        if (scene.Data == null || go.transform.parent != null) return;
        R.RemoveRoot(go);
        R.SetSceneRecursive(go, scene.Data);
        scene.Data.Roots.Add(go);
    }

    /// <summary>
    /// The new scene is empty, does not become active and raises no sceneLoaded.
    /// </summary>
    public static Scene CreateScene(string name)
    {
        var data = new SceneData { Name = name, IsLoaded = true };
        ((List<SceneData>)R.Loaded).Add(data);
        return new Scene(data);
    }
}
