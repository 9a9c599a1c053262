using dataconfig;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using NS_AI;
using Xunit;

namespace Game.Tests.LogicSystem.AISys;

public sealed class ThreatCalcHelperTests : IDisposable
{
    readonly TableKit _kit = new();

    public ThreatCalcHelperTests() => ThreatCalcHelper.Reset();

    public void Dispose()
    {
        ThreatCalcHelper.Reset();
        _kit.Dispose();
    }

    [Fact]
    public void The_constants_are_read_once_and_again_after_a_reset()
    {
        // none in the table reads 0, and stays 0 until the values are forgotten
        Assert.Equal((0, 0), (ThreatCalcHelper.AttackedByHero(), ThreatCalcHelper.ThreatB()));
        _kit.LoadRows(typeof(GlobalConfig), "id=141 GlobalValue=25", "id=142 GlobalValue=7");
        Assert.Equal((0, 0), (ThreatCalcHelper.AttackedByHero(), ThreatCalcHelper.ThreatB()));
        ThreatCalcHelper.Reset();
        Assert.Equal((25, 7), (ThreatCalcHelper.AttackedByHero(), ThreatCalcHelper.ThreatB()));
    }
}
