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
    public void A_connection_past_the_limit_is_closed_only_when_every_line_held_has_logged_in_and_idle_ones_go()
    {
        using var server = new GameServer { MaxConnections = 2, IdleTimeout = TimeSpan.FromMilliseconds(600) };
        using var a = new TcpClient("127.0.0.1", server.Port);
        using var b = new TcpClient("127.0.0.1", server.Port);
        foreach (var c in new[] { a, b })
        {
            c.GetStream().Write(Request(CSCmdType.CS_ACCOUNT_LOGIN_REQ, 1, "account=p"u8.ToArray()));
            Reply(c);
        }
        using var third = new TcpClient("127.0.0.1", server.Port);
        Assert.True(ClosedByServer(third, 5000), "the third line");
        // the two held lines fall idle and go
        Assert.True(ClosedByServer(a, 5000), "an idle line");
        Assert.True(ClosedByServer(b, 5000), "an idle line");
    }

    // the waiting list emptied by the close: the line's own thread leaving it afterwards threw, which ended the process
    [Fact]
    public void A_server_closed_while_a_line_waits_to_log_in_ends_that_line_quietly()
    {
        var server = new GameServer();
        using var silent = new TcpClient("127.0.0.1", server.Port);
        Thread.Sleep(200);
        server.Dispose();
        // closed or reset, the line ends; its thread has left by the end of the pause
        silent.ReceiveTimeout = 5000;
        int read;
        try
        {
            read = silent.GetStream().Read(new byte[1], 0, 1);
        }
        catch (IOException)
        {
            read = 0;
        }
        Assert.Equal(0, read);
        Thread.Sleep(300);
    }

    [Fact]
    public void A_newcomer_takes_the_place_of_the_oldest_line_that_has_not_logged_in()
    {
        using var server = new GameServer { MaxConnections = 2 };
        using var loggedIn = new TcpClient("127.0.0.1", server.Port);
        loggedIn.GetStream().Write(Request(CSCmdType.CS_ACCOUNT_LOGIN_REQ, 1, "account=p"u8.ToArray()));
        Reply(loggedIn);
        using var silent = new TcpClient("127.0.0.1", server.Port);
        Thread.Sleep(100);
        using var player = new TcpClient("127.0.0.1", server.Port);
        Assert.True(ClosedByServer(silent, 5000), "the line that had not logged in");
        player.GetStream().Write(Request(CSCmdType.CS_ACCOUNT_LOGIN_REQ, 1, "account=q"u8.ToArray()));
        Reply(player);
        loggedIn.GetStream().Write(Request(CSCmdType.CS_HEARTBEAT_REQ, 2, []));
        Reply(loggedIn);
        Assert.Equal(2, server.Logins);
    }

    [Fact]
    public void Silent_lines_reopened_at_once_do_not_keep_a_player_out_or_its_heartbeat_unanswered()
    {
        using var server = new GameServer { LoginTimeout = TimeSpan.FromSeconds(2) };
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        // as many silent lines as the server holds, each opened again as soon as the server closes it
        var silent = Enumerable.Range(0, server.MaxConnections).Select(_ => new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var c = new TcpClient();
                try
                {
                    c.Connect("127.0.0.1", server.Port);
                    ClosedByServer(c, 3000);
                }
                catch (SocketException)
                {
                }
            }
        }) { IsBackground = true }).ToArray();
        foreach (var t in silent) t.Start();
        Thread.Sleep(500); // every place taken
        int answered = 0;
        using (var player = new TcpClient("127.0.0.1", server.Port))
        {
            player.GetStream().Write(Request(CSCmdType.CS_ACCOUNT_LOGIN_REQ, 1, "account=p"u8.ToArray()));
            Reply(player);
            for (uint i = 0; i < 20; i++)
            {
                player.GetStream().Write(Request(CSCmdType.CS_HEARTBEAT_REQ, 2 + i, []));
                Reply(player);
                answered++;
                Thread.Sleep(100);
            }
        }
        stop.Cancel();
        Assert.All(silent, t => Assert.True(t.Join(TimeSpan.FromSeconds(10)), "a silent line did not stop"));
        Assert.Equal(20, answered);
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

        // a file stored again, or deleted, leaves no trace behind in what the server keeps
        for (int i = 0; i < 1000; i++) server.Online.Answer("POST", "/online/storage/same", "", new byte[10]);
        server.Online.Answer("POST", "/online/storage/gone", "", new byte[10]);
        server.Online.Answer("POST", "/online/storage-delete/gone", "", []);
        Assert.Equal((2, 70L), (server.Online.StoredFiles, server.Online.StoredBytes));
        Assert.NotNull(server.Online.Stored("two"));
    }
}
