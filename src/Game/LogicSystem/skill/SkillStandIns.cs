using Engine;
using NS_Actor;

// Neighbours of the skill atoms whose subsystems are not built yet. Each answers neutrally, tells the journal what
// it was asked (tests read it) and logs each kind of question once; its subsystem replaces it.

namespace NS_SkillSys
{
    public static class SkillStandIns
    {
        static readonly HashSet<string> s_told = new();

        /// <summary>What the stand-ins were asked, in order.</summary>
        public static readonly List<string> Journal = new();

        internal static void Asked(string who, string what)
        {
            Journal.Add(who + " " + what);
            if (s_told.Add(who)) ReleaseLogger.Log("Skill", 4, "Admin", "Stand-in {0}: {1} (said once)", who, what);
        }

        public static void Clear() => Journal.Clear();
    }

    /// <summary>Stand-in of the summon manager: records the request and summons nothing.</summary>
    public static class SummonMonsterMgr
    {
        public static IActor? CreateSummonActor(IActor master, uint monsterID, Vector3 position, Vector3 direction)
        {
            SkillStandIns.Asked("SummonMonsterMgr", FormattableString.Invariant($"CreateSummonActor {monsterID} ({position.X:0.##},{position.Y:0.##},{position.Z:0.##}) ({direction.X:0.##},{direction.Y:0.##},{direction.Z:0.##})"));
            return null;
        }
    }

    /// <summary>Stand-in of the scenario state: no scenario plays.</summary>
    public static class ScenarioUtil
    {
        public static int GetScenarioState() => 0;
    }
}

namespace NS_SkillSys
{
    /// <summary>Stand-in of the skill statistics log: counts the hero's skills by id.</summary>
    public sealed class SkillSysStatisticsLog
    {
        static SkillSysStatisticsLog? s_instance;

        public static SkillSysStatisticsLog Instance => s_instance ??= new SkillSysStatisticsLog();

        public readonly Dictionary<uint, int> Counts = new();

        public void StatisticsSkill(uint skillID, IActor caster) => Counts[skillID] = Counts.GetValueOrDefault(skillID) + 1;

        internal static void ResetForTests() => s_instance = null;
    }

    /// <summary>Stand-in of the camp rules: relations answer from the actors' own enemy test.</summary>
    public static class CampRelation
    {
        public static void Initialize() => SkillStandIns.Asked("CampRelation", "Initialize");
        public static void UnInitialize() => SkillStandIns.Asked("CampRelation", "UnInitialize");
        public static bool IsEnemy(IActor? caster, IActor? hit) => caster != null && hit != null && caster.IsEnemy(hit);
        public static bool IsFriend(IActor? caster, IActor? hit) => caster != null && hit != null && caster.IsFriend(hit);

        /// <summary>Whether the hit actor is a target of that kind (0 none, 1 enemy, 2 friend, 3 self, 4 to 7 their unions) for the caster.</summary>
        public static bool IsTarget(uint uTargetType, IActor? caster, IActor? hit)
        {
            if (caster == null || hit == null) return false;
            int c = ReferenceEquals(caster, hit) ? 4 : caster.IsEnemy(hit) ? 2 : caster.IsFriend(hit) ? 3 : 0;
            if (c < 2) return false;
            return uTargetType switch
            {
                1 => c == 2,
                2 => c == 3,
                3 => c == 4,
                4 => c != 4,
                5 => c != 3,
                6 => c != 2,
                _ => true,
            };
        }

        /// <summary>No team, faction or foe lists until the camps are built.</summary>
        public static RelationAtkResult CheckRelation(IActor? caster, IActor? hit) => RelationAtkResult.NONE;

        /// <summary>Whether the caster is a monster whose master is the hit actor.</summary>
        public static bool IsMaster(IActor? caster, IActor? hit)
            => caster is NS_Monster.IMonster m && hit != null && (m.GetMasterID() != 0 ? m.GetMasterID() : caster.GetID()) == hit.GetID();
    }

    /// <summary>How a hit actor stands to the caster in player fights.</summary>
    public enum RelationAtkResult
    {
        NONE = 0,
        TEAM_MEMBER = 1,
        FACTION = 2,
        ENEMY = 3,
        HATRED = 4,
    }

    /// <summary>Seam of the skill asset preloader, built later: nothing to load yet.</summary>
    public static class SkillPreLoad
    {
        public static void Initialize() { }
        public static void UnInitialize() { }
        public static void Update() { }
    }

    /// <summary>Stand-in of the buff atoms' shared materials.</summary>
    public static class BuffSkillProperty
    {
        public static void ClearBuffMat() => SkillStandIns.Asked("BuffSkillProperty", "ClearBuffMat");
    }

    }

    /// <summary>Stand-in of the level's leaf-object loader.</summary>
    public static class LeafObjLoader
    {
        public static void update() { }
    }

    /// <summary>Stand-in of the AI target filters: every live, selectable actor passes.</summary>
    public static class AICommon
    {
        public static bool IsAutoPlayWithoutMonster(IActor actor) => false;

        public static bool CommonFilter(IActor actor) => actor.IsDied || actor.m_IsIgnore || actor.UnSelect;

        public static bool CommonFilterWithCamp(IActor self, IActor other) => !CommonFilter(other);
    }
}

namespace NS_Level
{
    /// <summary>Stand-in of the level object manager: only the level's fragile scene objects, none unless a level puts them.</summary>
    public sealed class LevelObjectMgr
    {
        static LevelObjectMgr? s_instance;

        public static LevelObjectMgr Instance => s_instance ??= new LevelObjectMgr();

        public Engine.GameObject[]? FragileCargos;
        public Engine.GameObject[]? FragileCargosPreBroken;
    }
}
