using dataconfig;
using Engine;
using NS_Actor;
using NS_Beast;
using NS_DataCenter;
using NS_Monster;
using Utility;

namespace NS_SkillSys
{
    /// <summary>What makes and recycles skill instances.</summary>
    public interface ISkillData
    {
        SkillInfo? CreateSkillInfo(uint id, IActor? owner, IActor? hitSkillCaster, List<int>? meanValue);
        void RecoverSkillInfo(SkillInfo? info);
        void RefreshHitSkillCaster(SkillInfo info, IActor? owner, IActor? hitSkillCaster);
    }

    /// <summary>Makes skill instances from a pool of 600: passive skills (ids 30001 to 39999) from their passive row, the rest from their skill row and action file.</summary>
    public class SkillData : ISkillData
    {
        public const int MAX_SPELL_COUNT = 600;
        public const uint PassiveFirst = 30001, PassiveLast = 39999;

        static SkillData? s_instance;
        public static SkillData Instance => s_instance ??= new SkillData();

        public readonly SelfObjectPool<SkillInfo> m_skillInfoBuilder = new(MAX_SPELL_COUNT);

        public void Initialize() { }

        public SkillInfo? CreateSkillInfo(uint id, IActor? owner, IActor? hitSkillCaster, List<int>? meanValue)
        {
            if (id == 0) return null;
            if (id is >= PassiveFirst and <= PassiveLast)
            {
                var passive = GetPassiveSkillConfig(id);
                if (passive.Invalid()) return null;
                var p = m_skillInfoBuilder.CreateObject<SkillInfo>();
                p.m_oriSkillID = id;
                p.SetPassiveData(passive, owner);
                return p;
            }
            var row = GetSkillXlsData(id);
            if (row.Invalid()) return null;
            var info = m_skillInfoBuilder.CreateObject<SkillInfo>();
            info.m_oriSkillID = id;
            var data = SkillCfgDataMgr.Instance.CreateSkillConfDataByPath(row, meanValue);
            info.SetSkillData(row, data, owner, hitSkillCaster, meanValue);
            return info;
        }

        /// <summary>Skill instances a scene's fight takes at once (the hit skills of a wide hit among them), pooled
        /// while the scene loads, with the hit records they carry, instead of made at the fight's first such hit.</summary>
        public void PrepareForFight(int count)
        {
            int have = m_skillInfoBuilder.Length();
            if (have < count) m_skillInfoBuilder.PreCreateObject<SkillInfo>(count - have);
            have = SkillPassthroughInfo.mPool.Length();
            if (have < count) SkillPassthroughInfo.mPool.PreCreateObject<SkillPassthroughInfo>(count - have);
        }

        /// <summary>Tops the instances and their containers up to <paramref name="count"/> spare once an actor's
        /// skills are made out of them, so that the hits of the fight that follows take pooled ones.</summary>
        public void KeepSpares(int count)
        {
            PrepareForFight(count);
            SkillCfgDataMgr.Instance.KeepContainers(count);
        }

        public void RecoverSkillInfo(SkillInfo? info)
        {
            if (info == null) return;
            info.Recovery();
            m_skillInfoBuilder.RecoverObject(info);
        }

        public void RefreshHitSkillCaster(SkillInfo info, IActor? owner, IActor? hitSkillCaster) => info.RefreshActor(owner, hitSkillCaster);

        public void UnInitialize()
        {
            m_skillInfoBuilder.ClearPool();
            SkillCfgDataMgr.Instance.UnInitialize();
        }

        public SkillConfig GetSkillXlsData(uint id) => ResBinData.Instance.GetSkillXlsData(id);

        public PassiveSkillConfig GetPassiveSkillConfig(uint id) => ResBinData.Instance.GetPassiveSkillConfig(id);

        public static void ResetAll() => s_instance = null;
    }

    /// <summary>A skill's server data, and the position the server gave a hit.</summary>
    public class SkillSrvData
    {
        public cs.PBSkillData? skillData;
        public Vector3 srvPos;
    }

    /// <summary>A passive skill's row and the attribute values it gives at the owner's skill level.</summary>
    public class SkillExtraData
    {
        public SkillInfo? SkillOwner;
        public PassiveSkillConfig m_passiveSkillCfg = PassiveSkillConfig.DummyObj;
        public List<int>? m_lstPassiveKey;
        public List<int>? m_lstPassiveVal;

        public void Init(PassiveSkillConfig row)
        {
            m_passiveSkillCfg = row;
            if (row.Invalid()) return;
            (m_lstPassiveKey ??= new()).Clear();
            (m_lstPassiveVal ??= new()).Clear();
        }

        public void InitAll() => ClearPassiveSkillData();

        public void ClearPassiveSkillData()
        {
            m_lstPassiveKey?.Clear();
            m_lstPassiveVal?.Clear();
        }

        public PassiveSkillConfig GetPassiveSkillCfg() => m_passiveSkillCfg;

        public uint GetPassiveID() => m_passiveSkillCfg.Invalid() ? 0 : m_passiveSkillCfg.nPassiveSkillID;

        public void Recovery()
        {
            m_passiveSkillCfg = PassiveSkillConfig.DummyObj;
            ClearPassiveSkillData();
        }

        void CalcPassiveData()
        {
            var owner = SkillOwner;
            if (owner == null || m_passiveSkillCfg.Invalid() || m_lstPassiveKey == null || m_lstPassiveVal == null || m_lstPassiveKey.Count != 0) return;
            foreach (var (key, value) in SkillPerfRules.PassiveValues(m_passiveSkillCfg, owner.GetSkillLevel()))
            {
                m_lstPassiveKey.Add((int)key);
                m_lstPassiveVal.Add(value);
            }
        }

        /// <summary>Adds this passive skill's values to the attribute sums by id.</summary>
        public void GetPassiveSkillValue(Dictionary<uint, double> dict)
        {
            // the player record's passive skills have no actor of their own; the skill object is their owner
            if (SkillOwner == null || m_passiveSkillCfg.Invalid()) return;
            CalcPassiveData();
            if (m_lstPassiveKey == null || m_lstPassiveVal == null || m_lstPassiveKey.Count != m_lstPassiveVal.Count) return;
            for (int i = 0; i < m_lstPassiveKey.Count; i++)
            {
                uint key = (uint)m_lstPassiveKey[i];
                dict[key] = dict.GetValueOrDefault(key) + m_lstPassiveVal[i];
            }
        }
    }

    /// <summary>The hit record an attack atom hands to the target's hit skill; pooled (100).</summary>
    public class SkillPassthroughInfo
    {
        public float hitDistance;
        public float hitDurationTime;
        public int HitBackDirType;
        public int HitBackExcuteServerPos;
        public uint stateFilter;
        public string HitEffectName = "";
        public int HitEffectId;
        public string HitOtherEffectName = "";
        public float LastTime = 1f;
        /// <summary>The bone (the actor's bone enumeration) the hit effect hangs on; 0 none.</summary>
        public int HangingPoint;
        public bool IsNotFollow = true;
        public float CamreraOffset;
        public bool IsSrvCtrl;
        public bool IsHitFly;
        public bool IsDeathHitback;
        public float DeathHitDistance;
        public float DeathHitDurationTime;
        public int DeathSpecialEffect;

        public static readonly SelfObjectPool<SkillPassthroughInfo> mPool = new(100);

        public static SkillPassthroughInfo Get() => mPool.CreateObject<SkillPassthroughInfo>();

        public static void Recovery(SkillPassthroughInfo? record)
        {
            if (record == null) return;
            record.Clear();
            mPool.RecoverObject(record);
        }

        public void Copy(SkillPassthroughInfo? other)
        {
            if (other == null) return;
            hitDistance = other.hitDistance;
            hitDurationTime = other.hitDurationTime;
            HitBackDirType = other.HitBackDirType;
            HitBackExcuteServerPos = other.HitBackExcuteServerPos;
            HitEffectName = other.HitEffectName;
            HitEffectId = other.HitEffectId;
            HitOtherEffectName = other.HitOtherEffectName;
            LastTime = other.LastTime;
            HangingPoint = other.HangingPoint;
            IsNotFollow = other.IsNotFollow;
            CamreraOffset = other.CamreraOffset;
            IsHitFly = other.IsHitFly;
            IsDeathHitback = other.IsDeathHitback;
            DeathHitDistance = other.DeathHitDistance;
            DeathHitDurationTime = other.DeathHitDurationTime;
            DeathSpecialEffect = other.DeathSpecialEffect;
        }

        public void Clear()
        {
            hitDistance = hitDurationTime = CamreraOffset = DeathHitDistance = DeathHitDurationTime = 0f;
            HitBackDirType = HitBackExcuteServerPos = HitEffectId = DeathSpecialEffect = 0;
            stateFilter = 0;
            HitEffectName = HitOtherEffectName = "";
            LastTime = 1f;
            HangingPoint = 0;
            IsNotFollow = IsSrvCtrl = IsHitFly = IsDeathHitback = false;
        }
    }

    /// <summary>Two numbers of an actor message.</summary>
    public struct TwoIntStruct
    {
        public int Param1;
        public int Param2;

        public static TwoIntStruct Creator(int p1, int p2) => new() { Param1 = p1, Param2 = p2 };
    }

    /// <summary>Small skill tests shared by the runtime.</summary>
    public static class SkillCommon
    {
        public const uint U_ACTOR_BASE_GRADE_ATTR = 26;

        public static bool IsHeroRelated(IActor? actor)
        {
            if (actor == null) return false;
            if (actor.m_IsHero) return true;
            var level = LevelActorMgr.Instance;
            if (actor is IBeast) return level.IsBelongHero(actor);
            // a monster summoned by the hero's beast is the hero's too: the registry follows the master through beasts
            if (actor is IMonster) return level.IsHeroOrBelongHero(actor);
            return false;
        }

        public static bool IsCanUseSkill(IActor? actor, uint skillId)
            => SkillRules.LevelAllows(skillId, (uint)Math.Max(0, actor?.GetActorData()?.GetIntValue(U_ACTOR_BASE_GRADE_ATTR) ?? 0));

        public static bool ShouldBreakParallerSkill(SkillInfo? info)
        {
            uint priority = info == null ? SkillRules.MissingPriority : info.GetPriority();
            var list = ConfigUtils.ParallerSkillPriority;
            for (int i = 0; i < list.Count; i++)
                if (list[i] == priority) return true;
            return false;
        }

        /// <summary>The battle camera that this actor's skills act on: the third-person camera's current one.</summary>
        public static BaseCamera? GetBaseCameraByActor(IActor? actor) => ThirdPersonCameraHall.GetThirdPersonCamera()?.GetCurCamera();

        /// <summary>Skill demons always move the camera; others only when shake is on and they are (or serve) the hero.</summary>
        public static bool CanShackeCameraByActor(IActor? actor)
        {
            if (actor == null) return false;
            if (actor.m_IsSkillDemon) return true;
            if (SystemSettingMgr.isCloseShakeCamera) return false;
            var who = actor is IMonster ? LevelActorMgr.Instance.GetMasterActor(actor, true) ?? actor : actor;
            return who.m_IsHero;
        }

        public static bool CompareMeanValue(IReadOnlyList<int>? a, IReadOnlyList<int>? b)
        {
            bool noA = a == null || a.Count == 0, noB = b == null || b.Count == 0;
            if (noA && noB) return true;
            if (noA || noB || a!.Count != b!.Count) return false;
            for (int i = 0; i < a.Count; i++)
                if (a[i] != b[i]) return false;
            return true;
        }
    }
}
