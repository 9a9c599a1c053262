using dataconfig;

namespace NS_Level
{
    /// <summary>What the level objects read of the scene loading: the image-map state and the current level's row.</summary>
    public interface ILevelSceneState
    {
        bool IsInImageMap { get; }
        LevelConfig SceneConfig { get; }
    }

    public static class LevelSceneState
    {
        /// <summary>The scene manager, reached when asked (it may be made after the level objects).</summary>
        public static ILevelSceneState Default { get; } = new FromSceneMgr();

        sealed class FromSceneMgr : ILevelSceneState
        {
            public bool IsInImageMap => SceneMgr.Instance.IsInImageMap;
            public LevelConfig SceneConfig => SceneMgr.Instance.SceneConfig;
        }
    }
}
