using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using cs;
using Fixtures;
using Game.Tests;
using NLua;
using Xunit;

namespace Fuzz.Tests;

/// <summary>The two loopback servers take mutated requests (game frames, HTTP) on real connections: a bad request
/// costs only its own line, with the server's own error, and the server goes on answering.</summary>
public sealed class ServerFuzz : IDisposable
{
    readonly TestEngine _engine = new();

    public ServerFuzz() => GameKit.ResetCore();

    public void Dispose() => _engine.Dispose();

    static byte[] Child(uint cmd, uint seq, byte[] body)
    {
        var head = CSPkgHead.SerializeToBytes(new CSPkgHead { CmdID = cmd, MsgSeqID = seq });
        var b = new byte[5 + head.Length + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, ((uint)(1 + head.Length + body.Length) << 8) | 0);
        b[4] = (byte)head.Length;
        head.CopyTo(b, 5);
        body.CopyTo(b, 5 + head.Length);
        return b;
    }

    // one line: the bytes, the end of sending, what comes back until the server closes (a few seconds at most)
    static void Exchange(int port, byte[] input)
    {
        using var c = new TcpClient();
        c.LingerState = new LingerOption(true, 0);
        c.Connect("127.0.0.1", port);
        c.ReceiveTimeout = 5000;
        var s = c.GetStream();
        try
        {
            s.Write(input);
            c.Client.Shutdown(SocketShutdown.Send);
            var buf = new byte[4096];
            while (s.Read(buf, 0, buf.Length) > 0)
            {
            }
        }
        catch (IOException)
        {
            // the server closed first, or kept the line past the wait
        }
    }

    static string Answer(int port, string request)
    {
        using var c = new TcpClient();
        c.LingerState = new LingerOption(true, 0);
        c.Connect("127.0.0.1", port);
        c.ReceiveTimeout = 5000;
        var s = c.GetStream();
        s.Write(Encoding.ASCII.GetBytes(request));
        var text = new StringBuilder();
        var buf = new byte[4096];
        int n;
        while ((n = s.Read(buf, 0, buf.Length)) > 0) text.Append(Encoding.UTF8.GetString(buf, 0, n));
        return text.ToString();
    }

    [Fact]
    public void The_loopback_game_server_takes_mutated_frames_and_http_and_goes_on_answering()
    {
        using var server = new Tools.Loopback.GameServer();
        var foreign = new List<Exception>();
        server.Dropped = e =>
        {
            if (e is not (InvalidDataException or ProtocolBufferException)) lock (foreign) foreign.Add(e);
        };
        const string gateway = "GET /GateWays/get?version=0.1&channel=10000 HTTP/1.1\r\nHost: x\r\n\r\n";
        var seeds = new List<byte[]>
        {
            Child((uint)CSCmdType.CS_ACCOUNT_LOGIN_REQ, 1, Encoding.UTF8.GetBytes("account=fuzz")),
            Child((uint)CSCmdType.CS_HEARTBEAT_REQ, 2, []).Concat(Child(Tools.Loopback.GameServer.RoleRequestCmd, 3, [])).ToArray(),
            Encoding.ASCII.GetBytes(gateway),
            Encoding.ASCII.GetBytes("POST /online/storage/a HTTP/1.1\r\nContent-Length: 5\r\n\r\nhello"),
        };
        int count = 0;
        FuzzRun.Run("loopback game server", seeds, FuzzRun.Inputs(600), input =>
        {
            Exchange(server.Port, input);
            lock (foreign)
                if (foreign.Count > 0) throw new InvalidOperationException("the server dropped a client on " + foreign[0]);
            if (++count % 100 == 0) Assert.Contains("200 OK", Answer(server.Port, gateway));
        });
        Assert.Contains("200 OK", Answer(server.Port, gateway));
    }

    [Fact]
    public void The_update_server_takes_mutated_requests_and_goes_on_answering()
    {
        using var server = new Tools.Update.UpdateServer();
        server.AddPatch("patch_1_0_1.zip", "1.0.1", [1, 2, 3]);
        var foreign = new List<Exception>();
        server.Dropped = e =>
        {
            lock (foreign) foreign.Add(e);
        };
        const string gateway = "GET /gateway HTTP/1.1\r\nHost: x\r\n\r\n";
        var seeds = new List<byte[]>
        {
            Encoding.ASCII.GetBytes(gateway),
            Encoding.ASCII.GetBytes("POST /version HTTP/1.1\r\nContent-Length: 21\r\n\r\nrequest_ver=1.0.0&x=1"),
            Encoding.ASCII.GetBytes("GET /res/patch_1_0_1.zip HTTP/1.1\r\nRange: bytes=1-\r\nIf-Range: \"x\"\r\n\r\n"),
            Encoding.ASCII.GetBytes("GET /subpackage?a=1 HTTP/1.1\r\n\r\n"),
        };
        int count = 0;
        FuzzRun.Run("update server", seeds, FuzzRun.Inputs(600), input =>
        {
            Exchange(server.Port, input);
            lock (foreign)
                if (foreign.Count > 0) throw new InvalidOperationException("the server dropped a client on " + foreign[0]);
            if (++count % 100 == 0) Assert.Contains("200", Answer(server.Port, gateway));
        });
        Assert.Contains("200", Answer(server.Port, gateway));
    }

    [Fact]
    public void Face_texture_tables_from_scripts_are_read_or_refused_with_their_own_errors()
    {
        using var lua = new Lua();
        var seeds = new[]
        {
            "{ { id = 7, Saturation = 0.5, alpha = 1, facetype = 2 }, nil, { id = '12', meshPath = 'Mesh/brow2', curMeshPath = 'Mesh/brow1' } }",
            "{ [3] = { id = 1, alpha = 0.25 }, { facetype = 4 } }",
        }.Select(Encoding.UTF8.GetBytes).ToList();
        FuzzRun.Run("face texture tables", seeds, FuzzRun.Inputs(3000), input =>
        {
            object[] r;
            try
            {
                r = lua.DoString("return " + Encoding.UTF8.GetString(input));
            }
            catch (NLua.Exceptions.LuaException)
            {
                return;
            }
            if (r.Length > 0 && r[0] is LuaTable t)
                using (t)
                {
                    var list = FaceSystem.ParseLuaToTextureParam(t);
                    Assert.True(list.Length <= FaceSystem.MaxTextureEntries);
                    Assert.All(list, p => Assert.True(float.IsFinite(p.Saturation) && float.IsFinite(p.alpha)));
                }
        }, typeof(ArgumentException), typeof(FormatException), typeof(OverflowException));
    }
}
