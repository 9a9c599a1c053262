/*
 * Fills a player's attributes from the role tables and builds its skill objects. Initialize loads
 * the configuration row, then speeds and camp, and on the first pass the level data through
 * InitPlayerInfo and UpdateRoleBaseDataByLevel. m_bFristInit decides whether that pass is still
 * due; UnInitialize sets it again before a record returns to the pool. Skill objects are cached by
 * id and reused while their variant values stay the same.
 */
using dataconfig;
using NS_Actor;
using NS_SkillSys;

namespace NS_Player
{
    /// <summary>One button's skills of one kind.</summary>
    public class stSkillGroup
    {
        /// <summary>
        /// Stays -1 until a kind is assigned.
        /// </summary>
        public int atkType = -1;
        public List<SkillInfo> skillGroup = new();
    }

    /// <summary>One configured skill: its kind (1 normal, 2 active, 3 passive, 4 dodge, 5 anger), button and level.</summary>
    public class ConfigSkillInfo
    {
        public const int Normal = 1, Active = 2, Passive = 3, Dodge = 4, Anger = 5;

        public int nSkillType;
        public int nBtnIndex;
        public uint uSkillID;
        public int nLevel;
        public int nAdvance;
        public int nAdvanceLevel;
        /// <summary>
        /// Variant values of the skill; null counts the same as an empty list when CreateSkillInfo
        /// compares them.
        /// </summary>
        public List<uint>? meanValue;
        public List<int> canyeList = new();
    }

    public class PrioSkillInfo
    {
        public uint uSkillId;
        public int nPriority;
    }

    /// <summary>
    /// A player's record: the attributes of its level and weapon type from the role tables, its configuration row, and
    /// its configured skills grouped by kind and button. The hero's record is initialised once; other players' come
    /// from a pool.
    /// </summary>
    public class PlayerData : IPlayerData
    {
        /// <summary>
        /// GlobalMoveSpeed is the key of a global configuration row, not a speed. DefaultMoveSpeed
        /// is the value used when that row is invalid.
        /// </summary>
        public const uint GlobalMoveSpeed = 7, DefaultMoveSpeed = 52000;
        public const string MSG_HERO_SKILL_CONFIGDATA_CHANGE = "MSG_HERO_SKILL_CONFIGDATA_CHANGE";

        // the attribute ids the record writes
        const uint K_Strength = 1, K_Endurance = 2, K_Quality = 3, K_Dexterity = 4, K_Shenfa = 5, K_MaxHp = 6, K_HpSpeed = 8,
            K_OutAttack = 10, K_OutDefence = 11, K_InterAttack = 12, K_InterDefence = 13, K_FireAttack = 14, K_FireDefence = 15,
            K_WaterAttack = 16, K_WaterDefence = 17, K_EarthAttack = 18, K_EarthDefence = 19, K_WoodAttack = 20, K_WoodDefence = 21,
            K_CritHurt = 22, K_CritValue = 23, K_CritRate = 24, K_Model = 25, K_Level = 26, K_Sex = 27, K_WeaponType = 29,
            K_CurHp = 37, K_Camp = 40, K_MoveSpeed = 41, K_WalkSpeed = 50, K_FactionName = 55;

        public static readonly Utility.SelfObjectPool<IPlayerData> mIPlayerDataPool = new(100);

        /// <summary>
        /// Holds at most one entry per skill id as long as entries are added through
        /// SetPrioSkillInfo.
        /// </summary>
        public readonly List<PrioSkillInfo> m_prioSkillList = new();
        /// <summary>
        /// Replaced at each lookup, even by an invalid row, so readers must test Invalid first.
        /// </summary>
        public RoleBaseAttr m_roleProperty;
        public HeroProperty m_heroProperty;
        /// <summary>
        /// Together with m_nWeaponType it records which row was last written to the attributes;
        /// UpdateRoleBaseDataByLevel compares both to skip repeated work.
        /// </summary>
        public uint m_nCurLevel;
        public int m_nWeaponType;
        /// <summary>
        /// True means the level data has still to be filled in, not that it has been.
        /// </summary>
        public bool m_bFristInit = true;
        public bool m_bIsInSafeArea = true;
        public bool m_IsInPracticeArea;

        public bool IsInSafeArea { get => m_bIsInSafeArea; set => m_bIsInSafeArea = value; }
        public bool IsInPracticeArea { get => m_IsInPracticeArea; set => m_IsInPracticeArea = value; }
        public bool IsAbsoluteCamp { get; set; }

        static NS_DataCenter.IResBinData Store => NS_DataCenter.ResBinData.Instance;

        public static PlayerData Get() => mIPlayerDataPool.CreateObject<PlayerData>();

        public static void Recovery(IPlayerData? record)
        {
            if (record == null) return;
            // Uninitialised before it is pooled, so the next user finds the first-initialisation
            // flag set and gets its level data.
            record.UnInitialize();
            mIPlayerDataPool.RecoverObject(record);
        }

        public override float Radius => 0.5f;

        public override void Initialize(ulong gID, int configID, bool isHero)
        {
            m_skillList.Clear();
            m_prioSkillList.Clear();
            base.Initialize(gID, configID, isHero);
            // Loaded before GenerateTestPlayerData, which takes the camp from this row.
            m_heroProperty = Store.GetHeroAttrByID(configID);
            SetIntValue(K_Model, configID);
            IsAbsoluteCamp = false;
            GenerateTestPlayerData(isHero);
        }

        public void InitializeToLua(long gID, int configID) => Initialize(unchecked((ulong)gID), configID, false);

        /// <summary>Speeds and camp, then the level data once (and again on every initialisation in single-player mode).</summary>
        public void GenerateTestPlayerData(bool isHero)
        {
            var global = NS_DataCenter.ConfigUtils.GetGlobalConfig(GlobalMoveSpeed);
            // Running and walking both start from this one value, with 52000 standing in for a
            // missing row.
            int speed = global.Invalid() ? (int)DefaultMoveSpeed : unchecked((int)global.GlobalValue);
            SetIntValue(K_MoveSpeed, speed);
            SetIntValue(K_WalkSpeed, speed);
            SetIntValue(K_Camp, m_heroProperty.Invalid() ? 0 : unchecked((int)m_heroProperty.belong));
            if (m_bFristInit)
            {
                InitPlayerInfo();
                // Cleared before the broadcast, so a listener asking IsFirstInited already gets
                // false.
                m_bFristInit = false;
                if (isHero) Messenger.Broadcast(MSG_HERO_SKILL_CONFIGDATA_CHANGE);
            }
            // In single-player mode a later initialisation also puts level, sex, weapon type and
            // health back to their starting values.
            if (RunMode.Instance.SingleMode) InitPlayerInfo();
        }

        public void InitPlayerInfo()
        {
            // Has to come first, because it loads the row from which the health below is taken.
            UpdateRoleBaseDataByLevel(1, 1);
            SetIntValue(K_Level, 1);
            SetIntValue(K_Sex, 1);
            // Current and maximum health both take this value, so a row with Hp 1200 starts the
            // player at 1200 of 1200; an invalid row gives 0 for both.
            ulong hp = m_roleProperty.Invalid() ? 0 : m_roleProperty.Hp;
            SetUlongValue(K_MaxHp, hp);
            SetUlongValue(K_CurHp, hp);
            SetIntValue(K_WeaponType, 1);
        }

        public override void UnInitialize()
        {
            // Makes the next Initialize fill in the level data again and drops the skill groups of
            // the previous user.
            SetFristInitFlag(true);
            IsAbsoluteCamp = false;
            base.UnInitialize();
        }

        /// <summary>Sets the flag and forgets every group but the normal attacks.</summary>
        public void SetFristInitFlag(bool flag)
        {
            m_bFristInit = flag;
            // The groups are cleared whichever value the flag is given, so passing false is not a
            // mere flag change.
            ClearGroupsButNormal();
        }

        /// <summary>
        /// True while the first initialisation is pending. Player.SetObject relies on this sense to
        /// initialise the hero's record only once.
        /// </summary>
        public bool IsFirstInited() => m_bFristInit;

        public string FactionName
        {
            get => GetStringValue(K_FactionName);
            set => SetStringValue(K_FactionName, value);
        }

        public override void SetFactionIDToLua(long id) => m_FactionID = unchecked((ulong)id);

        // ---- skills ----

        protected override SkillInfo? MakeSkill(ConfigSkillInfo cfg) => CreateSkillInfo(cfg.uSkillID, cfg.nLevel, cfg.meanValue);

        /// <summary>The cached skill object when its variant values are the same, else a new one; each with a fresh server record.</summary>
        public SkillInfo? CreateSkillInfo(uint skillId, int level, List<uint>? meanValue)
        {
            // Values are converted bit for bit, so 4294967295 becomes -1; a null list stays null.
            var means = meanValue?.Select(v => unchecked((int)v)).ToList();
            // The cache holds one object per skill id, so asking for other variant values replaces
            // the earlier object instead of keeping both.
            if (!m_SkillPool.TryGetValue(skillId, out var skill) || !SameMeans(skill.MeanValue, means))
            {
                skill = Skills.CreateSkillInfo(skillId, null, null, means);
                // On failure the cache is left as it was, and an older variant may stay in it.
                if (skill == null) return null;
                m_SkillPool[skillId] = skill;
            }
            // A cached object is shared, so asking for the same skill at level 5 after level 3
            // changes the level seen by those who already hold it.
            skill.SetSrvData(new cs.PBSkillData { SkillID = skillId, SkillLevel = unchecked((uint)level) });
            return skill;
        }

        /// <summary>
        /// Null equals empty, and order counts: 1, 2 does not match 2, 1.
        /// </summary>
        static bool SameMeans(List<int>? a, List<int>? b)
        {
            int na = a?.Count ?? 0, nb = b?.Count ?? 0;
            if (na != nb) return false;
            for (int i = 0; i < na; i++)
                if (a![i] != b![i]) return false;
            return true;
        }

        public void ClearActiveSkillInfoByBtnIndex(int index) => m_DictActiveSkillGroup.Remove(index);

        public override void InstallSkillInfo()
        {
            // Only the hero's change is announced; for other players the call does nothing.
            if (m_bIsHero) Messenger.Broadcast(MSG_HERO_SKILL_CONFIGDATA_CHANGE);
        }

        public void SetPrioSkillInfo(PrioSkillInfo info)
        {
            // The first entry for a skill wins. Adding the same id with another priority is
            // ignored, so call ClearPrioSkillInfo before setting new priorities.
            foreach (var p in m_prioSkillList)
                if (p.uSkillId == info.uSkillId) return;
            m_prioSkillList.Add(info);
        }

        /// <summary>
        /// Returns the list itself, so a caller's changes reach the record and ClearPrioSkillInfo
        /// empties the caller's view too.
        /// </summary>
        public List<PrioSkillInfo> GetPrioSkillInfo() => m_prioSkillList;

        public void ClearPrioSkillInfo() => m_prioSkillList.Clear();

        // ---- level attributes ----

        /// <summary>The attributes of a level and weapon type; an unchanged non-zero level writes nothing.</summary>
        public override void UpdateRoleBaseDataByLevel(uint level, int weaponType)
        {
            var row = Store.GetRoleBaseAttrByLevel(level, unchecked((uint)weaponType));
            // Stored before the checks below, so it follows the latest request even when no
            // attribute is written.
            m_roleProperty = row;
            // With no valid row the attributes and the remembered level and weapon type keep their
            // earlier values.
            if (row.Invalid()) return;
            // Both must match to skip: going from weapon type 1 to 2 at level 10 writes everything
            // again, and level 0 is written each time.
            if (level != 0 && level == m_nCurLevel && weaponType == m_nWeaponType) return;
            m_nCurLevel = level;
            m_nWeaponType = weaponType;
            // Health is not among the keys written through this helper; InitPlayerInfo sets
            // K_MaxHp and K_CurHp from m_roleProperty.
            void K(uint key, uint v) => SetIntValue(key, unchecked((int)v));
            K(K_Strength, row.strength);
            K(K_Quality, row.Quality);
            K(K_Endurance, row.Endurance);
            K(K_Dexterity, row.Dexterity);
            K(K_Shenfa, row.Shenfa);
            K(K_OutAttack, row.OutAttack);
            K(K_OutDefence, row.OutDefence);
            K(K_InterAttack, row.InterAttack);
            K(K_InterDefence, row.InterDefence);
            K(K_HpSpeed, row.HpSpeed);
            K(K_FireAttack, row.FireAttack);
            K(K_FireDefence, row.FireDefence);
            K(K_WaterAttack, row.WaterAttack);
            K(K_WaterDefence, row.WaterDefence);
            K(K_EarthAttack, row.EarthAttack);
            K(K_EarthDefence, row.EarthDefence);
            K(K_WoodAttack, row.WoodAttack);
            K(K_WoodDefence, row.WoodDefence);
            // both keys take the critical-damage column, as the tables are read
            K(K_CritHurt, row.CritHurt);
            K(K_CritValue, row.CritHurt);
            K(K_CritRate, row.CritRate);
            // The same row also fills the separate attribute configuration, so it is passed over
            // whenever the early returns above apply.
            InitAttrConfig(row);
        }

        /// <summary>
        /// Writes the row under a second set of ids through SetIntValue2AttrConfig. The ids do not
        /// follow the order of the columns, so each pair is spelled out and a new column needs its
        /// own id here.
        /// </summary>
        void InitAttrConfig(RoleBaseAttr row)
        {
            void A(uint key, uint v) => SetIntValue2AttrConfig(key, unchecked((int)v));
            A(250, row.strength); A(251, row.Endurance); A(252, row.Quality); A(253, row.Dexterity); A(254, row.Shenfa);
            // Ids 255 and 256 both take the Hp column.
            A(256, row.Hp); A(255, row.Hp); A(257, row.HpSpeed); A(258, row.OutAttack); A(259, row.OutDefence);
            A(260, row.InterAttack); A(261, row.InterDefence); A(262, row.FireAttack); A(263, row.FireDefence);
            A(264, row.WaterAttack); A(265, row.WaterDefence); A(266, row.EarthAttack); A(267, row.EarthDefence);
            A(268, row.WoodAttack); A(269, row.WoodDefence); A(270, row.AllDefence); A(271, row.IgnoreAllDef);
            A(272, row.CritRate); A(274, row.CritHurt); A(273, row.AntiCritRate); A(275, row.AntiCritHurt);
            A(276, row.HitRate); A(277, row.Dodge); A(278, row.HurtToHp); A(441, row.DefAddHP);
            A(390, row.AllDefToFireDefRate); A(391, row.AllDefToWaterDefRate); A(392, row.AllDefToEarthDefRate); A(393, row.AllDefToWoodDefRate);
            A(523, row.Block); A(528, row.AntiBlock); A(533, row.BlockHurtRate); A(536, row.DefBlockHurtRate);
            A(545, row.HolyAttack); A(549, row.HolyDefence);
            A(419, row.AttrEffectRate); A(420, row.DefAttrEffectRate); A(421, row.ErtigoRate); A(422, row.DefErtigoRate);
            A(423, row.FixedBodyRate); A(424, row.DefFixedBodyRate); A(425, row.SlowRate); A(426, row.DefSlowRate);
            A(427, row.SlientRate); A(428, row.DefSlientRate); A(429, row.AttrEffectTm); A(430, row.DefAttrEffectTm);
            A(431, row.ErtigoTm); A(432, row.DefErtigoTm); A(433, row.FixedBodyTm); A(434, row.DefFixedBodyTm);
            A(435, row.SlowTm); A(436, row.DefSlowTm); A(437, row.SilentTm); A(438, row.DefSilentTm);
            A(439, row.DefNegativeEffectRate); A(440, row.DefNegativeEffectTm);
        }
    }
}
