/*
 * Loads scenes, prefabs and assets from content folders and packages, and checks both the objects
 * that result and the errors logged for bad content. Scene files are JSON that names component
 * types as strings and refers to assets by path and to objects by name. Content must be mounted or
 * its package loaded before a scene or asset is asked for. Faulty content is expected to give an
 * empty scene or null with a logged error, not an exception.
 */
using Engine;
using Engine.Tests.Assets;
using Fixtures;
using Xunit;

namespace Engine.Tests.Scenes;

public class ContentSceneTests
{
    /// <summary>
    /// Component names in scene files are looked up among registered types, so the registration has
    /// to run before any test here loads a scene.
    /// </summary>
    static ContentSceneTests()
    {
        ComponentTypes.Register(typeof(Fighter));
        ProgramComponents.Register();
    }

    [Fact]
    public void The_first_scene_of_the_sample_content_loads_and_draws()
    {
        using var e = new TestEngine();
        var scene = ContentFolder.LoadScene(RepoPaths.Content, "first");
        Assert.True(scene.isLoaded);
        Assert.Equal("first", SceneManager.GetActiveScene().name);
        var cam = Camera.main!;
        Assert.Equal(CameraClearFlags.SolidColor, cam.clearFlags);
        var light = Object.FindObjectOfType<Light>()!;
        Assert.Equal(LightType.Directional, light.type);
        // The comparison covers order as well as names, so adding, removing or moving a root
        // object in the sample scene means changing this list.
        Assert.Equal(new[] { "Main Camera", "Directional Light", "Ground", "Sample Wall", "Red Cube", "Green Sphere", "Pillar", "Sparks", "Terrain", "Pond", "Caption" }, scene.GetRootGameObjects().Select(g => g.name));
        var cap = GameObject.Find("Pillar/Cap")!;
        Assert.Equal("gold", cap.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
        e.Step();
        var renderers = Object.FindObjectsOfType<MeshRenderer>();
        Assert.Equal(8, renderers.Length);
        // the streamed corner (terrain and pond, x 128 to 256) lies outside the camera's view
        Assert.All(renderers, r => Assert.Equal(r.transform.position.X < 100, r.isVisible));
        // the sun casts the shadows, and the effect's sparks fade as they age
        Assert.Equal(LightShadows.Soft, light.shadows);
        var sparks = GameObject.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        for (int i = 0; i < 30; i++) e.Step();
        Assert.True(sparks.particleCount > 10, $"{sparks.particleCount} sparks");
        var live = new Particle[sparks.particleCount];
        sparks.GetParticles(live);
        // Alpha must equal the share of life left: a spark with 1 s left of 2 s has an alpha of
        // 0.5.
        Assert.All(live, p => Assert.Equal(p.remainingLifetime / p.startLifetime, p.GetCurrentColor(sparks).a, 3));
        // the fountain keeps clear of the sample screen's lines over the middle (the title, the status line, the
        // prompt; 1280 by 720 pixels from the top left), its sparks' glow with them
        var lines = new[] { (380f, 280f, 900f, 345f), (70f, 355f, 1210f, 410f), (470f, 450f, 810f, 500f) };
        // The sparks are read again after 60 more steps, since the particle count and positions
        // have changed and the earlier array is only a snapshot.
        for (int i = 0; i < 60; i++) e.Step();
        live = new Particle[sparks.particleCount];
        sparks.GetParticles(live);
        foreach (var p in live)
        {
            // Particle positions are relative to the system's transform, so they are taken to
            // world space before the camera projects them.
            var s = cam.WorldToScreenPoint(sparks.transform.TransformPoint(p.position));
            // Converts to a 1280 by 720 layout with y counted from the top, while screen points
            // count from the bottom. The centre of a screen of any size becomes (640, 360), which
            // would fall on the second line's box, grown by the glow of 30 to y 325 to 440.
            float x = s.X * 1280f / Screen.width, y = 720f - s.Y * 720f / Screen.height, glow = 30f;
            foreach (var (x0, y0, x1, y1) in lines)
                Assert.False(x > x0 - glow && x < x1 + glow && y > y0 - glow && y < y1 + glow, $"a spark at ({x:0}, {y:0}) over the line ({x0}, {y0}) to ({x1}, {y1})");
        }
        Assert.Empty(e.Log.Errors);
        Assert.DoesNotContain(e.Log.Messages, m => m.type == LogType.Warning);
    }

    [Fact]
    public void Scenes_load_from_scene_packages_with_fields_set_before_awake()
    {
        using var e = new TestEngine();
        // The list is static and outlives a test, so entries from earlier scenes are dropped
        // before the exact comparison below.
        Fighter.Awakened.Clear();
        var dir = Path.Combine(e.DataDir, "p");
        // This package holds the material and the prefab that the scene names by path, so it is
        // loaded before the scene that needs them.
        AssetBundle.LoadFromFile(ContentKit.WritePackage(dir, "things", w => w
            .AddFile("materials/steel.mat", """{ "color": "#808080" }""")
            .AddFile("prefabs/guard.prefab", """{ "name": "Guard", "components": [ { "component": "Fighter", "level": 3 } ] }""")));
        var scenes = AssetBundle.LoadFromFile(ContentKit.WritePackage(dir, "scenes/level1", w => w
            .AddFile("scenes/level1.scene", """
                { "objects": [ { "name": "Hero", "components": [ { "component": "Fighter", "level": 9, "weapon": { "ref": "Hero/Hand" }, "skin": "materials/steel.mat", "partner": { "ref": "Guard" } } ],
                                 "children": [ { "name": "Hand" } ] },
                               { "prefab": "prefabs/guard.prefab" } ] }
                """), scenes: true))!;
        Assert.True(scenes.isStreamedSceneAssetBundle);
        Assert.Equal(new[] { "scenes/level1.scene" }, scenes.GetAllScenePaths());
        Assert.Empty(scenes.GetAllAssetNames());
        Assert.True(SceneManager.CanLoad("level1"));

        var s = SceneManager.LoadScene("level1");
        Assert.Equal("level1", s.name);
        // The entries are recorded on Awake, so the level and the child's name in "Hero:9:Hand"
        // show that plain fields and object references were already set by then. The guard has no
        // weapon and gives "-".
        Assert.Equal(new[] { "Hero:9:Hand", "Guard:3:-" }, Fighter.Awakened);
        var hero = GameObject.Find("Hero")!.GetComponent<Fighter>()!;
        // The hero refers to the guard, which comes later in the file, so references can only be
        // resolved once all the objects exist.
        Assert.Same(GameObject.Find("Guard")!.GetComponent<Fighter>(), hero.partner);
        // Hex 80 is 128, so each channel of "#808080" is 128 / 255.
        Assert.Equal(new Color(128 / 255f, 128 / 255f, 128 / 255f, 1), hero.skin!.color);
        Assert.Empty(e.Log.Errors);

        scenes.Unload(false);
        Assert.False(SceneManager.CanLoad("level1"));
    }

    [Fact]
    public void Async_scene_loads_report_progress_and_finish()
    {
        using var content = new ContentKit.Folder().Add("scenes/quiet.scene", """{ "objects": [ { "name": "Only" } ] }""");
        using var e = new TestEngine();
        ContentFolder.Mount(content.Root);
        var op = SceneManager.LoadSceneAsync("quiet")!;
        Assert.False(op.isDone);
        // One step must not complete the load and three more must, so progress can be watched for
        // at least one frame.
        e.Step();
        Assert.InRange(op.progress, 0f, 0.99f);
        e.Step(3);
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("Only"));
    }

    [Fact]
    public void A_bad_scene_loads_empty_with_an_error_and_paths_stay_inside_the_folder()
    {
        using var content = new ContentKit.Folder()
            .Add("scenes/broken.scene", """{ "objects": [ { "name": "A" }, { "name": "B", "components": [ { "component": "Nope" } ] } ] }""")
            .Add("scenes/escape.scene", """{ "objects": [ { "name": "C", "components": [ { "component": "MeshRenderer", "sharedMaterial": "../outside.mat" } ] } ] }""");
        using var e = new TestEngine();
        ContentFolder.Mount(content.Root);
        var s = SceneManager.LoadScene("broken");
        Assert.True(s.isLoaded);
        // Object A is valid, but the unknown component on B empties the whole scene; a half-built
        // scene is not kept.
        Assert.Empty(s.GetRootGameObjects());
        Assert.Contains(e.Log.Errors, m => m.Contains("broken.scene") && m.Contains("unknown component type 'Nope'"));

        SceneManager.LoadScene("escape");
        Assert.Contains(e.Log.Errors, m => m.Contains("'../outside.mat' is refused"));
        // The refused path fails the object's scene as well: C is not left behind without its
        // material.
        Assert.Null(GameObject.Find("C"));
    }

    [Fact]
    public void Content_folder_assets_load_by_path_once()
    {
        using var content = new ContentKit.Folder().Add("materials/a.mat", """{ "color": [0, 0, 1] }""").Add("docs/readme.txt", "hi");
        using var e = new TestEngine();
        var cf = ContentFolder.Mount(content.Root);
        // Mounting the same root again gives the same folder object, so its loaded assets are
        // shared, as the repeated material load shows.
        Assert.Same(ContentFolder.Mount(content.Root), cf);
        var m = cf.Load<Material>("materials/a.mat")!;
        Assert.Same(m, cf.Load<Material>("materials/a.mat"));
        Assert.Equal("hi", cf.Load<TextAsset>("docs/readme.txt")!.text);
        // A missing file and an absolute path both give null to the caller.
        Assert.Null(cf.Load<Material>("materials/none.mat"));
        Assert.Null(cf.Load<Material>("/etc/passwd"));
    }
}

/// <summary>
/// Content that loops back on itself or leads out of its folder must end in null and, where the log
/// is checked, an error.
/// </summary>
public class ContentSafetyTests
{
    [Fact]
    public void A_prefab_that_contains_itself_is_an_error_not_a_crash()
    {
        using var e = new TestEngine();
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("loop", w => w
            .AddFile("prefabs/a.prefab", """{ "children": [ { "prefab": "prefabs/b.prefab" } ] }""")
            .AddFile("prefabs/b.prefab", """{ "children": [ { "prefab": "prefabs/a.prefab" } ] }""")))!;
        // Loading a needs b, which needs a again. The loader has to notice that a is still being
        // built, or the nesting would never end.
        Assert.Null(b.LoadAsset<GameObject>("a"));
        Assert.Contains(e.Log.Errors, m => m.Contains("refers to itself"));

        // The shortest loop, a prefab that is its own child, is tried through a content folder, so
        // that both ways of loading are covered.
        using var content = new ContentKit.Folder().Add("prefabs/self.prefab", """{ "children": [ { "prefab": "prefabs/self.prefab" } ] }""");
        Assert.Null(ContentFolder.Mount(content.Root).Load<GameObject>("prefabs/self.prefab"));
    }

    [Fact]
    public void A_link_out_of_the_content_folder_is_refused()
    {
        using var outside = new ContentKit.Folder().Add("secret.txt", "secret");
        using var content = new ContentKit.Folder().Add("ok.txt", "ok");
        // Both links lead to a file that exists, so null can't be explained by a missing target.
        // One link is the file itself and the other a directory on the way to it, so checking the
        // last part of the path alone would miss the second.
        File.CreateSymbolicLink(content.PathOf("link.txt"), outside.PathOf("secret.txt"));
        Directory.CreateSymbolicLink(content.PathOf("dirlink"), outside.Root);
        using var e = new TestEngine();
        var cf = ContentFolder.Mount(content.Root);
        Assert.Equal("ok", cf.Load<TextAsset>("ok.txt")!.text);
        Assert.Null(cf.Load<TextAsset>("link.txt"));
        Assert.Null(cf.Load<TextAsset>("dirlink/secret.txt"));
        // Each link gives its own refusal, and the ordinary file gives none.
        Assert.Equal(2, e.Log.Errors.Count(m => m.Contains("is refused")));
    }
}
