using Engine;
using NS_Actor;

// Neighbours of the skill atoms whose subsystems are not built yet. Each answers neutrally, tells the journal what
// it was asked (tests read it) and logs each kind of question once; its subsystem replaces it.

namespace NS_SkillSys
{
    public static class SkillStandIns
    {
        static readonly HashSet<string> s_told = new();

        /// <summary>What the stand-ins were asked, in order: the latest <see cref="JournalSize"/> questions.</summary>
        public static readonly List<string> Journal = new();

        // a long play asks again and again; the journal keeps its end rather than growing with the play
        public const int JournalSize = 256;

        internal static void Asked(string who, string what)
        {
            if (Journal.Count == JournalSize) Journal.RemoveAt(0);
            Journal.Add(who + " " + what);
            if (s_told.Add(who)) ReleaseLogger.Log("Skill", 4, "Admin", "Stand-in {0}: {1} (said once)", who, what);
        }

        public static void Clear() => Journal.Clear();
    }

}
