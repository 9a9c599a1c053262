/*
 * Covers two singletons: a time cost log whose hooks only keep an on/off switch, and a batch
 * counter driven by a level trigger message. Both outlive a single test, so Dispose detaches the
 * counter from the messages and sets it back to zero. The last test reaches the same instances
 * from Lua and then reads their state in C#.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.profiler;

public sealed class TimeCostLogTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose()
    {
        BatchTimes.Instance.UnInitialize();
        BatchTimes.Instance.Clear();
        _e.Dispose();
    }

    [Fact]
    public void The_hooks_record_nothing_and_keep_only_the_switch_on_a_resident_object()
    {
        var log = TimeCostLog.Instance;
        Assert.Same(log, TimeCostLog.Instance);
        Assert.Equal(TimeCostLog.ObjectName, log.gameObject.name);
        log.Record(true);
        log.WriteLog(TimeCostType.ClearData);
        log.WiriteLog((int)eTimeCost.eChangePart, true);
        log.WriteLog(7u, (int)eTimeCost.eFinishMsg, false);
        log.WriteLogToFile();
        log.Record(false);
        Assert.False(log.m_bRecord);
        Assert.Empty(log.timingDic);
        Assert.Empty(log.logList);
        Assert.Empty(log.timeRecord);
        Assert.Empty(log.scnRecord);
        Assert.Null(TimeCostType.NullSceneLoad);
        // WriteLogToFile was called above, and still no file appears anywhere under the data
        // directory.
        Assert.Empty(Directory.EnumerateFiles(_e.DataDir, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_batch_follows_the_flock_triggers_until_the_shutdown()
    {
        var b = BatchTimes.Instance;
        // Starting from 9 shows that the message sets the counter to its second argument, 3,
        // instead of adding to it.
        b.CurBatchTimes = 9;
        b.Initialize();
        Messenger.Broadcast(MSG_DEFINE.MSG_LEVEL_TRIGGER_DONE, 1, 3, 0);
        Assert.Equal(3, b.CurBatchTimes);
        b.MutiAddBathTimes();
        Assert.Equal(4, b.CurBatchTimes);
        b.Clear();
        Assert.Equal(0, b.CurBatchTimes);
        b.UnInitialize();
        // The counter no longer listens, so the 5 is ignored and the 0 from Clear remains.
        Messenger.Broadcast(MSG_DEFINE.MSG_LEVEL_TRIGGER_DONE, 1, 5, 0);
        Assert.Equal(0, b.CurBatchTimes);
    }

    [Fact]
    public void The_scripts_reach_the_hooks_the_texts_and_the_batch()
    {
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        var got = lua.State.DoString("""
            TimeCostLog.Instance:WiriteLog(1, true)
            TimeCostLog.Instance:WriteLog(TimeCostType.StartLevel)
            TimeCostLog.Instance:Record(true)
            BatchTimes.Instance:MutiAddBathTimes()
            return TimeCostType.LoadingLoad, BatchTimes.Instance.CurBatchTimes
            """);
        lua.Destroy();
        // The single increment gives 1 only because the counter starts at zero, and the Lua
        // integer comes back as a long.
        Assert.Equal(new object[] { "Loading加载", 1L }, got);
        Assert.True(TimeCostLog.Instance.m_bRecord);
    }
}
