using Engine;
using NS_Actor;
using NS_Beast;
using NS_Monster;

/// <summary>
/// Actors made ahead while a level loads, so that spawning takes a ready one: per id a list of disabled actors
/// parked under the level's pool parent. Each copy is a clone of one loaded logic object with its model; the
/// loaded original stays parked and inactive and holds the resources for all of them.
/// </summary>
public abstract class ObjectPreload<T> where T : IActor, new()
{
    public const int EXT_SRV_NUM_LIMIT = 15;
    public const string NoObjectPreCreate = "No Object PreCreate";

    public sealed class PreloadProgress
    {
        public int index;
        public int total;
    }

    public readonly Dictionary<int, List<T>> dictObjectList = new();

    protected static IRidePoolHooks Level => RidePool.Hooks;

    /// <summary>The AI system the copies' trees come from when set (tests), else the kernel's.</summary>
    internal static NS_AI.AISystem? AIOverride;

    static NS_AI.AISystem? AI => AIOverride ?? Framework.GameKernel.GetAISystem();

    /// <summary>How many are listed for the id.</summary>
    public int Count(int id) => dictObjectList.TryGetValue(id, out var l) ? l.Count : 0;

    /// <summary>Every listed actor that still has its object is cleared; the lists go.</summary>
    public virtual void CleanObjectPool()
    {
        foreach (var list in dictObjectList.Values) ClearAll(list);
        dictObjectList.Clear();
    }

    protected static void ClearAll(List<T> list)
    {
        foreach (var a in list)
            if (a.m_gameObject != null) a.ClearData();
        list.Clear();
    }

    /// <summary>The first actor listed for the id, taken off the list; null when none.</summary>
    public virtual T? PopIObjectInPool(int id)
    {
        if (!dictObjectList.TryGetValue(id, out var list) || list.Count == 0) return default;
        var a = list[0];
        list.RemoveAt(0);
        return a;
    }

    /// <summary>The list a copy made for the config id joins.</summary>
    protected virtual int ListKey(int id) => id;

    /// <summary>The actor's key in the lists.</summary>
    protected virtual int KeyOf(T actor) => actor.GetConfigID();

    /// <summary>
    /// An actor handed back: without a transform it is cleared and dropped; one the level no longer needs is
    /// destroyed with the rest of its id; otherwise it is parked, disabled and listed once.
    /// </summary>
    public virtual void PushIObjectInPool(T actor)
    {
        if (actor == null) return;
        if (actor.m_transform == null)
        {
            actor.ClearData();
            return;
        }
        int id = KeyOf(actor);
        if (CheckDelObject(actor))
        {
            actor.DisableAllComponents();
            if (actor.m_gameObject != null) Engine.Object.Destroy(actor.m_gameObject);
            RemoveObjectFromPool(id);
            return;
        }
        Park(actor, ListOf(dictObjectList, id));
    }

    protected static List<T> ListOf(Dictionary<int, List<T>> dict, int id)
    {
        if (!dict.TryGetValue(id, out var list)) dict[id] = list = new List<T>();
        return list;
    }

    protected static void Park(T actor, List<T> list)
    {
        Level.PushIObjectParent(actor);
        actor.DisableAllComponents();
        // a parked actor takes no damage until it is taken again
        actor.m_bInActorPool = true;
        // by reference: the list's own look-up would make the type's equality comparer at the first death
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], actor)) return;
        list.Add(actor);
    }

    /// <summary>
    /// The scene preloader's form: each entry's copies (count × multiple, then the sync rule) made one entry at a
    /// time, the callback told each entry's id; an empty map is answered "No Object PreCreate". With
    /// <paramref name="clientTrees"/> the copies get the client's AI even when counted as the server's.
    /// </summary>
    public virtual void PreCreateObject(Dictionary<int, int> extraPreloadDict, bool isSrvContorl, Callback<string>? callback, float multiple)
        => PreCreateObject(extraPreloadDict, isSrvContorl, callback, multiple, false);

    internal void PreCreateObject(Dictionary<int, int> extraPreloadDict, bool isSrvContorl, Callback<string>? callback, float multiple, bool clientTrees)
    {
        if (extraPreloadDict.Count == 0)
        {
            callback?.Invoke(NoObjectPreCreate);
            return;
        }
        foreach (var (id, count) in extraPreloadDict)
        {
            InitPreloadObjects(id, count, isSrvContorl, multiple, clientTrees);
            callback?.Invoke(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public virtual void InitPreloadObjects(int id, int count, bool isSrvContorl, float multiple, bool clientTrees = false)
        => SyncInitPreloadObjects(id, (int)MathF.Round(count * (multiple > 0 ? multiple : 1f)), isSrvContorl, clientTrees);

    /// <summary>One more copy of the id made at once from a fresh logic object, without AI; the source is deactivated.</summary>
    public virtual void PreCreateSingleObject(int id)
    {
        var source = CreateActorObjSync(id);
        if (source == null) return;
        source.SetActive(false);
        ParkSource(source);
        var copy = Copy(id, source, true, false);
        if (copy != null) ListOf(dictObjectList, ListKey(id)).Add(copy);
    }

    /// <summary>The id's actors cleared and its list removed.</summary>
    public virtual void RemoveObjectFromPool(int id)
    {
        if (!dictObjectList.TryGetValue(id, out var list)) return;
        ClearAll(list);
        dictObjectList.Remove(id);
    }

    public virtual void SyncPreCreateObject(Dictionary<int, int> extraPreloadDict, bool isSrvContorl)
    {
        foreach (var (id, count) in extraPreloadDict) SyncInitPreloadObjects(id, count, isSrvContorl);
    }

    public virtual void InitProloadObjectInfo(uint levelId) { }

    /// <summary>Twice the count when the client drives them, at most 15 when the server does.</summary>
    public static int PreloadCount(int count, bool isSrvContorl) => isSrvContorl ? Math.Min(count, EXT_SRV_NUM_LIMIT) : count * 2;

    /// <summary>
    /// The id's copies by the count rule; each gets the client's AI when the client drives them or, counted as the
    /// server's, when <paramref name="clientTrees"/> says the level's spawns of them will drive them from the client.
    /// </summary>
    public virtual void SyncInitPreloadObjects(int id, int count, bool isSrvContorl, bool clientTrees = false)
    {
        var model = CreateObjectModelSync(id);
        var source = model?.transform.parent?.gameObject;
        if (source == null) return;
        source.SetActive(false);
        ParkSource(source);
        int n = PreloadCount(count, isSrvContorl);
        var list = ListOf(dictObjectList, ListKey(id));
        // copies parked earlier without a tree (made one at a time, or for the server's spawns) are taken first:
        // when this fill makes trees, they take theirs now as the copies below do, rather than at their spawn
        if (!isSrvContorl || clientTrees)
            for (int i = 0; i < list.Count; i++) TreeAhead(id, list[i], isSrvContorl);
        for (int i = 0; i < n; i++)
        {
            var copy = Copy(id, source, isSrvContorl, clientTrees);
            if (copy == null) break;
            list.Add(copy);
        }
    }

    static void TreeAhead(int id, T actor, bool isSrvContorl)
    {
        var go = actor.m_gameObject;
        if (go == null || go.GetComponent<Engine.BehaviorTrees.BehaviorTree>() != null) return;
        AI?.CreateClientAI(id, go);
        actor.m_treeForClientSpawn = isSrvContorl;
    }

    static void ParkSource(GameObject source) => source.transform.SetParent(Level.MonsterPoolRoot, false);

    /// <summary>A clone of the loaded logic object bound to a new actor held in the pool, its AI made when the client drives it, disabled.</summary>
    T? Copy(int id, GameObject source, bool isSrvContorl, bool clientTrees)
    {
        var go = (GameObject)Engine.Object.Instantiate(source);
        // the original holds the loads; a copy releasing them too would release them twice
        foreach (var marker in go.GetComponentsInChildren<Zorv.ResourceSys.LuaDestroyBundle>(true)) marker.resUID = 0;
        go.name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var t = go.transform;
        t.SetParent(Level.MonsterPoolRoot, false);
        t.localPosition = Vector3.Zero;
        go.SetActive(true);
        var actor = CreateIObject(id, go);
        if (actor == null)
        {
            Engine.Object.Destroy(go);
            return default;
        }
        var link = go.GetComponent<ActorObjectData>() ?? go.AddComponent<ActorObjectData>();
        link.Init(actor);
        var core = go.GetComponentInChildren<AmoralCore>(true);
        link.ModelRootGo = core?.gameObject;
        actor.m_modelObj ??= link.ModelRootGo;
        // the copy holds its model as a loaded actor does: its bones (damage numbers, hang points) answer once it is
        // ready and its avatar has mapped them; the ready notices wait for the level to take it
        if (actor.m_modelObj != null)
        {
            actor.m_isResReady = true;
            actor.AvatarDataCtrl?.RefreshRender();
        }
        ActorFactory.InitActorComp(actor);
        if (!isSrvContorl || clientTrees) AI?.CreateClientAI(id, go);
        // its kind's answer to the camp rules, which its tree's first search for an enemy asks
        NS_AI.AIFindNearestEnemy.PrepareFor(actor.GetType());
        // a spawn the server drives takes such a copy without it, as it would have had none
        actor.m_treeForClientSpawn = isSrvContorl && clientTrees;
        // a tree of its own (made now, or at its spawn when the client drives it then) adds the actor's navigation
        // movement at its first move: one waits in the pool for it
        BaseComponent.StockComponent<MonsterNavMoveComp>(ComponentType.COMP_MONSTER_PATH_MOVE);
        // with the rigid body that movement puts on an object without one
        if (go.GetComponent<Rigidbody>() == null) GameObject.MakeAhead<Rigidbody>(1);
        // and its body's dissolve when it has died
        MaterialsOperationBuilder.Instance.Stock(MaterialOperation.Disslove);
        MaterialsOperationDissolve.PrepareRenders(actor);
        // its skinned parts' bones taken into their skeleton, as its first frame on screen would
        foreach (var skin in go.GetComponentsInChildren<SkinnedMeshRenderer>(true)) skin.PrepareBones();
        // what the actor's first action and first update would make, made here while the level loads: the
        // animation driver with its override and the animator's runtime, and the walk of its components
        if (actor.m_modelObj != null && actor.GetAnimator()?.runtimeAnimatorController != null)
        {
            _ = actor.RuntimeAnimator;
            // with the calls of its move receivers (the model's core), kept through the components added later
            actor.GetAnimator()?.PrepareMoveReceivers();
        }
        actor.DisableAllComponents();
        actor.PrepareComponentWalk();
        // its behaviours' places in the frame passes, which the first wave's spawn would make
        MonoBehaviour.PrepareFrameCalls(go);
        return actor;
    }

    /// <summary>A new actor with a new id bound to the object, marked as held in the pool.</summary>
    protected virtual T? CreateIObject(int id, GameObject go)
    {
        var actor = new T();
        if (actor.SetObject(GUIDGeneral.New(), go, id, NewRecord()!) == null) return default;
        actor.m_bInActorPool = true;
        return actor;
    }

    protected virtual ActorData? NewRecord() => null;

    public virtual bool CheckDelObject(T actor) => false;

    /// <summary>A logic object holding its model, loaded at once; the model is answered.</summary>
    public abstract GameObject? CreateObjectModelSync(int id);

    /// <summary>A bare logic object with its model, loaded at once.</summary>
    public abstract GameObject? CreateActorObjSync(int id);
}

/// <summary>The level's monsters made ahead (keyed by config id); the level's table says which may be dropped once unused.</summary>
public sealed class MonsterPreload : ObjectPreload<Monster>
{
    static MonsterPreload? s_instance;
    public static MonsterPreload Instance => s_instance ??= new MonsterPreload();

    public dataconfig.PreLoadMonster preloadMonsterConfig;

    internal static void Reset() => s_instance = null;

    /// <summary>Whether a level runs; the level system's answer unless a test gives its own.</summary>
    internal static Func<bool>? LevelActive;

    public override void PushIObjectInPool(Monster actor)
    {
        actor?.SetMasterID(0);
        base.PushIObjectInPool(actor!);
    }

    public override void InitProloadObjectInfo(uint levelId) => preloadMonsterConfig = NS_DataCenter.ResBinData.Instance.GetMonsterPreloadConfig(levelId);

    /// <summary>
    /// Dropped only in an active level when no other living monster uses the config id and the level's preload
    /// row marks the id to delete.
    /// </summary>
    public override bool CheckDelObject(Monster actor)
    {
        if (!(LevelActive?.Invoke() ?? Framework.GameKernel.GetLevelSys()?.m_isActive ?? false)) return false;
        int id = actor.GetConfigID();
        foreach (var other in LevelActorMgr.Instance.GetMonsterList())
            if (!ReferenceEquals(other, actor) && other.GetConfigID() == id && !other.IsDied) return false;
        var row = preloadMonsterConfig;
        if (row.Invalid()) return false;
        var list = row.MonsterList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].monsterID == unchecked((uint)id)) return list[i].isDelete;
        return false;
    }

    public override GameObject? CreateObjectModelSync(int id) => MonsterBuilder.Instance.CreateMonsterModelSync(id);

    public override GameObject? CreateActorObjSync(int id) => MonsterBuilder.Instance.CreateActorObjSync(id);
}

/// <summary>
/// The beasts made ahead and the beasts taken off their owners, keyed by the resource id of their monster row. The
/// hero's own beasts are kept apart, for the newest resource id only.
/// </summary>
public sealed class BeastPreload : ObjectPreload<Beast>
{
    public const int CacheCount = 1;

    static BeastPreload? s_instance;
    public static BeastPreload Instance => s_instance ??= new BeastPreload();

    public readonly Dictionary<int, List<Beast>> m_dicHeroObjectList = new();
    public readonly Queue<int> m_CacheQueue = new();

    internal static void Reset() => s_instance = null;

    /// <summary>The resource id of the config's monster row; -1 when there is none.</summary>
    public static int ResIdOf(int configId)
    {
        var row = NS_DataCenter.ResBinData.Instance.GetMonsterAttrByID(configId);
        return row.Invalid() ? -1 : unchecked((int)row.resID);
    }

    protected override int ListKey(int id) => ResIdOf(id);

    protected override int KeyOf(Beast actor) => actor.m_data == null ? -1 : ResIdOf(actor.GetConfigID());

    protected override ActorData? NewRecord() => BeastData.Get();

    public int HeroCount(int resId) => m_dicHeroObjectList.TryGetValue(resId, out var l) ? l.Count : 0;

    public override Beast? PopIObjectInPool(int id) => PopIObjectInPool(id, null);

    /// <summary>
    /// A parked beast of the config's resource id: for the hero from its own list first and, with the level-of-detail
    /// logic off, the first common beast that keeps a behaviour tree (else the last one looked at); the beast lent
    /// is taken off its list.
    /// </summary>
    public Beast? PopIObjectInPool(int configId, IActor? owner)
    {
        int resId = ResIdOf(configId);
        bool hero = owner != null && (owner.m_IsHero || ReferenceEquals(owner, IActor.HeroActor));
        if (!hero) return base.PopIObjectInPool(resId);
        if (m_dicHeroObjectList.TryGetValue(resId, out var own) && own.Count > 0)
        {
            var b = own[0];
            own.RemoveAt(0);
            return b;
        }
        if (ModelLodMgr.Instance.OpenLogic || !dictObjectList.TryGetValue(resId, out var list) || list.Count == 0) return null;
        int pick = list.Count - 1;
        for (int i = 0; i < list.Count; i++)
            if (list[i].BehaviorCtrl != null)
            {
                pick = i;
                break;
            }
        var beast = list[pick];
        list.RemoveAt(pick);
        return beast;
    }

    public override void PushIObjectInPool(Beast actor) => PushIObjectInPool(actor, null);

    /// <summary>A beast handed back, the hero's into the hero's list (its resource id becoming the one kept).</summary>
    public void PushIObjectInPool(Beast actor, IActor? owner)
    {
        if (actor == null) return;
        bool hero = owner != null && (owner.m_IsHero || ReferenceEquals(owner, IActor.HeroActor));
        if (!hero || actor.m_transform == null)
        {
            base.PushIObjectInPool(actor);
            return;
        }
        int resId = KeyOf(actor);
        Park(actor, ListOf(m_dicHeroObjectList, resId));
        m_CacheQueue.Enqueue(resId);
        while (m_CacheQueue.Count > CacheCount) m_CacheQueue.Dequeue();
    }

    public override void CleanObjectPool() => CleanObjectPool(false);

    /// <summary>The common lists go; the hero's lists go too, except (unless forced) the one of the newest resource id.</summary>
    public void CleanObjectPool(bool force)
    {
        base.CleanObjectPool();
        if (force) m_CacheQueue.Clear();
        foreach (var id in m_dicHeroObjectList.Keys.ToList())
        {
            if (m_CacheQueue.Contains(id)) continue;
            ClearAll(m_dicHeroObjectList[id]);
            m_dicHeroObjectList.Remove(id);
        }
    }

    public override bool CheckDelObject(Beast actor) => false;

    public override GameObject? CreateObjectModelSync(int id) => BeastBuilder.Instance.CreateActorModelSync(id);

    public override GameObject? CreateActorObjSync(int id)
        => Framework.GameKernel.GetActorFactory()?.CreateActorObjSyncByType((int)ActorFactory.ActorType.TYPE_BEAST, id);
}
