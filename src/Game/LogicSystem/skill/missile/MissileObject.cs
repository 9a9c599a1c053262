/*
 * Drives one effect object through the life of a missile and back into a cache. The asset arrives
 * through AssignAsset, possibly after Init or ReturnCache has already run, so the flags for
 * destroyed and cached decide what happens to a late one. Its components are gathered once into
 * lists, and starting, stopping and pausing only walk those lists. Init parks the effect, the
 * first Update with a transform starts it, and later ones move it. ReturnCache parks it out of
 * sight for reuse, while PoolDestroy ends it.
 */
using Engine;
using Zorv;
using Zorv_Pool;

/// <summary>
/// The visual of a missile: a pooled wrapper over a loaded effect object, handed out by the missile cache. It follows
/// its missile, starts its particle systems, trails and animators on the first frame and stops them when the missile
/// finishes; systems named "xiaoshi..." only stop emitting, so their live particles fade out.
/// </summary>
public partial class MissileObject : ObjectCache<MissileObject, GameObject>.ITOjectCache, IPoolDestroy
{
    /// <summary>
    /// Matched case-sensitively against the start of the name of the object that carries the
    /// particle system.
    /// </summary>
    public const string FadeOutPrefix = "xiaoshi";
    static readonly Vector3 s_noMissileDir = new(1f, 1f, 1f);

    /// <summary>The asset path, also the cache key.</summary>
    public string resPath = "";

    GameObject? m_gameObject;

    public Transform? transform { get; private set; }

    /// <summary>The scene object; setting it also takes its transform.</summary>
    public GameObject? gameObject
    {
        get => m_gameObject;
        set
        {
            m_gameObject = value;
            transform = value != null ? value.transform : null;
        }
    }

    /// <summary>
    /// Set this before Init, which reads the launch point, direction and pause state from it; it is
    /// null while the effect is cached.
    /// </summary>
    public Missile? missile;
    public Transform? parent = MissileMgr.MissileParent;
    public bool bDestroy;
    public bool bCache;
    /// <summary>
    /// False from Init until StartEffect has run with a transform, so Update starts the effect once
    /// per flight.
    /// </summary>
    public bool bStart;

    public readonly List<ParticleSystem> m_ps_list = new();
    public readonly List<ParticleSystem> m_ps_xiaoshi_list = new();
    public readonly List<TrailRenderer> m_trailRenderer_list = new();
    public readonly List<Animator> m_animator_link = new();
    /// <summary>
    /// Parallel to m_animator_link: index i holds the state that animator i is replayed from.
    /// </summary>
    public readonly List<int> m_animatorHash_link = new();
    public readonly List<Animation> m_animation_link = new();

    public void AssignAsset(GameObject? o)
    {
        if (o == null) return;
        // dropped while its load was pending: the late object is not kept
        if (bDestroy)
        {
            Engine.Object.Destroy(o);
            return;
        }
        // Must come before GetComponents, which searches the object stored here.
        gameObject = o;
        GetComponents();
        // ReturnCache leaves early when no object is loaded yet, so an effect returned during its
        // load is silenced here instead.
        if (bCache) StopEffect();
    }

    void GetComponents()
    {
        m_ps_list.Clear();
        m_ps_xiaoshi_list.Clear();
        m_trailRenderer_list.Clear();
        m_animator_link.Clear();
        m_animatorHash_link.Clear();
        m_animation_link.Clear();
        var go = m_gameObject;
        if (go == null) return;
        // The argument true includes inactive children, so parts that are switched off in the
        // asset are controlled as well.
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
            (ps.gameObject.name.StartsWith(FadeOutPrefix, StringComparison.Ordinal) ? m_ps_xiaoshi_list : m_ps_list).Add(ps);
        m_trailRenderer_list.AddRange(go.GetComponentsInChildren<TrailRenderer>(true));
        foreach (var a in go.GetComponentsInChildren<Animator>(true))
        {
            m_animator_link.Add(a);
            // The state on layer 0 at this moment is remembered; later Play calls restart that
            // one.
            m_animatorHash_link.Add(a.GetCurrentAnimatorStateInfo(0).fullPathHash);
        }
        m_animation_link.AddRange(go.GetComponentsInChildren<Animation>(true));
    }

    public bool HasAssign() => m_gameObject != null;

    /// <summary>Attached to a missile: parked effects, hung under its parent at the launch point, frozen when the missile is.</summary>
    public void Init()
    {
        if (!MissileMgr.playEffect) return;
        bCache = false;
        bStart = false;
        SetParent(parent ?? MissileMgr.MissileParent);
        StopEffect();
        if (missile != null && missile.IsPause) PauseEffect(true);
    }

    /// <summary>
    /// Stores the parent even when no object is loaded. The position is set after attaching,
    /// because false keeps the local placement and would otherwise leave the effect offset from the
    /// launch point.
    /// </summary>
    public void SetParent(Transform? p)
    {
        parent = p;
        var t = transform;
        if (m_gameObject == null || t == null) return;
        t.SetParent(p, false);
        t.position = missile?.InitPos ?? Vector3.Zero;
        var dir = missile?.InitDir ?? s_noMissileDir;
        // A squared length of 1e-12 means a length of 0.000001; anything shorter gives no usable
        // facing, so the old one stays.
        if (dir.LengthSquared() > 1e-12f) t.forward = dir;
    }

    /// <summary>
    /// The starting call does not move the effect, which still stands at the launch point from
    /// SetParent; following begins with the next call.
    /// </summary>
    public void Update()
    {
        if (!MissileMgr.playEffect) return;
        var t = transform;
        var m = missile;
        if (t == null || m == null) return;
        if (!bStart) StartEffect();
        else
        {
            t.position = m.CurrentPos;
            if (m.CurrentDir != Vector3.Zero) t.forward = m.CurrentDir;
        }
        if (m.State == MissileState.STATE_FINISH) StopEffect();
    }

    bool AnimatorsPaired => m_animator_link.Count == m_animatorHash_link.Count;

    public void StartEffect()
    {
        if (transform == null) return;
        // Set before the pause check, so a missile paused at launch counts as started and a later
        // PauseEffect(false) sets its effects going.
        bStart = true;
        if (missile != null && missile.IsPause)
        {
            PauseEffect(true);
            return;
        }
        if (AnimatorsPaired)
            for (int i = 0; i < m_animator_link.Count; i++)
            {
                var a = m_animator_link[i];
                a.speed = 1f;
                a.enabled = true;
                a.Play(m_animatorHash_link[i], 0, 0f);
            }
        foreach (var a in m_animation_link) a.Play();
        foreach (var ps in m_ps_list) ps.Play();
        foreach (var ps in m_ps_xiaoshi_list)
        {
            // StopEffect turns emission off on these systems, so Play alone would show nothing on
            // a reused effect.
            ps.emission.enabled = true;
            ps.Play();
        }
        foreach (var tr in m_trailRenderer_list) tr.enabled = true;
    }

    /// <summary>
    /// Leaves bStart as it is, so Update does not restart a stopped effect; that takes another
    /// Init.
    /// </summary>
    public void StopEffect()
    {
        if (AnimatorsPaired)
            foreach (var a in m_animator_link)
            {
                a.speed = 0f;
                a.enabled = false;
            }
        foreach (var a in m_animation_link) a.Stop();
        foreach (var ps in m_ps_list) ps.Stop();
        foreach (var ps in m_ps_xiaoshi_list) ps.emission.enabled = false;
        foreach (var tr in m_trailRenderer_list) tr.enabled = false;
    }

    /// <summary>
    /// Resuming replays each animator's remembered state from its beginning, not from the point
    /// where it was paused.
    /// </summary>
    public void PauseEffect(bool bPause)
    {
        if (!MissileMgr.playEffect) return;
        if (AnimatorsPaired)
            for (int i = 0; i < m_animator_link.Count; i++)
            {
                var a = m_animator_link[i];
                a.speed = bPause ? 0f : 1f;
                a.enabled = !bPause;
                if (!bPause) a.Play(m_animatorHash_link[i], 0, 0f);
            }
        foreach (var a in m_animation_link) a.Stop();
        foreach (var ps in m_ps_list)
            if (bPause) ps.Stop();
            else ps.Play();
        foreach (var ps in m_ps_xiaoshi_list) ps.emission.enabled = !bPause;
        foreach (var tr in m_trailRenderer_list) tr.enabled = !bPause;
    }

    public void ReturnCache()
    {
        // Without a missile, Update returns early and no longer moves the parked effect.
        missile = null;
        bCache = true;
        // out of sight until it flies again
        if (m_gameObject == null || transform == null) return;
        transform.position = UtilTool.VECTOR3_FARAWAY;
        // The argument true keeps the world position, so the far-away placement of the line before
        // survives the change of parent.
        transform.SetParent(MissileMgr.MissileParent, true);
        StopEffect();
    }

    public void PoolDestroy()
    {
        // Raised even when no object exists yet, so that AssignAsset can destroy one whose load is
        // still running.
        bDestroy = true;
        if (m_gameObject != null) Engine.Object.Destroy(m_gameObject);
        UnInit();
    }

    void UnInit()
    {
        missile = null;
        // Goes through the property, which clears the transform too; Update and StartEffect then
        // do nothing.
        gameObject = null;
        m_ps_list.Clear();
        m_ps_xiaoshi_list.Clear();
        m_trailRenderer_list.Clear();
        m_animator_link.Clear();
        m_animatorHash_link.Clear();
        m_animation_link.Clear();
    }
}
