using System.Security.Cryptography;
using System.Text.Json;

namespace Engine;

/// <summary>Asset state of one engine run: loaded packages and the hidden parent of prefab templates.</summary>
internal sealed class AssetState
{
    static AssetState? s_current;
    static World? s_world;

    public static AssetState Current
    {
        get
        {
            if (s_current is null || !ReferenceEquals(s_world, World.Current))
            {
                // a new engine run: the old run's packages are closed with it
                if (s_current != null)
                    foreach (var b in s_current.Bundles) b.CloseSource();
                s_world = World.Current;
                s_current = new AssetState();
            }
            return s_current;
        }
    }

    public readonly List<AssetBundle> Bundles = new();
    public readonly List<WeakReference<object>> Caches = new();
    public PackageSceneSource? SceneSource;
    GameObject? _templates;

    /// <summary>
    /// Prefab templates live under this inactive object, which belongs to no scene: they are never drawn, updated or
    /// found, survive scene loads, and their hooks never run (the copies made by Instantiate are the live ones).
    /// </summary>
    public Transform TemplateRoot
    {
        get
        {
            if (_templates is null || !_templates)
            {
                var go = new GameObject("Templates");
                go.SetActive(false);
                World.Current.Scenes.RemoveRoot(go);
                go.m_Scene = null;
                go.hideFlags = HideFlags.HideAndDontSave;
                _templates = go;
            }
            return _templates.transform;
        }
    }

    public void AddCache(object cache)
    {
        // caches of closed packages go away with them
        if (Caches.Count >= 256 && Caches.Count % 256 == 0) Caches.RemoveAll(w => !w.TryGetTarget(out _));
        Caches.Add(new WeakReference<object>(cache));
    }

    /// <summary>Every cache of loaded assets lets go of what nothing else holds.</summary>
    public void ReleaseUnused()
    {
        Caches.RemoveAll(w => !w.TryGetTarget(out _));
        foreach (var w in Caches.ToArray())
        {
            if (!w.TryGetTarget(out var c)) continue;
            switch (c)
            {
                case LoadedAssets<int> a:
                    a.ReleaseUnused();
                    break;
                case LoadedAssets<string> b:
                    b.ReleaseUnused();
                    break;
            }
        }
    }

    public void EnsureSceneSource()
    {
        if (SceneSource != null) return;
        SceneSource = new PackageSceneSource(this);
        SceneManager.AddSource(SceneSource);
    }
}

/// <summary>A package of assets (or of scenes) opened from a file, memory or a stream. Entries are read only when asked for.</summary>
public sealed class AssetBundle : Object
{
    readonly PackageReader _reader;
    readonly Dictionary<string, List<int>> _lookup = new(StringComparer.OrdinalIgnoreCase);
    readonly LoadedAssets<int> _loaded = new();
    bool _closed;

    AssetBundle(PackageReader reader)
    {
        _reader = reader;
        name = reader.Name.Length > 0 ? reader.Name : AssetTypes.AssetNameOf(reader.Label);
        for (int i = 0; i < reader.Entries.Length; i++)
        {
            var n = Normalize(reader.Entries[i].Name);
            AddKey(n, i);
            AddKey(AssetTypes.AssetNameOf(n), i);
            AddKey(n[(n.LastIndexOf('/') + 1)..], i);
            int dot = n.LastIndexOf('.');
            if (dot > n.LastIndexOf('/') + 1) AddKey(n[..dot], i);
        }
    }

    void AddKey(string key, int i)
    {
        if (!_lookup.TryGetValue(key, out var l)) _lookup[key] = l = new List<int>(1);
        if (!l.Contains(i)) l.Add(i);
    }

    static string Normalize(string n) => n.Replace('\\', '/').ToLowerInvariant();

    internal string Label => _reader.Label;
    internal PackageReader Reader => _reader;
    internal IReadOnlyList<PackageEntry> Entries => _reader.Entries;

    public bool isStreamedSceneAssetBundle => _reader.IsScenePackage;

    // ---- opening -----------------------------------------------------------------------------------

    public static AssetBundle? LoadFromFile(string path) => LoadFromFile(path, 0, 0);

    public static AssetBundle? LoadFromFile(string path, uint crc) => LoadFromFile(path, crc, 0);

    /// <summary>Opens a package file whose data starts <paramref name="offset"/> bytes in (files may carry a head of their own).</summary>
    public static AssetBundle? LoadFromFile(string path, uint crc, ulong offset) => Open(path, crc, () => FileSource(path, offset, null));

    /// <summary>
    /// Opens a package that lies inside a larger file, such as an entry stored in an archive and read in place:
    /// nothing outside the <paramref name="length"/> bytes from <paramref name="offset"/> is read.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, uint crc, ulong offset, ulong length)
        => Open(InnerLabel(path, offset), crc, () => FileSource(path, offset, length));

    /// <summary>
    /// Reads and checks the package's index on a worker thread; the package is registered, and the request
    /// completes, on the main thread at the next frame (or at once when <see cref="AssetBundleCreateRequest.assetBundle"/> is read).
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0, ulong offset = 0)
    {
        var read = Task.Run(() => OpenReader(path, crc, () => FileSource(path, offset, null)));
        return new(() => Register(Await(read), path));
    }

    /// <summary>The asynchronous form of <see cref="LoadFromFile(string, uint, ulong, ulong)"/>.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc, ulong offset, ulong length)
    {
        var label = InnerLabel(path, offset);
        return OpenOnWorker(label, crc, () => FileSource(path, offset, length));
    }

    /// <summary>Reads and checks the package index on a worker; the request registers it on the main thread.</summary>
    static AssetBundleCreateRequest OpenOnWorker(string label, uint crc, Func<PackageSource> makeSource)
    {
        var read = Task.Run(() => OpenReader(label, crc, makeSource));
        return new(() => Register(Await(read), label));
    }

    static string InnerLabel(string path, ulong offset) => $"{path}@{offset}";

    static PackageSource FileSource(string path, ulong offset, ulong? length)
    {
        try
        {
            return new PackageSource.FileSource(path, (long)offset, length is { } n ? (long)Math.Min(n, long.MaxValue) : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PackageFormatException($"Unable to open package file '{path}': {e.Message}");
        }
    }

    static PackageReader? Await(Task<PackageReader?> t)
    {
        try
        {
            return t.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    public static AssetBundle? LoadFromMemory(byte[] binary, uint crc = 0)
    {
        if (binary is null)
        {
            Debug.LogError("AssetBundle.LoadFromMemory: no data");
            return null;
        }
        return Open("memory", crc, () => new PackageSource.MemorySource(binary));
    }

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary, uint crc = 0)
    {
        if (binary is null) return new(() => LoadFromMemory(binary!, crc));
        return OpenOnWorker("memory", crc, () => new PackageSource.MemorySource(binary));
    }

    /// <summary>Opens a package from a seekable stream, which stays in use until the package is unloaded.</summary>
    public static AssetBundle? LoadFromStream(Stream stream, uint crc = 0, uint managedReadBufferSize = 0)
    {
        if (stream is null || !stream.CanRead)
        {
            Debug.LogError("AssetBundle.LoadFromStream: the stream cannot be read");
            return null;
        }
        if (!stream.CanSeek) return LoadFromMemory(CopyAll(stream), crc);
        return Open(stream is FileStream fs ? fs.Name : "stream", crc, () => new PackageSource.StreamSource(stream));
    }

    public static AssetBundleCreateRequest LoadFromStreamAsync(Stream stream, uint crc = 0, uint managedReadBufferSize = 0)
    {
        if (stream is null || !stream.CanRead) return new(() => LoadFromStream(stream!, crc, managedReadBufferSize));
        var label = stream is FileStream fs ? fs.Name : "stream";
        // a stream that cannot seek is copied whole, on the worker too
        return OpenOnWorker(label, crc, () => stream.CanSeek ? new PackageSource.StreamSource(stream) : new PackageSource.MemorySource(CopyAll(stream)));
    }

    static byte[] CopyAll(Stream stream)
    {
        var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    static AssetBundle? Open(string label, uint crc, Func<PackageSource> makeSource) => Register(OpenReader(label, crc, makeSource), label);

    /// <summary>Opens and checks a package; any thread. Null (logged) when it cannot be read.</summary>
    static PackageReader? OpenReader(string label, uint crc, Func<PackageSource> makeSource)
    {
        try
        {
            return PackageReader.Open(makeSource(), label, crc);
        }
        catch (PackageFormatException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }

    /// <summary>Makes the opened package a loaded one; main thread.</summary>
    static AssetBundle? Register(PackageReader? reader, string label)
    {
        if (reader == null) return null;
        var state = AssetState.Current;
        foreach (var other in state.Bundles)
        {
            if (other.name == reader.Name && reader.Name.Length > 0)
            {
                reader.Dispose();
                Debug.LogError($"The package '{label}' can't be loaded because another package with the same name '{reader.Name}' is already loaded.");
                return null;
            }
        }
        var bundle = new AssetBundle(reader);
        state.Bundles.Add(bundle);
        if (bundle.isStreamedSceneAssetBundle) state.EnsureSceneSource();
        return bundle;
    }

    // ---- the loaded list ---------------------------------------------------------------------------

    public static IEnumerable<AssetBundle> GetAllLoadedAssetBundles() => AssetState.Current.Bundles.ToArray();

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in AssetState.Current.Bundles.ToArray()) b.Unload(unloadAllObjects);
    }

    // ---- queries -----------------------------------------------------------------------------------

    /// <summary>Entry names in package order (lower case, as written by the content build).</summary>
    public string[] GetAllAssetNames()
    {
        if (isStreamedSceneAssetBundle) return Array.Empty<string>();
        return _reader.Entries.Select(e => Normalize(e.Name)).ToArray();
    }

    public string[] GetAllScenePaths()
        => _reader.Entries.Where(e => e.Type == "SceneAsset").Select(e => e.Name).ToArray();

    public bool Contains(string name) => !string.IsNullOrEmpty(name) && _lookup.ContainsKey(Normalize(name));

    // ---- loading -----------------------------------------------------------------------------------

    public Object? LoadAsset(string name) => LoadAsset(name, typeof(Object));

    public T? LoadAsset<T>(string name) where T : Object => LoadAsset(name, typeof(T)) as T;

    public Object? LoadAsset(string name, Type type)
    {
        if (!CheckOpen("LoadAsset")) return null;
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogError($"AssetBundle.LoadAsset on '{this.name}': the name is empty");
            return null;
        }
        return Find(name, type ?? typeof(Object), out _);
    }

    public AssetBundleRequest LoadAssetAsync(string name) => LoadAssetAsync(name, typeof(Object));

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : Object => LoadAssetAsync(name, typeof(T));

    /// <summary>
    /// Reads (and unpacks and checks) the entries of that name on a worker thread, over as many frames as that
    /// takes, with the progress moving as the bytes arrive; the asset is then made on the main thread within the
    /// frame's upload time slice. Requests for the same name while one is reading share its read.
    /// </summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        if (_closed || string.IsNullOrEmpty(name)) return new(() => LoadAsset(name, type) is { } o ? new[] { o } : Array.Empty<Object>());
        return Async("asset:" + Normalize(name), EntriesNamed(name), () => LoadAsset(name, type) is { } o ? new[] { o } : Array.Empty<Object>());
    }

    /// <summary>A read on a worker: the entries' bytes by index, and how many of their stored bytes have arrived.</summary>
    sealed class PendingRead
    {
        public Task<Dictionary<int, byte[]>> Task = null!;
        public long Done, Total;
        public float Progress => Total <= 0 ? 1f : Math.Min(1f, Interlocked.Read(ref Done) / (float)Total);
    }

    readonly Dictionary<string, PendingRead> _reading = new(StringComparer.Ordinal);
    Dictionary<int, byte[]>? _prefetched;

    int[] EntriesNamed(string name) => _lookup.TryGetValue(Normalize(name), out var candidates) ? candidates.ToArray() : Array.Empty<int>();

    AssetBundleRequest Async(string key, int[] entries, Func<Object[]> build)
    {
        if (!_reading.TryGetValue(key, out var read))
        {
            read = new PendingRead();
            foreach (var i in entries) read.Total += _reader.Entries[i].StoredSize;
            var r = read;
            read.Task = Task.Run(() => Prefetch(entries, r));
            _reading[key] = read;
        }
        var pending = read;
        return new AssetBundleRequest(pending.Task, () => pending.Progress, () =>
        {
            if (_reading.TryGetValue(key, out var cur) && ReferenceEquals(cur, pending)) _reading.Remove(key);
            // unloaded while reading: the load is dropped, nothing was made
            if (_closed) return Array.Empty<Object>();
            _prefetched = pending.Task.GetAwaiter().GetResult();
            try
            {
                return build();
            }
            finally
            {
                _prefetched = null;
            }
        }, pending.Total);
    }

    /// <summary>The raw bytes of the entries; entries that fail (or a package closed meanwhile) are left for the
    /// main thread to report.</summary>
    Dictionary<int, byte[]> Prefetch(int[] entries, PendingRead read)
    {
        var result = new Dictionary<int, byte[]>();
        foreach (var i in entries)
        {
            try
            {
                result[i] = _reader.Read(_reader.Entries[i], n => Interlocked.Add(ref read.Done, n));
            }
            catch (Exception e) when (e is PackageFormatException or ObjectDisposedException or IOException)
            {
            }
        }
        return result;
    }

    /// <summary>The entry's main asset and its sub-assets (a model's meshes, materials and clips).</summary>
    public Object[] LoadAssetWithSubAssets(string name, Type? type = null)
    {
        if (!CheckOpen("LoadAssetWithSubAssets") || string.IsNullOrEmpty(name)) return Array.Empty<Object>();
        type ??= typeof(Object);
        if (Find(name, type, out int entry) is null) return Array.Empty<Object>();
        return (Load(entry) ?? Array.Empty<Object>()).Where(o => type.IsInstanceOfType(o)).ToArray();
    }

    public AssetBundleRequest LoadAssetWithSubAssetsAsync(string name, Type? type = null)
    {
        if (_closed || string.IsNullOrEmpty(name)) return new(() => LoadAssetWithSubAssets(name, type));
        return Async("subs:" + Normalize(name), EntriesNamed(name), () => LoadAssetWithSubAssets(name, type));
    }

    public Object[] LoadAllAssets() => LoadAllAssets(typeof(Object));

    public T[] LoadAllAssets<T>() where T : Object => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    public Object[] LoadAllAssets(Type type)
    {
        if (!CheckOpen("LoadAllAssets") || isStreamedSceneAssetBundle) return Array.Empty<Object>();
        var list = new List<Object>();
        for (int i = 0; i < _reader.Entries.Length; i++)
        {
            var objs = Load(i);
            if (objs == null) continue;
            foreach (var o in objs)
                if (type.IsInstanceOfType(o)) list.Add(o);
        }
        return list.ToArray();
    }

    public AssetBundleRequest LoadAllAssetsAsync(Type? type = null)
    {
        if (_closed || isStreamedSceneAssetBundle) return new(() => LoadAllAssets(type ?? typeof(Object)));
        return Async("all", Enumerable.Range(0, _reader.Entries.Length).ToArray(), () => LoadAllAssets(type ?? typeof(Object)));
    }

    bool CheckOpen(string what)
    {
        if (!_closed) return true;
        Debug.LogError($"{what}: package '{name}' has been unloaded");
        return false;
    }

    /// <summary>Finds by name and type: entries whose main type fits come first, then entries whose sub-assets may.</summary>
    internal Object? Find(string name, Type type, out int entryIndex)
    {
        entryIndex = -1;
        if (isStreamedSceneAssetBundle)
        {
            Debug.LogError($"Package '{this.name}' holds scenes; load them with SceneManager.LoadScene");
            return null;
        }
        if (!_lookup.TryGetValue(Normalize(name), out var candidates)) return null;
        foreach (bool subs in new[] { false, true })
        {
            foreach (var i in candidates)
            {
                var e = _reader.Entries[i];
                var main = AssetTypes.TypeOf(e.Type);
                // a type no importer has claimed yet only answers untyped loads (which then report it)
                bool fits = subs ? AssetTypes.HasSubAssets(e) : main == null ? type == typeof(Object) : type.IsAssignableFrom(main);
                if (!fits) continue;
                var objs = Load(i);
                if (objs == null) continue;
                foreach (var o in objs)
                {
                    if (!type.IsInstanceOfType(o)) continue;
                    entryIndex = i;
                    return o;
                }
            }
        }
        return null;
    }

    internal Object[]? Load(int i)
    {
        if (_loaded.TryGet(i, out var cached)) return cached;
        var e = _reader.Entries[i];
        // an entry that (through other entries) refers to itself would never finish importing
        if (!_importing.Add(i))
        {
            Debug.LogError($"Package '{Label}', entry '{e.Name}': refers to itself");
            return null;
        }
        try
        {
            var data = _prefetched != null && _prefetched.Remove(i, out var pre) ? pre : _reader.Read(e);
            var ctx = new AssetImportContext(e.Name, e.Format, data, new BundleResolver(this), $"Package '{Label}', entry '{e.Name}'");
            var objs = AssetTypes.Import(e.Type, ctx);
            _loaded.Set(i, objs);
            return objs;
        }
        catch (Exception ex) when (ex is PackageFormatException or ContentException)
        {
            Debug.LogError(ex.Message);
            return null;
        }
        finally
        {
            _importing.Remove(i);
        }
    }

    readonly HashSet<int> _importing = new();

    internal byte[]? ReadRaw(string entryName)
    {
        for (int i = 0; i < _reader.Entries.Length; i++)
        {
            if (!string.Equals(_reader.Entries[i].Name, entryName, StringComparison.OrdinalIgnoreCase)) continue;
            try
            {
                return _reader.Read(_reader.Entries[i]);
            }
            catch (PackageFormatException e)
            {
                Debug.LogError(e.Message);
                return null;
            }
        }
        return null;
    }

    // ---- unloading ---------------------------------------------------------------------------------

    /// <summary>Closes the package; with <paramref name="unloadAllLoadedObjects"/> every object loaded from it is destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_closed) return;
        CloseSource();
        _reading.Clear();
        AssetState.Current.Bundles.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var o in _loaded.Alive())
                if (o is not Shader && o) DestroyImmediate(o);
        }
        _loaded.Clear();
        m_Destroyed = true;
    }

    internal void CloseSource()
    {
        if (_closed) return;
        _closed = true;
        _reader.Dispose();
    }

    internal override void OnEngineDestroy() => Unload(false);

    /// <summary>Resolves references of this package's entries: this package first, then the other loaded packages.</summary>
    sealed class BundleResolver : IAssetResolver
    {
        readonly AssetBundle _bundle;

        public BundleResolver(AssetBundle bundle) => _bundle = bundle;

        public Object? Resolve(string reference, Type type)
        {
            if (Builtins.Resolve(reference, type) is { } b) return b;
            var (path, sub) = SplitSub(reference);
            var found = Lookup(_bundle, path, type, sub);
            if (found != null) return found;
            foreach (var other in AssetState.Current.Bundles)
            {
                if (ReferenceEquals(other, _bundle) || other.isStreamedSceneAssetBundle || !other.Contains(path)) continue;
                found = Lookup(other, path, type, sub);
                if (found != null) return found;
            }
            return null;
        }

        static Object? Lookup(AssetBundle b, string path, Type type, string? sub)
        {
            if (sub == null) return b.Contains(path) ? b.Find(path, type, out _) : null;
            return b.LoadAssetWithSubAssets(path, type).FirstOrDefault(o => o.name == sub);
        }
    }

    /// <summary>"models/hero.glb#Run" → ("models/hero.glb", "Run").</summary>
    internal static (string path, string? sub) SplitSub(string reference)
    {
        int hash = reference.IndexOf('#');
        return hash < 0 ? (reference, null) : (reference[..hash], reference[(hash + 1)..]);
    }
}

/// <summary>
/// An asynchronous load with a result. Its file reads run on a worker; once they are in, the assets are made on the
/// main thread, within the frame's upload time slice (<see cref="QualitySettings.asyncUploadTimeSlice"/>). Progress
/// runs to 0.9 with the read and reaches 1 when the assets are made. Reading the result early finishes the load at
/// once (waiting for the worker).
/// </summary>
public class ResourceRequest : AsyncOperation
{
    Func<Object[]>? _work;
    readonly Task? _read;
    readonly Func<float>? _readProgress;
    Object[] _result = Array.Empty<Object>();

    internal ResourceRequest(Func<Object[]> work) : this(null, null, work) { }

    internal ResourceRequest(Task? read, Func<float>? readProgress, Func<Object[]> work, long readBytes = 0)
    {
        _work = work;
        _read = read;
        _readProgress = readProgress;
        _waitForRead = readBytes < SpanFramesFrom;
        Register();
    }

    /// <summary>Reads smaller than this are waited for at the first frame (waiting costs less than the frame a
    /// spread read would lose); larger ones spread over frames.</summary>
    internal const long SpanFramesFrom = 1 << 20;

    readonly bool _waitForRead;

    /// <summary>The loaded asset, or null when the load failed; completes the load now if it is still pending.</summary>
    public Object? asset
    {
        get
        {
            Finish();
            return _result.Length > 0 ? _result[0] : null;
        }
    }

    protected Object[] Result
    {
        get
        {
            Finish();
            return _result;
        }
    }

    protected internal override void Tick()
    {
        if (isDone) return;
        // a captured run (fixed game time a frame) finishes every load on its first frame, so that the frame a load
        // ends on does not follow the machine's pace
        bool wait = _waitForRead || Time.captureDeltaTime > 0f;
        if (_read is { IsCompleted: false } && !wait)
        {
            progress = 0.9f * Math.Clamp(_readProgress?.Invoke() ?? 0f, 0f, 1f);
            return;
        }
        progress = 0.9f;
        // a small load finishes on its first frame, as it always has; a large one waits for room in the slice
        if (!UploadSlice.TryBegin() && !wait) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Finish();
        UploadSlice.Spent(start);
    }

    void Finish()
    {
        if (isDone) return;
        var work = _work;
        _work = null;
        try
        {
            _read?.Wait();
        }
        catch (AggregateException)
        {
            // the worker reports nothing itself: the main-thread import below reports what is missing
        }
        try
        {
            _result = work?.Invoke() ?? Array.Empty<Object>();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        Complete();
    }
}

/// <summary>
/// The main thread's budget per frame for making assets whose bytes arrived in the background: once a frame has
/// spent its slice, further loads wait for the next frame. The first load of a frame always runs, so every load
/// ends.
/// </summary>
internal static class UploadSlice
{
    static int s_frame = -1;
    static long s_spent;
    static World? s_world;

    public static bool TryBegin()
    {
        if (s_frame != Time.frameCount || !ReferenceEquals(s_world, World.Current))
        {
            s_frame = Time.frameCount;
            s_world = World.Current;
            s_spent = 0;
            return true;
        }
        long budget = (long)(Math.Max(1, QualitySettings.asyncUploadTimeSlice) * (System.Diagnostics.Stopwatch.Frequency / 1000.0));
        return s_spent < budget;
    }

    public static void Spent(long start) => s_spent += Math.Max(1, System.Diagnostics.Stopwatch.GetTimestamp() - start);
}

public sealed class AssetBundleRequest : ResourceRequest
{
    internal AssetBundleRequest(Func<Object[]> work) : base(work) { }

    internal AssetBundleRequest(Task read, Func<float> readProgress, Func<Object[]> work, long readBytes) : base(read, readProgress, work, readBytes) { }

    public Object[] allAssets => Result;
}

public sealed class AssetBundleCreateRequest : AsyncOperation
{
    Func<AssetBundle?>? _open;
    AssetBundle? _bundle;

    internal AssetBundleCreateRequest(Func<AssetBundle?> open)
    {
        _open = open;
        Register();
    }

    /// <summary>The opened package or null; opens it now when the request is still pending.</summary>
    public AssetBundle? assetBundle
    {
        get
        {
            Finish();
            return _bundle;
        }
    }

    // a package's index is small: its read is waited for rather than spread over frames
    protected internal override void Tick() => Finish();

    void Finish()
    {
        if (isDone) return;
        var open = _open;
        _open = null;
        try
        {
            _bundle = open?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        Complete();
    }
}

/// <summary>A 128-bit content hash, written as 32 hex digits.</summary>
public readonly struct Hash128 : IEquatable<Hash128>
{
    readonly ulong _a, _b;

    public Hash128(ulong a, ulong b)
    {
        _a = a;
        _b = b;
    }

    public bool isValid => _a != 0 || _b != 0;

    public static Hash128 Compute(ReadOnlySpan<byte> data)
    {
        Span<byte> h = stackalloc byte[16];
        MD5.HashData(data, h);
        return new Hash128(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(h), System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(h[8..]));
    }

    public static Hash128 Compute(string text) => Compute(System.Text.Encoding.UTF8.GetBytes(text));

    public static Hash128 Parse(string hex)
    {
        if (hex is not { Length: 32 } || !ulong.TryParse(hex.AsSpan(0, 16), System.Globalization.NumberStyles.HexNumber, null, out var a)
            || !ulong.TryParse(hex.AsSpan(16), System.Globalization.NumberStyles.HexNumber, null, out var b))
            return default;
        return new Hash128(a, b);
    }

    public override string ToString() => $"{_a:x16}{_b:x16}";
    public bool Equals(Hash128 o) => _a == o._a && _b == o._b;
    public override bool Equals(object? obj) => obj is Hash128 h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_a, _b);
    public static bool operator ==(Hash128 x, Hash128 y) => x.Equals(y);
    public static bool operator !=(Hash128 x, Hash128 y) => !x.Equals(y);
}

/// <summary>
/// The list of all packages of a build with their hashes and dependencies; the object named "AssetBundleManifest"
/// in the build's own package.
/// </summary>
public sealed class AssetBundleManifest : Object
{
    public sealed record BundleInfo(string Name, Hash128 Hash, uint Crc, string[] Dependencies);

    readonly List<BundleInfo> _bundles = new();
    readonly Dictionary<string, BundleInfo> _byName = new(StringComparer.Ordinal);

    public AssetBundleManifest(IEnumerable<BundleInfo> bundles)
    {
        name = "AssetBundleManifest";
        foreach (var b in bundles)
        {
            if (_byName.ContainsKey(b.Name)) continue;
            _bundles.Add(b);
            _byName[b.Name] = b;
        }
        World.Current.Assets.Add(this);
    }

    public string[] GetAllAssetBundles() => _bundles.Select(b => b.Name).ToArray();

    public string[] GetAllAssetBundlesWithVariant() => Array.Empty<string>();

    public string[] GetDirectDependencies(string assetBundleName)
        => _byName.TryGetValue(assetBundleName ?? "", out var b) ? b.Dependencies.ToArray() : Array.Empty<string>();

    /// <summary>Every dependency, direct or not, each once, in an order that can be loaded front to back (dependencies first).</summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        var result = new List<string>();
        var done = new HashSet<string>(StringComparer.Ordinal) { assetBundleName ?? "" };
        var onPath = new HashSet<string>(StringComparer.Ordinal);
        void Visit(string n)
        {
            if (!_byName.TryGetValue(n, out var b) || !onPath.Add(n)) return;
            foreach (var d in b.Dependencies)
            {
                if (done.Contains(d)) continue;
                Visit(d);
                if (done.Add(d)) result.Add(d);
            }
            onPath.Remove(n);
        }
        Visit(assetBundleName ?? "");
        return result.ToArray();
    }

    public Hash128 GetAssetBundleHash(string assetBundleName)
        => _byName.TryGetValue(assetBundleName ?? "", out var b) ? b.Hash : default;

    /// <summary>The CRC that <see cref="AssetBundle.LoadFromFile(string, uint)"/> checks, 0 when unknown.</summary>
    public uint GetAssetBundleCrc(string assetBundleName)
        => _byName.TryGetValue(assetBundleName ?? "", out var b) ? b.Crc : 0;

    public string ToJson() => ToJson(_bundles);

    /// <summary>The manifest file's text; the content build writes it without an engine running.</summary>
    public static string ToJson(IEnumerable<BundleInfo> bundles)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var b in bundles)
            {
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                w.WriteString("hash", b.Hash.ToString());
                w.WriteNumber("crc", b.Crc);
                w.WriteStartArray("dependencies");
                foreach (var d in b.Dependencies) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    public static AssetBundleManifest FromJson(string json, string label)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var list = new List<BundleInfo>();
            foreach (var b in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                var deps = b.TryGetProperty("dependencies", out var d) ? d.EnumerateArray().Select(x => x.GetString() ?? "").ToArray() : Array.Empty<string>();
                list.Add(new BundleInfo(b.GetProperty("name").GetString() ?? "", Hash128.Parse(b.TryGetProperty("hash", out var h) ? h.GetString() ?? "" : ""),
                    b.TryGetProperty("crc", out var c) ? c.GetUInt32() : 0, deps));
            }
            return new AssetBundleManifest(list);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new ContentException($"{label}: not a valid manifest: {e.Message}");
        }
    }
}
