using Engine;

namespace SceneLoad
{
    /// <summary>
    /// The scene-streaming tree as the cameras drive it. The level scenes set a tree up; until one is, there is
    /// nothing to stream and an update does nothing.
    /// </summary>
    public sealed class QTree
    {
        static QTree? s_instance;

        public static QTree Instance => s_instance ??= new QTree();

        /// <summary>Streams the scene around a position (at most once a second of game time).</summary>
        public void update(float time, Vector3 position) { }
    }
}
