using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using cs;
using Engine;
using Network;
using Tools.Loopback;

namespace Bench.net;

/// <summary>
/// The client's channel against the loopback game server: a batch of heartbeats goes out, the server answers each,
/// and the main thread drains the ring until every answer is back. The server runs on its own threads, so the
/// allocation column (main thread only in `--net-alloc`) is the client's. Goal: at least 400,000 small messages a
/// second one way, 0 B each on the main thread.
/// </summary>
[MemoryDiagnoser]
public class LoopbackServerRoundTripBench
{
    public const int Batch = 256;

    [Params(false, true)]
    public bool Cipher;

    EngineHost _host = null!;
    GameServer _server = null!;
    PackCodec _send = null!;
    TCPChnl _chnl = null!;
    readonly Queue<CmdPack> _received = new(Batch * 2);
    readonly CmdPack _scratch = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        RunMode.Instance.LogNetwork = false;
        StandardLogger.useReleaseLog = false;
        _server = new GameServer();
        _send = new PackCodec();
        var recv = new PackCodec();
        if (Cipher)
        {
            _send.EnabledEncrypt(true);
            recv.EnabledEncrypt(true);
        }
        _chnl = new TCPChnl(recv);
        _chnl.Connect("127.0.0.1", _server.Port);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (_chnl.ChnlState != ENetStatus.csConnected)
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("no connection to the loopback server");
            _chnl.Update();
            Thread.Yield();
        }
        for (int i = 0; i < 20; i++) Round();
    }

    MemoryStream Pack(uint seq)
    {
        var body = MemoryStreamPool.MainThreadMsPool.New();
        _scratch.Set((uint)CSCmdType.CS_HEARTBEAT_REQ, seq, body, 0);
        return _send.PackData(_scratch, false);
    }

    /// <summary>One batch out and its answers back; the main thread's share of the road.</summary>
    public void Round()
    {
        for (int i = 0; i < Batch; i++) _chnl.SendFrame(Pack((uint)i + 1));
        LoopbackPacketBench.Drain(_chnl, _received, Batch, TimeSpan.FromSeconds(10));
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void HeartbeatRoundTrip() => Round();

    [GlobalCleanup]
    public void Cleanup()
    {
        _chnl.UnInitialize();
        _server.Dispose();
        _host.Dispose();
        StandardLogger.useReleaseLog = true;
    }
}
