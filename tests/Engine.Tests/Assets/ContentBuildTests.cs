/*
 * Checks the package build, from a content folder to files the engine can load again. ContentBuild
 * takes the content root and an output folder; Run takes the manifest's name and the package
 * plans, and either writes the packages and a manifest or throws a BuildException. The tests run
 * it over the repository's sample content and over small temporary folders, then look at its
 * counts, warnings or message. Where the output itself matters, it is loaded back through a
 * TestEngine.
 */
using Engine;
using Fixtures;
using PackageBuilder;
using Xunit;

namespace Engine.Tests.Assets;

public class ContentBuildTests
{
    /// <summary>
    /// The manifest name and the plans come from the sample's own build.json, so a change to that
    /// description changes what this builds.
    /// </summary>
    static ContentBuild.Result BuildRepoContent(string output)
    {
        var (manifest, packages) = ContentBuild.ReadDescription(Path.Combine(RepoPaths.Content, "build.json"));
        return new ContentBuild(RepoPaths.Content, output).Run(manifest, packages);
    }

    [Fact]
    public void The_sample_content_builds_and_its_first_scene_loads_from_packages()
    {
        using var e = new TestEngine();
        ProgramComponents.Register();
        var output = Path.Combine(e.DataDir, "AssetBundles");
        var result = BuildRepoContent(output);
        Assert.Empty(result.Warnings);
        var content = ContentPackages.Mount(output)!;
        Assert.Equal(new[] { "materials" }, content.Manifest.GetDirectDependencies("prefabs"));
        // The list is transitive and puts a dependency before what needs it: the scene uses
        // prefabs, which in turn use materials.
        Assert.Equal(new[] { "materials", "prefabs" }, content.Manifest.GetAllDependencies("scenes/first"));
        Assert.Contains("first", content.SceneNames);

        var scene = ContentPackages.LoadScene(output, "first");
        Assert.True(scene.isLoaded);
        // This count, like the object and material names below, is tied to the sample scene and
        // must be changed along with it.
        Assert.Equal(11, scene.rootCount);
        Assert.NotNull(Camera.main);
        Assert.Equal("gold", GameObject.Find("Pillar/Cap")!.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
        // The list shows the load order: the manifest package, named after the output folder, then
        // the dependencies, and the scene's package last. "shaders" is loaded too, although the
        // scene's dependencies do not list it.
        Assert.Equal(new[] { "AssetBundles", "shaders", "materials", "prefabs", "scenes/first" }, AssetBundle.GetAllLoadedAssetBundles().Select(b => b.name));
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void A_rebuild_rewrites_only_what_changed()
    {
        using var content = new ContentKit.Folder()
            .Add("materials/a.mat", """{ "color": [1, 0, 0] }""")
            .Add("prefabs/p.prefab", """{ "components": [ { "component": "MeshRenderer", "sharedMaterial": "materials/a.mat" } ] }""");
        // The output lies inside the content root, but the plans include only materials/ and
        // prefabs/, so built packages are not taken up as content.
        var output = Path.Combine(content.Root, "out");
        var plans = new List<ContentBuild.PackagePlan>
        {
            new("materials", new[] { "materials/" }, false, Array.Empty<string>(), true),
            new("prefabs", new[] { "prefabs/" }, false, Array.Empty<string>(), true),
        };
        // Three files: the two packages and the manifest.
        Assert.Equal(3, new ContentBuild(content.Root, output).Run("out", plans).Written);
        var again = new ContentBuild(content.Root, output).Run("out", plans);
        // Nothing is rewritten when the input is the same, which needs a build that gives the same
        // result on each run.
        Assert.Equal((0, 3), (again.Written, again.Unchanged));
        content.Add("materials/a.mat", """{ "color": [0, 1, 0] }""");
        // the material package and the manifest (its hash) change; the prefab package does not
        Assert.Equal(2, new ContentBuild(content.Root, output).Run("out", plans).Written);
    }

    /// <summary>
    /// A row holds the file to write, its text and a part of the expected message. The cases are a
    /// reference to a material no package holds, JSON that is cut off, and a scene among other
    /// assets.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "prefabs/p.prefab", """{ "components": [ { "component": "MeshRenderer", "sharedMaterial": "materials/missing.mat" } ] }""", "refers to 'materials/missing.mat', which no package holds" },
        { "prefabs/p.prefab", """{ "name": """, "not valid JSON" },
        { "materials/level.scene", """{ "objects": [] }""", "a scene package holds scenes only" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Content_faults_stop_the_build_with_the_file_named(string file, string text, string message)
    {
        // The sound files make the added one the only fault. A scene under materials/ falls into
        // the same plan as a.mat, and that mixture is what gets refused.
        using var content = new ContentKit.Folder().Add("materials/a.mat", "{}").Add("prefabs/ok.prefab", "{}").Add(file, text);
        var plans = new List<ContentBuild.PackagePlan>
        {
            new("materials", new[] { "materials/" }, false, Array.Empty<string>(), true),
            new("prefabs", new[] { "prefabs/" }, false, Array.Empty<string>(), true),
        };
        var ex = Assert.Throws<BuildException>(() => new ContentBuild(content.Root, Path.Combine(content.Root, "out")).Run("out", plans));
        Assert.Contains(message, ex.Message);
        // The message must name the faulty file, not just the package it belongs to.
        Assert.Contains(file, ex.Message);
    }

    [Fact]
    public void Descriptions_that_overlap_loop_or_leave_the_folder_are_refused()
    {
        using var content = new ContentKit.Folder().Add("a/x.txt", "x").Add("b/y.txt", "y");
        var output = Path.Combine(content.Root, "out");
        // Shorthand for a plan with one include path and the given dependencies.
        ContentBuild.PackagePlan P(string n, string inc, params string[] deps) => new(n, new[] { inc }, false, deps, true);
        // The folder "a/" already covers a/x.txt, so the file would land in two packages.
        Assert.Contains("is in both", Assert.Throws<BuildException>(() => new ContentBuild(content.Root, output).Run("m", new[] { P("one", "a/"), P("two", "a/x.txt") })).Message);
        Assert.Contains("depend on each other", Assert.Throws<BuildException>(() => new ContentBuild(content.Root, output).Run("m", new[] { P("one", "a/", "two"), P("two", "b/", "one") })).Message);
        // Both kinds of path are held in: an include may not climb out of the content folder, and
        // a package name, which becomes a file under the output folder, may not climb either.
        Assert.Contains("leaves the content folder", Assert.Throws<BuildException>(() => new ContentBuild(content.Root, output).Run("m", new[] { P("one", "../a/") })).Message);
        Assert.Contains("not a plain relative name", Assert.Throws<BuildException>(() => new ContentBuild(content.Root, output).Run("m", new[] { P("../one", "a/") })).Message);
    }

    [Fact]
    public void A_gltf_with_external_files_loads_from_a_folder_and_builds_into_one_entry()
    {
        using var content = new ContentKit.Folder();
        Directory.CreateDirectory(content.PathOf("models"));
        // Saving as .gltf puts the model's data in files beside the JSON; the count below makes
        // sure of that, or the test would prove nothing about external files.
        SharpGLTF.Schema2.ModelRoot.ParseGLB(ContentKit.SkinnedGlb()).SaveGLTF(content.PathOf("models/hero.gltf"));
        Assert.True(Directory.GetFiles(content.PathOf("models")).Length > 1);
        using var e = new TestEngine();
        var loose = ContentFolder.Mount(content.Root).Load<GameObject>("models/hero.gltf");
        Assert.NotNull(loose!.transform.Find("Armature/Hips/Spine"));

        var output = Path.Combine(e.DataDir, "out");
        // The plan names only the .gltf, so the build has to draw in the files it refers to. The
        // single asset name below shows that they do not become entries of their own.
        new ContentBuild(content.Root, output).Run("out", new[] { new ContentBuild.PackagePlan("models", new[] { "models/hero.gltf" }, false, Array.Empty<string>(), true) });
        var b = AssetBundle.LoadFromFile(Path.Combine(output, "models"))!;
        Assert.Equal(new[] { "models/hero.gltf" }, b.GetAllAssetNames());
        // The entry's short name with a clip type finds the clip inside the model, which keeps its
        // own name, "Wave".
        Assert.Equal("Wave", b.LoadAsset<AnimationClip>("hero")!.name);
        Assert.Empty(e.Log.Errors);

        // A package entry named as the loose file's own path reads from the package only, never from the disk.
        string onDisk = content.PathOf("models/hero.gltf");
        // The file goes in as it is, without the build's packing, so its references to outside
        // files remain.
        var forged = AssetBundle.LoadFromMemory(ContentKit.Package("forged", w => w.Add(onDisk, "GameObject", "gltf", File.ReadAllBytes(onDisk))))!;
        Assert.Null(forged.LoadAsset<GameObject>(onDisk));
        Assert.Contains(e.Log.Errors, m => m.Contains("a .gltf with external files can only be read from a folder"));
    }
}
