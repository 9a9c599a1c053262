using System.Text.Json.Nodes;
using Engine;
using Fixtures;
using Tools.Lightmaps;
using Xunit;

namespace Game.Tests.presentation.render.atmosphere;

/// <summary>The light-map tool's steps on a stored scene, with the bake itself done by hand in between.</summary>
public sealed class LightmapMoveTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test case a folder of its own, so cases neither see each other's files
    /// nor delete them.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lightmap-move", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The scene loader is given the parent folder and the bare name "baked", so the file has to
    /// lie in this subfolder.
    /// </summary>
    public LightmapMoveTests() => Directory.CreateDirectory(Path.Combine(_dir, "scenes"));

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Rig mixes an active skin, an inactive one and a plain mesh under one root. Ground has no
    /// skin at all, while river_water and Spare hold skins that must be passed over, one for its
    /// name and one for being inactive.
    /// </summary>
    const string Scene = """
        { "objects": [
            { "name": "Tools", "components": [ { "component": "SceneLightMap" } ] },
            { "name": "Rig", "children": [
                { "name": "Body", "components": [ { "component": "SkinnedMeshRenderer", "sharedMesh": "builtin:Cube" } ] },
                { "name": "Cape", "active": false, "components": [ { "component": "SkinnedMeshRenderer", "sharedMesh": "builtin:Sphere" } ] },
                { "name": "Floor", "components": [ { "component": "MeshFilter", "sharedMesh": "builtin:Plane" }, { "component": "MeshRenderer", "lightmapIndex": 0 } ] } ] },
            { "name": "Ground", "components": [ { "component": "MeshFilter", "sharedMesh": "builtin:Plane" }, { "component": "MeshRenderer", "lightmapIndex": 0 } ] },
            { "name": "river_water", "components": [ { "component": "SkinnedMeshRenderer", "sharedMesh": "builtin:Cube" } ] },
            { "name": "Spare", "active": false, "components": [ { "component": "SkinnedMeshRenderer", "sharedMesh": "builtin:Cube" } ] } ] }
        """;

    string Write(string text)
    {
        var path = Path.Combine(_dir, "scenes", "baked.scene");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Follows a slash-separated path of names from the top objects downwards. First throws when a
    /// name is missing, so a lost object fails the test at that point.
    /// </summary>
    static JsonObject Node(JsonNode doc, string path)
    {
        var parts = path.Split('/');
        var node = doc["objects"]!.AsArray().First(o => (string)o!["name"]! == parts[0])!;
        foreach (var p in parts.Skip(1)) node = node["children"]!.AsArray().First(o => (string)o!["name"]! == p)!;
        return node.AsObject();
    }

    /// <summary>
    /// Returns null when the node has no components or none of that type, which lets the tests
    /// assert absence as well as presence.
    /// </summary>
    static JsonObject? Comp(JsonObject node, string type) =>
        node["components"]?.AsArray().FirstOrDefault(c => (string)c!["component"]! == type)?.AsObject();

    [Fact]
    public void Ready_then_a_bake_then_finish_moves_the_placement_to_the_skins_and_the_scene_loads_it()
    {
        var path = Write(Scene);
        // The 2 stands for Body and Cape. Cape counts although it is inactive, because only the
        // top object's state decides.
        Assert.Equal(2, LightmapFiles.Ready(path));
        Assert.Equal(2, LightmapFiles.Ready(path)); // a second run reuses the stand-ins and the stored roots
        var doc = JsonNode.Parse(File.ReadAllText(path))!;
        // The object that carries the helper is itself a root, and the roots keep their order in
        // the file.
        Assert.Equal(new[] { "Tools", "Rig", "Ground" }, Comp(Node(doc, "Tools"), "SceneLightMap")!["roots"]!.AsArray().Select(r => (string)r!["ref"]!));
        var tmp = Node(doc, "Rig/Body/TmpMeshRender");
        Assert.Single(Node(doc, "Rig/Body")["children"]!.AsArray());
        Assert.False((bool)Comp(Node(doc, "Rig/Body"), "SkinnedMeshRenderer")!["enabled"]!);
        Assert.True((bool)tmp["static"]!);
        Assert.Equal("builtin:Cube", (string)Comp(tmp, "MeshFilter")!["sharedMesh"]!);
        Assert.Equal("builtin:Sphere", (string)Comp(Node(doc, "Rig/Cape/TmpMeshRender"), "MeshFilter")!["sharedMesh"]!);
        // water and inactive tops are not roots
        Assert.Null(Node(doc, "river_water")["children"]);
        Assert.Null(Node(doc, "Spare")["children"]);

        // the outside baker's part: placements on the static stand-ins (the cape was left out of the bake)
        var mr = Comp(tmp, "MeshRenderer")!;
        mr["lightmapIndex"] = 1;
        mr["lightmapScaleOffset"] = new JsonArray(0.5, 0.5, 0.25, 0);
        // Finish reads the file, not this document, so the edited placement must be on disk before
        // the call.
        File.WriteAllText(path, doc.ToJsonString());

        Assert.Equal(2, LightmapFiles.Finish(path));
        doc = JsonNode.Parse(File.ReadAllText(path))!;
        // The children array Ready added may stay in the file, but it must be empty.
        Assert.Null(Node(doc, "Rig/Body")["children"]!.AsArray().FirstOrDefault());
        Assert.Null(Comp(Node(doc, "Ground"), "PrefabLightmapData")); // no skins: left alone
        // No temporary sibling of the scene file may remain once Finish is done.
        Assert.False(File.Exists(path + ".tmp"));

        using var e = new TestEngine();
        // Component types have to be registered before loading, so that the names in the scene can
        // be turned into components.
        ComponentTypes.RegisterAssembly(typeof(PrefabLightmapData).Assembly);
        Assert.True(ContentFolder.LoadScene(_dir, "baked").isLoaded);
        Assert.Empty(e.Log.Errors);
        var body = GameObject.Find("Rig/Body")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.True(body.enabled);
        Assert.Equal(1, body.lightmapIndex);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0), body.lightmapScaleOffset);
        var data = GameObject.Find("Rig")!.GetComponent<PrefabLightmapData>()!;
        var skin = Assert.Single(data.GetSkinRenderInfo()!);
        Assert.Same(body, skin.skin);
        Assert.Equal(1, skin.lightmapIndex);
        // The root's record also covers plain mesh renderers below it that have a light-map index,
        // such as Floor with index 0.
        var floor = Assert.Single(data.GetRenderInfo()!);
        Assert.Same(GameObject.Find("Rig/Floor")!.GetComponent<MeshRenderer>(), floor.renderer);
    }

    [Theory]
    [InlineData("{ \"objects\": [ ")]
    [InlineData("[ 1, 2 ]")]
    [InlineData("{ \"objects\": [ { \"name\": 5 } ] }")]
    public void A_damaged_file_is_refused_naming_it_and_left_as_it_was(string text)
    {
        // The three inputs fail at different depths: text cut off in mid-array, valid JSON whose
        // top is not an object, and an object whose name is a number.
        var path = Write(text);
        var e = Assert.Throws<InvalidDataException>(() => LightmapFiles.Ready(path));
        Assert.Contains(path, e.Message);
        // Comparing the full text shows that the refusal came before anything was written.
        Assert.Equal(text, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
