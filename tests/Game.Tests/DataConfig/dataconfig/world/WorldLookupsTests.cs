/*
 * Exercises the store's lookups for levels, jump points, preload lists, NPCs, actor resources and
 * fish against small tables written as text. The constructor puts fakes for level data and the
 * review environment into the static WorldTableHooks, and Dispose takes them out again, so a test
 * can steer both and see which level data files were asked for. A typical test loads rows, calls
 * the store and compares the answer, including what comes back for a missing row. Several also pin
 * whether a whole table is kept between calls and when the kept one is given up.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.world;

/// <summary>The store's level, jump point, preload, NPC, actor resource and fish lookups.</summary>
public sealed class WorldLookupsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the tables, the recorded
    /// file names and the review flags start afresh every time.
    /// </summary>
    readonly TableKit _kit = new();
    readonly FakeLevelData _levels = new();
    readonly FakeReviewEnv _review = new();

    /// <summary>
    /// Field initialisers run before this body, so the kit already exists when the hooks are set.
    /// No scene is set here; a test that needs one does so itself.
    /// </summary>
    public WorldLookupsTests()
    {
        WorldTableHooks.LevelData = _levels;
        WorldTableHooks.ReviewEnv = _review;
    }

    /// <summary>
    /// The hooks are static and would outlive this instance, carrying its fakes into other tests,
    /// so they are reset before the kit goes.
    /// </summary>
    public void Dispose()
    {
        WorldTableHooks.Reset();
        _kit.Dispose();
    }

    static ResBinData Store => ResBinData.Instance;

    /// <summary>
    /// Both flags start as false, which means the main level table unless a test says otherwise.
    /// </summary>
    sealed class FakeReviewEnv : IReviewEnvCheck
    {
        public bool Check, MCheck;
        public bool IsIosCheckEnv() => Check;
        public bool IsIosM_CheckEnv() => MCheck;
    }

    /// <summary>
    /// Answers from a dictionary and notes every name in the order asked. An unknown name gives
    /// null, which stands for a level without data, and the record lets a test prove that no file
    /// was asked for.
    /// </summary>
    sealed class FakeLevelData : ILevelDataReader
    {
        public readonly Dictionary<string, LevelDataRoles> Files = new();
        public readonly List<string> Asked = new();

        public LevelDataRoles? CreateLevelObjectWithFile(string levelDataName)
        {
            Asked.Add(levelDataName);
            return Files.GetValueOrDefault(levelDataName);
        }
    }

    sealed class FakeScene(uint id) : ICurrentScene
    {
        public uint mSceneId => id;
    }

    /// <summary>
    /// The count is passed apart from the roles so that the two can disagree, as in Flock(10,
    /// 201001, 201001), where ten are announced and two listed.
    /// </summary>
    static LevelFlockRoles Flock(int count, params int[] roles) => new() { MonsterCount = count, Monster_ = roles };

    // ---- levels ----

    public static TheoryData<bool, bool, string> ReviewCases => new()
    {
        { false, false, "main" },
        { true, false, "review" },
        { true, true, "main" },
        { false, true, "main" },
    };

    /// <summary>
    /// Of the four flag pairs only Check without MCheck leads to the review table. Id 10 exists in
    /// both tables with different names, so the name returned tells which one was read.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReviewCases))]
    public void TheReviewEnvironmentSwitchesOnlyTheLookupById(bool check, bool mCheck, string byId)
    {
        _kit.Load("dataconfig_levelconfig", ViewKit.Source(typeof(LevelConfig), "id=10 name=main levelDataName=mainData"));
        _kit.Load("dataconfig_levelconfig_ios", ViewKit.Source(typeof(LevelConfig), "id=10 name=review levelDataName=reviewData"));
        _review.Check = check;
        _review.MCheck = mCheck;
        Assert.Equal(byId, Store.GetLevelInfoByID(10).name);
        // the monster count follows the lookup by id; the other level lookups keep to the main table
        Store.CalcMonsterListTobePreload(10);
        // The level data name shows the table as well: "reviewData" is asked for in the review
        // case and "mainData" otherwise. Exactly one request may exist by now, which makes the
        // request of the later preload call number 1 in the list.
        Assert.Equal(byId + "Data", Assert.Single(_levels.Asked));
        Assert.Equal("main", Store.GetCurLevelConfig(10).name);
        Assert.Equal("main", Assert.Single(Store.GetLevelInfoList().items).name);
        Store.GetPreloadAndPrehotAssetsByID(10);
        Assert.Equal("mainData", _levels.Asked[1]);
    }

    [Fact]
    public void TheCurrentLevelOfIdZeroIsTheCurrentScenes()
    {
        _kit.LoadRows(typeof(LevelConfig), "id=7 name=seven", "id=8 name=eight");
        Assert.True(Store.GetCurLevelConfig(0).Invalid());
        WorldTableHooks.Scene = new FakeScene(8);
        Assert.Equal("eight", Store.GetCurLevelConfig(0).name);
        Assert.Equal("seven", Store.GetCurLevelConfig(7).name);
    }

    /// <summary>
    /// The tables are loaded with one row apiece, so what is tested is a missing row and not a
    /// missing table. Single lookups answer with an invalid view and the search by level with an
    /// empty list, so callers need no null check here.
    /// </summary>
    [Fact]
    public void MissingRowsGiveEmptyViews()
    {
        _kit.LoadRows(typeof(LevelConfig), "id=1");
        _kit.LoadRows(typeof(NpcInfo), "ID=900001");
        _kit.LoadRows(typeof(FishConfig), "FishID=1");
        _kit.LoadRows(typeof(FishGroup), "ID=1");
        _kit.LoadRows(typeof(LevelJumpPoint), "id=1 LevelID=1");
        _kit.LoadRows(typeof(LevelConfigExtend), "id=1");
        Assert.True(Store.GetLevelInfoByID(2).Invalid());
        Assert.True(Store.GetNpcInfoByID(900002).Invalid());
        Assert.True(Store.GetFishConfigByID(2).Invalid());
        Assert.True(Store.GetFishGroupConfigByID(2).Invalid());
        Assert.True(Store.GetLevelJumpPointID(2).Invalid());
        Assert.True(Store.GetLevelConfigExtendByID(2).Invalid());
        Assert.Empty(Store.GetLevelJumpPointsBySceneID(2));
        // The counter-check: ids that do exist are found, so the invalid answers above do not come
        // from a lookup that always fails.
        Assert.False(Store.GetLevelInfoByID(1).Invalid());
        Assert.False(Store.GetFishGroupConfigByID(1).Invalid());
        // an empty view reads zero, "" and empty lists
        var none = Store.GetLevelInfoByID(2);
        Assert.Equal((0u, "", 0), (none.allowMaxMonster, none.sceneName, none.assetPathIdList.Count));
        Assert.Empty(kitErrors());
    }

    /// <summary>
    /// Copies the log's errors at the moment of the call; an empty result shows that misses are a
    /// normal answer and not reported.
    /// </summary>
    List<string> kitErrors() => _kit.Engine.Log.Errors.ToList();

    /// <summary>
    /// Id is unique in these rows while LevelID repeats, hence one view from the first lookup and a
    /// list from the second. Level 100 gives points 1 and 3 and skips 2. The inner lists have
    /// lengths 3 and 2, so the second aimPosition must use its own count.
    /// </summary>
    [Fact]
    public void JumpPointsAreFoundByIdAndByLevelInTableOrder()
    {
        _kit.LoadRows(typeof(LevelJumpPoint),
            "id=1 LevelID=100 pos=[100,200,300] redius=150 aimPositionList=[{[1,2,3]},{[4,5]}]",
            "id=2 LevelID=200",
            "id=3 LevelID=100");
        var point = Store.GetLevelJumpPointID(1);
        Assert.Equal((100u, 150u), (point.LevelID, point.redius));
        Assert.Equal(new[] { 100, 200, 300 }, (List<int>)point.pos);
        Assert.Equal(new[] { 4, 5 }, (List<int>)point.aimPositionList[1].aimPosition);
        Assert.Equal(new uint[] { 1, 3 }, Store.GetLevelJumpPointsBySceneID(100).Select(p => p.id));
    }

    /// <summary>
    /// NPC and level tables come back as the same object until the table is loaded again, so a
    /// change made to that object would be seen by later callers. Dialogue and level UI tables are
    /// built anew at each call.
    /// </summary>
    [Fact]
    public void WholeLevelAndNpcTablesAreKeptWhileLoaded()
    {
        // read before the tables load: nothing is kept, so the later load is seen
        Assert.Empty(Store.GetNpcInfos().items);
        // These early calls matter: if the empty answer were kept, the rows loaded next would stay
        // unseen.
        Assert.Empty(Store.GetLevelInfoList().items);
        _kit.LoadRows(typeof(LevelConfig), "id=1", "id=2");
        _kit.LoadRows(typeof(NpcInfo), "ID=900001");
        _kit.LoadRows(typeof(LevelUISet), "assetPathListId=1");
        _kit.LoadRows(typeof(DialogueConfig), "ID=1");
        var npcs = Store.GetNpcInfos();
        var levels = Store.GetLevelInfoList();
        Assert.Single(npcs.items);
        Assert.Equal(2, levels.items.Count);
        Assert.Same(npcs, Store.GetNpcInfos());
        Assert.Same(levels, Store.GetLevelInfoList());
        Assert.NotSame(Store.GetDialogueConfigArray(), Store.GetDialogueConfigArray());
        Assert.NotSame(Store.GetLevelUISetArray(), Store.GetLevelUISetArray());
        Assert.Single(Store.GetLevelUISetArray().items);
        // a new parse of the table replaces what was kept
        _kit.LoadRows(typeof(NpcInfo), "ID=900001", "ID=900002");
        Assert.Equal(2, Store.GetNpcInfos().items.Count);
    }

    // ---- preload lists ----

    [Fact]
    public void ResidentListsAreTrimmedWithoutBlanks()
    {
        // The doubled backslash reaches the table text as an escape and is read as a tab. List 1
        // thus holds "a" between tabs, a blank, "b|t2d" and "a" again: the tabs are trimmed off,
        // the blank is dropped and the repeat stays. List 2 has nothing but blanks and comes out
        // empty, just like list 3, which has no row.
        _kit.LoadRows(typeof(LevelUISet),
            "assetPathListId=1 assetPathList=[\"\\ta\\t\",\"\",\"b|t2d\",\"\\ta\\t\"]",
            "assetPathListId=2 assetPathList=[\"\\t\",\"\"]");
        Assert.Equal(new[] { "a", "b|t2d", "a" }, Store.GetImmortalAssetList(1));
        Assert.Empty(Store.GetImmortalAssetList(2));
        Assert.Empty(Store.GetImmortalAssetList(3));
    }

    /// <summary>
    /// Level 1 names list 7, which has no row, and has its lists 6 and 5 in falling order; list "b"
    /// appears in both 5 and 6. Level 2 has neither warm-up lists nor a level data name.
    /// </summary>
    void LoadPreloadTables()
    {
        _kit.LoadRows(typeof(LevelConfig),
            "id=1 assetPathIdList=[5,7] prehotAssetPathIdList=[6,5] levelDataName=one",
            "id=2 assetPathIdList=[5,6]");
        _kit.LoadRows(typeof(LevelUISet),
            "assetPathListId=5 assetPathList=[\"\\ta\\t\",\"\",\"b\"]",
            "assetPathListId=6 assetPathList=[\"b\",\"c|anim\"]");
    }

    /// <summary>
    /// Level 1 preloads 5 and 7, and as 7 has no row the result is just list 5: a, b. The second
    /// lookup follows prehotAssetPathIdList=[6,5] in that order, giving b, c|anim and then a, b;
    /// the paths of assetPathIdList are not added again. An unknown level gives an empty list
    /// without a request for level data.
    /// </summary>
    [Fact]
    public void PreloadListsFollowTheLevelsListNumbers()
    {
        LoadPreloadTables();
        Assert.Equal(new[] { "a", "b" }, Store.GetPreloadAssetsByID(1));
        // the same path in two lists comes twice
        Assert.Equal(new[] { "a", "b", "b", "c|anim" }, Store.GetPreloadAssetsByID(2));
        Assert.Empty(Store.GetPreloadAssetsByID(3));
        Assert.Empty(Store.GetPreloadAndPrehotAssetsByID(3));
        Assert.Empty(_levels.Asked);
        // without level data only the lists count
        Assert.Equal(new[] { "b", "c|anim", "a", "b" }, Store.GetPreloadAndPrehotAssetsByID(1));
        Assert.Equal("one", Assert.Single(_levels.Asked));
    }

    /// <summary>
    /// 201001 leads to resource 1 and so to m1, once, although it is listed three times. 201002 has
    /// a blank file, 201003 points to resource 99 without a row, and 201004 has no property row, so
    /// these add nothing. 900001 gives n3 once despite standing in both lists, and 900002 has a
    /// resource row without a file.
    /// </summary>
    [Fact]
    public void WarmUpListAddsEachRolesResourceOnce()
    {
        LoadPreloadTables();
        _kit.LoadRows(typeof(MonsterProperty), "id=201001 resID=1", "id=201002 resID=2", "id=201003 resID=99");
        _kit.LoadRows(typeof(NpcInfo), "ID=900001 ResID=3", "ID=900002 ResID=4");
        _kit.LoadRows(typeof(ResConfig), "ResID=1 szResFile=m1", "ResID=2 szResFile=\\t", "ResID=3 szResFile=n3", "ResID=4");
        // The key must equal the level row's levelDataName, "one", or the reader answers null and
        // the role part of the list is missing.
        _levels.Files["one"] = new LevelDataRoles
        {
            SceneMonsters = new[] { 201001, 900001, 201001, 201002, 201003, 201004 },
            LevelNpcs = new[] { 900001, 900002, 201001 },
        };
        // monsters first, then NPCs; a blank or missing resource file adds nothing
        Assert.Equal(new[] { "b", "c|anim", "a", "b", "m1", "n3" }, Store.GetPreloadAndPrehotAssetsByID(1));
    }

    /// <summary>
    /// Unlike the other path lists, these come back untrimmed and with their blanks, and a scene
    /// without a row gives null instead of an empty list, so callers have to check for it.
    /// </summary>
    [Fact]
    public void SceneObjectListsAreReturnedAsListedOrNull()
    {
        _kit.LoadRows(typeof(LevelPrefabsSet), "sceneName=s1 assetPrefabPathList=[\"\\ta\",\"\"] assetsToLoadAfterLoadingScene=[\"x\"]");
        Assert.Equal(new[] { "\ta", "" }, Store.GetPreloadAssetGOListInfoByName("s1"));
        Assert.Equal(new[] { "x" }, Store.GetAssetsToLoadAfterLoadingScene("s1"));
        Assert.Null(Store.GetPreloadAssetGOListInfoByName("s2"));
        Assert.Null(Store.GetAssetsToLoadAfterLoadingScene("s2"));
    }

    // ---- monsters to create ahead ----

    public static TheoryData<string, LevelDataRoles?, Dictionary<int, int>> MonsterCountCases => new()
    {
        {
            "two flocks: the most of each monster in one flock; NPCs are not counted",
            new LevelDataRoles { LevelFlockCount = 2, Flock = new[] { Flock(3, 201001, 201001, 900001), Flock(2, 201001, 201002) } },
            new() { [201001] = 2, [201002] = 1 }
        },
        {
            "only the first MonsterCount monsters of a flock take part",
            new LevelDataRoles { LevelFlockCount = 1, Flock = new[] { Flock(1, 201001, 201001, 201002) } },
            new() { [201001] = 1 }
        },
        {
            "a count beyond the flock's list reads the list only",
            new LevelDataRoles { LevelFlockCount = 1, Flock = new[] { Flock(10, 201001, 201001) } },
            new() { [201001] = 2 }
        },
        {
            "a negative count reads nothing",
            new LevelDataRoles { LevelFlockCount = 1, Flock = new[] { Flock(-1, 201001) } },
            new()
        },
        {
            "a flock count beyond the flocks reads the flocks there are",
            new LevelDataRoles { LevelFlockCount = 5, Flock = new[] { Flock(1, 201001) } },
            new() { [201001] = 1 }
        },
        {
            "role ids at the edges of the monster range",
            new LevelDataRoles { LevelFlockCount = 1, Flock = new[] { Flock(4, 199999, 200000, 299999, 300000) } },
            new() { [200000] = 1, [299999] = 1 }
        },
        { "no level data", null, new() },
    };

    /// <summary>
    /// In the first case 201001 stands twice in one flock and once in the other. The answer is 2,
    /// the larger of the two, and not the sum 3; 201002 is in one flock only and counts 1. NPC
    /// 900001 is left out because its id lies outside 200000 to 299999.
    /// </summary>
    [Theory]
    [MemberData(nameof(MonsterCountCases))]
    public void MonstersToCreateAheadAreTheMostInOneFlock(string why, LevelDataRoles? data, Dictionary<int, int> expected)
    {
        _kit.LoadRows(typeof(LevelConfig), "id=1 levelDataName=one");
        // A case without data registers no file, so the fake reader gives null for "one".
        if (data != null) _levels.Files["one"] = data;
        // Dictionaries promise no order, so both sides are sorted by monster id before they are
        // compared. The case's description is shown when it fails.
        Assert.True(expected.OrderBy(p => p.Key).SequenceEqual(Store.CalcMonsterListTobePreload(1).OrderBy(p => p.Key)), why);
    }

    /// <summary>
    /// The level row supplies the file name, so without a row the count ends early: the result is
    /// empty and the reader is never asked.
    /// </summary>
    [Fact]
    public void ALevelWithoutARowCountsNoMonsters()
    {
        _kit.LoadRows(typeof(LevelConfig), "id=1 levelDataName=one");
        Assert.Empty(Store.CalcMonsterListTobePreload(2));
        Assert.Empty(_levels.Asked);
    }

    [Fact]
    public void WithTheFileReaderAMissingLevelDataFileYieldsNothingAndSaysSo()
    {
        // the missing file is told in development builds
        _kit.Engine.Manifest("{\"IsReleaseVer\":false}");
        // Takes out the fakes that the constructor set, so the following calls go through the
        // default file reader. The manifest has been set to a development build before that, which
        // the expected message depends on.
        WorldTableHooks.Reset();
        LoadPreloadTables();
        // The path lists still come through when the level data cannot be read; just the roles'
        // resources are absent. The level row itself stays readable too.
        Assert.Equal(new[] { "b", "c|anim", "a", "b" }, Store.GetPreloadAndPrehotAssetsByID(1));
        Assert.Empty(Store.CalcMonsterListTobePreload(1));
        Assert.Contains(_kit.Engine.Log.Messages, m => m.message.Contains("can find config:LocalConfig/SubLevelData/one"));
        Assert.False(Store.GetLevelInfoByID(1).Invalid());
    }

    // ---- actor resources ----

    void LoadActorTables()
    {
        // The ids sit on the edges of their ranges, 100000 and 199999 for heroes, 900000 and
        // 999999 for NPCs. NPC 999999 points to resource 404, which has no row.
        _kit.LoadRows(typeof(HeroProperty), "id=100000 resID=1", "id=199999 resID=2");
        _kit.LoadRows(typeof(NpcInfo), "ID=900000 ResID=3", "ID=999999 ResID=404");
        _kit.LoadRows(typeof(rideres), "ResID=500001 UIScale=5");
        // Monster ids are unsigned in the table, so actor -5 is stored as 4294967291, which is
        // 4294967296 - 5. The row for 700000 is a decoy: it would lead to "hero", while the pet
        // lookup must give "pet".
        _kit.LoadRows(typeof(MonsterProperty), "id=200000 resID=6", "id=300000 resID=7", "id=0 resID=8", "id=4294967291 resID=9", "id=700000 resID=1");
        _kit.LoadRows(typeof(ResConfig), "ResID=1 szResFile=hero", "ResID=2 szResFile=hero2", "ResID=3 szResFile=npc",
            "ResID=500001 szResFile=mount", "ResID=700000 szResFile=pet", "ResID=6 szResFile=monster", "ResID=7 szResFile=other",
            "ResID=8 szResFile=zero", "ResID=9 szResFile=negative");
    }

    public static TheoryData<int, string?> ActorResourceCases => new()
    {
        { 100000, "hero" },
        { 199999, "hero2" },
        { 100001, null },           // hero without a property row
        { 900000, "npc" },
        { 999999, null },           // NPC whose resource id names no resource row
        { 900001, null },           // NPC without a row
        { 500001, "mount" },        // a mount's resource row is keyed by its own id
        { 500002, null },
        { 700000, "pet" },          // a pet's id is its resource id, whatever the monster table says
        { 700001, null },
        { 200000, "monster" },
        { 300000, "other" },        // every other id is looked up as a monster
        { 0, "zero" },
        { -5, "negative" },         // with the same 32 bits
        { 1000000, null },
    };

    /// <summary>
    /// Heroes, NPCs and monsters take two steps, first their own row for a resource id and then the
    /// resource row; a break at either step gives an invalid view. Mount 500002 and pet 700001 fail
    /// because they have no row of their own. None of these misses may log an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(ActorResourceCases))]
    public void ActorResourcesAreFoundThroughTheTableOfTheirKind(int actorID, string? file)
    {
        LoadActorTables();
        var res = Store.GetResConfigByActorID(actorID);
        Assert.Equal(file == null, res.Invalid());
        if (file != null) Assert.Equal(file, res.szResFile);
        Assert.Empty(kitErrors());
    }

    // ---- fish ----

    [Fact]
    public void FishSchoolsAndKindsAreFoundByTheirKeys()
    {
        // The school's FishID is the key into the second table: school 3 names fish 12, which is
        // the carp and not the first row. Positions are signed, so -200 and -100 must survive in
        // the plain list and in the nested one.
        _kit.LoadRows(typeof(FishGroup), "ID=3 FishID=12 FishNum=[10,15,15] RootPos=[100,-200,300] PosList=[{[0,0,0]},{[100,0,-100]}]");
        _kit.LoadRows(typeof(FishConfig), "FishID=11 FishTag=BigFish", "FishID=12 Path=fish/carp FishTag=SmallFish");
        var group = Store.GetFishGroupConfigByID(3);
        var fish = Store.GetFishConfigByID(group.FishID);
        Assert.Equal(("fish/carp", "SmallFish"), (fish.Path, fish.FishTag));
        Assert.Equal(new uint[] { 10, 15, 15 }, (List<uint>)group.FishNum);
        Assert.Equal(new[] { 100, -200, 300 }, (List<int>)group.RootPos);
        Assert.Equal(new[] { 100, 0, -100 }, (List<int>)group.PosList[1].Pos);
        // a school level past the list is the array's out-of-range answer
        Assert.Equal(0u, group.FishNum[3]);
    }

    /// <summary>
    /// NPC 900001 has a row in both tables, so the name shows which was read. The fish row exists
    /// in the English table alone, so finding it proves that this lookup follows the language too.
    /// </summary>
    [Fact]
    public void LookupsReadTheCurrentLanguagesTables()
    {
        _kit.LoadRows(typeof(NpcInfo), "ID=900001 Name=main");
        _kit.Load("dataconfig_npcinfo__en", ViewKit.Source(typeof(NpcInfo), "ID=900001 Name=english"));
        _kit.Load("dataconfig_fishconfig__en", ViewKit.Source(typeof(FishConfig), "FishID=1 Name=carp"));
        _kit.Host.CurrLang = Zorv.EnumLang.en;
        Assert.Equal("english", Store.GetNpcInfoByID(900001).Name);
        Assert.Equal("carp", Store.GetFishConfigByID(1).Name);
    }

    // a whole table kept in one language is not handed out in another
    [Fact]
    public void KeptTablesFollowTheLanguage()
    {
        _kit.LoadRows(typeof(NpcInfo), "ID=900001 Name=main");
        _kit.Load("dataconfig_npcinfo__en", ViewKit.Source(typeof(NpcInfo), "ID=900001 Name=english"));
        _kit.LoadRows(typeof(LevelConfig), "id=1 name=main");
        _kit.Load("dataconfig_levelconfig__en", ViewKit.Source(typeof(LevelConfig), "id=1 name=english"));
        // Reading both tables first makes the store keep them in the main language. Without this
        // step the English reads below would prove nothing about a kept table.
        var mainNpcs = Store.GetNpcInfos();
        Assert.Equal("main", Store.GetLevelInfoList().items[0].name);
        _kit.Host.CurrLang = Zorv.EnumLang.en;
        Assert.Equal("english", Store.GetNpcInfos().items[0].Name);
        Assert.Equal("english", Store.GetLevelInfoList().items[0].name);
        _kit.Host.CurrLang = Zorv.EnumLang.cn;
        Assert.Equal("main", Store.GetNpcInfos().items[0].Name);
        // Back in the first language the content is right again, but the object is a new one:
        // changing the language gives up what was kept, so a reference held across the change is
        // no longer the store's own.
        Assert.NotSame(mainNpcs, Store.GetNpcInfos());
    }
}
