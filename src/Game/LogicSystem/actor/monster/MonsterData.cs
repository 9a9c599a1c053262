using dataconfig;
using NS_Actor;
using NS_DataCenter;

namespace NS_Monster
{
    /// <summary>
    /// A monster's record: its configuration row and its fight row at its level, copied into the attributes the
    /// fight code reads. Plain fight values are numbers; rows of formulas are worked out at the monster's level.
    /// </summary>
    public class MonsterData : IMonsterData
    {
        public const uint MONSTER_TYPE_NPC_LIKE = 16;

        // the elements' attack and defence pairs in attribute order 10-21, and the same into the configured 258-269
        static readonly (string column, Func<MonsterFightAttr, string> read)[] s_fightColumns =
        {
            ("OutAttack", r => r.OutAttack), ("OutDefence", r => r.OutDefence),
            ("InterAttack", r => r.InterAttack), ("InterDefence", r => r.InterDefence),
            ("FireAttack", r => r.FireAttack), ("FireDefence", r => r.FireDefence),
            ("WaterAttack", r => r.WaterAttack), ("WaterDefence", r => r.WaterDefence),
            ("EarthAttack", r => r.EarthAttack), ("EarthDefence", r => r.EarthDefence),
            ("WoodAttack", r => r.WoodAttack), ("WoodDefence", r => r.WoodDefence),
        };

        static readonly (uint attr, string column, Func<MonsterFightAttr, string> read)[] s_rateColumns =
        {
            (272, "CritRate", r => r.CritRate), (273, "AntiCritRate", r => r.AntiCritRate), (276, "HitRate", r => r.HitRate),
            (277, "Dodge", r => r.Dodge), (528, "AntiBlock", r => r.AntiBlock),
        };

        // what a fight row gives at a level, worked out once and shared by every monster of that row and level: a
        // monster parked and taken again at a level other than the one it was made at (the pool fills some before
        // the hero's level is known) is filled from the values another monster of its row read at the level's load,
        // without reading the row's text again. A row of a table loaded again has a new handle.
        sealed class Generated
        {
            public ulong Hp;
            public readonly int[] Values = new int[s_fightColumns.Length + s_rateColumns.Length];
        }

        static readonly Dictionary<(IntPtr Row, uint Level), Generated> s_generated = new();

        public MonsterProperty m_MonsterBaseAttr = MonsterProperty.DummyObj;
        public MonsterFightAttr m_monsterFightAttr = MonsterFightAttr.DummyObj;
        public string m_factionName = "";
        int m_configID;
        IntPtr m_deathAudioRow;
        string m_deathAudioEvent = "";

        /// <summary>The sound event the monster's death posts ("" for none), read from its row once a row.</summary>
        public string DeathAudioEvent
        {
            get
            {
                var row = m_MonsterBaseAttr;
                if (row.Invalid()) return "";
                // the death posts it: the row's text is read when the row is taken, not at each death
                if (row.m_dataPtr != m_deathAudioRow || !ResBinData.StillLoaded(m_deathAudioRow))
                {
                    m_deathAudioEvent = row.deathAudioEvent ?? "";
                    m_deathAudioRow = row.m_dataPtr;
                }
                return m_deathAudioEvent;
            }
        }

        public uint Id => m_MonsterBaseAttr.Invalid() ? 0 : m_MonsterBaseAttr.id;
        public string Name => m_MonsterBaseAttr.Invalid() ? "" : m_MonsterBaseAttr.name;
        public uint Type => m_MonsterBaseAttr.Invalid() ? 0 : m_MonsterBaseAttr.type;
        public string FactionName { get => m_factionName; set => m_factionName = value ?? ""; }

        public override float Radius => m_MonsterBaseAttr.Invalid() ? 0f : m_MonsterBaseAttr.radius * 0.01f;

        public override void SetFactionIDToLua(long id) => FactionID = unchecked((ulong)id);

        public override object? GetConfigBaseInfoAttr() => RowObject(m_MonsterBaseAttr);

        internal override MonsterProperty? ConfigRow => m_MonsterBaseAttr;

        public override bool IsMonsterType(int type) => !m_MonsterBaseAttr.Invalid() && m_MonsterBaseAttr.type == unchecked((uint)type);

        internal override bool IsUnselectableType() => !m_MonsterBaseAttr.Invalid() && IsUnselectableType(m_MonsterBaseAttr.type);

        public override void Initialize(ulong gid, int configID, bool isHero)
        {
            base.Initialize(gid, configID, isHero);
            m_configID = configID;
            GenMonsterData(configID);
        }

        public override void Reset()
        {
            base.Reset();
            FactionID = 0;
            m_factionName = "";
            GenMonsterData(m_configID);
        }

        public override void UnInitialize()
        {
            base.UnInitialize();
            m_MonsterBaseAttr = MonsterProperty.DummyObj;
            m_monsterFightAttr = MonsterFightAttr.DummyObj;
            m_deathAudioRow = IntPtr.Zero;
            m_deathAudioEvent = "";
            m_factionName = "";
            m_configID = 0;
        }

        /// <summary>The fight values worked out again for the hero and the scene of now, as a monster taken from the pool needs.</summary>
        internal void Regenerate()
        {
            if (m_configID != 0) GenMonsterData(m_configID);
        }

        /// <summary>The configuration row's attributes and, at the monster's level, its fight row's.</summary>
        public void GenMonsterData(int configID)
        {
            m_MonsterBaseAttr = ResBinData.Instance.GetMonsterAttrByID(configID);
            var row = m_MonsterBaseAttr;
            if (row.Invalid()) return;
            _ = DeathAudioEvent;
            if (row.type == MONSTER_TYPE_NPC_LIKE)
            {
                Level = 1;
                SetIntValue(U_ACTOR_MOVE_SPEED, unchecked((int)row.speed));
                SetIntValue(U_ACTOR_BASE_MODE_ID_ATTR, configID);
                SetIntValue(U_ACTOR_WALK_SPEED, unchecked((int)row.walkSpeed));
                MaxHp = 100;
                Hp = 100;
                return;
            }
            RefreshFightAttr();
            var fight = m_monsterFightAttr;
            if (fight.Invalid()) return;
            uint lv = level;
            Level = lv;
            SetIntValue(U_ACTOR_MOVE_SPEED, unchecked((int)row.speed));
            SetIntValue(U_ACTOR_BASE_MODE_ID_ATTR, configID);
            SetIntValue(U_ACTOR_BASE_CAMP_ATTR, unchecked((int)row.belong));
            SetIntValue(U_ACTOR_WALK_SPEED, unchecked((int)row.walkSpeed));
            var gen = GeneratedAt(fight, lv);
            MaxHp = gen.Hp;
            Hp = unchecked((long)gen.Hp);
            for (int i = 0; i < s_fightColumns.Length; i++)
            {
                int v = gen.Values[i];
                SetIntValue((uint)(10 + i), v);
                SetIntValue2AttrConfig((uint)(258 + i), v);
            }
            for (int i = 0; i < s_rateColumns.Length; i++)
                SetIntValue2AttrConfig(s_rateColumns[i].attr, gen.Values[s_fightColumns.Length + i]);
        }

        static Generated GeneratedAt(MonsterFightAttr fight, uint lv)
        {
            var key = (fight.m_dataPtr, lv);
            if (s_generated.TryGetValue(key, out var gen) && ResBinData.StillLoaded(fight.m_dataPtr)) return gen;
            gen ??= new Generated();
            gen.Hp = MonsterRules.Hp(fight, lv);
            for (int i = 0; i < s_fightColumns.Length; i++)
            {
                var (column, read) = s_fightColumns[i];
                gen.Values[i] = MonsterRules.Attr(fight, column, read(fight), lv);
            }
            for (int i = 0; i < s_rateColumns.Length; i++)
            {
                var (_, column, read) = s_rateColumns[i];
                gen.Values[s_fightColumns.Length + i] = MonsterRules.Attr(fight, column, read(fight), lv);
            }
            s_generated[key] = gen;
            return gen;
        }

        /// <summary>
        /// The fight row at the hero's level, or at the level's own adaptive level when it has one; a plain row then
        /// gives the monster the row's own level.
        /// </summary>
        public void RefreshFightAttr()
        {
            var row = m_MonsterBaseAttr;
            if (row.Invalid()) return;
            uint heroLevel = IActor.HeroActor?.GetActorData()?.level ?? 0;
            uint curLevel = SceneMgr.Instance.SceneId;
            uint lv = curLevel == 0 ? heroLevel : LevelRules.MonsterAttrLevel(ResBinData.Instance.GetCurLevelConfig(curLevel), heroLevel);
            m_monsterFightAttr = MonsterRules.FightAttr(row, lv);
            level = m_monsterFightAttr.Invalid() ? lv : MonsterRules.Level(m_monsterFightAttr, lv);
        }

        /// <summary>
        /// The configured skills, then the special, HP-event (type 1), and combo skills, each id once, in order;
        /// null without a configuration row.
        /// </summary>
        public uint[]? GetSkillGroup()
        {
            var row = m_MonsterBaseAttr;
            if (row.Invalid()) return null;
            var list = new List<uint>();
            void Add(uint id)
            {
                if (!list.Contains(id)) list.Add(id);
            }
            var a = row.skilllist;
            for (int i = 0; i < a.Count; i++) Add(a[i]);
            a = row.specialSkills;
            for (int i = 0; i < a.Count; i++) Add(a[i]);
            a = row.SpecialSkillList;
            for (int i = 0; i < a.Count; i++) Add(a[i]);
            var types = row.HPEvenType;
            var param = row.HPEvenParam1;
            for (int i = 0; i < types.Count && i < param.Count; i++)
                if (types[i] == 1) Add(unchecked((uint)param[i]));
            a = row.comboSkills;
            for (int i = 0; i < a.Count; i++) Add(a[i]);
            return list.ToArray();
        }
    }
}
