using Engine;

/// <summary>
/// The live missiles by the actor that shot them, and the two effect switches the scripts flip. The flight itself
/// belongs to the missile system; what is here is what the effect code asks of it.
/// </summary>
public class MissileMgr
{
    static MissileMgr? s_instance;
    static readonly List<Missile> s_none = new();

    public static MissileMgr Instance => s_instance ??= new MissileMgr();

    /// <summary>Whether missiles get a visual effect.</summary>
    public static bool showEffect = true;

    /// <summary>Whether missile effects play.</summary>
    public static bool playEffect = true;

    readonly Dictionary<ulong, List<Missile>> m_byOwner = new();

    /// <summary>The live missiles of an actor (possibly none).</summary>
    public List<Missile> GetMissiles(ulong actorId) => m_byOwner.TryGetValue(actorId, out var l) ? l : s_none;

    public void AddMissile(ulong actorId, Missile missile)
    {
        if (!m_byOwner.TryGetValue(actorId, out var l)) m_byOwner[actorId] = l = new List<Missile>();
        if (!l.Contains(missile)) l.Add(missile);
    }

    /// <summary>Forgets every missile of an actor (an actor leaving the level takes its missiles along).</summary>
    public void RemoveActorMissiles(ulong actorId) => m_byOwner.Remove(actorId);

    public void RemoveMissile(ulong actorId, Missile missile)
    {
        if (m_byOwner.TryGetValue(actorId, out var l) && l.Remove(missile) && l.Count == 0) m_byOwner.Remove(actorId);
    }
}

/// <summary>One flying missile as the effect code sees it: its visual, frozen and resumed with its shooter's effects.</summary>
public class Missile
{
    public MissileObject? missileObject;

    /// <summary>Freezes (true) or resumes the missile's particle systems and animators.</summary>
    public virtual void PauseEffect(bool bPause)
    {
        var go = missileObject?.gameObject;
        if (go == null) return;
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
            if (bPause) ps.Pause();
            else ps.Play();
        foreach (var a in go.GetComponentsInChildren<Animator>(true)) a.speed = bPause ? 0f : 1f;
    }
}
