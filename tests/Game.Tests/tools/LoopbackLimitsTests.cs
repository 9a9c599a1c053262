using System.Buffers.Binary;
using System.Net.Sockets;
using cs;
using Tools.Loopback;
using Xunit;

namespace Game.Tests.tools;

/// <summary>The loopback game server holds a bounded number of lines, closes idle ones and keeps bounded uploads.</summary>
public class LoopbackLimitsTests
{
    static bool ClosedByServer(TcpClient c, int waitMs)
    {
        c.ReceiveTimeout = waitMs;
        try
        {
            return c.GetStream().Read(new byte[1], 0, 1) == 0;
        }
        catch (IOException)
        {
            return false;
        }
    }

    [Fact]
    public void A_connection_past_the_limit_and_an_idle_one_are_closed()
    {
        using var server = new GameServer { MaxConnections = 2, IdleTimeout = TimeSpan.FromMilliseconds(300) };
        using var a = new TcpClient("127.0.0.1", server.Port);
        using var b = new TcpClient("127.0.0.1", server.Port);
        Thread.Sleep(100);
        using var c = new TcpClient("127.0.0.1", server.Port);
        Assert.True(ClosedByServer(c, 5000), "the third line");
        // the two held lines fall idle and go
        Assert.True(ClosedByServer(a, 5000), "an idle line");
        Assert.True(ClosedByServer(b, 5000), "an idle line");
    }

    // a plain game frame: the word (payload length, flag 0), the head's length, the head, the body
    static byte[] Request(CSCmdType cmd, uint seq, byte[] body)
    {
        var head = CSPkgHead.SerializeToBytes(new CSPkgHead { CmdID = (uint)cmd, MsgSeqID = seq });
        var b = new byte[5 + head.Length + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, (uint)(1 + head.Length + body.Length) << 8);
        b[4] = (byte)head.Length;
        head.CopyTo(b, 5);
        body.CopyTo(b, 5 + head.Length);
        return b;
    }

    // the payload length of the next frame that comes back
    static int Reply(TcpClient c)
    {
        c.ReceiveTimeout = 5000;
        var word = new byte[4];
        c.GetStream().ReadExactly(word);
        int len = (int)(BinaryPrimitives.ReadUInt32BigEndian(word) >> 8);
        c.GetStream().ReadExactly(new byte[len]);
        return len;
    }

    [Fact]
    public void Lines_that_do_not_log_in_in_time_are_closed_and_the_player_is_let_in()
    {
        // long enough that a busy machine still reads the unlogged line's first answer before its deadline
        using var server = new GameServer { MaxConnections = 4, LoginTimeout = TimeSpan.FromSeconds(2) };
        // every place taken by a line that says nothing, and one that beats without logging in
        var held = Enumerable.Range(0, 3).Select(_ => new TcpClient("127.0.0.1", server.Port)).ToList();
        var unlogged = new TcpClient("127.0.0.1", server.Port);
        held.Add(unlogged);
        unlogged.GetStream().Write(Request(CSCmdType.CS_HEARTBEAT_REQ, 1, []));
        Reply(unlogged);
        try
        {
            foreach (var c in held) Assert.True(ClosedByServer(c, 10000), "a line that did not log in");
            using var player = new TcpClient("127.0.0.1", server.Port);
            player.GetStream().Write(Request(CSCmdType.CS_ACCOUNT_LOGIN_REQ, 1, "account=p"u8.ToArray()));
            Reply(player);
            // a logged-in line stays past the deadline, and its heartbeat is answered
            Thread.Sleep(2500);
            player.GetStream().Write(Request(CSCmdType.CS_HEARTBEAT_REQ, 2, []));
            Reply(player);
            Assert.Equal(1, server.Logins);
        }
        finally
        {
            foreach (var c in held) c.Dispose();
        }
    }

    [Fact]
    public void Stored_uploads_keep_within_their_bytes_dropping_the_oldest()
    {
        using var server = new GameServer();
        server.Online.MaxStoredBytes = 100;
        server.Online.Answer("POST", "/online/storage/one", "", new byte[60]);
        server.Online.Answer("POST", "/online/storage/two", "", new byte[60]);
        Assert.Null(server.Online.Stored("one"));
        Assert.NotNull(server.Online.Stored("two"));
        server.Online.Answer("POST", "/online/upload", "", new byte[500]);
        Assert.True(server.Online.StoredBytes <= 100);
    }
}
