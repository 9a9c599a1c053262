using System.Collections;
using Engine;
using Framework;
using NS_Actor;
using NS_Player;

/// <summary>
/// Where the actor pools reach the level's mount and beast creation, its pool parents and the download manager;
/// tests put in their own.
/// </summary>
public interface IRidePoolHooks
{
    /// <summary>The parent of parked monsters (the level object manager's monster pool root).</summary>
    Transform MonsterPoolRoot => NS_Level.LevelObjectMgr.Instance.MonsterPoolRoot;
    /// <summary>Parks an actor handed to a pool: monsters under the monster pool root, beasts far away; false for other kinds.</summary>
    bool PushIObjectParent(IActor actor) => NS_Level.LevelObjectMgr.Instance.PushIObjectParent(actor);
    /// <summary>A beast for the beast pool, handed to its owner (the level object manager's creation), or null.</summary>
    NS_Beast.IBeast? CreateBeast(IActor? owner, int beastId) => NS_Level.LevelObjectMgr.Instance.CreateBeast(owner, beastId);

    /// <summary>A new mount for the owner (the level object manager's creation), or null.</summary>
    IActor? CreateRide(ActorObjectData owner, uint rideId, string layerName);
    /// <summary>Whether the mounts' download is complete (without a download manager everything is unpacked).</summary>
    bool MountDownloadComplete { get; }
}

/// <summary>
/// Lends mounts to players and parks returned ones by model path, so that getting on and off does not reload a
/// model; seats the rider's model on the mount's saddle.
/// </summary>
public sealed class RidePool : IInitializeable
{
    public const string MSG_GET_ON_RIDE_PHYSICS = "MSG_GET_ON_RIDE_PHYSICS";
    static readonly Vector3 ParkAt = new(-10000f, -10000f, -10000f);

    static RidePool? s_instance;
    public static RidePool Instance => s_instance ??= new RidePool();

    static IRidePoolHooks? s_hooks;

    /// <summary>The level object manager unless another is put in (it is reached only when a mount is made).</summary>
    public static IRidePoolHooks Hooks
    {
        get => s_hooks ?? NS_Level.LevelObjectMgr.Instance;
        set => s_hooks = value;
    }
    static Transform? s_root;

    Dictionary<string, List<IActor>> mRidePoolDict = new(StringComparer.Ordinal);

    public RidePool() => EnsureRoot();

    public static Transform? RidePoolRoot => s_root;

    static void EnsureRoot()
    {
        if (s_root != null) return;
        var go = new GameObject("RidePool");
        Engine.Object.DontDestroyOnLoad(go);
        go.transform.position = ParkAt;
        s_root = go.transform;
    }

    public void Initialize() => mRidePoolDict = new Dictionary<string, List<IActor>>(StringComparer.Ordinal);

    public void UnInitialize() => ClearPoolOnReturn();

    public int ParkedCount(string path) => mRidePoolDict.TryGetValue(path, out var l) ? l.Count : 0;

    public void ClearPoolOnReturn()
    {
        foreach (var list in mRidePoolDict.Values)
            foreach (var m in list) m.ClearData();
        mRidePoolDict.Clear();
        if (s_root == null) return;
        for (int i = s_root.childCount - 1; i >= 0; i--) Engine.Object.Destroy(s_root.GetChild(i).gameObject);
    }

    public void ClearTargetCount(int count)
    {
        var keys = mRidePoolDict.Keys.Take(Math.Min(count, mRidePoolDict.Count)).ToList();
        foreach (var k in keys)
        {
            foreach (var m in mRidePoolDict[k]) m.ClearData();
            mRidePoolDict.Remove(k);
        }
    }

    /// <summary>The parking key of a ride: its model path as the level-of-detail rules name it.</summary>
    public static string? RideKey(uint rideId, bool ownerIsHero)
    {
        var path = BuilderHelper.GetAssetPath(unchecked((int)rideId));
        if (path == null) return null;
        return ModelLodMgr.Instance.GetCommonLodPath(BuilderHelper.ModelPath(path), ModelLodMgr.LOD_RIDER, false, ownerIsHero);
    }

    IActor? GetRiderFormPool(ActorObjectData owner, uint rideId)
    {
        var actor = owner.m_actor;
        if (actor == null) return null;
        var key = RideKey(rideId, actor.m_IsHero);
        if (key == null || !mRidePoolDict.TryGetValue(key, out var list) || list.Count == 0) return null;
        var m = list[0];
        list.RemoveAt(0);
        return m;
    }

    /// <summary>A parked mount of the ride's model, else a new one; the rider is seated now or, for a mount that does not spin, a frame later.</summary>
    public IActor? GetRide(ActorObjectData owner, uint rideId, int ownerConfigId)
    {
        var mount = GetRiderFormPool(owner, rideId);
        var ownerGo = owner.gameObject;
        if (mount?.m_gameObject != null && owner.m_actor != null)
        {
            mount.m_gameObject.SetActive(true);
            mount.RefreshTagFromActor(owner.m_actor);
            Utility_GameObject.RecursiveSetLayerValAll(mount.m_gameObject.transform, ownerGo.layer);
        }
        else
        {
            mount = Hooks.CreateRide(owner, rideId, LayerMask.LayerToName(ownerGo.layer));
        }
        var row = NS_DataCenter.ResBinData.Instance.GetRideresConfigByID(rideId);
        if (!row.Invalid() && dataconfig.RideRules.Spins(row)) GetOnRideNormal(mount, owner, row);
        else if (LuaClient.Instance != null) LuaClient.Instance.StartCoroutine(SeatNextFrame(mount, owner, row));
        else GetOnRideNormal(mount, owner, row);
        return mount;
    }

    IEnumerator SeatNextFrame(IActor? mount, ActorObjectData owner, dataconfig.rideres row)
    {
        yield return null;
        GetOnRideNormal(mount, owner, row);
    }

    public void GetOnRideNormal(IActor? mount, ActorObjectData owner, dataconfig.rideres row)
    {
        if (mount?.m_gameObject == null)
        {
            ReleaseLogger.LogError("Rider", 2, "Admin", "坐骑加载失败，避免卡70%loading的防御代码，检查ab分包，以及角色当前状态机是否正常");
            return;
        }
        var model = owner.ModelRootGo;
        if (model != null && mount is Rider r && r.bindTransform != null)
        {
            model.transform.SetParent(r.bindTransform, false);
            model.transform.localPosition = row.Invalid() ? Vector3.Zero : dataconfig.RideRules.BinderPos(row);
            mount.m_gameObject.transform.localPosition = row.Invalid() ? Vector3.Zero : dataconfig.RideRules.CentreOffset(row);
            model.transform.localRotation = Quaternion.Identity;
        }
        var t = mount.m_gameObject.transform;
        t.SetParent(owner.transform, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        Messenger.Broadcast<IActor?>(MSG_GET_ON_RIDE_PHYSICS, owner.m_actor);
    }

    /// <summary>The rider's model back home and the mount parked under its model path (or released when it cannot be reused).</summary>
    public void RecoveryRide(ActorObjectData? owner, IActor? mount)
    {
        if (mount?.m_gameObject != null) mount.m_gameObject.SetActive(false);
        var path = mount?.lodComp?.GetRealModelPath();
        var model = owner?.ModelRootGo;
        if (owner != null && model != null)
        {
            var mt = model.transform;
            mt.SetParent(owner.transform, false);
            mt.localPosition = Vector3.Zero;
            mt.localRotation = Quaternion.Identity;
            mt.localScale = Vector3.One;
            owner.m_actor?.RecoveryModelScale();
        }
        if (mount == null || mount.m_gameObject == null) return;
        bool substitute = mount is Rider { fakeModel: true } && Hooks.MountDownloadComplete;
        // a mount with no model path could never be handed out again: released, not left hidden
        if (substitute || string.IsNullOrEmpty(path))
        {
            Engine.Object.Destroy(mount.m_gameObject);
            var factory = GameKernel.GetActorFactory();
            if (factory != null) factory.ReleaseActorByType((int)ActorFactory.ActorType.TYPE_RIDER, mount);
            else if (mount is IRider rider) Rider.Recovery(rider);
            return;
        }
        if (!mRidePoolDict.TryGetValue(path, out var list)) mRidePoolDict[path] = list = new List<IActor>();
        list.Add(mount);
        EnsureRoot();
        var t = mount.m_gameObject.transform;
        t.SetParent(s_root, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
    }

    // the level-of-detail manager's names for the two clears
    public void ClearAll() => ClearPoolOnReturn();

    public void ClearByCount(int targetCount) => ClearTargetCount(targetCount);
}
