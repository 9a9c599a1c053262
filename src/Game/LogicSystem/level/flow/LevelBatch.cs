/*
 * Runs a chain of monster waves for one group of a level. Initialize comes first because it clears
 * everything, then AddBatchData, ReserveRoom and Start. CreateNextTrigger places a flock's trigger
 * volume; when that fires, CreateBatchObjects spawns the wave through a routine that hands each
 * monster to Register. The current flock's rule, checked on the timer or run as a delay, then
 * places the next trigger, until CheckOver latches the end. The position in the chain is held by
 * mm_btch (flock), m_nTriggerCount (pass) and m_NextBatchTriggerIndex (what follows).
 */
using System.Collections;
using dataconfig;
using Engine;
using Framework;
using NS_Actor;
using NS_Monster;

namespace NS_Level
{
    /// <summary>A fired trigger held back while the waves are paused.</summary>
    public struct TriggerCreateInfo
    {
        public int nGroupID;
        public int nFlockID;
        public int nTriggerCount;
    }

    /// <summary>
    /// One monster group of a single-player level: a chain of flocks (waves), each released by its trigger volume,
    /// the next trigger placed by the current flock's rule, until no monster of the group lives and no flock is left.
    /// </summary>
    public sealed class LevelBatch
    {
        public const string MSG_LEVEL_CREATE_NEXT_TRIGGER = "MSG_LEVEL_CREATE_NEXT_TRIGGER";
        public const string MSG_LEVEL_CREATE_BATCH = "MSG_LEVEL_CREATE_BATCH";
        public const string MSG_MONSTER_DEATH = "MSG_MONSTER_DEATH";
        public const string TaskActivedFunction = "data_task.IsTaskActived";
        public const string BossVisibleFunction = "map_image_optimize_controller.UpdateImageMapBossVisibleState";
        public const float SpawnPause = 0.03f;
        public const int NoDropPassLimit = 1000;

        public bool m_bInitialized;
        public int m_batchGroupID;
        /// <summary>
        /// Index in m_flockList of the flock whose trigger was placed last, -1 before the first.
        /// </summary>
        public int mm_btch = -1;
        public readonly List<LevelFlock> m_flockList = new();
        /// <summary>
        /// False from the placing of a trigger until it fires; while it is false CreateNextTrigger
        /// refuses to go on unless forced.
        /// </summary>
        public bool m_bCurTriggerHasOccur;
        /// <summary>
        /// Zero-based pass of the current flock, -1 before the first trigger: a flock with Trig 2
        /// runs passes 0, 1 and 2.
        /// </summary>
        public int m_nTriggerCount = -1;
        /// <summary>
        /// Worked out right after each placing, so it tells ahead of time whether the chain goes
        /// on; -1 means that nothing follows.
        /// </summary>
        public int m_NextBatchTriggerIndex = -1;
        /// <summary>
        /// The size the current wave reported when its spawn ended, 0 until then. MONSTER_DIE_LEFT
        /// divides by it.
        /// </summary>
        public int m_curBatchMonsterCount;
        public bool m_bHasStart;
        public bool m_bIsOver;
        public bool m_isWaitingCreate;
        public readonly List<IMonster> m_listAliveMonsterGO = new();
        /// <summary>
        /// Living monsters by flock index. The passes of one flock share a list, so survivors of an
        /// earlier pass count with the new ones.
        /// </summary>
        public readonly Dictionary<int, List<IMonster>> m_listAliveMonsterDict = new();
        /// <summary>
        /// True while a flock's wave is still coming, which holds back the MONSTER_DIE_LEFT rule: a
        /// half-spawned wave could otherwise look nearly dead.
        /// </summary>
        public readonly Dictionary<int, bool> m_listAllMonsterLoadingStateDict = new();
        /// <summary>
        /// Flock index by monster id. A death does not remove the id, so look-ups still answer for
        /// dead monsters until Clear.
        /// </summary>
        public readonly Dictionary<ulong, int> m_batchFlockIdxDict = new();
        /// <summary>
        /// Place of the monster in its flock's Monster array, which differs from its spawn order
        /// when entries were skipped.
        /// </summary>
        public readonly Dictionary<ulong, int> m_flockMonsterIdxDict = new();
        public LevelBatchDataCenter? m_LevelBatchDataCenter;
        public readonly List<int> hadSearchBatchList = new();

        /// <summary>
        /// The manager of all the groups. Without one, the rule that waits for every monster to die
        /// looks at this group alone.
        /// </summary>
        readonly LevelBatchMgr? _mgr;
        readonly Callback<IActor> _onDeath;
        readonly Action<int> _setWaveCount;
        readonly List<Coroutine?> _routines = new();
        // each flock's alive list, made with the level's room and taken when its first monster comes
        readonly Dictionary<int, List<IMonster>> _flockRoom = new();
        // the scripts' copies of the volumes' placings, boxed when the level starts: one a volume placed, each handed
        // out once (a script may keep it), written with the placing when it is
        readonly Stack<object> _placings = new();
        /// <summary>
        /// Upper limit on the boxes made ahead; past it Placing boxes on demand.
        /// </summary>
        const int PlacingsAhead = 64;
        // the waits a routine yields: the scheduler reads the time at the yield, so one instance serves every wait
        readonly WaitForSeconds _spawnPause = new(SpawnPause), _delay = new(0f);

        public LevelBatch() : this(null) { }

        public LevelBatch(LevelBatchMgr? mgr)
        {
            _mgr = mgr;
            // Both delegates are made once here, so that a wave need not allocate its callback and
            // the listener is removed with the same one it was added with.
            _onDeath = OnMonsterDeath;
            _setWaveCount = n => m_curBatchMonsterCount = n;
        }

        public int m_CurBatchTriggerIndex => mm_btch;

        static bool Dev => !BuilderHelper.IsRelease;

        static void Warn(string text)
        {
            if (Dev) ReleaseLogger.LogWarning("Level", 3, "Admin", text);
        }

        // ---- life cycle ----

        public void Initialize(int groupId, LevelBatchDataCenter? dataCenter)
        {
            // A second call changes nothing until Clear has run. Flocks added before the first
            // call are lost, since Clear empties the list.
            if (m_bInitialized) return;
            Clear();
            m_bInitialized = true;
            // Clear leaves this flag as it was, so it is reset here.
            m_bIsOver = false;
            m_batchGroupID = groupId;
            m_LevelBatchDataCenter = dataCenter;
            Messenger.AddListener(MSG_MONSTER_DEATH, _onDeath);
        }

        public void UnInitialize()
        {
            Messenger.RemoveListener(MSG_MONSTER_DEATH, _onDeath);
            Clear();
        }

        public void Clear()
        {
            foreach (var r in _routines)
            {
                // A foreach variable cannot be passed by reference, hence the copy.
                var routine = r;
                SceneRoutines.Stop(ref routine);
            }
            _routines.Clear();
            // a spawn or a wait stopped above never ended: the next level's waves make their own
            _spawn = null;
            _delayed = null;
            _flockRoom.Clear();
            m_bInitialized = false;
            m_batchGroupID = 0;
            mm_btch = -1;
            m_NextBatchTriggerIndex = -1;
            m_nTriggerCount = -1;
            m_curBatchMonsterCount = 0;
            m_bCurTriggerHasOccur = false;
            m_bHasStart = false;
            m_isWaitingCreate = false;
            m_flockList.Clear();
            m_listAliveMonsterGO.Clear();
            m_listAliveMonsterDict.Clear();
            m_listAllMonsterLoadingStateDict.Clear();
            m_batchFlockIdxDict.Clear();
            m_flockMonsterIdxDict.Clear();
            hadSearchBatchList.Clear();
        }

        public void AddBatchData(LevelFlock flock) => m_flockList.Add(flock);

        /// <summary>Room for every monster of the batch's flocks in its alive list and its id look-ups, given when
        /// the level starts rather than as each wave comes.</summary>
        public void ReserveRoom()
        {
            int n = 0;
            for (int f = 0; f < m_flockList.Count; f++)
            {
                int count = Math.Max(0, m_flockList[f].MonsterCount);
                n += count;
                // Lists are prepared for flocks that have monsters and no live list yet; Register
                // takes them over. A negative MonsterCount was already turned into 0 above.
                if (count > 0 && !m_listAliveMonsterDict.ContainsKey(f)) _flockRoom[f] = new List<IMonster>(count);
            }
            // The capacity is only ever raised here, as setting it below the list's count would
            // throw.
            if (m_listAliveMonsterGO.Capacity < n) m_listAliveMonsterGO.Capacity = n;
            m_batchFlockIdxDict.EnsureCapacity(n);
            m_flockMonsterIdxDict.EnsureCapacity(n);
            m_listAliveMonsterDict.EnsureCapacity(m_flockList.Count);
            m_listAllMonsterLoadingStateDict.EnsureCapacity(m_flockList.Count);
            // a spawn and a delayed trigger of each flock at most run at once
            _routines.EnsureCapacity(_routines.Count + 2 * m_flockList.Count);
            // the volumes the group's flocks place, one a pass (an endless flock's first), and the handles of the
            // routines its passes start: a spawn and a delayed next trigger each
            int routines = 0, placings = 0;
            for (int f = 0; f < m_flockList.Count; f++)
            {
                var flock = m_flockList[f];
                // Flocks of another group are not reached by this chain, so nothing is stocked for
                // them.
                if (!InGroup(flock)) continue;
                int passes = LevelBatchMgr.Passes(flock);
                LevelObjectMgr.Instance.StockBatchTriggers(f, m_batchGroupID, passes);
                // Two flocks of 3 and 1 passes give 8 routine handles and 4 boxes.
                routines += 2 * passes;
                placings += passes;
            }
            SceneRoutines.MakeAhead(routines);
            // the first wave's spawn and wait for the next trigger, taken again by the waves after it once ended
            _spawn ??= new SpawnRun(this);
            _delayed ??= new DelayedNext(this);
            // Boxes left from an earlier level are counted in, as Clear keeps them: with 100
            // placings wanted and 10 boxes left, 54 are added to reach 64.
            for (int i = Math.Min(placings, PlacingsAhead) - _placings.Count; i > 0; i--) _placings.Push(default(NormalAttr));
        }

        /// <summary>
        /// False when the group has no first flock to place, for instance when flock 0 is missing
        /// or belongs to another group.
        /// </summary>
        public bool Start() => CreateNextTrigger(false);

        void Run(IEnumerator routine)
        {
            // the finished ones go, so that the list keeps to what may still run
            for (int i = _routines.Count - 1; i >= 0; i--)
                if (_routines[i] is not { isDone: false }) _routines.RemoveAt(i);
            _routines.Add(SceneRoutines.Run(routine));
        }

        // ---- queries ----

        public LevelFlock? GetFlock(int index) => index >= 0 && index < m_flockList.Count ? m_flockList[index] : null;

        /// <summary>
        /// The group number bounds the chain: a link to a flock of another group counts as no link.
        /// </summary>
        bool InGroup(LevelFlock? flock) => flock != null && flock.Trigger.groupNo == m_batchGroupID;

        public bool IsExistAliveMonsterGo() => GetAliveMonsterCount() > 0;

        /// <summary>
        /// Before the start the stored index is still -1 although the first trigger is ahead, so an
        /// unstarted group answers yes.
        /// </summary>
        public bool HasNextBatchTriggerExsit() => !m_bHasStart || m_NextBatchTriggerIndex >= 0;

        /// <summary>
        /// A trigger is placed and has not fired yet.
        /// </summary>
        public bool HasCurBatchTriggerExsit() => mm_btch >= 0 && !m_bCurTriggerHasOccur;

        public bool IsWaitingCreateNextTrigger() => m_isWaitingCreate;

        public int GetCurFlockMonsterCount() =>
            m_listAliveMonsterDict.TryGetValue(mm_btch, out var list) ? LevelBatchMgr.CountAlive(list) : 0;

        public int GetAliveMonsterCount() => LevelBatchMgr.CountAlive(m_listAliveMonsterGO);

        public List<IMonster>? GetMonstersByBatchIdx(int flock) => m_listAliveMonsterDict.GetValueOrDefault(flock);

        public List<IMonster>? GetSameBatchMonstersByMonster(ulong id) => GetSameBatchMonstersByMonster(id, out _);

        /// <summary>
        /// Returns the flock's live list, not a copy: it shrinks as monsters die, so a caller that
        /// may kill them should copy it first. An unknown id gives null and loading false.
        /// </summary>
        public List<IMonster>? GetSameBatchMonstersByMonster(ulong id, out bool loading)
        {
            loading = false;
            if (!m_batchFlockIdxDict.TryGetValue(id, out var flock)) return null;
            loading = m_listAllMonsterLoadingStateDict.GetValueOrDefault(flock);
            return m_listAliveMonsterDict.GetValueOrDefault(flock);
        }

        public bool ContainMonster(ulong id) => m_batchFlockIdxDict.ContainsKey(id);

        public LevelFlock? GetFlockByMonster(ulong id) => GetFlock(GetFlockIdxByMonsterID(id));

        public int GetFlockIdxByMonsterID(ulong id) => m_batchFlockIdxDict.TryGetValue(id, out var f) ? f : -1;

        public int GetMonsterIdxInFlockByMonsterID(ulong id) => m_flockMonsterIdxDict.TryGetValue(id, out var i) ? i : -1;

        public bool HasLiveMonsterInCurFlock(int configId)
        {
            if (!m_listAliveMonsterDict.TryGetValue(mm_btch, out var list)) return false;
            foreach (var m in list)
                if (m.GetConfigID() == configId && !m.IsDied) return true;
            return false;
        }

        /// <summary>Whether a flock still ahead in the chain (the current one included) spawns that monster.</summary>
        public bool CheckHasMonsterIDInOtherFlock(int configId)
        {
            // The visited indices guard against links that run in a circle: in 0, 1, 2, 1 the
            // second 1 ends the search. The list is emptied and reused by each call.
            hadSearchBatchList.Clear();
            int f = Math.Max(mm_btch, 0);
            while (true)
            {
                if (hadSearchBatchList.Contains(f)) return false;
                hadSearchBatchList.Add(f);
                var flock = GetFlock(f);
                if (flock == null) return false;
                if (flock.Trigger.monsterIndex == f) return false;
                var monsters = flock.Monster;
                if (monsters != null)
                    for (int i = 0; i < Math.Min(flock.MonsterCount, monsters.Length); i++)
                        if (monsters[i]?.RoleID == configId) return true;
                f = flock.Trigger.monsterIndex;
            }
        }

        /// <summary>
        /// Packs the place of a monster into one number: group 2, flock 3, pass 4, entry 5 gives
        /// 2030405. Passes above 1000 get -1, which GetAllMonsterItemDropIdx leaves out. Register
        /// uses the same formula, so the two must change together.
        /// </summary>
        public static int DropIndex(int group, int flock, int pass, int entry) =>
            pass > NoDropPassLimit ? -1 : group * 1_000_000 + flock * 10_000 + pass * 100 + entry;

        /// <summary>
        /// Adds role ids by drop index for the passes the flocks are set to run, without clearing
        /// the caller's map. Flocks with a negative Trig or one above 1000 are left out.
        /// </summary>
        public void GetAllMonsterItemDropIdx(Dictionary<int, int> map)
        {
            for (int f = 0; f < m_flockList.Count; f++)
            {
                var flock = m_flockList[f];
                int trig = (int)flock.Trigger.Trig;
                if (trig < 0 || trig > NoDropPassLimit || flock.Monster == null) continue;
                // The bound is inclusive because Trig counts the repeats after the first pass:
                // Trig 0 still gives one pass.
                for (int r = 0; r <= trig; r++)
                    for (int k = 0; k < Math.Min(flock.MonsterCount, flock.Monster.Length); k++)
                    {
                        var entry = flock.Monster[k];
                        // Without a data centre the comparison is null == false, which is false,
                        // so the entry is kept.
                        if (entry == null || m_LevelBatchDataCenter?.CanCreate(unchecked((uint)entry.RoleID)) == false) continue;
                        int index = DropIndex(m_batchGroupID, f, r, k);
                        if (index >= 0) map[index] = entry.RoleID;
                    }
            }
        }

        // ---- the chain of triggers ----

        int CalcNextBatchesTrigger()
        {
            // Before the start this looks at flock 0 with a pass of -1, so a flock with Trig 0 or
            // more is returned as the first. With Trig 2 it comes back until pass 2 has been
            // placed, then its link is followed. A flock linking to itself is returned again, and
            // CreateNextTrigger counts that as a further pass.
            int at = Math.Max(mm_btch, 0);
            var flock = GetFlock(at);
            if (flock == null || !InGroup(flock)) return -1;
            if (m_nTriggerCount < (int)flock.Trigger.Trig) return at;
            int link = flock.Trigger.monsterIndex;
            return InGroup(GetFlock(link)) ? link : -1;
        }

        public int GetNextTrigger(out LevelFlock? flock)
        {
            // The stored index means nothing before the start, so it is worked out afresh then.
            int next = m_bHasStart ? m_NextBatchTriggerIndex : CalcNextBatchesTrigger();
            flock = GetFlock(next);
            return next;
        }

        /// <summary>
        /// Places the next trigger volume and moves the chain on to it; false when nothing follows
        /// or the current volume has yet to fire. With force an unfired volume no longer holds the
        /// chain back.
        /// </summary>
        public bool CreateNextTrigger(bool force)
        {
            if (mm_btch >= 0 && !m_bCurTriggerHasOccur && !force) return false;
            int next = GetNextTrigger(out var flock);
            if (flock == null) return false;
            // The same flock again is its next pass; another flock starts at pass 0.
            int pass = next == mm_btch ? m_nTriggerCount + 1 : 0;
            mm_btch = next;
            m_nTriggerCount = pass;
            LevelObjectMgr.Instance.CreateBatchTriggerObject(flock.Trigger, next, m_batchGroupID, pass);
            m_bCurTriggerHasOccur = false;
            m_bHasStart = true;
            var attr = flock.Trigger.normalAttr;
            LuaNotifier.Instance.dispatchCmd(MSG_LEVEL_CREATE_NEXT_TRIGGER, m_batchGroupID, next, pass, Placing(attr));
            Messenger.Broadcast(MSG_LEVEL_CREATE_NEXT_TRIGGER, m_batchGroupID, next, attr);
            // Comes after mm_btch and m_nTriggerCount are set, because the calculation reads both.
            // The listeners told above have run before it.
            m_NextBatchTriggerIndex = CalcNextBatchesTrigger();
            return true;
        }

        // the placing as the scripts get it: a box of its own, made ahead while any is left
        object Placing(in NormalAttr attr)
        {
            if (!_placings.TryPop(out var box)) return attr;
            // Writes into the existing box instead of making a new one. The box must hold exactly
            // a NormalAttr, which is why ReserveRoom pushes default values of that type.
            System.Runtime.CompilerServices.Unsafe.Unbox<NormalAttr>(box) = attr;
            return box;
        }

        /// <summary>The trigger of <paramref name="flock"/> fired: its monsters come, within the allowance, and the next rule is armed.</summary>
        public void CreateBatchObjects(int flock, int allowance, int count)
        {
            // A count that does not match the current pass is reported, but the wave still comes.
            if (count != m_nTriggerCount) Warn("triger count invalide");
            LuaNotifier.Instance.dispatchCmd(MSG_LEVEL_CREATE_BATCH, m_batchGroupID, flock);
            CreateBatchesObjectInner(flock, allowance, _setWaveCount);
            m_bCurTriggerHasOccur = true;
            // The rule is that of the flock whose trigger was placed last. For MONSTER_ELAPSE_SEC
            // the time runs from this firing, however many monsters live.
            var current = GetFlock(mm_btch);
            if (m_NextBatchTriggerIndex >= 0 && current?.Trigger.Birth == TriggerBirth.MONSTER_ELAPSE_SEC)
                StartDelayed(current.Trigger.birthParam + 0.01f);
        }

        void StartDelayed(float delay)
        {
            // Raised before the routine starts, so that the timer does not begin a second wait for
            // the same trigger.
            m_isWaitingCreate = true;
            // one still waiting keeps its own; an ended one is started again
            if (_delayed == null || _delayed.Running) _delayed = new DelayedNext(this);
            _delayed.Begin(delay);
            Run(_delayed);
        }

        /// <summary>
        /// When nothing could be placed and no volume is waiting to fire, the chain has ended. A
        /// refusal because the current volume is still unfired does not end it.
        /// </summary>
        void NextAfterDelay()
        {
            if (!m_bIsOver && !CreateNextTrigger(false) && !HasCurBatchTriggerExsit()) m_bIsOver = true;
            m_isWaitingCreate = false;
        }

        DelayedNext? _delayed;

        /// <summary>The wait before the next trigger is armed, then the arming.</summary>
        sealed class DelayedNext : IEnumerator
        {
            readonly LevelBatch _batch;
            float _delay;
            bool _waited;

            public DelayedNext(LevelBatch batch) => _batch = batch;

            /// <summary>Between its start and its end (a stopped one stays so and is not started again).</summary>
            public bool Running { get; private set; }

            public object? Current { get; private set; }

            /// <summary>
            /// Puts the instance back to its start so that it can be enumerated again, as Reset is
            /// not supported.
            /// </summary>
            public void Begin(float delay)
            {
                _delay = delay;
                _waited = false;
                Current = null;
                Running = true;
            }

            /// <summary>
            /// The first call yields the wait, the second does the work and ends.
            /// </summary>
            public bool MoveNext()
            {
                if (!Running) return false;
                if (!_waited)
                {
                    _waited = true;
                    _batch._delay.seconds = _delay;
                    Current = _batch._delay;
                    return true;
                }
                Current = null;
                // Lowered before the call below, so that a StartDelayed made from within it finds
                // this instance free.
                Running = false;
                _batch.NextAfterDelay();
                return false;
            }

            public void Reset() => throw new NotSupportedException();
        }

        void CreateBatchesObjectInner(int flockIndex, int allowance, Action<int> done)
        {
            // a new wave's share-left rule counts from its own monsters
            m_curBatchMonsterCount = 0;
            // With no allowance the wave counts as spawned with 0 monsters and no routine runs; a
            // MONSTER_DIE_LEFT share below 1 then lets the chain go on at the next timer tick.
            if (allowance <= 0)
            {
                done(0);
                return;
            }
            var flock = GetFlock(flockIndex);
            if (flock == null)
            {
                Warn("Invalid nFlockID = " + flockIndex);
                done(0);
                return;
            }
            // Set before the routine exists, so that the rule also waits through the time before
            // the first monster.
            m_listAllMonsterLoadingStateDict[flockIndex] = true;
            if (LevelActorMgr.SceneState.IsInImageMap)
            {
                Run(CreateImageMapRoutine(flockIndex, flock, allowance, done));
                return;
            }
            // the batch's spawn is started again once it has ended; one still running leaves a wave its own
            if (_spawn == null || _spawn.Running) _spawn = new SpawnRun(this);
            _spawn.Begin(flockIndex, flock, allowance, done);
            Run(_spawn);
        }

        SpawnRun? _spawn;

        /// <summary>A wave's spawn: its monsters one a pause, within the allowance, then its count to the callback.</summary>
        sealed class SpawnRun : IEnumerator
        {
            readonly LevelBatch _batch;
            LevelFlock? _flock;
            LevelMonster?[] _entries = Array.Empty<LevelMonster?>();
            Action<int>? _done;
            /// <summary>
            /// _next is the entry to look at and _made the monsters created; they part when entries
            /// are skipped.
            /// </summary>
            int _flockIndex, _allowance, _next, _made;

            public SpawnRun(LevelBatch batch) => _batch = batch;

            /// <summary>Between its start and its end (a stopped one stays so and is not started again).</summary>
            public bool Running { get; private set; }

            public object? Current { get; private set; }

            public void Begin(int flockIndex, LevelFlock flock, int allowance, Action<int> done)
            {
                _flockIndex = flockIndex;
                _flock = flock;
                // A flock without an array is spawned as an empty one: the first step ends the run
                // with a count of 0.
                _entries = flock.Monster ?? Array.Empty<LevelMonster?>();
                _allowance = allowance;
                _done = done;
                _next = _made = 0;
                Current = null;
                Running = true;
            }

            /// <summary>
            /// Goes through the entries until one yields a monster, then pauses, so skipped entries
            /// cost no pause and no allowance. With five entries, the second null, and an allowance
            /// of 3, it makes entries 0, 2 and 3 and reports 3.
            /// </summary>
            public bool MoveNext()
            {
                if (!Running) return false;
                var flock = _flock!;
                while (_next < flock.MonsterCount && _next < _entries.Length && _allowance >= 1)
                {
                    int i = _next++;
                    var entry = _entries[i];
                    if (entry == null) continue;
                    if (entry.BirthType != MonsterBirthType.BT_TRIGGER)
                    {
                        Warn("Invalid Param!!!!!!!!!!! -- " + entry.BirthType);
                        continue;
                    }
                    var a = entry.normalAttr;
                    var monster = LevelObjectMgr.Instance.CreateMonster(entry.RoleID, a.Position.V3, a.Rotate.V3, a.Scale.V3, null);
                    if (monster == null) continue;
                    _batch.Register(monster, _flockIndex, i, entry);
                    _made++;
                    _allowance--;
                    Current = _batch._spawnPause;
                    return true;
                }
                // Lowered in the same step that reports the count, so the timer does not see a
                // finished wave with its size still at 0.
                _batch.m_listAllMonsterLoadingStateDict[_flockIndex] = false;
                var done = _done!;
                _done = null;
                _flock = null;
                Current = null;
                // The run is marked free before the callback, so that a wave started from there
                // can take it again.
                Running = false;
                done(_made);
                return false;
            }

            public void Reset() => throw new NotSupportedException();
        }

        /// <summary>
        /// Spawns a wave in the image map, where monsters are loaded asynchronously. The pause
        /// comes before each entry, and the scene and the batch are checked after it because either
        /// may have ended meanwhile; in that case the callback is not called.
        /// </summary>
        IEnumerator CreateImageMapRoutine(int flockIndex, LevelFlock flock, int allowance, Action<int> done)
        {
            var entries = flock.Monster ?? Array.Empty<LevelMonster?>();
            for (int i = 0; i < flock.MonsterCount && i < entries.Length && allowance > 0; i++)
            {
                yield return _spawnPause;
                if (!LevelActorMgr.SceneState.IsInImageMap || !m_bInitialized) yield break;
                var entry = entries[i];
                if (entry == null) continue;
                if (entry.BirthType != MonsterBirthType.BT_TRIGGER)
                {
                    Warn("Invalid Param!!!!!!!!!!! -- " + entry.BirthType);
                    continue;
                }
                // the allowance is taken when the monster is asked for, so that slow loads cannot overrun it
                allowance--;
                // A for variable is shared by all the lambdas of its loop, so a late callback
                // would read a later i; the copy keeps this entry's place.
                int index = i;
                var a = entry.normalAttr;
                LevelObjectMgr.Instance.CreateMonsterAsync(entry.RoleID, a.Position.V3, a.Rotate.V3, a.Scale.V3, null, m =>
                {
                    if (m == null) return;
                    // The load may finish after the map was left or the batch cleared. Such a
                    // monster is not registered but set to its died state and hidden.
                    if (LevelActorMgr.SceneState.IsInImageMap && m_bInitialized)
                    {
                        Register(m, flockIndex, index, entry);
                        // CallBool answers false for a missing script function, so the boss is
                        // then not hidden here.
                        if (m.IsBoss() && CallBool(BossVisibleFunction, flockIndex, m))
                            m.AvatarDataCtrl?.SetVisibleType(false, 1, false);
                        m_listAllMonsterLoadingStateDict[flockIndex] = false;
                    }
                    else
                    {
                        m.SetDiedActionState();
                        m.AvatarDataCtrl?.SetVisibleType(false, 0, false);
                    }
                });
            }
            // Reports the configured count, not the number that arrived, since loads may still be
            // under way.
            done(flock.MonsterCount);
        }

        /// <summary>
        /// Makes a created monster part of the group: it enters the alive lists and the id
        /// look-ups, and gets its drop index, patrol points and spare points. Both spawn routines
        /// end up here.
        /// </summary>
        void Register(IMonster monster, int flockIndex, int entryIndex, LevelMonster entry)
        {
            monster.m_gameObject?.SetActive(true);
            m_listAliveMonsterGO.Add(monster);
            // The first monster of a flock takes the list ReserveRoom prepared; removing it from
            // the store means that it is handed out once.
            if (!m_listAliveMonsterDict.TryGetValue(flockIndex, out var list))
                m_listAliveMonsterDict[flockIndex] = list = _flockRoom.Remove(flockIndex, out var room) ? room : new List<IMonster>();
            list.Add(monster);
            m_listAllMonsterLoadingStateDict[flockIndex] = true;
            ulong id = monster.GetID();
            m_batchFlockIdxDict[id] = flockIndex;
            m_flockMonsterIdxDict[id] = entryIndex;
            // The pass is m_nTriggerCount at the moment of registering, the same numbering
            // GetAllMonsterItemDropIdx runs through.
            monster.SetItemDropIdx(DropIndex(m_batchGroupID, flockIndex, m_nTriggerCount, entryIndex));
            monster.SetSceneMonster(false);
            monster.SetPatrolRadius(entry.patrolRadius);
            monster.SetPatrolPoints(PatrolPoints(entry));
            monster.SetSparePoints(SparePoints());
        }

        static List<Vector3>? PatrolPoints(LevelMonster entry)
        {
            var points = entry.patrolPoints;
            // The count is capped by the array's length, so a count too large cannot read past its
            // end. No points give null rather than an empty list.
            int n = points == null ? 0 : Math.Min(entry.patrolPointCount, points.Length);
            if (n <= 0) return null;
            var list = new List<Vector3>(n);
            for (int k = 0; k < n; k++) list.Add(points![k].V3);
            return list;
        }

        /// <summary>
        /// Builds a new list for each monster from the level's data. Null means there is no data or
        /// no array; an array with a count of 0 gives an empty list.
        /// </summary>
        List<Vector3>? SparePoints()
        {
            var data = m_LevelBatchDataCenter?.m_DataInfo;
            var points = data?.sparePoints;
            if (points == null) return null;
            int n = Math.Min(data!.sparePointCount, points.Length);
            var list = new List<Vector3>(n);
            for (int k = 0; k < n; k++) list.Add(points[k].Position.V3);
            return list;
        }

        /// <summary>
        /// The message is not limited to this group: removing a monster that is not in a list does
        /// nothing. The id look-ups are left alone.
        /// </summary>
        void OnMonsterDeath(IActor actor)
        {
            if (actor is not IMonster m) return;
            m_listAliveMonsterGO.Remove(m);
            // the pairs walked as they are: the value view would be made at the batch's first death
            foreach (var pair in m_listAliveMonsterDict) pair.Value.Remove(m);
        }

        // ---- the timer ----

        public void onTimer_Update(float elapsed)
        {
            if (!m_bInitialized) return;
            // A rule that holds too early does no harm, as CreateNextTrigger refuses until the
            // current volume has fired.
            if (m_NextBatchTriggerIndex >= 0 && NextRuleHolds()) CreateNextTrigger(false);
        }

        /// <summary>
        /// Answers whether the current flock's rule allows the next trigger now. Rules that work by
        /// a delay answer no, because NextAfterDelay does the placing for them.
        /// </summary>
        bool NextRuleHolds()
        {
            var flock = GetFlock(mm_btch);
            if (flock == null) return false;
            var t = flock.Trigger;
            switch (t.Birth)
            {
                case TriggerBirth.MONSTER_DIE_LEFT:
                    if (!m_bCurTriggerHasOccur || m_listAllMonsterLoadingStateDict.GetValueOrDefault(mm_btch)) return false;
                    int alive = GetCurFlockMonsterCount();
                    // The value 1 stands for all dead. Taken as a share it would hold at once,
                    // since alive / count does not exceed 1 for a full wave.
                    if (t.birthParam == 1f) return alive == 0;
                    // nothing spawned leaves nothing to wait for
                    if (m_curBatchMonsterCount <= 0) return true;
                    // With 8 monsters and a share of 0.25, 3 alive (0.375) is too many and 2 alive
                    // (0.25) is enough.
                    return (float)alive / m_curBatchMonsterCount <= t.birthParam;
                case TriggerBirth.MONSTER_ELAPSE_SEC:
                case TriggerBirth.CONTROL_BY_SCRIPTS:
                    // The elapsed time is handled by the wait that CreateBatchObjects starts; the
                    // script rule needs a CreateNextTrigger call from elsewhere.
                    return false;
                case TriggerBirth.MONSTER_DIE_ALL_ELAPSE_SEC:
                    if (m_isWaitingCreate) return false;
                    // With a manager the whole level must be empty, and no group may be waiting to
                    // place a trigger. If the current volume is still unfired when the wait ends,
                    // nothing is placed and a later tick starts a new wait.
                    if (_mgr != null && (_mgr.GetAliveMonsterCount() > 0 || _mgr.ExistBatchWaitingCreate())) return false;
                    if (_mgr == null && GetAliveMonsterCount() > 0) return false;
                    if (m_NextBatchTriggerIndex >= 0) StartDelayed(t.birthParam + 0.01f);
                    return false;
                case TriggerBirth.CONTROL_BY_TASK:
                    return CallBool(TaskActivedFunction, (int)t.birthParam);
                default:
                    Warn("invalid param");
                    return false;
            }
        }

        // a script function by dotted name; a missing one answers no
        static bool CallBool(string name, params object?[] args)
        {
            var client = LuaClient.Instance;
            var f = client?.FindFunction(name);
            if (f == null)
            {
                Warn("missing script function " + name);
                return false;
            }
            try
            {
                var r = client!.SafeCall(f, name, args);
                // Only a boolean true as the first result counts as yes; no result, or a number or
                // string, is a no.
                return r is { Length: > 0 } && r[0] is true;
            }
            finally
            {
                // The function handle is released even when the call throws.
                f.Dispose();
            }
        }

        /// <summary>Latched end of the group: nothing lives, the first trigger was placed, none is pending or ahead.</summary>
        public bool CheckOver()
        {
            if (m_bIsOver) return true;
            if (GetAliveMonsterCount() > 0 || !m_bHasStart || m_NextBatchTriggerIndex >= 0 || HasCurBatchTriggerExsit()) return false;
            return m_bIsOver = true;
        }

        // ---- commands on a flock's monsters ----

        public void SetMonstersVisibleByBatchIdx(int flock, bool visible)
        {
            if (!m_listAliveMonsterDict.TryGetValue(flock, out var list)) return;
            foreach (var m in list) m.m_gameObject?.SetActive(visible);
        }

        public void SetMonstersBuffByBatchIdx(int flock, uint buffId)
        {
            if (!m_listAliveMonsterDict.TryGetValue(flock, out var list)) return;
            // Walks a copy, because a death caused by the buff would take the monster out of the
            // live list, and a list changed during a foreach throws.
            foreach (var m in list.ToArray()) m.AddBuffOrPerf(buffId, m, 1, true, 1);
        }

        public void Debug()
        {
            if (!Dev) return;
            var sb = new System.Text.StringBuilder();
            // Prints the raw length of the list, which may differ from what GetAliveMonsterCount
            // gives.
            sb.AppendFormat("monster live num:{0},cur:{1},batchIndex:{2} ", m_listAliveMonsterGO.Count, m_curBatchMonsterCount, mm_btch);
            foreach (var m in m_listAliveMonsterGO) sb.Append("monster name:").Append(m.m_gameObject?.name);
            sb.Append("  ");
            ReleaseLogger.Log("Level", 3, "Admin", sb.ToString());
        }
    }
}
