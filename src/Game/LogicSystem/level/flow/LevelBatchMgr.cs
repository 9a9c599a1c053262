using dataconfig;
using Framework;
using NS_Actor;
using NS_Monster;

namespace NS_Level
{
    /// <summary>
    /// The monster groups of a single-player level: routes fired triggers to their group within the level's limit on
    /// living monsters, holds them back while paused, ticks the groups' next-trigger rules once a second.
    /// </summary>
    public sealed class LevelBatchMgr
    {
        public const string MSG_LEVEL_TRIGGER_DONE = "MSG_LEVEL_TRIGGER_DONE";
        public const float TimerInterval = 1f;

        public readonly Dictionary<int, LevelBatch> m_batchMap = new();
        public readonly List<TriggerCreateInfo> m_triggerInfos = new();
        public LevelConfig m_levelConfig;
        public bool m_bAllBatchOver;
        public bool pause;

        readonly TimerHandler _tick;
        readonly Callback<int, int, int> _onDone;
        bool _listening;

        public LevelBatchMgr()
        {
            _tick = onTimer_Update;
            _onDone = onMsg_MSG_LEVEL_TRIGGER_DONE;
        }

        static bool Dev => !BuilderHelper.IsRelease;

        /// <summary>
        /// Living monsters that hold up a wave: breakable objects, goblins and monsters that are no enemy of the
        /// hero do not; a monster without a row does not either. Each monster counts once or not at all: taking one
        /// off for each reason would let a friendly goblin cancel out a living enemy and start the next wave early.
        /// </summary>
        public static int CountAlive(List<IMonster> monsters)
        {
            var hero = GameKernel.GetPlayer() ?? LevelActorMgr.Instance.GetHero();
            int n = 0;
            foreach (var m in monsters)
            {
                if (m.GetActorData() is not MonsterData data || data.ConfigRow is not MonsterProperty row || row.Invalid()) continue;
                if (row.type == 6 || row.type == 3) continue;
                if (hero != null && !hero.IsEnemy(m)) continue;
                n++;
            }
            return n;
        }

        public void Initialize(LevelBatchDataCenter? dataCenter, LevelConfig levelConfig)
        {
            m_bAllBatchOver = false;
            m_levelMonsters = m_levelVolumes = 0;
            if (levelConfig.Invalid()) return;
            m_levelConfig = levelConfig;
            var data = dataCenter?.m_DataInfo;
            CountPlaced(data);
            var flocks = data?.Flock;
            if (flocks != null)
                for (int i = 0; i < Math.Min(Math.Max(data!.LevelFlockCount, 0), flocks.Length); i++)
                {
                    var flock = flocks[i];
                    if (flock == null) continue;
                    int group = flock.Trigger.groupNo;
                    if (!m_batchMap.TryGetValue(group, out var batch))
                    {
                        m_batchMap[group] = batch = new LevelBatch(this);
                        batch.Initialize(group, dataCenter);
                    }
                    batch.AddBatchData(flock);
                }
            // the first tick copies every batch: its room is taken with the level's load
            m_tickBatches.EnsureCapacity(m_batchMap.Count);
            if (_listening) return;
            _listening = true;
            Messenger.AddListener(MSG_LEVEL_TRIGGER_DONE, _onDone);
        }

        public void Uninitialize()
        {
            GlobalTimer.Instance.RemoveTimer(_tick);
            if (_listening)
            {
                _listening = false;
                Messenger.RemoveListener(MSG_LEVEL_TRIGGER_DONE, _onDone);
            }
            foreach (var b in m_batchMap.Values) b.UnInitialize();
            m_batchMap.Clear();
            m_triggerInfos.Clear();
        }

        /// <summary>
        /// How many monsters the level places: its scene monsters and characters, and each flock's for each of its
        /// passes (one for an endless flock): the most that live or lie at once, unless the scripts add their own.
        /// </summary>
        internal int LevelMonsterCount() => m_levelMonsters;

        /// <summary>How many trigger volumes the level's flocks place: one a pass (an endless flock's first).</summary>
        internal int LevelVolumeCount() => m_levelVolumes;

        int m_levelMonsters, m_levelVolumes;

        /// <summary>The passes of a flock that the level makes room for: its count, one for an endless flock.</summary>
        internal static int Passes(LevelFlock flock)
        {
            int trig = (int)flock.Trigger.Trig;
            return trig >= 0 && trig <= LevelBatch.NoDropPassLimit ? trig + 1 : 1;
        }

        void CountPlaced(LevelDataInfo? data)
        {
            m_levelMonsters = m_levelVolumes = 0;
            if (data == null) return;
            m_levelMonsters = Math.Max(0, data.SceneMonsterCount) + Math.Max(0, data.NpcCount);
            var flocks = data.Flock;
            if (flocks == null) return;
            for (int i = 0; i < Math.Min(Math.Max(data.LevelFlockCount, 0), flocks.Length); i++)
            {
                var flock = flocks[i];
                if (flock == null) continue;
                int passes = Passes(flock);
                m_levelMonsters += Math.Max(0, flock.MonsterCount) * passes;
                m_levelVolumes += passes;
            }
        }

        public void Start()
        {
            foreach (var b in m_batchMap.Values) b.ReserveRoom();
            foreach (var b in m_batchMap.Values.ToArray()) b.CreateNextTrigger(false);
            GlobalTimer.Instance.RemoveTimer(_tick);
            GlobalTimer.Instance.SetTimer(TimerInterval, _tick);
        }

        public void onTimer_Update(float elapsed)
        {
            if (pause) return;
            // a batch's tick may add or end batches: the tick walks a copy, held between ticks
            var batches = m_tickBatches;
            if (batches.Count > 0)
            {
                // a tick within a tick walks its own copy
                foreach (var b in m_batchMap.Values.ToArray()) b.onTimer_Update(elapsed);
                return;
            }
            batches.AddRange(m_batchMap.Values);
            try
            {
                foreach (var b in batches) b.onTimer_Update(elapsed);
            }
            finally
            {
                batches.Clear();
            }
        }

        readonly List<LevelBatch> m_tickBatches = new();

        public void Pause() => pause = true;

        public void Resume()
        {
            pause = false;
            var queued = m_triggerInfos.ToArray();
            m_triggerInfos.Clear();
            foreach (var t in queued) CreateBatchObjects(t.nGroupID, t.nFlockID, t.nTriggerCount, true);
        }

        public void onMsg_MSG_LEVEL_TRIGGER_DONE(int group, int flock, int count)
        {
            if (pause)
            {
                m_triggerInfos.Add(new TriggerCreateInfo { nGroupID = group, nFlockID = flock, nTriggerCount = count });
                return;
            }
            CreateBatchObjects(group, flock, count, true);
        }

        public void CreateBatchObjects(int group, int flock, int count, bool checkAllowMax)
        {
            if (!m_batchMap.TryGetValue(group, out var batch))
            {
                if (Dev) ReleaseLogger.LogWarning("Level", 3, "Admin", "group id not exsit:" + group);
                return;
            }
            int allowance = checkAllowMax ? LevelRules.MonstersAllowed(m_levelConfig, GetAliveMonsterCount()) : int.MaxValue;
            batch.CreateBatchObjects(flock, allowance, count);
        }

        public bool IsAllBatchOver()
        {
            if (m_bAllBatchOver) return true;
            foreach (var b in m_batchMap.Values)
                if (!b.CheckOver()) return false;
            return m_bAllBatchOver = true;
        }

        public int GetAliveMonsterCount()
        {
            int n = 0;
            foreach (var b in m_batchMap.Values) n += b.GetAliveMonsterCount();
            return n;
        }

        public bool ExistBatchWaitingCreate()
        {
            foreach (var b in m_batchMap.Values)
                if (b.IsWaitingCreateNextTrigger()) return true;
            return false;
        }

        public void GetAllMonsterItemDropIdx(Dictionary<int, int> map)
        {
            foreach (var b in m_batchMap.Values) b.GetAllMonsterItemDropIdx(map);
        }

        public LevelBatch? GetLevelBatchByGroupID(int group) => m_batchMap.GetValueOrDefault(group);

        public LevelBatch? GetLevelBatchByMonster(ulong monsterId)
        {
            foreach (var b in m_batchMap.Values)
                if (b.ContainMonster(monsterId)) return b;
            return null;
        }

        public bool CheckHasMonsterIDInOtherFlock(int configId)
        {
            foreach (var b in m_batchMap.Values)
                if (b.CheckHasMonsterIDInOtherFlock(configId)) return true;
            return false;
        }

        public bool CheckHasLiveMonsterInCurFlock(int configId)
        {
            foreach (var b in m_batchMap.Values)
                if (b.HasLiveMonsterInCurFlock(configId)) return true;
            return false;
        }

        public void Debug()
        {
            foreach (var b in m_batchMap.Values) b.Debug();
        }
    }
}
