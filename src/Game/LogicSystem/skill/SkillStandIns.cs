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

        /// <summary>Forgets the summoned monsters of the last level.</summary>
        public static void ResetData() => SkillStandIns.Asked("SummonMonsterMgr", "ResetData");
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

        /// <summary>One HP change of a hit: the target, whether the hero's side dealt it, the skill and NPC ids, HP after and before.</summary>
        public void StatictisHP(IActor target, bool heroSide, uint skillID, int npcID, long hpNow, long hpBefore)
            => SkillStandIns.Asked("SkillSysStatisticsLog", FormattableString.Invariant($"StatictisHP {target.GetID()} {heroSide} {skillID} {npcID} {hpNow} {hpBefore}"));

        internal static void ResetForTests() => s_instance = null;
    }

    /// <summary>Seam of the skill asset preloader, built later: nothing to load yet.</summary>
    public static class SkillPreLoad
    {
        public static void Initialize() { }
        public static void UnInitialize() { }
        public static void Update() { }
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
