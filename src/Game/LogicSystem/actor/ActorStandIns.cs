using Engine;

namespace NS_Actor
{
    /// <summary>The projected shadow of an actor; the rendering subsystem brings it.</summary>
    public static class ShadowProjector
    {
        static bool s_told;

        public static void Create(GameObject go)
        {
            if (s_told) return;
            s_told = true;
            ReleaseLogger.Log("Actor", 4, "Admin", "Stand-in shadow projector: no projected shadows yet");
        }
    }
}
