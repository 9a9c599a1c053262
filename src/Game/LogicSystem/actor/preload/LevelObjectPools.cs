using Engine;
using NS_Actor;

/// <summary>
/// What the level object manager does for the actor pools until it exists: the monster and beast pool roots far
/// below the world, parking handed-in actors, and making the beasts a player keeps in the beast pool. The ride pool's
/// hooks reach it; the real manager answers those hooks when it is built.
/// </summary>
public static class StandInLevelObjectPools
{
    public static readonly Vector3 FarAway = new(-10000f, -10000f, -10000f);
    public static readonly Vector3 BeastParking = new(10000f, 10000f, 10000f);

    static Transform? s_monsterRoot, s_beastRoot;

    static Transform Root(ref Transform? slot, string name)
    {
        if (slot != null && slot.gameObject != null) return slot;
        var go = new GameObject(name);
        Engine.Object.DontDestroyOnLoad(go);
        go.transform.position = FarAway;
        slot = go.transform;
        return slot;
    }

    public static Transform MonsterPoolRoot => Root(ref s_monsterRoot, "MonsterPool");

    public static Transform BeastPoolRoot => Root(ref s_beastRoot, "BeastPool");

    /// <summary>A monster goes under the monster pool root keeping its world pose, a beast to the beast parking; other actors: false.</summary>
    public static bool PushIObjectParent(IActor actor)
    {
        var t = actor.m_transform;
        if (t == null) return false;
        if (actor is NS_Monster.IMonster)
        {
            t.SetParent(MonsterPoolRoot, true);
            return true;
        }
        if (actor is NS_Beast.IBeast)
        {
            t.position = BeastParking;
            return true;
        }
        return false;
    }

    /// <summary>A beast of the factory's beast kind, handed to its owner when the owner is a player; not registered.</summary>
    public static NS_Beast.IBeast? CreateBeast(IActor? owner, int beastId)
    {
        var factory = Framework.GameKernel.GetActorFactory();
        if (factory?.CreateActorSyncByType((int)ActorFactory.ActorType.TYPE_BEAST, 0, beastId, null, null, -1) is not NS_Beast.IBeast beast)
        {
            if (!BuilderHelper.IsRelease) Debug.LogError("gameobject is null beastId =" + beastId);
            return null;
        }
        if (owner is NS_Player.IPlayer player)
        {
            player.AddBeast(beast);
            if (beast.GetActorData() is NS_Beast.BeastData data) data.m_belongID = owner.GetID();
        }
        return beast;
    }
}
