/*
 * Tests how CurrentQuality finds the quality row for a quality and hardware level, keeps it, and
 * answers switches, limits, shadows and effect levels from it. Rows go into a TableKit as text and
 * are read through ResBinData.Instance, or through CountingStore when the number of fetches
 * matters. The kept row depends on the two levels and on the loaded table, so the caching tests
 * change one of these at a time and then read a property, which is what triggers a fetch.
 */
using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.presentation;

/// <summary>Forwards every lookup to the store and counts the quality row fetches.</summary>
public class CountingStore : DispatchProxy
{
    /// <summary>
    /// Set by Over after creation, because DispatchProxy builds the object through a parameterless
    /// constructor. No lookup may be made before that.
    /// </summary>
    public IResBinData Inner = null!;
    public int QualityFetches;

    /// <summary>
    /// Both parts of the result are the same object: one typed for the code under test, the other
    /// giving access to the count.
    /// </summary>
    public static (IResBinData store, CountingStore counter) Over(IResBinData inner)
    {
        // Create returns an instance of a generated class that derives from CountingStore and
        // implements the interface, which is why the cast on the next line works. It also means
        // CountingStore cannot be sealed.
        var store = Create<IResBinData, CountingStore>();
        var counter = (CountingStore)(object)store;
        counter.Inner = inner;
        return (store, counter);
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        // Calls are told apart by method name, so an overload of the same name would be counted
        // too.
        if (targetMethod!.Name == nameof(IResBinData.GetQualitySettingByID)) QualityFetches++;
        return targetMethod.Invoke(Inner, args);
    }
}

public class QualityTableTests
{
    /// <summary>
    /// Rows0 and Rows1 both list hardware level 1 for quality 2, and the differing
    /// selfBehitEffect_num, 5 or 6, shows which was picked.
    /// </summary>
    const string Rows0 = "quality=2 DeviceGradeLevel=[1,4] selfBehitEffect_num=5 RadialBlur=1 Dissolve=2 DownloadSleepTime=7";
    const string Rows1 = "quality=2 DeviceGradeLevel=[1,2] selfBehitEffect_num=6 WaterWave=1";
    const string Rows2 = "quality=3 DeviceGradeLevel=[3] selfBehitEffect_num=7";

    public static TheoryData<uint, uint, uint?> RowCases => new()
    {
        // overlapping lists: the earlier row wins
        { 2, 1, 5u },
        { 2, 2, 6u },
        // a level no row lists gets the quality's first row
        { 2, 5, 5u },
        { 3, 1, 7u },
        // a quality without rows is invalid
        { 9, 1, null },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void TheRowOfAQualityIsTheFirstListingTheHardwareLevel(uint quality, uint hardware, uint? hitEffects)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(QualitySetting), Rows0, Rows1, Rows2);
        var row = ResBinData.Instance.GetQualitySettingByID(quality, hardware);
        // The invalid row is turned into null, which cannot be mistaken for a real count.
        Assert.Equal(hitEffects, row.Invalid() ? null : row.selfBehitEffect_num);
    }

    [Fact]
    public void SwitchesAreOnOnlyAtOneAndAMissingRowTakesTheDefaults()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(QualitySetting), Rows0, Rows1, Rows2);
        var q = new CurrentQuality { Quality = 2, HardwareLevel = 4 };
        // Hardware level 4 is listed only in Rows0. Its RadialBlur is 1 and so on; its Dissolve is
        // 2 and so off, as a switch is not simply any nonzero value.
        Assert.Equal((true, false, false, 5u, 7u), (q.RadialBlur, q.Dissolve, q.WaterWave, q.SelfBehitEffectNum, q.DownloadSleepTime));
        q.HardwareLevel = 2;
        Assert.Equal((false, true, 6u), (q.RadialBlur, q.WaterWave, q.SelfBehitEffectNum));

        q.Quality = 9;
        Assert.True(q.Row.Invalid());
        // With no row for quality 9 the numbers are fixed defaults, 3, 3 and 20, not zeros and not
        // the values of the row used before.
        Assert.Equal((3u, 3u, 20u), (q.SelfBehitEffectNum, q.BehitEffectNum, q.DownloadSleepTime));
        Assert.False(q.RadialBlur || q.Dissolve || q.WaterWave || q.RenderEnv || q.GhostEffect);
        // the hardware level is 1 until one is known
        Assert.Equal(1u, new CurrentQuality().HardwareLevel);
    }

    [Fact]
    public void TheRowIsFetchedOncePerChangeAndAgainAfterAReload()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(QualitySetting), Rows0, Rows1);
        var (store, counter) = CountingStore.Over(ResBinData.Instance);
        var q = new CurrentQuality(store) { Quality = 2, HardwareLevel = 1 };
        for (int i = 0; i < 5; i++) Assert.Equal(5u, q.SelfBehitEffectNum);
        Assert.Equal(1, counter.QualityFetches);
        // Assigning the value already held must not discard the kept row, so the count stays at 1.
        q.HardwareLevel = 1;
        _ = q.RadialBlur;
        Assert.Equal(1, counter.QualityFetches);
        q.HardwareLevel = 2;
        Assert.Equal(6u, q.SelfBehitEffectNum);
        Assert.Equal(2, counter.QualityFetches);

        // a table parsed again is read afresh
        kit.LoadRows(typeof(QualitySetting), "quality=2 DeviceGradeLevel=[2] selfBehitEffect_num=8");
        // Neither level changed here; the new table alone has to make the kept row stale.
        Assert.Equal(8u, q.SelfBehitEffectNum);
        Assert.Equal(3, counter.QualityFetches);
    }

    [Fact]
    public void AMissIsAskedAgainSoATableThatLoadsLaterIsFound()
    {
        using var kit = new TableKit();
        // The hardware level stays at its initial 1, which Rows0 lists. The first read falls back
        // to 3 because no table is loaded, and that miss must not be kept.
        var q = new CurrentQuality { Quality = 2 };
        Assert.Equal(3u, q.SelfBehitEffectNum);
        kit.LoadRows(typeof(QualitySetting), Rows0);
        Assert.Equal(5u, q.SelfBehitEffectNum);
    }

    /// <summary>
    /// A device quality of 0 means the model has no default. Level 3 then takes quality 1 from its
    /// row, and level 5, which has no row, ends at 2.
    /// </summary>
    public static TheoryData<uint, uint, uint> DefaultQualityCases => new()
    {
        // the phone model's own default comes first
        { 4, 3, 4 },
        { 0, 3, 1 },
        // no row for the level: 2
        { 0, 5, 2 },
    };

    [Theory]
    [MemberData(nameof(DefaultQualityCases))]
    public void TheDefaultQualityComesFromTheModelThenTheHardwareLevel(uint deviceQuality, uint hardware, uint expected)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(DefaultQuality), "Level=3 quality=1 quality_min=1 quality_max=3");
        Assert.Equal(expected, CurrentQuality.DefaultQualityLevel(deviceQuality, hardware, ResBinData.Instance));
    }

    /// <summary>
    /// Monster type 1 reads the little column, 2 and 3 the elite one, 4 and 14 the boss one. The
    /// other owners pass 0, as their column does not depend on it.
    /// </summary>
    public static TheoryData<ShadowOwner, uint, string> ShadowCases => new()
    {
        { ShadowOwner.Hero, 0, "shadow" },
        { ShadowOwner.Npc, 0, "npcShadow" },
        { ShadowOwner.Monster, 1, "LittleMonster" },
        { ShadowOwner.Monster, 2, "EliteMonster" },
        { ShadowOwner.Monster, 3, "EliteMonster" },
        { ShadowOwner.Monster, 4, "BossMonster" },
        { ShadowOwner.Monster, 14, "BossMonster" },
        { ShadowOwner.OtherPet, 0, "OtherPetShadow" },
        { ShadowOwner.HeroMount, 0, "MountShadow" },
    };

    [Theory]
    [MemberData(nameof(ShadowCases))]
    public void EachOwnerReadsItsOwnShadowColumn(ShadowOwner owner, uint monsterType, string column)
    {
        using var kit = new TableKit();
        // Only the column under test is filled, so reading a wrong one would give 0 and fail the
        // first assertion.
        kit.LoadRows(typeof(QualitySetting), "quality=1 " + column + "=1", "quality=2 " + column + "=2");
        var on = new CurrentQuality { Quality = 1 };
        var other = new CurrentQuality { Quality = 2 };
        Assert.True(on.RealTimeShadow(owner, monsterType));
        Assert.False(other.RealTimeShadow(owner, monsterType));
        // ShadowMode returns the raw column value, while RealTimeShadow is true only when that
        // value is 1.
        Assert.Equal(2u, CurrentQuality.ShadowMode(other.Row, owner, monsterType));
    }

    /// <summary>
    /// The suffix sets the level a part needs: _a from 1, _b from 2, _c from 3 and _d from 4. Level
    /// 0 hides even _a, and a name without a suffix is shown at level 9.
    /// </summary>
    public static TheoryData<uint, string, bool> OutwardCases => new()
    {
        { 0, "wing_a", false },
        { 1, "wing_a", true },
        { 1, "wing_b", false },
        { 2, "wing_b", true },
        { 2, "wing_c", false },
        { 3, "wing_c", true },
        { 3, "wing_d", false },
        { 4, "wing_d", true },
        { 9, "wing", true },
    };

    [Theory]
    [MemberData(nameof(OutwardCases))]
    public void AppearanceLevelsShowMorePartsAsTheyRise(uint level, string part, bool shown)
        => Assert.Equal(shown, CurrentQuality.ShowsOutwardPart(level, part));

    public static TheoryData<bool, bool, bool, uint> EffectLevelCases => new()
    {
        { true, false, false, 11 },
        { false, false, false, 12 },
        { true, true, false, 13 },
        { false, true, false, 14 },
        // monsters keep the single-player columns in multi-player levels
        { false, true, true, 12 },
    };

    [Theory]
    [MemberData(nameof(EffectLevelCases))]
    public void TheEffectLevelFollowsTheSideAndTheKindOfLevel(bool self, bool multiplayer, bool monster, uint expected)
    {
        using var kit = new TableKit();
        // Four different values identify the column that was read. A monster in multiplayer gives
        // 12, from theOthersEffect, where another actor would give 14.
        kit.LoadRows(typeof(QualitySetting), "quality=1 selfEffect=11 theOthersEffect=12 selfEffectInMultiplayer=13 theOthersEffectInMultiplayer=14");
        Assert.Equal(expected, new CurrentQuality { Quality = 1 }.EffectLevel(self, multiplayer, monster));
    }
}
