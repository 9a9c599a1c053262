/*
 * Checks that the loader returns a text asset only when its type is asked for, and that closing
 * the scene package through the enumerator takes two steps while objects loaded from it stay
 * alive.
 */
using Engine;
using Fixtures;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.BasicSystem.config;

public class VLResLoadTests
{
    [Fact]
    public void The_one_name_load_gives_scene_objects_only()
    {
        using var e = new TestEngine();
        var file = Path.Combine(e.DataDir, "Resources", "cfg", "note.bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "n 1");
        IVLResLoad loader = new VLResLoad();

        // The file exists, so this null comes from leaving the type out; the next call finds the
        // same name.
        Assert.Null(loader.Load("cfg/note"));
        Assert.IsType<TextAsset>(loader.Load("cfg/note", typeof(TextAsset)));
        Assert.Null(loader.Load("cfg/missing", typeof(TextAsset)));
    }

    [Fact]
    public void The_scene_package_closes_a_step_later_and_its_loaded_objects_stay()
    {
        using var e = new TestEngine();
        var bundle = AssetBundle.LoadFromMemory(ContentKit.Package("scene", w => w.AddFile("a.bytes", "x")))!;
        var asset = bundle.LoadAsset<TextAsset>("a.bytes")!;
        var loader = new VLResLoad { m_wwwScene = bundle };

        var routine = loader.UnloadSceneABEnumerator();
        Assert.True(routine.MoveNext());
        // The first step leaves the bundle listed; after the second it is gone and the field is
        // null.
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());
        Assert.False(routine.MoveNext());
        Assert.Null(loader.m_wwwScene);
        Assert.DoesNotContain(bundle, AssetBundle.GetAllLoadedAssetBundles());
        Assert.True(asset.IsAlive());

        // nothing left to close
        loader.UnloadSceneAB();
        loader.UnInitialize();
    }
}
