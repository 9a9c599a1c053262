using dataconfig;
using Framework;
using NS_DataCenter;
using NS_Actor;
using NS_Monster;

namespace NS_Level
{
    /// <summary>
    /// The level's living monsters, and the bodies of dead ones: a body stays for its row's time (or the level's
    /// default), dissolves near its end and goes back to the object manager, a few per tick.
    /// </summary>
    public sealed class LevelMonsterContainer : IUpdateable
    {
        public const string MSG_MONSTER_BORN = "MSG_MONSTER_BORN";
        public const string MSG_MONSTER_DEATH = "MSG_MONSTER_DEATH";
        public const string MSG_MONSTER_ENTER_VIEW = "MSG_MONSTER_ENTER_VIEW";
        public const string MSG_ACTOR_RES_COMPLETE = "MSG_ACTOR_RES_COMPLETE";
        public const uint DissolveDelayConst = 5020101, DissolveTimeConst = 5020102;

        /// <summary>A body waiting for removal.</summary>
        public sealed class LevelDeadObject
        {
            public float fTime;
            public bool bDissolve;
            public IMonster obj;

            public LevelDeadObject(float time, IMonster monster)
            {
                fTime = time;
                obj = monster;
            }

            // one of the stock made with the level, filled when it is handed out
            internal LevelDeadObject() => obj = null!;
        }

        public float m_monsterBodyStaySec = 10f;
        public const float m_fDisposeDeadTime = 0.2f;
        public const int m_nDeadNum = 3;
        const int BodiesAhead = 16;
        public readonly List<IMonster> m_listAllAliveMonsterGO = new();
        public readonly List<LevelDeadObject> m_listDeadGO = new();
        public float startDissolveTime;

        // fresh body entries made at the level's load, each handed out once: the scripts reach the body list and
        // may keep an entry, so an entry is never used for a second body
        readonly Stack<LevelDeadObject> m_deadStock = new();

        readonly TimerHandler _tick;
        readonly Callback<IActor> _onBorn, _onDeath, _onEnterView, _onResComplete;
        bool _listening;

        /// <summary>Where bodies go when their time is up (the object manager's monster recycling).</summary>
        internal static Action<IMonster> ReturnMonster { get; set; } = m => LevelObjectMgr.Instance.DestroyMonster(m);

        public LevelMonsterContainer()
        {
            _tick = OnDeadTick;
            _onBorn = OnBorn;
            _onDeath = OnDeath;
            _onEnterView = OnEnterView;
            _onResComplete = OnResComplete;
        }

        public void Initialize()
        {
            var store = ResBinData.Instance;
            var row = store.GetCommConfigByID(1);
            if (!row.Invalid() && ParseFloat(row.para1) is float stay) m_monsterBodyStaySec = stay;
            startDissolveTime = ConstFloat(DissolveDelayConst) + ConstFloat(DissolveTimeConst);
            GlobalTimer.Instance.SetTimer(m_fDisposeDeadTime, _tick);
            // the bodies lying at once in a fight take room made with the level
            m_listDeadGO.EnsureCapacity(BodiesAhead);
            // and the recycling of the bodies is bound now, not at the first one's return
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(LevelMonsterContainer).TypeHandle);
            // a body's dissolve switches its materials' keywords through the material manager: made with the level,
            // not at the first body's dissolve
            _ = MaterialsOperationMgr.Instance;
            if (_listening) return;
            _listening = true;
            Messenger.AddListener(MSG_MONSTER_BORN, _onBorn);
            Messenger.AddListener(MSG_MONSTER_DEATH, _onDeath);
            Messenger.AddListener(MSG_MONSTER_ENTER_VIEW, _onEnterView);
            Messenger.AddListener(MSG_ACTOR_RES_COMPLETE, _onResComplete);
        }

        /// <summary>A table text trimmed and read as a decimal number; none when it is not one.</summary>
        internal static float? ParseFloat(string? text) => ConfigUtils.TryParseCommParam(text ?? "", out var v) ? v : null;

        // the global constants read as floats: the stored whole number in thousandths
        static float ConstFloat(uint id)
        {
            var row = ConfigUtils.GetGlobalConfig(id);
            return row.Invalid() ? 0f : row.GlobalValue * 0.001f;
        }

        public void Uninitialize()
        {
            GlobalTimer.Instance.RemoveTimer(_tick);
            if (_listening)
            {
                _listening = false;
                Messenger.RemoveListener(MSG_MONSTER_BORN, _onBorn);
                Messenger.RemoveListener(MSG_MONSTER_DEATH, _onDeath);
                Messenger.RemoveListener(MSG_MONSTER_ENTER_VIEW, _onEnterView);
                Messenger.RemoveListener(MSG_ACTOR_RES_COMPLETE, _onResComplete);
            }
            m_listDeadGO.Clear();
            m_listAllAliveMonsterGO.Clear();
        }

        public void Update() { }

        /// <summary>Room for the level's monsters alive at once.</summary>
        internal void ReserveRoom(int monsters)
        {
            if (monsters <= 0) return;
            m_listAllAliveMonsterGO.EnsureCapacity(monsters);
            // the comparer the list's searches and removals use, made by the runtime at its first use: the second birth
            _ = EqualityComparer<IMonster>.Default;
            // and an entry for each of their bodies
            m_deadStock.EnsureCapacity(monsters);
            while (m_deadStock.Count < monsters) m_deadStock.Push(new LevelDeadObject());
        }

        /// <summary>The fresh body entries not handed out yet.</summary>
        internal int DeadStock => m_deadStock.Count;

        LevelDeadObject Body(float time, IMonster monster)
        {
            if (!m_deadStock.TryPop(out var body)) return new LevelDeadObject(time, monster);
            body.fTime = time;
            body.obj = monster;
            return body;
        }

        public List<IMonster> GetAllAliveMonster() => m_listAllAliveMonsterGO;

        public void ClearAllMonsters() => m_listAllAliveMonsterGO.Clear();

        public void MonsterExitView(IMonster? monster)
        {
            if (monster != null) m_listAllAliveMonsterGO.Remove(monster);
        }

        void OnBorn(IActor actor)
        {
            if (actor is IMonster m && !m_listAllAliveMonsterGO.Contains(m)) m_listAllAliveMonsterGO.Add(m);
        }

        void OnDeath(IActor actor)
        {
            if (actor is not IMonster m || !m_listAllAliveMonsterGO.Remove(m)) return;
            if (m.GetActorData() is MonsterData data && data.ConfigRow is MonsterProperty row && !row.Invalid())
            {
                if (row.disappearTime != 0) m_listDeadGO.Add(Body(row.disappearTime * 0.001f, m));
                else ReturnSoon(m);
                return;
            }
            m_listDeadGO.Add(Body(m_monsterBodyStaySec, m));
        }

        // apart from the death's handler, so that a body that stays makes no closure
        void ReturnSoon(IMonster m) => GlobalTimer.Instance.SetTimer(0.001f, _ => ReturnMonster(m), 1);

        void OnEnterView(IActor actor)
        {
            if (actor is not IMonster m || m.IsDied || m_listAllAliveMonsterGO.Contains(m)) return;
            ulong id = m.GetID();
            int i = m_listDeadGO.FindIndex(d => d.obj.GetID() == id);
            if (i >= 0) m_listDeadGO.RemoveAt(i);
            m_listAllAliveMonsterGO.Add(m);
        }

        static void OnResComplete(IActor actor)
        {
            if (actor is Monster { m_startAIWhenReady: true } m) GameKernel.GetAISystem()?.StartAI(m);
        }

        /// <summary>The dead-body tick (the 0.2 s timer's): times run down, dissolves start, due bodies go, three at most.</summary>
        internal void OnDeadTick(float elapsed)
        {
            int n = m_listDeadGO.Count;
            for (int i = 0; i < n; i++) m_listDeadGO[i].fTime -= elapsed;
            int removed = 0;
            for (int i = 0; i < m_listDeadGO.Count && removed < m_nDeadNum;)
            {
                var body = m_listDeadGO[i];
                if (body.fTime > 0f)
                {
                    if (!body.bDissolve && body.fTime <= startDissolveTime)
                    {
                        body.obj.matOperationCtrl?.StartDissolve();
                        body.bDissolve = true;
                    }
                    i++;
                    continue;
                }
                if (body.obj.IsDied)
                {
                    ReturnMonster(body.obj);
                    if (body.bDissolve) body.obj.matOperationCtrl?.StopDissolve();
                }
                m_listDeadGO.RemoveAt(i);
                removed++;
            }
        }

        /// <summary>Every living monster but breakable objects and the hero's friends and neutrals dies, last first.</summary>
        public void AllMonsterDie()
        {
            var hero = GameKernel.GetPlayer() ?? LevelActorMgr.Instance.GetHero();
            for (int i = m_listAllAliveMonsterGO.Count - 1; i >= 0; i--)
            {
                if (i >= m_listAllAliveMonsterGO.Count) continue;
                var m = m_listAllAliveMonsterGO[i];
                if (m.GetActorData() is ConfiguredActorData d && d.IsMonsterType(6)) continue;
                if (hero != null && (m.IsFriend(hero) || m.IsNeutral(hero))) continue;
                m.ForceDeath(false, m.GetID(), 0, false, 0);
            }
        }

        public void AllMonsterStand()
        {
            foreach (var m in m_listAllAliveMonsterGO.ToArray())
            {
                m.Stand();
                m.Died();
            }
        }
    }
}
