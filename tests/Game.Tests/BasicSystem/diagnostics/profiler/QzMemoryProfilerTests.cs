/*
 * Checks the memory snapshot profiler from taking a snapshot to streaming it to a desktop tool
 * over TCP. The constructor fixes the build type, the clock and the device report, so the stored
 * and sent texts can be compared exactly. The connection tests play the desktop with a loopback
 * listener and read the length-prefixed frames themselves. Others cover failed connections, saving
 * to a file and the Lua entry points. The profiler is static, so Dispose must undo each override.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using QzMemoryProfilerSpace;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.profiler;

/// <summary>
/// xUnit runs tests of one collection one after another, which matters here because the profiler,
/// its port and its clock are static.
/// </summary>
[Collection("Memory profiler")]
public sealed class QzMemoryProfilerTests : IDisposable
{
    readonly TestEngine _e = new();

    public QzMemoryProfilerTests()
    {
        QzMemoryProfiler.ResetForTests();
        BuildConfiguration.s_override = BuildConfiguration.Build.Development;
        // a development build's manifest, read before the lines the tests look at
        _e.Manifest("{\"IsReleaseVer\":false}");
        BuildManifestUtility.GetBuildManifest();
        QzMemoryProfiler.Now = () => new DateTime(2024, 3, 7, 9, 5, 2, 41);
        Device(900, 250, 400);
    }

    public void Dispose()
    {
        QzMemoryProfiler.ResetForTests();
        QzMPEditorTools.ResetForTests();
        Meminfo.ResetForTests();
        BuildConfiguration.s_override = null;
        _e.Dispose();
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point in the JSON whatever the machine's culture; a
    /// decimal comma would break the number.
    /// </summary>
    static void Device(float usage, float free, float total) => QzMemoryProfiler.DeviceInfo =
        () => FormattableString.Invariant($"{{\"Model\":\"x\",\"MemoryUsage\":{usage},\"MemoryFree\":{free},\"MemoryTotal\":{total}}}");

    static byte[] ReadFrame(NetworkStream s)
    {
        var head = new byte[4];
        s.ReadExactly(head);
        // The length in the header includes its own 4 bytes, so the body is that much shorter.
        // ReadExactly is needed because TCP may deliver a frame in pieces.
        var body = new byte[BinaryPrimitives.ReadInt32LittleEndian(head) - 4];
        s.ReadExactly(body);
        return body;
    }

    void WaitForLog(string fragment)
    {
        // Polls for up to about 2 s (200 waits of 10 ms), because the line is written while the
        // test is already running on; the assertion then names the missing fragment.
        for (int i = 0; i < 200 && !_e.Log.Contains(fragment); i++) Thread.Sleep(10);
        Assert.True(_e.Log.Contains(fragment), fragment);
    }

    [Fact]
    public void On_this_machine_a_snapshot_reads_the_programs_memory_use_from_the_sdk_the_program_makes()
    {
        // the profiler's own reader of the device report, and the SDK of the sample build
        QzMemoryProfiler.ResetForTests();
        _e.Manifest("{\"SDKTag\":\"test\"}");
        SDKManager.InitEnv();
        SDKManager.GetSdkInstance()!.Init((_, _) => { });
        try
        {
            QzMemoryProfiler.AddMemorySnapshot("here");
            var m = Assert.Single(QzMemoryProfiler.Snapshots)._memoryInfo;
            Assert.True(m.MemoryUsage > 1000, "usage " + m.MemoryUsage);
            Assert.True(m.MemoryTotal > m.MemoryUsage, "total " + m.MemoryTotal);
        }
        finally
        {
            // Dispose does not touch the SDK, so it is reset here even when an assertion fails.
            SDKManager.ResetForTests();
        }
    }

    [Fact]
    public async Task Snapshots_taken_before_the_connection_stream_in_order_then_each_new_one_follows()
    {
        // Port 0 lets the system choose a free port, which is then handed to the client before it
        // connects.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        QzMPClient.Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // These are taken with no connection open, so they can only arrive later from the stored
        // list.
        foreach (var name in new[] { "login", "city", "dungeon" }) QzMemoryProfiler.AddMemorySnapshot(name);

        var accept = listener.AcceptTcpClientAsync();
        QzMemoryProfiler.StartRemoteDebug("127.0.0.1");
        using var peer = await accept;
        var s = peer.GetStream();
        // ToArray performs the three reads at once and in order. Left lazy, the query would read
        // from the stream again each time it was enumerated.
        var names = Enumerable.Range(0, 3).Select(_ => QzMPNode.FromJson(Encoding.UTF8.GetString(ReadFrame(s)))!._strName).ToArray();
        Assert.Equal(new[] { "login", "city", "dungeon" }, names);

        // Three new figures show that a snapshot reads the device report when it is taken, and
        // that usage, free and total are not swapped.
        Device(1, 2, 3);
        QzMemoryProfiler.AddMemorySnapshot("boss");
        Assert.Equal("{\"_strTime\":\"2024-3-7-9-5-2-41\",\"_strName\":\"boss\",\"MemoryFree\":2,\"MemoryUsage\":1,\"MemoryTotal\":3}",
            Encoding.UTF8.GetString(ReadFrame(s)));

        // what the desktop writes back is only logged
        s.Write(Encoding.UTF8.GetBytes("收到"));
        WaitForLog("客户端打印服务器返回消息：127.0.0.1:" + QzMPClient.Port + ":收到");

        QzMemoryProfiler.EndRemoteDebug();
        Assert.True(_e.Log.Contains("连接成功") && _e.Log.Contains("关闭客户端连接"));
        // Reading 0 bytes is how a stream reports that the other side has closed it.
        Assert.Equal(0, s.Read(new byte[1]));
        // Ending the debug session closes the connection but keeps the stored snapshots.
        Assert.Equal(4, QzMemoryProfiler.Snapshots.Count);
        listener.Stop();
    }

    /// <summary>
    /// The prefix counts itself: 120 bytes of body plus 4 make 124, which is 0x7C in the lowest
    /// byte.
    /// </summary>
    [Fact]
    public void A_frame_is_its_whole_length_in_little_endian_then_the_text()
    {
        var frame = QzMPClient.SendData(new byte[120]);
        Assert.Equal(124, frame.Length);
        Assert.Equal(new byte[] { 0x7C, 0, 0, 0 }, frame[..4]);
    }

    [Fact]
    public void A_bad_address_leaves_the_flag_set_and_every_send_says_not_connected()
    {
        QzMemoryProfiler.StartRemoteDebug("abc");
        Assert.True(_e.Log.Contains("IP端口号错误或者服务器未开启"));
        // The snapshot is stored although the send fails, and the flag left set makes the send be
        // tried at all. That logs the first "not connected" line; ending the session logs the
        // second and clears the flag.
        QzMemoryProfiler.AddMemorySnapshot("after");
        Assert.Single(QzMemoryProfiler.Snapshots);
        Assert.Single(_e.Log.Messages, m => m.message == "未连接");
        QzMemoryProfiler.EndRemoteDebug();
        Assert.Equal(2, _e.Log.Messages.Count(m => m.message == "未连接"));
        Assert.False(QzMemoryProfiler.IsRemoteDebug);
    }

    [Fact]
    public void A_desktop_that_does_not_listen_fails_the_connection_and_the_end_closes_the_socket()
    {
        // The probe only finds a port that was just free. Once it is stopped nothing listens
        // there, so the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        QzMPClient.Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        QzMemoryProfiler.StartRemoteDebug("127.0.0.1");
        Assert.True(_e.Log.Contains("IP端口号错误或者服务器未开启"));
        QzMemoryProfiler.EndRemoteDebug();
        // The address was valid, so a socket exists and ending the session logs its closing,
        // unlike the case of the unparsable address.
        Assert.True(_e.Log.Contains("关闭客户端连接"));
    }

    [Fact]
    public void Release_builds_never_connect()
    {
        // This manifest replaces the development one the constructor wrote. The missing error line
        // shows that no connection was even attempted.
        _e.Manifest("{\"IsReleaseVer\":true}");
        QzMemoryProfiler.StartRemoteDebug("127.0.0.1");
        Assert.False(QzMemoryProfiler.IsRemoteDebug);
        Assert.False(_e.Log.Contains("IP端口号错误或者服务器未开启"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Without_device_information_nothing_is_stored(string? info)
    {
        QzMemoryProfiler.DeviceInfo = () => info;
        QzMemoryProfiler.AddMemorySnapshot("x");
        QzMemoryProfiler.PrintAllMemorySnapshot();
        Assert.Empty(QzMemoryProfiler.Snapshots);
        Assert.Empty(_e.Log.Messages);
    }

    [Fact]
    public void Device_information_that_is_not_json_fails_to_the_caller_and_stores_nothing()
    {
        QzMemoryProfiler.DeviceInfo = () => "{not json";
        // The parse error passes through AddMemorySnapshot unhandled, before anything is added to
        // the list.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => QzMemoryProfiler.AddMemorySnapshot("x"));
        Assert.Empty(QzMemoryProfiler.Snapshots);
    }

    [Fact]
    public void Saved_records_load_back_in_order_and_a_missing_file_loads_empty()
    {
        QzMPEditorTools.ResetForTests(Path.Combine(_e.DataDir, "QzMPSaveFolder"));
        // The names carry non-ASCII characters and a quote, so the round trip also covers encoding
        // and JSON escaping.
        var nodes = new List<QzMPNode> { new("t1", "登录", 1.5f, 2, 3), new("t2", "b\"q", 4, 5, 6) };
        string path = QzMPEditorTools.Save(nodes);
        // The file is named after the fixed clock, with no zero padding of month, day or time.
        Assert.Equal("2024-3-7-9-5-2-41.txt", Path.GetFileName(path));
        var back = QzMPEditorTools.Load(path);
        Assert.Equal(nodes.Select(n => n.ToJson()), back.Select(n => n.ToJson()));
        Assert.Empty(QzMPEditorTools.Load(path + ".missing"));
        Assert.NotEqual("", QzMPEditorTools.GetIP());
    }

    [Fact]
    public void The_scripts_take_print_and_clear_snapshots_and_trace_the_free_memory()
    {
        string table = Path.Combine(_e.DataDir, "meminfo");
        File.WriteAllText(table, "MemTotal:       1000 kB\nMemFree:         250 kB\n");
        Meminfo.TablePath = table;
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        int from = _e.Log.Messages.Count;  // the client's own start and end lines carry a time stamp
        try
        {
            // Both ways of adding a snapshot fill the same list, so the trace prints city and
            // dungeon together. After the clear, printing adds no line.
            var got = lua.State.DoString("""
                Framework.GameKernel.AddMemoryInfoSnapshot('city')
                QzMemoryProfiler.AddMemorySnapshot('dungeon')
                Framework.GameKernel.TraceMemoryPointsInfo()
                Framework.GameKernel.TraceMemoryInfo()
                QzMemoryProfiler.ClearMemorySnapshot()
                QzMemoryProfiler.PrintAllMemorySnapshot()
                QzMemoryProfiler.StartRemoteDebug('abc')
                QzMemoryProfiler.EndRemoteDebug()
                return 'done'
                """);
            Assert.Equal("done", got[0]);
        }
        finally
        {
            lua.Destroy();
        }
        var lines = _e.Log.Messages.Skip(from).Select(m => m.message).Where(m => !m.StartsWith("[20", StringComparison.Ordinal)).ToArray();
        // Printed figures are the reported ones divided by 1000, so 900 shows as 0.9. The last two
        // lines come from the failed start and the end that follows it.
        Assert.Equal(new[]
        {
            "2024-3-7-9-5-2-41: city:MemoryUsage = 0.9, MemoryFree=0.25, MemoryTotal=0.4",
            "2024-3-7-9-5-2-41: dungeon:MemoryUsage = 0.9, MemoryFree=0.25, MemoryTotal=0.4",
            "used memory: 250",
            "IP端口号错误或者服务器未开启",
            "未连接",
        }, lines);
    }
}
