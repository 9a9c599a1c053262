namespace Zorv
{
    /// <summary>
    /// What scene preloading reaches of the scene manager and the actor and skill preloaders (the scene's templates
    /// come from <see cref="NS_Level.LevelPrefabData"/>).
    /// </summary>
    public interface IScenePreloadHost
    {
        /// <summary>The scene being loaded or shown.</summary>
        uint mSceneId { get; }

        /// <summary>The task scene whose monsters are preloaded too; 0 for none.</summary>
        uint mTaskNeedPreloadSceneId { get; }

        /// <summary>
        /// The monster preloader: pre-creates count × multiple instances of each monster id; the callback (when
        /// given) hears the name of what was made.
        /// </summary>
        void PreCreateObject(Dictionary<int, int> extraPreloadDict, bool isSrvContorl, Callback<string>? callback, float multiple);

        /// <summary>The monster preloader: one instance of the id, made at once.</summary>
        void PreCreateSingleObject(int actorId);

        /// <summary>The skill preloader: the skills of every monster id of the dictionary.</summary>
        void PreLoadSkill(Dictionary<int, int> dictMonster, bool isSrvControl);

        /// <summary>The skill preloader: the skills of one monster id.</summary>
        void PreLoadSingleSkill(int monsterID);
    }

    /// <summary>
    /// Where scene preloading reaches the scene manager and the preloaders: the preloaders until the kernel wraps
    /// them with the scene manager's state. A seam that tests replace.
    /// </summary>
    public static class PreloadHooks
    {
        public static IScenePreloadHost Host { get; set; } = new NoScenePreloadHost();

        internal static void Reset() => Host = new NoScenePreloadHost();
    }

    /// <summary>
    /// The preload host before the scene manager wraps it: the monster preloader makes the monsters; no scene is
    /// loaded, no task scene; the skill preloader walks the monsters' skills.
    /// </summary>
    internal sealed class NoScenePreloadHost : IScenePreloadHost
    {
        public uint mSceneId => 0;

        public uint mTaskNeedPreloadSceneId => 0;

        public void PreCreateObject(Dictionary<int, int> extraPreloadDict, bool isSrvContorl, Callback<string>? callback, float multiple)
            => MonsterPreload.Instance.PreCreateObject(extraPreloadDict, isSrvContorl, callback, multiple);

        public void PreCreateSingleObject(int actorId) => MonsterPreload.Instance.PreCreateSingleObject(actorId);

        public void PreLoadSkill(Dictionary<int, int> dictMonster, bool isSrvControl)
            => NS_SkillSys.SkillPreLoad.Instance.PreLoadSkill(dictMonster, isSrvControl);

        public void PreLoadSingleSkill(int monsterID) => NS_SkillSys.SkillPreLoad.Instance.PreLoadSingleSkill(monsterID);
    }
}
