/*
 * Exercises the network diagnostics: command filter, debug lines, timings, operation logs,
 * protocol counters and the request timeline. Clocks, folders and scene ids are static delegates
 * that a test swaps for its own, usually a closure over a local it then changes, so that expected
 * times are exact. Those delegates and the static switches outlive a test, so the tests that
 * replace them put them back in a finally block. Where a NetFixture is used, it supplies the
 * engine log, the manifest and a data folder.
 */
using System.Text;
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

public class RunModeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with its
    /// own fixture and disposes it at the end.
    /// </summary>
    readonly NetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Command_filter_hides_or_shows_exclusively()
    {
        var rm = RunMode.Instance;
        Assert.True(rm.IsShowLog(2140));
        rm.Add(2140);
        Assert.False(rm.IsShowLog(2140));
        Assert.True(rm.IsShowLog(2142));
        // One shown command turns the filter round: 2142 was visible because nobody hid it, and
        // now it is hidden because it is not on the show list.
        rm.AddShow(1032);
        Assert.True(rm.OnlyShow);
        Assert.True(rm.IsShowLog(1032));
        Assert.False(rm.IsShowLog(2142));
        rm.Clear();
        Assert.True(rm.IsShowLog(2140) && rm.IsShowLog(2142) && !rm.OnlyShow);
    }

    [Fact]
    public void Send_debug_line_obeys_switch_filter_and_build()
    {
        var m = new MsgInfo();
        m.Set(3, 2140, null, null, 1, 10, true, 0);
        m.DebugSendMsg();
        Assert.True(_f.Engine.Log.Contains("send2srv cmdID:2140  time:"));
        Assert.True(_f.Engine.Log.Contains(" seqNo:3  leftTry:1"));

        // Each case breaks just one of the conditions for the line, so a failure names the
        // condition that was ignored.
        var cases = new (string name, Action setup)[]
        {
            ("logging off", () => RunMode.Instance.LogNetwork = false),
            ("command hidden", () => RunMode.Instance.Add(2140)),
            ("release build", () => _f.Engine.Manifest("{\"IsReleaseVer\":true}")),
        };
        foreach (var (name, setup) in cases)
        {
            // Undoes the previous case's setup; otherwise a line could stay away because of an
            // earlier switch and not the one being tested.
            RunMode.Instance.ResetForTests();
            _f.Engine.Manifest("{\"IsReleaseVer\":false}");
            setup();
            // The log still holds the line with seqNo:3 from above, so a new number is needed to
            // tell whether this call wrote anything.
            m.m_uSeqId = 99;
            m.DebugSendMsg();
            Assert.False(_f.Engine.Log.Contains("seqNo:99"), name);
        }
    }

    [Theory]
    // a channel line asks only the switch, whatever the build
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    public void A_channel_line_is_written_while_network_logging_is_on(bool logging, bool release, bool written)
    {
        _f.Engine.Manifest(release ? "{\"IsReleaseVer\":true}" : "{\"IsReleaseVer\":false}");
        RunMode.Instance.LogNetwork = logging;
        // The release flag must make no difference here, unlike for the send line of MsgInfo,
        // which a release build suppresses.
        NetChnl.Log("Disconnect chnl 7");
        Assert.Equal(written, _f.Engine.Log.Contains("Disconnect chnl 7"));
    }

    [Fact]
    public void Timings_open_close_and_describe_themselves()
    {
        float now = 10f;
        NetChnlDebug.Now = () => now;
        try
        {
            var dbg = new NetChnlDebug();
            var info = dbg.Add(2140)!;
            Assert.Equal(" cmdid:2140  num:0 time:0", info.GetString());
            now = 10.5f;
            // Add opened the timing at 10 and AddRef closes it at 10.5, which gives 0.5. The
            // second pair runs from 10.5 to 10.75 and gives 0.25, so the total is 0.75, the
            // longest 0.5 and the average 0.375. These values are exact in binary, so the floats
            // can be compared for equality.
            info.AddRef();
            // The same command id reopens the existing record, which is why info also shows the
            // second round.
            dbg.Add(2140);
            now = 10.75f;
            info.AddRef();
            Assert.Equal(2, info.num);
            Assert.Equal(0.75f, info.time);
            Assert.Equal(0.5f, info.maxTime);
            Assert.Equal(" cmdid:2140  num:2 time:0.75  avt:0.375", info.GetString());
            dbg.NeedRecord = false;
            Assert.Null(dbg.Add(1));
            dbg.Clear();
            Assert.Empty(dbg.m_netInfo);
        }
        finally
        {
            NetChnlDebug.Now = static () => Engine.Time.realtimeSinceStartup;
        }
    }

    [Fact]
    public void With_set_folder_and_scene_seams_the_timings_file_is_named_after_the_time_and_scene()
    {
        var dir = Path.Combine(_f.Engine.DataDir, "bundles");
        NetChnlDebug.BundlesPathForPersist = () => dir;
        NetChnlDebug.CurrentSceneId = () => 12;
        try
        {
            var dbg = new NetChnlDebug();
            dbg.Add(7);
            dbg.Add(8);
            dbg.Debug();
            var file = Assert.Single(Directory.GetFiles(dir));
            Assert.Matches(@"net_H\d+M\d+S\d+_12\.txt$", file);
            var lines = File.ReadAllLines(file, Encoding.UTF8);
            Assert.StartsWith("记录网络耗时时间:", lines[0]);
            // Every record is preceded by an empty line, and the records keep the order in which
            // they were added.
            Assert.Equal(new[] { "", " cmdid:7  num:0 time:0", "", " cmdid:8  num:0 time:0" }, lines[1..]);
        }
        finally
        {
            NetChnlDebug.BundlesPathForPersist = static () => Zorv.BundleConfig.BundlesPathForPersist;
            NetChnlDebug.CurrentSceneId = static () => 0;
        }
    }

    [Fact]
    public void Operation_log_lines_and_their_files()
    {
        var at = new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Local);
        // "ms" at the end of the pattern is minute and second again, without leading zeros
        Assert.Equal("2026-03-04 05:06:07:67 | " + NetworkLog.GenerateTimeStamp(at) + "[networklog]::  Timeout => late\n",
            NetworkLog.FormatLine(at, NetworkLog.OperationType.Timeout, "late"));
        // The stamp counts from the start of 1970 in local time, not UTC, so that moment gives
        // zero in whatever time zone the test runs.
        Assert.Equal(0, NetworkLog.GenerateTimeStamp(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local)));

        var log = new NetworkLog();
        // no destination set: nothing is written anywhere
        log.AddLog(NetworkLog.OperationType.Send, "x");
        log.sendPath = Path.Combine(_f.Engine.DataDir, "send.txt");
        log.recvPath = Path.Combine(_f.Engine.DataDir, "recv.txt");
        // This path takes the operations that are neither Send nor Recv; below, both Proccess and
        // Timeout end up in it.
        log.mathPath = Path.Combine(_f.Engine.DataDir, "other.txt");
        log.AddLog(NetworkLog.OperationType.Send, "s");
        log.AddLog(NetworkLog.OperationType.Recv, "r");
        log.AddLog(NetworkLog.OperationType.Proccess, "p");
        log.AddLog(NetworkLog.OperationType.Timeout, "t");
        Assert.EndsWith("Send => s", File.ReadAllLines(log.sendPath).Single());
        Assert.EndsWith("Recv => r", File.ReadAllLines(log.recvPath).Single());
        // The slice starts after the four characters of the separator, which drops the time prefix
        // that differs from run to run.
        Assert.Equal(new[] { "Proccess => p", "Timeout => t" }, File.ReadAllLines(log.mathPath).Select(l => l[(l.IndexOf("::  ") + 4)..]));
    }

    [Fact]
    public void Trace_and_time_stamp_helpers()
    {
        var trace = new SendRecvTimeLogRecord();
        var dir = _f.Engine.DataDir;
        SendRecvTimeLogRecord.TraceFolder = () => dir;
        try
        {
            trace.AddLog(SendRecvTimeLogRecord.SendRecvType.Recv);
            // Export is off until isExportLog is set, so the first call must not even create the
            // file.
            Assert.False(File.Exists(Path.Combine(dir, "part.txt")));
            trace.isExportLog = true;
            trace.AddLog(SendRecvTimeLogRecord.SendRecvType.Recv);
            trace.AddWholePackLog("frame");
            // Only the start is compared, while whole.txt below is checked in full because
            // AddWholePackLog writes the text as given.
            Assert.StartsWith("---->Recv,1,", File.ReadAllText(Path.Combine(dir, "part.txt")));
            Assert.Equal("frame\n", File.ReadAllText(Path.Combine(dir, "whole.txt")));
            Assert.True(_f.Engine.Log.Contains("整包收发:frame"));
        }
        finally
        {
            SendRecvTimeLogRecord.TraceFolder = static () => Engine.Application.persistentDataPath;
        }

        var a = new TimeRecStruct { hour = 1, min = 2, sec = 3, millsec = 4, frame = 5 };
        var b = new TimeRecStruct { hour = 1, min = 1, sec = 59, millsec = 999, frame = 1 };
        // From 1:01:59.999 to 1:02:03.004 is 3.005 seconds, so the result has to carry across both
        // the second and the minute. The frame numbers, 5 and 1, do not count.
        Assert.Equal(3005, a.GetDeltaMillseconds(b));
        Assert.True(a.IsSet());
        // A millsec of 0 is enough to make the whole stamp count as not set, though the other
        // fields are filled.
        Assert.False(new TimeRecStruct { hour = 1, min = 1, sec = 1, millsec = 0, frame = 1 }.IsSet());

        // The address is found inside a longer text; the string need not be an address as a whole.
        Assert.True(Ipv6Utility.IsIPAdress("at 10.0.0.1 now"));
        Assert.False(Ipv6Utility.IsIPAdress("game.example"));
        Assert.True(Ipv6Utility.IsIpv6Address("::1"));
        Assert.Equal("host", Ipv6Utility.ResolveHostOrIPAddress("host"));
        Assert.Null(Ipv6Utility.GetIPV6Adress(""));
        Assert.Equal(0, NetCutBranches.Instance.CheckCanCut(2145));
    }
}

public class ProtocolCountToolTests : IDisposable
{
    readonly NetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Pushes_and_resets()
    {
        var t = new ProtocolCountTool();
        t.Init();
        Assert.Equal(129, ProtocolCountTool.ListIntPool!.Count);
        Assert.Equal(65, ProtocolCountTool.RecThreadListIntPool!.Count);
        float now = 3f;
        ProtocolCountTool.Now = () => now;
        try
        {
            // The argument is a start time: 3 - 2.5 is 0.5 seconds, stored as 50000, so the unit
            // is a hundred-thousandth of a second. The send detail further down follows the same
            // scale: 3 - 2.99999 gives 1.
            t.PushCStatUpdate_CostList(2.5f);
            Assert.Equal(new[] { 50000 }, t.CStatUpdate_CostList);
            t.PushCStatSend_Count(2);
            t.PushCStatSend_Count(3);
            t.PushCStatRecvCache_Count(4);
            t.PushCStatRecvCache_Count(1);
            t.PushCStatHandleCmd(1, 10, 7);
            t.PushCStatCmdTimeOut(2140);
            t.PushCStatRecvCmdDetail(9, 100, 5);
            t.PushCStatRecvCmdDetail(9, 200, 6);
            t.PushCStatSendCmdDetail(9, 30, 2.99999f);
            t.PushCStatTcpClose_ErrorCode(2);
            // The figures combine differently: sends add up, 2 + 3 = 5, while the receive cache
            // figure ends at the later 1 and neither adds up nor keeps the peak of 4.
            Assert.Equal((5, 1, 10, 1), (t.CStatSend_Count, t.CStatRecvCache_Count, t.CStatHandleCmd_Bytes, t.CStatCmdTimeOut_Count));
            Assert.Equal(new[] { 5, 6 }, t.CStatRecvCmdDetail_CostsDic![9]);
            Assert.Equal(new[] { 100, 200 }, t.CStatRecvCmdDetail_BytesDic![9]);
            Assert.Equal(new[] { 1 }, t.CStatSendCmdDetail_CostsDic![9]);
            Assert.Equal(new uint[] { 2140 }, t.CStatCmdTimeOut_CmdId);

            // Taken after the pushes have drawn their lists from the pool, so that the difference
            // below shows what the reset alone gives back.
            int pooled = ProtocolCountTool.ListIntPool.Count;
            t.OnRestProtocolData();
            Assert.Equal((0, 0, 0), (t.CStatSend_Count, t.CStatRecvCache_Count, t.CStatCmdTimeOut_Count));
            Assert.Empty(t.CStatRecvCmdDetail_CostsDic);
            // This list stays in place and is only emptied, whereas the dictionary of command
            // details loses its entries.
            Assert.Empty(t.CStatUpdate_CostList!);
            Assert.Empty(t.CStatTcpClose_ErrorCode!);
            Assert.Equal(pooled + 4, ProtocolCountTool.ListIntPool.Count);
        }
        finally
        {
            ProtocolCountTool.Now = static () => Engine.Time.realtimeSinceStartup;
        }
    }

    [Fact]
    public void Thread_figures_honour_the_reset_requests()
    {
        var t = new ProtocolCountTool();
        t.Init();
        t.PushCStatThreadSend(10);
        t.PushCStatThreadRecv(5, 3);
        t.OnRestProtocolData();
        // the next sender push only empties the list; the one after is recorded
        t.PushCStatThreadSend(20);
        Assert.Empty(t.GetCStatThreadSend());
        t.PushCStatThreadSend(30);
        Assert.Equal(new[] { 30 }, t.GetCStatThreadSend());
        // On the receiving side the first push after a reset is itself recorded: the old key 5 is
        // gone and 6 is there. The sending side loses its first push.
        t.PushCStatThreadRecv(6, 4);
        var copy = t.GetLockCStatThreadRecv();
        Assert.Equal(new[] { 6u }, copy.Keys);
        Assert.Equal(new[] { 4 }, copy[6]);
        // The copy has lists of its own, so a reader can go through them while later pushes change
        // the originals.
        Assert.NotSame(t.CStatThreadRecv_BytesDic![6], copy[6]);
    }

    [Fact]
    public void Unit_drops_everything_and_switches_off()
    {
        var t = new ProtocolCountTool();
        t.Init();
        // Both switches are turned on first, so that finding them off afterwards can only be the
        // work of Unit. isStart is static and would otherwise stay on for other tests.
        ProtocolCountTool.isStart = true;
        t.CS_Collect_ENM_SMT_THREAD_RECV = true;
        t.Unit();
        Assert.False(ProtocolCountTool.isStart);
        Assert.False(t.CS_Collect_ENM_SMT_THREAD_RECV);
        Assert.Equal(10000, t.Multiplemillisecond);
        // Unit drops the list itself, so it is null here, while OnRestProtocolData leaves an empty
        // one.
        Assert.Null(t.CStatUpdate_CostList);
        // 110 and 101 have only the highest bit in common, and that is the bit that remains.
        Assert.Equal(0b100, t.BitOperation(0b110, 0b101));
    }

    [Fact]
    public void Written_lines_share_one_time_stamped_file()
    {
        var t = new ProtocolCountTool();
        t.WriteDataToExcel("{\"a\":1}");
        t.WriteDataToExcel("{\"a\":2}");
        // This folder lies beside the engine's data path, so the test removes what it wrote
        // itself.
        var dir = Path.GetFullPath(Path.Combine(Engine.Application.dataPath, "..", "ProtocolCountTool"));
        try
        {
            Assert.Matches(@"ProtocolCountTool\d{14}\.txt$", ProtocolCountTool.path);
            Assert.Equal(new[] { "{\"a\":1}", "{\"a\":2}" }, File.ReadAllLines(ProtocolCountTool.path!));
        }
        finally
        {
            File.Delete(ProtocolCountTool.path!);
            // The folder goes only when nothing else is in it, so files from other runs survive.
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
        }
    }
}

public class ProtocolAnalyzeToolTests
{
    [Fact]
    public void Timeline_and_life_cycle_of_one_request()
    {
        var clock = new DateTime(2026, 1, 1, 10, 0, 0, 100);
        ProtocolAnalyzeTool.Now = () => clock;
        try
        {
            var tool = new ProtocolAnalyzeTool();
            // off: nothing is recorded
            tool.LogProtocolMsg("x", 1, MarkOperateEnum.SendInCacheNormal, 1, PeddingCacheEnum.SendCache, 5, 10, false);
            Assert.Empty(tool.GetTimeLineAnalyzeDataList());

            ProtocolAnalyzeTool.isStart = true;
            tool.LogProtocolMsg("queued", 1, MarkOperateEnum.SendInCacheNormal, 3, PeddingCacheEnum.SendCache, 5, 10, false);
            // These 20 ms lie between queueing and sending and come back as the delta of
            // sendAdapterTime; the 15 ms added later lie between ProcInFunc and ProcDone and come
            // back as procCostMSCount.
            clock = clock.AddMilliseconds(20);
            tool.LogProtocolMsg("sent", 1, MarkOperateEnum.SendInAdapterNormal, 2, PeddingCacheEnum.SendCache, 5, 10, false);
            tool.LogProtocolMsg("received", 1, MarkOperateEnum.RcvInCache, 7, PeddingCacheEnum.RcvCache, 5, 10, true);
            tool.LogProtocolMsg("handling", 1, MarkOperateEnum.ProcInFunc, 0, PeddingCacheEnum.None, 5, 10, true);
            clock = clock.AddMilliseconds(15);
            tool.LogProtocolMsg("handled", 1, MarkOperateEnum.ProcDone, 0, PeddingCacheEnum.None, 5, 10, true);
            // a second queueing of the same number is refused
            tool.LogProtocolMsg("again", 1, MarkOperateEnum.SendInCacheNormal, 0, PeddingCacheEnum.SendCache, 5, 10, false);

            var timeline = tool.GetTimeLineAnalyzeDataList();
            // the first mark crossed a whole second: a summary goes in front
            Assert.Equal(MarkOperateEnum.Summary, timeline[0].markOpType);
            // The summary and six marks make 7, so the refused queueing still appears in the
            // timeline and raises sendStartCount to 2. The refusal only keeps it from opening a
            // second life cycle, as the single entry below shows.
            Assert.Equal(7, timeline.Count);
            var life = Assert.Single(tool.GetLifeCycleAnalyzeDataList());
            // The package length is the sum of the two sizes passed in, 5 + 10.
            Assert.Equal(15, life.pkgLength);
            Assert.Equal(7, life.rcvCacheLength);
            Assert.Equal(20, life.sendAdapterTime.GetDeltaMillseconds(life.timeStruct));
            Assert.Equal((2, 1, 1, 7, 1, 1, 15), (tool.sendStartCount, tool.sendDoneCount, tool.rcvCount, tool.rcvCacheMax, tool.procStartCount, tool.procDoneCount, tool.procCostMSCount));
        }
        finally
        {
            // Recording is a static switch, so leaving it on would let other tests record marks
            // too.
            ProtocolAnalyzeTool.isStart = false;
            ProtocolAnalyzeTool.Now = static () => DateTime.Now;
        }
    }
}
