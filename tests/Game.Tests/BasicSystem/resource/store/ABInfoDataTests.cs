using Engine;
using Fixtures;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.store;

/// <summary>Bundle records: holds, links to main bundles, and the unload ripple down a dependency chain.</summary>
public class ABInfoDataTests
{
    static AssetBundle Open(string name) => AssetBundle.LoadFromMemory(ContentKit.Package(name, w => w.AddFile("t/" + name + ".txt", name)))!;

    static ABInfoData Record(string name, bool open = true)
    {
        var r = new ABInfoData();
        r.Init(name, open ? Open(name) : null);
        return r;
    }

    static bool Loaded(string name) => AssetBundle.GetAllLoadedAssetBundles().Any(b => b.name == name);

    [Fact]
    public void A_cleared_main_bundle_unloads_its_chain_until_a_held_record()
    {
        using var e = new TestEngine();
        // M needs D, D needs E; F is held and stops the ripple
        var m = Record("m");
        var d = Record("d");
        var x = Record("x");
        var f = Record("f");
        d.AddMainABInfo(m);
        x.AddMainABInfo(d);
        f.AddMainABInfo(x);
        f.AddRefrence(null);
        m.ClearOnNoRefrence();
        Assert.False(Loaded("m"));
        Assert.False(Loaded("d"));
        Assert.False(Loaded("x"));
        Assert.True(Loaded("f"));
        Assert.Empty(f.DynamicMainABInfoList);
        Assert.Equal("d", d.MapAbName);
        Assert.Single(d.MainABInfoList);
    }

    [Fact]
    public void Holds_and_links_decide_alone_and_only_on_a_clear_notice()
    {
        using var e = new TestEngine();
        var d = Record("d");
        Assert.Equal(1, d.AddRefrence(null));
        Assert.Equal(0, d.DescRefrence(null));
        Assert.Equal(-1, d.DescRefrence(null));
        Assert.True(d.IsNoRefrence());
        // no holds, but nobody told it: it stays loaded
        Assert.True(Loaded("d"));

        var m = Record("m");
        d.AddMainABInfo(null);
        d.AddMainABInfo(d);
        d.AddMainABInfo(m);
        d.AddMainABInfo(m);
        Assert.Single(d.MainABInfoList);
        Assert.False(d.IsNoRefrence());
    }

    [Fact]
    public void A_reinitialised_dependency_does_not_count_a_main_bundle_that_stayed_loaded()
    {
        using var e = new TestEngine();
        var m = Record("m");
        var d = Record("d");
        d.AddMainABInfo(m);
        d.AddRefrence(null);
        m.ClearOnNoRefrence();
        Assert.Empty(d.DynamicMainABInfoList);
        d.ClearOnNoRefrence();
        // the main bundle comes back while the dependency is down: not heard
        m.Init("m", Open("m"));
        d.Init("d", Open("d"));
        Assert.Empty(d.DynamicMainABInfoList);
        // the main bundle goes: the dependency's user list is empty, so it stays although nothing holds it
        m.ClearOnNoRefrence();
        Assert.True(Loaded("d"));
        // the main bundle comes again while the dependency is up: it counts again
        m.Init("m", Open("m"));
        Assert.Single(d.DynamicMainABInfoList);
    }

    [Fact]
    public void Pool_hooks_unload_on_return_and_only_forget_on_disposal()
    {
        using var e = new TestEngine();
        var m = Record("m");
        var d = Record("d");
        d.AddMainABInfo(m);
        m.AddRefrence(null);
        m.OnDespawm();
        Assert.False(Loaded("m"));
        Assert.False(Loaded("d"));
        Assert.Equal("", m.MapAbName);
        Assert.Equal(0, m.RefCount);

        var kept = Record("k");
        var bundle = kept.Bundle!;
        kept.OnDestroy();
        Assert.Null(kept.Bundle);
        Assert.True(Loaded("k"));
        bundle.Unload(true);
    }

    [Fact]
    public void A_record_handed_out_again_no_longer_hears_its_old_main_bundle()
    {
        using var e = new TestEngine();
        var m = Record("m");
        var d = Record("d");
        d.AddMainABInfo(m);
        d.OnDespawm();
        d.OnSpawm();
        d.Init("other", Open("other"));
        m.ClearOnNoRefrence();
        m.Init("m", Open("m"));
        Assert.Empty(d.DynamicMainABInfoList);
        m.ClearOnNoRefrence();
        Assert.True(Loaded("other"));
    }

    [Fact]
    public void Text_form_and_loaded_asset_names()
    {
        using var e = new TestEngine();
        var r = new ABInfoData();
        r.Init("a.ab", null);
        Assert.Equal("mapABName = a.ab bundle =  refCount = 0 request = ", r.ToString());
        r.Bundle = Open("a");
        r.AddRefrence(null);
        Assert.Equal("mapABName = a.ab bundle = a refCount = 1 request = ", r.ToString());
        r.AddLoadedAsset("x");
        r.AddLoadedAsset("x");
        Assert.True(r.HasLoadedAsset("x"));
        Assert.Single(r.GetLoadedAssets());
        // clearing one that is not initialised does nothing, not even its callbacks
        r.ClearOnNoRefrence();
        r.ClearOnNoRefrence();
        Assert.False(r.IsInited);
    }
}
