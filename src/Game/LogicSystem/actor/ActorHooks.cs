using Engine;

namespace NS_Actor
{
    /// <summary>
    /// Where the actor reaches the walkable surface, the system settings and the level systems. A seam: tests put
    /// their own answers here; the program's value is <see cref="GameActorHooks"/>.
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
        public static IActorHooks Current { get; set; } = new GameActorHooks();
    }

    /// <summary>The walkable-surface search, the player's system setting and the kernel's multiplayer level system.</summary>
    public sealed class GameActorHooks : IActorHooks
    {
        public Vector3 AdjustPosition(float x, float y, float z, float sampleDistance)
            => Utility_GameObject.AdjustPosition(new Vector3(x, y, z), sampleDistance);

        public bool HideAnimatorSetting => SystemSettingMgr.IsOpenHideAnimator;

        public bool IsInMultiPlayerLevel => Framework.GameKernel.IsInMultiPlayerLevel();
    }
}
