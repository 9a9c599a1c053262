/*
 * Rates devices from a model name, a processor string and a memory total, and checks the level and
 * quality that DeviceGrading returns. Each test builds a TableKit, loads rows written as text, and
 * reads them back through ResBinData.Instance, the store all tests share. The kit therefore has to
 * exist before the store is read and stay undisposed until the last assertion. RangeCases needs no
 * tables, because InRange works on plain numbers.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.presentation;

public class DeviceGradingTests
{
    /// <summary>
    /// The caller owns the returned kit and disposes it; the rows are for use within that lifetime.
    /// </summary>
    static TableKit Tables()
    {
        var kit = new TableKit();
        // The two Pixel7 rows differ in level and quality, so a result of 3 and 4 proves the first
        // one was taken. Mi9 leaves quality out, which reads as 0.
        kit.LoadRows(typeof(DeviceGrade), "DeviceName=Pixel7 Level=3 quality=4", "DeviceName=pixel7 Level=1 quality=1", "DeviceName=Mi9 Level=6");
        // Value 5 rates HIGHHIGH and 3 rates HIGH, while 6 is the failed level that ends as LOW
        // even with 4,000,000 of memory.
        kit.LoadRows(typeof(CpuModel), "Brand=X Model=Y Value=5", "Brand=Qualcomm Model=SM8550 Value=3", "Brand=Bad Model=Six Value=6");
        return kit;
    }

    public static TheoryData<string, string, long, HardwareLevel, uint> RatingCases => new()
    {
        // a model row matches in any letter case, and of two rows the first wins
        { "PIXEL7", "", 0, HardwareLevel.HIGH, 4u },
        // a model row of a failed level still rates low
        { "mi9", "x,y", 8_000_000, HardwareLevel.LOW, 0u },
        // the processor decides for unknown models: model, "brand,model" or "brandmodel", any case
        { "Unknown", "x,y", 4_000_000, HardwareLevel.HIGHHIGH, 0u },
        { "Unknown", "XY", 4_000_000, HardwareLevel.HIGHHIGH, 0u },
        { "Unknown", "y", 4_000_000, HardwareLevel.HIGHHIGH, 0u },
        { "Unknown", "x y", 4_000_000, HardwareLevel.MEDIUM, 0u },
        { "Unknown", "qualcomm,sm8550", 4_000_000, HardwareLevel.HIGH, 0u },
        // at the threshold the processor is not asked
        { "Unknown", "x,y", 3_499_999, HardwareLevel.LOW, 0u },
        { "Unknown", "other", 3_500_000, HardwareLevel.MEDIUM, 0u },
        { "Unknown", "badsix", 4_000_000, HardwareLevel.LOW, 0u },
        { "", "", 0, HardwareLevel.LOW, 0u },
    };

    [Theory]
    [MemberData(nameof(RatingCases))]
    public void TheDeviceIsRatedByModelThenByProcessor(string model, string cpu, long memory, HardwareLevel level, uint quality)
    {
        using var kit = Tables();
        var facts = new DeviceFacts { Model = model, CpuString = cpu, MemoryTotal = memory };
        Assert.Equal((level, quality), DeviceGrading.Rate(facts, ResBinData.Instance));
        // A lookup that finds no row is an ordinary outcome and must not log an error.
        Assert.Empty(kit.Engine.Log.Errors);
    }

    [Fact]
    public void EmptyTablesRateByMemoryAlone()
    {
        using var kit = new TableKit();
        Assert.Equal(HardwareLevel.MEDIUM, DeviceGrading.Rate(new DeviceFacts { Model = "A", MemoryTotal = 6_000_000 }, ResBinData.Instance).level);
        Assert.Equal(HardwareLevel.LOW, DeviceGrading.Rate(new DeviceFacts { Model = "A", MemoryTotal = 2_000_000 }, ResBinData.Instance).level);
        // a device that reported nothing
        HardwareInfo.Reset();
        // HardwareInfo is static, so the reset clears facts that another test may have left
        // behind.
        Assert.Equal(HardwareLevel.LOW, DeviceGrading.Rate(HardwareInfo.Facts, ResBinData.Instance).level);
    }

    /// <summary>
    /// Equal bounds match that one value: 200 lies in 200 to 200 and 201 does not. Reversed bounds
    /// match nothing, as 250 with 300 to 200 shows.
    /// </summary>
    public static TheoryData<double, double, double, bool> RangeCases => new()
    {
        { 200, 200, 200, true },
        { 201, 200, 200, false },
        { 200, 200, 300, true },
        { 299.5, 200, 300, true },
        { 300, 200, 300, false },
        { 199, 200, 300, false },
        { 250, 300, 200, false },
    };

    [Theory]
    [MemberData(nameof(RangeCases))]
    public void ABandHoldsFromItsMinUpToButNotItsMax(double v, double min, double max, bool holds)
        => Assert.Equal(holds, DeviceGrading.InRange(v, min, max));

    [Fact]
    public void EveryWholeTableReadIsAFreshArrayInRowOrder()
    {
        using var kit = Tables();
        var store = ResBinData.Instance;
        var first = store.GetDeviceGradeArray();
        Assert.Equal(new[] { "Pixel7", "pixel7", "Mi9" }, first.items.Select(r => r.DeviceName));
        // A caller may hold one array without sharing it with the next caller.
        Assert.NotSame(first, store.GetDeviceGradeArray());
        Assert.Equal(new[] { 5u, 3u, 6u }, store.GetCpuModelArray().items.Select(r => r.Value));
    }
}
