using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds a scene from its JSON file:
/// <code>{ "ambient": [r, g, b], "objects": [ ...object nodes, as in prefabs... ] }</code>
/// The objects are built under an inactive parent and then moved into the scene being loaded, so every field is set
/// before any Awake runs.
/// </summary>
internal static class SceneFile
{
    static readonly JsonDocumentOptions s_json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static void Build(string json, IAssetResolver resolver, string label)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, s_json);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{label}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{label}: a scene must be a JSON object");
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("objects" or "ambient" or "name")) throw new ContentException($"{label}: unknown scene key '{p.Name}'");
            var values = new ContentValues(resolver, label);
            Color? ambient = root.TryGetProperty("ambient", out var av) ? (Color?)values.Convert(av, typeof(Color), "ambient") : null;
            var stage = new GameObject("SceneStage");
            stage.transform.SetParent(AssetState.Current.TemplateRoot, false);
            try
            {
                if (root.TryGetProperty("objects", out var objs)) new ObjectBuilder(resolver, label).BuildAll(objs, stage.transform);
                if (ambient is { } a) World.Current.Render.Ambient = a;
                // into the scene being loaded, in file order; activation runs the hooks now
                foreach (var child in stage.transform.Cast<Transform>().ToArray()) child.SetParent(null, false);
            }
            finally
            {
                Object.DestroyImmediate(stage);
            }
        }
    }

    /// <summary>Builds a scene, logging a content error instead of throwing (a bad scene loads empty).</summary>
    public static void BuildLogged(string json, IAssetResolver resolver, string label)
    {
        try
        {
            Build(json, resolver, label);
        }
        catch (ContentException e)
        {
            Debug.LogError(e.Message);
        }
    }
}

/// <summary>Scenes of the loaded scene packages, by scene name or path.</summary>
internal sealed class PackageSceneSource : ISceneSource
{
    readonly AssetState _state;

    public PackageSceneSource(AssetState state) => _state = state;

    IEnumerable<(AssetBundle bundle, PackageEntry entry)> Scenes()
    {
        foreach (var b in _state.Bundles)
        {
            if (!b.isStreamedSceneAssetBundle) continue;
            foreach (var e in b.Entries)
                if (e.Type == "SceneAsset") yield return (b, e);
        }
    }

    public IEnumerable<string> SceneNames => Scenes().Select(s => AssetTypes.AssetNameOf(s.entry.Name)).ToArray();

    (AssetBundle bundle, PackageEntry entry)? Find(string name)
    {
        foreach (var s in Scenes())
            if (string.Equals(s.entry.Name, name, StringComparison.OrdinalIgnoreCase) || AssetTypes.AssetNameOf(s.entry.Name) == name) return s;
        return null;
    }

    public bool CanBuild(string name) => Find(name) != null;

    public void Build(string name)
    {
        if (Find(name) is not { } s) return;
        var raw = s.bundle.ReadRaw(s.entry.Name);
        if (raw == null) return;
        var label = $"Package '{s.bundle.Label}', scene '{s.entry.Name}'";
        // references resolve through the loaded packages (a scene package holds no other assets)
        SceneFile.BuildLogged(AssetTypes.DecodeText(raw), new LoadedBundlesResolver(), label);
    }
}

/// <summary>Resolves references through every loaded package, in load order.</summary>
internal sealed class LoadedBundlesResolver : IAssetResolver
{
    public Object? Resolve(string reference, Type type)
    {
        if (Builtins.Resolve(reference, type) is { } b) return b;
        var (path, sub) = AssetBundle.SplitSub(reference);
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
        {
            if (bundle.isStreamedSceneAssetBundle || !bundle.Contains(path)) continue;
            var o = sub == null ? bundle.LoadAsset(path, type) : bundle.LoadAssetWithSubAssets(path, type).FirstOrDefault(x => x.name == sub);
            if (o != null) return o;
        }
        return null;
    }
}

/// <summary>
/// A folder of loose content (the layout the content build reads): assets by relative path, scenes under
/// "scenes/", shader lists ("*.shaders") registered when mounted. Paths never leave the folder.
/// </summary>
public sealed class ContentFolder : IAssetResolver, ISceneSource
{
    static readonly Dictionary<string, ContentFolder> s_mounted = new(StringComparer.Ordinal);
    static World? s_world;

    readonly LoadedAssets<string> _cache = new(StringComparer.OrdinalIgnoreCase);

    ContentFolder(string root) => Root = root;

    /// <summary>A folder reader that is not mounted as a scene source (the built-in resources use one).</summary>
    internal static ContentFolder Create(string folder) => new(Path.GetFullPath(folder));

    public string Root { get; }

    /// <summary>Mounts a folder once per engine run: its scenes become loadable by name and its shader lists are registered.</summary>
    public static ContentFolder Mount(string folder)
    {
        var root = Path.GetFullPath(folder);
        if (!ReferenceEquals(s_world, World.Current))
        {
            s_world = World.Current;
            s_mounted.Clear();
        }
        if (s_mounted.TryGetValue(root, out var existing)) return existing;
        var cf = new ContentFolder(root);
        s_mounted[root] = cf;
        if (!Directory.Exists(root)) Debug.LogError($"Content folder '{root}' does not exist");
        else
            foreach (var f in Directory.EnumerateFiles(root, "*.shaders", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                cf.Load(Path.GetRelativePath(root, f), typeof(ShaderVariantCollection));
        SceneManager.AddSource(cf);
        return cf;
    }

    /// <summary>Mounts <paramref name="folder"/> and loads one of its scenes by name.</summary>
    public static Scene LoadScene(string folder, string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var cf = Mount(folder);
        if (!cf.CanBuild(sceneName))
        {
            Debug.LogError($"Scene '{sceneName}' is not in content folder '{cf.Root}'");
            return default;
        }
        return SceneManager.LoadScene(sceneName, mode);
    }

    /// <summary>The full path of a relative content path, or null (logged) when it would leave the folder.</summary>
    public string? FullPath(string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) || relative.Replace('\\', '/').Split('/').Contains(".."))
        {
            Debug.LogError($"Content path '{relative}' is refused: it must stay inside '{Root}'");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!Inside(full) || !Inside(RealPath(full)))
        {
            Debug.LogError($"Content path '{relative}' is refused: it must stay inside '{Root}'");
            return null;
        }
        return full;
    }

    bool Inside(string full) => full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with links followed (a link inside the folder may point out of it).</summary>
    string RealPath(string full)
    {
        var realRoot = RealDir(Root);
        var rel = Path.GetRelativePath(Root, full);
        var cur = realRoot;
        foreach (var part in rel.Split(Path.DirectorySeparatorChar))
        {
            cur = Path.Combine(cur, part);
            var info = new FileInfo(cur);
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? cur;
                if (!target.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return target;
                cur = target;
            }
        }
        // compare against the folder's own real path
        return Root + cur[realRoot.Length..];
    }

    static string RealDir(string dir)
    {
        try
        {
            var info = new DirectoryInfo(dir);
            return info.LinkTarget != null ? info.ResolveLinkTarget(true)?.FullName ?? dir : dir;
        }
        catch (IOException)
        {
            return dir;
        }
    }

    /// <summary>Loads a content file (path relative to the folder, with extension); the result is kept for later loads.</summary>
    public Object? Load(string relative, Type type)
    {
        var objs = LoadAll(relative);
        return objs?.FirstOrDefault(type.IsInstanceOfType);
    }

    public T? Load<T>(string relative) where T : Object => Load(relative, typeof(T)) as T;

    internal Object[]? LoadAll(string relative)
    {
        if (_cache.TryGet(relative, out var hit)) return hit;
        var full = FullPath(relative);
        if (full == null) return null;
        var kind = AssetTypes.ForFile(full);
        if (kind == null || !File.Exists(full)) return null;
        if (!_importing.Add(relative))
        {
            Debug.LogError($"Content file '{full}' refers to itself");
            return null;
        }
        try
        {
            var bytes = Prefetched is { } pre && pre.Remove(relative, out var read) ? read : File.ReadAllBytes(full);
            var ctx = new AssetImportContext(kind.Value.format == "gltf" ? full : relative, kind.Value.format, bytes, this, full) { FolderFile = full };
            var objs = AssetTypes.Import(kind.Value.type, ctx);
            _cache.Set(relative, objs);
            return objs;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError(e is ContentException ? e.Message : $"Content file '{full}' cannot be read: {e.Message}");
            return null;
        }
        finally
        {
            _importing.Remove(relative);
        }
    }

    readonly HashSet<string> _importing = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Files a worker has read ahead for an asynchronous load, by relative path; taken when imported.</summary>
    internal Dictionary<string, byte[]>? Prefetched;

    public Object? Resolve(string reference, Type type)
    {
        if (Builtins.Resolve(reference, type) is { } b) return b;
        var (path, sub) = AssetBundle.SplitSub(reference);
        var objs = LoadAll(path);
        if (objs == null) return null;
        return objs.FirstOrDefault(o => type.IsInstanceOfType(o) && (sub == null || o.name == sub));
    }

    // ---- scenes ------------------------------------------------------------------------------------

    string ScenesDir => Path.Combine(Root, "scenes");

    public IEnumerable<string> SceneNames => ScenePaths().Select(p => AssetTypes.AssetNameOf(p));

    IEnumerable<string> ScenePaths()
        => Directory.Exists(ScenesDir)
            ? Directory.EnumerateFiles(ScenesDir, "*.scene", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    public bool CanBuild(string name) => ScenePaths().Any(p => AssetTypes.AssetNameOf(p) == name);

    public void Build(string name)
    {
        var path = ScenePaths().FirstOrDefault(p => AssetTypes.AssetNameOf(p) == name);
        if (path == null) return;
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            Debug.LogError($"Scene file '{path}' cannot be read: {e.Message}");
            return;
        }
        SceneFile.BuildLogged(json, this, path);
    }
}

/// <summary>
/// Built content: a folder of packages with their manifest package (named like the folder's manifest, by default
/// "AssetBundles"). Scene packages are named "scenes/&lt;scene&gt;"; loading a scene loads its package and the
/// packages it depends on, in order. The "shaders" package's shader lists are registered when mounted.
/// </summary>
public sealed class ContentPackages : ISceneSource
{
    static readonly Dictionary<string, ContentPackages> s_mounted = new(StringComparer.Ordinal);
    static World? s_world;

    const string ScenePrefix = "scenes/";

    ContentPackages(string folder, AssetBundleManifest manifest)
    {
        Folder = folder;
        Manifest = manifest;
    }

    public string Folder { get; }
    public AssetBundleManifest Manifest { get; }

    /// <summary>Opens the manifest of a built content folder once per engine run; null (logged) when it cannot be read.</summary>
    public static ContentPackages? Mount(string folder, string manifestName = "AssetBundles")
    {
        var root = Path.GetFullPath(folder);
        if (!ReferenceEquals(s_world, World.Current))
        {
            s_world = World.Current;
            s_mounted.Clear();
        }
        if (s_mounted.TryGetValue(root, out var existing)) return existing;
        var mb = AssetBundle.LoadFromFile(Path.Combine(root, manifestName));
        var manifest = mb?.LoadAsset<AssetBundleManifest>("AssetBundleManifest");
        if (manifest == null)
        {
            Debug.LogError($"Built content in '{root}' has no readable manifest '{manifestName}'");
            mb?.Unload(true);
            return null;
        }
        var cp = new ContentPackages(root, manifest);
        s_mounted[root] = cp;
        if (manifest.GetAllAssetBundles().Contains("shaders")) cp.Open("shaders")?.LoadAllAssets<ShaderVariantCollection>();
        SceneManager.AddSource(cp);
        return cp;
    }

    /// <summary>Mounts built content and loads one of its scenes by name.</summary>
    public static Scene LoadScene(string folder, string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var cp = Mount(folder);
        if (cp == null) return default;
        if (!cp.CanBuild(sceneName))
        {
            Debug.LogError($"Scene '{sceneName}' is not in the built content of '{cp.Folder}'");
            return default;
        }
        return SceneManager.LoadScene(sceneName, mode);
    }

    /// <summary>The package of that name, opened with its dependencies first; packages already open are reused.</summary>
    public AssetBundle? Open(string packageName)
    {
        AssetBundle? result = null;
        foreach (var name in Manifest.GetAllDependencies(packageName).Append(packageName))
        {
            var open = AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.name == name);
            if (open == null)
            {
                var path = Path.GetFullPath(Path.Combine(Folder, name));
                if (!path.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                {
                    Debug.LogError($"Package name '{name}' is refused: it must stay inside '{Folder}'");
                    return null;
                }
                // no whole-file checksum here: that would read every entry up front; entries check themselves
                open = AssetBundle.LoadFromFile(path);
            }
            result = open;
        }
        return result;
    }

    public IEnumerable<string> SceneNames
        => Manifest.GetAllAssetBundles().Where(n => n.StartsWith(ScenePrefix, StringComparison.Ordinal)).Select(n => n[ScenePrefix.Length..]);

    public bool CanBuild(string name) => SceneNames.Contains(name.ToLowerInvariant());

    public void Build(string name)
    {
        var package = Open(ScenePrefix + name.ToLowerInvariant());
        if (package == null) return;
        var entry = package.GetAllScenePaths().FirstOrDefault(p => AssetTypes.AssetNameOf(p).Equals(name, StringComparison.OrdinalIgnoreCase));
        if (entry == null)
        {
            Debug.LogError($"Package '{package.name}' holds no scene '{name}'");
            return;
        }
        var raw = package.ReadRaw(entry);
        if (raw != null) SceneFile.BuildLogged(AssetTypes.DecodeText(raw), new LoadedBundlesResolver(), $"Package '{package.Label}', scene '{entry}'");
    }
}
