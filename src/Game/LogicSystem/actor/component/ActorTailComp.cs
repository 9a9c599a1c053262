/*
 * Hangs configured objects on an actor's bones and takes them off again. AddTail draws a TailData
 * from a shared pool and Init looks up its row and requests the object; the arrival is parented to
 * the bone and its animator registered. RemoveTail and UnInit undo this and refill the pool. A
 * request can outlive its tail, so the arrival checks the life counter first.
 */
using Utility;

namespace NS_Actor
{
    /// <summary>One body-module object (a tail or a similar attachment) hung on a body point of the actor, its animator
    /// registered with the actor under the module id.</summary>
    public class TailData
    {
        public uint m_moduleID;
        public int m_enumBone;
        public uint m_resConfigID;
        /// <summary>
        /// Also the key for giving the object back, so it must not change while m_tailPrefab is
        /// held.
        /// </summary>
        public string m_resConfigPath = "";
        public Engine.GameObject? m_tailPrefab;
        /// <summary>
        /// True before Init and after UnInit. An invalid row or empty path still sets it to false,
        /// leaving a live tail without an object.
        /// </summary>
        public bool isDestory = true;
        public IActor? m_actor;
        // one per life: a pooled tail reused before an old request arrives hands that arrival back
        int m_life;

        public void Init(uint moduleID, IActor actor)
        {
            m_moduleID = moduleID;
            m_actor = actor;
            var row = NS_DataCenter.ResBinData.Instance.GetBodyModuleOffsetByID(moduleID);
            if (row.Invalid())
            {
                isDestory = false;
                return;
            }
            m_resConfigID = row.ResID;
            m_enumBone = unchecked((int)row.PointID);
            var offset = Triple(row.OffsetLocation);
            var direction = Triple(row.DirectionRotation);
            var bone = actor.AvatarDataCtrl?.GetTransformByEnum(m_enumBone);
            var res = NS_DataCenter.ResBinData.Instance.GetResConfigByID(m_resConfigID);
            m_resConfigPath = res.Invalid() ? "" : res.szResFile ?? "";
            // Set before the request, so that an arrival coming at once is not taken for one that
            // is too late.
            isDestory = false;
            if (string.IsNullOrEmpty(m_resConfigPath)) return;
            string path = m_resConfigPath;
            int life = m_life;
            AvatarAssets.Current.GetEffectAsync(path, obj =>
            {
                if (obj == null) return;
                // Example: requested in life 3, then UnInit makes it 4. The arrival is returned
                // under its captured path, even if the new life wants the same one.
                if (bone == null || isDestory || life != m_life || m_resConfigPath != path || m_tailPrefab != null)
                {
                    AvatarAssets.Current.ReturnEffect(path, obj);
                    return;
                }
                obj.name = path;
                obj.transform.SetParent(bone, false);
                obj.transform.localPosition = offset;
                obj.transform.localScale = System.Numerics.Vector3.One;
                obj.transform.localRotation = Engine.Quat.Euler(direction);
                AvatarUtils.SetLayer(obj.transform, bone.gameObject.layer);
                m_tailPrefab = obj;
                AddAnimatorToRuntime();
            });
        }

        /// <summary>
        /// Fewer than three values count as zero and extra ones are ignored: [0, 90, 0] gives (0,
        /// 90, 0), [5, 10] gives (0, 0, 0).
        /// </summary>
        static System.Numerics.Vector3 Triple(dataconfig.Int32Array a) => a.Count < 3 ? System.Numerics.Vector3.Zero : new System.Numerics.Vector3(a[0], a[1], a[2]);

        public void AddAnimatorToRuntime()
        {
            var animator = m_tailPrefab?.GetComponentInChildren<Engine.Animator>(true);
            if (animator != null) m_actor?.AddBodyModuleAnimator(m_moduleID, animator);
        }

        public void RemoveAnimatorToRuntime() => m_actor?.runtimeAnimator?.RemoveBodyModuleAnimator(m_moduleID);

        public void UnInit()
        {
            // Needs the module id and the actor, as the return below needs the path, so the fields
            // are cleared only afterwards.
            RemoveAnimatorToRuntime();
            if (m_tailPrefab != null) AvatarAssets.Current.ReturnEffect(m_resConfigPath, m_tailPrefab);
            m_moduleID = 0;
            m_enumBone = 0;
            m_resConfigID = 0;
            m_resConfigPath = "";
            m_tailPrefab = null;
            isDestory = true;
            m_actor = null;
            // Never reset, so requests from earlier lives stay recognisable.
            m_life++;
        }
    }

    /// <summary>Keeps the actor's tail modules by module id.</summary>
    public class ActorTailComp : BaseComponent
    {
        public static readonly SelfObjectPool<TailData> TailPool = new(50);

        public readonly Dictionary<uint, TailData> m_TailDic = new();

        public ActorTailComp() : base(ComponentType.COMP_ACTOR_TAIL) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.ActorTailCtrl = this;
        }

        public void AddTail(uint moduleID)
        {
            // An id already present is ignored, even if its object never loaded; remove it first
            // to try again.
            if (m_actor == null || m_TailDic.ContainsKey(moduleID)) return;
            var tail = TailPool.CreateObject<TailData>();
            m_TailDic[moduleID] = tail;
            tail.Init(moduleID, m_actor);
        }

        public void RemoveTail(uint moduleID)
        {
            if (!m_TailDic.Remove(moduleID, out var tail)) return;
            // Cleared before pooling, so the next user gets a blank tail.
            tail.UnInit();
            TailPool.RecoverObject(tail);
        }

        public void UnInit()
        {
            foreach (var tail in m_TailDic.Values)
            {
                tail.UnInit();
                TailPool.RecoverObject(tail);
            }
            m_TailDic.Clear();
        }

        public override void Uninitialize()
        {
            // Another component may have taken the slot since; only this one's own entry is
            // removed.
            if (m_actor != null && ReferenceEquals(m_actor.ActorTailCtrl, this)) m_actor.ActorTailCtrl = null;
            UnInit();
            // Must come last: it pools this component and clears m_actor.
            base.Uninitialize();
        }
    }
}
