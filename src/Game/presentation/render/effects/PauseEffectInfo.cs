using Engine;
using Zorv;
using Zorv_Pool;

public partial class NewEffectManager
{
    /// <summary>Which kind of actor an effect hangs on.</summary>
    public enum EnumEfType
    {
        HERO = 0,
        PLAYER = 1,
        MONSTER = 2,
        NPC = 3,
        NONE = 4,
    }

    /// <summary>
    /// The handle of one pooled effect instance. It remembers the wanted parent, positions, play and frozen state
    /// while its asset is still loading, and applies them when the instance arrives.
    /// </summary>
    public class PauseEffectInfo : ObjectCache<PauseEffectInfo, GameObject>.ITOjectCache, IPoolSpawn, IPoolDestroy
    {
        public bool bCache;
        public bool bPlay;
        public bool bState;
        public bool bMesh;
        public bool bDestroy;
        public bool bForce;
        public EffectExtraData? extraData;
        public EffectLimitType limitType;

        /// <summary>The effect resource name, also the cache key.</summary>
        public string name = "";

        /// <summary>The instance's root; none until the cache assigns an instance.</summary>
        public Transform? transform;

        public Animator[]? animators;
        public Animation[]? animations;
        public ParticleSystem[]? particleSystems;
        public TrailRenderer[]? trailRenderers;
        public MeshRenderer[]? meshRenderers;
        public SkinnedMeshRenderer[]? skinMeshRenderers;
        public int[]? animatorHashVal;
        public EnumEfType mParrentType = EnumEfType.MONSTER;

        Transform? parent;
        Vector3 localPosition = UtilTool.VECTOR3_DEFALUT;
        Vector3 position = UtilTool.VECTOR3_DEFALUT;

        /// <summary>The wanted parent (the shared effect root until set); moves the instance when there is one.</summary>
        public Transform? Parent
        {
            get => parent ??= EffectParent;
            set
            {
                parent = value;
                if (transform != null) transform.SetParent(value, false);
            }
        }

        /// <summary>The wanted local position; the unset marker is stored but never applied.</summary>
        public Vector3 LocalPosition
        {
            get => localPosition;
            set
            {
                localPosition = value;
                if (transform != null && value != UtilTool.VECTOR3_DEFALUT) transform.localPosition = value;
            }
        }

        /// <summary>The wanted world position; the unset marker is stored but never applied.</summary>
        public Vector3 Position
        {
            get => position;
            set
            {
                position = value;
                if (transform != null && value != UtilTool.VECTOR3_DEFALUT) transform.position = value;
            }
        }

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
            Init();
        }

        /// <summary>Collects the instance's moving parts and applies what was asked of it before it arrived.</summary>
        public void Init()
        {
            var go = transform!.gameObject;
            if (!go.activeSelf) go.SetActive(true);
            // a pooled instance comes back with the same parts: its arrays are refilled, not made again
            animators = Collect(go, animators);
            animations = Collect(go, animations);
            particleSystems = Collect(go, particleSystems);
            trailRenderers = Collect(go, trailRenderers);
            meshRenderers = Collect(go, meshRenderers);
            skinMeshRenderers = Collect(go, skinMeshRenderers);
            if (animatorHashVal == null || animatorHashVal.Length != animators.Length) animatorHashVal = new int[animators.Length];
            for (int i = 0; i < animators.Length; i++)
                animatorHashVal[i] = animators[i].isActiveAndEnabled ? animators[i].GetCurrentAnimatorStateInfo(0).fullPathHash : 0;
            if (IsGreenChannel()) ChangeEffectColorByChannel(go);
            Parent = Parent;
            LocalPosition = LocalPosition;
            PlayEffect(bPlay);
            RefreshEffectObj(bState, bMesh);
        }

        /// <summary>The instance's components of the type, in the engine's order, in <paramref name="into"/> when it has
        /// the right length.</summary>
        static T[] Collect<T>(GameObject go, T[]? into) where T : class
        {
            var found = Found<T>.List;
            go.GetComponentsInChildren(true, found);
            if (found.Count == 0) return Array.Empty<T>();
            if (into == null || into.Length != found.Count) into = new T[found.Count];
            found.CopyTo(into);
            found.Clear();
            return into;
        }

        static class Found<T> where T : class
        {
            [ThreadStatic] static List<T>? s_list;
            public static List<T> List => s_list ??= new List<T>();
        }

        public bool HasAssign() => transform != null;

        /// <summary>Parked far away under the effect root and stopped.</summary>
        public void ReturnCache()
        {
            bCache = true;
            Parent = EffectParent;
            LocalPosition = UtilTool.VECTOR3_FARAWAY;
            PlayEffect(false);
        }

        public void PoolSpawn()
        {
            bCache = false;
            bDestroy = false;
        }

        public void PoolDestroy()
        {
            if (transform != null) Engine.Object.Destroy(transform.gameObject);
            bDestroy = true;
            transform = null;
        }

        public void PlayEffect(bool bPlay)
        {
            this.bPlay = bPlay;
            if (transform != null) Instance.PlayEffect(this, bPlay);
        }

        public void RefreshEffectObj(bool state, bool isNeedMesh)
        {
            bState = state;
            bMesh = isNeedMesh;
            if (transform != null) Instance.RefreshEffectObj(this, state, isNeedMesh);
        }
    }
}
