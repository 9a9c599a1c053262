using dataconfig;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Xunit;

namespace Game.Tests.presentation.render.quality;

public sealed class RatingParametersTests : IDisposable
{
    readonly TableKit _kit = new();

    public void Dispose()
    {
        HardwareInfo.Reset();
        _kit.Dispose();
    }

    public static TheoryData<string[], int, float> CpuCases => new()
    {
        { new[] { "Min=200 Max=250 Value=30" }, 2_400_000, 30 },
        { new[] { "Min=240 Max=240 Value=50", "Min=200 Max=250 Value=30" }, 2_400_000, 50 }, // exact point band, first wins
        { new[] { "Min=240 Max=240 Value=50", "Min=200 Max=250 Value=30" }, 2_410_000, 30 },
        { new[] { "Min=200 Max=250 Value=30", "Min=100 Max=300 Value=10" }, 2_400_000, 30 }, // overlap: table order
        { new[] { "Min=200 Max=250 Value=30" }, 3_000_000, -1 },                           // above every band
        { new[] { "Min=200 Max=250 Value=30" }, 0, -1 },                                   // no frequency read
    };

    [Theory]
    [MemberData(nameof(CpuCases))]
    public void The_frequency_scores_by_the_first_band_holding_its_GHz(string[] rows, int khz, float score)
    {
        _kit.LoadRows(typeof(CPUGrade), rows);
        HardwareInfo.sMaxCoreFreq = khz;
        var p = new GHzParameter();
        Assert.Equal((ParameterType.CPU_FREQUENCY, score), (p.mType, p.GetScore()));
    }

    [Fact]
    public void The_other_tables_give_bands_as_they_stand_and_the_scripts_reach_them()
    {
        _kit.LoadRows(typeof(MemoryGrade), "Min=2000 Max=4000 Value=20", "Min=4000 Max=8000 Value=40");
        _kit.LoadRows(typeof(CPUCoreGrade), "Min=4 Max=8 Value=25");
        var memory = RatingBinData.GetMemeryArray();
        Assert.Equal(new[] { (2000f, 4000f, 20f), (4000f, 8000f, 40f) }, memory.Select(b => (b.mLow, b.mHigh, b.mValue)));
        Assert.Empty(RatingBinData.GetOSVersionArray());
        Assert.Equal(25f, NS_Level.LevelValue.Lookup(RatingBinData.GetCpuCountArray(), 6));

        _kit.LoadRows(typeof(CPUGrade), "Min=200 Max=250 Value=30");
        HardwareInfo.sMaxCoreFreq = 2_400_000;
        using var lua = new NLua.Lua();
        LuaBinder.Bind(lua);
        lua["p"] = new GHzParameter();
        lua.DoString("score = p:GetScore() at = p:ComputeValue(2.1) none = p:ComputeValue(9)");
        Assert.Equal((30.0, 30.0, -1.0), (Convert.ToDouble(lua["score"]), Convert.ToDouble(lua["at"]), Convert.ToDouble(lua["none"])));
    }
}
