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

}

namespace NS_SkillSys
{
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

}
