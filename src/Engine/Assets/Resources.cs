
/*
 * Loads assets from the built-in resources folder by extensionless path and keeps them in a cache
 * that can be weakened to free memory. A load normalises the path to a key, asks the cache, and on
 * a miss tries the files that key can name until one yields an object of the wanted type. The
 * asynchronous form reads file bytes on a worker first, then goes through the same synchronous
 * load. Unloading turns strong holds into weak ones around garbage collections. Cache and folder
 * live in one state object, replaced when the current world changes.
 */
namespace Engine;

/// <summary>
/// Loaded assets by key. Each load is held strongly until the next unload of unused assets, which keeps only weak
/// references: what nothing else holds is then collected, and a later load reads it again.
/// </summary>
internal sealed class LoadedAssets<TKey> where TKey : notnull
{
    /// <summary>
    /// Strong is null once released, while Weak keeps the same objects in the same order for the
    /// slot's whole life, so a set can be rebuilt from it.
    /// </summary>
    sealed class Slot
    {
        public Object[]? Strong;
        public WeakReference<Object>[] Weak = Array.Empty<WeakReference<Object>>();
    }

    readonly Dictionary<TKey, Slot> _slots;

    public LoadedAssets(IEqualityComparer<TKey>? comparer = null)
    {
        _slots = new Dictionary<TKey, Slot>(comparer);
        AssetState.Current.AddCache(this);
    }

    public void Set(TKey key, Object[] objs)
        => _slots[key] = new Slot { Strong = objs, Weak = objs.Select(o => new WeakReference<Object>(o)).ToArray() };

    /// <summary>
    /// Answers a hit only when the whole set is alive. With three objects of which one is
    /// destroyed, objs stays empty, 0 differs from 3, and the caller must load again. An empty set
    /// is a miss too.
    /// </summary>
    public bool TryGet(TKey key, out Object[] objs)
    {
        objs = Array.Empty<Object>();
        if (!_slots.TryGetValue(key, out var s)) return false;
        if (s.Strong != null)
        {
            if (s.Strong.All(o => o)) objs = s.Strong;
            return objs.Length == s.Strong.Length && objs.Length > 0;
        }
        var alive = new Object[s.Weak.Length];
        for (int i = 0; i < alive.Length; i++)
        {
            // The target can still be in memory yet already destroyed, which only the object's own
            // truth test shows, so both checks are needed.
            if (!s.Weak[i].TryGetTarget(out var o) || !o) return false;
            alive[i] = o;
        }
        // A hit on a released slot holds its objects strongly again, until the next release.
        s.Strong = alive;
        objs = alive;
        return alive.Length > 0;
    }

    /// <summary>Every loaded object still alive.</summary>
    public List<Object> Alive()
    {
        // Walks the weak references because they are filled whether or not the slot is still held
        // strongly.
        var list = new List<Object>();
        foreach (var s in _slots.Values)
            foreach (var w in s.Weak)
                if (w.TryGetTarget(out var o) && o) list.Add(o);
        return list;
    }

    public void Clear() => _slots.Clear();

    /// <summary>Lets go of the strong holds, except on objects marked to survive; forgets slots whose objects are gone.</summary>
    public void ReleaseUnused()
    {
        // Loops over a copy, since slots are removed on the way.
        foreach (var (k, s) in _slots.ToArray())
        {
            // One marked object keeps its whole slot held, including unmarked objects loaded with
            // it.
            if (s.Strong != null && !s.Strong.Any(o => (o.hideFlags & HideFlags.DontUnloadUnusedAsset) != 0)) s.Strong = null;
            // A slot with some objects left stays, though TryGet misses on it; the next Set for
            // that key replaces it.
            if (s.Strong == null && s.Weak.All(w => !w.TryGetTarget(out var o) || !o)) _slots.Remove(k);
        }
    }
}

/// <summary>
/// The read-only built-in resources folder beside the program, addressed by path without extension
/// ("Prefabs/UI/ui_loading"). A missing resource answers null.
/// </summary>
public static class Resources
{
    sealed class State
    {
        public readonly LoadedAssets<string> Cache = new(StringComparer.OrdinalIgnoreCase);
        public ContentFolder? Folder;
        public string FolderRoot = "";
    }

    static State? s_state;
    static World? s_world;

    /// <summary>
    /// Compares worlds by reference, so a new world starts with an empty cache and no folder.
    /// </summary>
    static State S
    {
        get
        {
            if (s_state is null || !ReferenceEquals(s_world, World.Current))
            {
                s_world = World.Current;
                s_state = new State();
            }
            return s_state;
        }
    }

    static string Root => ApplicationState.Resources;

    public static Object? Load(string path) => Load(path, typeof(Object));

    public static T? Load<T>(string path) where T : Object => Load(path, typeof(T)) as T;

    public static Object? Load(string path, Type systemTypeInstance)
    {
        var type = systemTypeInstance ?? typeof(Object);
        if (string.IsNullOrEmpty(path)) return null;
        var s = S;
        var key = path.Replace('\\', '/').TrimEnd('/');
        if (s.Cache.TryGet(key, out var cached)) return cached.FirstOrDefault(type.IsInstanceOfType);
        foreach (var file in Candidates(key))
        {
            var objs = FolderFor(s).LoadAll(file);
            if (objs == null) continue;
            var hit = objs.FirstOrDefault(type.IsInstanceOfType);
            // A file without an object of the wanted type is passed over and not cached, so the
            // next candidate gets its turn.
            if (hit == null) continue;
            s.Cache.Set(key, objs);
            return hit;
        }
        return null;
    }

    public static ResourceRequest LoadAsync(string path) => LoadAsync(path, typeof(Object));

    public static ResourceRequest LoadAsync<T>(string path) where T : Object => LoadAsync(path, typeof(T));

    /// <summary>Reads the files the path can name on a worker, then makes the asset on the main thread within
    /// the frame's upload time slice.</summary>
    public static ResourceRequest LoadAsync(string path, Type type)
    {
        type ??= typeof(Object);
        var s = S;
        var key = string.IsNullOrEmpty(path) ? "" : path.Replace('\\', '/').TrimEnd('/');
        // With nothing to read ahead, the request only carries a delegate that runs the ordinary
        // load.
        if (key.Length == 0 || s.Cache.TryGet(key, out _)) return new(() => Load(path, type) is { } o ? new[] { o } : Array.Empty<Object>());
        var folder = FolderFor(s);
        // Candidates is lazy; ToArray lists the directory here, before the worker starts, so the
        // worker only reads from a fixed list.
        var files = Candidates(key).ToArray();
        long size = 0;
        foreach (var f in files)
            if (folder.FullPath(f) is { } full && File.Exists(full)) size += new FileInfo(full).Length;
        // The worker adds to done while the progress delegate reads it, hence the Interlocked
        // calls on both sides.
        long total = size, done = 0;
        var read = Task.Run(() =>
        {
            var bytes = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
            foreach (var f in files)
            {
                try
                {
                    var full = folder.FullPath(f);
                    if (full is null) continue;
                    // A buffer size of 1 turns off the stream's own buffering; the loop below
                    // already reads in large blocks straight into the array.
                    using var fs = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
                    var data = new byte[fs.Length];
                    for (int at = 0; at < data.Length;)
                    {
                        // Read may return less than asked, so at advances by what came. A 2.5 MiB
                        // file takes at least three reads, of 1, 1 and 0.5 MiB, and progress moves
                        // after each.
                        int n = fs.Read(data, at, Math.Min(1 << 20, data.Length - at));
                        if (n <= 0) throw new IOException("the file ended early");
                        at += n;
                        Interlocked.Add(ref done, n);
                    }
                    bytes[f] = data;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // left for the main thread's import to report
                }
            }
            return bytes;
        });
        return new(read, () => total > 0 ? Interlocked.Read(ref done) / (float)total : 0f, () =>
        {
            // Lends the bytes to the folder just for the Load below. GetResult would wait for an
            // unfinished read and rethrows its exception unwrapped. The finally block drops the
            // bytes, so later loads do not see them.
            folder.Prefetched = read.GetAwaiter().GetResult();
            try
            {
                return Load(path, type) is { } o ? new[] { o } : Array.Empty<Object>();
            }
            finally
            {
                folder.Prefetched = null;
            }
        }, size);
    }

    public static T[] LoadAll<T>(string folder) where T : Object => LoadAll(folder, typeof(T)).Cast<T>().ToArray();

    public static Object[] LoadAll(string folder, Type type)
    {
        var dir = string.IsNullOrEmpty(folder) ? Root : FolderFor(S).FullPath(folder);
        if (dir == null || !Directory.Exists(dir)) return Array.Empty<Object>();
        var list = new List<Object>();
        // Lists only files directly in the folder, sorted by ordinal so that the result order is
        // stable.
        foreach (var f in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(Root, f);
            var key = Path.ChangeExtension(rel, null).Replace('\\', '/');
            // Files that differ only in extension share a key: "ui/icon.png" and "ui/icon.txt"
            // both load "ui/icon" and give the same object, which Contains keeps from being listed
            // twice.
            if (Load(key, type) is { } o && !list.Contains(o)) list.Add(o);
        }
        return list.ToArray();
    }

    /// <summary>Forgets a loaded asset: the next load reads it again. The object itself is destroyed.</summary>
    public static void UnloadAsset(Object assetToUnload)
    {
        if (assetToUnload is null || !assetToUnload) return;
        if (assetToUnload is GameObject or Component)
        {
            Debug.LogError("UnloadAsset may only be used on individual assets, not on game objects or components");
            return;
        }
        // The cache slot is left in place. Its destroyed object makes TryGet miss, so the next
        // load reads the file again, along with any other objects of that slot.
        Object.DestroyImmediate(assetToUnload);
    }

    /// <summary>
    /// Frees loaded assets that nothing holds any more (over a couple of frames): resources, package assets and
    /// content files are let go, a collection runs, and what survives stays loaded. Assets marked
    /// <see cref="HideFlags.DontUnloadUnusedAsset"/> are kept.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets() => new UnloadUnusedOperation();

    sealed class UnloadUnusedOperation : AsyncOperation
    {
        int _frames;

        public UnloadUnusedOperation() => Register();

        /// <summary>
        /// Works over two ticks. The first drops strong holds, collects and waits for finalizers;
        /// the second collects what those finalizers let go, then releases again so that emptied
        /// slots are forgotten.
        /// </summary>
        protected internal override void Tick()
        {
            if (isDone) return;
            if (_frames++ == 0)
            {
                progress = 0.5f;
                AssetState.Current.ReleaseUnused();
                GC.Collect();
                GC.WaitForPendingFinalizers();
                return;
            }
            GC.Collect();
            AssetState.Current.ReleaseUnused();
            Complete();
        }
    }

    static ContentFolder FolderFor(State s)
    {
        // The folder is made on first use and again when the root path changes.
        if (s.Folder == null || s.FolderRoot != Root)
        {
            s.FolderRoot = Root;
            s.Folder = ContentFolder.Create(Root);
        }
        return s.Folder;
    }

    /// <summary>Files that a path without extension can name, in a fixed order.</summary>
    static IEnumerable<string> Candidates(string key)
    {
        var dirPart = Path.GetDirectoryName(key) ?? "";
        var name = Path.GetFileName(key);
        // Path.Combine would discard Root for a rooted key, so such keys name nothing, as do those
        // with a ".." segment. The split expects forward slashes, so callers replace backslashes
        // first.
        if (name.Length == 0 || key.Split('/').Contains("..") || Path.IsPathRooted(key)) yield break;
        var dir = Path.Combine(Root, dirPart);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, name + ".*").Order(StringComparer.Ordinal))
        {
            // The pattern is too wide: "icon.*" also finds "icon.big.png", whose name without
            // extension is "icon.big".
            if (!string.Equals(Path.GetFileNameWithoutExtension(f), name, StringComparison.Ordinal)) continue;
            if (AssetTypes.ForFile(f) == null) continue;
            yield return Path.Combine(dirPart, Path.GetFileName(f));
        }
    }
}
