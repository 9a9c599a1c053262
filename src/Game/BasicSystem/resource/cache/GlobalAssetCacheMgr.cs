/*
 * Builds caches on demand and cleans them together. A property read goes from the cache name to
 * its platform section, then to a replacement strategy, a pool where one is needed, and the cache
 * itself, which stays in a field until its clear callback empties that field. Bulk cleans walk the
 * global cache maps first and the pools after them. The periodic clean is a small state machine:
 * StartCleanCache collects paths, LateUpdate eliminates them in batches and steps through
 * EnumCache, and StopCleanCache resets it. The first read of Instance registers the manager for
 * that late beat.
 */
using System.Globalization;
using dataconfig;
using Engine;
using Zorv;
using Zorv_Pool;

/// <summary>
/// The process-wide owner of the named asset and object caches. Each cache is made on first use with the sizes of
/// its section in the cache configuration, picked by platform and hardware level. Besides, cleaning over all caches
/// at once: forced at kernel shutdown, the unreferenced assets at every scene load, and a clean that the scripts
/// start and that is spread over frames in the late beat.
/// </summary>
/// <remarks>
/// A cache whose section is missing, lacks a key or holds a number that does not read is not made: its property
/// answers null, the error is logged, and the next read tries again (an updated configuration takes effect then).
/// </remarks>
public class GlobalAssetCacheMgr : ILateUpdate
{
    /// <summary>The caches in the order of the periodic clean.</summary>
    public enum EnumCache
    {
        GlobalTextureCache = 0,
        EffecetInfoCache = 1,
        MissileObjectCache = 2,
        AvatarEffectCache = 3,
        EquipCache = 4,
        LuaAtlasCache = 5,
        HeroCache = 6,
        FaceShapeCache = 7,
        CameraRenderEffectCache = 8,
        /// <summary>
        /// Must stay last and directly after the final cache: the periodic clean adds 1 to the
        /// current value and ends when it arrives here. A new cache goes before it, with a case in
        /// GetCacheByCacheEnum.
        /// </summary>
        None = 9,
    }

    // keys of the cache configuration that the manager reads
    public const string K = "k";
    /// <summary>
    /// The short-term capacity of the asset caches, and the whole capacity of the object caches,
    /// which have no long-term level.
    /// </summary>
    public const string SHORT_CAPACITY = "shorttermcapacity";
    public const string LONG_CAPACITY = "longtermcapacity";
    /// <summary>
    /// The spelling is part of the key and has to match the configuration file, here and in the
    /// combo key below.
    /// </summary>
    public const string SHORT_SURVIAL_TIME = "shorttermsurvialsecond";
    /// <summary>
    /// Only the object caches read it. It has to be present, though text that is not a number
    /// counts as 0.
    /// </summary>
    public const string COMBO_SHORT_SURVIAL_TIME = "comboshorttermsurvialsecond";
    /// <summary>
    /// On only when the value is exactly "true"; "True" or "1" leaves it off. The same goes for the
    /// pool key below.
    /// </summary>
    public const string DEBUG_CACHE = "debugcache";
    public const string DEBUG_POOL = "debugpool";

    // pool keys that only the scripts read
    public const string POOL_BOPENDEAD = "pool_dead_bopen";
    public const string POOL_DEADTIME = "pool_dead_time";
    public const string POOL_INTERVALTIME = "pool_dead_intervaltime";
    public const string POOL_DEADREMAIN = "pool_dead_remain";
    public const string POOL_BPRECREATE = "pool_pre_bcreate";
    public const string POOL_PREFRAME = "pool_pre_frame";
    public const string POOL_PREDELAY = "pool_pre_delay";
    public const string POOL_PRECREATE_AMOUNT = "pool_pre_create_amount";
    public const string POOL_LIMIT_BOPEN = "pool_limit_bopen";
    public const string POOL_LIMIT_AMOUNT = "pool_limit_amount";
    public const string POOL_CULL_BOPEN = "pool_cull_bopen";
    public const string POOL_CULL_THRESHOLD = "pool_cull_threshold";
    public const string POOL_CULL_MAXPERPASS = "pool_cull_maxperpass";
    public const string POOL_CULL_DELAY = "pool_cull_delay";

    const string TextureCacheName = "GlobalTextureCache";
    const string EffectCacheName = "SkillEffectCache";
    const string MissileCacheName = "MissileObjectCache";
    const string LuaAtlasCacheName = "LuaAtlasCache";
    /// <summary>
    /// Appended to a tag to form the cache name, while the pool is registered under the bare tag:
    /// the cache "EquipCache" uses the pool "Equip".
    /// </summary>
    const string CacheSuffix = "Cache";
    // eleven letters: the section and the cache are "AvatarEffecCache"
    const string AvatarEffectTag = "AvatarEffec";
    const string CameraRenderEffectTag = "CameraRenderEffect";
    const string EquipTag = "Equip";
    const string HeroTag = "Hero";
    const string FaceShapeTag = "FaceShape";

    /// <summary>
    /// Switches a pool's limit on and sets it to 200; used for the skill effect pool.
    /// </summary>
    static readonly LimitSetter s_limit200 = (ref bool on, ref int amount) => { on = true; amount = 200; };
    /// <summary>
    /// The limit of 10 for the missile pool and for the pool of each instantiable scene-object
    /// cache.
    /// </summary>
    static readonly LimitSetter s_limit10 = (ref bool on, ref int amount) => { on = true; amount = 10; };

    static GlobalAssetCacheMgr? _inst;
    static bool _bUseNewCacheLogic = true;

    /// <summary>
    /// This field and the cache fields below are null until the first successful read of their
    /// property, and null again once the cache has been cleared.
    /// </summary>
    AssetCache<Texture2D>? m_TextureCache;
    ObjectCache<NewEffectManager.PauseEffectInfo, GameObject>? m_EffectInfoCache;
    ObjectCache<MissileObject, GameObject>? m_missileCache;
    AssetCache<GameObject>? m_avatarEffectCache;
    AssetCache<GameObject>? m_cameraRenderEffectCache;
    AssetCache<GameObject>? m_equipCache;
    AssetCache<GameObject>? m_heroCache;
    AssetCache<GameObject>? m_faceShapeCache;
    /// <summary>
    /// Keyed by the full cache name, such as "HeroCache". It also holds caches that scripts request
    /// under tags without a property here.
    /// </summary>
    Dictionary<string, AssetCache<GameObject>>? m_gameObjectCacheDic;

    /// <summary>Set by the scripts; nothing reads it.</summary>
    public bool OpenAssetCacheRevertMode;

    /// <summary>
    /// The cut-off of the running clean: only paths stamped at or before this time are collected.
    /// </summary>
    internal float m_startTime;
    internal int m_frameInterval;
    internal int m_cleanCountOneFrame;
    /// <summary>
    /// Frames counted since the last batch; frames spent loading a scene do not count.
    /// </summary>
    internal int m_frameCounter;
    internal int m_cleanCounter;
    /// <summary>
    /// Index in m_cleanPathList of the next path to eliminate. It survives between batches, which
    /// is how a long list is spread over frames.
    /// </summary>
    internal int m_cleanOverIndex;
    internal EnumCache m_cleanCacheType = EnumCache.None;
    // the keys of a no-reference map, so already distinct; a list keeps them in the order collected
    internal readonly List<string> m_cleanPathList = new();

    GlobalAssetCacheMgr()
    {
    }

    public static GlobalAssetCacheMgr Instance
    {
        get
        {
            if (_inst != null) return _inst;
            _inst = new GlobalAssetCacheMgr();
            // Without this registration LateUpdate would not run and a started clean would make no
            // progress.
            UpdatableRunner.Instance.AddLateUpdate(_inst);
            return _inst;
        }
    }

    /// <summary>While false, the release of unreferenced assets (also at scene loads) does nothing.</summary>
    public static bool bUseNewCacheLogic
    {
        get => _bUseNewCacheLogic;
        set
        {
            ReleaseLogger.Log("GlobalAssetCacheMgr", 2, "Admin", string.Format("设置_bUseNewCacheLogic = {0}", value));
            _bUseNewCacheLogic = value;
        }
    }

    /// <summary>Forgets the manager and the flag (tests start from a clean process state).</summary>
    internal static void ResetForTests()
    {
        // The old manager has to leave the late beat first, or it would go on being called beside
        // its successor.
        if (_inst != null && UpdatableRunner.Exists) UpdatableRunner.Instance.RemoveLateUpdate(_inst);
        _inst = null;
        _bUseNewCacheLogic = true;
    }

    // ---- the named caches --------------------------------------------------------------------------------

    public AssetCache<Texture2D>? TextureCache
    {
        get
        {
            // Tests the field and returns early, so the configuration is read only while no cache
            // exists.
            if (m_TextureCache != null) return m_TextureCache;
            var cfg = GetCfgWithCacheName(TextureCacheName);
            var strategy = MakeLRUK<Texture2D>(TextureCacheName, cfg);
            // A null cfg also ends here, because MakeLRUK answers null for it; that is why cfg!
            // holds below.
            if (strategy == null) return null;
            var cache = MakeTextureCache(strategy);
            SetDebug(cache, cfg!);
            return cache;
        }
    }

    /// <summary>Makes the texture cache over a replacement cache of the caller's; refused when it exists.</summary>
    public void InitTextureCache(IEliminateCache<string, AssetCache<Texture2D>.Bucket> cachestrategy)
    {
        // Looks at the field, not the property, as reading the property would make the default
        // cache. For the same reason this call has to come before the first read of TextureCache.
        if (m_TextureCache != null)
        {
            Engine.Debug.LogError("The texture cache had init!");
            return;
        }
        if (cachestrategy == null)
        {
            Engine.Debug.LogError("InitTextureCache: no replacement cache was given; the texture cache is not made.");
            return;
        }
        MakeTextureCache(cachestrategy);
    }

    AssetCache<Texture2D> MakeTextureCache(IEliminateCache<string, AssetCache<Texture2D>.Bucket> strategy)
    {
        // Textures are shared and not instantiated, so the cache gets no instance pool.
        var cache = new AssetCache<Texture2D>(TextureCacheName, strategy, false, null, 0);
        cache.AddOnCacheClearCB(() =>
        {
            // Only the cache still in the field may empty it; a late callback from an older one
            // leaves its successor alone.
            if (ReferenceEquals(m_TextureCache, cache)) m_TextureCache = null;
        });
        return m_TextureCache = cache;
    }

    public ObjectCache<NewEffectManager.PauseEffectInfo, GameObject>? EffecetInfoCache
    {
        // A survival time with a fraction, such as 2.5, is accepted here. A failed creation leaves
        // null in the field, so the next read tries again.
        get => m_EffectInfoCache ??= MakeObjectCache<NewEffectManager.PauseEffectInfo>(EffectCacheName, "SkillEffect", s_limit200, wholeSeconds: false, () => m_EffectInfoCache, () => m_EffectInfoCache = null);
        set
        {
            // The old cache goes while it is still in the field. Its callback may set the field to
            // null, and the assignment afterwards has the last word.
            m_EffectInfoCache?.Release();
            m_EffectInfoCache = value;
        }
    }

    public ObjectCache<MissileObject, GameObject>? MissileCache
    {
        // Unlike the effect cache, this one needs a survival time in whole seconds: "2.5" is
        // logged as an error and no cache is made.
        get => m_missileCache ??= MakeObjectCache<MissileObject>(MissileCacheName, "MissileObject", s_limit10, wholeSeconds: true, () => m_missileCache, () => m_missileCache = null);
        set
        {
            m_missileCache?.Release();
            m_missileCache = value;
        }
    }

    public AssetCache<GameObject>? AvatarEffectCache => m_avatarEffectCache ??= MakeSceneObjectCache(AvatarEffectTag, () => m_avatarEffectCache, () => m_avatarEffectCache = null);

    public AssetCache<GameObject>? CameraRenderEffectCache => m_cameraRenderEffectCache ??= MakeSceneObjectCache(CameraRenderEffectTag, () => m_cameraRenderEffectCache, () => m_cameraRenderEffectCache = null);

    public AssetCache<GameObject>? EquipCache => m_equipCache ??= MakeSceneObjectCache(EquipTag, () => m_equipCache, () => m_equipCache = null);

    public AssetCache<GameObject>? HeroCache => m_heroCache ??= MakeSceneObjectCache(HeroTag, () => m_heroCache, () => m_heroCache = null);

    public AssetCache<GameObject>? FaceShapeCache => m_faceShapeCache ??= MakeSceneObjectCache(FaceShapeTag, () => m_faceShapeCache, () => m_faceShapeCache = null);

    public Dictionary<string, AssetCache<GameObject>> GameObjectCacheDic => m_gameObjectCacheDic ??= new Dictionary<string, AssetCache<GameObject>>();

    /// <summary>
    /// Adds a second clear callback to the one from CreateGameObjectCache: that one removes the
    /// dictionary entry, this one empties the property's field. Both are needed, or a cleared cache
    /// would still be handed out by one of the two ways. held and forget stand for the field, since
    /// a lambda cannot capture a ref parameter.
    /// </summary>
    AssetCache<GameObject>? MakeSceneObjectCache(string tag, Func<AssetCache<GameObject>?> held, Action forget)
    {
        var cache = CreateGameObjectCache(tag, true);
        cache?.AddOnCacheClearCB(() =>
        {
            // a cache that a later one has replaced does not take the new one with it
            if (ReferenceEquals(held(), cache)) forget();
        });
        return cache;
    }

    /// <summary>The scene-object cache named tag + "Cache", made from its section on first request.</summary>
    public AssetCache<GameObject>? CreateGameObjectCache(string tag, bool instantiable)
    {
        var name = tag + CacheSuffix;
        // The first request decides whether the cache is instantiable; later ones get the same
        // cache whatever they pass.
        if (GameObjectCacheDic.TryGetValue(name, out var existing)) return existing;
        var cfg = GetCfgWithCacheName(name);
        if (cfg == null)
        {
            Engine.Debug.LogError(string.Format("The config of cache '{0}' is null! Please additive it to config file {1}.", name, CacheConfigUtility.FileName));
            return null;
        }
        var strategy = MakeLRUK<GameObject>(name, cfg);
        if (strategy == null) return null;
        GatherInstancePool<GameObject>? pool = null;
        if (instantiable)
        {
            // Fetched only after the whole section has been read, so a bad configuration does not
            // touch the pool.
            pool = GameKernelPools.Manager.GetGatherInstancePool<GameObject>(tag, s_limit10);
            if (pool == null)
            {
                // The strategy already exists at this point and no cache will own it, so it is
                // released here.
                strategy.Release();
                Engine.Debug.LogError(string.Format("GlobalAssetCacheMgr: the pool '{0}' is of another kind; the cache '{1}' is not made.", tag, name));
                return null;
            }
            SetPoolDebug(pool, cfg);
        }
        var cache = new AssetCache<GameObject>(name, strategy, instantiable, pool, 0);
        SetDebug(cache, cfg);
        // Stored under the plain name on each platform: on iOS the section may be
        // "EquipCache_IOS_H", yet the key stays "EquipCache".
        GameObjectCacheDic[name] = cache;
        // a released cache is not handed out again: the next request makes a new one
        cache.AddOnCacheClearCB(() =>
        {
            // The dictionary may have been cleared, or may hold a newer cache of this name; the
            // identity check keeps that newer one.
            if (m_gameObjectCacheDic != null && m_gameObjectCacheDic.TryGetValue(name, out var held) && ReferenceEquals(held, cache))
                m_gameObjectCacheDic.Remove(name);
        });
        return cache;
    }

    /// <summary>
    /// Reads all the settings first, then fetches the pool and builds the strategy and the cache,
    /// so each failure returns before anything half made exists. The cache carries the plain name,
    /// while the strategy and the error messages carry the section name.
    /// </summary>
    ObjectCache<T, GameObject>? MakeObjectCache<T>(string name, string poolTag, LimitSetter limit, bool wholeSeconds,
        Func<ObjectCache<T, GameObject>?> held, Action forget)
        where T : class, ObjectCache<T, GameObject>.ITOjectCache, new()
    {
        var cfg = GetCfgWithCacheName(name);
        if (cfg == null) return null;
        var section = GetCacheNameWithHardware(name);
        // the combat-state time falls back to 0, which leaves the fighting-state handling off
        if (!Require(cfg, name, section, COMBO_SHORT_SURVIAL_TIME, out var comboText)) return null;
        // The reset is needed because a failed parse can leave a value that is not finite: for
        // "NaN", TryDecimal answers false with NaN still in combo.
        if (!TryDecimal(comboText, out float combo)) combo = 0f;
        if (!ReadUInt(cfg, name, section, SHORT_CAPACITY, out uint capacity)) return null;
        float ttl;
        if (wholeSeconds)
        {
            if (!ReadUInt(cfg, name, section, SHORT_SURVIAL_TIME, out uint seconds)) return null;
            ttl = seconds;
        }
        else if (!ReadDecimal(cfg, name, section, SHORT_SURVIAL_TIME, out ttl)) return null;

        // Shared by tag: a null answer is reported as a pool of another kind already using that
        // tag.
        var pool = GameKernelPools.Manager.GetGatherObjectPool<T>(poolTag, limit);
        if (pool == null)
        {
            Engine.Debug.LogError(string.Format("GlobalAssetCacheMgr: the pool '{0}' is of another kind; the cache '{1}' is not made.", poolTag, name));
            return null;
        }
        SetPoolDebug(pool, cfg);
        // The same combat time goes to the strategy and to the cache, so both work with one value.
        var strategy = new LRUCacheWithTTL<string, ObjectCache<T, GameObject>.Bucket>(section, capacity, ttl, combo);
        var cache = new ObjectCache<T, GameObject>(strategy, pool, name, true, combo);
        cache.AddPoolClearCB(() =>
        {
            // Same identity rule as for the texture cache; the object caches take this callback
            // through AddPoolClearCB.
            if (ReferenceEquals(held(), cache)) forget();
        });
        SetDebug(cache, cfg);
        return cache;
    }

    LRUKCache<string, AssetCache<T>.Bucket>? MakeLRUK<T>(string name, Dictionary<string, string>? cfg) where T : Engine.Object
    {
        // Silent here, since GetValueDic has already logged the missing section.
        if (cfg == null) return null;
        var section = GetCacheNameWithHardware(name);
        // The chain stops at the first bad key, so one attempt reports one problem even when
        // several keys are wrong.
        if (!ReadUInt(cfg, name, section, K, out uint k)
            || !ReadUInt(cfg, name, section, SHORT_CAPACITY, out uint shortCapacity)
            || !ReadUInt(cfg, name, section, LONG_CAPACITY, out uint longCapacity)
            || !ReadDecimal(cfg, name, section, SHORT_SURVIAL_TIME, out float survival))
            return null;
        return new LRUKCache<string, AssetCache<T>.Bucket>(section, k, shortCapacity, longCapacity, survival);
    }

    // ---- configuration ------------------------------------------------------------------------------------

    /// <summary>The section name: "_IOS" on iOS, and "_H" after it on the two high hardware levels.</summary>
    internal static string GetCacheNameWithHardware(string cacheName)
    {
        // "HeroCache" stays as it is off iOS, becomes "HeroCache_IOS" there, and "HeroCache_IOS_H"
        // on the two high levels. There is no fallback to a plainer section, so each name that can
        // arise needs its own section.
        if (AssetCacheHooks.Platform() != RuntimePlatform.IPhonePlayer) return cacheName;
        var name = cacheName + "_IOS";
        int level = (int)HardwareManager.Instance.GetHardwareLevel();
        if (level == (int)HardwareLevel.HIGH || level == (int)HardwareLevel.HIGHHIGH) name += "_H";
        return name;
    }

    static Dictionary<string, string>? GetCfgWithCacheName(string cacheName)
    {
        var name = GetCacheNameWithHardware(cacheName);
        // Written at each lookup, so a cache that cannot be made repeats it at every read of its
        // property.
        Engine.Debug.Log("<color=#ff0000> current platform " + AssetCacheHooks.Platform() + " hwLevel = "
            + (HardwareLevel)(int)HardwareManager.Instance.GetHardwareLevel() + " newName = " + name + " </color> ");
        return CacheConfigUtility.GetValueDic(name);
    }

    static bool Require(Dictionary<string, string> cfg, string cache, string section, string key, out string value)
    {
        // On false the value is null despite its type; callers have to return without using it.
        if (cfg.TryGetValue(key, out value!)) return true;
        Engine.Debug.LogError(string.Format("GlobalAssetCacheMgr: the section '{0}' has no '{1}'; the cache '{2}' is not made.", section, key, cache));
        return false;
    }

    static bool ReadUInt(Dictionary<string, string> cfg, string cache, string section, string key, out uint value)
    {
        value = 0;
        if (!Require(cfg, cache, section, key, out var text)) return false;
        // Rejects "-1", "2.5" and anything above 4294967295. The invariant culture keeps the
        // result independent of the device's language.
        if (uint.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        Engine.Debug.LogError(string.Format("GlobalAssetCacheMgr: '{0}' of the section '{1}' is \"{2}\", not a whole number of 0 or more; the cache '{3}' is not made.", key, section, text, cache));
        return false;
    }

    static bool ReadDecimal(Dictionary<string, string> cfg, string cache, string section, string key, out float value)
    {
        value = 0f;
        if (!Require(cfg, cache, section, key, out var text)) return false;
        if (TryDecimal(text, out value)) return true;
        Engine.Debug.LogError(string.Format("GlobalAssetCacheMgr: '{0}' of the section '{1}' is \"{2}\", not a number; the cache '{3}' is not made.", key, section, text, cache));
        return false;
    }

    /// <summary>
    /// "0.5" reads the same in each locale. Text such as "NaN" or "Infinity" parses as a float but
    /// is refused by the finite check; negative numbers pass.
    /// </summary>
    static bool TryDecimal(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    // debug keys are read only in builds that are not release builds; a missing one leaves the switch off
    static bool IsOn(Dictionary<string, string> cfg, string key)
        => !BuildManifestUtility.GetBuildManifest().IsReleaseVer && cfg.TryGetValue(key, out var v) && v == "true";

    /// <summary>
    /// Assigns the switch in both directions, so a missing key turns debugging off.
    /// </summary>
    static void SetDebug(AssetCache<Texture2D> cache, Dictionary<string, string> cfg) => cache.EnableDebug = IsOn(cfg, DEBUG_CACHE);

    static void SetDebug(AssetCache<GameObject> cache, Dictionary<string, string> cfg) => cache.EnableDebug = IsOn(cfg, DEBUG_CACHE);

    static void SetDebug<T>(ObjectCache<T, GameObject> cache, Dictionary<string, string> cfg)
        where T : class, ObjectCache<T, GameObject>.ITOjectCache, new()
        => cache.EnableDebug = IsOn(cfg, DEBUG_CACHE);

    static void SetPoolDebug(IPool pool, Dictionary<string, string> cfg)
    {
        // Only ever turns the switch on: a pool that is already in debug mode stays so when this
        // section does not ask for it.
        if (IsOn(cfg, DEBUG_POOL)) pool.IsDebug = true;
    }

    // ---- cleaning over all caches ----------------------------------------------------------------------------

    /// <summary>Kernel shutdown for a reload: every cache and every pool goes, with its registry.</summary>
    public void ForceCleanAllCache()
    {
        // one failing cache does not keep the others, or the pools, alive
        foreach (var cache in AssetCacheMap._AssetCacheMap.Values.ToArray()) Guard(cache.ForceCleanAllAsset, cache, "ForceCleanAllAsset");
        // Empties the registry even when a cache failed and did not leave it by itself.
        AssetCacheMap._AssetCacheMap.Clear();
        foreach (var cache in ObjectCacheMap._ObjectCacheMap.Values.ToArray()) Guard(cache.ForceCleanAllAsset, cache, "ForceCleanAllAsset");
        ObjectCacheMap._ObjectCacheMap.Clear();
        m_gameObjectCacheDic?.Clear();
        // Pools come after the caches, because destroying a bucket gives it back to its pool.
        var pools = GameKernelPools.Manager.PoolDic;
        var keys = pools.Keys.ToArray();
        for (int i = keys.Length - 1; i >= 0; i--)
        {
            // The keys are a snapshot, so a pool that an earlier ClearAll took out of the
            // dictionary is skipped.
            if (pools.TryGetValue(keys[i], out var pool)) Guard(pool.ClearAll, keys[i], "ClearAll");
        }
        pools.Clear();
    }

    /// <summary>Destroys every unreferenced bucket of every cache and the idle instances of every pool.</summary>
    public void CleanAllNoRefCache()
    {
        if (!_bUseNewCacheLogic) return;
        Engine.Debug.Log("关键日志，勿删CleanAllNoRefCache");
        // Walks a copy, so a cache may leave the map during its own clean.
        foreach (var cache in AssetCacheMap._AssetCacheMap.Values.ToArray()) cache.CleanAllNoRefAsset();
        foreach (var cache in ObjectCacheMap._ObjectCacheMap.Values.ToArray()) cache.CleanAllNoRefAsset();
        // The caches go first: what they give back is then idle in the pools and is dropped in the
        // same pass.
        var pools = GameKernelPools.Manager.PoolDic;
        if (pools.Count == 0) return;
        var keys = pools.Keys.ToArray();
        for (int i = keys.Length - 1; i >= 0; i--)
        {
            if (pools.TryGetValue(keys[i], out var pool)) pool.ClearDespawnObjects();
        }
    }

    /// <summary>At the start of every scene load.</summary>
    public void ReleaseAllUnuseAsset()
    {
        // The periodic clean ends first, since its collected paths are about to be released here.
        // It is stopped even when bUseNewCacheLogic is false.
        StopCleanCache();
        CleanAllNoRefCache();
    }

    /// <summary>
    /// Runs one step and turns an exception into a log entry, so the caller's loop goes on. The
    /// entry names a cache by its own name and a pool by its key.
    /// </summary>
    static void Guard(Action step, object what, string name)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            ReleaseLogger.LogError("GlobalAssetCacheMgr", 2, "Admin", string.Format("{0} of {1} failed: {2}", name, what is ICacheForceEliminated c ? c.GetCacheName() : what, e));
        }
    }

    // ---- by name -------------------------------------------------------------------------------------------

    static readonly (string name, string head, Func<GlobalAssetCacheMgr, ICacheForceEliminated?> get)[] s_selectors =
    {
        (TextureCacheName, "贴图缓存数据", m => m.TextureCache),
        (EffectCacheName, "子弹特效缓存数据", m => m.EffecetInfoCache),
        (MissileCacheName, "技能特效缓存数据", m => m.MissileCache),
        ("AvatarEffectCache", "时装特效数据", m => m.AvatarEffectCache),
        ("CameraRenderEffect", "基础脸型模型数据", m => m.CameraRenderEffectCache),
        ("EquipCache", "时装特效数据", m => m.EquipCache),
        ("HeroCache", "英雄模型数据", m => m.HeroCache),
        ("FaceShapeCache", "基础脸型模型数据", m => m.FaceShapeCache),
        (LuaAtlasCacheName, "贴图数据", m => m.LuaAtlasCache),
    };

    /// <summary>
    /// Only looks the cache up. It exists once CreateGameObjectCache has been called with the tag
    /// "LuaAtlas"; until then this is null.
    /// </summary>
    AssetCache<GameObject>? LuaAtlasCache => m_gameObjectCacheDic?.GetValueOrDefault(LuaAtlasCacheName);

    // any other name, or none, selects nothing; reading a property may make its cache
    (ICacheForceEliminated? cache, string head) Select(string cachename)
    {
        // Matching is exact and case-sensitive against the selector names, which can differ from
        // the cache's own: "CameraRenderEffect" has no suffix here, and "AvatarEffectCache"
        // selects the cache named "AvatarEffecCache".
        foreach (var s in s_selectors)
            if (string.Equals(s.name, cachename, StringComparison.Ordinal)) return (s.get(this), s.head);
        return (null, "");
    }

    public void CacheLog(string cachename, bool debugpool)
    {
        // The pattern also fails on null, so an unknown name or a cache that could not be made
        // logs nothing here.
        if (Select(cachename).cache is ICacheLog log) log.DebugLog(debugpool);
    }

    public void LogAllAsset(string cachename)
    {
        var (cache, head) = Select(cachename);
        if (cache is ICacheLog log) log.LogAllAsset(head);
    }

    public void ReleaseUnuseAsset(string cachename)
    {
        // A running periodic clean ends even when the name selects no cache.
        StopCleanCache();
        Select(cachename).cache?.ReleaseUnuseAsset();
    }

    public void OpenRevertInvaildAssetMode(bool bOpen) => OpenAssetCacheRevertMode = bOpen;

    // ---- the periodic clean ----------------------------------------------------------------------------------

    /// <summary>
    /// Eliminates, cache after cache, the paths released before now: cleanCountOneFrame of them every frameInterval
    /// frames, paused while a scene loads.
    /// </summary>
    public void StartCleanCache(int frameInterval, int cleanCountOneFrame)
    {
        // Calling this during a clean starts over at the texture cache with a new cut-off.
        m_cleanCacheType = EnumCache.GlobalTextureCache;
        // Has to be set before the paths are collected below, because the collection filters by
        // it.
        m_startTime = Time.realtimeSinceStartup;
        m_frameInterval = frameInterval;
        m_cleanCountOneFrame = cleanCountOneFrame;
        m_cleanOverIndex = 0;
        var cache = GetCacheByCacheEnum(m_cleanCacheType);
        if (cache != null) UpdateCurrntFrameNoRefCache(cache);
        else m_cleanPathList.Clear();
    }

    public void StopCleanCache()
    {
        m_frameInterval = 0;
        m_cleanCountOneFrame = 0;
        m_startTime = 0f;
        m_cleanOverIndex = 0;
        // None is what makes LateUpdate return at once; the other resets only clear the state of
        // the old run.
        m_cleanCacheType = EnumCache.None;
        m_cleanPathList.Clear();
    }

    public void LateUpdate()
    {
        // A scene load freezes the frame counter as well, so the clean resumes where it paused.
        if (m_cleanCacheType == EnumCache.None || AssetCacheHooks.IsSceneLoading()) return;
        m_frameCounter++;
        // With an interval of 3 a batch runs on the third counted frame; 0 or 1 gives a batch in
        // each frame.
        if (m_frameCounter < m_frameInterval) return;
        m_frameCounter = 0;
        ExcuteCleanProcess();
    }

    // the buckets that lost their last reference, with a stamped time, before the clean started
    void UpdateCurrntFrameNoRefCache(ICacheForceEliminated cache)
    {
        // The paths are copied because eliminating one removes it from the map being read. Paths
        // released after the start have a later stamp and wait for another clean.
        m_cleanPathList.Clear();
        foreach (var (path, t) in cache.GetClientNoRefBucket())
            if (t > 0f && t <= m_startTime) m_cleanPathList.Add(path);
    }

    /// <summary>
    /// Does one batch for the current cache and moves on once its list is used up. With 5 paths and
    /// 2 per batch, the batches take 2, 2 and 1, and the third also collects the next cache's
    /// paths. An empty list uses up one batch without eliminating anything.
    /// </summary>
    void ExcuteCleanProcess()
    {
        var cache = GetCacheByCacheEnum(m_cleanCacheType);
        if (cache == null)
        {
            StopCleanCache();
            return;
        }
        m_cleanCounter = 0;
        while (m_cleanOverIndex < m_cleanPathList.Count)
        {
            // A path may have been taken into use again since it was collected; the caches' shared
            // bookkeeping checks the reference count again before it destroys the bucket.
            cache.OnForceEliminated(m_cleanPathList[m_cleanOverIndex]);
            m_cleanCounter++;
            m_cleanOverIndex++;
            // Tested after the elimination, so a count of 0 or less still handles one path per
            // batch.
            if (m_cleanCounter >= m_cleanCountOneFrame) break;
        }
        // Paths are left: the index and the cache stay as they are for the next batch.
        if (m_cleanOverIndex < m_cleanPathList.Count) return;
        m_cleanOverIndex = 0;
        // After CameraRenderEffectCache this reaches None, for which the lookup answers null, and
        // the clean stops.
        m_cleanCacheType++;
        var next = GetCacheByCacheEnum(m_cleanCacheType);
        if (next != null) UpdateCurrntFrameNoRefCache(next);
        else StopCleanCache();
    }

    /// <summary>
    /// Goes through the properties, so the periodic clean can make a cache that nothing has used
    /// yet; LuaAtlasCache is the exception, being only looked up.
    /// </summary>
    ICacheForceEliminated? GetCacheByCacheEnum(EnumCache which) => which switch
    {
        EnumCache.GlobalTextureCache => TextureCache,
        EnumCache.EffecetInfoCache => EffecetInfoCache,
        EnumCache.MissileObjectCache => MissileCache,
        EnumCache.AvatarEffectCache => AvatarEffectCache,
        EnumCache.EquipCache => EquipCache,
        EnumCache.LuaAtlasCache => LuaAtlasCache,
        EnumCache.HeroCache => HeroCache,
        EnumCache.FaceShapeCache => FaceShapeCache,
        EnumCache.CameraRenderEffectCache => CameraRenderEffectCache,
        _ => null,
    };
}
