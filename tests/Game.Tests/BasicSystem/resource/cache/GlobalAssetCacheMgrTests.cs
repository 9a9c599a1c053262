/*
 * Runs the global cache manager against bundles written to disk, checking how caches are made from
 * configuration sections, cleaned over time, dumped by name and thrown away. GlobalCacheWorld sets
 * up the bundles, the asset map, the pools and the configuration, and resets the static state that
 * would otherwise carry over between tests. The manager makes a named cache when its property is
 * first read, so a test sets its hooks, hardware level or manifest before that read. Tests of the
 * periodic clean start from CleanWorld and then step the engine by hand.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.resource.loading;
using Xunit;
using Zorv;
using Zorv.ResourceSys;
using Zorv_Pool;

namespace Game.Tests.BasicSystem.resource.cache;

/// <summary>
/// The load world with a prefab "P" (p.ab) and seven textures "t0" ... "t6" (t0.ab ...), a cache configuration
/// and a fresh global cache manager with its own pool manager.
/// </summary>
public sealed class GlobalCacheWorld : IDisposable
{
    /// <summary>
    /// The braces are left out so that the same valid body can be put under any section name.
    /// </summary>
    public const string Lruk = "k:2,shorttermcapacity:20,longtermcapacity:20,shorttermsurvialsecond:0";

    /// <summary>
    /// Only the effect section turns on both debug switches and only the camera section shares the
    /// cache switch, so tests can tell a switch that was read from one that is merely off. The
    /// effect section may hold 30.5 seconds, while the missile section needs a whole number.
    /// </summary>
    public const string FullConfig =
        "GlobalTextureCache{" + Lruk + "};\n" +
        "SkillEffectCache{shorttermcapacity:20,shorttermsurvialsecond:30.5,comboshorttermsurvialsecond:5,debugcache:true,debugpool:true};\n" +
        "MissileObjectCache{shorttermcapacity:10,shorttermsurvialsecond:30,comboshorttermsurvialsecond:0};\n" +
        "AvatarEffecCache{" + Lruk + "};\nCameraRenderEffectCache{" + Lruk + ",debugcache:true};\nEquipCache{" + Lruk + "};\n" +
        "HeroCache{" + Lruk + "};\nFaceShapeCache{" + Lruk + "};\nLuaAtlasCache{" + Lruk + "};\n";

    public readonly LoadWorld W;
    public TestEngine E => W.E;
    public readonly pool_manager Pools = new();

    /// <summary>"P" is a white quad, so that a window test sees where its instances are.</summary>
    public GlobalCacheWorld(string config = FullConfig, IRenderBackend? backend = null, int width = 640, int height = 360)
    {
        W = new LoadWorld(backend, width, height);
        // The manager, both cache maps and the hooks are static and outlive a world, so they are
        // emptied before anything here can read a cache left by an earlier test.
        GlobalAssetCacheMgr.ResetForTests();
        AssetCacheMap._AssetCacheMap.Clear();
        ObjectCacheMap._ObjectCacheMap.Clear();
        GameKernelPools.Manager = Pools;
        KernelHooks.Reset();
        HardwareManager.ResetForTests();
        W.WriteBundle("p.ab", "p", b => {
            b.AddFile("t/white.mat", """{ "shader": "Unlit/Color", "color": [1, 1, 1, 1] }""");
            b.AddFile("t/p.prefab", """{ "name": "Spark", "components": [ { "component": "MeshFilter", "sharedMesh": "builtin:Quad" }, { "component": "MeshRenderer", "sharedMaterial": "t/white.mat" } ] }""");
        });
        // The map ties a name and type to a path and its bundles, so a request for texture "t0"
        // loads t/t0.png from t0.ab. Giving each texture its own bundle lets a test read from that
        // bundle's count whether the one texture is still held.
        var map = new List<(string, string, string[])> { (PathManager.ComposeAssetMapName("P", typeof(GameObject)), "t/p.prefab", new[] { "p.ab" }) };
        var png = ContentKit.Png(2, 2, new Color32(200, 10, 10, 255));
        for (int i = 0; i < 7; i++)
        {
            W.WriteBundle($"t{i}.ab", $"t{i}", b => b.AddFile($"t/t{i}.png", png));
            map.Add((PathManager.ComposeAssetMapName($"t{i}", typeof(Texture2D)), $"t/t{i}.png", new[] { $"t{i}.ab" }));
        }
        W.WriteMap(map.ToArray());
        Config(config);
    }

    public GlobalAssetCacheMgr Mgr => GlobalAssetCacheMgr.Instance;

    /// <summary>Replaces the cache configuration; the next lookup reads it.</summary>
    public void Config(string text)
    {
        W.F.Write(Path.Combine(E.DataDir, "Resources", "LocalConfig", "CacheConfig.bytes"), text);
        // Writing the file is not enough: the sections read earlier are dropped here so that the
        // next lookup goes to the new text.
        CacheConfigUtility.Clear();
    }

    public int Errors(string fragment) => E.Log.Errors.Count(m => m.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        // Tests assign these static hooks freely, so they go back to the engine's platform, no
        // scene load and no fight. The world is disposed last, after the caches that use its
        // bundles are gone.
        AssetCacheHooks.Platform = () => Application.platform;
        AssetCacheHooks.IsSceneLoading = () => false;
        AssetCacheHooks.IsHeroReadyFight = () => false;
        KernelHooks.Reset();
        HardwareManager.ResetForTests();
        GlobalAssetCacheMgr.ResetForTests();
        AssetCacheMap._AssetCacheMap.Clear();
        ObjectCacheMap._ObjectCacheMap.Clear();
        W.Dispose();
    }
}

public class GlobalAssetCacheMgrTests
{
    static string TextureSection(string name, bool valid) => name + "{" + (valid ? GlobalCacheWorld.Lruk : "k:x,shorttermcapacity:4,longtermcapacity:4,shorttermsurvialsecond:0") + "};";

    /// <summary>
    /// The iPhone choice is no simple threshold: levels 3 and 5 take the _H section, while 2 and 4
    /// take the plain iOS one. Android at level 5 keeps the base section.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 5, "GlobalTextureCache")]
    [InlineData(RuntimePlatform.IPhonePlayer, 2, "GlobalTextureCache_IOS")]
    [InlineData(RuntimePlatform.IPhonePlayer, 4, "GlobalTextureCache_IOS")]
    [InlineData(RuntimePlatform.IPhonePlayer, 3, "GlobalTextureCache_IOS_H")]
    [InlineData(RuntimePlatform.IPhonePlayer, 5, "GlobalTextureCache_IOS_H")]
    public void The_section_follows_platform_and_hardware_level_and_the_tag_stays(RuntimePlatform platform, int level, string section)
    {
        // only the expected section can make a cache: the others hold a K that does not read
        using var g = new GlobalCacheWorld(string.Concat(new[] { "GlobalTextureCache", "GlobalTextureCache_IOS", "GlobalTextureCache_IOS_H" }
            .Select(n => TextureSection(n, n == section))));
        // Platform and level must be set before TextureCache is read, because that first read
        // picks the section and makes the cache.
        AssetCacheHooks.Platform = () => platform;
        HardwareManager.Instance.TestLevel = level;

        var cache = g.Mgr.TextureCache;
        Assert.NotNull(cache);
        Assert.Equal("GlobalTextureCache", cache.Tag);
        Assert.True(g.E.Log.Contains($" current platform {platform} hwLevel = {(global::dataconfig.HardwareLevel)level} newName = {section} </color> "));
        // The asset cache keeps the base tag while the LRU-K cache inside it carries the chosen
        // section's name, so the dump is where both can be seen together.
        g.Mgr.LogAllAsset("GlobalTextureCache");
        Assert.True(g.E.Log.Contains("贴图缓存数据AssetCache=GlobalTextureCache所有资源如下："));
        Assert.True(g.E.Log.Contains("LRUKCache tag = " + section + ","));
        Assert.NotNull(g.Mgr.TextureCache!.GetSync("t0"));
    }

    /// <summary>
    /// A combat time that is present but unreadable ("soon") still gives a cache, whereas a missing
    /// combat key gives none. Rows that make a cache return early, so their error text is null.
    /// </summary>
    [Theory]
    [InlineData("shorttermcapacity:10,shorttermsurvialsecond:2.5,comboshorttermsurvialsecond:0", false, "'shorttermsurvialsecond' of the section 'MissileObjectCache' is \"2.5\"")]
    [InlineData("shorttermcapacity:-1,shorttermsurvialsecond:3,comboshorttermsurvialsecond:0", false, "'shorttermcapacity' of the section 'MissileObjectCache' is \"-1\"")]
    [InlineData("shorttermsurvialsecond:3,comboshorttermsurvialsecond:0", false, "the section 'MissileObjectCache' has no 'shorttermcapacity'")]
    [InlineData("shorttermcapacity:10,shorttermsurvialsecond:3", false, "the section 'MissileObjectCache' has no 'comboshorttermsurvialsecond'")]
    [InlineData("shorttermcapacity:10,shorttermsurvialsecond:3,comboshorttermsurvialsecond:soon", true, null)]
    [InlineData("shorttermcapacity:10,shorttermsurvialsecond:3,comboshorttermsurvialsecond:0", true, null)]
    public void The_missile_cache_needs_whole_seconds_and_every_key(string body, bool made, string? error)
    {
        // The effect section holds the same 2.5 seconds that the first missile row is refused for,
        // and its cache must still be made.
        const string effect = "SkillEffectCache{shorttermcapacity:10,shorttermsurvialsecond:2.5,comboshorttermsurvialsecond:0};";
        using var g = new GlobalCacheWorld(effect + "MissileObjectCache{" + body + "};");
        Assert.NotNull(g.Mgr.EffecetInfoCache);
        Assert.Equal(made, g.Mgr.MissileCache != null);
        if (made) return;

        // no cache is kept for a bad section: every read tries again, and says why once
        Assert.Null(g.Mgr.MissileCache);
        // The property has been read twice by now, once in the comparison with made and once just
        // above, and each failed read logs one error. The count is still 2 at the end because the
        // corrected section adds none.
        Assert.Equal(2, g.Errors(error!));
        // A refused section must not leave a pool registered under the tag.
        Assert.DoesNotContain(g.Pools.PoolDic.Keys, k => k == "MissileObject");
        g.Config(effect + "MissileObjectCache{shorttermcapacity:10,shorttermsurvialsecond:3,comboshorttermsurvialsecond:0};");
        var missiles = g.Mgr.MissileCache;
        Assert.NotNull(missiles);
        Assert.Same(missiles, g.Mgr.MissileCache);
        Assert.Equal(2, g.Errors(error!));
    }

    [Fact]
    public void A_missing_section_is_reported_by_the_reader_and_by_the_game_object_cache()
    {
        using var g = new GlobalCacheWorld("GlobalTextureCache{" + GlobalCacheWorld.Lruk + "};");
        Assert.Null(g.Mgr.EquipCache);
        Assert.Equal(1, g.Errors("The cacheconfig file has no data key = EquipCache. Please Check it!"));
        Assert.Equal(1, g.Errors("The config of cache 'EquipCache' is null! Please additive it to config file CacheConfig."));
        // This call looks the section up again, so the two error counts above are taken before it.
        // It gives null and adds no entry to the dictionary, not even an empty one.
        Assert.Null(g.Mgr.CreateGameObjectCache("Equip", true));
        Assert.Empty(g.Mgr.GameObjectCacheDic);
        Assert.Null(g.Mgr.EffecetInfoCache);
        Assert.Equal(1, g.Errors("The cacheconfig file has no data key = SkillEffectCache."));
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("soon", true)]
    [InlineData("5", false)]
    public void Only_a_combat_time_above_zero_keeps_buckets_in_the_combat_state(string combo, bool keptAfterSixSeconds)
    {
        using var g = new GlobalCacheWorld($"SkillEffectCache{{shorttermcapacity:20,shorttermsurvialsecond:30,comboshorttermsurvialsecond:{combo}}};");
        // The fight state has to hold before the handle is returned and while the frames run,
        // since it decides whether the combat time applies.
        AssetCacheHooks.IsHeroReadyFight = () => true;
        var cache = g.Mgr.EffecetInfoCache!;
        var handle = cache.GetSync("P")!;
        Assert.True(handle.HasAssign());
        Assert.True(cache.Return("P", handle));
        Assert.True(handle.bCache);

        // The steps cover six seconds, which is past the combat time of 5 but well short of the
        // normal 30. A bucket that is gone was therefore dropped by the combat time; with 0 or an
        // unreadable value no combat limit applies and it stays.
        g.E.Step(60);
        Assert.Equal(keptAfterSixSeconds, cache.GetClientNoRefBucket().ContainsKey("P"));
        // The bundle's count reads 1 while the idle bucket still holds it and -1 once it has been
        // let go.
        Assert.Equal(keptAfterSixSeconds ? 1 : -1, g.W.Count("p.ab"));
    }

    [Fact]
    public void Named_caches_are_made_from_their_sections_with_their_pools()
    {
        using var g = new GlobalCacheWorld();
        var m = g.Mgr;
        Assert.Same(m, GlobalAssetCacheMgr.Instance);

        var effects = m.EffecetInfoCache!;
        Assert.Equal("SkillEffectCache", effects.Tag);
        Assert.True(effects.EnableDebug);
        var fx = effects.GetSync("P")!;
        var fxPool = Assert.IsType<GatherObjectPool<NewEffectManager.PauseEffectInfo>>(g.Pools.PoolDic["SkillEffect"]);
        Assert.True(fxPool.IsDebug);
        // The gather pool holds one pool per asset name, and the limit belongs to that inner pool:
        // 200 for effects, 10 for missiles and for the scene objects below.
        Assert.Equal((true, 200), (fxPool["P"]!.bLimit, fxPool["P"]!.limitAmount));
        Assert.True(fx.transform!.gameObject.activeSelf);

        var missile = m.MissileCache!.GetSync("P")!;
        Assert.Equal("MissileObjectCache", m.MissileCache.Tag);
        Assert.False(m.MissileCache.EnableDebug);
        var missilePool = Assert.IsType<GatherObjectPool<MissileObject>>(g.Pools.PoolDic["MissileObject"]);
        Assert.Equal((true, 10), (missilePool["P"]!.bLimit, missilePool["P"]!.limitAmount));
        // Both caches load the same prefab, yet each has to hand out an instance of its own.
        Assert.NotSame(fx.transform.gameObject, missile.gameObject);

        // the scene-object caches: name = tag + "Cache", a gather instance pool under the tag
        foreach (var (cache, tag) in new[] { (m.AvatarEffectCache, "AvatarEffec"), (m.CameraRenderEffectCache, "CameraRenderEffect"), (m.EquipCache, "Equip"), (m.HeroCache, "Hero"), (m.FaceShapeCache, "FaceShape") })
        {
            Assert.NotNull(cache);
            Assert.Equal(tag + "Cache", cache.Tag);
            Assert.Same(cache, m.GameObjectCacheDic[tag + "Cache"]);
            Assert.Same(cache, AssetCacheMap._AssetCacheMap[tag + "Cache"]);
            var instance = cache.GetSync("P")!;
            var pool = Assert.IsType<GatherInstancePool<GameObject>>(g.Pools.PoolDic[tag]);
            Assert.Equal((true, 10), (pool["P"]!.bLimit, pool["P"]!.limitAmount));
            // An instance in use sits under the parent of its own inner pool, not at the scene
            // root.
            Assert.Same(pool["P"]!.m_parent, instance.transform.parent);
        }
        Assert.True(m.CameraRenderEffectCache!.EnableDebug);
        Assert.False(m.EquipCache!.EnableDebug);

        // a script's cache is made once, and without instances it has no pool
        var atlas = m.CreateGameObjectCache("LuaAtlas", false)!;
        Assert.Same(atlas, m.CreateGameObjectCache("LuaAtlas", false));
        Assert.False(g.Pools.PoolDic.ContainsKey("LuaAtlas"));
        // The text sought is the error for registering a tag twice, so its absence shows that the
        // repeated property reads above reused the caches already made.
        Assert.DoesNotContain(g.E.Log.Errors, e => e.Contains("重复创建"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Debug_switches_are_read_only_outside_release_builds(bool release)
    {
        using var g = new GlobalCacheWorld();
        // The manifest is in place before the first cache is read. The configuration asks for
        // debugging in both sections tested here, so a switch that is off can only be due to the
        // release flag.
        g.E.Manifest(release ? "{\"IsReleaseVer\":true}" : "{\"IsReleaseVer\":false}");
        Assert.Equal(!release, g.Mgr.EffecetInfoCache!.EnableDebug);
        Assert.Equal(!release, g.Pools.PoolDic["SkillEffect"].IsDebug);
        Assert.Equal(!release, g.Mgr.CameraRenderEffectCache!.EnableDebug);
    }

    [Fact]
    public void The_texture_cache_is_made_once_and_a_second_init_is_refused()
    {
        using var g = new GlobalCacheWorld();
        var mine = new LRUKCache<string, AssetCache<Texture2D>.Bucket>("mine", 2, 4, 4, 0f);
        // Handing in a cache before the first read fills the slot, so the property never turns to
        // the configuration; the missing "newName" line below proves it. The tag is still the
        // standard one, with "mine" only inside.
        g.Mgr.InitTextureCache(mine);
        var cache = g.Mgr.TextureCache!;
        Assert.Equal("GlobalTextureCache", cache.Tag);
        g.Mgr.LogAllAsset("GlobalTextureCache");
        Assert.True(g.E.Log.Contains("LRUKCache tag = mine,"));
        Assert.False(g.E.Log.Contains("newName = GlobalTextureCache"));

        // A second cache is not swapped in: the call logs an error and the first one stays in use.
        g.Mgr.InitTextureCache(new LRUKCache<string, AssetCache<Texture2D>.Bucket>("other", 2, 4, 4, 0f));
        Assert.Equal(1, g.Errors("The texture cache had init!"));
        Assert.Same(cache, g.Mgr.TextureCache);

        // once released, the property makes a new one from the configuration
        cache.Release();
        var again = g.Mgr.TextureCache;
        Assert.NotNull(again);
        Assert.NotSame(cache, again);
    }

    [Fact]
    public void Writing_an_object_cache_releases_the_one_it_replaces()
    {
        using var g = new GlobalCacheWorld();
        var old = g.Mgr.EffecetInfoCache!;
        var handle = old.GetSync("P")!;
        var mine = new ObjectCache<NewEffectManager.PauseEffectInfo, GameObject>(
            new LRUCacheWithTTL<string, ObjectCache<NewEffectManager.PauseEffectInfo, GameObject>.Bucket>("mine", 4, 30f, 0f),
            new GatherObjectPool<NewEffectManager.PauseEffectInfo>("mine"), "Mine", true, 0f);
        g.Mgr.EffecetInfoCache = mine;
        Assert.Same(mine, g.Mgr.EffecetInfoCache);
        // The handle was never returned, so replacing the cache destroys handles that are still in
        // use and lets go of their bundle too.
        Assert.True(handle.bDestroy);
        Assert.Equal(-1, g.W.Count("p.ab"));

        // Writing null empties the slot, and the next read makes a new cache from the
        // configuration instead of bringing back either earlier one.
        g.Mgr.EffecetInfoCache = null;
        var made = g.Mgr.EffecetInfoCache;
        Assert.NotNull(made);
        Assert.NotSame(mine, made);
        Assert.NotSame(old, made);
    }

    // five textures released before the start, one released without its asset (no time), one after the start
    static GlobalCacheWorld CleanWorld(out AssetCache<Texture2D> cache)
    {
        var g = new GlobalCacheWorld();
        g.E.Step();
        cache = g.Mgr.TextureCache!;
        for (int i = 0; i < 5; i++) Assert.True(cache.Return($"t{i}", cache.GetSync($"t{i}")));
        cache.GetSync("t5");
        // Returning by name alone records a time of -1, which keeps t5 out of the clean even
        // though it sits among the idle buckets.
        Assert.True(cache.Return("t5"));
        // From here the clean takes up to 3 names at every second step. It lists only names whose
        // release time is set and not later than this start, which gives t0 to t4.
        g.Mgr.StartCleanCache(2, 3);
        // The clock moves on so that t6 gets a release time past the start and is passed over.
        g.E.Clock.Advance(1);
        Assert.True(cache.Return("t6", cache.GetSync("t6")));
        Assert.Equal(-1f, cache.GetClientNoRefBucket()["t5"]);
        return g;
    }

    /// <summary>
    /// Names are sorted because a dictionary promises no order that the comparisons could rely on.
    /// </summary>
    static string[] Left(AssetCache<Texture2D> cache) => cache.GetClientNoRefBucket().Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_periodic_clean_takes_its_count_every_interval_then_moves_to_the_next_cache()
    {
        using var g = CleanWorld(out var cache);
        Assert.Equal(new[] { "t0", "t1", "t2", "t3", "t4" }, g.Mgr.m_cleanPathList);

        g.E.Step();
        Assert.Equal(7, cache.GetClientNoRefBucket().Count);
        // The second step completes the first interval and takes t0, t1 and t2, closing their
        // bundles. Two names are left on the list, so the clean stays on this cache; the fourth
        // step takes those and moves on.
        g.E.Step();
        Assert.Equal(new[] { "t3", "t4", "t5", "t6" }, Left(cache));
        Assert.Equal(new[] { -1, -1, -1, 1, 1 }, Enumerable.Range(0, 5).Select(i => g.W.Count($"t{i}.ab")));
        Assert.Equal(GlobalAssetCacheMgr.EnumCache.GlobalTextureCache, g.Mgr.m_cleanCacheType);

        g.E.Step();
        Assert.Equal(4, cache.GetClientNoRefBucket().Count);
        g.E.Step();
        Assert.Equal(new[] { "t5", "t6" }, Left(cache));
        Assert.Equal(GlobalAssetCacheMgr.EnumCache.EffecetInfoCache, g.Mgr.m_cleanCacheType);
        Assert.Equal((1, 1), (g.W.Count("t5.ab"), g.W.Count("t6.ab")));

        // the empty caches pass one per interval; the scripts' atlas cache does not exist, so the clean stops there
        g.E.Step(6);
        // Six steps are three intervals, each passing one cache that has nothing to clean,
        // beginning with the effect cache.
        Assert.Equal(GlobalAssetCacheMgr.EnumCache.EquipCache, g.Mgr.m_cleanCacheType);
        g.E.Step(2);
        Assert.Equal(GlobalAssetCacheMgr.EnumCache.None, g.Mgr.m_cleanCacheType);
        Assert.Equal(new[] { "t5", "t6" }, Left(cache));
    }

    [Fact]
    public void With_the_scripts_atlas_cache_the_clean_runs_through_every_cache()
    {
        using var g = CleanWorld(out _);
        var atlas = g.Mgr.CreateGameObjectCache("LuaAtlas", false)!;
        atlas.Return("P", atlas.GetSync("P"));
        // Two intervals use up the five textures and four more pass the caches in between, so
        // after six the clean stands at the atlas cache.
        g.E.Step(2 * 6);
        Assert.Equal(GlobalAssetCacheMgr.EnumCache.LuaAtlasCache, g.Mgr.m_cleanCacheType);
        // released after the start: its time lies past the start, so it stays
        Assert.Empty(g.Mgr.m_cleanPathList);
        g.E.Step(2 * 4);
        Assert.Equal(GlobalAssetCacheMgr.EnumCache.None, g.Mgr.m_cleanCacheType);
        Assert.True(atlas.GetClientNoRefBucket().ContainsKey("P"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_load_pauses_the_clean_and_its_release_ends_it(bool newLogic)
    {
        using var g = CleanWorld(out var cache);
        GlobalAssetCacheMgr.bUseNewCacheLogic = newLogic;
        Assert.True(g.E.Log.Contains("设置_bUseNewCacheLogic = " + newLogic));
        AssetCacheHooks.IsSceneLoading = () => true;
        // Ten steps are five intervals, enough to empty the texture list, yet nothing may move
        // while a scene loads.
        g.E.Step(10);
        Assert.Equal(7, cache.GetClientNoRefBucket().Count);
        Assert.Equal(GlobalAssetCacheMgr.EnumCache.GlobalTextureCache, g.Mgr.m_cleanCacheType);

        g.Mgr.ReleaseAllUnuseAsset();
        Assert.Equal(GlobalAssetCacheMgr.EnumCache.None, g.Mgr.m_cleanCacheType);
        Assert.Empty(g.Mgr.m_cleanPathList);
        Assert.Equal(newLogic, g.E.Log.Contains("关键日志，勿删CleanAllNoRefCache"));
        // Either way the periodic clean ends, but only the new logic also empties the cache. That
        // takes all 7 buckets, including t5 without a time and t6 released after the start, which
        // the periodic clean would have spared.
        Assert.Equal(newLogic ? 0 : 7, cache.GetClientNoRefBucket().Count);
        Assert.Equal(newLogic ? -1 : 1, g.W.Count("t0.ab"));
        AssetCacheHooks.IsSceneLoading = () => false;
        // With the scene load over, two more intervals pass. A clean that was merely paused would
        // take textures here, so the unchanged count shows that it was ended.
        g.E.Step(4);
        Assert.Equal(newLogic ? 0 : 7, cache.GetClientNoRefBucket().Count);
    }

    [Fact]
    public void Releasing_by_name_stops_the_clean_and_cleans_only_that_cache()
    {
        using var g = CleanWorld(out var cache);
        var equip = g.Mgr.EquipCache!;
        equip.Return("P", equip.GetSync("P"));
        g.Mgr.ReleaseUnuseAsset("GlobalTextureCache");
        Assert.Equal(GlobalAssetCacheMgr.EnumCache.None, g.Mgr.m_cleanCacheType);
        Assert.Empty(cache.GetClientNoRefBucket());
        Assert.True(equip.GetClientNoRefBucket().ContainsKey("P"));
        // The name has to match the full tag: "Equip" is the pool's key and selects nothing, while
        // "EquipCache" empties the idle buckets.
        g.Mgr.ReleaseUnuseAsset("Equip");
        Assert.True(equip.GetClientNoRefBucket().ContainsKey("P"));
        g.Mgr.ReleaseUnuseAsset("EquipCache");
        Assert.Empty(equip.GetClientNoRefBucket());
    }

    [Fact]
    public void A_changed_body_comes_from_the_hero_cache_and_goes_back_to_its_pool()
    {
        using var g = new GlobalCacheWorld();
        var models = new NS_SkillSys.HeroCacheBodyModels();
        var got = new List<GameObject?>();
        models.GetAsync("P", got.Add);
        // The first load finishes in a later frame, so the loop steps until the callback has run
        // and gives up after 5 frames.
        for (int i = 0; i < 5 && got.Count == 0; i++) g.E.Step();
        var body = Assert.Single(got)!;
        models.Return("P", body);
        var pool = (GatherInstancePool<GameObject>)g.Pools.PoolDic["Hero"];
        Assert.Equal(1, pool["P"]!.DespawnedCount);
        // the next change takes the same object, without a load
        models.GetAsync("P", got.Add);
        // No frame runs between the request and this check, so with an idle instance at hand the
        // callback must be called within GetAsync itself.
        Assert.Same(body, got[1]);
    }

    [Fact]
    public void Clearing_unreferenced_assets_destroys_idle_instances_and_keeps_the_pools()
    {
        using var g = new GlobalCacheWorld();
        var hero = g.Mgr.HeroCache!;
        var a = hero.GetSync("P")!;
        var b = hero.GetSync("P")!;
        hero.Return("P", a);
        var pool = (GatherInstancePool<GameObject>)g.Pools.PoolDic["Hero"];
        Assert.Equal(1, pool["P"]!.DespawnedCount);

        // At this point a is idle and b is in use under the same name. The clean may destroy only
        // a, and must leave the bucket with its one reference and the pool that b will go back to.
        g.Mgr.CleanAllNoRefCache();
        // The step lets the destruction take effect before the instance is compared with null.
        g.E.Step();
        Assert.True(a == null);
        Assert.True(b != null && b.activeSelf);
        Assert.Same(pool, g.Pools.PoolDic["Hero"]);
        Assert.Equal((1, 0), (pool["P"]!.SpawnedCount, pool["P"]!.DespawnedCount));
        Assert.Equal(1, hero.GetClientRefBucket()["P"].RefCount);
    }

    /// <summary>
    /// The accepted names are not always the tags: "AvatarEffectCache" selects the cache tagged
    /// AvatarEffecCache, and the camera cache answers only to "CameraRenderEffect". Their own full
    /// tags select nothing, just like an empty or null name.
    /// </summary>
    [Theory]
    [InlineData("GlobalTextureCache", "贴图缓存数据AssetCache=GlobalTextureCache所有")]
    [InlineData("SkillEffectCache", "子弹特效缓存数据ObjectCache=SkillEffectCache所有")]
    [InlineData("MissileObjectCache", "技能特效缓存数据ObjectCache=MissileObjectCache所有")]
    [InlineData("AvatarEffectCache", "时装特效数据AssetCache=AvatarEffecCache所有")]
    [InlineData("CameraRenderEffect", "基础脸型模型数据AssetCache=CameraRenderEffectCache所有")]
    [InlineData("EquipCache", "时装特效数据AssetCache=EquipCache所有")]
    [InlineData("HeroCache", "英雄模型数据AssetCache=HeroCache所有")]
    [InlineData("FaceShapeCache", "基础脸型模型数据AssetCache=FaceShapeCache所有")]
    [InlineData("CameraRenderEffectCache", null)]
    [InlineData("AvatarEffecCache", null)]
    [InlineData("LuaAtlasCache", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Name_based_dumps_select_by_the_table(string? name, string? line)
    {
        using var g = new GlobalCacheWorld();
        g.Mgr.LogAllAsset(name!);
        // Both calls go through a name table, and a selected cache that does not exist yet is made
        // on the way. Empty maps afterwards therefore prove that neither call matched the name.
        g.Mgr.CacheLog(name!, true);
        if (line != null)
        {
            Assert.True(g.E.Log.Contains(line));
            return;
        }
        Assert.DoesNotContain(g.E.Log.Messages, m => m.message.Contains("所有资源如下"));
        // nothing was made for a name outside the table
        Assert.Empty(AssetCacheMap._AssetCacheMap);
        Assert.Empty(ObjectCacheMap._ObjectCacheMap);
    }

    [Fact]
    public void The_scripts_atlas_cache_is_selected_once_it_exists()
    {
        using var g = new GlobalCacheWorld();
        // A dump does not make this cache as it does the others, so it has to be created first;
        // without this line the same name selects nothing.
        g.Mgr.CreateGameObjectCache("LuaAtlas", false);
        g.Mgr.LogAllAsset("LuaAtlasCache");
        Assert.True(g.E.Log.Contains("贴图数据AssetCache=LuaAtlasCache所有"));
    }

    [Fact]
    public void Cache_log_selects_the_camera_cache_by_its_tag_alone()
    {
        using var g = new GlobalCacheWorld();
        g.Mgr.CacheLog("CameraRenderEffectCache", false);
        // Selecting a cache would have made it, so its absence from the dictionary shows that the
        // name was not matched at all.
        Assert.False(g.Mgr.GameObjectCacheDic.ContainsKey("CameraRenderEffectCache"));
        Assert.False(g.E.Log.Contains("AssetCache : Current assign count"));

        g.Mgr.CacheLog("CameraRenderEffect", false);
        Assert.True(g.Mgr.GameObjectCacheDic.ContainsKey("CameraRenderEffectCache"));
        Assert.True(g.E.Log.Contains("CameraRenderEffectCache AssetCache : Current assign count = 0."));
    }

    [Fact]
    public void A_forced_clean_empties_every_registry_and_the_next_read_makes_a_new_cache()
    {
        using var g = new GlobalCacheWorld();
        var equip = g.Mgr.EquipCache!;
        var part = equip.GetSync("P")!;
        var fx = g.Mgr.EffecetInfoCache!.GetSync("P")!;
        var atlas = g.Mgr.CreateGameObjectCache("LuaAtlas", false)!;
        var cleared = new List<string>();
        equip.AddOnCacheClearCB(() => cleared.Add("equip"));

        // The forced clean ignores references: part and fx were never returned and are destroyed
        // all the same, the clear callback runs once, and no pool or open bundle remains.
        g.Mgr.ForceCleanAllCache();
        g.E.Step();
        Assert.Equal(new[] { "equip" }, cleared);
        Assert.True(part == null);
        Assert.True(fx.bDestroy);
        Assert.Empty(AssetCacheMap._AssetCacheMap);
        Assert.Empty(ObjectCacheMap._ObjectCacheMap);
        Assert.Empty(g.Mgr.GameObjectCacheDic);
        Assert.Empty(g.Pools.PoolDic);
        Assert.Empty(LoadWorld.OpenPackages());

        // The manager itself stays usable: the next read makes a new cache and registers it under
        // the same tag, which is free again because the maps were emptied.
        var again = g.Mgr.EquipCache!;
        Assert.NotSame(equip, again);
        Assert.Same(again, AssetCacheMap._AssetCacheMap["EquipCache"]);
        Assert.Same(again, g.Mgr.GameObjectCacheDic["EquipCache"]);
        Assert.NotNull(again.GetSync("P"));
        Assert.NotSame(atlas, g.Mgr.CreateGameObjectCache("LuaAtlas", false));
        Assert.NotSame(fx, g.Mgr.EffecetInfoCache!.GetSync("P"));
    }

    [Fact]
    public void A_cache_released_by_a_script_is_not_handed_out_again()
    {
        using var g = new GlobalCacheWorld();
        var equip = g.Mgr.EquipCache!;
        equip.Release();
        // Release was called on the cache directly, past the manager, so the property has to
        // notice that its cache is dead and put a new one in the dictionary.
        var again = g.Mgr.EquipCache!;
        Assert.NotSame(equip, again);
        Assert.Same(again, g.Mgr.GameObjectCacheDic["EquipCache"]);
        Assert.NotNull(again.GetSync("P"));
        // the released one stays registered, so the new one registers under another key
        Assert.Equal(1, g.Errors("tag = EquipCache重复创建"));
    }

    [Fact]
    public void The_scripts_reach_the_manager_its_flags_and_the_pool_keys()
    {
        using var g = new GlobalCacheWorld();
        using var lua = new NLua.Lua();
        // Binding comes before the script, which finds the manager only through the global names
        // set up here.
        LuaBinder.Bind(lua);
        lua.DoString("""
            local m = GlobalAssetCacheMgr.Instance
            m:OpenRevertInvaildAssetMode(true)
            key = GlobalAssetCacheMgr.POOL_CULL_DELAY
            GlobalAssetCacheMgr.bUseNewCacheLogic = false
            texture = m.TextureCache.Tag
            """);
        // The script changed real state: its method call and its write to the static flag are both
        // seen from C#, and its globals can be read back by name.
        Assert.True(g.Mgr.OpenAssetCacheRevertMode);
        Assert.Equal("pool_cull_delay", lua["key"]);
        Assert.False(GlobalAssetCacheMgr.bUseNewCacheLogic);
        Assert.Equal("GlobalTextureCache", lua["texture"]);
        // the scripts see the members they are given, no others
        Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => lua.DoString("return GlobalAssetCacheMgr.Instance.EquipCache"));
        // A member that was not given to the scripts raises a Lua error when read, where a plain
        // table would quietly return nil.
        Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => lua.DoString("return GlobalAssetCacheMgr.K"));
    }
}
