/*
 * Groups member pools under string names, so that callers spawn and despawn by name while the
 * registry handles the whole group as one pool. AddPool in the two concrete classes builds a
 * member and stores it through Set; Spawn and Despawn then find it with TryGet and hand the call
 * on. LateUpdate, ClearAll and the debug calls walk the members in turn. The dictionary is made on
 * first use through PoolDic, and until then a lookup simply misses. The two concrete classes
 * differ mainly in what becomes of an instance whose name has no pool.
 */
using Engine;

namespace Zorv_Pool
{
    public interface IGatherPool<T1, T2>
    {
        bool ContainKey(string name);

        bool TryGet(string name, out T1? member);

        void Set(string name, T1 member);

        T2 Spawn(string name);

        void Despawn(T2 ins, string name);

        void DestroyPool(string name);
    }

    /// <summary>A group of member pools keyed by name (an asset path), registered under one tag.</summary>
    public abstract class GatherPoolParent<T1, T2> : IGatherPool<T1, T2>, IPool where T1 : PoolParent<T2> where T2 : class
    {
        public string poolName;
        public string typeName;
        public bool bLogMessage;
        Dictionary<string, T1>? m_poolDic;
        protected LimitSetter? m_limitSetter;
        protected CullSetter? m_cullSetter;
        protected PreSetter? m_preSetter;
        Dictionary<string, T1>.Enumerator iter;
        bool m_isDebug;

        protected GatherPoolParent(string tag, LimitSetter? limitSetter, CullSetter? cullSetter, PreSetter? preSetter)
        {
            poolName = tag;
            typeName = typeof(T2).Name;
            // The debug set is read here, at construction, so a tag has to be put in it with
            // AddDebugPool before the group is made. A release manifest gives false whatever the
            // set holds.
            bLogMessage = !BuildManifestUtility.GetBuildManifest().IsReleaseVer && pool_manager.IsDebugPool(tag);
            m_limitSetter = limitSetter;
            m_cullSetter = cullSetter;
            m_preSetter = preSetter;
        }

        public Dictionary<string, T1> PoolDic => m_poolDic ??= new Dictionary<string, T1>();

        public T1? this[string name]
        {
            get => TryGet(name, out var member) ? member : null;
            // Null destroys the member under that name. A pool goes through Set, which keeps a
            // member already stored there and logs an error, so replacing one takes a null
            // assignment first.
            set
            {
                if (value != null) Set(name, value);
                else DestroyPool(name);
            }
        }

        public virtual bool ContainKey(string name) => name != null && m_poolDic != null && m_poolDic.ContainsKey(name);

        /// <summary>
        /// A null name gives false here, where the dictionary itself would throw.
        /// </summary>
        public virtual bool TryGet(string name, out T1? member)
        {
            // Needed because the && chain may end before TryGetValue has assigned the out
            // parameter.
            member = null;
            return name != null && m_poolDic != null && m_poolDic.TryGetValue(name, out member);
        }

        public virtual void Set(string name, T1 member)
        {
            if (member == null)
            {
                Engine.Debug.LogError("GatherPool : The pool is null!");
                return;
            }
            if (!PoolDic.TryAdd(name, member)) Engine.Debug.LogError(string.Format("GatherPool : The pool name {0} is exist!", name));
        }

        /// <summary>
        /// An unknown name gives null without a log entry; both concrete classes override this to
        /// log an error as well.
        /// </summary>
        public virtual T2 Spawn(string name) => TryGet(name, out var member) ? member!.Spawn() : null!;

        public abstract void Despawn(T2 ins, string name);

        public virtual void DestroyPool(string name)
        {
            // The name is taken out before the member is cleared, so a clear callback that looks
            // it up no longer finds the pool.
            if (m_poolDic == null || name == null || !m_poolDic.Remove(name, out var member)) return;
            member.ClearAll();
        }

        public virtual void LateUpdate()
        {
            if (m_poolDic == null || m_poolDic.Count == 0) return;
            // Adding to a dictionary during its walk makes MoveNext throw, so nothing reached from
            // a member's LateUpdate may add a pool to this group.
            iter = m_poolDic.GetEnumerator();
            while (iter.MoveNext()) iter.Current.Value?.LateUpdate();
        }

        /// <summary>
        /// Members are cleared while still stored, and their clear callbacks run inside the walk,
        /// so those must not add to this group. The dictionary is dropped last; the next Set makes
        /// a new one.
        /// </summary>
        public virtual void ClearAll()
        {
            if (m_poolDic == null) return;
            iter = m_poolDic.GetEnumerator();
            while (iter.MoveNext()) iter.Current.Value?.ClearAll();
            m_poolDic.Clear();
            m_poolDic = null;
        }

        public bool IsDebug
        {
            get => m_isDebug;
            // Existing members take the value here; pools added later copy it in AddPool.
            set
            {
                m_isDebug = value;
                if (m_poolDic == null) return;
                foreach (var member in m_poolDic.Values) member.IsDebug = value;
            }
        }

        public void DebugLog()
        {
            if (m_poolDic == null) return;
            int n = 0;
            foreach (var member in m_poolDic.Values)
            {
                // The old value of n is compared: members one to ten pass with n at 0 to 9, and
                // the eleventh meets 10 and ends the loop.
                if (n++ >= 10) break;
                member.DebugLog();
            }
        }

        public void DebugInfo()
        {
            Engine.Debug.Log(string.Format("<Color=Red>GatherPoolParent DebugInfo poolName = {0} typeName = {1} PoolDic.Count = {2} Start</Color>", poolName, typeName, m_poolDic?.Count ?? 0));
            if (m_poolDic != null)
            {
                foreach (var (key, member) in m_poolDic)
                {
                    Engine.Debug.Log("node.Key = " + key);
                    member.DebugInfo();
                }
            }
            Engine.Debug.Log("<Color=Red>GatherPoolParent DebugInfo End</Color>");
        }

        public int ClearDespawnObjects()
        {
            if (m_poolDic == null) return 0;
            int n = 0;
            foreach (var member in m_poolDic.Values) n += member.ClearDespawnObjects();
            return n;
        }
    }

    /// <summary>Instance pools under one holder that survives scene loads.</summary>
    public class GatherInstancePool<T> : GatherPoolParent<InstancePool<T>, T> where T : Engine.Object
    {
        Transform? m_parent;
        Action? onPoolClearCB;

        public GatherInstancePool(string tag, LimitSetter? limitSetter = null, CullSetter? cullSetter = null, PreSetter? preSetter = null)
            : base(tag, limitSetter, cullSetter, preSetter)
        {
            // The holder exists just for scene objects. With another T, m_parent stays null and
            // the members receive null as their parent.
            if (typeof(T) != typeof(GameObject)) return;
            var holder = new GameObject("GatherInstancePool_" + tag);
            Engine.Object.DontDestroyOnLoad(holder);
            m_parent = holder.transform;
        }

        public Transform? Parent => m_parent;

        /// <summary>
        /// A name already in use returns its existing pool with an error logged; the asset, ResUID
        /// and setters passed in are then not applied.
        /// </summary>
        public InstancePool<T> AddPool(string name, T? asset, uint ResUID, LimitSetter? limitSetter = null, CullSetter? cullSetter = null, PreSetter? preSetter = null)
        {
            if (TryGet(name, out var existing))
            {
                Engine.Debug.LogError(string.Format("GatherInstancePool {0}: Exist the same pool name of {1}", poolName, name));
                return existing!;
            }
            // A setter given here replaces the group's setter as a whole; the two are not merged.
            // The initializer runs after the member's constructor, so the group's debug flag
            // overrides the one the member derived from its own name.
            var pool = new InstancePool<T>(name, asset, m_parent, limitSetter ?? m_limitSetter, cullSetter ?? m_cullSetter, preSetter ?? m_preSetter)
            {
                IsDebug = IsDebug,
                ResUID = ResUID,
            };
            Set(name, pool);
            return pool;
        }

        /// <summary>
        /// Pools are not made on demand, so AddPool must have run for the name. Both failures are
        /// logged whether or not bLogMessage is set.
        /// </summary>
        public override T Spawn(string name)
        {
            if (string.IsNullOrEmpty(name))
            {
                Engine.Debug.LogError("GatherInstancePool.Spawn -> The key IsNullOrEmpty");
                return null!;
            }
            if (TryGet(name, out var member)) return member!.Spawn();
            Engine.Debug.LogError(string.Format("GatherInstancePool {0}: Has not find the pool name {1}", poolName, name));
            return null!;
        }

        /// <summary>
        /// Without a member pool no list can hold the instance, so it is destroyed rather than left
        /// over. Only the log entry depends on bLogMessage.
        /// </summary>
        public override void Despawn(T ins, string name)
        {
            if (TryGet(name, out var member))
            {
                member!.Despawn(ins);
                return;
            }
            if (bLogMessage) Engine.Debug.LogError(string.Format("InstanceGatherPool {0}: Has not find the pool name {1}", poolName, name));
            Engine.Object.Destroy(ins);
        }

        public override void ClearAll()
        {
            // The members go first, since their own holders hang under the shared holder that is
            // destroyed next.
            base.ClearAll();
            if (m_parent != null) Engine.Object.Destroy(m_parent.gameObject);
            m_parent = null;
            // The callbacks are detached before they run, so none runs twice and one registered
            // meanwhile waits for the next ClearAll.
            var cb = onPoolClearCB;
            onPoolClearCB = null;
            cb?.Invoke();
        }

        public void AddOnPoolClearCB(Action callback) => onPoolClearCB += callback;
    }

    /// <summary>Object pools of one wrapper type, one per name.</summary>
    public class GatherObjectPool<T> : GatherPoolParent<ObjectPool<T>, T> where T : class, new()
    {
        public GatherObjectPool(string tag, LimitSetter? limitSetter = null, CullSetter? cullSetter = null, PreSetter? preSetter = null)
            : base(tag, limitSetter, cullSetter, preSetter) { }

        public ObjectPool<T> AddPool(string name, LimitSetter? limitSetter = null, CullSetter? cullSetter = null, PreSetter? preSetter = null)
        {
            if (TryGet(name, out var existing))
            {
                Engine.Debug.LogError(string.Format("GatherObjectPool {0}: Exist the pool name of {1}", poolName, name));
                return existing!;
            }
            var pool = new ObjectPool<T>(name, limitSetter ?? m_limitSetter, cullSetter ?? m_cullSetter, preSetter ?? m_preSetter) { IsDebug = IsDebug };
            Set(name, pool);
            return pool;
        }

        public override T Spawn(string name)
        {
            if (name != null && TryGet(name, out var member)) return member!.Spawn();
            Engine.Debug.LogError(string.Format("GatherObjectPool {0}: Has not find the pool name {1}", poolName, name));
            return null!;
        }

        /// <summary>
        /// When the name has no pool, the wrapper receives neither PoolDespawn nor PoolDestroy.
        /// </summary>
        public override void Despawn(T ins, string name)
        {
            if (string.IsNullOrEmpty(name))
            {
                Engine.Debug.LogError("GatherObjectPool : The parameter pool 'name' is null!");
                return;
            }
            if (TryGet(name, out var member))
            {
                member!.Despawn(ins);
                return;
            }
            // a wrapper without its pool is simply let go
            if (bLogMessage) Engine.Debug.LogError(string.Format("GatherObjectPool {0}: Has not find the pool name {1}", poolName, name));
        }
    }
}
