namespace NS_DataCenter;

/// <summary>The version update's two tests of the review environment, which decide the level table read by id.</summary>
public interface IReviewEnvCheck
{
    bool IsIosCheckEnv();
    bool IsIosM_CheckEnv();
}

/// <summary>Reads a level data file ("LocalConfig/SubLevelData/" + name) into what the store asks of it.</summary>
public interface ILevelDataReader
{
    /// <summary>The level's role ids, or null when the file yields no level data.</summary>
    LevelDataRoles? CreateLevelObjectWithFile(string levelDataName);
}

/// <summary>The current scene of the scene manager.</summary>
public interface ICurrentScene
{
    uint mSceneId { get; }
}

/// <summary>The role ids of a level data file: its scene monsters, its NPCs and its flocks.</summary>
public sealed class LevelDataRoles
{
    public int[] SceneMonsters = Array.Empty<int>();
    public int[] LevelNpcs = Array.Empty<int>();
    public int LevelFlockCount;
    public LevelFlockRoles[] Flock = Array.Empty<LevelFlockRoles>();
}

/// <summary>One flock: the role ids of its monsters, of which the first <see cref="MonsterCount"/> take part.</summary>
public sealed class LevelFlockRoles
{
    public int MonsterCount;
    public int[] Monster_ = Array.Empty<int>();
}

/// <summary>
/// Where the world lookups reach the version update, the level data files and the scene manager. Seams that tests
/// replace; the kernel binds the version update's review test and the scene manager when it creates its services.
/// </summary>
public static class WorldTableHooks
{
    public static IReviewEnvCheck ReviewEnv { get; set; } = new NoReviewEnv();

    // The level data files' reader: the game, above this assembly, puts it here as it loads; until then none.
    internal static ILevelDataReader? FileReader;
    static ILevelDataReader? s_levelData;

    public static ILevelDataReader LevelData
    {
        get => s_levelData ?? FileReader ?? NoLevelData.Instance;
        set => s_levelData = value;
    }

    public static ICurrentScene Scene { get; set; } = new NoScene();

    /// <summary>Puts every slot back to its value before the kernel binds its services.</summary>
    internal static void Reset()
    {
        ReviewEnv = new NoReviewEnv();
        s_levelData = null;
        Scene = new NoScene();
    }
}

/// <summary>Before the kernel binds the version update's test: no review environment.</summary>
internal sealed class NoReviewEnv : IReviewEnvCheck
{
    public bool IsIosCheckEnv() => false;
    public bool IsIosM_CheckEnv() => false;
}

/// <summary>Before the game is loaded: no level data file is read.</summary>
internal sealed class NoLevelData : ILevelDataReader
{
    public static readonly NoLevelData Instance = new();

    public LevelDataRoles? CreateLevelObjectWithFile(string levelDataName) => null;
}

/// <summary>Before the kernel binds the scene manager: no scene is loaded (id 0).</summary>
internal sealed class NoScene : ICurrentScene
{
    public uint mSceneId => 0;
}
