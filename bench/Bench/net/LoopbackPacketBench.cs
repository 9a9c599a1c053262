/*
 * Times a request batch and its reply batch over a real loopback TCP connection. Setup builds the
 * reply once, measures the byte size of one request batch, connects the channel and starts the
 * server thread on the accepted socket. Each Round then releases the server, packs and sends the
 * requests, and ticks the channel until the replies are in. The server does not parse requests: it
 * counts _requestBytes and then sends _reply, so what Round sends must add up to exactly the size
 * measured in Setup.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using cs;
using Engine;
using Network;

namespace Bench.net;

/// <summary>
/// Packets through the loopback: the main thread packs and hands off a batch, a server thread reads it and answers
/// with a prepared batch of framed children, and the main thread drains the ring until all have arrived. The
/// server allocates nothing, so the allocation column is the transport's.
/// </summary>
[MemoryDiagnoser]
public class LoopbackPacketBench
{
    public const int Batch = 256;

    [Params(64, 4096)]
    public int BodySize;

    [Params(false, true)]
    public bool Cipher;

    EngineHost _host = null!;
    TcpListener _listener = null!;
    Thread _server = null!;
    /// <summary>
    /// Volatile because the main thread sets it while the server thread polls it.
    /// </summary>
    volatile bool _stop;
    /// <summary>
    /// One permit lets the server take one batch; starting at zero keeps it blocked until the first
    /// Round, and Cleanup uses a permit only to wake it.
    /// </summary>
    readonly SemaphoreSlim _go = new(0);
    byte[] _reply = null!;
    int _requestBytes;

    PackCodec _send = null!;
    PackCodec _recv = null!;
    TCPChnl _chnl = null!;
    readonly Queue<CmdPack> _received = new(Batch * 2);
    readonly CmdPack _scratch = new();
    byte[] _body = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        // as in a release build: no debug lines
        RunMode.Instance.LogNetwork = false;
        StandardLogger.useReleaseLog = false;
        _body = new byte[BodySize];
        _send = new PackCodec();
        _recv = new PackCodec();
        if (Cipher)
        {
            _send.EnabledEncrypt(true);
            _recv.EnabledEncrypt(true);
        }
        _reply = BuildReply();
        // Has to come after the cipher switch and after _body exists, since both affect the frame
        // sizes being added up.
        _requestBytes = MeasureRequest();

        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _chnl = new TCPChnl(_recv);
        _chnl.Connect("127.0.0.1", ((IPEndPoint)_listener.LocalEndpoint).Port);
        var peer = _listener.AcceptSocket();
        peer.NoDelay = true;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The accepted socket alone is not enough: the channel's state is polled between Update
        // ticks, with ten seconds allowed before giving up.
        while (_chnl.ChnlState != ENetStatus.csConnected)
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("no connection");
            _chnl.Update();
            Thread.Yield();
        }
        _server = new Thread(() => Serve(peer)) { IsBackground = true };
        _server.Start();
        for (int i = 0; i < 20; i++) Round();
    }

    byte[] BuildReply()
    {
        var ms = new MemoryStream();
        var key = Encoding.UTF8.GetBytes(Encryption.OrigeSecretKey);
        var tea = new XXTea();
        Span<byte> word = stackalloc byte[4];
        for (int i = 0; i < Batch; i++)
        {
            var head = CSPkgHead.SerializeToBytes(new CSPkgHead { CmdID = 300, MsgSeqID = (uint)i + 1 });
            var child = new byte[4 + head.Length + BodySize];
            // Length of head plus body in the upper 24 bits, head length in the low byte. A 6-byte
            // head with a 64-byte body gives (70 << 8) | 6 = 0x4606.
            BinaryPrimitives.WriteUInt32BigEndian(child, ((uint)(head.Length + BodySize) << 8) | (uint)head.Length);
            head.CopyTo(child, 4);
            var payload = Cipher ? tea.xxtea_encrypt(child, key) : child;
            // The outer word counts the whole payload, child word included, and its low bit tells
            // the receiver that the payload is encrypted.
            BinaryPrimitives.WriteUInt32BigEndian(word, ((uint)payload.Length << 8) | (Cipher ? 1u : 0u));
            ms.Write(word);
            ms.Write(payload);
        }
        return ms.ToArray();
    }

    int MeasureRequest()
    {
        int total = 0;
        for (int i = 0; i < Batch; i++)
        {
            // Uses the same sequence numbers as Round, 1 to 256, because a larger number can make
            // the head longer and so change the total.
            var frame = Pack((uint)i + 1);
            total += (int)frame.Length;
            MemoryStreamPool.MainThreadMsPool.Delete(frame);
        }
        return total;
    }

    MemoryStream Pack(uint seq)
    {
        var body = MemoryStreamPool.MainThreadMsPool.New();
        body.Write(_body, 0, _body.Length);
        _scratch.Set(2140, seq, body, 0);
        return _send.PackData(_scratch, false);
    }

    void Serve(Socket peer)
    {
        var buf = new byte[1 << 20];
        try
        {
            while (!_stop)
            {
                _go.Wait();
                if (_stop) return;
                int left = _requestBytes;
                while (left > 0)
                {
                    // At 4,096 bytes a body, 256 bodies alone fill this 1 MiB buffer and the heads
                    // go beyond it, so one batch takes several reads.
                    int n = peer.Receive(buf, 0, Math.Min(left, buf.Length), SocketFlags.None);
                    if (n <= 0) return;
                    left -= n;
                }
                peer.Send(_reply);
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>One batch out and one batch back; the main thread's share of the road.</summary>
    public void Round()
    {
        _go.Release();
        for (int i = 0; i < Batch; i++) _chnl.SendFrame(Pack((uint)i + 1));
        Drain(_chnl, _received, Batch, TimeSpan.MaxValue);
    }

    /// <summary>Ticks the channel until <paramref name="count"/> packets have arrived, giving each back to its pools.</summary>
    internal static void Drain(TCPChnl chnl, Queue<CmdPack> received, int count, TimeSpan limit)
    {
        int got = 0;
        // TimeSpan.MaxValue means no limit and is handled apart, because adding it to the current
        // time would overflow DateTime and throw.
        var deadline = limit == TimeSpan.MaxValue ? DateTime.MaxValue : DateTime.UtcNow + limit;
        while (got < count)
        {
            chnl.Update();
            chnl.GetRecvMsgQueue(received);
            while (received.Count > 0)
            {
                var p = received.Dequeue();
                // The body goes back first, as p must not be touched once it has been recycled.
                MemoryStreamPool.RecvThreadMsPool.Delete(p.msBuf);
                CmdPackPool.Recycle(p);
                got++;
            }
            if (got >= count) break;
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException($"{got} of {count} packets arrived");
            Thread.Yield();
        }
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void PacketRoundTrip() => Round();

    [GlobalCleanup]
    public void Cleanup()
    {
        // Set before the release, so that the woken server sees it and returns instead of waiting
        // for a batch that is not coming.
        _stop = true;
        _go.Release();
        _chnl.UnInitialize();
        _listener.Stop();
        _server.Join(2000);
        _host.Dispose();
        StandardLogger.useReleaseLog = true;
    }
}
