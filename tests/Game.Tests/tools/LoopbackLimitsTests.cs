using System.Net.Sockets;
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
