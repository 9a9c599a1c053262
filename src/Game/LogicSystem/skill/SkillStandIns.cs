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

    /// <summary>Where the skill runtime reaches parts not built yet.</summary>
    public static class SkillHooks
    {
        /// <summary>Clears a skill's range indicator for (owner id, skill id); the hero input binds it.</summary>
        public static Action<ulong, uint>? ClearIndicator;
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
    /// <summary>Stand-in of the battle helper: started, stopped and stepped by the skill service.</summary>
    public sealed class BattleHelp
    {
        static BattleHelp? s_instance;

        public static BattleHelp Instance => s_instance ??= new BattleHelp();

        public void Init() => SkillStandIns.Asked("BattleHelp", "Init");
        public void UnInit() => SkillStandIns.Asked("BattleHelp", "UnInit");
        public void Update() { }
    }

    /// <summary>Stand-in of the skill statistics log: counts the hero's skills by id.</summary>
    public sealed class SkillSysStatisticsLog
    {
        static SkillSysStatisticsLog? s_instance;

        public static SkillSysStatisticsLog Instance => s_instance ??= new SkillSysStatisticsLog();

        public readonly Dictionary<uint, int> Counts = new();

        public void StatisticsSkill(uint skillID, IActor caster) => Counts[skillID] = Counts.GetValueOrDefault(skillID) + 1;

        internal static void ResetForTests() => s_instance = null;
    }

    /// <summary>Stand-in of the dodge points of a scene (world interaction).</summary>
    public sealed class PreCreateDodgePoint
    {
        public void Initialize() => SkillStandIns.Asked("PreCreateDodgePoint", "Initialize");
        public void UnInitialize() => SkillStandIns.Asked("PreCreateDodgePoint", "UnInitialize");
        public void DoBeforeLoadScene() => SkillStandIns.Asked("PreCreateDodgePoint", "DoBeforeLoadScene");
        public void DoAfterLoadScene(int sceneID) => SkillStandIns.Asked("PreCreateDodgePoint", "DoAfterLoadScene " + sceneID);
    }

    /// <summary>Seam of the skill asset preloader, built later: nothing to load yet.</summary>
    public static class SkillPreLoad
    {
        public static void Initialize() { }
        public static void UnInitialize() { }
        public static void Update() { }
    }

    /// <summary>Stand-in of the chain lightning manager: records the request and draws nothing.</summary>
    public static class ChainLightningMgr
    {
        public static int CreateChainGroup(int chainId, List<ulong> actorIds, IActor caster, float seconds)
        {
            SkillStandIns.Asked("ChainLightningMgr", $"CreateChainGroup {chainId} {string.Join(",", actorIds)}");
            return 0;
        }

        public static void ClearChainGroup(long groupID) => SkillStandIns.Asked("ChainLightningMgr", $"ClearChainGroup {groupID}");
    }

    /// <summary>Stand-in of the camera zoom effect: no zoom runs.</summary>
    public sealed class CameraZoomEffect
    {
        static CameraZoomEffect? s_instance;

        public static CameraZoomEffect Instance => s_instance ??= new CameraZoomEffect();

        public void CameraZoomIn() => SkillStandIns.Asked("CameraZoomEffect", "CameraZoomIn");
        public void CameraZoomOut() => SkillStandIns.Asked("CameraZoomEffect", "CameraZoomOut");
        public void Finish() => SkillStandIns.Asked("CameraZoomEffect", "Finish");
        public void Update() { }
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

        public static bool CommonFilter(IActor actor) => actor.IsDied || actor.UnSelect;

        public static bool CommonFilterWithCamp(IActor self, IActor other) => !CommonFilter(other);
    }
}

/// <summary>The shake controller's per-frame step: the shake ends by its own end time, so there is nothing to step yet.</summary>
public partial class ShockScreenCtrl
{
    public void Update() { }
}
