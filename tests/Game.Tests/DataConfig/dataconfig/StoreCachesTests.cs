/*
 * Covers how long rows read through ResBinData and ConfigUtils stay cached, and what makes them
 * fresh. The tests fill a cache by reading it, then change the tables, the language or the cache
 * itself, and read again. That first read matters, because a cache that was never filled could not
 * show stale rows. Tables arrive either directly through Load and LoadRows or as written sources
 * picked up by Reload. The store and the unload callbacks are static state, so each test works
 * inside its own TableKit.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;
using Zorv;

namespace Game.Tests.dataconfig;

/// <summary>What the store and the config utilities keep, after a reload and a language change.</summary>
public class StoreCachesTests
{
    static ResBinData Store => ResBinData.Instance;

    /// <summary>
    /// Asks the store again on each call, so the ids come from whatever array the store holds at
    /// that moment, in row order.
    /// </summary>
    static uint[] BuffIds() => Store.GetBuffBinDatas().items.Select(r => r.nBuffID).ToArray();

    [Fact]
    public void WholeTablesAreKeptAndAnEmptyReadIsAskedAgain()
    {
        using var kit = new TableKit();
        // These reads happen before any table is loaded. If the empty results were kept, the rows
        // loaded next would stay hidden and the later asserts would fail.
        Assert.Empty(Store.GetBuffBinDatas().items);
        Assert.Empty(Store.GetMonsterAttrs().items);
        Assert.Empty(Store.GetProfessionStateList().items);
        Assert.Empty(Store.GetModuleSwitchArray().items);
        kit.LoadRows(typeof(BuffConfig), "nBuffID=1", "nBuffID=2");
        kit.LoadRows(typeof(ModuleSwitch), "id=4 state=1");
        kit.LoadRows(typeof(MonsterProperty), "id=7");
        kit.LoadRows(typeof(ProfessionState), "id=3 modeID=1", "id=3 modeID=2");
        Assert.Equal(new[] { 1u, 2u }, BuffIds());
        // Reference equality shows that the second call returns the kept array instead of building
        // a new one with equal rows.
        Assert.Same(Store.GetBuffBinDatas(), Store.GetBuffBinDatas());
        Assert.Same(Store.GetMonsterAttrs(), Store.GetMonsterAttrs());
        Assert.Same(Store.GetModuleSwitchArray(), Store.GetModuleSwitchArray());
        Assert.Equal(4u, Store.GetModuleSwitchArray().items.Single().id);
        // Both rows carry id 3, and the whole-table list keeps both instead of collapsing them by
        // id.
        Assert.Equal(new[] { 1u, 2u }, Store.GetProfessionStateList().items.Select(r => r.modeID));
        // the text table is not kept
        kit.LoadRows(typeof(LocalChinese), "ID=5 LanguageStr=五");
        Assert.NotSame(Store.GetLocaleChineseArray(), Store.GetLocaleChineseArray());
        Assert.Equal("五", Store.GetLocaleChineseArray().items.Single().LanguageStr);
    }

    [Fact]
    public void AReloadBringsFreshRowsToEveryCache()
    {
        using var kit = new TableKit();
        const string buffs = "dataconfig_buffconfig", globals = "dataconfig_globalconfig", effects = "dataconfig_effectconfig";
        const string modules = "dataconfig_moduleswitch";
        kit.WriteList("False\n" + buffs + "\n" + globals + "\n" + effects + "\n" + modules + "\n");
        kit.WriteTable(buffs, ViewKit.Source(typeof(BuffConfig), "nBuffID=1"));
        kit.WriteTable(modules, ViewKit.Source(typeof(ModuleSwitch), "id=1 state=1"));
        // The delay is stored in thousandths: 1500 reads as 1.5, and 2000 as 2 after the second
        // reload. The list in row 1700000 supplies ParallerSkillPriority, first with two entries
        // and later with the single value 6.
        kit.WriteTable(globals, ViewKit.Source(typeof(GlobalConfig), "id=1603055 GlobalValue=1500", "id=1700000 GlobalArry=[4,5]"));
        kit.WriteTable(effects, ViewKit.Source(typeof(EffectConfig), "id=9"));
        kit.Reload();
        // The reads from here to the next WriteTable also fill the caches. Without them, the
        // asserts after the second reload would pass even if a reload dropped nothing.
        Assert.Equal(new[] { 1u }, BuffIds());
        Assert.Equal(1u, Store.GetModuleSwitchArray().items.Single().id);
        Assert.Equal(1.5f, ConfigUtils.GetGlobalConfig(ConfigUtils.GlobalConfigEnum.AttackDelayTime), 4);
        Assert.Equal(2, ConfigUtils.ParallerSkillPriority.Count);
        Assert.False(Store.GetEffectCfgByID(9).Invalid());

        kit.WriteTable(buffs, ViewKit.Source(typeof(BuffConfig), "nBuffID=2", "nBuffID=3"));
        kit.WriteTable(modules, ViewKit.Source(typeof(ModuleSwitch), "id=2 state=0", "id=3 state=1"));
        kit.WriteTable(globals, ViewKit.Source(typeof(GlobalConfig), "id=1603055 GlobalValue=2000", "id=1700000 GlobalArry=[6]"));
        kit.WriteTable(effects, ViewKit.Source(typeof(EffectConfig), "id=10"));
        kit.Reload();
        Assert.Equal(new[] { 2u, 3u }, BuffIds());
        Assert.Equal(new[] { 2u, 3u }, Store.GetModuleSwitchArray().items.Select(r => r.id));
        Assert.Equal(2f, ConfigUtils.GetGlobalConfig(ConfigUtils.GlobalConfigEnum.AttackDelayTime), 4);
        Assert.Equal(6u, ConfigUtils.ParallerSkillPriority[0]);
        // Row 9 is missing from the rewritten table, so a view kept from before the reload would
        // show up here as still valid.
        Assert.True(Store.GetEffectCfgByID(9).Invalid());
        Assert.False(Store.GetEffectCfgByID(10).Invalid());
    }

    [Fact]
    public void ALanguageChangeReadsTheNewLanguagesTables()
    {
        using var kit = new TableKit();
        // A language's table has the base name plus "__" and the language, as in
        // dataconfig_buffconfig__en. No table with the plain base name is loaded here, so rows can
        // come only from the suffixed ones.
        kit.Load("dataconfig_buffconfig__en", ViewKit.Source(typeof(BuffConfig), "nBuffID=20"));
        kit.Load("dataconfig_buffconfig__fr", ViewKit.Source(typeof(BuffConfig), "nBuffID=30"));
        kit.Load("dataconfig_skillconfig__en", ViewKit.Source(typeof(SkillConfig), "nSkillID=1 szSkillName=en"));
        kit.Load("dataconfig_skillconfig__fr", ViewKit.Source(typeof(SkillConfig), "nSkillID=1 szSkillName=fr"));
        kit.Host.CurrLang = EnumLang.en;
        Assert.Equal("dataconfig_buffconfig__en", ResBinData.GetMultiConfigName("dataconfig_buffconfig"));
        Assert.Equal(new[] { 20u }, BuffIds());
        Assert.Equal("en", Store.GetSkillXlsData(1).szSkillName);

        kit.Host.CurrLang = EnumLang.fr;
        Assert.Equal("dataconfig_buffconfig__fr", ResBinData.GetMultiConfigName("dataconfig_buffconfig"));
        // The whole-table read follows the language at once, with no unload in between. The single
        // skill row is checked only after UnloadCfg.
        Assert.Equal(new[] { 30u }, BuffIds());
        // a kept row of the old language is dropped by the unload run that follows the switch's table load
        Store.UnloadCfg();
        Assert.Equal("fr", Store.GetSkillXlsData(1).szSkillName);
    }

    [Fact]
    public void ClearCacheDataDropsTheKeptEffectRows()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(EffectConfig), "id=4");
        var first = Store.GetEffectCfgByID(4);
        // Compares row handles, so both lookups must point at the same row in memory, not just at
        // equal values.
        Assert.Equal(first.m_dataPtr, Store.GetEffectCfgByID(4).m_dataPtr);
        Store.ClearCacheData();
        // Clearing drops the kept rows but leaves the table loaded, so the lookup finds row 4
        // again.
        Assert.False(Store.GetEffectCfgByID(4).Invalid());
    }

    [Fact]
    public void AnUnloadActionThatThrowsIsLoggedAndTheOthersRun()
    {
        using var kit = new TableKit();
        int ran = 0;
        Action bad = () => throw new InvalidOperationException("broken");
        Action good = () => ran++;
        GDataCPPRelated.AddUnloadResBinDataCB(bad);
        GDataCPPRelated.AddUnloadResBinDataCB(good);
        GDataCPPRelated.AddUnloadResBinDataCB(good);
        try
        {
            GDataCPPRelated.RunUnloadResBinDataCB();
            // The count is 1 although good was added twice, so adding the same delegate again
            // brings no second call. It also shows that the exception from bad did not keep good
            // from running.
            Assert.Equal(1, ran);
            Assert.Contains(kit.Engine.Log.Errors, l => l.Contains("broken"));
        }
        finally
        {
            // The callbacks are registered statically and would outlive this test. Removing them
            // in the finally block keeps bad from throwing in later unload runs, even when an
            // assert above fails.
            GDataCPPRelated.RemoveUnloadResBinDataCB(bad);
            GDataCPPRelated.RemoveUnloadResBinDataCB(good);
        }
    }
}
