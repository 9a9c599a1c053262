using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tools.Lightmaps;

/// <summary>
/// The scene light-map tool's two steps, done on stored scene and prefab files so that no baker is needed here.
/// Before a bake every skinned renderer under a root gets a static "TmpMeshRender" child showing its mesh (bakers
/// see static meshes only); after it the child's light-map placement moves to the skinned renderer, the root's
/// <c>PrefabLightmapData</c> records the placements, and the child goes.
/// </summary>
public static class LightmapFiles
{
    const string TmpName = "TmpMeshRender";
    const string Skin = "SkinnedMeshRenderer", Mesh = "MeshRenderer", Data = "PrefabLightmapData", Tool = "SceneLightMap";

    /// <summary>Adds the static stand-ins; answers how many skinned renderers got one.</summary>
    public static int Ready(string path) => Rewrite(path, Ready);

    /// <summary>Moves the baked placements back; answers how many skinned renderers were restored.</summary>
    public static int Finish(string path) => Rewrite(path, Finish);

    static int Rewrite(string path, Func<JsonObject, int> step)
    {
        JsonObject doc;
        int n;
        try
        {
            doc = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject
                ?? throw new InvalidDataException($"{path}: the file is not a JSON object");
            n = step(doc);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"{path}: {e.Message}");
        }
        // written beside and moved over, so a failed write leaves the old file whole
        var tmp = path + ".tmp";
        try
        {
            File.WriteAllText(tmp, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
        return n;
    }

    static int Ready(JsonObject doc)
    {
        int n = 0;
        foreach (var (root, path) in Roots(doc, store: true))
            foreach (var w in Walk(root, path))
                if (Component(w.Node, Skin) is { } skin)
                {
                    AddStandIn(w.Node, skin);
                    n++;
                }
        return n;
    }

    static void AddStandIn(JsonObject node, JsonObject skin)
    {
        skin["enabled"] = false;
        var child = Child(node, TmpName);
        if (child == null)
        {
            child = new JsonObject { ["name"] = TmpName };
            Children(node).Add(child);
        }
        (Component(child, "MeshFilter") ?? AddComponent(child, "MeshFilter"))["sharedMesh"] = skin["sharedMesh"]?.DeepClone();
        (Component(child, Mesh) ?? AddComponent(child, Mesh))["sharedMaterial"] = skin["sharedMaterial"]?.DeepClone();
        child["static"] = true;
        child["position"] = new JsonArray(0, 0, 0);
        child["rotation"] = new JsonArray(0, 0, 0);
        child["scale"] = new JsonArray(1, 1, 1);
    }

    static int Finish(JsonObject doc)
    {
        int n = 0;
        foreach (var (root, path) in Roots(doc, store: false))
        {
            var skins = Walk(root, path).Where(w => Component(w.Node, Skin) != null).ToList();
            foreach (var w in skins) MoveBack(w.Node, Component(w.Node, Skin)!);
            n += skins.Count;
            // a root without skinned renderers keeps what it had: its record is refreshed only when it has one
            var data = Component(root, Data);
            if (skins.Count > 0) data ??= AddComponent(root, Data);
            if (data != null) Save(root, path, data);
        }
        return n;
    }

    static void MoveBack(JsonObject node, JsonObject skin)
    {
        skin["enabled"] = true;
        var child = Child(node, TmpName);
        if (child == null) return;
        if (Component(child, Mesh) is { } mr)
        {
            skin["lightmapIndex"] = Index(mr);
            skin["lightmapScaleOffset"] = ScaleOffset(mr);
        }
        Children(node).Remove(child);
    }

    // the placements of the skinned renderers (inactive ones too) and of the enabled, active mesh renderers
    static void Save(JsonObject root, string rootPath, JsonObject data)
    {
        var skins = new JsonArray();
        var meshes = new JsonArray();
        foreach (var w in Walk(root, rootPath))
        {
            if (Component(w.Node, Skin) is { } s && Index(s) != -1)
                skins.Add(new JsonObject { ["skin"] = Ref(w.Path), ["lightmapIndex"] = Index(s), ["lightmapOffsetScale"] = ScaleOffset(s) });
            if (w.Active && Component(w.Node, Mesh) is { } m && m["enabled"]?.GetValue<bool>() != false && Index(m) != -1)
                meshes.Add(new JsonObject { ["renderer"] = Ref(w.Path), ["lightmapIndex"] = Index(m), ["lightmapOffsetScale"] = ScaleOffset(m), ["mainClr"] = new JsonArray(0, 0, 0, 0) });
        }
        data["_skinrendererInfo"] = skins;
        data["_rendererInfo"] = meshes;
    }

    /// <summary>
    /// A scene's roots are its top objects that are active and not water, or the roots its light-map tool stored;
    /// the first "ready" stores them there. A prefab is its own single root, its references starting below it.
    /// </summary>
    static List<(JsonObject Node, string Path)> Roots(JsonObject doc, bool store)
    {
        if (doc["objects"] is not JsonArray objects) return IsRoot(doc) ? new() { (doc, "") } : new();
        var tops = objects.OfType<JsonObject>().ToList();
        var tool = tops.SelectMany(o => Walk(o, Name(o))).Select(w => Component(w.Node, Tool)).FirstOrDefault(c => c != null);
        if (tool?["roots"] is JsonArray { Count: > 0 } stored)
        {
            var found = new List<(JsonObject, string)>();
            foreach (var r in stored)
                if (r?["ref"]?.GetValue<string>() is { } p && Find(tops, p) is { } node) found.Add((node, p));
            return found;
        }
        var roots = tops.Where(IsRoot).Select(o => (o, Name(o))).ToList();
        if (store && tool != null) tool["roots"] = new JsonArray(roots.Select(r => (JsonNode)new JsonObject { ["ref"] = r.Item2 }).ToArray());
        return roots;
    }

    static bool IsRoot(JsonObject o) => !Name(o).Contains("water", StringComparison.Ordinal) && o["active"]?.GetValue<bool>() != false;

    readonly record struct Visit(JsonObject Node, string Path, bool Active);

    // the node and everything below it, inactive included, with the reference path of each
    static List<Visit> Walk(JsonObject root, string rootPath)
    {
        var list = new List<Visit>();
        void Go(JsonObject n, string p, bool active)
        {
            active &= n["active"]?.GetValue<bool>() != false;
            list.Add(new Visit(n, p, active));
            if (n["children"] is JsonArray kids)
                foreach (var k in kids.OfType<JsonObject>())
                    Go(k, p.Length == 0 ? Name(k) : p + "/" + Name(k), active);
        }
        Go(root, rootPath, true);
        return list;
    }

    static JsonObject? Find(List<JsonObject> tops, string path)
    {
        var parts = path.Split('/');
        var node = tops.FirstOrDefault(o => Name(o) == parts[0]);
        for (int i = 1; i < parts.Length && node != null; i++) node = Child(node, parts[i]);
        return node;
    }

    static string Name(JsonObject o) => o["name"]?.GetValue<string>() ?? "GameObject";

    static JsonArray Children(JsonObject o) => o["children"] as JsonArray ?? (JsonArray)(o["children"] = new JsonArray());

    static JsonObject? Child(JsonObject o, string name) => (o["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(k => Name(k) == name);

    static JsonObject? Component(JsonObject o, string type) =>
        (o["components"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => c["component"]?.GetValue<string>() == type);

    static JsonObject AddComponent(JsonObject o, string type)
    {
        var comps = o["components"] as JsonArray ?? (JsonArray)(o["components"] = new JsonArray());
        var c = new JsonObject { ["component"] = type };
        comps.Add(c);
        return c;
    }

    static int Index(JsonObject renderer) => renderer["lightmapIndex"]?.GetValue<int>() ?? -1;

    static JsonNode ScaleOffset(JsonObject renderer) => renderer["lightmapScaleOffset"]?.DeepClone() ?? new JsonArray(1, 1, 0, 0);

    static JsonObject Ref(string path) => new() { ["ref"] = path };
}
