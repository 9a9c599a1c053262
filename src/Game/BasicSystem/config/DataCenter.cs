namespace NS_DataCenter;

public enum VLDataType
{
    BIN_DATA = 0,
    RES_LOAD = 1,
    ITEM_DATA = 2,
    TEXT_DATA = 3,
    PLAYER_DATA = 4,
    EQUIP2SKILL_DATA = 5,
    ATTR_CALC_DATA = 6,
    ANGER2SKILL_DATA = 7,
    ENEMYLIST_DATA = 8,
}

public enum eGlobleData
{
    eNone = 0,
    eTouchJoystick = 1,
    eHeroSkillMove = 2,
    eMax = 3,
}

/// <summary>Base of the data objects the service owns; each knows the service that made it.</summary>
public class VLData
{
    public IDataCenter? m_Parent;

    public virtual void Initialize(IDataCenter parent) => m_Parent = parent;

    public virtual void UnInitialize() => m_Parent = null;
}

/// <summary>
/// Where the data service reaches the subsystems above it (actors, level actors, skills, the scene, quality and the
/// data objects of those subsystems), which it cannot name directly; tests put in their own.
/// </summary>
public interface IDataCenterHooks
{
    /// <summary>The data objects of later subsystems (player data, the two actor components); null for none.</summary>
    object? CreateData(VLDataType type, IDataCenter parent);
    /// <summary>Uninitialises one of the two actor components (skill performance, attribute calculation).</summary>
    void UninitializeComponent(VLDataType type, object component);
    /// <summary>The skill preloader's shutdown.</summary>
    void UnInitializeSkillPreLoad();
    /// <summary>The skill data's shutdown.</summary>
    void UnInitializeSkillData();
    /// <summary>The actor factory: an actor of the hero type for the player data; null when none can be built.</summary>
    NS_Player.IPlayer? CreateHeroActor(ulong gid, int configId, NS_Player.IPlayerData data);
    /// <summary>Adds an actor to the level actor registry under its id.</summary>
    void AddLevelActor(NS_Actor.IActor actor, ulong id);
    /// <summary>Removes every level actor and uninitialises the level objects.</summary>
    void ClearLevel();
    /// <summary>Tells the scene, the effects and the resource loader of a new quality level.</summary>
    void QualityChanged(int last, int current);
    /// <summary>Texture streaming: mip streaming off, unused mips discarded, and a limit and budget when given.</summary>
    void ApplyTextureStreaming(int? textureLimit, int? budgetMB);
    /// <summary>Runs an action on the next frame.</summary>
    void NextFrame(Action action);
    /// <summary>Resets the material gear renderer's per-scene state.</summary>
    void ResetSceneMaterials();
    /// <summary>The directional lights of all layers, in layer order.</summary>
    IEnumerable<Engine.Light> DirectionalLights();
}

public static class DataCenterHooks
{
    public static IDataCenterHooks Current { get; set; } = new GameDataCenterHooks();
}

/// <summary>
/// The hooks as the client has them: the player data is the hero's record, the hero comes from the factory's hero
/// builder and joins the live-actor registry; a quality change reaches the scene manager, the effects and the
/// resource manager's load limit; "the next frame" waits a frame on the kernel's routines; the directional lights
/// are the scene's.
/// </summary>
internal sealed class GameDataCenterHooks : IDataCenterHooks
{
    public object? CreateData(VLDataType type, IDataCenter parent) => type switch
    {
        VLDataType.PLAYER_DATA => new NS_Player.PlayerData(),
        VLDataType.EQUIP2SKILL_DATA => new NS_Actor.Equip2SkillPerfComp(),
        VLDataType.ATTR_CALC_DATA => new NS_Actor.AttrCalcCtrl(),
        _ => null,
    };
    public void UninitializeComponent(VLDataType type, object component)
    {
        if (component is NS_Actor.BaseComponent c) c.Uninitialize();
    }
    public void UnInitializeSkillPreLoad() => NS_SkillSys.SkillPreLoad.Instance.UnInitialize();
    public void UnInitializeSkillData() => NS_SkillSys.SkillData.Instance.UnInitialize();
    public NS_Player.IPlayer? CreateHeroActor(ulong gid, int configId, NS_Player.IPlayerData data)
        => Framework.GameKernel.GetActorFactory()?.CreateActorByType((int)ActorFactory.ActorType.TYPE_HERO, gid, configId, data, null, true, null, -1) as NS_Player.IPlayer;
    public void AddLevelActor(NS_Actor.IActor actor, ulong id) => LevelActorMgr.Instance.AddActor(actor, id);
    public void ClearLevel()
    {
        NS_Level.LevelObjectMgr.Existing?.Uninitialize();
        LevelActorMgr.Instance.RemoveAllActor();
    }
    public void QualityChanged(int last, int current)
    {
        SceneMgr.Instance.OnQualityChange(last, current);
        NewEffectManager.OnQualityChange();
        Framework.GameKernel.ResourceMgr?.SetAsyncLoadCountLimit();
    }
    public void ApplyTextureStreaming(int? textureLimit, int? budgetMB) => TextureStreaming.Apply(textureLimit, budgetMB);
    public void NextFrame(Action action)
    {
        // without the kernel's routines (or a frame loop) the settings still apply
        if (KernelHooks.Routines.StartMonoCoroutine(AfterAFrame(action)) == null) action();
    }
    static System.Collections.IEnumerator AfterAFrame(Action action)
    {
        yield return null;
        action();
    }
    public void ResetSceneMaterials() => MaterialGearRenderBackEnd.ResetSceneState();
    public IEnumerable<Engine.Light> DirectionalLights()
    {
        var all = Engine.Object.FindObjectsOfType<Engine.Light>();
        for (int layer = 0; layer < 32; layer++)
            foreach (var l in all)
                if (l.type == Engine.LightType.Directional && l.isActiveAndEnabled && (l.cullingMask & (1 << layer)) != 0) yield return l;
    }
}

/// <summary>
/// The kernel's data service: the data objects of a game run (the table store first), the hero, the actor id
/// lists the scripts fill, a few global flags, the quality level and the scene's directional lights.
/// </summary>
public class DataCenter : IDataCenter, Framework.IInitializeable
{
    public const string MSG_QUALITY_SETTING_CHANGE = "MSG_QUALITY_SETTING_CHANGE";
    public const string MSG_SCENE_LOAD_COMPLETE = "MSG_SCENE_LOAD_COMPLETE";
    public const string MSG_SCENE_LOAD_ADD_COMPLETE = "MSG_SCENE_LOAD_ADD_COMPLETE";
    public const string MSG_SCENE_LOAD_START = "MSG_SCENE_LOAD_START";
    public const string MSG_CURRENT_MAP_TYPE = "MSG_CURRENT_MAP_TYPE";

    IResBinData? m_resBinData;
    readonly Dictionary<VLDataType, object> m_DicDatas = new();
    readonly Dictionary<Type, VLDataType> m_DicType = new();
    readonly List<ulong> m_lstFoeman = new();
    readonly List<ulong> m_lstTmpEnemy = new();
    readonly List<ulong> m_lstTeamInfo = new();
    ulong m_globleState;
    int m_quality_level;
    Engine.Light[]? lights;
    NS_Player.IPlayer? mHeroActor;
    bool m_listening;

    public int Open_day { get; set; }
    public int mapType { get; set; }

    // held so that the same delegates are removed again
    readonly Callback<int, int> m_onQuality;
    readonly Callback<string> m_onSceneComplete;
    readonly Callback<string> m_onSceneAddComplete;
    readonly Callback<string> m_onSceneStart;
    readonly Callback<int> m_onMapType;

    public DataCenter()
    {
        m_onQuality = QualitySettingChange;
        m_onSceneComplete = _ => OnSceneLoaded();
        m_onSceneAddComplete = _ => OnSceneLoaded();
        m_onSceneStart = _ =>
        {
            DataCenterHooks.Current.ResetSceneMaterials();
            NewEffectManager.Clear();
        };
        m_onMapType = t => mapType = t;
    }

    static IDataCenterHooks Hooks => DataCenterHooks.Current;

    public virtual void Initialize()
    {
        var mem = MemCostLog.Instance;
        mem.Record(MemCostLog.eTM.eQuorlBin, true);
        mem.Record(MemCostLog.eTM.eBin, true);
        CreateDataType(VLDataType.BIN_DATA);
        mem.Record(MemCostLog.eTM.eBin, false);
        mem.Record(MemCostLog.eTM.eResLoad, true);
        CreateDataType(VLDataType.RES_LOAD);
        mem.Record(MemCostLog.eTM.eResLoad, false);
        foreach (var t in new[] { VLDataType.PLAYER_DATA, VLDataType.EQUIP2SKILL_DATA, VLDataType.ATTR_CALC_DATA, VLDataType.ANGER2SKILL_DATA })
            CreateDataType(t);
        mem.Record(MemCostLog.eTM.eQuorlBin, false);
        InitGlobleState();
        ConfigUtils.DataService = this;
        if (m_listening) return;
        m_listening = true;
        Messenger.AddListener(MSG_QUALITY_SETTING_CHANGE, m_onQuality);
        Messenger.AddListener(MSG_SCENE_LOAD_COMPLETE, m_onSceneComplete);
        Messenger.AddListener(MSG_SCENE_LOAD_ADD_COMPLETE, m_onSceneAddComplete);
        Messenger.AddListener(MSG_SCENE_LOAD_START, m_onSceneStart);
        Messenger.AddListener(MSG_CURRENT_MAP_TYPE, m_onMapType);
    }

    /// <summary>
    /// Clears the level and the hero, releases every data object and stops listening to every event
    /// <see cref="Initialize"/> listened to. Each release step runs in its own guard: one failing step is logged and
    /// the others still run, so no listener or data object outlives the game run.
    /// </summary>
    public virtual void UnInitialize()
    {
        Guard("level", Hooks.ClearLevel);
        ClearHero();
        Guard("Player", ClearPlayerObject);
        foreach (var (type, data) in m_DicDatas) Release(type, data);
        m_DicDatas.Clear();
        m_DicType.Clear();
        m_lstFoeman.Clear();
        m_lstTmpEnemy.Clear();
        m_lstTeamInfo.Clear();
        InitGlobleState();
        m_resBinData = null;
        if (ConfigUtils.DataService == this) ConfigUtils.DataService = null;
        if (!m_listening) return;
        m_listening = false;
        Messenger.RemoveListener(MSG_QUALITY_SETTING_CHANGE, m_onQuality);
        Messenger.RemoveListener(MSG_SCENE_LOAD_COMPLETE, m_onSceneComplete);
        Messenger.RemoveListener(MSG_SCENE_LOAD_ADD_COMPLETE, m_onSceneAddComplete);
        Messenger.RemoveListener(MSG_SCENE_LOAD_START, m_onSceneStart);
        Messenger.RemoveListener(MSG_CURRENT_MAP_TYPE, m_onMapType);
    }

    void Release(VLDataType type, object data)
    {
        switch (type)
        {
            case VLDataType.BIN_DATA:
                // the store itself outlives the service; only what was built over it goes
                Guard(type, Hooks.UnInitializeSkillPreLoad);
                Guard(type, LocalizationMgr.Uninitialize);
                m_resBinData = null;
                break;
            case VLDataType.PLAYER_DATA:
                if (data is NS_Player.IPlayerData player) Guard(type, player.UnInitialize);
                Guard(type, Hooks.UnInitializeSkillData);
                break;
            case VLDataType.EQUIP2SKILL_DATA:
            case VLDataType.ATTR_CALC_DATA:
                Guard(type, () => Hooks.UninitializeComponent(type, data));
                break;
            default:
                if (data is VLData d) Guard(type, d.UnInitialize);
                break;
        }
    }

    static void Guard(object what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            ReleaseLogger.LogError("DataCenter", 1, "Admin", "Error when UnInitialize data {0}: {1}", what.ToString()!, ex.Message);
        }
    }

    static void ClearPlayerObject()
    {
        var player = Engine.GameObject.Find("Player");
        if (player == null) return;
        var tr = player.transform;
        for (int i = tr.childCount - 1; i >= 0; i--) Engine.Object.Destroy(tr.GetChild(i).gameObject);
    }

    /// <summary>Creates and registers the data object of a type once.</summary>
    public void CreateDataType(VLDataType type)
    {
        if (m_DicDatas.ContainsKey(type)) return;
        switch (type)
        {
            case VLDataType.BIN_DATA:
                var store = ResBinData.Instance;
                Register(type, store, typeof(IResBinData));
                m_resBinData = store;
                return;
            case VLDataType.RES_LOAD:
                var loader = new VLResLoad();
                loader.Initialize(this);
                Register(type, loader, typeof(IVLResLoad));
                return;
            case VLDataType.PLAYER_DATA:
            case VLDataType.EQUIP2SKILL_DATA:
            case VLDataType.ATTR_CALC_DATA:
                var data = Hooks.CreateData(type, this);
                if (data == null) return;
                if (data is VLData d) d.Initialize(this);
                Register(type, data, type == VLDataType.PLAYER_DATA ? typeof(NS_Player.IPlayerData) : null);
                return;
        }
    }

    // under its own class, its interfaces and the key the callers ask by
    void Register(VLDataType type, object data, Type? key)
    {
        m_DicDatas[type] = data;
        if (key != null && key.IsInstanceOfType(data)) m_DicType[key] = type;
        m_DicType[data.GetType()] = type;
        foreach (var i in data.GetType().GetInterfaces()) m_DicType.TryAdd(i, type);
    }

    public virtual void StartLoadConfigData() => CreateDataType(VLDataType.BIN_DATA);

    /// <summary>The data object registered for <typeparamref name="T"/>; null if none or not of that type.</summary>
    public virtual T? GetDataType<T>() where T : class
        => m_DicType.TryGetValue(typeof(T), out var type) && m_DicDatas.TryGetValue(type, out var data) ? data as T : null;

    public IResBinData? GetResBinData() => m_resBinData ?? GetDataType<IResBinData>();

    public object? GetData(VLDataType type) => m_DicDatas.GetValueOrDefault(type);

    public NS_Player.IPlayerData? GetPlayerData() => GetData(VLDataType.PLAYER_DATA) as NS_Player.IPlayerData;

    public object? GetEquip2SkillPerfCompData() => GetData(VLDataType.EQUIP2SKILL_DATA);

    public object? GetAttrCalcCtrlData() => GetData(VLDataType.ATTR_CALC_DATA);

    // ---- the hero ----

    /// <summary>
    /// Builds the hero actor from the player data (its global id and role configuration id), refreshes its
    /// exterior, lets it stand, keeps it and adds it to the level actors; null (logged) when it cannot be built.
    /// </summary>
    public NS_Player.IPlayer? CreateHero()
    {
        var data = GetPlayerData();
        if (data == null)
        {
            ReleaseLogger.LogError("DataCenter", 1, "Admin", "CreateHero: no player data");
            return null;
        }
        int configId = data.GetIntValue(NS_Actor.ActorData.U_ACTOR_BASE_MODE_ID_ATTR);
        var hero = Hooks.CreateHeroActor(data.m_ulGID, configId, data);
        if (hero == null)
        {
            ReleaseLogger.LogError("DataCenter", 1, "Admin", "CreateHero: no hero actor for role {0}", configId);
            return null;
        }
        hero.RefreshExterior(true, true, null);
        hero.Stand();
        mHeroActor = hero;
        Hooks.AddLevelActor(hero, hero.GetID());
        return hero;
    }

    public NS_Player.IPlayer? GetHero() => mHeroActor;

    public void ClearHero() => mHeroActor = null;

    // ---- id lists the scripts fill ----

    public void AddFoemanList(long id) => m_lstFoeman.Add((ulong)id);
    public void ClearFoemanList() => m_lstFoeman.Clear();
    public bool IsFoemanForCSharp(ulong id) => m_lstFoeman.Contains(id);

    public void AddEnemyListData(long id) => m_lstTmpEnemy.Add((ulong)id);
    public void ClearEnemyListData() => m_lstTmpEnemy.Clear();
    public bool IsInEnemyList(ulong id) => m_lstTmpEnemy.Contains(id);

    public void AddTeamList(long id) => m_lstTeamInfo.Add((ulong)id);
    public void ClearTeamList() => m_lstTeamInfo.Clear();
    public bool IsTeamForCSharp(ulong id) => m_lstTeamInfo.Contains(id);

    // ---- global flags ----

    public void InitGlobleState() => m_globleState = 0;

    public void SetBitMask(eGlobleData flag, bool on)
    {
        if ((int)flag > 2 || flag < 0) return;
        ulong bit = 1UL << (int)flag;
        m_globleState = on ? m_globleState | bit : m_globleState & ~bit;
    }

    public bool IsBitMask(eGlobleData flag) => flag >= 0 && (int)flag < 64 && (m_globleState & (1UL << (int)flag)) != 0;

    // ---- quality and lights ----

    public int GetLuaQualityLevel() => m_quality_level;

    public void QualitySettingChange(int last, int current)
    {
        m_quality_level = current;
        // the scene manager, the effect manager and the resource manager's load limit, each once
        Hooks.QualityChanged(last, current);
        Hooks.NextFrame(() =>
        {
            var (limit, budget) = current switch
            {
                1 => ((int?)1, (int?)180),
                2 => (1, 220),
                3 => (0, 260),
                4 or 5 => (0, 320),
                _ => ((int?)null, (int?)null),
            };
            Hooks.ApplyTextureStreaming(limit, budget);
        });
    }

    void OnSceneLoaded()
    {
        RefreshUnityLights();
        Hooks.ResetSceneMaterials();
    }

    public void RefreshUnityLights() => lights = Hooks.DirectionalLights().Distinct().ToArray();

    public Engine.Light[] GetLightArr()
    {
        if (lights == null || lights.Length == 0) RefreshUnityLights();
        return lights!;
    }
}
