/*
 * Tracks instances in two lists, _spawned for those out and _despawned for idle ones, and leaves
 * making and destroying them to subclasses. Spawn takes from the front of the idle list or calls
 * SpawnNew; Despawn moves the instance back or destroys it at the limit. LateUpdate does the timed
 * work: it pre-creates in small batches, retires a pool that has been unused for long, and trims
 * idle instances in passes. Retirement and ordinary culling share isCullActive, remainAmount,
 * cullInterval and cullTime, which SetDead(bool) switches between the two modes. ClearAll destroys
 * both lists and then runs the clear callbacks.
 */
using System.Text;

namespace Zorv_Pool
{
    /// <summary>Every pool that the pool manager registers.</summary>
    public interface IPool
    {
        void LateUpdate();

        void ClearAll();

        bool IsDebug { get; set; }

        void DebugLog();

        void DebugInfo();

        /// <summary>Destroys the idle instances; the number destroyed.</summary>
        int ClearDespawnObjects();
    }

    public interface IPool<T>
    {
        T Spawn();

        /// <summary>True when the instance is kept idle, false when it was destroyed.</summary>
        bool Despawn(T ins);

        T SpawnNew();

        T CreateInstance();

        void DestroyInstance(T ins);

        void SendMessage(bool isSpawn, T ins);
    }

    // The setters fill in a pool's settings once, through references to its own fields.
    public delegate void LimitSetter(ref bool blimit, ref int amount);

    public delegate void PreSetter(ref bool ispre, ref int prenum, ref int preperframe, ref float delay);

    public delegate void CullSetter(ref bool iscull, ref int threshold, ref int maxPerPass, ref float delay);

    /// <summary>
    /// The deadTime given is compared with Time.time as it stands until a spawn overwrites it; left
    /// at 0, an unused pool retires on the first tick after time 0.
    /// </summary>
    public delegate void DeadSetter(ref bool isopen, ref float deadTime, ref float interval, ref int remain);

    /// <summary>The keyed pool: instances out, idle instances, and limit, pre-creation, cull and retirement.</summary>
    public abstract class PoolParent<T> : IPool<T>, IPool where T : class
    {
        public bool bSendMessage = true;
        public bool bOpenDead;
        public bool bDead;
        /// <summary>
        /// A moment on the Time.time clock, not a duration; Spawn moves it to deadIntervalTime from
        /// now.
        /// </summary>
        public float deadTime;
        public float deadIntervalTime = 120.0f;
        public int deadRemain = 1;
        public bool bPreCreate;
        /// <summary>
        /// The most instances that pre-creation makes in one LateUpdate.
        /// </summary>
        public int preFrames = 1;
        public float preDelay;
        public int preCreateAmount = 1;
        public bool bLimit;
        public int limitAmount = 30;
        public bool isCull;
        public int cullThreshold = 10;
        public int cullMaxPerPass = 5;
        public float cullDelay = 5.0f;
        /// <summary>
        /// The total at which culling stops: cullThreshold for a live pool, deadRemain for a
        /// retired one.
        /// </summary>
        public int remainAmount;
        /// <summary>
        /// Wait between two passes. It is 0 until SetDead(bool) changes it, so once culling has
        /// begun the passes follow tick by tick.
        /// </summary>
        public float cullInterval;
        public string typeName;
        public string poolName;
        protected readonly PooledLinkedList<T> _spawned = new();
        protected readonly PooledLinkedList<T> _despawned = new();
        public float preTime;
        Action? onPoolClearCB;
        /// <summary>
        /// True means nothing is left to pre-create; SetPreCreate sets it to false when
        /// pre-creation is switched on.
        /// </summary>
        public bool isPreCreated = true;
        public bool isCullActive;
        public float cullTime;
        bool m_isDebug;
        protected PoolDebug<T>? poolDebug;

        protected PoolParent(string tag, LimitSetter? limitSetter, CullSetter? cullSetter, PreSetter? preSetter)
        {
            typeName = typeof(T).Name;
            poolName = "Pool_" + tag;
            // Tests the plain tag, so the tag must be in the debug set before the pool is
            // constructed.
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer && pool_manager.IsDebugPool(tag)) IsDebug = true;
            SetPreCreate(preSetter);
            SetLimit(limitSetter);
            // Called even with a null setter, because SetCull also derives remainAmount from
            // cullThreshold.
            SetCull(cullSetter);
        }

        /// <summary>
        /// Extra instances handed out beyond the limit are in neither list and are not counted.
        /// </summary>
        public int totalCount => _spawned.Count + _despawned.Count;

        public int SpawnedCount => _spawned.Count;

        public int DespawnedCount => _despawned.Count;

        public PooledLinkedList<T> GetSpawnList => _spawned;

        public PooledLinkedList<T> GetDespawnList => _despawned;

        public PoolDebug<T>? Debug => poolDebug;

        static float Now => Engine.Time.time;

        public void AddPoolClearCB(Action callback) => onPoolClearCB += callback;

        public void SetLimit(LimitSetter? setter) => setter?.Invoke(ref bLimit, ref limitAmount);

        public void SetPreCreate(PreSetter? setter)
        {
            setter?.Invoke(ref bPreCreate, ref preCreateAmount, ref preFrames, ref preDelay);
            if (!bPreCreate) return;
            isPreCreated = false;
            preTime = Now + preDelay;
        }

        public void SetCull(CullSetter? setter)
        {
            setter?.Invoke(ref isCull, ref cullThreshold, ref cullMaxPerPass, ref cullDelay);
            // a pool that was never retired trims down to its threshold; emptying it would undo the pooling
            if (!bDead) remainAmount = cullThreshold;
        }

        public void SetDead(DeadSetter? setter) => setter?.Invoke(ref bOpenDead, ref deadTime, ref deadIntervalTime, ref deadRemain);

        public void SetDead(bool isdead)
        {
            // LateUpdate calls this on every tick once deadTime has passed and nothing is out.
            // Without this return, cullTime would be set to the current time again and again, and
            // the test cullTime < now would never hold.
            if (bDead == isdead) return;
            bDead = isdead;
            if (isdead)
            {
                if (poolDebug != null) poolDebug.DeadTimes++;
                // A retired pool must not go on filling up while it is being trimmed.
                isPreCreated = true;
                // Set even when isCull is false, so retirement trims a pool that has no ordinary
                // culling. With 12 idle, deadRemain 1 and cullMaxPerPass 5, successive passes
                // leave 7, 2 and 1.
                isCullActive = true;
                remainAmount = deadRemain;
                cullInterval = 0;
            }
            else
            {
                if (poolDebug != null) poolDebug.ActivateTimes++;
                isCullActive = false;
                remainAmount = cullThreshold;
                cullInterval = cullDelay;
            }
            cullTime = Now + cullInterval;
        }

        public virtual T Spawn()
        {
            if (poolDebug != null) poolDebug.SpawnTimes++;
            T? result = null;
            // Counts just the instances that are out: with a limit of 30 and 30 out, the next one
            // is extra.
            bool extra = bLimit && _spawned.Count >= limitAmount;
            if (extra)
            {
                poolDebug?.DebugLog();
                // never refuse: an extra instance that neither list tracks
                result = CreateInstance();
            }
            else
            {
                if (_despawned.First is { } node)
                {
                    var ins = node.Value;
                    _despawned.RemoveFirst();
                    // An idle instance that was destroyed from outside is dropped here, and a new
                    // one is made without trying the other idle ones.
                    if (!IsMissing(ins)) result = ins;
                }
                // Only a reused instance is added here, since SpawnNew enters its own into
                // _spawned.
                if (result != null) _spawned.AddFirst(result);
                else result = SpawnNew();
            }
            if (bOpenDead)
            {
                deadTime = Now + deadIntervalTime;
                // A spawn revives a retired pool and stops its trimming; on a live pool the call
                // changes nothing.
                SetDead(false);
            }
            // An extra instance gets no spawn message.
            if (result != null && bSendMessage && !extra) SendMessage(true, result);
            return result!;
        }

        /// <summary>
        /// Accepts an instance that neither list holds, such as an extra one: it becomes idle if
        /// there is room and is destroyed otherwise.
        /// </summary>
        public virtual bool Despawn(T ins)
        {
            // by identity: an instance equal to another is still not that one
            bool wasOut = false;
            for (var node = _spawned.First; node != null; node = node.Next)
            {
                if (!ReferenceEquals(node.Value, ins)) continue;
                _spawned.Remove(node);
                wasOut = true;
                break;
            }
            // a second return would put one instance twice among the idle ones, for two spawns to share
            if (!wasOut && IsIdle(ins))
            {
                Engine.Debug.LogError(string.Format("{0} ({1}): an idle instance was given back again; the second return is refused", poolName, typeName));
                return false;
            }
            // Tested after the instance has left _spawned. With a limit of 30 and 30 out,
            // returning a tracked one finds 29 and keeps it; returning an extra one finds 30 and
            // destroys it, without a despawn message.
            if (bLimit && totalCount >= limitAmount)
            {
                if (poolDebug != null)
                {
                    poolDebug.LimitTimes++;
                    poolDebug.DebugLog();
                }
                DestroyInstance(ins);
                return false;
            }
            _despawned.AddFirst(ins);
            if (poolDebug != null) poolDebug.DespawnTimes++;
            if (bSendMessage) SendMessage(false, ins);
            return true;
        }

        /// <summary>
        /// A linear search, run when the instance was not found among those out.
        /// </summary>
        bool IsIdle(T ins)
        {
            for (var node = _despawned.First; node != null; node = node.Next)
                if (ReferenceEquals(node.Value, ins)) return true;
            return false;
        }

        /// <summary>Makes idle instances, as the pre-creation does, until the pool holds <paramref name="count"/> in
        /// all (never past its limit): what a fight takes at once is made so while its level loads.</summary>
        public void Stock(int count) => MakeIdle(bLimit ? Math.Min(count, limitAmount) : count, int.MaxValue);

        // new instances straight into the idle list, at most `most` of them; false once the pool makes no more
        bool MakeIdle(int count, int most)
        {
            for (int i = 0; i < most && totalCount < count; i++)
            {
                // SpawnNew has to raise the total. The comparison ends the filling if it returns
                // an instance without tracking it, as the loop could otherwise run on without
                // progress.
                int before = totalCount;
                var ins = SpawnNew();
                // a pool that would not make one (over its limit) has nothing more to fill in
                if (ins == null || totalCount == before) return false;
                // SpawnNew files the instance as out, so it is moved to the idle list here. No
                // spawn or despawn message is sent for this move.
                if (_spawned.First is { } made && ReferenceEquals(made.Value, ins)) _spawned.RemoveFirst();
                _despawned.AddFirst(ins);
            }
            return true;
        }

        public abstract T SpawnNew();

        public abstract T CreateInstance();

        public abstract void DestroyInstance(T ins);

        public virtual void SendMessage(bool isSpawn, T ins) { }

        public virtual void LateUpdate()
        {
            float now = Now;
            // With preCreateAmount 12 and preFrames 5, three ticks make 5, 5 and 2; the fourth
            // finds the total reached and ends pre-creation.
            if (!isPreCreated && now > preTime)
            {
                if (totalCount < preCreateAmount)
                {
                    if (!MakeIdle(preCreateAmount, preFrames)) isPreCreated = true;
                }
                else isPreCreated = true;
            }
            // A pool with any tracked instance still out is not retired, however long ago its last
            // spawn was.
            if (bOpenDead && now > deadTime && _spawned.Count == 0) SetDead(true);
            // Arms the cull once and lets cullDelay pass before the first destruction, so a short
            // peak keeps its instances.
            if (isCull && !isCullActive && totalCount > cullThreshold)
            {
                isCullActive = true;
                cullTime = now + cullDelay;
            }
            if (isCullActive && cullTime < now)
            {
                CullPass();
                cullTime = now + cullInterval;
            }
        }

        void CullPass()
        {
            if (poolDebug != null) poolDebug.CullTimes++;
            for (int i = 0; i < cullMaxPerPass; i++)
            {
                // Instances that are out count towards the total but are not destroyed. With a
                // total of 13, remainAmount 10 and at least three idle, three go and the fourth
                // turn ends the cull; if too few are idle, it ends early and LateUpdate can arm it
                // again.
                if (totalCount <= remainAmount || _despawned.First is not { } node)
                {
                    isCullActive = false;
                    return;
                }
                var ins = node.Value;
                _despawned.RemoveFirst();
                DestroyInstance(ins);
                if (poolDebug != null) poolDebug.CullCount++;
            }
        }

        public virtual void ClearAll()
        {
            DestroyAll(_despawned);
            DestroyAll(_spawned);
            // Comes after the destruction, so the counters still record it before poolDebug is
            // dropped.
            IsDebug = false;
            var cb = onPoolClearCB;
            // Detached before the call, so each registration runs once and a callback may register
            // again for a later clear.
            onPoolClearCB = null;
            cb?.Invoke();
        }

        public int ClearDespawnObjects()
        {
            int n = _despawned.Count;
            DestroyAll(_despawned);
            return n;
        }

        void DestroyAll(PooledLinkedList<T> list)
        {
            // The front is read anew on each turn and removed before DestroyInstance runs, so a
            // destroy hook already sees the shorter list.
            while (list.First is { } node)
            {
                var ins = node.Value;
                list.RemoveFirst();
                DestroyInstance(ins);
            }
        }

        public virtual bool IsDebug
        {
            get => m_isDebug;
            set
            {
                // Setting the same value again keeps the counters; switching off discards them,
                // and switching on starts from zero.
                if (m_isDebug == value) return;
                m_isDebug = value;
                poolDebug = value ? new PoolDebug<T>(this) : null;
            }
        }

        public virtual void DebugLog() => poolDebug?.DebugLog();

        public void DebugInfo()
        {
            Engine.Debug.Log(string.Format("<Color=Red>PoolParent DebugInfo typeName = {0} poolName = {1} totalCount = {2} SpawnedCount = {3} DespawnedCount = {4} start</Color> ",
                typeName, poolName, totalCount, SpawnedCount, DespawnedCount));
            // Instances that are not IPathItem appear only in the counts logged above.
            foreach (var ins in _spawned) if (ins is IPathItem p) Engine.Debug.Log(p.Path);
            foreach (var ins in _despawned) if (ins is IPathItem p) Engine.Debug.Log(p.Path);
            Engine.Debug.Log("<Color=Red>end</Color>");
        }

        /// <summary>An engine object destroyed from outside counts as missing, like null.</summary>
        protected static bool IsMissing(T? ins) => ins is null || (ins is Engine.Object o && o == null);
    }

    /// <summary>An item that names its path in a pool's debug listing (the cache buckets).</summary>
    public interface IPathItem
    {
        string? Path { get; }
    }

    /// <summary>Counts a pool's operations in debug mode.</summary>
    public sealed class PoolDebug<T> where T : class
    {
        /// <summary>
        /// SpawnTimes counts calls, including those that give null. LimitTimes counts returns
        /// destroyed at the limit, not extra spawns. CullTimes counts passes, even empty ones, and
        /// CullCount the instances they destroyed.
        /// </summary>
        public int DeadTimes, ActivateTimes, SpawnTimes, DespawnTimes, CreateTimes, DestroyTimes, LimitTimes, CullTimes, CullCount;
        public readonly PoolParent<T> pool;
        /// <summary>
        /// Shared by the pools of one T and cleared at the start of each DebugLog, so two calls
        /// must not overlap.
        /// </summary>
        static readonly StringBuilder s_builder = new(256);

        public PoolDebug(PoolParent<T> pool) => this.pool = pool;

        public void DebugLog()
        {
            var sb = s_builder.Clear();
            sb.AppendFormat("pool {0}, type {1} debug信息.", pool.poolName, pool.typeName).Append('\n');
            sb.AppendFormat("Spawn次数:{0}\t\t\tDespawn次数:{1}", SpawnTimes, DespawnTimes).Append('\n');
            sb.AppendFormat("CreateNew次数:{0}\t\t\tDestroy次数:{1}", CreateTimes, DestroyTimes).Append('\n');
            sb.AppendFormat("Cull次数:{0}\t\t\t\tCull数量:{1}", CullTimes, CullCount).Append('\n');
            sb.AppendFormat("Spawn列表数量:{0}\t\t\tDespawn列表数量:{1}", pool.SpawnedCount, pool.DespawnedCount).Append('\n');
            sb.AppendFormat("Dead次数:{0}\t\t\tActivate次数:{1}", DeadTimes, ActivateTimes).Append('\n');
            sb.AppendFormat("超出限制次数:{0}", LimitTimes);
            Engine.Debug.Log(sb.ToString());
        }
    }
}
