/*
 * Checks the hero lookups of ResBinData, the raw places and list bounds of HeroBase, and how views
 * behave across a table reload. Each test creates its own TableKit, loads or writes the tables it
 * needs, and then reads through the shared ResBinData.Instance or GData. The reload test must
 * write its list and tables before OnGameStart, and take its views before Reload, because it
 * compares what those held views read afterwards.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.items;

/// <summary>The hero tables: the property lookups, the signed and misplaced-looking columns, and the unremapped view.</summary>
public class HeroTableTests
{
    static ResBinData Store => ResBinData.Instance;

    [Fact]
    public void HeroesAreFoundByIdAndListedInTableOrder()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(HeroProperty), "id=100002 name=二 belong=4 resID=20", "id=100001 name=一 resID=10", "id=4294967295 name=neg");
        kit.LoadRows(typeof(ResConfig), "ResID=20 szResFile=hero2");
        var hero = Store.GetHeroAttrByID(100002);
        Assert.Equal(("二", 4u, 20u), (hero.name, hero.belong, hero.resID));
        Assert.True(Store.GetHeroAttrByID(100003).Invalid());
        // a negative id is the unsigned key with the same bits
        Assert.Equal("neg", Store.GetHeroAttrByID(-1).name);
        // The larger id 100002 comes first because its row does, so the listing is not sorted by
        // id.
        Assert.Equal(new[] { 100002u, 100001u, 4294967295u }, Store.GetHeroProperties().Select(h => h.id));
        // Goes through the hero row: id 100002 has resID 20, and ResConfig row 20 names hero2.
        Assert.Equal("hero2", Store.GetResConfigByActorID(100002).szResFile);
        Assert.True(Store.GetResConfigByActorID(100003).Invalid());
        // the player data reads belong without a test: a missing row reads 0
        Assert.Equal(0u, Store.GetHeroAttrByID(100003).belong);
    }

    [Fact]
    public void AnEmptyHeroTableListsNothing()
    {
        using var kit = new TableKit();
        // Here no table has been loaded at all; below, the table exists with a header and no rows.
        Assert.Empty(Store.GetHeroProperties());
        kit.Load("dataconfig_heroproperty", ViewKit.Header(typeof(HeroProperty)) + "\n");
        Assert.Empty(Store.GetHeroProperties());
    }

    [Fact]
    public void SignedColumnsAndListsOutOfRangeReadAsDocumented()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(HeroBase), "HeroID=1 HeroScale=7 HeroIcon=icon Time=t ShowScale=9 LawQua=-3 Opentime=-2 IfActivate=-1 Special01Voice=[\"a\"] Gender=[1,2] YRotation=[5]");
        var row = new HeroBase(GData.GetAllData("dataconfig_herobase", out _)[0]);
        Assert.Equal((-3, -2, -1), (row.LawQua, row.Opentime, row.IfActivate));
        Assert.Equal(4294967295u, GData.ReadUInt32(row.m_dataPtr, 110));
        Assert.Equal("icon", GData.ReadString(row.m_dataPtr, 22));
        Assert.Equal(9u, GData.ReadUInt32(row.m_dataPtr, 98));
        Assert.Equal(new[] { 5 }, (List<int>)row.YRotation);
        // Gender holds two values, so index 2 is past the end and a number list answers 0
        // silently.
        Assert.Equal(0u, row.Gender[2]);
        // Must stay ahead of the Special01Voice read, since a string list past its end returns
        // null and logs the one error expected below.
        Assert.Empty(kit.Engine.Log.Errors);
        Assert.Null(row.Special01Voice[1]);
        Assert.Single(kit.Engine.Log.Errors, "数组越界！");
    }

    [Fact]
    public void RemappedViewsFollowAReloadAndTheSpecialAwakeningViewDoesNot()
    {
        using var kit = new TableKit();
        kit.Host.IsZeroPatchVersion = true;
        kit.WriteList("False\ndataconfig_herobase\ndataconfig_specialwaking\n");
        kit.WriteTable("dataconfig_herobase", ViewKit.Source(typeof(HeroBase), "HeroID=1 Name=old SKI=[{5,6,7}]"));
        kit.WriteTable("dataconfig_specialwaking", ViewKit.Source(typeof(SpecialWaking), "ID=1 LoopNum=2 EvoBriAttr=[{1,\"x\",2,3,4,5}]"));
        GDataCPPRelated.OnGameStart();
        var hero = Store.GetData("dataconfig_herobase", "HeroID", 1u, HeroBase.Ctor);
        var waking = Store.GetData("dataconfig_specialwaking", "ID", 1u, SpecialWaking.Ctor);
        // Taken before either list is read, so that each later difference comes from one list
        // access.
        int before = Store.GetPtr2ParamMapCount();
        var attr = waking.EvoBriAttr;
        Assert.Equal(1, attr.Count);
        // its list is not recorded for a reload; a remapped view's is
        Assert.Equal(before, Store.GetPtr2ParamMapCount());
        var ski = hero.SKI;
        Assert.Equal(before + 1, Store.GetPtr2ParamMapCount());

        kit.WriteTable("dataconfig_herobase", ViewKit.Source(typeof(HeroBase), "HeroID=1 Name=new SKI=[{8,9,10}]"));
        kit.Reload();
        Assert.Equal("new", hero.Name);
        // The list handle obtained before the reload follows too: its first element went from 5 to
        // 8.
        Assert.Equal(8u, ski[0].HeroSkillID);
        // held as found: the stale handle still tests as set, but reads nothing of the released tables
        Assert.False(waking.Invalid());
        Assert.Equal(0u, waking.LoopNum);
        Assert.Equal(0, attr.Count);
        // A fresh lookup finds the row again with its unchanged value 2, so only the view held
        // across the reload is cut off.
        Assert.Equal(2u, Store.GetData("dataconfig_specialwaking", "ID", 1u, SpecialWaking.Ctor).LoopNum);
    }
}
