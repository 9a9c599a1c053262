/*
 * Binds a beast actor to its monster table row and answers questions about its identity, type and
 * skills. Get draws a record from a shared pool, Initialize runs the base set-up and then
 * GenMonsterData, which loads the row and writes the starting attributes, and Recovery resets the
 * record before the pool takes it back. A row that reports itself invalid makes the lookups here
 * fall back to 0, an empty string or false. Skills come in one at a time through AddSkillInfo,
 * which keeps a full list beside one list per kind.
 */
using dataconfig;
using NS_Actor;
using NS_DataCenter;

namespace NS_Beast
{
    /// <summary>
    /// A divine beast's record: its monster row, hit points counted out of 100 until the game sets others, its owner,
    /// its slot, and its skills by kind (a beast has one unique skill). Records are pooled.
    /// </summary>
    public class BeastData : IBeastData, IBeastSkills
    {
        /// <summary>
        /// AddSkillInfo matches these numbers against nSkillType, so renumbering a member would
        /// sort skills into the wrong list.
        /// </summary>
        public enum BeastSkillType
        {
            ENM_NORMAL_SKILL = 1,
            ENM_ACTIVE_SKILL = 2,
            ENM_UNIQUE_SKILL = 3,
        }

        /// <summary>
        /// Shared by all beasts: a reference kept after Recovery may later show another beast's
        /// data.
        /// </summary>
        static readonly Utility.SelfObjectPool<BeastData> s_pool = new(100);

        public MonsterProperty m_MonsterBaseAttr = MonsterProperty.DummyObj;
        public MonsterFightAttr m_monsterFightAttr = MonsterFightAttr.DummyObj;
        public readonly List<BeastSkillInfo> m_skillInfoList = new(), m_normalSkillList = new(), m_activeSkillList = new(), m_uniqueSkillList = new();
        public bool m_bFristInit = true;
        public ulong m_belongID;
        public uint m_BeastID;
        public int m_beastIndex = -1;

        public static BeastData Get() => s_pool.CreateObject<BeastData>();

        /// <summary>The record back to its pool, made reusable first; a record already pooled is not taken twice.</summary>
        public static void Recovery(BeastData? record)
        {
            if (record == null) return;
            record.UnInitialize();
            s_pool.RecoverObject(record);
        }

        internal static int PooledCount => s_pool.Length();

        public ulong BelongID { get => m_belongID; set => m_belongID = value; }
        /// <summary>
        /// The same 64 bits read as signed, so no id is lost: 18446744073709551615 reads as -1, and
        /// setting -1 gives it back.
        /// </summary>
        public long BelongID_Helper { get => unchecked((long)m_belongID); set => m_belongID = unchecked((ulong)value); }
        public uint BeastID { get => m_BeastID; set => m_BeastID = value; }
        public int BeastIndex { get => m_beastIndex; set => m_beastIndex = value; }

        public uint Id => m_MonsterBaseAttr.Invalid() ? 0 : m_MonsterBaseAttr.id;
        public string Name => m_MonsterBaseAttr.Invalid() ? "" : m_MonsterBaseAttr.name;
        public uint Type => m_MonsterBaseAttr.Invalid() ? 0 : m_MonsterBaseAttr.type;

        public override float Radius => dataconfig.MonsterRules.Radius(m_MonsterBaseAttr);

        /// <summary>
        /// The row's values are written after the base set-up, so they win over anything the base
        /// puts in the same attributes.
        /// </summary>
        public override void Initialize(ulong gid, int configID, bool isHero)
        {
            base.Initialize(gid, configID, isHero);
            GenMonsterData(configID);
        }

        public void InitializeToLua(long gid, int configID) => Initialize(unchecked((ulong)gid), configID, false);

        /// <summary>The monster row's speeds, camp and id, level 1, and 100 of 100 hit points.</summary>
        public void GenMonsterData(int configID)
        {
            m_MonsterBaseAttr = ResBinData.Instance.GetMonsterAttrByID(configID);
            var row = m_MonsterBaseAttr;
            // An unknown id has already replaced the old row, so the getters fall back, while
            // level, speeds and hit points keep their earlier values.
            if (row.Invalid()) return;
            Level = 1;
            // The row's numbers are unsigned; one above 2147483647 turns negative here instead of
            // throwing.
            SetIntValue(U_ACTOR_MOVE_SPEED, unchecked((int)row.speed));
            SetIntValue(U_ACTOR_BASE_MODE_ID_ATTR, configID);
            SetIntValue(U_ACTOR_WALK_SPEED, unchecked((int)row.walkSpeed));
            SetIntValue(U_ACTOR_BASE_CAMP_ATTR, unchecked((int)row.belong));
            SetUlongValue(U_ACTOR_BASE_MAX_HP_ATTR, 100);
            SetUlongValue(U_ACTOR_BASE_CURR_HP_ATTR, 100);
        }

        public override void UnInitialize()
        {
            m_beastIndex = -1;
            // Reads the config id before the base is torn down, and puts level, speeds and hit
            // points back to the row's starting values.
            GenMonsterData(GetConfigID());
            base.UnInitialize();
            // a pooled record must not carry one owner or one beast's skills into the next
            m_belongID = 0;
            m_BeastID = 0;
            ClearSkillData();
        }

        public override object? GetConfigBaseInfoAttr() => RowObject(m_MonsterBaseAttr);

        internal override MonsterProperty? ConfigRow => m_MonsterBaseAttr;

        /// <summary>
        /// An invalid row matches no type, not even 0.
        /// </summary>
        public override bool IsMonsterType(int type) => !m_MonsterBaseAttr.Invalid() && m_MonsterBaseAttr.type == unchecked((uint)type);

        internal override bool IsUnselectableType() => !m_MonsterBaseAttr.Invalid() && IsUnselectableType(m_MonsterBaseAttr.type);

        public bool IsBoss() => IsMonsterType(4);

        public string GetMiniIcon() => m_MonsterBaseAttr.Invalid() ? "" : m_MonsterBaseAttr.MiniIcon;

        // ---- skills ----

        public void ClearSkillData()
        {
            m_normalSkillList.Clear();
            m_activeSkillList.Clear();
            m_uniqueSkillList.Clear();
            m_skillInfoList.Clear();
        }

        /// <summary>The skill joins its kind's list (a unique skill replaces the one before) and the full list, each once.</summary>
        public void AddSkillInfo(BeastSkillInfo? info)
        {
            if (info == null) return;
            if (info.nSkillType == (int)BeastSkillType.ENM_UNIQUE_SKILL) m_uniqueSkillList.Clear();
            // Kind 2 lands in the active list and the full list; a kind outside 1 to 3, such as 7,
            // gets null here and joins the full list alone.
            var list = info.nSkillType switch
            {
                (int)BeastSkillType.ENM_NORMAL_SKILL => m_normalSkillList,
                (int)BeastSkillType.ENM_ACTIVE_SKILL => m_activeSkillList,
                (int)BeastSkillType.ENM_UNIQUE_SKILL => m_uniqueSkillList,
                _ => null,
            };
            if (list != null && !list.Contains(info)) list.Add(info);
            if (!m_skillInfoList.Contains(info)) m_skillInfoList.Add(info);
        }

        /// <summary>
        /// These getters hand out the live lists, not copies: a caller sees later changes, and
        /// ClearSkillData empties the list it holds.
        /// </summary>
        public List<BeastSkillInfo> GetSkillInfoList() => m_skillInfoList;
        public List<BeastSkillInfo> GetNormalSkillList() => m_normalSkillList;
        public List<BeastSkillInfo> GetActiveSkillList() => m_activeSkillList;
        public List<BeastSkillInfo> GetUniqueSkillList() => m_uniqueSkillList;
        public bool IsEmptySkill() => m_skillInfoList.Count == 0;

        /// <summary>
        /// Searches the full list, so a skill of an unlisted kind is found too.
        /// </summary>
        public bool HasSkill(uint id)
        {
            foreach (var s in m_skillInfoList)
                if (s.uSkillID == id) return true;
            return false;
        }
    }
}
