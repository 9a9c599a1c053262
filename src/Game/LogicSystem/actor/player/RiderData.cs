using dataconfig;
using NS_SkillSys;

namespace NS_Player
{
    /// <summary>
    /// A mount's record: its "rideres" row (saddle node, spin, effects, the rider's in-saddle actions, the seating
    /// offsets) and its configured skills. Records are pooled.
    /// </summary>
    public class RiderData : IRiderData
    {
        public static readonly Utility.SelfObjectPool<RiderData> mIRiderDataPool = new(100);

        public rideres rideConfig;
        public bool m_bFristInit = true;
        public ulong m_belongID;

        public ulong BelongID { get => m_belongID; set => m_belongID = value; }

        public static RiderData Get() => mIRiderDataPool.CreateObject<RiderData>();

        public static void Recovery(RiderData? record)
        {
            if (record == null) return;
            record.UnInitialize();
            mIRiderDataPool.RecoverObject(record);
        }

        public override float Radius => 0.5f;

        public override void Initialize(ulong gID, int configID, bool isHero)
        {
            base.Initialize(gID, configID, isHero);
            UpdateRoleBaseDataByLevel(1);
        }

        public void InitializeToLua(long gID, int configID) => Initialize(unchecked((ulong)gID), configID, false);

        /// <summary>The mount's row; a mount starts at level 1 with no hit or magic points.</summary>
        public override void UpdateRoleBaseDataByLevel(uint level)
        {
            rideConfig = RideRules.Find(unchecked((uint)GetConfigID()));
            if (rideConfig.Invalid()) return;
            SetIntValue(26, 1);
            SetIntValue(27, 1);
            SetUlongValue(6, 0);
            SetUlongValue(37, 0);
            SetIntValue(7, 0);
            SetIntValue(38, 0);
            SetIntValue(29, 1);
        }

        public override void UnInitialize()
        {
            SetFristInitFlag(false);
            base.UnInitialize();
        }

        public void SetFristInitFlag(bool flag)
        {
            m_bFristInit = flag;
            ClearGroupsButNormal();
        }

        public bool IsFirstInited() => m_bFristInit;

        /// <summary>An active button already holding a skill takes no second one.</summary>
        public override void AddSkillConfigItem(Dictionary<int, stSkillGroup> group, ConfigSkillInfo cfg)
        {
            if (ReferenceEquals(group, m_DictActiveSkillGroup) && group.TryGetValue(cfg.nBtnIndex, out var held) && held.skillGroup.Count > 0) return;
            base.AddSkillConfigItem(group, cfg);
        }

        // cached by id alone; a mount's skills carry no server record
        protected override SkillInfo? MakeSkill(ConfigSkillInfo cfg)
        {
            if (m_SkillPool.TryGetValue(cfg.uSkillID, out var kept)) return kept;
            var skill = Skills.CreateSkillInfo(cfg.uSkillID, null, null, cfg.meanValue?.Select(v => unchecked((int)v)).ToList());
            if (skill != null) m_SkillPool[cfg.uSkillID] = skill;
            return skill;
        }

        public override void InstallSkillInfo()
        {
            if (m_bIsHero) Messenger.Broadcast(PlayerData.MSG_HERO_SKILL_CONFIGDATA_CHANGE);
        }

        public void InitBaseSkillInfo() { }

        // ---- the row ----

        public string GetRideBinderName() => rideConfig.Invalid() ? "" : rideConfig.RideBinder;
        public bool GetRideIsSpin() => !rideConfig.Invalid() && RideRules.Spins(rideConfig);
        public bool IsDoubleRide() => RideRules.IsDoubleRide(rideConfig);
        public string GetRunSound() => RideRules.RunSound(rideConfig) ?? "";

        /// <summary>The rider's in-saddle actions: run, go-stop, idle.</summary>
        public uint[] GetActorInHorseSkillGroup()
            => rideConfig.Invalid() ? new uint[3] : RideRules.MountedSkillGroup(rideConfig);
    }
}
