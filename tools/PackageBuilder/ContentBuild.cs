using System.Text;
using System.Text.Json;
using Engine;
using SharpGLTF.Schema2;

namespace PackageBuilder;

/// <summary>
/// Builds packages and their manifest from a content folder by its build description ("build.json"):
/// <code>
/// { "manifest": "AssetBundles",
///   "packages": [ { "name": "materials", "include": [ "materials/" ] },
///                 { "name": "scenes/first", "include": [ "scenes/first.scene" ], "scenes": true } ] }
/// </code>
/// An include is a file or a folder (ending in "/"). Dependencies between packages come from the references in
/// the content's JSON files (plus any "dependencies" listed). A package file is rewritten only when its bytes
/// change, so an unchanged build leaves the output as it was.
/// </summary>
public sealed class ContentBuild
{
    public sealed record PackagePlan(string Name, string[] Include, bool Scenes, string[] Dependencies, bool Compress);

    public sealed record Result(int Written, int Unchanged, IReadOnlyList<string> Warnings);

    readonly string _content;
    readonly string _output;
    readonly List<string> _warnings = new();

    public ContentBuild(string contentFolder, string outputFolder)
    {
        _content = Path.GetFullPath(contentFolder);
        _output = Path.GetFullPath(outputFolder);
    }

    public static (string manifest, List<PackagePlan> packages) ReadDescription(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        var manifest = root.TryGetProperty("manifest", out var m) ? m.GetString() ?? "AssetBundles" : "AssetBundles";
        var list = new List<PackagePlan>();
        foreach (var p in root.GetProperty("packages").EnumerateArray())
        {
            string[] Strings(string key) => p.TryGetProperty(key, out var a) ? a.EnumerateArray().Select(x => x.GetString() ?? "").ToArray() : Array.Empty<string>();
            list.Add(new PackagePlan(
                (p.GetProperty("name").GetString() ?? "").ToLowerInvariant(),
                Strings("include"),
                p.TryGetProperty("scenes", out var s) && s.GetBoolean(),
                Strings("dependencies").Select(d => d.ToLowerInvariant()).ToArray(),
                !p.TryGetProperty("compress", out var c) || c.GetBoolean()));
        }
        return (manifest, list);
    }

    /// <summary>Builds the packages; with <paramref name="storeFolder"/> they are also written in the resource store's layout (<see cref="StoreLayout"/>).</summary>
    public Result Run(string manifestName, IReadOnlyList<PackagePlan> plans, string? storeFolder = null)
    {
        var owner = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var files = new Dictionary<string, List<string>>();
        foreach (var plan in plans)
        {
            if (string.IsNullOrEmpty(plan.Name) || plan.Name.Contains("..") || Path.IsPathRooted(plan.Name))
                throw new BuildException($"package name '{plan.Name}' is not a plain relative name");
            if (files.ContainsKey(plan.Name)) throw new BuildException($"package '{plan.Name}' is described twice");
            var list = new List<string>();
            foreach (var inc in plan.Include)
            {
                foreach (var f in Expand(inc))
                {
                    if (AssetTypes.ForFile(f) == null)
                    {
                        _warnings.Add($"{f}: not an asset file, left out");
                        continue;
                    }
                    if (owner.TryGetValue(f, out var other)) throw new BuildException($"{f} is in both '{other}' and '{plan.Name}'");
                    owner[f] = plan.Name;
                    list.Add(f);
                }
            }
            list.Sort(StringComparer.Ordinal);
            files[plan.Name] = list;
        }

        int written = 0, unchanged = 0;
        var infos = new List<AssetBundleManifest.BundleInfo>();
        var store = new List<StoreLayout.Bundle>();
        foreach (var plan in plans)
        {
            var w = new PackageWriter(plan.Name) { IsScenePackage = plan.Scenes };
            var deps = new SortedSet<string>(plan.Dependencies, StringComparer.Ordinal);
            var entries = new List<PackageEntry>();
            foreach (var rel in files[plan.Name])
            {
                var (type, format) = AssetTypes.ForFile(rel)!.Value;
                if (plan.Scenes != (type == "SceneAsset")) throw new BuildException($"{rel}: a scene package holds scenes only, and scenes go in scene packages");
                var data = File.ReadAllBytes(Path.Combine(_content, rel));
                if (format == "gltf")
                {
                    // folders of .gltf + .bin + images become one self-contained .glb entry
                    data = ModelRoot.Load(Path.Combine(_content, rel)).WriteGLB().ToArray();
                    format = "glb";
                }
                var name = rel;
                if (IsTreeSource(rel))
                {
                    // behaviour trees ship in their compact binary form, checked task by task on the way
                    data = TreeBytes(rel, data);
                    name = Path.ChangeExtension(rel, ".bytes");
                    format = "bytes";
                }
                else if (format == "json") CollectReferences(rel, data, owner, plan.Name, deps);
                w.Add(name, type, format, data, plan.Compress);
                entries.Add(new PackageEntry(name, type, format, 0, 0, 0, 0, 0));
            }
            foreach (var d in deps)
                if (!files.ContainsKey(d)) throw new BuildException($"package '{plan.Name}' depends on '{d}', which is not described");
            var bytes = w.ToArray();
            if (WriteIfChanged(Path.Combine(_output, plan.Name), bytes)) written++;
            else unchanged++;
            infos.Add(new AssetBundleManifest.BundleInfo(plan.Name, Hash128.Compute(bytes), Crc32.Compute(bytes), deps.ToArray()));
            store.Add(new StoreLayout.Bundle(plan.Name, entries, deps.ToArray(), bytes));
        }
        CheckCycles(infos);
        var mw = new PackageWriter(manifestName);
        mw.Add("AssetBundleManifest", "AssetBundleManifest", "json", Encoding.UTF8.GetBytes(AssetBundleManifest.ToJson(infos)));
        if (WriteIfChanged(Path.Combine(_output, manifestName), mw.ToArray())) written++;
        else unchanged++;
        if (storeFolder != null)
        {
            var (w2, u2) = StoreLayout.Write(Path.GetFullPath(storeFolder), store, WriteIfChanged);
            written += w2;
            unchanged += u2;
        }
        return new Result(written, unchanged, _warnings);
    }

    /// <summary>The folder whose JSON files are behaviour trees.</summary>
    public const string TreeFolder = "behaviourtree/";

    static bool IsTreeSource(string rel)
        => rel.StartsWith(TreeFolder, StringComparison.OrdinalIgnoreCase) && rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    /// <summary>A tree's binary form; a tree with an unknown task, a broken reference or bad data stops the build, named.</summary>
    public static byte[] TreeBytes(string rel, byte[] json)
    {
        NS_AI.AITasks.Register();
        try
        {
            return Engine.BehaviorTrees.TreeAsset.Parse(rel, json).ToBinary();
        }
        catch (Engine.BehaviorTrees.TreeLoadException e)
        {
            throw new BuildException(e.Message);
        }
    }

    IEnumerable<string> Expand(string include)
    {
        var rel = include.Replace('\\', '/');
        if (rel.Split('/').Contains("..") || Path.IsPathRooted(rel)) throw new BuildException($"include '{include}' leaves the content folder");
        var full = Path.Combine(_content, rel);
        if (rel.EndsWith('/'))
        {
            if (!Directory.Exists(full)) throw new BuildException($"include '{include}': no such folder");
            return Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(_content, f).Replace('\\', '/'))
                .Where(f => !Path.GetFileName(f).StartsWith('.'));
        }
        if (!File.Exists(full)) throw new BuildException($"include '{include}': no such file");
        return new[] { rel };
    }

    /// <summary>Every string value that names a content file (optionally "#sub-asset") is a reference.</summary>
    void CollectReferences(string rel, byte[] data, Dictionary<string, string> owner, string self, SortedSet<string> deps)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(data, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new BuildException($"{rel}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            void Walk(JsonElement v)
            {
                switch (v.ValueKind)
                {
                    case JsonValueKind.Object:
                        foreach (var p in v.EnumerateObject()) Walk(p.Value);
                        break;
                    case JsonValueKind.Array:
                        foreach (var x in v.EnumerateArray()) Walk(x);
                        break;
                    case JsonValueKind.String:
                        var s = v.GetString() ?? "";
                        int hash = s.IndexOf('#');
                        var path = hash < 0 ? s : s[..hash];
                        if (path.StartsWith("builtin:", StringComparison.Ordinal) || !path.Contains('/') || AssetTypes.ForFile(path) == null) break;
                        if (!owner.TryGetValue(path, out var pkg)) throw new BuildException($"{rel}: refers to '{path}', which no package holds");
                        if (pkg != self) deps.Add(pkg);
                        break;
                }
            }
            Walk(doc.RootElement);
        }
    }

    static void CheckCycles(List<AssetBundleManifest.BundleInfo> infos)
    {
        var byName = infos.ToDictionary(i => i.Name);
        var state = new Dictionary<string, int>();
        void Visit(string n, List<string> path)
        {
            if (state.GetValueOrDefault(n) == 2) return;
            if (state.GetValueOrDefault(n) == 1) throw new BuildException($"packages depend on each other: {string.Join(" -> ", path.Append(n))}");
            state[n] = 1;
            path.Add(n);
            foreach (var d in byName[n].Dependencies) Visit(d, path);
            path.RemoveAt(path.Count - 1);
            state[n] = 2;
        }
        foreach (var i in infos) Visit(i.Name, new List<string>());
    }

    static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        AtomicFile.WriteAllBytes(path, bytes);
        return true;
    }
}

public sealed class BuildException : Exception
{
    public BuildException(string message) : base(message) { }
}
