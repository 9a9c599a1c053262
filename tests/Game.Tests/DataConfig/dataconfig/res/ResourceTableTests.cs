/*
 * Checks lookups in the resource tables, above all what comes back when a row is missing, doubled
 * or only partly filled. A test makes a TableKit, loads rows written as text into one or more
 * tables, and then asks either the store itself or ResourceRules, which gets the store as an
 * argument. The answers depend on what the kit has loaded so far, so the order of loading and
 * asking matters, most of all where a table is loaded twice or the language changes.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;
using Zorv;

namespace Game.Tests.dataconfig.res;

public class ResourceTableTests
{
    /// <summary>
    /// Fetched from ResBinData at each use, so no test holds on to a store from before its kit was
    /// made.
    /// </summary>
    static IResBinData Store => ResBinData.Instance;

    /// <summary>
    /// 150 gives 1.5. A scale of 0 gives 1 instead of a model of no size, and so does ID 3, which
    /// has no row. The final count shows that asking for a missing ID adds nothing to the table.
    /// </summary>
    [Fact]
    public void ModelScaleIsInHundredthsWithZeroAndNoRowMeaningOne()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(ResConfig), "ResID=1 Scale=150 szResFile=Model/a", "ResID=2 Scale=0");
        Assert.Equal(1.5f, ResourceRules.Scale(Store.GetResConfigByID(1)));
        Assert.Equal(1f, ResourceRules.Scale(Store.GetResConfigByID(2)));
        Assert.Equal(1f, ResourceRules.Scale(Store.GetResConfigByID(3)));
        Assert.Equal(2, Store.GetResConfigArray().items.Count);
    }

    /// <summary>
    /// An unknown actor gives null, not an empty path, so callers have to check for it.
    /// </summary>
    [Fact]
    public void AnActorWithoutAResourceRowHasNoAssetPathAndAWarning()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(ResConfig), "ResID=700001 szResFile=Model/pet");
        // a pet's own id is its resource id
        Assert.Equal("Model/pet", ResourceRules.AssetPathOfActor(700001, Store));
        Assert.Null(ResourceRules.AssetPathOfActor(700002, Store));
        Assert.True(kit.Engine.Log.Contains("Cannot find ResConfig for Actor ID:700002"));
    }

    /// <summary>
    /// Level, scene, and the expected assets joined by commas; an empty string means no assets.
    /// </summary>
    public static TheoryData<uint, uint, string> PreloadCases => new()
    {
        // levels 10 to 20 are held by both rows: the later one wins
        { 15, 1, "late1" },
        // listed as they are: an empty entry stays (the preloader skips it)
        { 5, 1, "early1,,early1b" },
        // the row of the level has no entry for the scene
        { 15, 2, "" },
        // range ends are inclusive
        { 20, 1, "late1" },
        { 30, 1, "late1" },
        { 31, 1, "" },
    };

    [Theory]
    [MemberData(nameof(PreloadCases))]
    public void ThePreloadListIsTheSceneEntryOfTheLastRowForTheLevel(uint level, uint scene, string assets)
    {
        using var kit = new TableKit();
        // The row is chosen by level before the scene is looked at: level 15 takes the second row,
        // so "early2" for scene 2 in the first row is not used as a fallback. Within a row the
        // first entry of a scene counts, which is why "second" never turns up.
        kit.LoadRows(typeof(DiffPreLoad),
            "minLvl=1 maxLvl=20 SceneInfo=[{1,[\"early1\",\"\",\"early1b\"]},{2,[\"early2\"]}]",
            "minLvl=10 maxLvl=30 SceneInfo=[{1,[\"late1\"]},{1,[\"second\"]}]");
        Assert.Equal(assets, string.Join(",", Store.GetDiffPreloadReourceStrings(level, scene)));
    }

    [Fact]
    public void ThePreloadTableIsKeptWhileLoadedAndAskedAgainWhileMissing()
    {
        using var kit = new TableKit();
        // Asked before any rows are loaded: the empty answer must not be kept, or the row loaded
        // next would stay unseen.
        Assert.Empty(Store.GetDiffPreLoadArray().items);
        kit.LoadRows(typeof(DiffPreLoad), "minLvl=1 maxLvl=2");
        var first = Store.GetDiffPreLoadArray();
        Assert.Single(first.items);
        // Compares references, not contents: a loaded table is handed out again without being
        // built anew.
        Assert.Same(first.items, Store.GetDiffPreLoadArray().items);
        // Loading again must replace the kept table, or the count would still be 1.
        kit.LoadRows(typeof(DiffPreLoad), "minLvl=1 maxLvl=2", "minLvl=3 maxLvl=4");
        Assert.Equal(2, Store.GetDiffPreLoadArray().items.Count);
    }

    [Fact]
    public void ScenesListedForALevelLoadAlongsideItAndTheLowestPriorityUnloadsFirst()
    {
        using var kit = new TableKit();
        // Level 4 has the largest uint as its priority, for the case below where no priority can
        // be lower than the start of the search.
        kit.LoadRows(typeof(DyLoading), "LevelId=1 ListId=[5,6] Priority=30", "LevelId=2 Priority=10", "LevelId=3 Priority=10", "LevelId=4 Priority=4294967295");
        Assert.True(ResourceRules.IsLoadedAlongside(1, 6, Store));
        Assert.False(ResourceRules.IsLoadedAlongside(1, 7, Store));
        Assert.False(ResourceRules.IsLoadedAlongside(9, 5, Store));
        // The answer is a position in the array, not a level ID. Level 9 has no row and null is
        // passed over, level 1 has priority 30, and levels 2 and 3 share 10, so the earlier of the
        // two wins at position 3.
        Assert.Equal(3, ResourceRules.SceneToUnload(new uint?[] { 9, 1, null, 2, 3 }, Store));
        // the largest priority is never below the starting value: the first scene
        Assert.Equal(0, ResourceRules.SceneToUnload(new uint?[] { 9, 4 }, Store));
        // no loaded level has a row: the first scene
        Assert.Equal(0, ResourceRules.SceneToUnload(new uint?[] { null, 8, 9 }, Store));
        // With no scenes there is no valid position, so -1 is returned; callers must test for it
        // before indexing.
        Assert.Equal(-1, ResourceRules.SceneToUnload(Array.Empty<uint?>(), Store));
    }

    /// <summary>
    /// Platform, channel, network state and the expected number of downloads. Platform 2 has no
    /// "xiaomi" row, so that channel falls back there although it has rows on platform 1.
    /// </summary>
    public static TheoryData<uint, string, uint, uint> DownloadCases => new()
    {
        { 1, "xiaomi", 1, 3 },
        // a channel without rows takes the "test" row of the platform and network state
        { 1, "huawei", 1, 4 },
        { 2, "xiaomi", 1, 5 },
        // neither: 6 on Android, 0 elsewhere
        { 1, "huawei", 1000, 6 },
        { 2, "xiaomi", 0, 0 },
        { 0, "pc", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(DownloadCases))]
    public void SilentDownloadsFallBackToTheTestChannelThenToThePlatformDefault(uint platform, string channel, uint network, uint count)
    {
        using var kit = new TableKit();
        // Two rows share the same platform, channel and network state. The expected 3 shows that
        // the first one wins, the opposite of the preload table, where the last matching row does.
        kit.LoadRows(typeof(PlayingDownloadSetting),
            "PlatformID=1 ChannelID=xiaomi NetworkSignal=1 SilenceDownloadPakage=3",
            "PlatformID=1 ChannelID=xiaomi NetworkSignal=1 SilenceDownloadPakage=9",
            "PlatformID=1 ChannelID=test NetworkSignal=1 SilenceDownloadPakage=4",
            "PlatformID=2 ChannelID=test NetworkSignal=1 SilenceDownloadPakage=5");
        Assert.Equal(count, ResourceRules.SilentDownloadCount(platform, channel, network, Store));
    }

    /// <summary>
    /// openday=0 marks a tip for any day. Day 3 gives its own tips b and d in table order, then a
    /// and c; day 5 has none of its own and gets only a and c.
    /// </summary>
    [Fact]
    public void TipsOfADayComeBeforeTheEveryDayTips()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(tips), "ID=1 tip=a openday=0", "ID=2 tip=b openday=3", "ID=3 tip=c openday=0", "ID=4 tip=d openday=3");
        Assert.Equal("b,d,a,c", string.Join(",", Store.GetTipsByOpenDay(3).Select(t => t.tip)));
        Assert.Equal("a,c", string.Join(",", Store.GetTipsByOpenDay(5).Select(t => t.tip)));
        // the opening day's own tips are the every-day tips: listed once
        Assert.Equal("a,c", string.Join(",", Store.GetTipsByOpenDay(0).Select(t => t.tip)));
    }

    [Fact]
    public void LoadingPicturesAreCountedAndReadInTheCurrentLanguage()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(LoadingPic), "id=1 PicName=cn1");
        // The English rows go in under the table name with "__en" added and stay apart from the
        // default ones. The row counts differ, 1 and 2, so the count alone tells which table was
        // read.
        kit.Load("dataconfig_loadingpic__en", ViewKit.Source(typeof(LoadingPic), "id=1 PicName=en1", "id=2 PicName=en2"));
        Assert.Equal(1, Store.GetLoadingPicCount());
        kit.Host.CurrLang = EnumLang.en;
        Assert.Equal(2, Store.GetLoadingPicCount());
        // The argument is a zero-based position despite the method's name: 1 gives the second row,
        // whose id is 2.
        Assert.Equal("en2", Store.GetLoadingPicByID(1).PicName);
        // a position is no key: one outside the table is the caller's error, not a missing row
        Assert.Throws<ArgumentOutOfRangeException>(() => Store.GetLoadingPicByID(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Store.GetLoadingPicByID(-1));
    }

    /// <summary>
    /// The sound table is never loaded here, and its getter still gives an object with an empty
    /// list, not null.
    /// </summary>
    [Fact]
    public void SplitTablesAreReadWhole()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(EffectFenbao), "Name=fx1 Pakage=p2");
        kit.LoadRows(typeof(VedioFenbao), "Name=cg Pakage=p3");
        Assert.Equal("p2", Store.GetEffectFenbaoArray().items[0].Pakage);
        Assert.Equal("cg", Store.GetVideoFenBaoArray().items[0].Name);
        Assert.Empty(Store.GetSoundFenBaoArray().items);
    }
}
