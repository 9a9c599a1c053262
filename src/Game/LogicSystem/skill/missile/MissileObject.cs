using Engine;
using Zorv;
using Zorv_Pool;

/// <summary>
/// The visual of a missile: a pooled wrapper over a loaded effect object, handed out by the missile cache. Only
/// what the cache asks of it exists so far; the missile system adds the flight link, the component lists and the
/// effect control here when it is built.
/// </summary>
public partial class MissileObject : ObjectCache<MissileObject, GameObject>.ITOjectCache, IPoolDestroy
{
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

    public bool bDestroy;
    public bool bCache;
    public bool bStart;

    public void AssignAsset(GameObject? o)
    {
        if (o == null) return;
        // dropped while its load was pending: the late object is not kept
        if (bDestroy)
        {
            Engine.Object.Destroy(o);
            return;
        }
        gameObject = o;
    }

    public bool HasAssign() => m_gameObject != null;

    public void ReturnCache()
    {
        bCache = true;
        // out of sight until it flies again
        if (transform != null) transform.position = UtilTool.VECTOR3_FARAWAY;
    }

    public void PoolDestroy()
    {
        bDestroy = true;
        if (m_gameObject != null) Engine.Object.Destroy(m_gameObject);
        gameObject = null;
    }
}
