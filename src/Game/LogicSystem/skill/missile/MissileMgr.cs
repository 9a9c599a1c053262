using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;
using Zorv;
using Zorv_Pool;

/// <summary>
/// Every live missile of the client: made from a launch record, given a visual while the effect budget allows (the
/// hero's side always), updated once per frame on its own object so that missiles outlive the atom that fired them,
/// removed the frame after they finish, and reused from a pool. A scene load drops them all.
/// </summary>
public sealed class MissileMgr : MonoBehaviour
{
    public const string ObjectName = "MissileMgr";
    public const string PoolName = "Missile";
    public const uint EmptyPathEffectId = 53;

    static MissileMgr? s_instance;
    static Transform? m_missileParent;
    static string? s_emptyPath;

    /// <summary>When off, missiles fly without visuals.</summary>
    public static bool showEffect = true;

    /// <summary>When off, missile visuals are neither started, moved, paused nor resumed.</summary>
    public static bool playEffect = true;

    ulong m_counter;
    public readonly Dictionary<ulong, Missile> m_allMissiles = new();
    public readonly Dictionary<ulong, Missile> m_missileDic = new();
    public readonly Dictionary<ulong, Missile> m_emptyDic = new();
    public readonly List<ulong> m_willDelete = new();
    readonly List<ulong> m_snapshot = new();
    readonly List<MissileObject> m_preCreated = new();
    ObjectCache<MissileObject, GameObject>? m_MissileObjectCache;
    ObjectPool<Missile>? m_missilePool;
    Callback? m_onSceneLoadPre;
    bool m_initialized;

    static readonly Action<MissileObject?> s_onObjectLoaded = OnMissileObjectLoaded;

    public static MissileMgr Instance
    {
        get
        {
            if (s_instance != null && s_instance) return s_instance;
            var go = new GameObject(ObjectName);
            Engine.Object.DontDestroyOnLoad(go);
            m_missileParent = go.transform;
            s_instance = go.AddComponent<MissileMgr>();
            s_instance.Initialize();
            return s_instance;
        }
    }

    internal static bool Exists => s_instance != null && s_instance;

    /// <summary>The transform visuals hang under (the manager's own object).</summary>
    public static Transform? MissileParent => m_missileParent != null && m_missileParent.gameObject != null ? m_missileParent : null;

    public void Initialize()
    {
        if (m_initialized) return;
        m_initialized = true;
        m_onSceneLoadPre ??= OnSceneLoadPre;
        Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_PRE, m_onSceneLoadPre);
    }

    public void UnInitialize()
    {
        ClearAll();
        if (!m_initialized) return;
        m_initialized = false;
        if (m_onSceneLoadPre != null) Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_PRE, m_onSceneLoadPre);
    }

    void OnSceneLoadPre() => ClearAll();

    void OnDestroy()
    {
        UnInitialize();
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    ObjectCache<MissileObject, GameObject>? ObjectCache
    {
        get
        {
            if (m_MissileObjectCache != null) return m_MissileObjectCache;
            var cache = GlobalAssetCacheMgr.Instance.MissileCache;
            if (cache == null) return null;
            m_MissileObjectCache = cache;
            cache.AddPoolClearCB(() =>
            {
                if (!ReferenceEquals(m_MissileObjectCache, cache)) return;
                // the cache took the visuals with it: the missiles are dropped, not recycled
                m_MissileObjectCache = null;
                m_allMissiles.Clear();
                m_missileDic.Clear();
                m_emptyDic.Clear();
                m_willDelete.Clear();
            });
            return cache;
        }
    }

    ObjectPool<Missile> MissilePool
    {
        get
        {
            if (m_missilePool != null) return m_missilePool;
            var pool = GameKernelPools.Manager.GetObjectPool<Missile>(PoolName)!;
            m_missilePool = pool;
            pool.AddPoolClearCB(() =>
            {
                if (ReferenceEquals(m_missilePool, pool)) m_missilePool = null;
            });
            return pool;
        }
    }

    /// <summary>
    /// A new missile flying from the record, or none when the path is empty. With the effects switched off it still
    /// flies and reports its hit, without a visual (a switch for looks must not change what skills hit).
    /// </summary>
    public Missile? CreateMissile(string resPath, MissileBaseDataStruct data, IActor? owner, Action<Missile>? onArrive)
    {
        if (string.IsNullOrEmpty(resPath)) return null;
        var missile = MissilePool.Spawn();
        missile.Init(data, owner);
        missile.ID = ++m_counter;
        missile.onArrive = onArrive;
        if (showEffect && (IsForceMissileObject(owner) || !NewEffectManager.Instance.IsOutEffectNum(null, owner)))
        {
            m_missileDic[missile.ID] = missile;
            missile.MObject = GetMissileObject(resPath, missile);
            if (data.isPause) missile.PauseEffect(true);
        }
        else m_emptyDic[missile.ID] = missile;
        m_allMissiles[missile.ID] = missile;
        return missile;
    }

    /// <summary>Whether an actor's missiles always get a visual: the hero's and those of what belongs to the hero.</summary>
    public static bool IsForceMissileObject(IActor? actor)
    {
        if (actor == null) return false;
        if (actor.m_IsHero) return true;
        var mgr = LevelActorMgr.Instance;
        var master = mgr.GetMasterActor(actor, false);
        if (master != null && master.m_IsHero) return true;
        return mgr.IsBelongHero(actor);
    }

    MissileObject? GetMissileObject(string resPath, Missile missile)
    {
        if (string.IsNullOrEmpty(resPath)) ReleaseLogger.LogError("Skill", 2, "Admin", "The parameter 'respath' is null!");
        var obj = ObjectCache?.GetAsync(resPath, s_onObjectLoaded);
        if (obj == null) return null;
        obj.resPath = resPath;
        obj.missile = missile;
        obj.Init();
        return obj;
    }

    static void OnMissileObjectLoaded(MissileObject? obj)
    {
        if (obj == null) return;
        if (obj.bDestroy)
        {
            ReleaseLogger.LogWarning("Skill", 3, "Admin", "The missile Object has been destroyed!");
            obj.PoolDestroy();
            return;
        }
        obj.SetParent(MissileParent);
    }

    void Update()
    {
        DealDeleteList();
        m_snapshot.Clear();
        foreach (var id in m_allMissiles.Keys) m_snapshot.Add(id);
        for (int i = 0; i < m_snapshot.Count; i++)
        {
            if (!m_allMissiles.TryGetValue(m_snapshot[i], out var m)) continue;
            if (m.State == MissileState.STATE_FINISH) m_willDelete.Add(m_snapshot[i]);
            else m.update();
        }
        m_snapshot.Clear();
    }

    /// <summary>One frame of every missile, for callers that drive the manager themselves (tests, benchmarks).</summary>
    public void Tick() => Update();

    void DealDeleteList()
    {
        for (int i = 0; i < m_willDelete.Count; i++)
        {
            ulong id = m_willDelete[i];
            m_missileDic.Remove(id);
            m_emptyDic.Remove(id);
            if (m_allMissiles.Remove(id, out var m)) RecoverMissile(m);
        }
        m_willDelete.Clear();
    }

    public void RecoverMissile(Missile missile)
    {
        var obj = missile.MObject;
        if (obj != null)
        {
            if (m_MissileObjectCache != null) m_MissileObjectCache.Return(obj.resPath, obj);
            else obj.PoolDestroy();
        }
        missile.UnInit();
        MissilePool.Despawn(missile);
    }

    /// <summary>Recycles every live missile without an arrival (a scene about to load, or shutdown).</summary>
    public void ClearAll()
    {
        foreach (var m in m_allMissiles.Values) RecoverMissile(m);
        m_allMissiles.Clear();
        m_missileDic.Clear();
        m_emptyDic.Clear();
        m_willDelete.Clear();
    }

    /// <summary>Removes at once, with no arrival or hit, every missile of an actor.</summary>
    public void RemoveActorMissiles(ulong actorId)
    {
        foreach (var (id, m) in m_allMissiles)
            if (m.GetOwnerID() == actorId) m_willDelete.Add(id);
        DealDeleteList();
    }

    /// <summary>A new list of the live missiles of an actor.</summary>
    public List<Missile> GetMissiles(ulong actorId)
    {
        var list = new List<Missile>();
        foreach (var m in m_allMissiles.Values)
            if (m.GetOwnerID() == actorId) list.Add(m);
        return list;
    }

    /// <summary>Pauses or resumes the visuals of the actor's missiles, without making a list of them.</summary>
    public void PauseActorMissileEffects(ulong actorId, bool pause)
    {
        foreach (var m in m_allMissiles.Values)
            if (m.GetOwnerID() == actorId) m.PauseEffect(pause);
    }

    /// <summary>The live missiles that have a visual.</summary>
    public int GetMissileCount() => m_missileDic.Count;

    public void SubEffectNum() { }

    /// <summary>Loads <paramref name="count"/> visuals of a path and parks them in the cache, so later launches find them loaded.</summary>
    public void PreCreateMissileObject(string resPath, int count)
    {
        if (string.IsNullOrEmpty(resPath))
        {
            ReleaseLogger.LogError("Skill", 2, "Admin", "The precreate missile name is null!");
            return;
        }
        var cache = ObjectCache;
        if (cache == null) return;
        var made = m_preCreated;
        made.Clear();
        for (int i = 0; i < count; i++)
        {
            var o = cache.GetSync(resPath);
            if (o == null) continue;
            o.resPath = resPath;
            o.SetParent(MissileParent);
            made.Add(o);
        }
        foreach (var o in made) cache.Return(resPath, o);
        made.Clear();
    }

    /// <summary>The effect name of effect row 53, read once.</summary>
    public static string GetEmptyPath()
    {
        if (s_emptyPath != null) return s_emptyPath;
        var row = ResBinData.Instance.GetEffectCfgByID(EmptyPathEffectId);
        return s_emptyPath = row.Invalid() ? "" : row.effectName;
    }
}
