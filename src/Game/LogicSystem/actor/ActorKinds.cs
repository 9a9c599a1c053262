using Engine;
using NS_Actor;

namespace NS_Actor
{
    /// <summary>
    /// What the player and mount records share: their configured skills grouped by kind (1 normal, 2 active, 3 passive,
    /// 4 dodge, 5 anger) and button, the skill objects made for them, and every configured id in order.
    /// </summary>
    public abstract class SkillGroupData : ActorData
    {
        public const string MSG_REFRESH_ANGER_SKILL_DATA = "MSG_REFRESH_ANGER_SKILL_DATA";

        public readonly Dictionary<int, NS_Player.stSkillGroup> m_DictNormalSkillGroup = new(), m_DictPassiveSkillGroup = new(),
            m_DictActiveSkillGroup = new(), m_DictAngerSkillGroup = new(), m_DictDodgeSkillGroup = new();
        public readonly Dictionary<uint, NS_SkillSys.SkillInfo> m_SkillPool = new();
        public readonly List<uint> m_skillList = new();

        public virtual object? GetNormalSkillGroup() => m_DictNormalSkillGroup;
        public virtual object? GetPassiveSkillGroup() => m_DictPassiveSkillGroup;
        public virtual object? GetActiveSkillGroup() => m_DictActiveSkillGroup;
        public virtual object? GetAngerSkillGroup() => m_DictAngerSkillGroup;
        public virtual object? GetDodgeSkillGroup() => m_DictDodgeSkillGroup;

        /// <summary>The skill joins its kind's group (other kinds join none); its id joins the list in every case.</summary>
        public virtual void AddSkillConfigInfo(object? info)
        {
            if (info is not NS_Player.ConfigSkillInfo cfg) return;
            switch (cfg.nSkillType)
            {
                case NS_Player.ConfigSkillInfo.Normal: AddSkillConfigItem(m_DictNormalSkillGroup, cfg); break;
                case NS_Player.ConfigSkillInfo.Active: AddSkillConfigItem(m_DictActiveSkillGroup, cfg); break;
                case NS_Player.ConfigSkillInfo.Passive: AddSkillConfigItem(m_DictPassiveSkillGroup, cfg); break;
                case NS_Player.ConfigSkillInfo.Dodge: AddSkillConfigItem(m_DictDodgeSkillGroup, cfg); break;
                case NS_Player.ConfigSkillInfo.Anger:
                    AddSkillConfigItem(m_DictAngerSkillGroup, cfg);
                    Messenger.Broadcast(MSG_REFRESH_ANGER_SKILL_DATA);
                    break;
            }
            m_skillList.Add(cfg.uSkillID);
        }

        /// <summary>The button's group (made when absent) takes the skill object, when one can be made.</summary>
        public virtual void AddSkillConfigItem(Dictionary<int, NS_Player.stSkillGroup> group, NS_Player.ConfigSkillInfo cfg)
        {
            if (!group.TryGetValue(cfg.nBtnIndex, out var g)) group[cfg.nBtnIndex] = g = new NS_Player.stSkillGroup();
            var skill = MakeSkill(cfg);
            if (skill != null) g.skillGroup.Add(skill);
        }

        protected virtual NS_SkillSys.SkillInfo? MakeSkill(NS_Player.ConfigSkillInfo cfg) => null;

        public virtual void ClearSkillInfo()
        {
            m_DictNormalSkillGroup.Clear();
            ClearGroupsButNormal();
        }

        /// <summary>Forgets every group but the normal attacks.</summary>
        protected void ClearGroupsButNormal()
        {
            m_DictActiveSkillGroup.Clear();
            m_DictPassiveSkillGroup.Clear();
            m_DictAngerSkillGroup.Clear();
            m_DictDodgeSkillGroup.Clear();
        }

        public virtual void InstallSkillInfo() { }

        /// <summary>Where skill objects are made; the skill service unless a test puts its own.</summary>
        public static NS_SkillSys.ISkillData? SkillMaker;

        protected static NS_SkillSys.ISkillData Skills => SkillMaker ?? NS_SkillSys.SkillData.Instance;
    }

    /// <summary>What the monster and beast records both declare: their configured attributes and monster type.</summary>
    public abstract class ConfiguredActorData : ActorData
    {
        public abstract object? GetConfigBaseInfoAttr();

        /// <summary>The configured row as <see cref="GetConfigBaseInfoAttr"/> answers it, without a box; null when there is none.</summary>
        internal virtual dataconfig.MonsterProperty? ConfigRow => GetConfigBaseInfoAttr() as dataconfig.MonsterProperty?;

        object? m_rowBox;

        // the row handed out as an object: one box while the row stays the same, not one per question (a script or a
        // count asks every frame)
        protected object RowObject(dataconfig.MonsterProperty row)
        {
            if (m_rowBox is dataconfig.MonsterProperty held && held.m_dataPtr == row.m_dataPtr) return m_rowBox;
            return m_rowBox = row;
        }
        public abstract bool IsMonsterType(int type);

        /// <summary>Whether the row's type is one that a skill never selects (7, 9, 12 or 20).</summary>
        internal virtual bool IsUnselectableType() => IsMonsterType(7) || IsMonsterType(9) || IsMonsterType(12) || IsMonsterType(20);

        // the row read once for the four types, where each question would read it twice
        internal static bool IsUnselectableType(uint type) => type is 7 or 9 or 12 or 20;
    }
}

namespace NS_Player
{
    /// <summary>The data record of a player actor; skill groups and level data come with the player record.</summary>
    public abstract class IPlayerData : SkillGroupData
    {
        public virtual void UpdateRoleBaseDataByLevel(uint level, int weaponType) { }
    }

    /// <summary>The data record of a mount.</summary>
    public abstract class IRiderData : SkillGroupData
    {
        public virtual void UpdateRoleBaseDataByLevel(uint level) { }
    }

    /// <summary>An actor of the player kinds, the hero among them, with its pet and its divine beasts.</summary>
    public abstract class IPlayer : IActor
    {
        public NS_Pet.IPet? m_pet;
        public GameObject? m_petModel;
        public readonly List<NS_Beast.IBeast> m_beastList = new();

        public override bool IsPlayer => true;

        public NS_Pet.IPet? Pet
        {
            get => m_pet;
            set
            {
                m_pet = value;
                if (value?.m_gameObject != null) m_petModel = value.m_gameObject;
            }
        }

        public GameObject? PetModel => m_petModel;
        public List<NS_Beast.IBeast> BeastList => m_beastList;
        public NS_Beast.IBeast? Beast => m_beastList.Count > 0 ? m_beastList[0] : null;

        public abstract IPlayerData? GetPlayerData();
        public abstract void Realive();
        /// <summary>Rebuilds the model parts; the completion hears whether it succeeded.</summary>
        public abstract void RefreshExterior(bool isBattle, bool isForce, Action<bool>? finishAction);
        public abstract void AddRobotSkill2SkillCtrl();
        public abstract void AddBeast(NS_Beast.IBeast beast);
        public abstract void RemoveBeast(NS_Beast.IBeast beast);
        public abstract void SyncBeastPosition();
        public abstract void SyncBeastPosition(Vector3 pos);
        public abstract void PauseBeastAI();
        public abstract void ResumeBeastAI();

        /// <summary>Stands at once, without a transition (the player kind does it).</summary>
        public virtual void NoTransitionStand() { }
    }

    /// <summary>A mount.</summary>
    public abstract class IRider : IActor
    {
        public abstract IRiderData? GetRiderData();
        public abstract void Realive();
    }
}

namespace NS_Pet
{
    public class IPetData : ActorData { }

    /// <summary>A pet following its owner.</summary>
    public abstract class IPet : IActor
    {
        public ulong m_ownerID;
        public string m_petName = "default";
        public bool m_isFollowing;

        public ulong OwnerID { get => m_ownerID; set => m_ownerID = value; }
        public string PetName { get => m_petName; set => m_petName = value; }
        public bool IsFollowing { get => m_isFollowing; set => m_isFollowing = value; }
        public long GetOwnerID_Helper() => unchecked((long)m_ownerID);

        public override bool IsPet => true;

        public override void ClearData()
        {
            base.ClearData();
            if (HeroActor is NS_Player.IPlayer hero && hero.GetID() == m_ownerID) hero.m_pet = null;
        }
    }
}

namespace NS_Monster
{
    public abstract class IMonsterData : ConfiguredActorData { }

    /// <summary>A monster.</summary>
    public abstract class IMonster : IActor
    {
        public bool m_isDieDelegate;
        public bool IsDieDelegate { get => m_isDieDelegate; set => m_isDieDelegate = value; }

        public abstract int GetItemDropIdx();
        public abstract void SetItemDropIdx(int idx);
        public abstract bool IsSceneMonster();
        public abstract void SetSceneMonster(bool value);
        public abstract void SetPatrolRadius(float radius);
        public abstract float GetPatrolRadius();
        public abstract void SetPatrolPoints(List<Vector3>? points);
        public abstract List<Vector3>? GetPatrolPoints();
        public abstract void SetSparePoints(List<Vector3>? points);
        public abstract List<Vector3>? GetSparePoints();
        public abstract bool IsNormal();
        public abstract bool IsBoss();
        public abstract bool IsTrapSpotting();
        public abstract bool IsFliterBeast();
        public abstract void SetMasterID(ulong id);
        public abstract ulong GetMasterID();
        public abstract long GetMasterID_Helper();
        public abstract uint GetSummonSkillID();
        public abstract void SetSummonSkillID(uint id);
        /// <summary>The summoning skill and its talent switches; a monster that keeps no switches keeps the id alone.</summary>
        public virtual void SetSummonSkillID(uint id, List<uint>? meanValue) => SetSummonSkillID(id);

        /// <summary>A skill's talent switches as a summoned monster keeps them, or none.</summary>
        public static List<uint>? MeanOf(List<int>? values)
        {
            if (values == null) return null;
            var mean = new List<uint>(values.Count);
            foreach (int v in values) mean.Add(unchecked((uint)v));
            return mean;
        }
        public abstract uint GetSummonSkillLevel();
        public abstract void SetSummonSkillLevel(uint level);
        public abstract uint GetSummonSkillMean();
        public abstract bool IsActorResDelegate();
        public abstract void SetActorResDelegate(bool value);
        public abstract object? GetMonsterProperty();
        public abstract void SetNormalLigthActive(bool active);
    }

    /// <summary>The divine beast shown in the UI.</summary>
    public abstract class IUIShenshou : IActor
    {
        public abstract object? GetAttrs();
    }
}

namespace NS_Beast
{
    public abstract class IBeastData : ConfiguredActorData { }

    /// <summary>A divine beast.</summary>
    public abstract class IBeast : IActor
    {
        public bool m_isDieDelegate;
        public bool IsDieDelegate { get => m_isDieDelegate; set => m_isDieDelegate = value; }

        /// <summary>How the beast moves now, kept by its position component and sent in the y of its reported direction.</summary>
        public MoveState m_moveState;

        public abstract object? GetMonsterData();
        public abstract void Realive();
        public abstract bool IsBoss();
    }
}

namespace NS_Follower
{
    public class IFollowerData : ActorData { }

    /// <summary>A follower.</summary>
    public abstract class IFollower : IActor
    {
        public abstract void SetMasterID(ulong id);
        public abstract ulong GetMasterID();
        public abstract object? GetFollowerData();
    }
}
