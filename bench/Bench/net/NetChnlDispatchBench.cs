using BenchmarkDotNet.Attributes;
using Engine;
using Network;

namespace Bench.net;

/// <summary>
/// The channel's main-thread road without sockets: replies and pushes are written into the transport's byte ring
/// as the receiver thread would, one frame of two-byte children each, and the channel is ticked frame by frame
/// until its backlog is empty (the main thread cuts the frames). Each reply finds
/// its request among 10,000 outstanding ones; each message reaches a compiled handler and the script stand-in.
/// Frames per burst are printed at the end (time per frame = time per burst / frames).
/// </summary>
[MemoryDiagnoser]
public class NetChnlDispatchBench
{
    public const int Outstanding = 10_000;
    public const int Pushes = 5_000;
    const int PerTick = 1_000; // below the 1,023 packets a take cuts

    sealed class NullFunc : ILuaFunction
    {
        public string Name => "NetworkMgr.OnSocket";
        public long Bytes;
        public void PCall(uint cmdID, uint seqNO, uint notifySeqNO, LuaByteBuffer body) => Bytes += body.Length;
    }

    sealed class BenchLua : ILuaClient
    {
        public readonly NullFunc Func = new();
        readonly object _state = new();
        public object? GetMainState() => _state;
        public ILuaFunction? GetOnSocketFunc() => Func;
        public ILuaFunction? GetOnSocketSocialFunc() => Func;
        public void CallFunction(string name, object a1, object a2, object a3, object a4, bool logMissing) { }
    }

    [Params(true, false)]
    public bool InOrder;

    EngineHost _host = null!;
    NetChnl _chnl = null!;
    readonly MemoryStream _frame = new();
    ReceiverThread _bytes = null!;
    readonly cs.CSPkgHead _head = new();
    uint[] _order = null!;
    int _handled;
    long _frames, _bursts;
    CMsgDelegate _onReply = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        RunMode.Instance.LogNetwork = false;
        StandardLogger.useReleaseLog = false;
        KernelHooks.Lua = new BenchLua();
        _chnl = NetChnl.CreateChnl(DataChnlType.GAME);
        _onReply = (_, _, _, _) => _handled++;
        _chnl.AddBroadcastEventHander(5000, _onReply);
        _order = Enumerable.Range(1, Outstanding).Select(i => (uint)i).ToArray();
        if (!InOrder) new System.Random(7).Shuffle(_order);
        _bytes = new ReceiverThread(Stream.Null, null) { PackCodec = new PackCodec() };
        _chnl.Transport!.Cutting = _bytes;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_bursts > 0) Console.WriteLine($"// {nameof(NetChnlDispatchBench)} InOrder={InOrder}: {(double)_frames / _bursts:0.#} frames per burst");
        _chnl.Destroy();
        _host.Dispose();
    }

    // a child of the frame being built: its word, its head and a two-byte body
    void Packet(uint cmd, uint seq)
    {
        if (_frame.Length == 0) _frame.Write(stackalloc byte[4]);
        long at = _frame.Length;
        _frame.Write(stackalloc byte[4]);
        _head.CmdID = cmd;
        _head.MsgSeqID = seq;
        cs.CSPkgHead.Serialize(_frame, _head);
        int headBytes = (int)(_frame.Length - at - 4);
        _frame.WriteByte(1);
        _frame.WriteByte(2);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(_frame.GetBuffer().AsSpan((int)at), ((uint)(headBytes + 2) << 8) | (uint)headBytes);
    }

    // the frame into the ring, as a read of the socket would put it
    void Publish()
    {
        var bytes = _frame.GetBuffer();
        int len = (int)_frame.Length;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes, (uint)(len - 4) << 8);
        var ring = _bytes.Ring;
        for (int done = 0; done < len;)
        {
            int room = ring.Room(len - done, out int offset);
            Buffer.BlockCopy(bytes, done, ring.Buffer, offset, room);
            ring.Publish(room, System.Diagnostics.Stopwatch.GetTimestamp());
            done += room;
        }
        _frame.SetLength(0);
    }

    void Drain(int expected)
    {
        var handler = _chnl.Handler!;
        while (_handled < expected || handler.GetBacklogCount() > 0)
        {
            _chnl.Tick();
            _frames++;
        }
        _bursts++;
    }

    [Benchmark]
    public int MatchRepliesAmongTenThousandOutstanding()
    {
        _handled = 0;
        var cache = _chnl.SentCache!;
        // the request stream comes back to its pool after the reply: take one per request
        uint first = _chnl.NextSeqID();
        for (int i = 0; i < Outstanding; i++)
            cache.Push_Back(_chnl.ComposeMsgInfo(2001, MemoryStreamPool.MainThreadMsPool.New(), _onReply, 0, 30, true, first + (uint)i, 0));
        for (int i = 1; i < Outstanding; i++) _chnl.NextSeqID();
        for (int from = 0; from < Outstanding; from += PerTick)
        {
            for (int i = from; i < Math.Min(Outstanding, from + PerTick); i++) Packet(2001, first - 1 + _order[i]);
            Publish();
            _chnl.Tick();
            _frames++;
        }
        Drain(Outstanding);
        return _handled;
    }

    [Benchmark]
    public int DispatchAPushBurstOverFrames()
    {
        _handled = 0;
        for (int from = 0; from < Pushes; from += PerTick)
        {
            for (int i = from; i < Math.Min(Pushes, from + PerTick); i++) Packet(5000, 0);
            Publish();
            _chnl.Tick();
            _frames++;
        }
        Drain(Pushes);
        return _handled;
    }
}
