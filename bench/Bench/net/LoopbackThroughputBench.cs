using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using cs;
using Engine;
using Network;

namespace Bench.net;

/// <summary>
/// 64-byte messages one way through the loopback, as fast as the far end takes or gives them: the channel's
/// receive (a peer floods frames; the receiver thread reads them into its byte ring and the main thread cuts them
/// into packets until all have come) and send (the main thread
/// packs and hands off; the peer counts the bytes), each beside a plain socket moving the same bytes in 64 KiB
/// reads and writes, its reads cut into the same frames. The peers allocate nothing. Goal: at least 400,000
/// messages a second each way, 0 B each.
/// </summary>
[MemoryDiagnoser]
public class LoopbackThroughputBench
{
    /// <summary>Messages a send pass packs and hands off.</summary>
    public const int Messages = 20_000;
    /// <summary>Messages a receive pass takes, the plain socket's pass as many: about 15 MB, several milliseconds
    /// even for the plain socket, so that one wait for a core on a busy machine does not decide a pass.</summary>
    public const int ReceiveMessages = 200_000;
    const int Body = 64;

    EngineHost _host = null!;
    TcpListener _listener = null!;
    TCPChnl _chnl = null!;
    PackCodec _send = null!;
    Socket _peer = null!, _rawClient = null!, _rawPeer = null!;
    Thread _peerThread = null!, _rawThread = null!;
    readonly SemaphoreSlim _go = new(0), _done = new(0), _rawGo = new(0), _rawDone = new(0);
    volatile int _mode; // 1 flood, 2 count
    volatile bool _stop;
    byte[] _burst = null!;
    long _sendBytes;
    readonly Queue<CmdPack> _received = new(2048);
    readonly List<CmdPack> _packs = new(2048);
    readonly List<MemoryStream> _bodies = new(2048);
    readonly CmdPack _scratch = new();
    readonly byte[] _body = new byte[Body];
    readonly byte[] _rawBuf = new byte[64 * 1024];

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        RunMode.Instance.LogNetwork = false;
        StandardLogger.useReleaseLog = false;
        _send = new PackCodec();
        var ms = new MemoryStream();
        var head = CSPkgHead.SerializeToBytes(new CSPkgHead { CmdID = 300, MsgSeqID = 1 });
        Span<byte> word = stackalloc byte[4];
        for (int i = 0; i < ReceiveMessages; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(4 + head.Length + Body) << 8);
            ms.Write(word);
            BinaryPrimitives.WriteUInt32BigEndian(word, ((uint)(head.Length + Body) << 8) | (uint)head.Length);
            ms.Write(word);
            ms.Write(head);
            ms.Write(new byte[Body]);
        }
        _burst = ms.ToArray();
        var probe = Pack();
        _sendBytes = probe.Length * (long)Messages;
        MemoryStreamPool.MainThreadMsPool.Delete(probe);

        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        int port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _chnl = new TCPChnl(new PackCodec());
        _chnl.Connect("127.0.0.1", port);
        _peer = _listener.AcceptSocket();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (_chnl.ChnlState != ENetStatus.csConnected)
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("no connection");
            _chnl.Update();
            Thread.Yield();
        }
        _rawClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _rawClient.Connect(IPAddress.Loopback, port);
        _rawPeer = _listener.AcceptSocket();
        _peerThread = new Thread(() => Peer(_peer, _go, _done)) { IsBackground = true, Name = "LoopPeer" };
        _peerThread.Start();
        _rawThread = new Thread(() => Peer(_rawPeer, _rawGo, _rawDone)) { IsBackground = true, Name = "RawPeer" };
        _rawThread.Start();
        for (int i = 0; i < 5; i++)
        {
            ChannelReceive();
            ChannelSend();
            RawReceive();
            RawSend();
        }
    }

    MemoryStream Pack()
    {
        var body = MemoryStreamPool.MainThreadMsPool.New();
        body.Write(_body, 0, Body);
        _scratch.Set(2140, 1, body, 0);
        return _send.PackData(_scratch, false);
    }

    void Peer(Socket peer, SemaphoreSlim go, SemaphoreSlim done)
    {
        var buf = new byte[1 << 20];
        try
        {
            while (!_stop)
            {
                go.Wait();
                if (_stop) return;
                if (_mode == 1)
                {
                    peer.Send(_burst);
                    continue;
                }
                long left = _sendBytes;
                while (left > 0)
                {
                    int n = peer.Receive(buf, 0, (int)Math.Min(left, buf.Length), SocketFlags.None);
                    if (n <= 0) return;
                    left -= n;
                }
                done.Release();
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    [Benchmark(OperationsPerInvoke = ReceiveMessages)]
    public int ChannelReceive()
    {
        _mode = 1;
        _go.Release();
        int got = 0;
        while (got < ReceiveMessages)
        {
            _chnl.GetRecvMsgQueue(_received);
            if (_received.Count == 0)
            {
                // nothing read yet: the core goes to whoever waits for it, as the plain socket's blocking read gives
                // its own up; a busy wait here kept the woken peer or receiver off this core for a time-slice
                Thread.Yield();
                continue;
            }
            while (_received.Count > 0)
            {
                var p = _received.Dequeue();
                _bodies.Add(p.msBuf!);
                _packs.Add(p);
                got++;
            }
            // as the channel gives back what it took in a frame: the packs once their fields are copied, the
            // bodies once their handlers have run
            MemoryStreamPool.RecvThreadMsPool.DeleteAll(_bodies);
            CmdPackPool.RecycleAll(_packs);
        }
        return got;
    }

    [Benchmark(OperationsPerInvoke = ReceiveMessages)]
    public long RawReceive()
    {
        _mode = 1;
        _rawGo.Release();
        long left = _burst.Length, skip = 0;
        int held = 0, frames = 0;
        // the same bytes cut into the same frames by their length words: a word split between two reads waits at
        // the buffer's front for the rest, a body past the read is skipped in the next
        while (left > 0)
        {
            int n = _rawClient.Receive(_rawBuf, held, (int)Math.Min(left, _rawBuf.Length - held), SocketFlags.None);
            left -= n;
            int end = held + n, at = 0;
            if (skip > 0)
            {
                at = (int)Math.Min(skip, end);
                skip -= at;
            }
            while (end - at >= 4)
            {
                int total = (int)(BinaryPrimitives.ReadUInt32BigEndian(_rawBuf.AsSpan(at)) >> 8) + 4;
                frames++;
                if (end - at >= total) at += total;
                else
                {
                    skip = total - (end - at);
                    at = end;
                }
            }
            held = end - at;
            if (held > 0) Buffer.BlockCopy(_rawBuf, at, _rawBuf, 0, held);
        }
        if (frames != ReceiveMessages) throw new InvalidOperationException("the plain loop cut " + frames + " frames of " + ReceiveMessages);
        return frames;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void ChannelSend()
    {
        _mode = 2;
        _go.Release();
        for (int i = 0; i < Messages; i++) _chnl.SendFrame(Pack());
        _done.Wait();
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void RawSend()
    {
        _mode = 2;
        _rawGo.Release();
        long left = _sendBytes;
        while (left > 0)
        {
            int n = (int)Math.Min(left, _rawBuf.Length);
            _rawClient.Send(_rawBuf, 0, n, SocketFlags.None);
            left -= n;
        }
        _rawDone.Wait();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _go.Release();
        _rawGo.Release();
        _chnl.UnInitialize();
        _rawClient.Dispose();
        _rawPeer.Dispose();
        _listener.Stop();
        _peerThread.Join(2000);
        _rawThread.Join(2000);
        _host.Dispose();
        StandardLogger.useReleaseLog = true;
    }
}
