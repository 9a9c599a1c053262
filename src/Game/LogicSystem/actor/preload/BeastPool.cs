using Engine;
using Framework;
using NS_Actor;

/// <summary>
/// Beasts taken off their owners, parked by config id under a root far below the world, so that a player's beast
/// comes back without a reload.
/// </summary>
public sealed class BeastPool : IInitializeable
{
    static BeastPool? s_instance;
    public static BeastPool Instance => s_instance ??= new BeastPool();

    static Transform? s_root;

    Dictionary<uint, List<IActor>> mBeastPoolDict = new();

    public BeastPool() => EnsureRoot();

    public static Transform? BeastPoolRoot => s_root;

    static void EnsureRoot()
    {
        if (s_root != null && s_root.gameObject != null) return;
        var go = new GameObject("BeastPool");
        Engine.Object.DontDestroyOnLoad(go);
        go.transform.localPosition = UtilTool.VECTOR3_FARAWAY;
        s_root = go.transform;
    }

    public void Initialize() => mBeastPoolDict = new Dictionary<uint, List<IActor>>();

    public void UnInitialize() => ClearPool();

    public int ParkedCount(uint configId) => mBeastPoolDict.TryGetValue(configId, out var l) ? l.Count : 0;

    static void Reset(Transform t)
    {
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
    }

    /// <summary>
    /// A parked beast of the beast id (tagged and layered as its owner), else a new one of that id; placed on the
    /// owner. Beasts are parked by their config id, which is the beast id they were made with.
    /// </summary>
    public IActor? GetBeast(IActor owner, ActorObjectData? ownerLink, uint beastId, int configId)
    {
        IActor? beast = null;
        if (mBeastPoolDict.TryGetValue(beastId, out var list) && list.Count > 0)
        {
            beast = list[0];
            list.RemoveAt(0);
            if (beast.m_gameObject != null)
            {
                beast.RefreshTagFromActor(owner);
                if (owner.m_gameObject != null) Utility_GameObject.RecursiveSetLayerVal(beast.m_gameObject.transform, 2, owner.m_gameObject.layer);
            }
        }
        beast ??= RidePool.Hooks.CreateBeast(owner, unchecked((int)beastId));
        var t = beast?.m_transform;
        if (t == null || owner.m_transform == null) return beast;
        t.SetParent(owner.m_transform, false);
        Reset(t);
        return beast;
    }

    /// <summary>The owner's model back under it at its own scale; the beast parked under its config id.</summary>
    public void RecoveryBeast(IActor? owner, IActor? beast)
    {
        var model = owner?.actorObjectData?.ModelRootGo;
        if (owner?.m_transform != null && model != null)
        {
            model.transform.SetParent(owner.m_transform, false);
            Reset(model.transform);
            owner.RecoveryModelScale();
        }
        if (beast == null) return;
        uint id = unchecked((uint)beast.GetConfigID());
        if (!mBeastPoolDict.TryGetValue(id, out var list)) mBeastPoolDict[id] = list = new List<IActor>();
        if (!list.Contains(beast)) list.Add(beast);
        EnsureRoot();
        var t = beast.m_transform;
        if (t == null) return;
        t.SetParent(s_root, false);
        Reset(t);
    }

    /// <summary>Every parked object destroyed, each pooled beast released through the factory's beast kind.</summary>
    public void ClearPool()
    {
        if (s_root != null)
            for (int i = s_root.childCount - 1; i >= 0; i--) Engine.Object.Destroy(s_root.GetChild(i).gameObject);
        var factory = GameKernel.GetActorFactory();
        foreach (var list in mBeastPoolDict.Values)
            foreach (var b in list)
            {
                if (factory != null) factory.ReleaseActorByType((int)ActorFactory.ActorType.TYPE_BEAST, b);
                else NS_Beast.Beast.Recovery(b as NS_Beast.IBeast);
            }
        mBeastPoolDict.Clear();
    }
}
