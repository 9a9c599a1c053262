/*
 * Checks the rules that read level tables: LevelRules for switches, names and monster caps,
 * JumpPointRules for jump points, and LevelAssetEntry for preload and resident asset lists. Most
 * tests load rows through a TableKit, fetch the row from ResBinData and hand it to the rules.
 * DummyObj rows stand for a missing level or jump point, so the rules must give harmless defaults
 * for them. Parsing an entry, numbering resident lists and finding the start of a jump need no
 * tables and run without a kit.
 */
using System.Numerics;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.world;

public class LevelRulesTests
{
    /// <summary>
    /// Loads a single level with id 1; columns left out of the row show how the rules treat unset
    /// values.
    /// </summary>
    static LevelConfig Level(TableKit kit, string row)
    {
        kit.LoadRows(typeof(LevelConfig), "id=1 " + row);
        return ResBinData.Instance.GetLevelInfoByID(1);
    }

    /// <summary>
    /// The third row moves the columns to neighbouring values, and its switches turn off. PkField
    /// shows a threshold rather than one value: 0 and 1 are no PK scene, 2 and the largest uint
    /// are. A lock range that is not set becomes 10000, while a negative one passes through
    /// unchanged.
    /// </summary>
    public static TheoryData<string, string> LevelCases => new()
    {
        // columns, then: map type, outdoor, single, peace, pk, control resistance, majorization, clone mode, pvp clone, lock range
        { "", "0 False False False False False False 0 False 10000" },
        { "levelType=16 MapType=2 PkType=1 PkField=2 CtrlResistance=1 levelMajorization=1 clonedType=2 autoFightLockRange=25", "2 True True True True True True 2 True 25" },
        { "levelType=15 MapType=3 PkType=2 PkField=1 CtrlResistance=2 levelMajorization=2 clonedType=1 autoFightLockRange=-3", "3 False False False False False False 1 False -3" },
        { "MapType=-1 PkField=4294967295", "-1 False False False True False False 0 False 10000" },
    };

    /// <summary>
    /// Puts the results into one string, in the order given above LevelCases. A rule added or moved
    /// here changes the expected strings there and in the test without a level.
    /// </summary>
    static string Describe(LevelConfig l) => string.Join(" ", LevelRules.GetMapType(l), LevelRules.IsOutDoorScene(l), LevelRules.IsSingleMap(l),
        LevelRules.IsPeaceMap(l), LevelRules.IsPkScene(l), LevelRules.IsCtrlResistanceMap(l), LevelRules.GetlevelMajorization(l),
        LevelRules.GetFenShenMode(l), LevelRules.IsPVPFenShen(l), LevelRules.AutoFightLockRange(l));

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void LevelSwitchesReadTheirColumns(string row, string expected)
    {
        using var kit = new TableKit();
        Assert.Equal(expected, Describe(Level(kit, row)));
    }

    [Fact]
    public void WithoutALevelEverySwitchIsOff()
    {
        // Differs from an empty row only in the map type, which is -1 instead of 0.
        Assert.Equal("-1 False False False False False False 0 False 10000", Describe(LevelConfig.DummyObj));
        Assert.Null(LevelRules.SceneMusicPath(LevelConfig.DummyObj));
        // Without a level no monsters may be added, even with none living.
        Assert.Equal(0, LevelRules.MonstersAllowed(LevelConfig.DummyObj, 0));
    }

    /// <summary>
    /// Level 2 has no music name and gives null, not a bare "Sound/" prefix.
    /// </summary>
    [Fact]
    public void MusicAndLevelDataAreNamedFromTheLevel()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(LevelConfig), "id=1 strMscName=town levelDataName=town_01", "id=2");
        Assert.Equal("Sound/town", LevelRules.SceneMusicPath(ResBinData.Instance.GetLevelInfoByID(1)));
        Assert.Null(LevelRules.SceneMusicPath(ResBinData.Instance.GetLevelInfoByID(2)));
        Assert.Equal("LocalConfig/SubLevelData/town_01", LevelRules.LevelDataPath(ResBinData.Instance.GetLevelInfoByID(1)));
    }

    /// <summary>
    /// The column, the scene the player comes from, and whether the special screen shows. Only a
    /// column value of 1 asks for it; 2 does not.
    /// </summary>
    public static TheoryData<uint, uint, bool> SpecialLoadingCases => new()
    {
        { 1u, 5u, true },
        { 1u, 7u, false },          // entered from a listed scene
        { 1u, 0u, true },
        { 0u, 5u, false },
        { 2u, 5u, false },
    };

    [Theory]
    [MemberData(nameof(SpecialLoadingCases))]
    public void ASpecialLoadingScreenIsNotShownAfterTheListedScenes(uint isSpecialLoading, uint previous, bool special)
    {
        using var kit = new TableKit();
        // This global row lists the scenes after which the special screen is left out, here 6 and
        // 7.
        kit.LoadRows(typeof(GlobalConfig), "id=1180009 GlobalArry=[6,7]");
        Assert.Equal(special, LevelRules.IsSpecialLoading(Level(kit, "isSpecialLoading=" + isSpecialLoading), previous));
    }

    /// <summary>
    /// No GlobalConfig row is loaded, so coming from scene 7 now shows the screen, which the listed
    /// case above forbids. A missing level still shows none.
    /// </summary>
    [Fact]
    public void WithoutTheGlobalListEverySpecialLoadingIsShown()
    {
        using var kit = new TableKit();
        Assert.True(LevelRules.IsSpecialLoading(Level(kit, "isSpecialLoading=1"), 7));
        Assert.False(LevelRules.IsSpecialLoading(LevelConfig.DummyObj, 7));
    }

    /// <summary>
    /// A selfadaption of 0 means the level has no attribute level of its own and the player's is
    /// used. The same holds when there is no level at all.
    /// </summary>
    [Theory]
    [InlineData(0u, 30u, 30u)]
    [InlineData(45u, 30u, 45u)]
    public void MonstersTakeTheLevelsOwnAttributeLevelWhenItHasOne(uint selfadaption, uint player, uint expected)
    {
        using var kit = new TableKit();
        Assert.Equal(expected, LevelRules.MonsterAttrLevel(Level(kit, "selfadaption=" + selfadaption), player));
        Assert.Equal(player, LevelRules.MonsterAttrLevel(LevelConfig.DummyObj, player));
    }

    /// <summary>
    /// Cap, living monsters, how many may be added, and whether a warning is logged. 10 - 3 leaves
    /// 7, and 12 living gives 0, not -2. A negative living count is taken as 0, so the result is 10
    /// and not 12. A cap of 0 allows none, and a remainder too large for an int is held at
    /// int.MaxValue. The warning comes only when nothing may be added.
    /// </summary>
    public static TheoryData<uint, int, int, bool> CapCases => new()
    {
        { 10u, 3, 7, false },
        { 10u, 10, 0, true },
        { 10u, 12, 0, true },
        { 10u, -2, 10, false },
        { 0u, 0, 0, true },
        { 4294967295u, 0, int.MaxValue, false },
    };

    [Theory]
    [MemberData(nameof(CapCases))]
    public void ACappedBatchAddsUpToTheCap(uint cap, int living, int allowed, bool warned)
    {
        using var kit = new TableKit();
        var level = Level(kit, "allowMaxMonster=" + cap);
        Assert.Equal(allowed, LevelRules.MonstersAllowed(level, living));
        Assert.Equal(warned, kit.Engine.Log.Messages.Any(m => m.message.Contains("allow max monster:" + cap)));
    }

    [Fact]
    public void ReleaseBuildsDoNotWarnOfTheCap()
    {
        using var kit = new TableKit();
        // Must be set before the rule runs. It silences the warning only: with 2 of 2 living the
        // result is still 0.
        kit.Host.IsReleaseVer = true;
        Assert.Equal(0, LevelRules.MonstersAllowed(Level(kit, "allowMaxMonster=2"), 2));
        Assert.DoesNotContain(kit.Engine.Log.Messages, m => m.message.Contains("allow max monster:"));
    }

    // ---- jump points ----

    [Fact]
    public void JumpPointsPlaceTheirTriggerAndSkipMalformedLandings()
    {
        using var kit = new TableKit();
        // Landing entries need exactly three values, so those with two, four or none are skipped
        // and two of the five remain, in their order. Values are in hundredths: -250 becomes -2.5
        // and the radius 150 becomes 1.5.
        kit.LoadRows(typeof(LevelJumpPoint),
            "id=1 pos=[100,-250,300] redius=150 aimPositionList=[{[1,2]},{[100,200,300]},{[1,2,3,4]},{[]},{[-100,0,50]}]",
            "id=2 pos=[100,200] aimPositionList=[{[1,2]},{[1,2,3,4]}]",
            "id=3 pos=[1,2,3,4]");
        var store = ResBinData.Instance;
        var one = store.GetLevelJumpPointID(1);
        Assert.Equal(new Vector3(1f, -2.5f, 3f), JumpPointRules.Position(one));
        Assert.Equal(1.5f, JumpPointRules.Radius(one));
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(-1, 0, 0.5f) }, JumpPointRules.LandingPoints(one));
        // a position of other than three values stands for the origin; with no landing point left there is no jump
        Assert.Equal(Vector3.Zero, JumpPointRules.Position(store.GetLevelJumpPointID(2)));
        Assert.Equal(Vector3.Zero, JumpPointRules.Position(store.GetLevelJumpPointID(3)));
        Assert.Empty(JumpPointRules.LandingPoints(store.GetLevelJumpPointID(2)));
        Assert.Empty(JumpPointRules.LandingPoints(LevelJumpPoint.DummyObj));
        Assert.Equal(Vector3.Zero, JumpPointRules.Position(LevelJumpPoint.DummyObj));
    }

    /// <summary>
    /// Actor position and expected start. (2, 2) lies about 2.83 away and stays, and exactly 3
    /// still counts as near. (3, 0.1) is just beyond, so the start moves to the jump point but
    /// keeps the actor's height of 9.
    /// </summary>
    public static TheoryData<Vector3, Vector3> StartCases => new()
    {
        // within 3 units across the ground the actor stays; the height never counts
        { new Vector3(2, 50, 2), new Vector3(2, 50, 2) },
        { new Vector3(3, 9, 0), new Vector3(3, 9, 0) },
        { new Vector3(3, 9, 0.1f), new Vector3(0, 9, 0) },
        { new Vector3(-4, -1, 0), new Vector3(0, -1, 0) },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void AJumpStartsFromItsPointWhenTheActorStandsTooFar(Vector3 actor, Vector3 expected)
    {
        // The jump point is the origin, so the actor's own X and Z give the distance.
        Assert.Equal(expected, JumpPointRules.StartFrom(actor, Vector3.Zero));
    }

    // ---- asset list entries ----

    public static TheoryData<string, string, LevelAssetKind> EntryCases => new()
    {
        { "fx/a", "fx/a", LevelAssetKind.SceneObject },
        { "tex/b|t2d", "tex/b", LevelAssetKind.Texture },
        { "c|anim", "c", LevelAssetKind.AnimationClip },
        { "c|animator", "c", LevelAssetKind.AnimatorController },
        { "d|ebt", "d", LevelAssetKind.BehaviourTree },
        { "e|mat", "e", LevelAssetKind.Material },
        { "f|audio", "f", LevelAssetKind.Audio },
        { "g|T2D", "g", LevelAssetKind.SceneObject },
        { "h|", "h", LevelAssetKind.SceneObject },
        { "i|mat|x", "i", LevelAssetKind.Material },
    };

    /// <summary>
    /// The text before the first "|" is the path, the part after it names the kind, and a third
    /// part is ignored. Matching is case-sensitive, so "T2D" counts as unknown and, like an empty
    /// or missing postfix, gives SceneObject.
    /// </summary>
    [Theory]
    [MemberData(nameof(EntryCases))]
    public void EntriesNameTheirKindByPostfix(string entry, string path, LevelAssetKind kind)
    {
        Assert.Equal(kind, LevelAssetEntry.Parse(entry, out var p));
        Assert.Equal(path, p);
    }

    [Fact]
    public void PreloadingLeavesAudioOutWithAnError()
    {
        using var kit = new TableKit();
        // The level names its list only by number; 14 leads to the LevelUISet row with the
        // entries.
        kit.LoadRows(typeof(LevelConfig), "id=1 assetPathIdList=[14]");
        kit.LoadRows(typeof(LevelUISet), "assetPathListId=14 assetPathList=[\"a|t2d\",\"b|audio\",\"c\"]");
        var entries = LevelAssetEntry.ForPreload(ResBinData.Instance.GetPreloadAssetsByID(1));
        // The remaining entries keep their order, and the error quotes the whole dropped entry,
        // postfix included.
        Assert.Equal(new[] { ("a", LevelAssetKind.Texture), ("c", LevelAssetKind.SceneObject) }, entries);
        Assert.Contains(kit.Engine.Log.Errors, e => e.Contains("b|audio"));
    }

    /// <summary>
    /// Numbers start at 1 and go in pairs, so 7 and 8 are both audio. Running from 0 to 14 also
    /// covers the values outside the range, 0 below and 13 and 14 above, which give null.
    /// </summary>
    [Fact]
    public void ResidentListsHoldTwoListsOfEachKind()
    {
        var kinds = Enumerable.Range(0, 15).Select(i => LevelAssetEntry.ResidentListKind((uint)i)).ToArray();
        Assert.Equal(new LevelAssetKind?[]
        {
            null,
            LevelAssetKind.SceneObject, LevelAssetKind.SceneObject,
            LevelAssetKind.AnimatorController, LevelAssetKind.AnimatorController,
            LevelAssetKind.Texture, LevelAssetKind.Texture,
            LevelAssetKind.Audio, LevelAssetKind.Audio,
            LevelAssetKind.AnimationClip, LevelAssetKind.AnimationClip,
            LevelAssetKind.BehaviourTree, LevelAssetKind.BehaviourTree,
            null, null,
        }, kinds);
    }
}
