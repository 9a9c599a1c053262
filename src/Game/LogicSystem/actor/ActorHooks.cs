using Engine;

namespace NS_Actor
{
    /// <summary>
    /// Where the actor reaches subsystems not built yet: the walkable-surface adjustment and a few settings. The stand-in answers neutrally and logs each question once.
    /// </summary>
    public interface IActorHooks
    {
        /// <summary>The position moved onto the nearest walkable surface within the sample distance (unchanged when none).</summary>
        Vector3 AdjustPosition(float x, float y, float z, float sampleDistance);
        /// <summary>The system setting that lets hidden players' animators be disabled.</summary>
        bool HideAnimatorSetting { get; }
        /// <summary>Whether a server-driven multiplayer level runs.</summary>
        bool IsInMultiPlayerLevel { get; }
    }

    public static class ActorHooks
    {
        public static IActorHooks Current { get; set; } = new StandInActorHooks();
    }

    internal sealed class StandInActorHooks : IActorHooks
    {
        readonly HashSet<string> _told = new();

        void Tell(string what)
        {
            if (_told.Add(what)) ReleaseLogger.Log("Actor", 4, "Admin", "Stand-in actor hooks: " + what);
        }

        public Vector3 AdjustPosition(float x, float y, float z, float sampleDistance)
        {
            Tell("walkable adjustment");
            return new Vector3(x, y, z);
        }

        public bool HideAnimatorSetting => false;

        public bool IsInMultiPlayerLevel => false;
    }
}
