using Engine;

/// <summary>A spawn pool of the scene-object pooling layer: takes an instance back by its transform.</summary>
public interface ISpawnPool
{
    void Despawn(Transform instance);
}

/// <summary>Gives an object back to its spawn pool after a life time of game seconds, then destroys its own carrier.</summary>
public sealed class SpawnControl : MonoBehaviour
{
    public float totalLife = 1.0f;
    public ISpawnPool? pool;
    public GameObject? obj;

    public void Initialize(ISpawnPool p, GameObject o) => Initialize(totalLife, p, o);

    public void Initialize(float totalLife, ISpawnPool p, GameObject o)
    {
        this.totalLife = totalLife;
        pool = p;
        obj = o;
        StartCoroutine(DestroyThis());
    }

    System.Collections.IEnumerator DestroyThis()
    {
        yield return new WaitForSeconds(totalLife);
        SpawnGiveBack.Run(this, pool, obj);
    }
}

/// <summary>The same as <see cref="SpawnControl"/>, counting the life time itself each frame.</summary>
public sealed class SpawnController : MonoBehaviour
{
    public float m_fTotalLife;
    public float m_fCurrentLife;
    public ISpawnPool? pool;
    public GameObject? obj;

    public void Initialize(float fTotalLife, ISpawnPool p, GameObject o)
    {
        m_fTotalLife = fTotalLife;
        m_fCurrentLife = 0f;
        pool = p;
        obj = o;
    }

    void Update()
    {
        m_fCurrentLife += Time.deltaTime;
        if (m_fTotalLife <= m_fCurrentLife) DestroyThis();
    }

    void DestroyThis() => SpawnGiveBack.Run(this, pool, obj);
}

static class SpawnGiveBack
{
    public static void Run(MonoBehaviour carrier, ISpawnPool? pool, GameObject? obj)
    {
        // an object destroyed meanwhile, or a component never initialised, has nothing to give back
        if (pool != null && obj) pool.Despawn(obj!.transform);
        else ReleaseLogger.LogWarning("SpawnControl", 2, "Admin", "{0}: no pool or object to give back", carrier.gameObject.name);
        Engine.Object.Destroy(carrier.gameObject);
    }
}
