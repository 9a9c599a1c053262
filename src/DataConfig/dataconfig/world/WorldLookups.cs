using dataconfig;

namespace NS_DataCenter;

/// <summary>The typed lookups of the level, jump point, preload, NPC and fish tables.</summary>
public partial interface IResBinData
{
    NpcInfo GetNpcInfoByID(uint ID);
    NpcInfoArray GetNpcInfos();
    LevelConfigArray GetLevelInfoList();
    LevelConfig GetLevelInfoByID(uint ID);
    List<string> GetImmortalAssetList(uint ID);
    LevelConfig GetCurLevelConfig(uint sceneLevelId);
    List<string> GetPreloadAssetsByID(uint sceneLevelID);
    List<string> GetPreloadAndPrehotAssetsByID(uint sceneLevelID);
    Dictionary<int, int> CalcMonsterListTobePreload(uint uiLevelID);
    ResConfig GetResConfigByActorID(int actorID);
    LevelJumpPoint GetLevelJumpPointID(uint ID);
    List<LevelJumpPoint> GetLevelJumpPointsBySceneID(uint sceneID);
    FishConfig GetFishConfigByID(uint id);
    FishGroup GetFishGroupConfigByID(uint id);
    LevelConfigExtend GetLevelConfigExtendByID(uint id);
}

public sealed partial class ResBinData
{
    const string leveluiset = "dataconfig_leveluiset";
    const string levelprefabsset = "dataconfig_levelprefabsset";
    const string npcinfo = "dataconfig_npcinfo";

    // whole tables kept while their table stays loaded under the name the current language gives it; an empty
    // read is not kept. Kept for good, a read made before the table loaded would stay empty all run, and one made
    // before a reload would hold rows that read as stale.
    (string table, LevelConfigArray rows)? m_LevelDataList;
    (string table, NpcInfoArray rows)? m_listNpcInfo;

    static bool Serves<T>((string table, T rows)? kept, string table, Func<T, IntPtr> firstRow)
        => kept is { } k && k.table == table && StillLoaded(firstRow(k.rows));

    // ---- levels ----

    /// <summary>
    /// The level of an id. In the review environment (and not its second form) the rows come from the review
    /// copy of the level table.
    /// </summary>
    public LevelConfig GetLevelInfoByID(uint ID)
    {
        var env = WorldTableHooks.ReviewEnv;
        var table = env.IsIosCheckEnv() && !env.IsIosM_CheckEnv() ? ioslevelConfig : normlevelConfig;
        return GetData(table, ResBinData.id, ID, LevelConfig.Ctor);
    }

    /// <summary>The level of an id from the main level table; 0 stands for the current scene.</summary>
    public LevelConfig GetCurLevelConfig(uint sceneLevelId)
    {
        if (sceneLevelId == 0) sceneLevelId = WorldTableHooks.Scene.mSceneId;
        return GetData(normlevelConfig, ResBinData.id, sceneLevelId, LevelConfig.Ctor);
    }

    public LevelConfigArray GetLevelInfoList()
    {
        var table = GetMultiConfigName(normlevelConfig);
        if (Serves(m_LevelDataList, table, a => a.items[0].m_dataPtr)) return m_LevelDataList!.Value.rows;
        var rows = new LevelConfigArray(GetConfigArray(normlevelConfig, LevelConfig.Creator));
        m_LevelDataList = rows.items.Count > 0 ? (table, rows) : null;
        return rows;
    }

    public LevelConfigExtend GetLevelConfigExtendByID(uint id) => GetData("dataconfig_levelconfigextend", ResBinData.id, id, LevelConfigExtend.Ctor);

    public LevelJumpPoint GetLevelJumpPointID(uint ID) => GetData("dataconfig_leveljumppoint", ResBinData.id, ID, LevelJumpPoint.Ctor);

    public List<LevelJumpPoint> GetLevelJumpPointsBySceneID(uint sceneID) => GetDatas("dataconfig_leveljumppoint", "LevelID", sceneID, LevelJumpPoint.Creator);

    // ---- preload lists ----

    /// <summary>The objects to preload for a scene, as listed; null when the scene has no row.</summary>
    public List<string>? GetPreloadAssetGOListInfoByName(string sceneName)
    {
        var row = GetData(levelprefabsset, "sceneName", sceneName, LevelPrefabsSet.Ctor);
        return row.Invalid() ? null : Strings(row.assetPrefabPathList);
    }

    /// <summary>The assets to load once the scene has loaded, as listed; null when the scene has no row.</summary>
    public List<string>? GetAssetsToLoadAfterLoadingScene(string sceneName)
    {
        var row = GetData(levelprefabsset, "sceneName", sceneName, LevelPrefabsSet.Ctor);
        return row.Invalid() ? null : Strings(row.assetsToLoadAfterLoadingScene);
    }

    /// <summary>The trimmed, non-blank paths of one numbered list; empty when the number has no row.</summary>
    public List<string> GetImmortalAssetList(uint ID)
    {
        var paths = new List<string>();
        AddUISetPaths(paths, ID);
        return filterNullString(paths);
    }

    /// <summary>The paths of the lists that the level names for loading with it, trimmed and non-blank.</summary>
    public List<string> GetPreloadAssetsByID(uint sceneLevelID)
    {
        var level = GetData(normlevelConfig, ResBinData.id, sceneLevelID, LevelConfig.Ctor);
        if (level.Invalid()) return new List<string>();
        var paths = new List<string>();
        AddUISetPaths(paths, level.assetPathIdList);
        return filterNullString(paths);
    }

    /// <summary>
    /// The paths of the lists that the level names for loading and warming, then the resource file of every role
    /// of its level data (scene monsters, then NPCs, each role once), trimmed and non-blank.
    /// </summary>
    public List<string> GetPreloadAndPrehotAssetsByID(uint sceneLevelID)
    {
        var level = GetData(normlevelConfig, ResBinData.id, sceneLevelID, LevelConfig.Ctor);
        if (level.Invalid()) return new List<string>();
        var paths = new List<string>();
        AddUISetPaths(paths, level.prehotAssetPathIdList);
        var data = WorldTableHooks.LevelData.CreateLevelObjectWithFile(level.levelDataName);
        if (data != null)
        {
            var seen = new HashSet<int>();
            foreach (var roles in new[] { data.SceneMonsters, data.LevelNpcs })
            {
                if (roles == null) continue;
                foreach (var role in roles)
                {
                    if (!seen.Add(role)) continue;
                    var res = GetResConfigByActorID(role);
                    if (res.Invalid()) continue;
                    var file = res.szResFile;
                    if (!string.IsNullOrEmpty(file)) paths.Add(file);
                }
            }
        }
        return filterNullString(paths);
    }

    // items within the count are never null: a string cell without text reads as ""
    static List<string> Strings(StringArray items)
    {
        var list = new List<string>(items.Count);
        for (int i = 0; i < items.Count; i++) list.Add(items[i] ?? "");
        return list;
    }

    void AddUISetPaths(List<string> paths, UInt32Array ids)
    {
        for (int i = 0; i < ids.Count; i++) AddUISetPaths(paths, ids[i]);
    }

    void AddUISetPaths(List<string> paths, uint listId)
    {
        var set = GetData(leveluiset, "assetPathListId", listId, LevelUISet.Ctor);
        if (set.Invalid()) return;
        paths.AddRange(Strings(set.assetPathList));
    }

    public LevelUISetArray GetLevelUISetArray() => new(GetConfigArray(leveluiset, LevelUISet.Creator));

    /// <summary>
    /// For each monster role of the level's flocks, the most of it in any one flock: how many to create ahead.
    /// Counts beyond a flock's list, and flocks beyond the file's, are not read.
    /// </summary>
    public Dictionary<int, int> CalcMonsterListTobePreload(uint uiLevelID)
    {
        var result = new Dictionary<int, int>();
        var level = GetLevelInfoByID(uiLevelID);
        if (level.Invalid()) return result;
        var data = WorldTableHooks.LevelData.CreateLevelObjectWithFile(level.levelDataName);
        if (data?.Flock == null) return result;
        int flocks = Math.Min(Math.Max(data.LevelFlockCount, 0), data.Flock.Length);
        var counts = new Dictionary<int, int>();
        for (int f = 0; f < flocks; f++)
        {
            var flock = data.Flock[f];
            if (flock?.Monster_ == null) continue;
            counts.Clear();
            int n = Math.Clamp(flock.MonsterCount, 0, flock.Monster_.Length);
            for (int i = 0; i < n; i++)
            {
                int role = flock.Monster_[i];
                if (!IsMonster(role)) continue;
                counts[role] = counts.GetValueOrDefault(role) + 1;
            }
            foreach (var (role, count) in counts)
                if (!result.TryGetValue(role, out var most) || count > most) result[role] = count;
        }
        return result;
    }

    // ---- NPCs and actor resources ----

    public NpcInfo GetNpcInfoByID(uint ID) => GetData(npcinfo, "ID", ID, NpcInfo.Ctor);

    public NpcInfoArray GetNpcInfos()
    {
        var table = GetMultiConfigName(npcinfo);
        if (Serves(m_listNpcInfo, table, a => a.items[0].m_dataPtr)) return m_listNpcInfo!.Value.rows;
        var rows = new NpcInfoArray(GetConfigArray(npcinfo, NpcInfo.Creator));
        m_listNpcInfo = rows.items.Count > 0 ? (table, rows) : null;
        return rows;
    }

    public DialogueConfigArray GetDialogueConfigArray() => new(GetConfigArray("dataconfig_dialogueconfig", DialogueConfig.Creator));

    /// <summary>
    /// The resource row of an actor's role id, reached through the table of its kind: a hero's property row, an
    /// NPC's row, a mount's resource row, a pet's own id, any other id a monster's property row. The empty view when
    /// that row is missing.
    /// </summary>
    public ResConfig GetResConfigByActorID(int actorID)
    {
        uint key = unchecked((uint)actorID);
        uint resID;
        if (IsHero(actorID))
        {
            var hero = GetData("dataconfig_heroproperty", ResBinData.id, key, HeroProperty.Ctor);
            if (hero.Invalid()) return ResConfig.DummyObj;
            resID = hero.resID;
        }
        else if (IsNpc(actorID))
        {
            var npc = GetNpcInfoByID(key);
            if (npc.Invalid()) return ResConfig.DummyObj;
            resID = npc.ResID;
        }
        else if (IsRide(actorID))
        {
            var ride = GetData("dataconfig_rideres", "ResID", key, rideres.Ctor);
            if (ride.Invalid()) return ResConfig.DummyObj;
            resID = ride.ResID;
        }
        else if (IsPet(actorID)) resID = key;
        else
        {
            var monster = GetData("dataconfig_monsterproperty", ResBinData.id, key, MonsterProperty.Ctor);
            if (monster.Invalid()) return ResConfig.DummyObj;
            resID = monster.resID;
        }
        return GetData("dataconfig_resconfig", "ResID", resID, ResConfig.Ctor);
    }

    // role id ranges: lower bound inclusive, upper exclusive
    static bool IsHero(int id) => id >= 100000 && id < 200000;
    internal static bool IsMonster(int id) => id >= 200000 && id < 300000;
    static bool IsRide(int id) => id >= 500000 && id < 600000;
    static bool IsPet(int id) => id >= 700000 && id < 800000;
    static bool IsNpc(int id) => id >= 900000 && id < 1000000;

    // ---- fish ----

    public FishConfig GetFishConfigByID(uint id) => GetData("dataconfig_fishconfig", "FishID", id, FishConfig.Ctor);

    public FishGroup GetFishGroupConfigByID(uint id) => GetData("dataconfig_fishgroup", "ID", id, FishGroup.Ctor);
}
