using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using cs;
using Fixtures;
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

/// <summary>A game server stand-in on 127.0.0.1 with a port of the system's choosing; every wait is bounded.</summary>
public sealed class LoopbackServer : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    readonly TcpListener _listener;
    public Socket? Peer { get; private set; }
    NetworkStream? _stream;

    public LoopbackServer(int backlog = 8)
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start(backlog);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public TcpListener Listener => _listener;

    public void Accept()
    {
        var t = _listener.AcceptSocketAsync();
        Assert.True(t.Wait(Timeout), "no client connected");
        Peer = t.Result;
        Peer.NoDelay = true;
        _stream = new NetworkStream(Peer, true) { ReadTimeout = (int)Timeout.TotalMilliseconds, WriteTimeout = (int)Timeout.TotalMilliseconds };
    }

    /// <summary>Takes a connection accepted elsewhere.</summary>
    public void Adopt(Socket peer)
    {
        Peer = peer;
        Peer.NoDelay = true;
        _stream = new NetworkStream(Peer, true) { ReadTimeout = (int)Timeout.TotalMilliseconds, WriteTimeout = (int)Timeout.TotalMilliseconds };
    }

    public void Send(byte[] bytes) => _stream!.Write(bytes);

    public byte[] ReadExactly(int n)
    {
        var buf = new byte[n];
        _stream!.ReadExactly(buf);
        return buf;
    }

    /// <summary>One client frame: its word and payload.</summary>
    public (uint word, byte[] payload) ReadFrame()
    {
        uint word = BinaryPrimitives.ReadUInt32BigEndian(ReadExactly(4));
        return (word, ReadExactly((int)(word >> 8)));
    }

    /// <summary>Closes the connection to the client (not the listener).</summary>
    public void Drop()
    {
        _stream?.Dispose();
        _stream = null;
        Peer = null;
    }

    public void Dispose()
    {
        Drop();
        _listener.Stop();
    }

    // ---- what the server writes ----

    public static byte[] Head(uint cmd, uint seq, uint notify = 0)
        => CSPkgHead.SerializeToBytes(new CSPkgHead { CmdID = cmd, MsgSeqID = seq, NotifyMsgSeqID = notify });

    /// <summary>A child packet: the child word (length of head and body, head length), head, body.</summary>
    public static byte[] Child(uint cmd, uint seq, byte[] body, uint notify = 0)
    {
        var head = Head(cmd, seq, notify);
        var b = new byte[4 + head.Length + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, ((uint)(head.Length + body.Length) << 8) | (uint)head.Length);
        head.CopyTo(b, 4);
        body.CopyTo(b, 4 + head.Length);
        return b;
    }

    public static byte[] Frame(byte[] payload, byte flag = 0)
    {
        var b = new byte[4 + payload.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, ((uint)payload.Length << 8) | flag);
        payload.CopyTo(b, 4);
        return b;
    }

    public static byte[] CipherFrame(byte[] payload, string? key = null)
        => Frame(new XXTea().xxtea_encrypt(payload, Encoding.UTF8.GetBytes(key ?? Encryption.OrigeSecretKey)), 1);

    public static byte[] Concat(IEnumerable<byte[]> parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>A body whose bytes tell its packet apart.</summary>
    public static byte[] Body(int length, int seed)
    {
        var b = new byte[length];
        for (int i = 0; i < length; i++) b[i] = (byte)(seed * 31 + i);
        return b;
    }
}

/// <summary>The client side of one test: a transport with its receive codec, pumped like the main thread does.</summary>
public sealed class ClientHarness : IDisposable
{
    public readonly PackCodec SendCodec = new();
    public readonly PackCodec RecvCodec = new();
    public readonly TCPChnl Chnl;
    public readonly List<bool> Connects = new();
    public readonly List<int> Closes = new();
    public readonly Queue<CmdPack> Received = new();

    public ClientHarness()
    {
        Chnl = new TCPChnl(RecvCodec);
        Chnl.OnChnlConnect = (ok, _, _) => Connects.Add(ok);
        Chnl.OnChnlClose = code => Closes.Add(code);
    }

    /// <summary>Runs the transport's frame tick until the condition holds, failing after the time-out.</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            Chnl.Update();
            Chnl.GetRecvMsgQueue(Received);
            if (done()) return;
            Assert.True(sw.Elapsed < LoopbackServer.Timeout, "timed out waiting for " + what);
            Thread.Sleep(1);
        }
    }

    public void ConnectTo(LoopbackServer server)
    {
        int before = Connects.Count;
        Assert.True(Chnl.Connect("127.0.0.1", server.Port));
        server.Accept();
        PumpUntil(() => Connects.Count > before, "the connect result");
        Assert.True(Connects[^1]);
        Assert.Equal(ENetStatus.csConnected, Chnl.ChnlState);
    }

    /// <summary>Packs a body and hands the frame to the transport.</summary>
    public SendDataResult Send(uint cmd, uint seq, byte[] body)
    {
        var ms = MemoryStreamPool.MainThreadMsPool.New();
        ms.Write(body);
        var pack = new CmdPack();
        pack.Set(cmd, seq, ms, 0);
        return Chnl.SendFrame(SendCodec.PackData(pack, false));
    }

    public List<CmdPack> Take(int n)
    {
        PumpUntil(() => Received.Count >= n, n + " packets");
        var list = new List<CmdPack>();
        for (int i = 0; i < n; i++) list.Add(Received.Dequeue());
        return list;
    }

    public static byte[] BodyOf(CmdPack p) => p.msBuf!.ToArray();

    /// <summary>Returns a packet and its body as the dispatcher does.</summary>
    public static void Release(CmdPack p)
    {
        MemoryStreamPool.RecvThreadMsPool.Delete(p.msBuf);
        CmdPackPool.Recycle(p);
    }

    public void Dispose()
    {
        Chnl.UnInitialize();
        while (Received.Count > 0) Release(Received.Dequeue());
    }
}

/// <summary>Engine, core state and network switches set back for one test; checks the stream pools balance.</summary>
public sealed class NetFixture : IDisposable
{
    public readonly TestEngine Engine;
    readonly int _main, _send, _recv;

    public NetFixture()
    {
        Engine = new TestEngine();
        GameKit.ResetCore();
        // the network's debug lines are those of a development build
        Engine.Manifest("{\"IsReleaseVer\":false}");
        RunMode.Instance.ResetForTests();
        ProtocolCountTool.ResetForTests();
        _main = MemoryStreamPool.MainThreadMsPool.Outstanding;
        _send = MemoryStreamPool.SendThreadMsPool.Outstanding;
        _recv = MemoryStreamPool.RecvThreadMsPool.Outstanding;
    }

    public void AssertPoolsBalanced()
    {
        Assert.Equal(_main, MemoryStreamPool.MainThreadMsPool.Outstanding);
        Assert.Equal(_send, MemoryStreamPool.SendThreadMsPool.Outstanding);
        Assert.Equal(_recv, MemoryStreamPool.RecvThreadMsPool.Outstanding);
    }

    public void Dispose()
    {
        RunMode.Instance.ResetForTests();
        ProtocolCountTool.ResetForTests();
        TCPChnl.ConnectTimeoutSeconds = 5f;
        TCPChnl.AnalyzeDomain = static () => false;
        Engine.Dispose();
    }
}
