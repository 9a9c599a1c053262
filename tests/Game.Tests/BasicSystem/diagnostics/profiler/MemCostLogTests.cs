/*
 * Checks how the memory cost log accumulates heap growth per step, with both heap readers replaced
 * by delegates over one local figure and the shared instance reset around each test.
 */
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.profiler;

public sealed class MemCostLogTests : IDisposable
{
    public MemCostLogTests() => MemCostLog.ResetForTests();

    public void Dispose() => MemCostLog.ResetForTests();

    [Fact]
    public void A_step_ended_without_a_begin_counts_the_whole_heap_and_a_shrink_keeps_the_last_growth()
    {
        var log = MemCostLog.Instance;
        long used = 500;
        log.UsedHeap = () => used;
        log.ReservedHeap = () => used * 2;
        // With no begin, `before` counts as 0, so the growth is 500 - 0.
        log.Record(MemCostLog.eTM.eBin, false);
        var m = log.dict[MemCostLog.eTM.eBin];
        Assert.Equal((500u, 1u, 1000u), (m.totle, m.num, m.curHeap));

        log.Record(MemCostLog.eTM.eBin, true);
        used = 100;
        // The heap went from 500 to 100: the count rises to 2 but the total stays at 500.
        log.Record(MemCostLog.eTM.eBin, false);
        Assert.Equal((500u, 2u, 500u, 100u), (m.totle, m.num, m.before, m.after));

        // heaps past 4 GiB read as the largest figure rather than wrapping
        used = 5L << 30;
        log.Record(MemCostLog.eTM.eResLoad, true);
        Assert.Equal(uint.MaxValue, log.dict[MemCostLog.eTM.eResLoad].before);
    }
}
