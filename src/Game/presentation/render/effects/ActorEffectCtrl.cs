using Engine;
using Zorv_Pool;

namespace NS_Actor
{
    /// <summary>
    /// The per-actor effect controller: turns effect requests into records grouped under the caller's id, holds
    /// delayed requests until their time, keeps at most <see cref="maxLoadingCount"/> distinct effect names loading
    /// across the game (queuing and shedding the rest), and gets pooled instances from the effect manager.
    /// </summary>
    public partial class ActorEffectCtrl : BaseComponent
    {
        public const string MUST = "must";
        const string ImmunePath = "Prefabs/effect/Common/ef_common_mianyi";
        const string XiShouPath = "Prefabs/effect/Common/ef_common_xishou";

        /// <summary>Requests that got a record; each record keeps the count at its request as its stamp.</summary>
        public uint EffectCount;
        public bool isPause;
        // the delayed requests, the queued loads and the effects' groups: only the controller adds to them, and each
        // add wakes the update, which dozes while all four are empty
        readonly List<DelayEffectData> m_delayed = new();
        readonly List<LoadingInfo> m_waitActor = new();
        readonly List<LoadingInfo> m_waitPos = new();
        readonly List<effectInfo> m_groups = new(GroupsPerActor);
        public IReadOnlyList<DelayEffectData> m_lstDelayEffect => m_delayed;
        public IReadOnlyList<LoadingInfo> waitLoadingActorList => m_waitActor;
        public IReadOnlyList<LoadingInfo> waitLoadingPosList => m_waitPos;
        public IReadOnlyList<effectInfo> m_lstEffectInfo => m_groups;
        public readonly List<GameObject> m_LoopEffectObjList = new();
        // set with the walk's doze while all four lists are empty, cleared by every add: the late step then has
        // nothing to move and reads the controller alone
        bool _idle;
        Framework.GameKernel? _kernel;
        Action? _lateStep;
        Callback? _onClear;
        Callback<int, int>? _onQuality;

        /// <summary>Distinct effect names that may load at the same time, over all actors.</summary>
        public static int maxLoadingCount = 2;

        /// <summary>Master switch: while false every new request is dropped.</summary>
        public static bool isShowEffect = true;

        /// <summary>The visibility this controller last applied.</summary>
        public bool beVisible = true;

        /// <summary>Effect names loading now, with the number of loads of each.</summary>
        public static readonly Dictionary<string, int> mLoadingDic = new();

        // one delegate for every direct load: it frees the name's slot
        static readonly Action<string> s_onLoaded = DeleteLoadingEffect;

        static ObjectPool<DelayEffectData>? s_delayPool;
        static ObjectPool<LoadingInfo>? s_loadingPool;
        static ObjectPool<effectData>? s_dataPool;
        static ObjectPool<List<effectData>>? s_listPool;
        static ObjectPool<effectInfo>? s_infoPool;

        public ActorEffectCtrl() : base(ComponentType.COMP_EFFECT_CTRL) { }

        public bool IsPause { get => isPause; set => isPause = value; }

        static NewEffectManager Mgr => NewEffectManager.Instance;

        static float Now => Time.time;

        // ---- pools -------------------------------------------------------------------------------------------

        static ObjectPool<T> Pool<T>(ref ObjectPool<T>? cached, string key, Action drop) where T : class, new()
        {
            if (cached != null) return cached;
            cached = Zorv.GameKernelPools.Manager.GetObjectPool<T>(key)!;
            cached.AddPoolClearCB(drop);
            return cached;
        }

        internal static ObjectPool<DelayEffectData> DelayPool => Pool(ref s_delayPool, "DelayEffectData", () => s_delayPool = null);
        internal static ObjectPool<LoadingInfo> LoadingPool => Pool(ref s_loadingPool, "LoadingInfo", () => s_loadingPool = null);
        internal static ObjectPool<effectData> DataPool => Pool(ref s_dataPool, "effectData", () => s_dataPool = null);
        internal static ObjectPool<List<effectData>> ListPool => Pool(ref s_listPool, "listEffectData", () => s_listPool = null);
        internal static ObjectPool<effectInfo> InfoPool => Pool(ref s_infoPool, "EffectInfo", () => s_infoPool = null);

        // what the fight's effects take at once over all actors: records, their groups, delayed and queued requests;
        // and the groups of one actor and the records of one group
        internal const int RecordsAhead = 32, GroupsAhead = 16, DelayedAhead = 8, QueuedAhead = 8;
        internal const int GroupsPerActor = 4, RecordsPerGroup = 4;

        // the pools stocked, the loading table's room and the effect manager's first-use state, made with the
        // actors' controllers (the level's load makes its actors) rather than at the fight's first effects
        static void PreparePools()
        {
            DelayPool.Stock(DelayedAhead);
            LoadingPool.Stock(QueuedAhead);
            DataPool.Stock(RecordsAhead);
            InfoPool.Stock(GroupsAhead);
            var lists = ListPool;
            if (lists.totalCount < GroupsAhead)
            {
                lists.Stock(GroupsAhead);
                foreach (var list in lists.GetDespawnList) list.EnsureCapacity(RecordsPerGroup);
            }
            mLoadingDic.EnsureCapacity(Math.Max(maxLoadingCount, 4));
            NewEffectManager.PrepareForFight();
        }

        // ---- life --------------------------------------------------------------------------------------------

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            _idle = false;
            actor.actorEffectCtrl = this;
            PreparePools();
            InitLoopEffects();
            _onClear ??= OnNewEffectClear;
            _onQuality ??= (last, cur) => QualitySettingChange(last, cur);
            Messenger.AddListener(MSG_DEFINE.MSG_NEWEFFECTMGR_CLEAR, _onClear);
            Messenger.AddListener(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, _onQuality);
            _kernel = LuaClient.Instance as Framework.GameKernel;
            if (_kernel != null)
            {
                _lateStep ??= LateUpdate;
                _kernel.LateUpdateEvent += _lateStep;
            }
        }

        public override void Uninitialize()
        {
            if (m_actor != null && ReferenceEquals(m_actor.actorEffectCtrl, this)) m_actor.actorEffectCtrl = null;
            base.Uninitialize();
            if (_onClear != null) Messenger.RemoveListener(MSG_DEFINE.MSG_NEWEFFECTMGR_CLEAR, _onClear);
            if (_onQuality != null) Messenger.RemoveListener(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, _onQuality);
            if (_kernel != null && _lateStep != null) _kernel.LateUpdateEvent -= _lateStep;
            _kernel = null;
            Clear();
        }

        public override void OnDisable() => Clear();

        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        /// <summary>No message is handled here.</summary>
        public bool SendMessage(uint messageID, StateVar? param) => false;

        // ---- requests ----------------------------------------------------------------------------------------

        public void AddEffect2Actor(uint id, float lastTime, float delayTime, string effectName, EnumBone hangPoint, bool bForceCreate, float cameraOffset, bool bOnlyFollowPos, EffectExtraData? extraData, Action<Transform>? callBack)
            => AddEffect2Actor(id, lastTime, delayTime, effectName, hangPoint, Vector3.Zero, Vector3.Zero, bForceCreate, cameraOffset, bOnlyFollowPos, extraData, callBack);

        public virtual void AddEffect2Actor(uint id, float lastTime, float delayTime, string effectName, EnumBone hangPoint, Vector3 worldAngle, Vector3 offsetAngle, bool bForceCreate, float cameraOffset, bool bOnlyFollowPos, EffectExtraData? extraData, Action<Transform>? callBack)
        {
            if (!Admits(effectName)) return;
            float begin = Now;
            if (delayTime < 0.00001f) AddExcuteEffect2Actor_New(id, begin, lastTime, effectName, hangPoint, worldAngle, offsetAngle, bForceCreate, cameraOffset, bOnlyFollowPos, extraData, callBack);
            else
            {
                var d = DelayPool.Spawn();
                d.Set(begin, lastTime, delayTime, effectName, hangPoint, id, bForceCreate, extraData, cameraOffset, bOnlyFollowPos, worldAngle, offsetAngle, callBack);
                m_delayed.Add(d);
                Rouse();
            }
        }

        public void AddEffect2Pos(uint id, float lastTime, float delayTime, string effectName, Vector3 dir, Vector3 pos, bool bForceCreate, EffectExtraData? extraData, Action<Transform>? callBack)
            => AddEffect2Pos(id, lastTime, delayTime, effectName, dir, pos, Vector3.Zero, Vector3.Zero, bForceCreate, extraData, callBack);

        public virtual void AddEffect2Pos(uint id, float lastTime, float delayTime, string effectName, Vector3 dir, Vector3 pos, Vector3 worldAngle, Vector3 offsetAngle, bool bForceCreate, EffectExtraData? extraData, Action<Transform>? callBack)
        {
            if (!Admits(effectName)) return;
            float begin = Now;
            if (delayTime < 0.00001f) AddExcuteEffect2Pos_New(id, begin, lastTime, effectName, dir, pos, worldAngle, offsetAngle, bForceCreate, extraData, callBack);
            else
            {
                var d = DelayPool.Spawn();
                d.Set(begin, lastTime, delayTime, effectName, pos, dir, id, bForceCreate, extraData, 0f, false, worldAngle, offsetAngle, callBack);
                m_delayed.Add(d);
                Rouse();
            }
        }

        bool Admits(string effectName) => isShowEffect && !(m_actor?.IsHideSkill(effectName) ?? false);

        public void PlayImmuneEffect() => PlayCommon(ImmunePath);

        public void PlayXiShouEffect() => PlayCommon(XiShouPath);

        void PlayCommon(string path)
        {
            if (m_actor == null) return;
            AddEffect2Pos(0, 1f, 0f, path, Vector3.Zero, m_actor.GetHeadPos(), false, null, null);
        }

        /// <summary>Whether a name may start loading: none of its loads is running.</summary>
        public bool GetEffectShouldLoad(IActor? caster, string effectName)
            => !string.IsNullOrEmpty(effectName) && !(mLoadingDic.TryGetValue(effectName, out int n) && n > 0);

        public EnumBone GetBoneByIndex(int index) => (EnumBone)index;

        void AddExcuteEffect2Actor_New(uint id, float begin, float lastTime, string name, EnumBone hangPoint, Vector3 worldAngle, Vector3 offsetAngle, bool bForceCreate, float cameraOffset, bool bOnlyFollowPos, EffectExtraData? extraData, Action<Transform>? callBack)
        {
            if (string.IsNullOrEmpty(name))
            {
                Debug.LogWarning(string.Format("传入特效名字为空，请检查配置！skill id = {0}", id));
                return;
            }
            var mgr = Mgr;
            if (!isShowEffect || !mgr.IsCanShowEffect(m_actor) || (m_actor?.IsHideSkill(name) ?? false)) return;
            bool forced = bForceCreate || mgr.IsForceCreateEffect(m_actor, extraData);
            if (!forced && (m_waitActor.Count > 3 || mgr.IsOutEffectNum(extraData, m_actor))) return;
            var rec = CreateActorEffectData(id, begin, lastTime, name, hangPoint, worldAngle, offsetAngle, forced, cameraOffset, bOnlyFollowPos, extraData, callBack);
            Launch(id, rec, m_waitActor, EffectPosEnum.TO_ACTOR);
        }

        void AddExcuteEffect2Pos_New(uint id, float begin, float lastTime, string name, Vector3 dir, Vector3 pos, Vector3 worldAngle, Vector3 offsetAngle, bool bForceCreate, EffectExtraData? extraData, Action<Transform>? callBack)
        {
            if (string.IsNullOrEmpty(name))
            {
                Debug.LogWarning(string.Format("传入特效名字为空，请检查配置！skill id = {0}", id));
                return;
            }
            var mgr = Mgr;
            if (!mgr.IsCanShowEffect(m_actor)) return;
            bool forced = bForceCreate || mgr.IsForceCreateEffect(m_actor, extraData);
            if (!forced && (m_waitPos.Count > 3 || mgr.IsOutEffectNum(extraData, m_actor))) return;
            var rec = CreatePosEffectData(id, begin, lastTime, name, dir, pos, worldAngle, offsetAngle, forced, extraData, callBack);
            Launch(id, rec, m_waitPos, EffectPosEnum.TO_POS);
        }

        // stamps the record, then loads it now or queues it for a free slot
        void Launch(uint id, effectData rec, List<LoadingInfo> queue, EffectPosEnum kind)
        {
            EffectCount++;
            rec.nTimeStep = EffectCount;
            if (mLoadingDic.Count >= maxLoadingCount)
            {
                var info = LoadingPool.Spawn();
                info.data = rec;
                info.uid = id;
                info.stamp = EffectCount;
                info.Path = rec.name;
                info.extraInfo = rec.bForceCreate ? MUST : "";
                queue.Add(info);
                Rouse();
                DeleteNoImportantTask();
                return;
            }
            string name = rec.name;
            AddLoadingEffect(name);
            var caster = kind == EffectPosEnum.TO_ACTOR ? m_actor : null;
            rec.effectObject = Mgr.CreateEffect(kind, name, caster, rec, isPause, s_onLoaded, false);
        }

        effectData CreateActorEffectData(uint id, float begin, float lastTime, string name, EnumBone hangPoint, Vector3 worldAngle, Vector3 offsetAngle, bool forced, float cameraOffset, bool bOnlyFollowPos, EffectExtraData? extraData, Action<Transform>? callBack)
        {
            var rec = GetOrAddEffectInfo(id).SpawnEffectData();
            rec.fBeginTime = begin;
            rec.fLastTime = lastTime;
            rec.effectObject = null;
            rec.hangPoint = hangPoint;
            rec.name = name;
            rec.extraData = extraData;
            rec.worldAngle = worldAngle;
            rec.offsetAngle = offsetAngle;
            rec.bAbandonFlag = false;
            rec.bForceCreate = forced;
            rec.bOnlyFollowPos = bOnlyFollowPos;
            rec.cameraOffset = cameraOffset;
            rec.callBack = callBack;
            return rec;
        }

        effectData CreatePosEffectData(uint id, float begin, float lastTime, string name, Vector3 dir, Vector3 pos, Vector3 worldAngle, Vector3 offsetAngle, bool forced, EffectExtraData? extraData, Action<Transform>? callBack)
        {
            var rec = GetOrAddEffectInfo(id).SpawnEffectData();
            rec.fBeginTime = begin;
            rec.fLastTime = lastTime;
            rec.effectObject = null;
            rec.dir = dir;
            rec.pos = pos;
            rec.name = name;
            rec.extraData = extraData;
            rec.bOnlyFollowPos = false;
            rec.bAbandonFlag = false;
            rec.bForceCreate = forced;
            rec.worldAngle = worldAngle;
            rec.offsetAngle = offsetAngle;
            rec.callBack = callBack;
            return rec;
        }

        effectInfo GetOrAddEffectInfo(uint id)
        {
            var info = GetEffectInfo(id);
            if (info != null) return info;
            info = InfoPool.Spawn();
            info.id = id;
            m_groups.Add(info);
            Rouse();
            return info;
        }

        public effectInfo? GetEffectInfo(uint id)
        {
            foreach (var info in m_groups)
                if (info.id == id) return info;
            return null;
        }

        public List<effectData>? GetEffectDataFromEffectInfo(uint id) => GetEffectInfo(id)?.lstEffectData;

        // ---- loading names -----------------------------------------------------------------------------------

        public static void AddLoadingEffect(string name)
        {
            if (string.IsNullOrEmpty(name)) return;
            mLoadingDic[name] = mLoadingDic.TryGetValue(name, out int n) ? n + 1 : 1;
        }

        /// <summary>A load of the name has ended: the name leaves the table whatever its count, so the first load of a
        /// name to end frees its slot while other loads of it go on.</summary>
        public static void DeleteLoadingEffect(string name)
        {
            if (string.IsNullOrEmpty(name))
            {
                Debug.LogError("Will delete the effect with empty name!");
                return;
            }
            mLoadingDic.Remove(name);
        }

        /// <summary>Sheds one unforced waiting load once the two queues hold more than five.</summary>
        public void DeleteNoImportantTask()
        {
            if (m_waitActor.Count + m_waitPos.Count <= 5) return;
            var list = m_waitActor.Count > m_waitPos.Count ? m_waitActor : m_waitPos;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].extraInfo == MUST) continue;
                LoadingPool.Despawn(list[i]);
                list.RemoveAt(i);
                return;
            }
        }

        /// <summary>Starts queued loads while slots are free: attached ones first, then position ones.</summary>
        public void DoNextLoading()
        {
            if (mLoadingDic.Count > maxLoadingCount) return;
            Drain(m_waitActor, EffectPosEnum.TO_ACTOR);
            Drain(m_waitPos, EffectPosEnum.TO_POS);
        }

        void Drain(List<LoadingInfo> list, EffectPosEnum kind)
        {
            while (list.Count > 0 && mLoadingDic.Count < maxLoadingCount)
            {
                var entry = list[0];
                list.RemoveAt(0);
                if (entry.data == null || entry.data.bAbandonFlag)
                {
                    LoadingPool.Despawn(entry);
                    continue;
                }
                // the load may end inside the call and give the entry back: keep what the assignment needs
                string path = entry.Path!;
                uint id = entry.uid, stamp = entry.stamp;
                AddLoadingEffect(path);
                var caster = kind == EffectPosEnum.TO_ACTOR ? m_actor : null;
                var handle = Mgr.CreateEffect(kind, path, caster, entry.data, isPause, entry.OnLoaded, false);
                CallBackEffect(id, stamp, path, handle);
            }
        }

        // gives a loaded instance to the live record it was asked for, or straight back
        void CallBackEffect(uint id, uint stamp, string path, NewEffectManager.PauseEffectInfo? handle)
        {
            if (handle == null) return;
            float now = Now;
            var group = GetEffectInfo(id);
            if (group?.m_lstEffectData != null)
                foreach (var rec in group.m_lstEffectData)
                    if (rec.nTimeStep == stamp && now < rec.fBeginTime + rec.fLastTime && rec.effectObject == null)
                    {
                        rec.effectObject = handle;
                        return;
                    }
            Mgr.RecoverEffect(handle, path);
        }
    }
}
