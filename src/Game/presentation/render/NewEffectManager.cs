using Engine;
using Zorv;
using Zorv_Pool;

/// <summary>
/// The effect manager. Only the effect handle exists so far, with what the skill-effect cache asks of it; the
/// manager itself (placement, playing, limits, pre-creation) and the handle's component lists, parent and play
/// state are added here when the effect system is built.
/// </summary>
public partial class NewEffectManager
{
    /// <summary>When false, effects are not started or resumed (stopping and pausing still work); the scripts flip it.</summary>
    public static bool ShowEffetct = true;

    /// <summary>
    /// An effect handle: a pooled wrapper that keeps its loaded instance across its trips through the cache.
    /// </summary>
    public partial class PauseEffectInfo : ObjectCache<PauseEffectInfo, GameObject>.ITOjectCache, IPoolSpawn, IPoolDestroy
    {
        /// <summary>The effect resource name, also the cache key.</summary>
        public string name = "";

        /// <summary>The instance's root; none until the cache assigns an instance.</summary>
        public Transform? transform;

        /// <summary>The handle is back in the cache.</summary>
        public bool bCache;

        /// <summary>The pool dropped the handle; an instance that arrives later is destroyed.</summary>
        public bool bDestroy;

        public void AssignAsset(GameObject? o)
        {
            if (o == null) return;
            // a handle dropped while its load was pending takes nothing
            if (bDestroy)
            {
                Engine.Object.Destroy(o);
                return;
            }
            transform = o.transform;
            o.SetActive(true);
        }

        public bool HasAssign() => transform != null;

        // parking under the effect root and stopping the effect are the effect manager's
        public void ReturnCache() => bCache = true;

        public void PoolSpawn()
        {
            bCache = false;
            bDestroy = false;
        }

        public void PoolDestroy()
        {
            bDestroy = true;
            if (transform != null) Engine.Object.Destroy(transform.gameObject);
            transform = null;
        }
    }
}
